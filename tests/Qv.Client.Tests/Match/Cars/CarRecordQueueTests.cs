/*
 * Checks the order in which CarRecordQueue hands out quest records. Records are stored on the cars
 * themselves, and the queue holds the cars that have some waiting. ReadAll goes through the queued
 * cars, passes each record to the callback and leaves both queue and cars empty.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match.Cars;
using Qv.Client.Tests.Car;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Match.Cars;

// The queue on its own: cars with records waiting, read without a frame of the match.
public sealed class CarRecordQueueTests
{
    [Fact]
    public void Records_are_read_car_by_car_in_the_order_the_cars_first_recorded_then_cleared_and_read_once()
    {
        using var world = new CarWorld(withFloor: false);
        world.AddManager<UserStateManager>();
        OnlineManager session = world.AddManager<OnlineManager>();
        session.Enabled = false;
        session.StateStatus = OnlineStatus.Online;
        CarBehavior first = world.SpawnCar(19, 1, new Vector2(0f, 200f));
        CarBehavior second = world.SpawnCar(19, 1, new Vector2(300f, 200f));
        CarBehavior.IncrementQuest(QuestCondition.HeadButt, second, 0);
        CarBehavior.IncrementQuest(QuestCondition.HitHelmet, first, 0);
        CarBehavior.IncrementQuest(QuestCondition.StayInAir, second, 2);
        var queue = new CarRecordQueue();
        // The second car is queued first, so its two records come out together, ahead of the first
        // car's record that was made between them.
        queue.RecordsWaiting(second);
        queue.RecordsWaiting(first);
        var read = new List<QuestRecord>();

        queue.ReadAll((in QuestRecord record) => read.Add(record));

        Assert.Equal(
            [new(QuestCondition.HeadButt, second, 0), new(QuestCondition.StayInAir, second, 2), new QuestRecord(QuestCondition.HitHelmet, first, 0)],
            read);
        Assert.Equal(0, queue.Count);
        Assert.Equal(0, first.Stunts.Count);
        Assert.Equal(0, second.Stunts.Count);
        // A second read finds nothing left, so the count stays at 3.
        queue.ReadAll((in QuestRecord record) => read.Add(record));
        Assert.Equal(3, read.Count);
    }
}
