using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost _host = new(1.0 / 50.0);

    public void Dispose() => _host.Dispose();

    ParticleSystem Emitter(Action<ParticleSystem> setUp)
    {
        SceneObject obj = _host.World.CreateObject("sparks");
        var particles = obj.AddComponent<ParticleSystem>();
        particles.Seed = 7;
        setUp(particles);
        return particles;
    }

    [Fact]
    public void Rate_and_bursts_emit_and_lifetime_removes()
    {
        ParticleSystem particles = Emitter(p =>
        {
            p.EmissionRate = 10f;
            p.Bursts.Add(new ParticleBurst(0.5f, 25));
            p.MinLifetime = p.MaxLifetime = 2f;
            p.Duration = 10f;
        });

        _host.StepSeconds(0.4);
        Assert.InRange(particles.ParticleCount, 3, 4);
        _host.StepSeconds(0.2);
        Assert.InRange(particles.ParticleCount, 30, 31);

        particles.Stop();
        _host.StepSeconds(2.1);
        Assert.Equal(0, particles.ParticleCount);
    }

    // The store grows with what is emitted, up to the cap and never past it.
    [Theory]
    [InlineData(500, 1)]
    [InlineData(500, 65)]
    [InlineData(500, 300)]
    [InlineData(10, 30)]
    [InlineData(100, 130)]
    [InlineData(0, 5)]
    public void Emitting_fills_up_to_the_cap_and_never_past_it(int cap, int emitted)
    {
        ParticleSystem particles = Emitter(p =>
        {
            p.MaxParticles = cap;
            p.PlayOnStart = false;
            p.MinLifetime = p.MaxLifetime = 5f;
        });
        particles.Emit(emitted);
        Assert.Equal(Math.Min(cap, emitted), particles.ParticleCount);
        _host.StepSeconds(0.1);
        particles.Emit(emitted);
        Assert.Equal(Math.Min(cap, 2 * emitted), particles.ParticleCount);
    }

    // A system made after another went takes that one's particle store: nothing of the old
    // particles shows, the new one fills to its own cap, and it allocates no store of its own.
    [Fact]
    public void A_new_system_reuses_the_store_of_one_that_went_and_starts_empty()
    {
        GameState.Reset();
        ParticleSystem Made(Vector2 at)
        {
            SceneObject obj = _host.World.CreateObject("sparks");
            obj.Transform.Position = at;
            // As a template builds it: its values set before it is created.
            obj.SetActive(false);
            var particles = obj.AddComponent<ParticleSystem>();
            particles.MaxParticles = 20;
            particles.PlayOnStart = false;
            particles.SimulationSpace = ParticleSpace.World;
            particles.MinLifetime = particles.MaxLifetime = 5f;
            return particles;
        }

        ParticleSystem first = Made(new Vector2(500f, 500f));
        first.Object.SetActive(true);
        first.Emit(20);
        first.Object.Destroy();
        _host.StepFrame();

        ParticleSystem next = Made(Vector2.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Created now.
        next.Object.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A store of 20 particles alone is 640 bytes.
        Assert.InRange(bytes, 0, 639);
        Assert.Equal(0, next.ParticleCount);
        next.Emit(30);
        Assert.Equal(20, next.ParticleCount);
        for (int i = 0; i < next.ParticleCount; i++)
            Assert.True(next.GetParticle(i).Position.Length() < 1f);
    }

    // Takes each particle draw's triangles as they come, so the bounds the drawer gave can be checked
    // against the bounds of every vertex.
    sealed class ScanningBackend : IRenderBackend
    {
        public readonly List<(Rect? Given, Rect Scanned)> Triangles = [];
        public readonly List<RenderVertex[]> Drawn = [];
        public int ScreenWidth => 800;
        public int ScreenHeight => 600;
        public void BeginFrame() { }
        public void EndFrame() { }
        public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear) { }
        public void EndView() { }
        public void Clear(Color color) { }
        public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles)
        {
            Triangles.Add((info.Seen, HeadlessRenderBackend.SeenBounds(triangles)));
            Drawn.Add(triangles.ToArray());
        }
        public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge) { }
        public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint) { }
        public void DrawText(in DrawInfo info, Qv.Engine.Rendering.Text.Font font, string text, float size, float spacing, Qv.Engine.Rendering.Text.TextAlignment alignment, in Matrix3x2 textToWorld, Color color) { }
        public void DrawTextMesh(in DrawInfo info, Qv.Engine.Rendering.Text.TextMeshInfo mesh, Qv.Engine.Rendering.Text.Font font, Qv.Engine.Rendering.Text.TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld, float alpha, string text) { }
        public void Release(Texture texture) { }
        public Image ReadPixels(RenderTexture target) => new(1, 1);
        public Image CaptureScreen() => new(1, 1);
        public void Dispose() { }
    }

    // Soft discs and sprite particles, turned and not, some wholly faded (the last ones of a life that
    // ends transparent), some of no size: the bounds given with the draw are exactly the scan's.
    [Theory]
    [InlineData(false, 0f, 0.5f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(true, 35f, 0.5f)]
    [InlineData(false, 0f, 0f)]
    public void Particle_draws_give_the_bounds_of_every_vertex_that_can_be_seen(bool sprite, float rotation, float minSize)
    {
        var backend = new ScanningBackend();
        _host.World.AddSystem(new RenderSystem(backend));
        SceneObject cameraObject = _host.World.CreateObject("camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 20f;
        Emitter(p =>
        {
            p.EmissionRate = 60f;
            p.MinLifetime = 0.3f;
            p.MaxLifetime = 1.5f;
            p.MinSize = minSize;
            p.MaxSize = 2f;
            p.MinSpeed = 1f;
            p.MaxSpeed = 9f;
            p.EmissionSpread = 360f;
            p.StartRotation = rotation;
            p.Gravity = new Vector2(0f, -9f);
            p.ColorOverLifetime = new Gradient([(0f, Color.White), (1f, Color.White)], [(0f, 1f), (0.7f, 0f), (1f, 0f)]);
            if (sprite)
                p.ParticleSprite = Sprite.Rectangle(1f, 0.5f, Color.White) with { OutlineWidth = 0.1f };
            p.Transform.LocalPosition = new Vector2(-0f, 3f);
        });

        _host.StepSeconds(2);

        Assert.True(backend.Triangles.Count > 50);
        Assert.All(backend.Triangles, t =>
        {
            Assert.NotNull(t.Given);
            // Bit for bit: the recorded draws of whole scenes are compared to the last bit.
            Rect given = t.Given!.Value;
            Assert.Equal(
                [Bits(t.Scanned.X), Bits(t.Scanned.Y), Bits(t.Scanned.Width), Bits(t.Scanned.Height)],
                [Bits(given.X), Bits(given.Y), Bits(given.Width), Bits(given.Height)]);
        });
    }

    static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    // One soft disc of radius 1 seen at four zooms of a 600-pixel-high view: a disc a few pixels wide
    // takes fewer slices, its outline never more than half a pixel inside the circle; a large one keeps all ten.
    [Theory]
    [InlineData(20f, 10)] // 15 px
    [InlineData(60f, 7)] // 5 px: a 7-gon strays 0.49 px, a 6-gon would stray 0.67
    [InlineData(100f, 6)] // 3 px
    [InlineData(300f, 4)] // 1 px
    public void A_small_soft_disc_takes_fewer_slices_and_stays_within_half_a_pixel_of_its_circle(float orthographicSize, int slices)
    {
        var backend = new ScanningBackend();
        _host.World.AddSystem(new RenderSystem(backend));
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = orthographicSize;
        Emitter(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.MinLifetime = p.MaxLifetime = 5f;
            p.MinSize = p.MaxSize = 2f;
            p.MinSpeed = p.MaxSpeed = 0f;
        });

        _host.StepSeconds(0.1);

        RenderVertex[] disc = backend.Drawn[^1];
        Assert.Equal(slices * 9, disc.Length);
        float pixelsPerUnit = 300f / orthographicSize;
        Vector2 centre = disc[0].Position;
        // Each slice's rim edge: its midpoint is where the outline falls furthest inside the circle.
        for (int s = 0; s < slices && slices < 10; s++)
        {
            Vector2 midpoint = (disc[s * 9 + 4].Position + disc[s * 9 + 5].Position) / 2f;
            Assert.InRange((1f - Vector2.Distance(midpoint, centre)) * pixelsPerUnit, 0f, 0.5f);
        }
    }

    // Round sprite particles follow the rule sprites follow: a circle of radius 1 in a 600-pixel-high view
    // is drawn as the fewest pieces that keep it within a fraction of a pixel of its curve, never the
    // full 64 when it is small, and all 64 when it is large.
    [Theory]
    [InlineData(20f, 16)] // 15 px
    [InlineData(150f, 8)] // 2 px
    [InlineData(0.5f, 64)] // 600 px
    public void A_small_round_sprite_particle_is_drawn_from_the_coarser_mesh_its_size_allows(float orthographicSize, int pieces)
    {
        var backend = new ScanningBackend();
        _host.World.AddSystem(new RenderSystem(backend));
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = orthographicSize;
        Sprite circle = Sprite.Circle(1f, Color.White);
        Emitter(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
            p.MinLifetime = p.MaxLifetime = 5f;
            p.MinSize = p.MaxSize = 2f;
            p.MinSpeed = p.MaxSpeed = 0f;
            p.ParticleSprite = circle;
        });

        _host.StepSeconds(0.1);

        // A convex outline of n pieces fills with n - 2 triangles.
        Assert.Equal((64 - 2) * 3, circle.Mesh.Length);
        Assert.Equal(3 * (pieces - 2) * 3, backend.Drawn[^1].Length);
    }

    [Fact]
    public void Pause_freezes_particles()
    {
        ParticleSystem particles = Emitter(p => p.EmissionRate = 20f);
        _host.StepSeconds(0.5);
        int before = particles.ParticleCount;
        _host.World.Clock.TimeScale = 0f;
        _host.StepSeconds(1);
        Assert.Equal(before, particles.ParticleCount);
    }

    [Fact]
    public void Gravity_bends_paths_and_size_and_colour_change_over_life()
    {
        ParticleSystem particles = Emitter(p =>
        {
            p.EmissionRate = 0f;
            p.MinSpeed = p.MaxSpeed = 10f;
            p.EmissionAngle = 0f;
            p.EmissionSpread = 0f;
            p.Gravity = new Vector2(0f, -20f);
            p.MinLifetime = p.MaxLifetime = 2f;
            p.MinSize = p.MaxSize = 1f;
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f);
            p.StartColor = Color.White;
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.Black.WithAlpha(0f));
        });
        _host.StepFrame();
        particles.Emit(1);
        _host.StepSeconds(1);

        ParticleView p = particles.GetParticle(0);
        Assert.Equal(10f, p.Position.X, 0.3f);
        Assert.Equal(-10f, p.Position.Y, 0.6f); // ½·g·t² with g = 20
        Assert.Equal(2f, p.Size, 0.1f);
        Assert.Equal(0.5f, p.Color.A, 0.05f);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 5f)]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow(ParticleSpace space, float expectedX)
    {
        ParticleSystem particles = Emitter(p =>
        {
            p.SimulationSpace = space;
            p.EmissionRate = 0f;
            p.MinSpeed = p.MaxSpeed = 0f;
            p.MinLifetime = p.MaxLifetime = 10f;
        });
        var backend = new HeadlessRenderBackend();
        _host.World.AddSystem(new RenderSystem(backend));
        SceneObject cameraObject = _host.World.CreateObject("camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 20f;
        particles.Enabled = false;
        particles.Enabled = true; // join the render system added after it

        _host.StepFrame();
        particles.Emit(1);
        particles.Transform.LocalPosition = new Vector2(5f, 0f);
        _host.StepFrame();

        DrawRecord draw = Assert.Single(backend.Draws);
        Assert.Equal(DrawKind.Particles, draw.Kind);
        Assert.Equal(expectedX, draw.Bounds.Center.X, 0.01f);
    }

    // A camera skips world-space soft discs whose particles all lie out of its view (a shower's falling
    // fires above the screen), never those in view, nor local-space or shaped ones, which reach past
    // their bounds when scaled.
    [Theory]
    [InlineData(ParticleSpace.World, false, 0f, true)]
    [InlineData(ParticleSpace.World, false, 60f, false)]
    [InlineData(ParticleSpace.World, false, 20.5f, true)]   // half in view
    [InlineData(ParticleSpace.Local, false, 60f, true)]
    [InlineData(ParticleSpace.World, true, 60f, true)]
    public void Out_of_view_world_space_discs_are_not_drawn(ParticleSpace space, bool shaped, float y, bool drawn)
    {
        ParticleSystem particles = Emitter(p =>
        {
            p.SimulationSpace = space;
            p.EmissionRate = 0f;
            p.MinSpeed = p.MaxSpeed = 0f;
            p.MinSize = p.MaxSize = 2f;
            p.MinLifetime = p.MaxLifetime = 10f;
            if (shaped)
                p.ParticleSprite = Sprite.Circle(1f, Color.White);
        });
        var backend = new HeadlessRenderBackend();
        _host.World.AddSystem(new RenderSystem(backend));
        SceneObject cameraObject = _host.World.CreateObject("camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 20f;
        particles.Transform.LocalPosition = new Vector2(0f, y);
        particles.Enabled = false;
        particles.Enabled = true; // join the render system added after it

        _host.StepFrame();
        particles.Emit(3);
        _host.StepFrame();

        Assert.Equal(drawn ? 1 : 0, backend.Draws.Count(d => d.Kind == DrawKind.Particles));
    }

    // Rain falls far past the view: a world-space disc wholly outside the camera's view is not written,
    // one at the edge is, and the draw is bounded as a whole as before.
    [Fact]
    public void World_space_discs_out_of_view_are_left_out_of_the_draw_but_not_of_its_bounds()
    {
        ParticleSystem particles = Emitter(p =>
        {
            p.SimulationSpace = ParticleSpace.World;
            p.EmissionRate = 0f;
            p.MinSpeed = p.MaxSpeed = 0f;
            p.MinSize = p.MaxSize = 2f;
            p.MinLifetime = p.MaxLifetime = 10f;
        });
        var backend = new ScanningBackend();
        _host.World.AddSystem(new RenderSystem(backend));
        // 600 pixels show 40 units: the view runs 26.7 units either side and 20 up and down.
        _host.World.CreateObject("camera").AddComponent<Camera>().OrthographicSize = 20f;
        particles.Enabled = false;
        particles.Enabled = true;
        particles.Emit(4);
        Vector2[] at = [new(0f, 0f), new(27.5f, 0f), new(60f, 0f), new(0f, -45f)];
        particles.SetParticles(at.Select(p => new ParticleState { Position = p, RemainingLifetime = 5f }).ToArray());

        _host.StepFrame();

        (Rect? given, _) = Assert.Single(backend.Triangles);
        RenderVertex[] drawn = Assert.Single(backend.Drawn);
        Assert.All(drawn, v => Assert.True(Vector2.Distance(v.Position, at[0]) <= 1.001f || Vector2.Distance(v.Position, at[1]) <= 1.001f, $"{v.Position} is not of a disc in view"));
        Assert.Contains(drawn, v => Vector2.Distance(v.Position, at[1]) <= 1.001f);
        Assert.NotNull(given);
        Assert.True(given.Value.XMax >= 60f + 0.5f && given.Value.Y <= -45f - 0.5f, $"bounds {given} leave out the discs out of view");
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector2 Run()
        {
            using var host = new HeadlessHost(1.0 / 50.0);
            var p = host.World.CreateObject("p").AddComponent<ParticleSystem>();
            p.Seed = 42;
            p.EmissionRate = 30f;
            p.MinSpeed = 1f;
            p.MaxSpeed = 9f;
            host.StepSeconds(1);
            return p.GetParticle(p.ParticleCount - 1).Position;
        }

        Assert.Equal(Run(), Run());
    }
}
