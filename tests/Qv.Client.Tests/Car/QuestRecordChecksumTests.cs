using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Car;

// The match reads the car's stunt and hit records after the physics step instead of being called from
// inside the contact handlers: what the seeded world simulates, and which records reach the match in
// which frame, must not move by a bit.
public sealed class QuestRecordChecksumTests
{
    // Folded on the code that reported each record from inside the handlers: backflips, a wheelie,
    // a landing after two seconds in the air, and the bullet's head shot and hit at frame 300.
    const ulong Recorded = 0x94c00b135defe1bbUL;

    [Fact]
    public void A_seeded_fight_keeps_its_checksum_and_its_records_with_the_records_read_after_the_step()
    {
        using var world = new CarWorld();
        world.AddManager<UserStateManager>();
        OnlineManager online = world.AddManager<OnlineManager>();
        online.Enabled = false;
        online.StateStatus = OnlineStatus.Online;
        var records = new List<(int Frame, QuestCondition Condition, int Player, int Progress)>();
        int frame = 0;
        world.Scene.QuestCounted = (condition, car, progress) => records.Add((frame, condition, car.Player, progress));
        // Dropped upside down from a height onto the floor and driven at a computer car, whose head
        // blue's bullet then hits.
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-60f, 160f), rotation: 150f);
        CarBehavior red = world.SpawnCar(3, 2, new Vector2(60f, 16f), ai: true);
        world.Keys.Press(Key.D);

        ulong hash = BodyTrace.Start;
        void Mix(float value) => BodyTrace.Mix(ref hash, value);
        PhysicsSystem physics = world.World.GetSystem<PhysicsSystem>()!;
        for (frame = 1; frame <= 60 * 15; frame++)
        {
            if (frame == 300)
                HeadShotTests.DropBullet(world, red, owner: blue);
            world.Step();
            foreach (RigidBody body in physics.Simulation.Bodies)
            {
                BodyTrace.Mix(ref hash, body);
            }
        }
        foreach ((int at, QuestCondition condition, int player, int progress) in records)
        {
            Mix(at);
            Mix((int)condition);
            Mix(player);
            Mix(progress);
        }

        Assert.Contains(records, r => r.Condition == QuestCondition.HeadShot);
        Assert.True(Recorded == hash, $"checksum {hash:x16}, records: {string.Join(", ", records)}");
    }
}
