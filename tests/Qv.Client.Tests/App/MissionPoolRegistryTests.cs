/*
 * Tests MissionPoolRegistry on its own, with nothing but a function that hands it the save record.
 * Setup has to run before the stadiums can be read; a repeat must leave them as they are. The
 * tests also cover a missing record and a missing function, which are treated differently.
 */
using Qv.Client.App.Missions;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

/// <summary>The stadiums of the mission menus, built without a game: no mission manager, no player.</summary>
public sealed class MissionPoolRegistryTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the shared game state is cleared before every
    /// one and no mission manager or player is left from elsewhere.
    /// </summary>
    public MissionPoolRegistryTests() => GameState.Reset();

    [Fact]
    public void Setup_builds_the_eight_stadiums_once_on_the_record_it_was_handed()
    {
        // Starts without a list, so the Add below also proves that setup created one on this very
        // record.
        var save = new PlayerDataObject { missionPools = null };
        var registry = new MissionPoolRegistry(() => save);
        Assert.Empty(registry.MissionPoolDictionary);
        Assert.Empty(registry.GetSortedMissionPools());

        registry.SetupMissionPools();
        RuntimeMissionPool robots = registry.MissionPoolDictionary[LogicMissionPoolType.RobotsStadium];
        // The marker would vanish if the second setup replaced the list, just as the instance kept
        // in robots would no longer be the same if the stadiums were rebuilt.
        save.missionPools!.Add("kept");
        registry.SetupMissionPools();

        Assert.Equal(
            [LogicMissionPoolType.ClassicStadium, LogicMissionPoolType.SummerStadium, LogicMissionPoolType.DinosaursStadium, LogicMissionPoolType.AliensStadium,
             LogicMissionPoolType.HalloweenStadium, LogicMissionPoolType.ChristmasStadium, LogicMissionPoolType.MotordromeStadium, LogicMissionPoolType.RobotsStadium],
            registry.GetSortedMissionPools().Select(pool => pool.id));
        // The second setup changed nothing: the same stadiums, the record's list kept.
        Assert.Same(robots, registry.MissionPoolDictionary[LogicMissionPoolType.RobotsStadium]);
        Assert.Equal(["kept"], save.missionPools.Cast<string>());
        // Without a mission manager the stadiums are empty, and without a player nothing is open.
        Assert.All(registry.MissionPoolDictionary.Values, pool => Assert.Empty(pool.missions));
        Assert.Equal(0, registry.GetMissionPoolUnlockedMissionCount(LogicMissionPoolType.ClassicStadium));
        Assert.Equal(0, registry.GetMissionPoolUnlockedHardcoreMissionCount(LogicMissionPoolType.ClassicStadium));
    }

    [Fact]
    public void Without_a_save_record_the_stadiums_are_still_built()
    {
        // A function that returns null is allowed and only means there is no record to fill;
        // passing no function at all is rejected by the constructor below.
        var registry = new MissionPoolRegistry(() => null);

        registry.SetupMissionPools();

        Assert.Equal(8, registry.MissionPoolDictionary.Count);
        Assert.Throws<ArgumentNullException>(() => new MissionPoolRegistry(null!));
    }
}
