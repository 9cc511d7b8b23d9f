using System.Numerics;
using Qv.Client.Arena.Hazards;
using Qv.Client.Arena.Movers;
using Qv.Client.Arena.Spawners;
using Qv.Client.Car;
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
        world.Host.StepFrames(60 * 5);
        switch (act)
        {
            case "moves":
                Assert.True(Vector2.Distance(from, piece.Transform.Position) > 3f, $"{path} stayed at {from}");
                break;
            case "turns":
                Assert.True(MathF.Abs(piece.Transform.Rotation - turned) > 20f, $"{path} turned from {turned} to {piece.Transform.Rotation}");
                break;
            case "lands":
                // Authored 200 below its emitter, it is drawn where the beam meets the stage (or a car on it).
                Assert.InRange(piece.Transform.Position.Y, -86f, -40f);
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
        foreach (RigidBody part in away.AllRigids)
            part.Teleport(part.Position + drop, part.Rotation);
        Assert.True(world.StepUntil(() => !away.alive, 10), "a car under the pit line lived on");
    }
}
