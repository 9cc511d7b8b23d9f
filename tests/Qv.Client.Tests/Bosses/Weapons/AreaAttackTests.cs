/*
 * Exercises three boss area weapons in a fresh CarWorld per test: a saw blade wave, a pulse and an
 * item drop. Each test mounts its weapon through WeaponWorld, fills in the fields, steps the
 * world, then triggers the weapon and reads the outcome from the scene or from the weapon itself.
 * The saw and item tests spawn copies of the template made by Blade, and find those copies by
 * their BladeMark component.
 */
using System.Numerics;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car.Gadgets;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>Saw blade waves, the one-off pulse and the item drop.</summary>
public sealed class AreaAttackTests
{
    /// <summary>Marks a test blade, so the test can tell which blades are new.</summary>
    public sealed class BladeMark : Component;

    /// <summary>
    /// Captures a template from a throwaway object and destroys that object, so a later search for
    /// BladeMark finds spawned copies and not the prototype.
    /// </summary>
    static ObjectTemplate Blade(CarWorld world)
    {
        ComponentTypes.Register<BladeMark>("AreaAttackTestsBladeMark");
        SceneObject prototype = world.World.CreateObject("TestBlade");
        prototype.AddComponent<BladeMark>();
        ObjectTemplate template = TemplateLoader.Capture(prototype);
        prototype.Destroy();
        return template;
    }

    [Fact]
    public void Five_blades_over_three_places_land_at_1_2_3_1_2_flipped_as_the_next_entry_says()
    {
        using var world = new CarWorld();
        BossSawBladeAttack saw = WeaponWorld.Mount<BossSawBladeAttack>(world, Vector2.Zero);
        saw.BossSawBlade = Blade(world);
        saw.SpawnLocations = [new(-100f, 50f), new(0f, 50f), new(100f, 50f)];
        saw.flipped = [false, true, false];
        saw.rotation = [0f, 45f, 90f];
        saw.SpawnAmount = 5;
        saw.TimeBetweenSpawns = 0.1f;
        world.Step(2);

        saw.Activate();
        var seen = new HashSet<BladeMark>();
        var landed = new List<(float X, bool Flipped, float Turn)>();
        // HashSet.Add returns false for a blade already seen, so each blade is recorded only in
        // the frame it first shows up. The limit of 120 frames ends the loop if blades fail to
        // come, and the sequence checks then fail.
        for (int frame = 0; frame < 120 && landed.Count < 5; frame++)
        {
            world.Step();
            var marks = new List<BladeMark>();
            world.World.FindComponents(marks);
            foreach (BladeMark mark in marks.Where(seen.Add))
                landed.Add((mark.Transform.Position.X, mark.Transform.LocalScale.X < 0f, mark.Transform.Rotation));
        }

        // Places are taken in turn and wrap after the third: blades 0 to 4 use entries 0, 1, 2, 0,
        // 1.
        Assert.Equal(new float[] { -100, 0, 100, -100, 0 }, landed.Select(l => l.X));
        // The flip and turn of a blade come from the entry after its place.
        Assert.Equal(new[] { true, false, false, true, false }, landed.Select(l => l.Flipped));
        // Blade 0 reads rotation[1], which is 45, and blade 2 wraps round to rotation[0], which is
        // 0.
        Assert.Equal(new float[] { 45, 90, 0, 45, 90 }, landed.Select(l => MathF.Round(l.Turn)));
        Assert.Equal(5, saw.BladesSpawned);
    }

    [Fact]
    public void A_mirrored_wave_negates_the_places_in_the_list_itself()
    {
        // A fixed seed gives the same mirror choices on every run, so the check that both signs
        // turn up in twelve waves is repeatable.
        GameRandom.InitState(1);
        using var world = new CarWorld();
        BossSawBladeAttack saw = WeaponWorld.Mount<BossSawBladeAttack>(world, Vector2.Zero);
        saw.BossSawBlade = Blade(world);
        saw.SpawnLocations = [new(-100f, 50f), new(60f, 50f)];
        saw.flipped = [false, false];
        saw._randomlyMirrorHorizontally = true;
        saw.SpawnAmount = 1;
        saw.TimeBetweenSpawns = 0f;
        world.Step(2);

        var firsts = new List<float>();
        for (int run = 0; run < 12; run++)
        {
            saw.RunComponentsCoroutine(-1f);
            world.Step(3);
            firsts.Add(saw.SpawnLocations[0].X);
            // Sign and flag change together: the list starts at -100 with false, one mirroring
            // gives 100 with true, and a second brings both back.
            Assert.Equal(saw.SpawnLocations[0].X < 0f ? false : true, saw.flipped[0]);
        }
        Assert.Contains(-100f, firsts);
        Assert.Contains(100f, firsts);
    }

    [Fact]
    public void A_pulse_weapon_activated_twice_pulses_once()
    {
        using var world = new CarWorld();
        BossPulseAttack pulse = WeaponWorld.Mount<BossPulseAttack>(world, new Vector2(0f, 30f));
        pulse._pulsePrefab = WeaponWorld.Template(world, "Level Items/Arena Objects/JellyShockPulseObject");
        pulse._delay = 0.2f;
        world.Step(2);
        CarPulse cars = pulse.Pulse!;

        pulse.Activate();
        pulse.Activate();
        world.StepSeconds(0.5);
        // The third call comes at 0.5 seconds, past the 0.2 second delay, so a weapon that has
        // already pulsed must ignore it too.
        pulse.Activate();
        world.StepSeconds(6.0);

        Assert.Equal(1, cars.PulseCount);
        Assert.Equal(125f, cars._radius);
        Assert.Equal(350f, cars._force);
    }

    [Fact]
    public void An_item_drop_activated_twice_leaves_one_item()
    {
        using var world = new CarWorld();
        BossItemSpawn spawn = WeaponWorld.Mount<BossItemSpawn>(world, new Vector2(0f, 30f));
        spawn._itemPrefab = Blade(world);
        world.Step(2);

        spawn.Activate();
        // Kept before the second activation, because Item refers to the replacement afterwards.
        SceneObject first = spawn.Item!;
        spawn.Activate();
        world.Step(2);

        var marks = new List<BladeMark>();
        world.World.FindComponents(marks);
        Assert.Same(spawn.Item!.GetComponent<BladeMark>(), Assert.Single(marks));
        Assert.True(first.IsDestroyed);
    }
}
