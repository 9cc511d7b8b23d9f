/*
 * Builds a scene that runs many small visual effects side by side, some in world space and some on
 * a UI canvas. The registered builder first makes sure the world has a template source and the
 * resource and localization managers, then adds a camera and hands over to BuildEffects, which can
 * also be called alone. Each effect has its own helper, which creates objects at a fixed place,
 * adds the effect components and sets their fields; after that the components run by themselves.
 * The helpers share no state, so one can be changed or dropped without touching the others.
 * ShuttleMover supplies the motion that the after-images need.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI.Effects;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// A showcase page of the small effect components: a spinning prop with its depth layers, a worm, a
/// wobbling line, hue and gradient colours, swings and pulses, after-images, and UI glows, shakes and frames.
/// </summary>
public static class EffectsShowcasePage
{
    public const string Name = "EffectsShowcase";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    static void Build(Scene scene)
    {
        World world = scene.World;
        // An asset store is added only when the world has no template source yet, so a world that
        // already has one keeps it.
        if (world.GetSystem<ITemplateSource>() is null)
            world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        // Both managers are in place before BuildEffects runs, because Interface asks for its
        // title text by key while the scene is being built.
        SingletonBase<ResourceManagerMono>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        Camera camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Parse("#101A30");
        camera.OrthographicSize = 180f;
        BuildEffects(scene);
    }

    /// <summary>The page's effect objects alone, without its camera and managers (the benchmark runs these).</summary>
    public static void BuildEffects(Scene scene)
    {
        // Whoever calls this directly must provide the camera and managers that Build sets up. The
        // positions below are world coordinates spread around the origin, to keep the effects
        // apart.
        ArgumentNullException.ThrowIfNull(scene);
        SpinningProp(scene, new Vector2(-230f, 70f));
        Worm(scene, new Vector2(-20f, 30f));
        WobblingLine(scene, new Vector2(-300f, -60f));
        Swings(scene, new Vector2(150f, 70f));
        Ghost(scene, new Vector2(40f, -90f));
        Interface(scene);
    }

    /// <summary>
    /// Makes one sprite object. With a parent, the position is relative to that parent and the
    /// shape moves with it; with null, the object stays at the root and the position is a world
    /// one. A higher order draws in front.
    /// </summary>
    static SpriteRenderer Shape(Scene scene, string name, Transform? parent, Vector2 at, Sprite sprite, int order = 0)
    {
        SceneObject o = scene.CreateObject(name);
        // Parenting comes before the position is set, and the world pose is not kept, so the
        // offset below is read in the parent's space.
        if (parent != null)
            o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    // A saw blade whose darker copies underneath give it thickness.
    static void SpinningProp(Scene scene, Vector2 at)
    {
        SceneObject prop = scene.CreateObject("Saw");
        prop.Transform.LocalPosition = at;
        // The prop is switched off while it is put together and switched on as the last step, so
        // SpriteEffect3D starts with the blade and hub already among its children.
        prop.SetActive(false);
        prop.AddComponent<RotationMovement>().speed = 90f;
        Vector2[] teeth = new Vector2[16];
        for (int i = 0; i < teeth.Length; i++)
        {
            // Sixteen points, 22.5 degrees apart, alternate between radius 46 and 34, which gives
            // eight teeth. Point 0 lies at (46, 0) and point 1 at 22.5 degrees on the inner
            // radius. The count must stay even, or two outer points would meet where the outline
            // closes.
            float angle = i * MathF.PI * 2f / teeth.Length;
            float radius = i % 2 == 0 ? 46f : 34f;
            teeth[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        Shape(scene, "Blade", prop.Transform, Vector2.Zero, Sprite.Polygon(teeth, Color.Parse("#D8DEE9")) with { GradientEnd = Color.Parse("#8FA3BF") }, 2);
        Shape(scene, "Hub", prop.Transform, Vector2.Zero, Sprite.Circle(10f, Color.Parse("#E53950")), 3);
        prop.AddComponent<SpriteEffect3D>();
        prop.SetActive(true);
    }

    // The head circles; the pieces follow its path.
    static void Worm(Scene scene, Vector2 centre)
    {
        SceneObject head = scene.CreateObject("WormHead");
        // The head starts 60 units to the right of the point it orbits, so 60 is the radius of its
        // circle.
        head.Transform.LocalPosition = centre + new Vector2(60f, 0f);
        var pieces = new List<Transform?>();
        for (int i = 0; i < 6; i++)
        {
            // Diameters shrink from 22 for the first piece to 12 for the sixth, while the sorting
            // order falls from 5 to 0, so pieces nearer the head cover those behind. They all
            // start at the head's position and have no parent, which leaves WormLogic to place
            // them along the path.
            float size = 22f - i * 2f;
            pieces.Add(Shape(scene, $"Piece{i + 1}", null, head.Transform.LocalPosition, Sprite.Circle(size / 2f, Color.Parse(i % 2 == 0 ? "#F28DB2" : "#E0679A")), 5 - i).Transform);
        }
        Shape(scene, "Face", head.Transform, Vector2.Zero, Sprite.Circle(13f, Color.Parse("#F7A8C6")), 7);
        Shape(scene, "Eye", head.Transform, new Vector2(5f, 4f), Sprite.Circle(3f, Color.Parse("#1B1B24")), 8);
        var orbit = head.AddComponent<RotateAroundMovement>();
        orbit.point = centre;
        orbit.speed = 120f;
        var worm = head.AddComponent<WormLogic>();
        worm._wormPieces = pieces;
        worm._pieceDistance = 14f;
    }

    static void WobblingLine(Scene scene, Vector2 start)
    {
        var points = new List<Transform?>();
        for (int i = 0; i < 8; i++)
        {
            // Eight nodes, 30 units apart, run from x = -300 to x = -90 for the start that
            // BuildEffects passes. Their order in the list is the order of the line's points.
            SceneObject dot = Shape(scene, $"Node{i}", null, start + new Vector2(i * 30f, 0f), Sprite.Circle(4f, Color.Parse("#FFD54F")), 2).Object;
            points.Add(dot.Transform);
        }
        SceneObject o = scene.CreateObject("Line");
        var line = o.AddComponent<LineRenderer>();
        line.StartWidth = 5f;
        line.EndWidth = 2f;
        var fill = o.AddComponent<FillLineRenderer>();
        fill.positionTransforms = points;
        fill._wobble = true;
        fill._amount = 12f;
        fill._speed = 4f;
        fill._diffPerPosition = 0.8f;
        var shifter = o.AddComponent<LineRendererGradientShifter>();
        shifter._gradient = new Gradient([(0f, Color.Parse("#4FC3F7")), (0.5f, Color.Parse("#B388FF")), (1f, Color.Parse("#FF8A65"))]);
        shifter._speed = 0.4f;
    }

    static void Swings(Scene scene, Vector2 at)
    {
        SpriteRenderer pole = Shape(scene, "Pendulum", null, at, Sprite.Rectangle(6f, 70f, Color.Parse("#90A4AE"), 3f), 1);
        // The bob hangs from the pole as a child, so turning the pole swings it. Its centre is 38
        // below the pole's, just past the lower end at 35.
        Shape(scene, "Bob", pole.Transform, new Vector2(0f, -38f), Sprite.Circle(14f, Color.Parse("#FFB020")) with { GradientEnd = Color.Parse("#FF5A10") }, 2);
        pole.Object.AddComponent<LimitedRotation>().limit = 35f;

        SpriteRenderer gem = Shape(scene, "Gem", null, at + new Vector2(60f, -80f), Sprite.Polygon([new(0f, 26f), new(22f, 0f), new(0f, -26f), new(-22f, 0f)], Color.White), 1);
        gem.Object.AddComponent<HueShifter>().speed = 0.25f;
        var pulse = gem.Object.AddComponent<PingPongScale>();
        pulse._scaleAmount = 0.15f;
        pulse._speed = 3f;
    }

    // A body slides back and forth; its after-images trail behind it.
    static void Ghost(Scene scene, Vector2 at)
    {
        SceneObject body = scene.CreateObject("Runner");
        body.Transform.LocalPosition = at;
        var rigid = body.AddComponent<RigidBody>();
        rigid.Type = BodyType.Kinematic;
        var images = new List<SpriteRenderer?>();
        // The images are root objects, since children of the runner would move along with it and
        // leave no trail. Orders -1 to -4 put each one behind the one before it and all of them
        // behind the runner's own shape at order 1.
        for (int i = 0; i < 4; i++)
            images.Add(Shape(scene, $"AfterImage{i + 1}", null, at, Sprite.Rectangle(40f, 24f, Color.White, 6f), -1 - i));
        Shape(scene, "Look", body.Transform, Vector2.Zero, Sprite.Rectangle(40f, 24f, Color.Parse("#66BB6A"), 6f) with { GradientEnd = Color.Parse("#2E7D32") }, 1);
        var after = body.AddComponent<AfterImages>();
        after._followedObject = rigid;
        after._images = images;
        after._delayPerImage = 0.06f;
        // Opacity falls from 0.7 to 0.15 across the gradient, so the trail fades out.
        after._gradient = Gradient.Between(Color.Parse("#A5D6A7").WithAlpha(0.7f), Color.Parse("#A5D6A7").WithAlpha(0.15f));
        var mover = body.AddComponent<ShuttleMover>();
        mover.rigid = rigid;
        mover.span = 150f;
    }

    static void Interface(Scene scene)
    {
        SceneObject canvasObject = scene.CreateObject("EffectsCanvas");
        canvasObject.AddComponent<Canvas>();
        SceneObject title = UIBuild.Node(canvasObject, "Title", new Vector2(0.5f, 1f), new Vector2(520f, 80f), new Vector2(0f, -60f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(title, UIBuild.Pill(Color.Parse("#FFD54F"), Color.Parse("#FF8F00"), UIBuild.Ink), Color.White);
        var wobble = title.AddComponent<WobbleAnimationEffect>();
        wobble.minRotation = -4f;
        wobble.maxRotation = 4f;
        title.AddComponent<ScaleAnimationEffect>();
        title.AddComponent<LogoController>();
        UIBuild.Label(title, "Text", UIBuild.Text("effects_showcase_title"), 40f, UIBuild.Ink, new Vector2(500f, 70f));

        for (int i = 0; i < 5; i++)
        {
            // The horizontal anchors are 0.1, 0.3, 0.5, 0.7 and 0.9 of the canvas width, so the
            // five stars stay evenly spread along the bottom edge at any width.
            SceneObject star = UIBuild.Node(canvasObject, $"Glow{i}", new Vector2(0.1f + i * 0.2f, 0f), new Vector2(46f, 46f), new Vector2(0f, 60f), new Vector2(0.5f, 0.5f));
            UIBuild.Image(star, Sprite.Polygon(StarPoints(), Color.White), Color.White);
            var glow = star.AddComponent<RandomGlow>();
            glow.glowMinTarget = 0.25f;
            glow.maxTimeToNextGlow = 0.4f;
        }

        SceneObject badge = UIBuild.Node(canvasObject, "Badge", new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-110f, -110f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(badge, Sprite.Circle(0.5f, Color.Parse("#E53950")), Color.White);
        var frames = badge.AddComponent<SimpleImageAnimation>();
        frames.animationFrames = [Sprite.Circle(0.5f, Color.Parse("#E53950")), Sprite.Circle(0.5f, Color.Parse("#FF7043")), Sprite.Circle(0.5f, Color.Parse("#FFCA28"))];
        frames.timeBetweenFrames = 0.3f;
        var shaker = badge.AddComponent<UIShaker>();
        shaker._playOnAwake = true;
        shaker._duration = 3f;
    }

    /// <summary>
    /// Outline of a five-pointed star inside a box one unit wide, centred on zero. Points step by
    /// 36 degrees from straight up, alternating between radius 0.5 for tips and 0.22 for notches:
    /// point 0 is (0, 0.5) and point 1 is a notch at 126 degrees.
    /// </summary>
    static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? 0.5f : 0.22f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }
}

/// <summary>Drives a kinematic body back and forth on the showcase page.</summary>
public sealed class ShuttleMover : Component
{
    public RigidBody? rigid;
    /// <summary>
    /// Half the width of the sweep: a span of 150 moves the body 300 units from end to end.
    /// </summary>
    public float span = 100f;
    /// <summary>
    /// Angular rate in radians per second, so the default of 2 gives a full there-and-back in about
    /// 3.14 seconds.
    /// </summary>
    public float speed = 2f;

    Vector2 _origin;

    protected override void Start() => _origin = Transform.Position;

    protected override void FixedUpdate()
    {
        if (rigid == null)
            return;
        float phase = Clock.Time * speed;
        // This is the derivative of span * sin(time * speed), so integrating it sweeps the body
        // sideways. With span 150 and speed 2 the velocity peaks at 300 and reaches zero at the
        // turning points. The phase comes from the clock, not from the moment the component
        // starts, so the starting position is the middle of the sweep only when the phase is then
        // a multiple of pi.
        rigid.Velocity = new Vector2(MathF.Cos(phase) * span * speed, 0f);
    }
}
