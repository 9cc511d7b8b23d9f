/*
 * Builds the start-up screen in code, without a scene asset. Register hands Build to the registry,
 * and the build creates a camera and a canvas root under which all the visible pieces hang. The
 * root also carries the SplashScreen component, which is given the two backgrounds, the progress
 * fill and two text lines so that its sequence can update them. Image and Car also pass their
 * sprites to a shared SplashShapes, which is completed after the last one has been added.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.App;

namespace Qv.Client.Screens.Splash;

/// <summary>
/// The splash scene, the first one the game opens, over the managers that live for the whole run: a
/// loading screen (a night-sky gradient, the title, two little cars and a progress bar) while the
/// start-up sequence runs.
/// </summary>
public static class SplashScene
{
    /// <summary>
    /// Shares OnlineManager's constant, so both sides refer to this scene by one name.
    /// </summary>
    public const string Name = OnlineManager.SplashSceneName;

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    // The managers that live for the whole run are the game assembly's, made before this scene.
    static void Build(Scene scene) => BuildScreen(scene);

    static readonly Color Night = Color.Parse("#0B1330");
    static readonly Color Dusk = Color.Parse("#3B5C99");
    static readonly Color Gold = Color.Parse("#FFD54F");

    static void BuildScreen(Scene scene)
    {
        // The window's first frame draws this screen: its shapes' meshes are built beside the making of it.
        var shapes = new SplashShapes();
        try
        {
            BuildScreen(scene, shapes);
        }
        finally
        {
            // In a finally block, so the shape work is completed even when building the screen
            // throws halfway.
            shapes.Complete();
        }
    }

    static void BuildScreen(Scene scene, SplashShapes shapes)
    {
        SceneObject cameraObject = scene.CreateObject("Splash Camera");
        // Matches the top colour of both backgrounds, which start inactive, so the screen already
        // has the sky's tone before one of them is shown.
        cameraObject.AddComponent<Camera>().BackgroundColor = Night;

        SceneObject root = scene.CreateObject("Splash");
        var canvas = root.AddComponent<Canvas>();
        SplashScreen splash = root.AddComponent<SplashScreen>();
        splash.canvas = canvas;

        // SplashScreen activates one of the two by aspect ratio once these fields are set: 1024 by
        // 768 is 1.33, below 1.5, and gets the tablet picture, while 1920 by 1080 is 1.78 and gets
        // this one.
        splash._QVSplashimage = Background(scene, root, "Splash Image", Night, Dusk);
        splash._QVSplashimageIPad = Background(scene, root, "Splash Image Tablet", Night, Color.Parse("#4A3B8F"));

        // Stars and two lights over the arena, drawn from shapes.
        var random = new Random(11);
        // The fixed seed gives the same sky on each run. Every star draws size, x, y and opacity
        // in that order, so an extra draw in the loop would move all the stars after it.
        for (int i = 0; i < 40; i++)
        {
            float size = 2f + random.NextSingle() * 3f;
            UIImage star = Image(scene, shapes, root, "Star", new Vector2(random.NextSingle(), 0.45f + random.NextSingle() * 0.55f), new Vector2(size, size),
                Sprite.Circle(0.5f, Color.White.WithAlpha(0.35f + random.NextSingle() * 0.5f)));
            // A few stars twinkle.
            if (i % 3 == 0)
            {
                // Indexes 0, 3, 6 and so on up to 39 pass the test, which makes 14 of the 40
                // stars.
                var twinkle = star.Object.AddComponent<RandomGlow>();
                twinkle.glowMinTarget = 0.3f;
                twinkle.glowMaxTarget = 0.95f;
                twinkle.maxTimeToNextGlow = 2.5f;
            }
        }
        // One white texture serves both lights; their warm tint and low opacity come from the
        // image's colour.
        Texture glow = GeneratedTextures.SoftCircle(128, Color.White, hardness: 0f);
        foreach (float x in new[] { 0.18f, 0.82f })
            Image(scene, shapes, root, "Light", new Vector2(x, 0.9f), new Vector2(360f, 360f), Sprite.FromTexture(glow, new Vector2(1f, 1f)))
                .Color = Color.Parse("#FFF3C4").WithAlpha(0.28f);

        // Centred on the bottom edge, so only the upper 90 of its 180 units are on screen.
        Image(scene, shapes, root, "Ground", new Vector2(0.5f, 0f), new Vector2(1400f, 180f),
            Sprite.Rectangle(1f, 1f, Color.Parse("#2E7D32")) with { GradientEnd = Color.Parse("#1B3A1E") });
        // The cars' height is a share of the canvas, but the ground's is fixed. On a canvas 720
        // units tall the body's centre is at 147.6 and the tyres reach down to 87.6, just into the
        // ground's top edge at 90.
        Car(scene, shapes, root, new Vector2(0.33f, 0.205f), Color.Parse("#6FD3FF"), Color.Parse("#1565C0"), mirrored: false);
        Car(scene, shapes, root, new Vector2(0.67f, 0.205f), Color.Parse("#FF8A80"), Color.Parse("#C62828"), mirrored: true);

        // Gold rays behind the title that breathe and sway on their own clock.
        SceneObject rays = Image(scene, shapes, root, "Title Rays", new Vector2(0.5f, 0.66f), new Vector2(980f, 420f), Rays(Gold.WithAlpha(0.22f))).Object;
        rays.AddComponent<LogoAnimation>();
        // Two sparkles on the swaying rays stay upright.
        Image(scene, shapes, rays, "Sparkle Left", new Vector2(0.1f, 0.78f), new Vector2(44f, 44f), UIShapes.Star(22f, Gold)).Object.AddComponent<StabileUIElement>();
        // Anchors are shares of the 980 by 420 rays box: this one lies 392 right of and 117.6
        // below the centre, exactly opposite the left sparkle.
        Image(scene, shapes, rays, "Sparkle Right", new Vector2(0.9f, 0.22f), new Vector2(36f, 36f), UIShapes.Star(18f, Gold)).Object.AddComponent<StabileUIElement>();

        SceneObject banner = Image(scene, shapes, root, "Title Banner", new Vector2(0.5f, 0.66f), new Vector2(700f, 170f),
            Sprite.Rectangle(1f, 1f, Night.WithAlpha(0.72f), 28f) with { OutlineWidth = 4f, Outline = Gold.WithAlpha(0.9f) }).Object;
        Label(scene, banner, "Title", "物理车斗", 84f, Color.White, new Vector2(0f, 22f), new Vector2(680f, 100f));
        Label(scene, banner, "Subtitle", "CAR BATTLE", 30f, Gold, new Vector2(0f, -52f), new Vector2(680f, 40f));
        // The effects sit on the banner, so its two child labels move along with it.
        var wobble = banner.AddComponent<WobbleAnimationEffect>();
        wobble.minRotation = -2f;
        wobble.maxRotation = 2f;
        banner.AddComponent<ScaleAnimationEffect>();
        banner.AddComponent<LogoController>();

        SceneObject bar = Image(scene, shapes, root, "Loading Bar", new Vector2(0.5f, 0.36f), new Vector2(560f, 30f),
            Sprite.Rectangle(1f, 1f, Color.Parse("#0E1633").WithAlpha(0.85f), 15f) with { OutlineWidth = 3f, Outline = Color.White.WithAlpha(0.8f) }).Object;
        SceneObject fill = scene.World.CreateObject("Fill", bar.Transform);
        // Insets of 5 leave 20 of the bar's 30 units in height, so the fill's corner radius of 10
        // is half its height, as 15 is for the bar, and both have round ends.
        fill.AddComponent<RectLayout>().Stretch(5f, 5f, 5f, 5f);
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Sprite = Sprite.Rectangle(1f, 1f, Color.Parse("#FFE082"), 10f) with { GradientEnd = Color.Parse("#FB8C00") };
        // A sliver shows before the first step, which raises the fill to 0.1.
        fillImage.FillAmount = 0.05f;
        fillImage.RaycastTarget = false;
        splash._progressFill = fillImage;

        // Stays empty until SplashLog writes the first loading line.
        splash._loadingText = Label(scene, root, "Loading Text", "", 26f, Color.Parse("#CFE8FF"), new Vector2(0f, -150f), new Vector2(700f, 40f));
        // With anchor and pivot both in the corner, the offset is simply the margin: 14 in from
        // the right and 10 up.
        splash._playerIDText = Label(scene, root, "Player Id", "", 16f, Color.White.WithAlpha(0.6f), new Vector2(-14f, 10f), new Vector2(420f, 26f),
            anchor: new Vector2(1f, 0f), pivot: new Vector2(1f, 0f), alignment: TextAlignment.Right);
        // The version the player reports with a problem, bottom left; developers' builds add its build time above it.
        Label(scene, root, "Version", "", 16f, Color.White.WithAlpha(0.6f), new Vector2(14f, 10f), new Vector2(300f, 26f),
            anchor: new Vector2(0f, 0f), pivot: new Vector2(0f, 0f), alignment: TextAlignment.Left).Object.AddComponent<VisibleVersionNumber>();
        // Its offset of 36 is the version line's 10 plus that line's height of 26, so the two
        // stack without overlapping.
        Label(scene, root, "Build Time", "", 16f, Color.White.WithAlpha(0.6f), new Vector2(14f, 36f), new Vector2(300f, 26f),
            anchor: new Vector2(0f, 0f), pivot: new Vector2(0f, 0f), alignment: TextAlignment.Left).Object.AddComponent<VersionNumberLabel>();
    }

    /// <summary>
    /// A star outline whose vertices alternate between radius 0.5 and 0.18. The 32 vertices are
    /// 11.25 degrees apart: number 0 is a tip at (0.5, 0), number 1 a notch at 11.25 degrees, and
    /// number 31 stops at 348.75, leaving the polygon to close itself. Radius 0.5 keeps the tips
    /// inside a 1 by 1 box, the size the rectangles here use.
    /// </summary>
    static Sprite Rays(Color color)
    {
        const int Points = 16;
        var outline = new Vector2[Points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            float angle = i * MathF.PI / Points;
            float radius = i % 2 == 0 ? 0.5f : 0.18f;
            outline[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return Sprite.Polygon(outline, color);
    }

    static SceneObject Background(Scene scene, SceneObject root, string name, Color top, Color bottom)
    {
        SceneObject background = scene.World.CreateObject(name, root.Transform);
        background.AddComponent<RectLayout>().Stretch();
        var image = background.AddComponent<UIImage>();
        image.Sprite = Sprite.Rectangle(1f, 1f, top) with { GradientEnd = bottom };
        // The picture fills the whole root, so as a raycast target it could catch pointer input
        // meant for something else.
        image.RaycastTarget = false;
        // The creation callback shows the one that fits the screen's shape.
        background.SetActive(false);
        return background;
    }

    static UIImage Image(Scene scene, SplashShapes shapes, SceneObject parent, string name, Vector2 anchor, Vector2 size, Sprite sprite)
    {
        // The shape is registered at the size it is laid out with below; the two must stay equal
        // for the prepared mesh to fit.
        shapes.Add(sprite, size);
        SceneObject item = scene.World.CreateObject(name, parent.Transform);
        item.AddComponent<RectLayout>().Place(anchor, size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var image = item.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    static void Car(Scene scene, SplashShapes shapes, SceneObject root, Vector2 anchor, Color light, Color dark, bool mirrored)
    {
        SceneObject car = Image(scene, shapes, root, "Car Body", anchor, new Vector2(150f, 58f),
            Sprite.Rectangle(1f, 1f, light, 16f) with { GradientEnd = dark, OutlineWidth = 3f, Outline = Night }).Object;
        // Flips only the helmet and visor offsets, since body and tyres are symmetrical. The left
        // car has its helmet at -12 and visor at +9, the mirrored one +12 and -9, so the two face
        // each other.
        float side = mirrored ? -1f : 1f;
        foreach (float x in new[] { -46f, 46f })
        {
            SceneObject tyre = scene.World.CreateObject("Tyre", car.Transform);
            // Hung from the body's bottom edge: centred 6 below it with a radius of 25, a tyre
            // reaches 31 units under the body.
            tyre.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0f), new Vector2(50f, 50f), new Vector2(x, -6f), new Vector2(0.5f, 0.5f));
            var image = tyre.AddComponent<UIImage>();
            image.Sprite = Sprite.Circle(0.5f, Color.Parse("#37474F")) with { GradientEnd = Color.Parse("#1C262B"), GradientDirection = GradientDirection.Radial, OutlineWidth = 3f, Outline = Color.Parse("#0E1417") };
            image.RaycastTarget = false;
            // Image cannot offset an item from its anchor, so the parts below the body are made by
            // hand and must register their own shape, repeating the size given to Place.
            shapes.Add(image.Sprite, new Vector2(50f, 50f));
        }
        SceneObject helmet = scene.World.CreateObject("Helmet", car.Transform);
        // Centred 16 above the body's top edge with a radius of 23, so the lowest 7 units overlap
        // the body.
        helmet.AddComponent<RectLayout>().Place(new Vector2(0.5f, 1f), new Vector2(46f, 46f), new Vector2(-12f * side, 16f), new Vector2(0.5f, 0.5f));
        var head = helmet.AddComponent<UIImage>();
        head.Sprite = Sprite.Circle(0.5f, Color.Lerp(Gold, Color.White, 0.4f)) with { GradientEnd = Gold, OutlineWidth = 3f, Outline = Night };
        head.RaycastTarget = false;
        shapes.Add(head.Sprite, new Vector2(46f, 46f));
        SceneObject visor = scene.World.CreateObject("Visor", helmet.Transform);
        visor.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(24f, 14f), new Vector2(9f * side, 2f), new Vector2(0.5f, 0.5f));
        var visorImage = visor.AddComponent<UIImage>();
        visorImage.Sprite = Sprite.Capsule(1f, 1f, Color.Parse("#263238"));
        visorImage.RaycastTarget = false;
        shapes.Add(visorImage.Sprite, new Vector2(24f, 14f));
    }

    /// <summary>
    /// A null anchor or pivot means the centre, so by default the offset runs from the parent's
    /// centre to the label's centre.
    /// </summary>
    static UIText Label(Scene scene, SceneObject parent, string name, string text, float size, Color color, Vector2 offset, Vector2 box,
        Vector2? anchor = null, Vector2? pivot = null, TextAlignment alignment = TextAlignment.Center)
    {
        SceneObject label = scene.World.CreateObject(name, parent.Transform);
        label.AddComponent<RectLayout>().Place(anchor ?? new Vector2(0.5f, 0.5f), box, offset, pivot ?? new Vector2(0.5f, 0.5f));
        var ui = label.AddComponent<UIText>();
        ui.Text = text;
        ui.FontSize = size;
        ui.Color = color;
        ui.Alignment = alignment;
        return ui;
    }
}
