/*
 * Drives cars against walls, along open floor and through the air, and checks which tyre particle
 * systems play, where they sit and which way their sparks fly. Each test spawns a car in a
 * CarWorld, usually lets it settle, holds a drive key and then reads the effects of its tyres. The
 * last test turns car effects off through a settings store and expects tyres without any effects
 * object.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Tests.Car;

public sealed class TyreEffectTests
{
    static TyreEffects Effects(CarBehavior car, int index = 0) => car.TyreBehaviours()[index].Effects!;

    /// <summary>
    /// Flattens both spark systems of each tyre into one sequence, so a single assertion covers the
    /// whole car whichever way it drives.
    /// </summary>
    static IEnumerable<ParticleSystem> Sparks(CarBehavior car) =>
        car.TyreBehaviours().SelectMany(t => new[] { t.Effects!.SparksLeft!, t.Effects!.SparksRight! });

    // Against a wall the tyres spin through and throw sparks backwards; on open ground they roll and throw none.
    [Theory]
    [InlineData(1, Key.D, -1f)]
    [InlineData(2, Key.Left, 1f)]
    public void A_tyre_spinning_on_the_spot_throws_sparks_away_from_the_driving_direction(int player, Key forward, float thrown)
    {
        using var world = new CarWorld();
        // The wall stands on the side the car drives towards, opposite to the sparks. With thrown
        // at -1, facing is 1 and the wall is centred at x = 60 with its near face at 50; for
        // player 2 it is mirrored to -60.
        float facing = -thrown;
        world.AddBlock("Wall", new Vector2(facing * 60f, 40f), new Vector2(20f, 80f), "Untagged", 0);
        CarBehavior car = world.SpawnCar(19, player, new Vector2(0f, 16f));
        // The car gets time to land and settle before the key goes down, so the wheels spin
        // against the wall with ground under them.
        world.StepSeconds(0.3);
        world.Keys.Press(forward);
        world.StepSeconds(1.5);

        TyreEffects effects = Effects(car);
        ParticleSystem shown = thrown < 0 ? effects.SparksLeft! : effects.SparksRight!;
        ParticleSystem hidden = thrown < 0 ? effects.SparksRight! : effects.SparksLeft!;
        Assert.True(shown.IsPlaying);
        Assert.False(hidden.IsPlaying);
        // Without this check the loop below would pass on an empty system.
        Assert.True(shown.ParticleCount > 0);
        // Multiplying by thrown turns both cases into one test: a spark with X velocity -40 and
        // thrown -1 gives 40, while one flying towards the wall gives a negative product.
        for (int i = 0; i < shown.ParticleCount; i++)
            Assert.True(shown.GetParticle(i).Velocity.X * thrown > 0f, $"a spark flew {shown.GetParticle(i).Velocity}");
        Assert.True(effects.Dust!.IsPlaying);
    }

    // Stopped systems are left where they were; each one that starts again starts at its tyre, from
    // its first frame on, and keeps following it.
    [Fact]
    public void A_tyre_effect_switched_on_starts_at_the_tyre()
    {
        using var world = new CarWorld();
        // The wall's near face is at x = 390 and the car starts at -300, so the tyre travels far
        // from its starting place before it spins on the spot. Sparks left at an old position
        // would then be clearly off the tyre.
        world.AddBlock("Wall", new Vector2(400f, 40f), new Vector2(20f, 80f), "Untagged", 0);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(-300f, 16f));
        world.StepSeconds(0.3);
        world.Keys.Press(Key.D);
        TyreBehaviour tyre = car.TyreBehaviours()[0];
        TyreEffects effects = Effects(car);
        int started = 0;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            // Read before the step, so that a change from stopped to playing within this frame
            // counts as a start.
            bool wasPlaying = effects.SparksLeft!.IsPlaying;
            world.Step();
            if (!effects.SparksLeft.IsPlaying)
                continue;
            if (!wasPlaying)
                started++;
            // Runs on the starting frame as well as on later ones, so a system that begins at its
            // old place and catches up a frame later fails.
            Assert.True(Vector2.Distance(effects.SparksLeft.Transform.Position, tyre.Transform.Position) < 0.01f,
                $"sparks at {effects.SparksLeft.Transform.Position}, tyre at {tyre.Transform.Position}");
        }
        // Guards against a run in which the sparks stay off and the position check is skipped on
        // each frame.
        Assert.True(started > 0, "the sparks never started against the wall");
    }

    [Fact]
    public void A_tyre_rolling_freely_throws_no_sparks_and_a_tyre_in_the_air_no_dust()
    {
        // The block disposes the floor world before the one without a floor is created.
        using (var world = new CarWorld())
        {
            CarBehavior car = world.SpawnCar(19, 1, new Vector2(-400f, 16f));
            world.StepSeconds(0.3);
            world.Keys.Press(Key.D);
            world.StepSeconds(1.5);
            Assert.All(Sparks(car), s => Assert.False(s.IsPlaying));
            Assert.True(Effects(car).Dust!.IsPlaying);
            Assert.True(Effects(car).Dust!.EmissionRate > 0f);
        }

        // With no floor the driven tyres still spin but touch nothing, so neither dust nor sparks
        // may play.
        using var air = new CarWorld(withFloor: false);
        CarBehavior flying = air.SpawnCar(19, 1, Vector2.Zero);
        air.Keys.Press(Key.D);
        air.StepSeconds(0.5);
        Assert.False(Effects(flying).Dust!.IsPlaying);
        Assert.All(Sparks(flying), s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_tyre_that_breaks_off_stops_its_effects_and_a_cut_leaves_a_slash()
    {
        using var world = new CarWorld();
        world.AddBlock("Wall", new Vector2(60f, 40f), new Vector2(20f, 80f), "Untagged", 0);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        world.Keys.Press(Key.D);
        world.StepSeconds(1);
        TyreBehaviour tyre = car.TyreBehaviours()[0];
        // Dust must be playing before the cut, or finding it stopped afterwards would prove
        // nothing.
        Assert.True(tyre.Effects!.Dust!.IsPlaying);

        tyre.CutTyre();
        world.Step(2);
        Assert.False(tyre.Effects.Dust.IsPlaying);
        Assert.False(tyre.Effects.SparksLeft!.IsPlaying);
        Assert.NotNull(world.World.FindObject("TyreSlashEffect"));
    }

    [Fact]
    public void With_car_effects_switched_off_tyres_make_none()
    {
        // A fresh name for each run keeps stored settings from leaking between runs.
        string folder = Path.Combine(Path.GetTempPath(), "qv-tyre-effects-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder.
            using var world = new CarWorld();
            SettingsStore settings = SettingsStore.Open(folder);
            settings.SetInt(CarBehavior.CarEffectsEnabledKey, 0);
            // The store joins the world before the car spawns, so the switch already reads 0 when
            // the tyres are set up.
            world.World.AddSystem(settings);
            CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
            world.Step(3);

            Assert.All(car.TyreBehaviours(), t => Assert.Null(t.Effects));
        }
        finally
        {
            if (Directory.Exists(folder))
                TestFolders.Delete(folder);
        }
    }
}
