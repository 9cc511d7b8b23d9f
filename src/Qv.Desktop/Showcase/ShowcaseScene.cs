/*
 * Builds a self-running demo scene out of physics bodies, generated sprites, particles and UI.
 * Register gives the registry the Build method, which sets the sorting layers, gravity and main
 * camera first and then calls one builder for each piece of the scene. The builders share no
 * fields that change; they meet only through the scene, its layer names and object names, so the
 * stadium screen has to come after the cars it looks up. The small helpers at the end create an
 * object, place it and give it a renderer. After that the motion comes from the joints, the motors
 * and the components, not from code here.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Desktop.Showcase;

/// <summary>
/// The engine's showcase and the smoke run's scene: two cars on wheel joints drive at each other in a
/// small arena under a swinging chain, with sparks, a trail, a rope line, and Chinese and English text.
/// Everything is drawn from shapes and gradients.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Opaque here; the arena board and the title banner each set their own alpha on it, 0.65 and
    /// 0.78.
    /// </summary>
    static readonly Color Ink = Color.Parse("#0B1330");

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    static void Build(Scene scene)
    {
        // The builders refer to these layers by plain string, so renaming one here means changing
        // each use below. Backdrop pieces go first and the sparks last.
        SortingLayers.Define("Background", "Arena", "Default", "Cars", "Effects");
        // Without a physics system the gravity is skipped and the rest of the scene is still
        // built.
        if (scene.World.GetSystem<PhysicsSystem>() is { } physics)
            physics.Simulation.Gravity = new Vector2(0f, -150f);

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 165f;
        camera.BackgroundColor = Color.Parse("#101830");
        cameraObject.Transform.LocalPosition = new Vector2(0f, 0f);

        BuildBackdrop(scene);
        BuildArena(scene);
        // The tyres hang 11 below the car's origin with radius 10, so they start with their lowest
        // point at -60 - 11 - 10 = -81. The ground's top is at -105, so both cars drop 24 units
        // before they grip and drive.
        BuildCar(scene, "Blue Car", new Vector2(-150f, -60f), mirrored: false,
            Color.Parse("#6FD3FF"), Color.Parse("#1565C0"), Color.Parse("#FFD54F"));
        BuildCar(scene, "Red Car", new Vector2(150f, -60f), mirrored: true,
            Color.Parse("#FF8A80"), Color.Parse("#C62828"), Color.Parse("#E0F7FA"));
        // Has to follow the BuildCar calls, because it looks up an object named "Body" and those
        // calls create it.
        BuildStadiumScreen(scene);
        BuildChain(scene);
        // The two emitters mirror each other about x = 0: the positions differ only in sign, and
        // the angles pair up as 180 - 60 = 120. Move or turn one and the other needs the same
        // change.
        BuildSparks(scene, new Vector2(-212f, -92f), 60f);
        BuildSparks(scene, new Vector2(212f, -92f), 120f);
        BuildWorldLabel(scene);
        BuildUi(scene);
    }

    static void BuildBackdrop(Scene scene)
    {
        Shape(scene, "Sky", Vector2.Zero, Sprite.Rectangle(900f, 420f, Color.Parse("#0E1633")) with
        {
            GradientEnd = Color.Parse("#3B5C99"),
        }, "Background", 0);

        // One white texture serves both lights. The warm tint and the low alpha are set on each
        // renderer, so changing the colour needs no new texture.
        Texture glow = GeneratedTextures.SoftCircle(128, Color.White, hardness: 0f);
        foreach (float x in new[] { -230f, 230f })
        {
            SpriteRenderer light = Shape(scene, "Stadium Light", new Vector2(x, 150f), Sprite.FromTexture(glow, new Vector2(260f, 260f)), "Background", 1);
            light.Color = Color.Parse("#FFF3C4").WithAlpha(0.35f);
            Shape(scene, "Lamp", new Vector2(x, 150f), Sprite.Rectangle(46f, 14f, Color.Parse("#FFF8E1"), 5f) with
            {
                OutlineWidth = 2f,
                Outline = Color.Parse("#8D6E63"),
            }, "Background", 2);
        }

        // The outline starts at the bottom left, follows the ridge to the right and ends at the
        // bottom right. The edge from the last point back to the first closes it along y = -200.
        Vector2[] hills =
        [
            new(-460f, -200f), new(-460f, -20f), new(-380f, 30f), new(-300f, 0f), new(-220f, 45f), new(-140f, 5f),
            new(-60f, 35f), new(20f, -5f), new(100f, 40f), new(180f, 10f), new(260f, 50f), new(340f, 5f),
            new(460f, 25f), new(460f, -200f),
        ];
        Shape(scene, "Hills", Vector2.Zero, Sprite.Polygon(hills, Color.Parse("#2A4377")) with
        {
            GradientEnd = Color.Parse("#1C2E55"),
        }, "Background", 3);

        // Crowd stands: rows of little heads in a few colours.
        Color[] crowd = [Color.Parse("#F48FB1"), Color.Parse("#FFCC80"), Color.Parse("#80DEEA"), Color.Parse("#C5E1A5"), Color.Parse("#B39DDB")];
        // Counts on across both rows, so the colour cycle doesn't restart. The first row places 49
        // fans, so the second begins at 49 % 5 = 4, the last colour of the five.
        int n = 0;
        for (int row = 0; row < 2; row++)
        {
            // The second row starts 9 further right, half the spacing of 18, so its heads sit
            // between those of the first.
            for (float x = -440f + row * 9f; x < 440f; x += 18f)
            {
                // Rows are 16 apart, and the sine shifts each head by at most 2 up or down so that
                // a row isn't a straight line. It depends only on x, so the crowd is the same in
                // every run.
                float y = -70f + row * 16f + MathF.Sin(x * 0.13f) * 2f;
                Shape(scene, "Fan", new Vector2(x, y), Sprite.Circle(5.5f, crowd[n++ % crowd.Length]), "Background", 4 + row);
            }
        }
    }

    static void BuildArena(Scene scene)
    {
        // The ground and the ramps get a collider but no RigidBody, unlike the cars. Centred at
        // -125 and 40 high, the ground has its driving surface at -105; the cars' start height and
        // the ramps are placed to suit that.
        SceneObject ground = scene.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector2(0f, -125f);
        ground.AddComponent<BoxCollider>().Size = new Vector2(480f, 40f);
        var grass = ground.AddComponent<SpriteRenderer>();
        grass.Sprite = Sprite.Rectangle(480f, 40f, Color.Parse("#7CD67A"), 8f) with
        {
            GradientEnd = Color.Parse("#2E7D32"),
            OutlineWidth = 3f,
            Outline = Color.Parse("#1B5E20"),
        };
        grass.SortingLayerName = "Arena";
        // Spans -180 to -140 and so reaches 5 units up behind the grass, whose lower edge is at
        // -145. The overlap leaves no gap between them, and order -1 keeps the dirt behind.
        Shape(scene, "Dirt", new Vector2(0f, -160f), Sprite.Rectangle(470f, 40f, Color.Parse("#8D6E63"), 6f) with
        {
            GradientEnd = Color.Parse("#4E342E"),
        }, "Arena", -1);

        // The side flips both the position and the tilt, so each ramp rises towards the outer end
        // of the arena: the right one at +28 degrees, the left one at -28.
        foreach (float side in new[] { -1f, 1f })
        {
            SceneObject ramp = scene.CreateObject("Ramp");
            ramp.Transform.LocalPosition = new Vector2(side * 226f, -98f);
            ramp.Transform.LocalRotation = side * 28f;
            ramp.AddComponent<BoxCollider>().Size = new Vector2(60f, 14f);
            var look = ramp.AddComponent<SpriteRenderer>();
            look.Sprite = Sprite.Rectangle(60f, 14f, Color.Parse("#FFB74D"), 5f) with
            {
                GradientEnd = Color.Parse("#E65100"),
                OutlineWidth = 2f,
                Outline = Color.Parse("#6D2800"),
            };
            look.SortingLayerName = "Arena";
        }
    }

    /// <summary>
    /// Builds a car as separate bodies for chassis, two tyres and head, held together only by
    /// joints. The root has no RigidBody and merely groups them, so code that wants to follow the
    /// car must follow a part such as "Body". Offsets are written for a car facing +x.
    /// </summary>
    static void BuildCar(Scene scene, string name, Vector2 position, bool mirrored, Color light, Color dark, Color helmet)
    {
        SceneObject root = scene.CreateObject(name);
        root.Transform.LocalPosition = position;
        // Flips the offsets of all parts at once: the front tyre at local 21 lands at 150 - 21 =
        // 129, nearer the middle. The motor's direction is not covered by this and is switched
        // separately below.
        if (mirrored)
            root.Transform.LocalScale = new Vector2(-1f, 1f);
        Color outline = Color.Lerp(dark, Color.Black, 0.6f);

        // Sits at the root's origin, so body space and root space agree at the start. The wheel
        // and neck anchors below use the same numbers as the part positions and depend on this.
        SceneObject body = Part(scene, root, "Body", Vector2.Zero);
        body.AddComponent<BoxCollider>().Size = new Vector2(64f, 16f);
        var bodyBody = body.AddComponent<RigidBody>();
        bodyBody.Mass = 4f;
        Look(body, Sprite.Rectangle(64f, 16f, light, 7f) with { GradientEnd = dark, OutlineWidth = 2f, Outline = outline }, 2);
        // Starts at y = 7, just under the body's top edge at 8, and is drawn behind the body, so
        // the seam is hidden. It's only a picture: the car's collision shape stays the 64 by 16
        // box.
        Vector2[] cabin = [new(-16f, 7f), new(-10f, 20f), new(12f, 20f), new(22f, 7f)];
        Child(scene, body, "Cabin", Vector2.Zero, Sprite.Polygon(cabin, Color.Lerp(light, Color.White, 0.45f)) with
        {
            GradientEnd = light,
            OutlineWidth = 2f,
            Outline = outline,
        }, 1);
        Child(scene, body, "Stripe", new Vector2(0f, -1f), Sprite.Rectangle(52f, 3f, Color.White.WithAlpha(0.7f), 1.5f), 3);
        Child(scene, body, "Bumper", new Vector2(30f, -2f), Sprite.Capsule(8f, 10f, Color.Parse("#ECEFF1")) with
        {
            OutlineWidth = 1.5f,
            Outline = Color.Parse("#455A64"),
        }, 3);

        foreach (float x in new[] { -21f, 21f })
        {
            // The tyre is a child of the root and not of the body, since it has its own RigidBody
            // and is tied to the chassis by the wheel joint.
            SceneObject tyre = Part(scene, root, x < 0 ? "Rear Tyre" : "Front Tyre", new Vector2(x, -11f));
            tyre.AddComponent<CircleCollider>().Radius = 10f;
            var tyreBody = tyre.AddComponent<RigidBody>();
            tyreBody.Mass = 1f;
            Look(tyre, Sprite.Circle(10f, Color.Parse("#37474F")) with
            {
                GradientEnd = Color.Parse("#1C262B"),
                GradientDirection = GradientDirection.Radial,
                OutlineWidth = 2f,
                Outline = Color.Parse("#0E1417"),
            }, 4);
            Child(scene, tyre, "Hub", Vector2.Zero, Sprite.Circle(4.5f, Color.Parse("#CFD8DC")) with
            {
                OutlineWidth = 1.2f,
                Outline = Color.Parse("#607D8B"),
            }, 5);
            // The tyre and hub are round and look alike at any angle, so this bar is what makes
            // the wheel's turning visible.
            Child(scene, tyre, "Spoke", Vector2.Zero, Sprite.Rectangle(2f, 13f, Color.Parse("#90A4AE"), 1f), 6);

            // Each tyre gets its own joint on the chassis, so the body carries two. The anchor
            // repeats the tyre's start position; if the two differ, the joint starts out strained
            // and pulls the tyre. Both wheels are driven.
            var wheel = body.AddComponent<WheelJoint>();
            wheel.Anchor = new Vector2(x, -11f);
            wheel.ConnectedBody = tyreBody;
            wheel.SuspensionFrequency = 6f;
            wheel.SuspensionDamping = 0.7f;
            wheel.SuspensionAngle = 90f;
            wheel.UseMotor = true;
            // Clockwise rolls toward +x; the mirrored car must turn the other way to come at its rival.
            wheel.Motor = new JointMotor(mirrored ? 220f : -220f, 40000f);
        }

        SceneObject head = Part(scene, root, "Head", new Vector2(-2f, 30f));
        head.AddComponent<CircleCollider>().Radius = 8f;
        var headBody = head.AddComponent<RigidBody>();
        headBody.Mass = 0.5f;
        Look(head, Sprite.Circle(8f, Color.Lerp(helmet, Color.White, 0.5f)) with
        {
            GradientEnd = helmet,
            OutlineWidth = 1.8f,
            Outline = Color.Lerp(helmet, Color.Black, 0.65f),
        }, 2);
        Child(scene, head, "Visor", new Vector2(3.5f, 1f), Sprite.Capsule(8f, 5f, Color.Parse("#263238")), 3);
        Child(scene, head, "Glint", new Vector2(5f, 2f), Sprite.Capsule(3f, 1.6f, Color.White.WithAlpha(0.8f)), 4);
        // The two anchors name the same point from either side: the head's centre at (-2, 30) plus
        // (0, -7) gives (-2, 23) on the body. Move the head and ConnectedAnchor has to move with
        // it. The limits let the head nod 15 degrees each way.
        var neck = head.AddComponent<HingeJoint>();
        neck.Anchor = new Vector2(0f, -7f);
        neck.ConnectedAnchor = new Vector2(-2f, 23f);
        neck.ConnectedBody = bodyBody;
        neck.SetLimits(-15f, 15f);
    }

    /// <summary>A big screen in the stands showing a live close-up, filmed by a second camera into a texture.</summary>
    static void BuildStadiumScreen(Scene scene)
    {
        // The feed's 320 by 180 and the screen's 140 by 78.75 are both 16:9 (140 * 9 / 16 =
        // 78.75), so the picture isn't stretched. Change one and the other must keep the ratio.
        var feed = new RenderTexture(320, 180, "stadium screen");
        SceneObject filming = scene.CreateObject("Screen Camera");
        var closeUp = filming.AddComponent<Camera>();
        closeUp.OrthographicSize = 55f;
        closeUp.Depth = -1f; // filmed before the main camera shows the screen
        closeUp.TargetTexture = feed;
        closeUp.BackgroundColor = Color.Parse("#263859");
        // Both cars have a part with this name, so the lookup decides which one is filmed. The
        // camera gets no position here, because FollowTarget jumps to its target at the start and
        // then trails it.
        filming.AddComponent<FollowTarget>().Target = scene.World.FindObject("Body");

        var position = new Vector2(150f, 40f);
        Shape(scene, "Screen Frame", position, Sprite.Rectangle(150f, 90f, Color.Parse("#37474F"), 6f) with
        {
            OutlineWidth = 2.5f,
            Outline = Color.Parse("#80DEEA").WithAlpha(0.8f),
        }, "Background", 10);
        Shape(scene, "Screen", position, Sprite.FromTexture(feed, new Vector2(140f, 78.75f)), "Background", 11);
    }

    static void BuildChain(Scene scene)
    {
        var anchor = new Vector2(0f, 92f);
        Shape(scene, "Chain Anchor", anchor, Sprite.Rectangle(34f, 10f, Color.Parse("#B0BEC5"), 4f) with
        {
            OutlineWidth = 2f,
            Outline = Color.Parse("#37474F"),
        }, "Arena", 5);
        // The first hinge needs a body to hang from. A static one stays put while the chain pulls
        // on it.
        SceneObject pivot = scene.CreateObject("Chain Pivot");
        pivot.Transform.LocalPosition = anchor;
        var pivotBody = pivot.AddComponent<RigidBody>();
        pivotBody.Type = BodyType.Static;

        // These two carry the free end of the chain from one pass to the next: the body to hang
        // from and the point on it. The first link hangs from the pivot's centre, each later one
        // from the lower end of the link before, and the ball from the last link.
        RigidBody previous = pivotBody;
        Vector2 previousAnchor = Vector2.Zero;
        const int links = 5;
        const float linkLength = 13f;
        var rope = new List<Transform> { pivot.Transform };
        // The chain starts swung out to the side, so it swings through the shot.
        var direction = Vector2.Normalize(new Vector2(0.8f, -0.6f));
        for (int i = 0; i < links; i++)
        {
            // Centres lie half a link in from the ends: the first is 6.5 along the direction, at
            // (5.2, 88.1), and the fifth 58.5 along.
            Vector2 centre = anchor + direction * (linkLength * (i + 0.5f));
            SceneObject link = scene.CreateObject("Chain Link");
            link.Transform.LocalPosition = centre;
            // A link is long in its own y, so the added 90 degrees turn its top towards the
            // anchor. Here the direction is at about -36.9 degrees and the link at 53.1, which
            // makes local +y point back along the chain. The hinge anchor at +linkLength / 2
            // relies on that.
            link.Transform.LocalRotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI + 90f;
            link.AddComponent<BoxCollider>().Size = new Vector2(4f, linkLength);
            var body = link.AddComponent<RigidBody>();
            body.Mass = 0.3f;
            body.AngularDrag = 0.2f;
            var hinge = link.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector2(0f, linkLength / 2f);
            hinge.ConnectedAnchor = previousAnchor;
            hinge.ConnectedBody = previous;
            previous = body;
            previousAnchor = new Vector2(0f, -linkLength / 2f);
            rope.Add(link.Transform);
        }

        // Five links reach 65 and the radius adds 14, so the centre is 79 from the anchor and the
        // ball's rim meets the chain's end. The 14 recurs in the collider, the hinge and the
        // sprite, which must change together.
        Vector2 ballCentre = anchor + direction * (linkLength * links + 14f);
        SceneObject ball = scene.CreateObject("Wrecking Ball");
        ball.Transform.LocalPosition = ballCentre;
        ball.AddComponent<CircleCollider>().Radius = 14f;
        var ballBody = ball.AddComponent<RigidBody>();
        ballBody.Mass = 3f;
        var ballHinge = ball.AddComponent<HingeJoint>();
        ballHinge.Anchor = new Vector2(0f, 14f);
        ballHinge.ConnectedAnchor = previousAnchor;
        ballHinge.ConnectedBody = previous;
        rope.Add(ball.Transform);
        var ballLook = ball.AddComponent<SpriteRenderer>();
        ballLook.Sprite = Sprite.Circle(14f, Color.Parse("#B39DDB")) with
        {
            GradientEnd = Color.Parse("#4527A0"),
            GradientDirection = GradientDirection.Radial,
            OutlineWidth = 2.5f,
            Outline = Color.Parse("#1A0F40"),
        };
        ballLook.SortingLayerName = "Cars";
        // Narrows from 20 to 2 and fades to nothing over its 0.6 seconds. It's in the Arena layer
        // while the ball is in Cars, so the ball covers the start of its own trail.
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.MinVertexDistance = 2f;
        trail.StartWidth = 20f;
        trail.EndWidth = 2f;
        trail.StartColor = Color.Parse("#CE93D8").WithAlpha(0.55f);
        trail.EndColor = Color.Parse("#7E57C2").WithAlpha(0f);
        trail.SortingLayerName = "Arena";
        trail.SortingOrder = 6;

        // The links have no sprite, so this line is what shows the chain. RopeLine refills its
        // points each frame from the pivot, the five links and the ball, seven in all. Those are
        // world positions, which is why UseWorldSpace must stay on.
        SceneObject ropeObject = scene.CreateObject("Rope");
        var line = ropeObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartWidth = 4f;
        line.EndWidth = 3f;
        line.StartColor = Color.Parse("#ECEFF1");
        line.EndColor = Color.Parse("#90A4AE");
        line.SortingLayerName = "Arena";
        line.SortingOrder = 7;
        ropeObject.AddComponent<RopeLine>().Follow(rope);
    }

    static void BuildSparks(Scene scene, Vector2 position, float angle)
    {
        SceneObject emitter = scene.CreateObject("Sparks");
        emitter.Transform.LocalPosition = position;
        var sparks = emitter.AddComponent<ParticleSystem>();
        sparks.SimulationSpace = ParticleSpace.World;
        // Over the 1.5 second duration this rate makes 70 * 1.5 = 105 sparks, on top of the burst.
        sparks.EmissionRate = 70f;
        sparks.Bursts.Add(new ParticleBurst(0f, 40));
        sparks.Duration = 1.5f;
        sparks.EmissionAngle = angle;
        sparks.EmissionSpread = 40f;
        sparks.MinSpeed = 90f;
        sparks.MaxSpeed = 190f;
        sparks.MinLifetime = 0.6f;
        sparks.MaxLifetime = 1.3f;
        sparks.MinSize = 5f;
        sparks.MaxSize = 10f;
        // Scales each spark down to 0.3 of its starting size over its life, so one of size 10 ends
        // at 3.
        sparks.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
        // Belongs to the particles alone; the bodies fall under the -150 set in Build.
        sparks.Gravity = new Vector2(0f, -260f);
        sparks.StartColor = Color.Parse("#FFF59D");
        sparks.ColorOverLifetime = new Gradient(
            [(0f, Color.White), (0.4f, Color.Parse("#FFB74D")), (1f, Color.Parse("#E53935"))],
            [(0f, 1f), (0.7f, 0.9f), (1f, 0f)]);
        sparks.ShapeRadius = 4f;
        sparks.SortingLayerName = "Effects";
        // A fixed seed repeats the same sparks from run to run, and a different one for each side
        // keeps the two fountains from looking like copies. The side is read from the sign of x.
        sparks.Seed = (uint)(position.X > 0 ? 11 : 7);
    }

    static void BuildWorldLabel(Scene scene)
    {
        // A stadium board behind the cars, its text drawn in the world like any sprite.
        var position = new Vector2(-150f, 30f);
        // Covers x from -225 to -75, while the stadium screen's frame covers 75 to 225. They can
        // therefore both use orders 10 and 11, above the crowd's 4 and 5, without one hiding the
        // other.
        Shape(scene, "Board", position, Sprite.Rectangle(150f, 34f, Ink.WithAlpha(0.65f), 8f) with
        {
            OutlineWidth = 2f,
            Outline = Color.Parse("#80DEEA").WithAlpha(0.8f),
        }, "Background", 10);
        SceneObject sign = scene.CreateObject("Arena Sign");
        sign.Transform.LocalPosition = position;
        var text = sign.AddComponent<TextRenderer>();
        text.Text = "竞技场 ARENA";
        text.FontSize = 20f;
        text.Color = Color.Parse("#E0F7FA");
        text.SortingLayerName = "Background";
        text.SortingOrder = 11;
    }

    static void BuildUi(Scene scene)
    {
        SceneObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        SceneObject banner = UiObject(scene, canvasObject, "Title Banner");
        // The first argument picks the spot in the parent: (0.5, 1) is the top middle, (0.5, 0)
        // for the button the bottom middle, and (0, 0) for the hint the bottom left corner. The
        // offset then moves the element inwards, so it's negative at the top and positive at the
        // bottom.
        banner.AddComponent<RectLayout>().Place(new Vector2(0.5f, 1f), new Vector2(640f, 118f), new Vector2(0f, -18f));
        var bannerImage = banner.AddComponent<UIImage>();
        bannerImage.Sprite = Sprite.Rectangle(1f, 1f, Ink.WithAlpha(0.78f), 22f) with
        {
            OutlineWidth = 3f,
            Outline = Color.Parse("#FFD54F").WithAlpha(0.9f),
        };
        // The banner is only decoration, so it's kept from catching the pointer.
        bannerImage.RaycastTarget = false;
        Label(scene, banner, "Title", "物理车斗  Car battle", 52f, Color.White, new Vector2(0f, 16f), new Vector2(640f, 70f));
        Label(scene, banner, "Subtitle", "引擎演示 · 刚体 关节 粒子 文字 · Engine showcase", 22f, Color.Parse("#B3E5FC"),
            new Vector2(0f, -30f), new Vector2(640f, 30f));

        SceneObject button = UiObject(scene, canvasObject, "Start Button");
        button.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(0f, 22f));
        var image = button.AddComponent<UIImage>();
        image.Sprite = Sprite.Rectangle(1f, 1f, Color.Parse("#FFE082"), 32f) with
        {
            GradientEnd = Color.Parse("#FB8C00"),
            OutlineWidth = 3f,
            Outline = Color.Parse("#7A3E00"),
        };
        var start = button.AddComponent<Button>();
        start.Highlighted = new ButtonLook(Color.Parse("#FFF8E1"));
        start.Pressed = new ButtonLook(Color.Parse("#D7CCC8"));
        start.Clicked += () => Qv.Engine.Log.Info("#ShowcaseScene - Start pressed; the match is not built yet");
        Label(scene, button, "Label", "开始  Start", 30f, Color.Parse("#3E2000"), Vector2.Zero, new Vector2(260f, 64f));

        SceneObject hint = UiObject(scene, canvasObject, "Hint");
        hint.AddComponent<RectLayout>().Place(new Vector2(0f, 0f), new Vector2(420f, 30f), new Vector2(18f, 14f));
        var hintText = hint.AddComponent<UIText>();
        hintText.Text = "F11 全屏 full screen · F12 截图 screenshot";
        hintText.FontSize = 18f;
        hintText.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        hintText.Color = Color.White.WithAlpha(0.75f);
    }

    /// <summary>
    /// Sets no position, unlike Part, because each caller adds a RectLayout that places the object.
    /// </summary>
    static SceneObject UiObject(Scene scene, SceneObject parent, string name) =>
        scene.World.CreateObject(name, parent.Transform);

    static void Label(Scene scene, SceneObject parent, string name, string text, float size, Color color, Vector2 offset, Vector2 box)
    {
        SceneObject label = UiObject(scene, parent, name);
        label.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), box, offset, new Vector2(0.5f, 0.5f));
        var ui = label.AddComponent<UIText>();
        ui.Text = text;
        ui.FontSize = size;
        ui.Color = color;
    }

    /// <summary>
    /// Adds no renderer or collider. The callers add those along with a RigidBody, as each part
    /// moves on its own.
    /// </summary>
    static SceneObject Part(Scene scene, SceneObject root, string name, Vector2 local)
    {
        SceneObject part = scene.World.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = local;
        return part;
    }

    /// <summary>
    /// Everything drawn this way shares the Cars layer, so the order alone decides what covers
    /// what: cabin 1, body and head 2, trim 3, tyre 4, hub 5, spoke 6.
    /// </summary>
    static void Look(SceneObject obj, Sprite sprite, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = "Cars";
        renderer.SortingOrder = order;
    }

    /// <summary>
    /// Gives the object a picture but no collider or body, so it rides along with its parent and
    /// has no effect on the physics.
    /// </summary>
    static void Child(Scene scene, SceneObject parent, string name, Vector2 local, Sprite sprite, int order)
    {
        SceneObject child = scene.World.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = local;
        Look(child, sprite, order);
    }

    /// <summary>
    /// Creates the object without a parent, so the position is in world units. The renderer is
    /// returned for callers that adjust it further, as the stadium lights do with their tint.
    /// </summary>
    static SpriteRenderer Shape(Scene scene, string name, Vector2 position, Sprite sprite, string layer, int order)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }
}
