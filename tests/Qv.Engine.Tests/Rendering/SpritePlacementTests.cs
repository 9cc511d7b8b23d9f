/*
 * A renderer may reuse a placement it worked out earlier, so these tests change something between
 * two frames and compare the second drawing with one computed from scratch. The constructor sets
 * up a render system and a camera, StepFrame fills the backend's draws, and Expected, ToWorld and
 * Close supply the independent answer. Two further tests skip the world and call the mesh
 * directly: Bounds with a HullHint carried from call to call must agree with Bounds that walks the
 * whole hull.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

/// <summary>A sprite keeps where it stands between frames; whatever moves it, it is drawn where it now is.</summary>
public sealed class SpritePlacementTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// With 20 units shown over 600 pixels, 800 pixels show about 26.7, so a part at x 60 is well
    /// out of view.
    /// </summary>
    readonly HeadlessRenderBackend _backend = new(800, 600);

    public SpritePlacementTests()
    {
        _host.World.AddSystem(new RenderSystem(_backend));
        // 600 pixels show 20 units.
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 10f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pivot is off centre on purpose of the flips: mirrored about its centre, a rectangle
    /// would keep its bounds and the change could not be seen. Picture has the same size and pivot
    /// but takes the textured path.
    /// </summary>
    static readonly Sprite Shape = Sprite.Rectangle(3f, 1f, Color.White, 0.3f) with { Pivot = new Vector2(0.1f, 0.2f) };
    static readonly Sprite Picture = Sprite.FromTexture(Texture.FromImage(new Image(4, 2)), new Vector2(3f, 1f)) with { Pivot = new Vector2(0.1f, 0.2f) };

    // A headless match makes many renderers that are never drawn: what a drawing works out is made
    // at the first drawing or bounds, once, and what the render system keeps of a still part at its first look.
    [Fact]
    public void A_sprite_carries_its_placing_only_once_it_is_drawn_or_measured()
    {
        SceneObject part = _host.World.CreateObject("part");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var renderer = new SpriteRenderer();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // The lower bound shows that the counter sees the allocation at all; without it a reading
        // of zero would pass.
        Assert.InRange(made, 1, 160);

        part.AddComponent<SpriteRenderer>().Sprite = Shape;
        SpriteRenderer placed = part.GetComponent<SpriteRenderer>()!;
        // The first reading may allocate, so it stays outside the measured stretch. The second
        // reading and the one after the move must both manage without.
        Rect first = placed.Bounds;
        before = GC.GetAllocatedBytesForCurrentThread();
        Rect again = placed.Bounds;
        part.Transform.Position = new Vector2(2f, 1f);
        Rect moved = placed.Bounds;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, again);
        Assert.Equal(first.X + 2f, moved.X, 4);
        Assert.Equal(first.Y + 1f, moved.Y, 4);
        // Keeps the otherwise unused renderer alive to this point, so its allocation cannot be
        // dropped as dead code.
        GC.KeepAlive(renderer);
    }

    /// <summary>
    /// The flag chooses the textured picture over the meshed shape.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "moved", false }, { "moved", true },
        { "rotated", false }, { "rotated", true },
        { "scaled", false },
        { "flipped left to right", false }, { "flipped left to right", true },
        { "flipped upside down", false },
        { "parent moved", false }, { "parent moved", true },
        { "grandparent turned", false }, { "grandparent turned", true },
        { "re-parented", false }, { "re-parented", true },
        { "another sprite", false },
        { "moved out of view", false },
        { "moved back into view", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_sprite_is_drawn_where_it_stands_after_each_change(string change, bool textured)
    {
        SceneObject grandparent = _host.World.CreateObject("grandparent");
        SceneObject parent = _host.World.CreateObject("parent", grandparent.Transform);
        parent.Transform.LocalPosition = new Vector2(1f, 0.5f);
        SceneObject other = _host.World.CreateObject("other");
        other.Transform.LocalPosition = new Vector2(-4f, 2f);
        other.Transform.LocalRotation = 70f;
        SceneObject part = _host.World.CreateObject("part", parent.Transform);
        part.Transform.LocalPosition = new Vector2(2f, -1f);
        part.Transform.LocalRotation = 20f;
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = textured ? Picture : Shape;
        // Starts the part out of view, so the first frame has no drawing of it and the second must
        // make one.
        if (change == "moved back into view")
            part.Transform.Position = new Vector2(60f, 0f);
        _host.StepFrame();
        // The cast to a nullable makes an absent drawing null rather than an empty Rect at the
        // origin. More than one drawing of the part throws.
        Rect? before = _backend.Draws.Where(d => d.Source == "part").Select(d => (Rect?)d.Bounds).SingleOrDefault();
        Assert.Equal(change != "moved back into view", before is not null);

        switch (change)
        {
            case "moved": part.Transform.LocalPosition += new Vector2(0.75f, 0.25f); break;
            case "rotated": part.Transform.LocalRotation = 110f; break;
            case "scaled": part.Transform.LocalScale = new Vector2(2f, 0.5f); break;
            case "flipped left to right": renderer.FlipX = true; break;
            case "flipped upside down": renderer.FlipY = true; break;
            case "parent moved": parent.Transform.LocalPosition = new Vector2(-3f, 1f); break;
            case "grandparent turned": grandparent.Transform.LocalRotation = 45f; break;
            // Keeping the local pose makes the part jump to a new place in the world; keeping the
            // world pose would leave it standing and fail the last check.
            case "re-parented": part.Transform.SetParent(other.Transform, keepWorldPose: false); break;
            case "another sprite": renderer.Sprite = Sprite.Ellipse(2f, 4f, Color.White); break;
            case "moved out of view": part.Transform.Position = new Vector2(60f, 0f); break;
            case "moved back into view": part.Transform.Position = new Vector2(1f, 1f); break;
        }
        _host.StepFrame();

        if (change == "moved out of view")
        {
            Assert.DoesNotContain(_backend.Draws, d => d.Source == "part");
            return;
        }
        Rect expected = Expected(renderer);
        Rect drawn = Drawn();
        Assert.True(Close(drawn, expected), $"{change}: drawn at {drawn}, stands at {expected}");
        // The renderer's bounds are the sprite's box transformed, which can be larger than what is
        // drawn. Turned by 20 degrees, the 3 by 1 box spans about 3.16 across, its rounded shape
        // about 2.99.
        Assert.True(Close(renderer.Bounds, (renderer.Sprite!.Bounds).Transform(ToWorld(renderer))), $"{change}: bounds {renderer.Bounds}");
        // Guards the test itself: if the change left the drawing in place, a stale placement would
        // pass the checks above. A part that began out of view has no old bounds to compare.
        if (before is { } old)
            Assert.False(Close(old, expected), $"{change} should have moved the drawing");
    }

    [Fact]
    public void A_shape_that_keeps_turning_is_bounded_as_a_full_pass_over_its_hull_would_bound_it()
    {
        // A fixed seed repeats the same turns on each run, so a failing step can be found again.
        var random = new Random(5);
        foreach (Sprite sprite in new[]
        {
            Sprite.Circle(1.5f, Color.White),
            Sprite.Ellipse(6f, 1f, Color.White) with { Pivot = new Vector2(0.2f, 0.9f) },
            Sprite.Rectangle(3f, 1f, Color.White, 0.4f) with { OutlineWidth = 0.1f },
            Sprite.Capsule(4f, 1f, Color.White) with { GradientEnd = Color.Clear, GradientDirection = GradientDirection.Horizontal },
        })
        {
            TriangleMesh mesh = sprite.Geometry;
            // The hint is passed by ref and carried through all the steps of one sprite. Another
            // sprite has another hull, so it starts with a new one.
            var hint = new TriangleMesh.HullHint();
            float angle = 0f;
            for (int i = 0; i < 400; i++)
            {
                // Mostly small turns, now and then a jump or a flip, as a tumbling body and a mirrored one give.
                angle += i % 37 == 0 ? MathF.PI * (float)random.NextDouble() * 2f : 0.05f * (float)(random.NextDouble() - 0.3);
                float flip = i % 53 < 20 ? -1f : 1f;
                // A negative x scale mirrors the hull and reverses its winding. The stretch of 1,
                // 2 or 3 changes from step to step, so the extremes shift even when the angle
                // hardly does.
                Matrix3x2 toWorld = Matrix3x2.CreateScale(flip * (1f + i % 3), 1f) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(i * 0.3f, -i * 0.1f);
                Rect walked = mesh.Bounds(toWorld, ref hint), full = mesh.Bounds(toWorld);
                Assert.True(Close(walked, full, 1e-5f), $"{sprite.Kind} step {i}: walked {walked}, full pass {full}");
            }
        }
    }

    // A cow flung by the sky's shower turns about 70 degrees a frame: the hull's extremes jump far from
    // where they were, and a lopsided hull has no point opposite its furthest one.
    [Theory]
    [InlineData(67f)]
    [InlineData(-113f)]
    [InlineData(179f)]
    public void A_fast_spinning_shape_is_bounded_as_a_full_pass_would_bound_it(float degreesAFrame)
    {
        var lopsided = new List<Vector2>();
        for (int i = 0; i < 15; i++)
        {
            // Points stand 0.42 radians apart plus 0 to 0.27, uneven but still in order round the
            // polygon. The first six lie on a 4 by 1 ellipse, the rest on one of 1.5 by 2.5.
            float a = MathF.Tau * i / 15 + (i % 4) * 0.09f;
            lopsided.Add(new Vector2(MathF.Cos(a) * (i < 6 ? 4f : 1.5f), MathF.Sin(a) * (i < 6 ? 1f : 2.5f)));
        }
        foreach (Sprite sprite in new[]
        {
            Sprite.Rectangle(30f, 16f, Color.White, 5f) with { OutlineWidth = 0.8f },
            Sprite.Ellipse(8f, 6f, Color.White) with { OutlineWidth = 0.2f },
            Sprite.Polygon(lopsided, Color.White),
        })
        {
            TriangleMesh mesh = sprite.Geometry;
            var hint = new TriangleMesh.HullHint();
            for (int i = 0; i < 200; i++)
            {
                Matrix3x2 toWorld = Matrix3x2.CreateRotation(i * degreesAFrame * MathF.PI / 180f) * Matrix3x2.CreateTranslation(i * 2f, -i * 3f);
                Rect walked = mesh.Bounds(toWorld, ref hint), full = mesh.Bounds(toWorld);
                // The tolerance is wider than in the test above because the shape travels to about
                // y -597, where neighbouring floats are some 0.00006 apart.
                Assert.True(Close(walked, full, 1e-3f), $"{sprite.Kind} step {i}: walked {walked}, full pass {full}");
            }
        }
    }

    /// <summary>
    /// Insists on exactly one drawing of the part, so a leftover from the frame before fails as
    /// well.
    /// </summary>
    Rect Drawn() => Assert.Single(_backend.Draws, d => d.Source == "part").Bounds;

    /// <summary>
    /// The flip stands on the left and so applies first, mirroring about the pivot before the
    /// object's own scale, turn and position.
    /// </summary>
    static Matrix3x2 ToWorld(SpriteRenderer renderer) =>
        Matrix3x2.CreateScale(renderer.FlipX ? -1f : 1f, renderer.FlipY ? -1f : 1f) * renderer.Transform.WorldMatrix;

    // Worked out from scratch: the placed mesh's visible bounds, or a picture's four corners.
    static Rect Expected(SpriteRenderer renderer)
    {
        Sprite sprite = renderer.Sprite!;
        Matrix3x2 toWorld = ToWorld(renderer);
        return sprite.Texture is null ? sprite.Geometry.Bounds(toWorld) : sprite.Bounds.Transform(toWorld);
    }

    /// <summary>
    /// Compares both corners, so a box of the right size in the wrong place is not close.
    /// </summary>
    static bool Close(Rect a, Rect b, float tolerance = 1e-4f) =>
        Vector2.Distance(a.Min, b.Min) < tolerance && Vector2.Distance(a.Max, b.Max) < tolerance;
}
