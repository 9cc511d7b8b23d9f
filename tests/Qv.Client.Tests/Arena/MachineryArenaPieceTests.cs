using System.Numerics;
using Qv.Client.Arena.Hazards;
using Qv.Client.Arena.Movers;
using Qv.Client.Arena.Spawners;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>Each machine of the new arenas does its job in a real classic round.</summary>
[Collection(nameof(Managers))]
public sealed class MachineryArenaPieceTests
{
    // Where each piece stands, and what watching a round of it must show.
    public static TheoryData<int, string, string> Pieces => new()
    {
        { 26, "TorqueWheel", "turns" },
        { 26, "TorqueWheel/RailLamp", "moves" },
        { 26, "SawBlades/SawLeft", "turns" },
        { 26, "LiftLeft", "moves" },
        { 26, "LiftRight", "moves" },
        { 26, "Conveyor/Load0", "moves" },
        { 26, "HookCrateLeft", "moves" },
        { 26, "LaserEmitter/LaserDot", "lands" },
        { 26, "SteamPipe", "spawns" },
        { 26, "Grinder", "spawns" },
        { 27, "Pond/Ripples", "moves" },
        { 27, "Gust", "kicks" },
        { 27, "Weathervane", "turns" },
        { 27, "Balloon", "rises" },
        { 27, "Jellyfish", "moves" },
        { 27, "HunterJelly", "hunts1" },
        { 27, "Tumbleweed", "moves" },
        { 27, "Ram", "moves" },
        { 27, "Cloud", "moves" },
        { 27, "SeedPod", "bursts" },
        { 28, "ToyCarLeft/Chassis", "moves" },
        { 28, "ToyCarRight/Chassis", "moves" },
        { 28, "RollingTyreBlue", "hunts1" },
        { 28, "RollingTyreRed", "hunts2" },
        { 28, "ShelfPowerUp", "places" },
        { 28, "SurprisePowerUp", "places" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_of_the_arena_acts_in_the_first_seconds_of_a_round(int arena, string path, string act)
    {
        using var logs = new LogCapture();
        using var world = new ClassicWorld(seed: 3);
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: false, arena: arena);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level != null, 120));
        SceneObject piece = scene.Level!.Transform.Find(path)?.Object ?? throw new Xunit.Sdk.XunitException($"arena {arena} has no {path}");
        Vector2 from = piece.Transform.Position;
        float turned = piece.Transform.Rotation;
        float farthest = 0f, mostTurned = 0f;
        for (int frame = 0; frame < 60 * 8 && !piece.IsDestroyed; frame++)
        {
            world.Host.StepFrame();
            farthest = MathF.Max(farthest, Vector2.Distance(from, piece.Transform.Position));
            mostTurned = MathF.Max(mostTurned, MathF.Abs(piece.Transform.Rotation - turned));
        }
        switch (act)
        {
            case "moves":
                Assert.True(farthest > 3f, $"{path} stayed at {from}");
                break;
            case "turns":
                Assert.True(mostTurned > 20f, $"{path} turned only {mostTurned} degrees from {turned}");
                break;
            case "lands":
                // Authored 200 below its emitter, it is drawn where the beam meets the stage (or a car on it).
                Assert.InRange(piece.Transform.Position.Y, -86f, -40f);
                break;
            case "rises":
                Assert.True(piece.Transform.Position.Y > from.Y - 20f && piece.Transform.Position.Y > 40f, $"{path} fell to {piece.Transform.Position}");
                break;
            case "kicks":
                Assert.True(piece.GetComponent<Qv.Client.Arena.Fields.RandomForceTrigger>()!.Kicks > 0, $"{path} kicked nothing");
                break;
            case "hunts1" or "hunts2":
                Vector2 car = scene.cars.First(c => c.Player == (act == "hunts1" ? 1 : 2)).Body!.Position;
                Assert.True(Vector2.Distance(piece.Transform.Position, car) < Vector2.Distance(from, car) - 30f, $"{path} did not close on its car: {from} -> {piece.Transform.Position}, car at {car}");
                break;
            case "bursts":
                Assert.True(piece.IsDestroyed, $"{path} is still at {piece.Transform.Position}");
                break;
            case "places":
                Assert.True(piece.Transform.ChildCount > 0, $"{path} holds no power-up");
                break;
            case "spawns":
                Assert.True(piece.GetComponent<PeriodicSpawner>()!.SpawnCount > 0, $"{path} made nothing");
                break;
        }
        // A test world has no sound; nothing else may complain.
        string[] errors = logs.Errors.Where(e => !e.StartsWith("#AudioManager", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.DoesNotContain(logs.Warnings, w => w.Contains("arena" + arena, StringComparison.Ordinal));
    }

    // The saw works' hazards, each met the way a round meets it: a car in the pit, a crate knocked into a saw,
    // bottles that only the home driver smashes, a bumper that throws back whatever lands on it.
    [Fact]
    public void The_saw_works_hazards_end_a_fallen_car_cut_a_crate_smash_bottles_and_fling_what_lands_on_a_bumper()
    {
        using var world = new ClassicWorld(seed: 5);
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: false, arena: 26);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level != null && scene.cars.Count == 2, 120));
        world.Host.StepFrames(30);
        Transform level = scene.Level!.Transform;
        CarBehavior home = scene.cars.First(c => c.Player == 1), away = scene.cars.First(c => c.Player == 2);

        SceneObject crate = level.Find("HookCrateLeft")!.Object;
        crate.GetComponent<RigidBody>()!.Teleport(level.Find("SawBlades/SawLeft")!.Position, 0f);
        Assert.True(world.StepUntil(() => !crate.ActiveSelf, 30), "the saw did not cut the crate");
        Assert.True(crate.GetComponent<BreakableWithSaw>()!.Cut);

        SceneObject awayBottles = level.Find("BottlesRight")!.Object, homeBottles = level.Find("BottlesLeft")!.Object;
        // Thrown at each car's nose, below its driver's head.
        awayBottles.GetComponent<RigidBody>()!.Teleport(away.Body!.Position + new Vector2(-35f, 0f), 0f);
        awayBottles.GetComponent<RigidBody>()!.Velocity = new Vector2(80f, 0f);
        homeBottles.GetComponent<RigidBody>()!.Teleport(home.Body!.Position + new Vector2(35f, 0f), 0f);
        homeBottles.GetComponent<RigidBody>()!.Velocity = new Vector2(-80f, 0f);
        Assert.True(world.StepUntil(() => !homeBottles.ActiveSelf, 90), "the home car did not smash its bottles");
        Assert.True(awayBottles.ActiveSelf, "the away car smashed bottles: only the home driver does");

        // The away car's bottles rolled off its roof: dropped on a bumper, they are thrown back up.
        RigidBody bottles = awayBottles.GetComponent<RigidBody>()!;
        bottles.Teleport(level.Find("BumperRight")!.Position + new Vector2(0f, 16f), 0f);
        bottles.Velocity = new Vector2(0f, -40f);
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Host.StepFrame();
            fastest = MathF.Max(fastest, bottles.Velocity.Length());
        }
        Assert.True(fastest > 150f, "the bumper threw the bottles at " + fastest);

        Assert.True(away.alive && home.alive, $"a car died before the fall: round over {scene.roundOver}, home {home.alive}, away {away.alive}");
        Vector2 drop = new(0f, -190f - away.Body!.Position.Y);
        Shift(away, drop);
        Assert.True(world.StepUntil(() => !away.alive, 10), "a car under the pit line lived on");
    }

    // The meadow's rules for cars: rocket cars fly, boosters push back to the middle, a campfire burns a head
    // that cannot stand fire, and the storm strikes the middle of the stage once.
    [Fact]
    public void In_the_meadow_a_rocket_car_flies_boosters_push_the_campfire_burns_and_the_storm_strikes_the_middle()
    {
        using var world = new ClassicWorld(seed: 6);
        world.LoadMatch(3, 5, p1Ai: false, p2Ai: false, arena: 27);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level != null && scene.cars.Count == 2, 120));
        Transform level = scene.Level!.Transform;
        CarBehavior rocket = scene.cars.First(c => c.Player == 1), away = scene.cars.First(c => c.Player == 2);
        Assert.NotNull(rocket.GetComponent<CarFlyer>());
        Assert.Null(away.GetComponent<CarFlyer>());

        float ramp = level.Find("Ramp")!.LocalRotation;
        Assert.InRange(ramp, -6f, 6f);

        // The away car stands with its rear wheels on a booster: it is pushed towards the middle.
        float start = MathF.Abs(away.Body!.Position.X);
        world.Host.StepFrames(90);
        Assert.True(MathF.Abs(away.Body!.Position.X) < start - 5f, $"the booster left the away car at {away.Body.Position}, from {start}");

        // Into the storm's strike zone, whole, before the strike.
        HelmetBehavior rocketHead = rocket.HelmetBehaviour!;
        float before = rocketHead.GetCurrentHealth();
        Vector2 shift = new(-rocket.Body!.Position.X, 0f);
        Shift(rocket, shift);
        Assert.True(world.World.Clock.Time < 10f);
        Assert.True(world.StepUntil(() => rocketHead.GetCurrentHealth() < before || !rocket.alive, 60 * 14),
            $"the storm never struck the car in the middle: head at {rocket.Helmet!.Position}, time {world.World.Clock.Time}, round over {scene.roundOver}");

        // The campfire in the next round, on the away car's head.
        Assert.True(world.StepUntil(() => scene.roundOver, 60 * 6), "the strike did not end the round");
        Assert.True(world.StepUntil(() => !scene.roundOver && scene.cars.Count == 2 && scene.cars.All(c => c.alive && !c.IsDestroyed) && !scene.cars.Contains(away), 60 * 15),
            "no next round");
        world.Host.StepFrames(30);
        level = scene.Level!.Transform;
        away = scene.cars.First(c => c.Player == 2);
        HelmetBehavior awayHead = away.HelmetBehaviour!;
        float full = awayHead.GetCurrentHealth();
        RigidBody fire = level.Find("CampfireRight")!.Object.GetComponent<RigidBody>()!;
        fire.Teleport(away.Helmet!.Position, 0f);
        Assert.True(world.StepUntil(() => awayHead.GetCurrentHealth() < full || !away.alive, 30), "the campfire spared a head that cannot stand fire");
    }

    // Where the region hides skulls the meadow's skull sign is taken away; elsewhere it stands.
    [Theory]
    [InlineData(Qv.Client.App.CountryCodes.None, true)]
    [InlineData(Qv.Client.App.CountryCodes.CN, false)]
    public void The_meadow_skull_sign_stands_only_where_the_region_allows_it(Qv.Client.App.CountryCodes region, bool shown)
    {
        using var world = new ClassicWorld(seed: 6);
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: false, arena: 27, inMenu: () => Qv.Client.App.PlayerDataManager.Require().PlayerRegion = region);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level != null, 120));
        world.Host.StepFrames(5);
        Assert.Equal(shown, scene.Level!.Transform.Find("SkullSign") != null);
        Qv.Client.App.PlayerDataManager.Require().PlayerRegion = Qv.Client.App.CountryCodes.None;
    }

    // The toy depot's top-shelf power-up comes back after a car takes it.
    [Fact]
    public void In_the_toy_depot_the_shelf_power_up_comes_back_after_a_car_takes_it()
    {
        using var world = new ClassicWorld(seed: 8);
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: false, arena: 28);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        Assert.True(world.StepUntil(() => scene.Level != null && scene.cars.Count == 2, 120));
        world.Host.StepFrames(10);
        Transform level = scene.Level!.Transform;
        CarBehavior away = scene.cars.First(c => c.Player == 2);

        Transform shelf = level.Find("ShelfPowerUp")!;
        SceneObject pickup = shelf.GetChild(0).Object;
        Vector2 home = away.Body!.Position;
        Vector2 lift = shelf.Position + new Vector2(0f, 12f) - home;
        Shift(away, lift);
        Assert.True(world.StepUntil(() => pickup.IsDestroyed, 60), "the away car did not take the shelf power-up");
        // Off the shelf again, so that it does not take the next one the moment it comes.
        Vector2 back = home + new Vector2(0f, 20f) - away.Body!.Position;
        Shift(away, back);
        world.Host.StepFrames(60 * 5);
        Assert.True(scene.Level!.Transform == level && !scene.roundOver, $"the round changed: over {scene.roundOver}, home {scene.cars.First(c => c.Player == 1).alive}, away {away.alive}");
        Assert.Equal(0, shelf.ChildCount);
        Assert.True(world.StepUntil(() => shelf.ChildCount > 0, 90), "the shelf power-up did not come back");
        Assert.Same(level, scene.Level!.Transform);
    }

    // A whole car moved at once, every part by the same offset, so that its joints hold.
    static void Shift(CarBehavior car, Vector2 by)
    {
        foreach (RigidBody part in car.AllRigids)
            part.Teleport(part.Position + by, part.Rotation);
    }
}
