/*
 * Starts the game against a temporary folder and checks the shipped stadium layouts as the running
 * client loads them. Stadiums loads the layouts and Playable widens each to its missions plus
 * their hard-core twins; the first three tests walk that set for completeness, shipped content and
 * unique numbers. The last test instead plays three missions of one stadium through MissionManager
 * and waits until the server has confirmed the result. The content and number tests gather their
 * findings in a list, so one run reports every fault found instead of stopping at the first.
 */
using System.Text.Json;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Tests.App;
using Qv.Engine.Assets;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Missions;

/// <summary>The shipped stadium layouts: one per stadium, every mission playable with shipped content, numbers apart.</summary>
public sealed class StadiumLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts the game on an
    /// empty folder of its own and Dispose removes it afterwards.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-stadium-layouts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Loads from the asset store of the started game, so RunStartup has to come first. A layout
    /// that comes back null throws with its path, which keeps a broken layout from silently
    /// dropping out of the checks.
    /// </summary>
    static (string Path, MissionLayout Layout)[] Stadiums(StartupWorld game)
    {
        AssetStore assets = game.Host.World.GetSystem<AssetStore>()!;
        return [.. MissionLayoutList.Load(assets).stadiums.Select(path => (path, MissionLayout.Load(assets, path) ?? throw new InvalidDataException(path + " does not load")))];
    }

    // Each mission and its hard-core twin.
    static IEnumerable<MissionTemplate> Playable(MissionLayout layout) =>
        layout._missions.OfType<MissionTemplate>().SelectMany(m => m.hardcoreVersion is { } twin ? new[] { m, twin } : [m]);

    [Fact]
    public void Every_stadium_has_one_layout_and_the_start_reports_none_missing()
    {
        // Opened before the game is created, so that errors logged during startup are captured
        // too.
        using var log = new Qv.Client.Tests.Content.LogCapture();
        using var game = new StartupWorld(_folder);
        game.RunStartup();

        Assert.DoesNotContain(log.Errors, line => line.Contains("Stadium of type", StringComparison.Ordinal));
        (string Path, MissionLayout Layout)[] stadiums = Stadiums(game);
        // Both sides are sorted and compared as whole sequences, so a missing stadium type fails
        // and so does a type with two layouts.
        Assert.Equal(Enum.GetValues<LogicMissionPoolType>().Order(), stadiums.Select(s => s.Layout.StadiumType).Order());
        foreach ((string path, MissionLayout layout) in stadiums)
        {
            Assert.True(layout._missions.Length >= 5, path + " has a handful of missions");
            // The twins are the hard-core cards: every mission has one, marked so.
            Assert.All(layout._missions, m => Assert.True(m is { isHardCoreVersion: false, hardcoreVersion.isHardCoreVersion: true }, path + " " + m?._missionID));
            // Twins are included here: a twin with another pool type than its layout would fail
            // even if its normal mission is right.
            Assert.All(Playable(layout), m => Assert.Equal(layout.StadiumType, m.missionPoolType));
        }
        Assert.All(game.Data.GetSortedMissionPools(), pool => Assert.NotEmpty(pool.missions));
    }

    [Fact]
    public void Every_stadium_missions_cars_arenas_helmets_rewards_and_texts_are_shipped()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        ResourceManagerMono resources = ResourceManagerMono.Instance!;
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        LocalizationManager texts = LocalizationManager.Instance!;
        var faults = new List<string>();
        // Text keys are put aside here and looked up after the loop, so each language has to be
        // loaded just once and not once per mission.
        var checkedTexts = new List<(string Where, string? Key)>();

        foreach ((string path, MissionLayout layout) in Stadiums(game))
        {
            foreach (MissionTemplate m in Playable(layout))
            {
                string where = $"{Path.GetFileNameWithoutExtension(path)} {m._missionID}";
                if (m.levelPool is not { Length: > 0 })
                    faults.Add(where + ": no arena");
                // A null pool was already reported just above; the empty fallback lets the
                // remaining checks of this mission go on.
                foreach (int arena in m.levelPool ?? [])
                {
                    // The king-of-the-hill check hangs on the else because info is filled only
                    // when the arena was found.
                    if (!resources.ArenaContentInfo.TryGetValue(arena, out ArenaContentInfoScriptable? info))
                        faults.Add($"{where}: arena {arena}");
                    // A king-of-the-hill match skips arenas not made for it and would have none to play.
                    else if (m.gameMode == GameMode.Koth && !info.AllowedInKoth)
                        faults.Add($"{where}: arena {arena} is no king-of-the-hill arena");
                }
                if (m.carPoolP2 is not { Length: > 0 })
                    faults.Add(where + ": no opponent");
                // A missing player 1 pool is no fault, unlike a missing opponent pool. Each car
                // must be known twice: to the client's content and to the shared configuration.
                foreach (int car in (m.carPoolP1 ?? []).Concat(m.carPoolP2 ?? []))
                {
                    if (!resources.CarContentInfo.ContainsKey(car) || !config.CarData.ContainsKey(LogicCarId.FromContentNumber(car)))
                        faults.Add($"{where}: car {car}");
                }
                foreach (int helmet in (m.helmetPoolP1 ?? []).Concat(m.helmetPoolP2 ?? []))
                {
                    if (!resources.HelmetContentInfo.ContainsKey(helmet))
                        faults.Add($"{where}: helmet {helmet}");
                }
                // One victory condition is enough. A mission with only losing conditions, or with
                // none at all, is reported.
                if (m.endConditions is not { } conditions || !conditions.Any(c => c.victoryCondition))
                    faults.Add(where + ": nothing wins it");
                foreach (Reward reward in m.rewards ?? [])
                {
                    if (!Enum.IsDefined(reward.type))
                        faults.Add($"{where}: reward {reward.type}");
                }
                // What the server grants on the first win must be in its configuration.
                foreach (LogicMissionItemReward item in config.MissionData.ItemRewardsOf(m.BackendCompliantId.Value))
                {
                    // Cars, arenas and helmets need an entry in both the server configuration and
                    // the client's content. Keys have no content number to look up and pass as
                    // they are; a kind not listed here counts as unknown and is reported.
                    bool known = item.Kind switch
                    {
                        LogicMissionItemKind.Car => config.CarData.ContainsKey(LogicCarId.FromContentNumber(item.ContentId)) && resources.CarContentInfo.ContainsKey(item.ContentId),
                        LogicMissionItemKind.Level => config.ArenaData.ContainsKey(LogicArenaId.FromContentNumber(item.ContentId)) && resources.ArenaContentInfo.ContainsKey(item.ContentId),
                        LogicMissionItemKind.Helmet => config.HelmetData.ContainsKey(LogicHelmetId.FromContentNumber(item.ContentId)) && resources.HelmetContentInfo.ContainsKey(item.ContentId),
                        _ => item.Kind == LogicMissionItemKind.Keys,
                    };
                    if (!known)
                        faults.Add($"{where}: server reward {item}");
                }
                checkedTexts.Add((where, m.missionName));
                checkedTexts.Add((where, m.missionDescrption));
            }
        }
        // Loading a language changes what the shared LocalizationManager returns, so all the keys
        // are checked against one language before the next is loaded.
        foreach (string language in new[] { "ChineseSimplified", "English" })
        {
            texts.LoadLanguage(language);
            foreach ((string where, string? key) in checkedTexts)
            {
                if (!texts.TryGetString(key, out _))
                    faults.Add($"{where}: no {language} text for {key}");
            }
        }
        // Guards against passing on nothing: with no layouts the loops would find no faults. Each
        // playable mission adds two entries, a name and a description, so the 80 required stand
        // for 40 missions or twins.
        Assert.True(checkedTexts.Count >= 8 * 10, "every stadium's names and descriptions");
        Assert.Empty(faults);
    }

    [Fact]
    public void Mission_numbers_are_unique_across_layouts_and_clear_of_the_bosses_and_calendar_days()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        AssetStore assets = game.Host.World.GetSystem<AssetStore>()!;
        MissionLayoutList list = MissionLayoutList.Load(assets);
        var owners = new Dictionary<int, string>();
        var clashes = new List<string>();
        // The first owner of a number stays in the dictionary, and a later claim is written down
        // as a clash naming both. If two stadiums used 1103, the entry would read 1103, the first
        // path, then the second.
        void Claim(int number, string owner)
        {
            if (!owners.TryAdd(number, owner))
                clashes.Add($"{number}: {owners[number]} and {owner}");
        }

        foreach ((string path, MissionLayout layout) in Stadiums(game))
        {
            foreach (MissionTemplate m in Playable(layout))
            {
                // The content number and the mission number name one mission.
                Assert.Equal(m.id, m._missionID);
                Claim(m._missionID, path);
                // Mission numbers must stay below SuperStarBase, so the range from there upwards
                // is left free of stadium missions.
                Assert.InRange(m._missionID, 1, PlayerCompleteMissionAction.SuperStarBase - 1);
            }
        }
        // Bosses and rifts are read as raw JSON for their MissionID alone and claim from the same
        // dictionary, so a clash between a stadium mission and a boss is found as well as one
        // between two stadiums.
        foreach (string path in list.bosses.Concat(list.rifts))
        {
            using JsonDocument boss = JsonDocument.Parse(assets.LoadResourceText(path)!);
            Claim(boss.RootElement.GetProperty("MissionID").GetInt32(), path);
        }
        Assert.Empty(clashes);
        // Every claimed number counts once, bosses and rifts included, so at least 96 different
        // numbers are needed; an empty or shortened list cannot pass.
        Assert.True(owners.Count >= 8 * 12, "every stadium's missions and twins");
    }

    // A later stadium's mission as the cards play it: offered at the start, opened with a ticket, won; the
    // server's arena reward and tickets arrive, and the server agrees.
    [Fact]
    public void A_later_stadiums_mission_is_offered_opened_won_and_paid()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        PlayerModel player = game.Users.PlayerModel!;
        RuntimeMission[] aliens = missions.GetStadiumMissions(LogicMissionPoolType.AliensStadium);
        RuntimeMission first = aliens[0];
        Assert.Equal(LogicMissionStatus.Unlockable, player.Missions.GetMissionStatus(first.BackendCompliantId));
        Assert.Equal(LogicMissionStatus.Unlockable, player.Missions.GetMissionStatus(first.HardcoreVersion!.BackendCompliantId));

        RuntimeMission arenaMission = aliens.Single(m => m.MissionID == 1103);
        // Content number 93 is checked on both sides: as the mission's Level reward in the client
        // and, through its LogicArenaId, as an arena in the player's inventory.
        LogicArenaId saucer = LogicArenaId.FromContentNumber(93);
        Assert.Contains(arenaMission.Rewards!, r => r.type == RewardType.Level && r.value == 93);
        Assert.False(player.Inventory.IsArenaUnlocked(saucer));
        // Read before the unlock below spends a ticket, because the final sum starts from this
        // number.
        int tickets = player.Inventory.NumMissionKeys;
        RuntimeMission ticketMission = aliens.Single(m => m.MissionID == 1106);

        // The offered first mission takes a ticket, as its card's button does; the later ones are opened for the test.
        Assert.True(missions.UnlockStadiumMissionWithTicket(first, out MetaActionResult opened), opened.ToString());
        // Debug actions put both missions straight into Uncompleted, the state they are played
        // from, without spending tickets; otherwise the ticket count at the end would not add up.
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(arenaMission.BackendCompliantId, LogicMissionStatus.Uncompleted),
            new LogicSetMissionStatusDebugAction(ticketMission.BackendCompliantId, LogicMissionStatus.Uncompleted));
        // The same manager plays the missions one after another. SetUp must start each from zero
        // progress, which the first check proves: without it the wins of the mission before would
        // still count. Adding 100 to all win conditions then stands in for playing the match.
        foreach (RuntimeMission mission in new[] { first, arenaMission, ticketMission })
        {
            missions.SetUp(mission);
            Assert.False(missions.IsCurrentlyComplete(), mission.MissionName);
            missions.IncreaseConditionTypeBy(EndConditionType.AllWinConditions, 100);
            Assert.True(missions.IsCurrentlyComplete(), mission.MissionName);
            missions.CompleteMission(true);
            Assert.Equal(LogicMissionStatus.Completed, player.Missions.GetMissionStatus(mission.BackendCompliantId));
        }

        Assert.True(player.Inventory.IsArenaUnlocked(saucer));
        // One ticket spent, two paid by the last mission's first win.
        Assert.Equal(tickets - 1 + 2, player.Inventory.NumMissionKeys);
        // Taken after the last action, so waiting for this index covers the unlock and all three
        // completions. Asking about desynchronization earlier could pass before the server had
        // answered.
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }
}
