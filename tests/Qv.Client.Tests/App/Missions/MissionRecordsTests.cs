/*
 * Checks that MissionRecords.Load turns a JSON record into a RuntimeMission and its level, or
 * gives null when the record cannot be used. The first test reads two boss records through
 * CarWorld's assets, and the second writes an unusable one under a temporary asset root.
 */
using Qv.Client.App.Missions;
using Qv.Client.Tests.Car;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.App.Missions;

public sealed class MissionRecordsTests
{
    // Both boss fights' records, read by the one reader: the fields a fight reads and its kill to win.
    [Theory]
    [InlineData("Records/Missions/FrostGiantMission.json", 9001, 0, 180f, "frost_giant_mission_help")]
    [InlineData("Records/Missions/RobotBossMission.json", 9501, 95, 300f, null)]
    public void A_fights_record_becomes_a_mission_won_by_the_boss_kill(string path, int id, int level, float winTime, string? help)
    {
        using var world = new CarWorld(withFloor: false);

        (RuntimeMission mission, int readLevel) = MissionRecords.Load(world.Assets, path)!.Value;

        Assert.Equal((id, level, winTime, help), (mission.MissionID, readLevel, mission.WinTime, mission.HelpText));
        // Exactly one end condition is allowed, so a fight has no second way to end in its record.
        EndCondition kill = Assert.Single(mission.EndConditions);
        Assert.Equal((EndConditionType.KillBoss, true, 1), (kill.type, kill.victoryCondition, kill.amountRequired));
    }

    [Theory]
    [InlineData(null)]                                  // no file
    [InlineData("{ \"MissionID\": 3, ")]                // cut short
    [InlineData("{ \"MissionID\": 3 }")]                // no end conditions
    public void A_missing_broken_or_empty_record_gives_no_mission(string? text)
    {
        string root = Path.Combine(Path.GetTempPath(), "qv-mission-records-" + Guid.NewGuid().ToString("N"));
        // The folder is made even when no file follows, so the null case tests a missing file and
        // not a missing folder.
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Records"));
        try
        {
            if (text != null)
                File.WriteAllText(Path.Combine(root, "Resources", "Records", "Bad.json"), text);
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder.
            using var world = new World();
            var assets = new AssetStore(world, root);

            Assert.Null(MissionRecords.Load(assets, "Records/Bad.json"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
