/*
 * Follows the mission stadiums through a full start-up against a server: building and sorting
 * them, offering first missions, counting open ones and making up for rewards missed earlier. Most
 * tests start a StartupWorld, replace a stadium's missions through MissionManager, force mission
 * states with debug actions and then call the start-up step in question again. Stadium builds the
 * mission layouts for this, and Confirmed checks that the server agreed with the client's actions.
 * When the missions are replaced matters, since the pools are built only once, during start-up.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.App.Missions;
using Qv.Client.Save;
using SaveMission = Qv.Client.Save.Mission;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Tests.App;

public sealed class MissionPoolTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-mission-pools-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds the id from the number used in the layouts, so 101 becomes "mission101".
    /// </summary>
    static LogicMissionId Id(int number) => LogicMissionId.FromString("mission" + number)!;

    /// <summary>
    /// The description is derived from the number, which lets a test tell which mission a popup
    /// came from: mission 4 gives "desc_4". A hardcore twin is a mission of its own with its own
    /// number.
    /// </summary>
    static RuntimeMission Stadium(int number, RuntimeMission? hardcore = null, params Reward[] rewards) =>
        new() { MissionID = number, HardcoreVersion = hardcore, Rewards = rewards, MissionDescrption = "desc_" + number };

    /// <summary>
    /// Takes the index of the last operation in the journal at the time of the call and steps until
    /// the server has confirmed at least that one. Operations added later are not covered, so call
    /// it after the actions to be checked. The last check makes sure that client and server still
    /// hold the same state.
    /// </summary>
    static void Confirmed(StartupWorld game)
    {
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void The_start_up_builds_eight_stadiums_in_display_order_with_the_shipped_missions()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();

        List<RuntimeMissionPool> sorted = game.Data.GetSortedMissionPools();
        Assert.Equal(
            [LogicMissionPoolType.ClassicStadium, LogicMissionPoolType.SummerStadium, LogicMissionPoolType.DinosaursStadium, LogicMissionPoolType.AliensStadium,
             LogicMissionPoolType.HalloweenStadium, LogicMissionPoolType.ChristmasStadium, LogicMissionPoolType.MotordromeStadium, LogicMissionPoolType.RobotsStadium],
            sorted.Select(pool => pool.id));
        RuntimeMissionPool aliens = game.Data.MissionPoolDictionary[LogicMissionPoolType.AliensStadium];
        Assert.Equal(("aliens_vs_army", "Aliens", "spinich", "Menus/PoolAliens", 41),
            (aliens.nameKey, aliens.cardName, aliens.musicFile, aliens.scrollViewItemPrefabName, aliens.menuBackgroundLevelID));
        // Classic names no music file, so readers of musicFile have to expect null.
        Assert.Null(game.Data.MissionPoolDictionary[LogicMissionPoolType.ClassicStadium].musicFile);
        Assert.Equal([6, 6, 6, 6, 6, 6, 6, 6], sorted.Select(pool => pool.missions.Count));
        Assert.All(sorted[0].missions, mission => Assert.Equal(LogicMissionPoolType.ClassicStadium, mission.MissionPoolType));
        // The stadium type is set on the hardcore twins too, not only on the missions listed in
        // the pool.
        Assert.All(sorted[1].missions, mission => Assert.Equal(LogicMissionPoolType.SummerStadium, mission.HardcoreVersion!.MissionPoolType));
        // Offered missions do not count as open, so a new player has none although the first
        // missions are already in the model.
        Assert.Equal(0, game.Data.GetMissionPoolUnlockedMissionCount(LogicMissionPoolType.ClassicStadium));
        // Each stadium's first mission and its twin are offered, in stadium type order.
        Assert.Equal(["mission1", "mission101", "mission1101", "mission1201", "mission2101", "mission2201", "mission3101", "mission3201",
            "mission4101", "mission4201", "mission5101", "mission5201", "mission6101", "mission6201", "mission701", "mission801"],
            game.Users.PlayerModel!.Missions.GetMissions().Keys.Select(id => id.Value));
        Assert.NotNull(game.Data.PlayerData!.missionPools);
        // The achievement is reported as the number of the stadium type, not as a count of
        // stadiums.
        Assert.Equal((int)LogicMissionPoolType.ClassicStadium, GameManager.Instance!.AchievementManager.ReportedValue(AchievementType.UnlockStadium));
    }

    [Fact]
    public void A_stadium_region_restricts_by_theme_is_left_out_of_the_sorted_pools()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        ContentInfoReferences references = ResourceManagerMono.Instance!.ContentInfoReferencesAsset!;
        // Added after the start-up has built the pools, so the stadium can only be missing because
        // GetSortedMissionPools applies the restriction when it is called. The entry is for the
        // player's own region; seven of the eight stadiums remain.
        references.ThemeRestrictions.Add(new RestrictedThemeEntry(game.Data.PlayerRegion, [LevelTheme.Halloween]));

        List<RuntimeMissionPool> sorted = game.Data.GetSortedMissionPools();

        Assert.Equal(7, sorted.Count);
        Assert.DoesNotContain(sorted, pool => pool.id == LogicMissionPoolType.HalloweenStadium);
    }

    [Fact]
    public void A_stadium_without_a_layout_is_reported_once_and_gives_no_missions()
    {
        // Only Classic gets a layout, so the other types asked for below are unknown to this
        // manager.
        var classic = new MissionLayout { _stadiumType = MissionPoolType.ClassicStadium, _missions = [new MissionTemplate { _missionID = 1 }] };
        var stadiums = new StadiumManager([classic]);
        using var log = new Qv.Client.Tests.Content.LogCapture();

        Assert.Empty(stadiums.GetStadiumMissions(LogicMissionPoolType.RobotsStadium));
        // Asking for the same type again must not log a second error, while the different type on
        // the next line still gets its own.
        Assert.Empty(stadiums.GetStadiumMissions(LogicMissionPoolType.RobotsStadium));
        Assert.Empty(stadiums.GetStadiumMissions(LogicMissionPoolType.AliensStadium));
        Assert.Single(stadiums.GetStadiumMissions(LogicMissionPoolType.ClassicStadium));

        Assert.Equal(["Stadium of type RobotsStadium not found!", "Stadium of type AliensStadium not found!"],
            log.Errors.Where(line => line.Contains("Stadium of type", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_start_up_offers_each_stadiums_first_mission_once_and_counts_what_is_open()
    {
        using var game = new StartupWorld(_folder);
        MissionManager missions = SingletonBase<MissionManager>.Ensure(game.Host.World.ActiveScene);
        // An empty stadium manager takes the place of the shipped layouts, so only the missions
        // set below can be offered. This has to happen before RunStartup, which builds the pools.
        missions.SetStadiumManager(new StadiumManager([]));
        // Missions 1 and 2 have hardcore twins and 3 has none, which covers both cases in the
        // offers and in the counts.
        missions.SetStadiumMissions(LogicMissionPoolType.ClassicStadium,
            [Stadium(1, Stadium(101)), Stadium(2, Stadium(102)), Stadium(3)]);
        missions.SetStadiumMissions(LogicMissionPoolType.RobotsStadium, [Stadium(60), Stadium(61)]);
        game.RunStartup();
        PlayerMissionModel model = game.Users.PlayerModel!.Missions;

        // From each stadium only the first mission and its twin are offered: 1 with 101, and 60
        // alone because it has no twin. 2, 3 and 61 have to wait.
        Assert.Equal([Id(1), Id(101), Id(60)], model.GetMissions().Keys);
        Assert.All(model.GetMissions().Values, mission => Assert.Equal(LogicMissionStatus.Unlockable, mission!.Status));
        Assert.Equal([1, 2, 3], game.Data.MissionPoolDictionary[LogicMissionPoolType.ClassicStadium].missions.Select(mission => mission.MissionID));
        Assert.Equal(LogicMissionPoolType.RobotsStadium, game.Data.MissionPoolDictionary[LogicMissionPoolType.RobotsStadium].missions[0].MissionPoolType);
        Assert.Equal(0, game.Data.GetMissionPoolUnlockedMissionCount(LogicMissionPoolType.ClassicStadium)); // offered is not open

        // Covers three states: Completed and Uncompleted both count as open, Unlockable does not.
        // So missions 1 and 2 make 2 open and 3 adds nothing; of the twins, 102 counts while 101
        // is still only offered, which makes 1.
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(Id(1), LogicMissionStatus.Completed));
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(Id(2), LogicMissionStatus.Uncompleted));
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(Id(102), LogicMissionStatus.Completed));
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(Id(3), LogicMissionStatus.Unlockable));
        game.Data.SetupMissionPools(); // built once: nothing is offered again

        Assert.Equal(2, game.Data.GetMissionPoolUnlockedMissionCount(LogicMissionPoolType.ClassicStadium));
        Assert.Equal(1, game.Data.GetMissionPoolUnlockedHardcoreMissionCount(LogicMissionPoolType.ClassicStadium));
        Assert.Equal(0, game.Data.GetMissionPoolUnlockedMissionCount(LogicMissionPoolType.RobotsStadium));
        // Mission 1 is still completed after the repeated setup; offering it again would have set
        // it back.
        Assert.Equal(LogicMissionStatus.Completed, model.GetMissionStatus(Id(1)));
        Confirmed(game);
    }

    // An old save may hold a won mission without its items: the start-up runs the won mission's action
    // again, so the server grants what its list names, for any player, and a layout's own item is not
    // granted (the server has no row for it). The developer flag is set on the client's copy only.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Missed_mission_items_come_once_at_start_up_through_the_won_missions_action(bool developer)
    {
        using var game = new StartupWorld(_folder);
        // The start-up runs before any mission is won, so its own pass has nothing to hand out and
        // the calls further down act as the next start.
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        MissionScriptData data = SharedGameConfig.Current!.MissionData;
        // The item comes from the shared config, which the server uses as well, and the layout
        // below names the same helmet. That it is still locked is checked first, so a later unlock
        // must come from the grant.
        LogicMissionItemReward helmet = Assert.Single(data.ItemRewardsOf("mission4"));
        Assert.Equal(LogicMissionItemKind.Helmet, helmet.Kind);
        Assert.False(player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(helmet.ContentId)));
        // Picks a car the player does not own; with an owned one, a wrong grant would leave the
        // car count unchanged and go unnoticed.
        int car = SharedGameConfig.Current!.CarData.Keys.Select(LegacyId.GetFor).First(id => !player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(id)));
        // Each mission covers one case: 4 has an item that the config lists too, 5 has a car and
        // coins only in the layout, and 7 has a boss achievement, which is reported rather than
        // granted.
        MissionManager.Instance!.SetStadiumMissions(LogicMissionPoolType.ClassicStadium,
        [
            Stadium(4, rewards: [new Reward(RewardType.Helmet, helmet.ContentId)]),
            Stadium(5, rewards: [new Reward { type = RewardType.Car, value = car }, new Reward { type = RewardType.Coins, value = 500 }]),
            Stadium(7, rewards: [new Reward { type = RewardType.BossAchievement, value = 3 }]),
        ]);
        // The last two ids, one with an unused number and one with no number, belong to no mission
        // set up here; the pass has to get past them without failing.
        foreach (string id in new[] { "mission4", "mission5", "mission7", "mission999", "missionless" })
            DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(LogicMissionId.FromString(id)!, LogicMissionStatus.Completed));
        // Mission 6 is open but not won, so nothing may be granted for it.
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("mission6")!, LogicMissionStatus.Uncompleted));
        Confirmed(game);
        player.IsDeveloper = developer;
        // Taken after the debug actions are confirmed, so the comparison below covers only what
        // the start-up step changes.
        int coins = player.Inventory.NumCoins;
        int cars = player.Inventory.UnlockedCars.Count;

        game.Data.HandleInterruptedActionsFromPreviousSession();
        // The second call shows that the step can be repeated: the helmet is by then unlocked, and
        // the single popup below proves that it was not announced twice.
        game.Data.HandleInterruptedActionsFromPreviousSession();
        if (!developer)
            Confirmed(game); // a developer flag the server does not share lets other start-up grants through that it refuses

        Assert.True(player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(helmet.ContentId)));
        Assert.Equal(cars, player.Inventory.UnlockedCars.Count); // neither mission 5's layout car nor mission 6's (not won)
        Assert.Equal(coins, player.Inventory.NumCoins); // coins are paid when the mission is won, not here
        // The popups wait in the save data as untyped entries, and a missing list counts as empty.
        object[] popups = game.Data.PlayerData!.pendingAchievementPopups?.Cast<object>().ToArray() ?? [];
        var popup = Assert.IsType<StaticDataObjects.AchievementItem>(Assert.Single(popups));
        Assert.Equal((ItemType.Helmet, helmet.ContentId, "desc_4"), (popup.type, popup.id, popup.description));
        // The value is the 3 from mission 7's layout reward, not the number of bosses beaten.
        Assert.Equal(3, GameManager.Instance!.AchievementManager.ReportedValue(AchievementType.DefeatBoss));
        // Starting helmets are subtracted, so the achievement counts every helmet gained since,
        // including the one mission 4 has just granted.
        int startingHelmets = player.GameConfig.StartingSettings.StartingHelmets.Count;
        Assert.Equal(player.Inventory.UnlockedHelmets.Count - startingHelmets, GameManager.Instance.AchievementManager.ReportedValue(AchievementType.WinHelmetsFromCasino));
    }

    [Fact]
    public void Superstar_missions_add_one_calendar_game_on_the_first_start_only_and_hard_core_ones_are_counted()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        // One ordinary mission with a twin and two superstar missions, so the two kinds give
        // different totals and cannot be confused.
        MissionManager.Instance!.SetStadiumMissions(LogicMissionPoolType.ClassicStadium,
            [Stadium(7, Stadium(107)), new RuntimeMission { MissionID = 8, isSuperstarMission = true }, new RuntimeMission { MissionID = 9, isSuperstarMission = true }]);
        // Stadium only links 107 as the twin of 7; the flag that marks it as a hardcore mission is
        // set here by hand.
        MissionManager.Instance.GetMission(107)!.IsHardCoreVersion = true;
        foreach (int number in new[] { 107, 8, 9 })
            DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(Id(number), LogicMissionStatus.Completed));
        Statistics statistics = game.Data.PlayerData!.statistics!;
        // Read before the rewards are given, because the check is for an increase of one and not
        // for a fixed total.
        int calendar = player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar);

        GameManager.Instance!.GiveMissedRewards();
        // A second run must change nothing: the calendar count stays one higher instead of two,
        // and the statistics stay at 2 superstar and 1 hardcore mission instead of doubling to 4
        // and 2.
        GameManager.Instance.GiveMissedRewards();

        Assert.Equal(calendar + 1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar));
        Assert.Equal((2, 1), (statistics.superstarMissionCompleted, statistics.hardcoreMissionCompleted));
        // The superstar achievement follows the calendar count, not the 2 superstar missions in
        // the statistics.
        Assert.Equal(calendar + 1, GameManager.Instance.AchievementManager.ReportedValue(AchievementType.SuperStarMissionsCompleted));
        Confirmed(game);
    }
}
