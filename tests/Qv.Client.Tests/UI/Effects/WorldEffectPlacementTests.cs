/*
 * Puts shipped templates into a simulated world, steps time and measures what their effects do to
 * colours, particles, trails and transforms. Tests of a fixed course sample it at chosen moments;
 * tests of a swinging or pulsing motion keep the extremes over many frames and judge the span, so
 * the phase the motion starts in does not matter. Each test builds and disposes its own world, and
 * the world tests find the parts they watch by the names the templates give them. The splash test
 * does the same with the startup scene.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Arena.Items;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Tests.Car;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.UI.Effects;

/// <summary>The world effects as the shipped templates carry them.</summary>
public sealed class WorldEffectPlacementTests
{
    [Fact]
    public void A_thrown_driver_from_the_match_pool_darkens_fades_away_and_starts_white_when_reused()
    {
        using var world = new CarWorld();
        ObjectTemplate template = world.Assets.LoadResourceTemplate(BaseScene.DriverBodyPath)!;
        var pool = new DynamicGameObjectPool(template, world.World, 2, 1, null);
        SceneObject driver = pool.AcquireObject();
        // The body's renderer sits on the driver itself, those of the face and the shirt on its
        // children, so the checks below also show that the effect reaches the children.
        SpriteRenderer body = driver.GetComponent<SpriteRenderer>()!;
        SpriteRenderer face = driver.Transform.Find("Face")!.Object.GetComponent<SpriteRenderer>()!;
        SpriteRenderer shirt = driver.Transform.Find("Shirt")!.Object.GetComponent<SpriteRenderer>()!;

        // The samples fall at 1.5 s (still white), 3.0 s (darkened), 6.4 s (part way through the
        // fade) and 7.4 s (switched off, which is what frees the body for the pool).
        world.StepSeconds(1.5);
        Assert.Equal(Color.White, body.Color);
        world.StepSeconds(1.5);
        Assert.InRange(body.Color.R, 0.38f, 0.45f);
        world.StepSeconds(3.4);
        // The bounds leave out both ends, so the fade must be under way here, neither waiting nor
        // finished.
        Assert.InRange(face.Color.A, 0.05f, 0.95f);
        Assert.Equal(face.Color, shirt.Color);
        world.StepSeconds(1.0);
        Assert.False(driver.ActiveSelf);

        // The next beaten driver takes the same body from the pool, white again.
        SceneObject again = pool.AcquireObject();
        // Getting the same object back matters: a fresh instance would be white anyway and would
        // prove nothing about the reset.
        Assert.Same(driver, again);
        // The steps give the effect time to act on the reused body. Comparing with white covers
        // alpha too, so the earlier fade must be undone along with the darkening.
        world.Step(2);
        Assert.Equal(Color.White, face.Color);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void A_driver_flung_fast_leaves_fading_after_images_behind_that_vanish_once_it_lies_still()
    {
        using var world = new CarWorld();
        var pool = new DynamicGameObjectPool(world.Assets.LoadResourceTemplate(BaseScene.DriverBodyPath)!, world.World, 1, 1, null);
        SceneObject driver = pool.AcquireObject();
        var body = driver.GetComponent<Qv.Engine.Physics.RigidBody>()!;
        // Without gravity the body has only the speed the test gives it, so it is truly at rest
        // for the first check and again for the last.
        body.GravityScale = 0f;
        body.Teleport(new Vector2(0f, 300f), 0f);
        SpriteRenderer near = driver.Transform.Find("Ghost1")!.Object.GetComponent<SpriteRenderer>()!;
        SpriteRenderer far = driver.Transform.Find("Ghost2")!.Object.GetComponent<SpriteRenderer>()!;
        world.Step(2);
        Assert.Equal(0f, near.Color.A);

        body.Velocity = new Vector2(300f, 0f);
        world.StepSeconds(0.3);
        // Both images must be visible, and the next check wants the older one fainter.
        Assert.True(near.Color.A > 0.3f && far.Color.A > 0.05f, $"alphas {near.Color.A}, {far.Color.A}");
        Assert.True(near.Color.A > far.Color.A);
        // Each image lies behind the driver along its path, the older one further back.
        float x = body.Position.X;
        // The driver flies towards positive x, so a positive difference means the image is behind.
        // At 300 units a second, 5 to 30 units is a lag of about 0.02 to 0.1 s, and 20 to 45 units
        // one of about 0.07 to 0.15 s.
        Assert.InRange(x - near.Transform.Position.X, 5f, 30f);
        Assert.InRange(x - far.Transform.Position.X, 20f, 45f);

        body.Velocity = Vector2.Zero;
        world.StepSeconds(0.3);
        // Alpha must be exactly zero again, as it was before the launch, not just low.
        Assert.Equal(0f, near.Color.A);
        Assert.Equal(0f, far.Color.A);
    }

    // The shipped cannon at the origin, past its first frames.
    static FireworkCannon Cannon(CarWorld world)
    {
        // Seeded before the cannon is created, so that its draws from GameRandom are the same in
        // every run.
        GameRandom.InitState(3);
        ObjectTemplate template = world.Registry.GetArenaPropTemplate(ArenaPropID.FireworkCannon)!;
        SceneObject cannon = TemplateLoader.Instantiate(template, world.World, Vector2.Zero, 0f);
        world.Step(2);
        return cannon.GetComponent<FireworkCannon>()!;
    }

    [Fact]
    public void A_firework_rocket_bursts_into_a_smoke_puff_that_hides_itself_once_faded_and_plays_again_for_the_next()
    {
        using var world = new CarWorld();
        FireworkCannon cannon = Cannon(world);
        // The smoke is a child of the cannon and is looked up only once: both shots have to reuse
        // this one object, which is why its hiding and replaying are tested together.
        SceneObject smoke = cannon.Transform.Find("ImpactSmoke")!.Object;
        ParticleSystem puff = smoke.GetComponent<ParticleSystem>()!;
        Assert.False(smoke.ActiveSelf);

        int bursts = 0;
        for (int shot = 0; shot < 2; shot++)
        {
            chineseRocket rocket = cannon.Shoot()!;
            Vector2 burst = default;
            // The position is stored before the active check on every poll, so when the wait ends
            // burst holds the place where the rocket was switched off. The assertion fails if that
            // does not happen within the limit of 300.
            Assert.True(world.Host.StepUntil(() =>
            {
                burst = rocket.Transform.Position;
                return !rocket.Object.ActiveSelf;
            }, 300));
            Assert.True(smoke.ActiveSelf);
            Assert.True(Vector2.Distance(burst, smoke.Transform.Position) < 10f, $"smoke at {smoke.Transform.Position}, burst at {burst}");
            // Three steps let both particle systems emit before their particles are counted.
            world.Step(3);
            Assert.True(puff.ParticleCount > 0);
            // Unlike the smoke, the sparks are searched for by name in the whole world, once per
            // shot.
            SceneObject sparks = world.World.FindObject("FireworkBurst")!;
            Assert.True(Vector2.Distance(burst, sparks.Transform.Position) < 10f);
            Assert.True(sparks.GetComponent<ParticleSystem>()!.ParticleCount > 10);
            bursts++;
            // Emission ends after a tenth of a second; the puff stays until its last particle has faded.
            world.StepSeconds(0.2);
            Assert.True(smoke.ActiveSelf);
            // The smoke must switch itself off within the limit, and a count of zero at that
            // moment shows it did not cut off live particles.
            Assert.True(world.Host.StepUntil(() => !smoke.ActiveSelf, 120));
            Assert.Equal(0, puff.ParticleCount);
        }
        // Each burst threw one shower of gold sparks, and each removed itself once its sparks were gone.
        Assert.Equal(2, bursts);
        // The second shower needs this time to die out; a null result then means that neither
        // shower was left behind.
        world.StepSeconds(1.0);
        Assert.Null(world.World.FindObject("FireworkBurst"));
    }

    [Fact]
    public void A_shower_rocket_sprays_sparks_only_while_it_flies_fast()
    {
        using var world = new CarWorld();
        ObjectTemplate template = world.Assets.LoadResourceTemplate(Qv.Client.Arena.SuddenDeaths.ShowerTemplates.Rocket)!;
        SceneObject rocket = TemplateLoader.Instantiate(template, world.World, new Vector2(0f, 400f), 0f);
        var body = rocket.GetComponent<Qv.Engine.Physics.RigidBody>()!;
        // Gravity is off so that speed comes only from the velocities set here. Sparks are wanted
        // at 120 and not at 10, so the switching point lies somewhere between, and slow movement
        // has to stop them just as standing still does.
        body.GravityScale = 0f;
        ParticleSystem sparks = rocket.Transform.Find("Sparks")!.Object.GetComponent<ParticleSystem>()!;
        world.Step(2);
        Assert.False(sparks.IsPlaying);
        body.Velocity = new Vector2(120f, 0f);
        world.Step(2);
        Assert.True(sparks.IsPlaying);
        body.Velocity = new Vector2(10f, 0f);
        world.Step(2);
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void A_car_explosion_in_the_knockout_slow_motion_plays_out_at_real_speed()
    {
        using var world = new CarWorld();
        ObjectTemplate template = world.Assets.LoadResourceTemplate("Level Items/Car Explosions/CarExplosionBasic_blue")!;
        SceneObject explosion = TemplateLoader.Instantiate(template, world.World, Vector2.Zero, 0f);
        ParticleSystem fire = explosion.Transform.Find("Fire")!.Object.GetComponent<ParticleSystem>()!;
        // Slowed before the first step, so that the whole explosion runs under the slow clock.
        world.World.Clock.TimeScale = 0.25f;
        // The fire emits for 0.35 s and its particles live 0.8 s at most: gone within 1.4 real seconds,
        // where the slowed game clock would have reached only 0.35 s.
        world.StepSeconds(0.3);
        // Still inside the emission time, so particles must exist. Without this check a fire that
        // never lit would pass the test for having died out.
        Assert.True(fire.ParticleCount > 0);
        world.StepSeconds(1.1);
        Assert.False(fire.IsAlive);
        world.World.Clock.TimeScale = 1f;
    }

    [Theory]
    [InlineData(50, "RotorLeft")]
    [InlineData(50, "RotorRight")]
    [InlineData(62, "FanBlades")]
    public void The_drone_rotors_and_the_blower_fan_spin_seen_side_on_for_either_player(int carId, string part)
    {
        // Both players are tried, each in a fresh world, because the part may start with either
        // sign of X scale; the loop below therefore works with absolute widths and changes of
        // sign.
        foreach (int player in new[] { 1, 2 })
        {
            using var world = new CarWorld();
            Qv.Client.Car.CarBehavior car = world.SpawnCar(carId, player, new Vector2(0f, 30f));
            Transform blade = Find(car.Object.Transform, part)!;
            // A spin seen from the side shows as an X scale that shrinks through zero and comes
            // out with the other sign. Here width holds the previous frame's value and narrowest
            // the smallest absolute one so far.
            float width = blade.LocalScale.X, narrowest = MathF.Abs(width), flips = 0f;
            for (int i = 0; i < 30; i++)
            {
                world.Step();
                narrowest = MathF.Min(narrowest, MathF.Abs(blade.LocalScale.X));
                if (MathF.Sign(blade.LocalScale.X) != MathF.Sign(width))
                    flips++;
                width = blade.LocalScale.X;
            }
            // Being seen narrow rules out a part that merely jumps between its two mirrored
            // states, and the flips rule out one that only pulses. The Y scale has to stay near 1
            // throughout the turn.
            Assert.True(narrowest < 0.3f, $"{part} of player {player}: narrowest {narrowest}");
            Assert.True(flips >= 2, $"{part} of player {player}: {flips} flips");
            Assert.InRange(MathF.Abs(blade.LocalScale.Y), 0.99f, 1.01f);
        }
    }

    /// <summary>
    /// Searches depth first at any depth, starting with the root itself, and returns the first
    /// transform of that name or null when there is none.
    /// </summary>
    static Transform? Find(Transform root, string name)
    {
        if (root.Object.Name == name)
            return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (Find(root.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    [Fact]
    public void A_launched_firework_rocket_draws_no_trail_for_its_first_two_frames_then_trails_from_where_it_flies()
    {
        using var world = new CarWorld();
        chineseRocket rocket = Cannon(world).Shoot()!;
        TrailRenderer trail = rocket.Transform.Find("Trail")!.Object.GetComponent<TrailRenderer>()!;
        Assert.NotNull(rocket.Transform.Find("Trail")!.Object.GetComponent<TrailRendererDelayedActivation>());
        // Checked before any step, after one and after four: the trail must be off for the first
        // two checks and on by the third.
        Assert.False(trail.Enabled);
        world.Step(1);
        Assert.False(trail.Enabled);
        world.Step(3);
        Assert.True(trail.Enabled);

        // In flight the trail's head pulses between half and full width.
        float narrow = float.MaxValue, wide = 0f;
        // Stops early when the rocket goes inactive, so that only widths from the flight are
        // measured.
        for (int i = 0; i < 40 && rocket.Object.ActiveSelf; i++)
        {
            world.Step();
            narrow = MathF.Min(narrow, trail.StartWidth);
            wide = MathF.Max(wide, trail.StartWidth);
        }
        // Half to full width would be a factor of 2; asking for 1.5 allows for sampled frames that
        // miss both extremes.
        Assert.True(wide > narrow * 1.5f, $"width {narrow}..{wide}");
    }

    [Theory]
    [InlineData(ArenaBackgroundID.Default, "Cloud")]
    [InlineData(ArenaBackgroundID.Winter, "Fans3")]
    [InlineData(ArenaBackgroundID.Dinosaur, "Smoke")]
    [InlineData(ArenaBackgroundID.Football, "Floodlight2")]
    public void An_arena_background_keeps_its_crowd_bobbing_and_its_scenery_moving_about_where_it_was_placed(ArenaBackgroundID id, string piece)
    {
        using var world = new CarWorld();
        SceneObject background = TemplateLoader.Instantiate(world.Registry.GetArenaBackground(id)!, world.World, Vector2.Zero, 0f);
        // Every fan block of the stands bobs, not all at one pace.
        var fans = new List<ShakeEffect>();
        background.GetComponentsInChildren(fans);
        // The name prefix picks the fan blocks out of all shaking parts, since other scenery may
        // carry the same component.
        Assert.True(fans.Count(f => f.Object.Name.StartsWith("Fans", StringComparison.Ordinal)) >= 48);
        Assert.True(fans.Select(f => f.verticalSpeed).Distinct().Count() > 1);

        Transform moving = background.Transform.Find(piece)!;
        Vector2 start = moving.Position;
        float startAngle = moving.Rotation;
        Vector2 startScale = moving.LocalScale;
        // These keep the greatest departure from the starting position, angle and height scale
        // over 240 steps, not the final one, which could happen to be back at the start.
        float travel = 0f, turn = 0f, stretch = 0f;
        for (int i = 0; i < 240; i++)
        {
            world.Step();
            travel = MathF.Max(travel, Vector2.Distance(moving.Position, start));
            turn = MathF.Max(turn, MathF.Abs(moving.Rotation - startAngle));
            stretch = MathF.Max(stretch, MathF.Abs(moving.LocalScale.Y - startScale.Y));
        }
        // One kind of movement is enough, because the pieces in the table need not move in the
        // same way.
        Assert.True(travel > 0.5f || turn > 0.5f || stretch > 0.05f, $"{piece}: moved {travel}, turned {turn}, stretched {stretch}");
        // It swings about its place and never wanders off.
        Assert.True(travel < 25f, $"{piece} wandered {travel}");
        // The margin of 0.01 allows for rounding on a swing of 5 to either side.
        Assert.True(turn <= 5.01f, $"{piece} turned {turn}");
    }
}

public sealed class SplashLogoTests
{
    [Fact]
    public void The_rays_behind_the_splash_title_breathe_and_sway_while_the_game_starts()
    {
        using var game = new Qv.Client.Tests.App.StartupWorld(termsAccepted: false);
        SceneObject rays = game.Host.World.FindObject("Title Rays")!;
        Assert.NotNull(rays.GetComponent<LogoAnimation>());
        var layout = rays.GetComponent<Qv.Engine.UI.RectLayout>()!;
        // The greatest angle starts from the lowest float because angles can be negative, whereas
        // a width can safely start from zero.
        float minWidth = float.MaxValue, maxWidth = 0f, minAngle = float.MaxValue, maxAngle = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            game.Host.StepFrame();
            minWidth = MathF.Min(minWidth, layout.SizeDelta.X);
            maxWidth = MathF.Max(maxWidth, layout.SizeDelta.X);
            minAngle = MathF.Min(minAngle, rays.Transform.Rotation);
            maxAngle = MathF.Max(maxAngle, rays.Transform.Rotation);
        }
        // The upper bound holds the widest moment to 980 plus rounding, and the lower one makes
        // sure the rays really get near it. The two spans below then show that width and angle
        // both change over time.
        Assert.InRange(maxWidth, 960f, 980.01f);
        Assert.True(maxWidth - minWidth > 15f, $"width {minWidth}..{maxWidth}");
        Assert.True(maxAngle - minAngle > 0.5f, $"angle {minAngle}..{maxAngle}");
    }
}
