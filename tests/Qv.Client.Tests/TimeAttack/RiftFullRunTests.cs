using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Modes;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens.EndScreen;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>A whole rift run on the shipped mission with the computer driving, from the ticket to the end screens.</summary>
[Collection(nameof(AloneTests))]
public sealed class RiftFullRunTests
{
    // Inside the shipped winter rift event.
    static readonly MetaTime InEvent = MetaTime.FromDateTime(new DateTime(2027, 1, 5, 12, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void A_computer_driven_run_pays_its_ticket_plays_phases_and_ends_recording_points_high_score_and_phase()
    {
        using var world = new ClassicWorld(seed: 71, start: InEvent);
        PlayerModel player = world.Player;
        LogicZaveVodezeEventInfo? rift = null;
        Assert.True(world.StepUntil(() => player.Events.TryGetCurrentZaveVodezeEvent(player, out rift), 600), "no current rift event");
        Assert.Equal(TimeAttackRun.DefaultMissionId, rift!.MissionId);
        // The content registry comes with the game's scenes.
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        AssetStore assets = world.World.GetSystem<AssetStore>()!;
        var (mission, level) = TimeAttackMissionRecords.Load(assets, TimeAttackRun.DefaultMissionPath)!.Value;
        Assert.Equal(TimeAttackRun.DefaultMissionId, mission.MissionID);
        // Warm-up, wave, mini boss, nemesis, crystal trial, swarm.
        Assert.Equal(6, mission.timeAttackPhase.Length);
        Assert.NotNull(mission.timeAttackPhase[3].timeAttackSpecials[0]);
        Assert.NotNull(mission.timeAttackPhase[4].timeAttackSpecials[0]);
        // What the lobby does: the cost first, then the run.
        RiftRun.ReachRiftLevel(world);
        int tickets = player.Inventory.NumRiftTickets;
        int cost = PlayerEventModel.GetRiftTicketCost(player.GameConfig);
        Assert.True(UserStateManager.Require().DryExecuteAction(new LogicTakeRiftTicketsDebugAction(cost, "play")));
        UserStateManager.Require().ExecuteAction(new LogicTakeRiftTicketsDebugAction(cost, "play"));
        Assert.Equal(tickets - cost, player.Inventory.NumRiftTickets);
        int points = player.Events.NumZaveVodezePoints;
        TimeAttackScene scene = RiftRun.Load(world, mission, cars: [19, 3], p1Ai: true, useFuel: true, startingRage: true, immune: false);
        Assert.Equal(level, world.Settings.level);
        Assert.True(world.Settings.UseFuel);
        // The mode's settings come into the match from its configuration row.
        LogicZaveVodezeSettings row = player.GameConfig.ZaveVodezeSettings;
        Assert.Equal((row.EnemyFriendlyFire, row.EnemyGroundDamage, row.StartingRageScaling),
            (world.Settings.EnemyFriendlyFire, world.Settings.EnemyGroundDamage, world.Settings.DifferenceToHighestLevelCar));
        Assert.Equal(new[] { row.AdditionalBossDamagePerCarLevel, row.BossDamageCommonCarMultiplier, row.BossDamageUncommonCarMultiplier,
                row.BossDamageRareCarMultiplier, row.BossDamageEpicCarMultiplier, row.BossDamageLegendaryCarMultiplier },
            new[] { world.Settings.AdditionalBossDamagePerCarLevel, world.Settings.BossDamageCommonCarMultiplier, world.Settings.BossDamageUncommonCarMultiplier,
                world.Settings.BossDamageRareCarMultiplier, world.Settings.BossDamageEpicCarMultiplier, world.Settings.BossDamageLegendaryCarMultiplier });
        Assert.True(scene.BossRage >= 1);
        // The gauge holds the run for a while; then the cars run dry or are smashed.
        TimeAttackUI hud = RiftRun.Hud(world);
        // The run's length by the host's clock: from the versus screen's end to the last car's loss.
        world.WaitUntil(() => scene.CurrentState == TimeAttackScene.State.Running && world.World.Clock.TimeScale > 0f, 60 * 20, "the run's start");
        double started = world.World.Clock.TimeAsDouble;
        world.WaitUntil(() => scene.CurrentState == TimeAttackScene.State.TimeAttackFinished, 60 * 60 * 4, "the run's end");
        double ended = world.World.Clock.TimeAsDouble, played = ended - started;
        world.WaitUntil(() => hud.IsGameOver && world.World.FindComponent<GameStateManager>() != null, 60 * 20, "the end screens");
        Assert.True(scene.MinionsSpawned >= 1);
        Assert.Equal(1, hud.HiddenCars);
        int score = (int)scene.DealtDamage;
        Assert.Equal(points, hud.GameOverPreviousPoints);
        Assert.True(hud.GameOverNewPoints > points, "the run added no rift points");
        Assert.Equal(hud.GameOverNewPoints, player.Events.NumZaveVodezePoints);
        Assert.True(player.Events.NumZaveVodezeAllTimeHighscore >= score);
        Assert.Equal(hud.GameOverHighScoreUpdated, score > 0);
        Assert.Equal(hud.CurrentPhase, player.Events.ZaveVodezeCurrentPhase);
        Assert.Contains(scene.gameEndReason, new[] { TimeAttackScene.ReasonDied, TimeAttackScene.ReasonTimeout });

        // The statistics show the run's own length by the host's clock, not the seconds since its end
        // (the match clock starts again when the run ends, and the end screens take their time).
        Assert.InRange(hud.GameOverRunSeconds, played - 0.1, played + 0.1);
        world.WaitUntil(() => world.World.FindComponent<GameStateManager>()?.ActiveState is RiftSummaryGameState, 60 * 20, "the statistics");
        double sinceEnd = world.World.Clock.TimeAsDouble - ended;
        Assert.True(Math.Abs(sinceEnd - played) > 1.5, $"the run ({played:F1} s) and the end screens ({sinceEnd:F1} s) took about as long: the test cannot tell the clocks apart");
        var summary = (RiftSummaryGameState)world.World.FindComponent<GameStateManager>()!.ActiveState!;
        Assert.Equal(RiftSummaryGameState.RunTimeText(hud.GameOverRunSeconds), summary._timeLabel!.Text);

        // The run-over picture named the event the run counted for.
        var labels = new List<ZaveVodezeEventHeaderLabel>();
        world.World.FindComponent<GameStateManager>()!.Object.GetComponentsInChildren(labels, includeInactive: true);
        UIText header = labels.Single().GetComponent<UIText>()!;
        Assert.False(string.IsNullOrEmpty(rift.Header));
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString(rift.Header), header.Text);

        // Past the figures, the game-over panel offers more tickets beside its retry, drawn over the end screen.
        summary.Touched();
        GameStateManager manager = world.World.FindComponent<GameStateManager>()!;
        // First the standing before this run's gain: the panel shows the event's points; a tap finishes
        // its count, the next moves on to the gain.
        RiftTrophiesGameState trophies = Assert.IsType<RiftTrophiesGameState>(manager.ActiveState);
        Assert.True(trophies._gameOverPanel!.Object.ActiveInHierarchy && trophies._gameOverContainer!.ActiveInHierarchy);
        world.Host.StepFrames(2);
        trophies.Touched();
        Assert.Same(trophies, manager.ActiveState);
        Assert.False(trophies._gameOverPanel.IsAnimating);
        trophies.Touched();
        Assert.False(trophies._gameOverPanel.Object.ActiveInHierarchy);
        RiftEndGameState end = Assert.IsType<RiftEndGameState>(manager.ActiveState);
        world.WaitUntil(() => end.NavigationShown, 60 * 30, "the run's navigation");
        var buttons = new List<Qv.Engine.UI.Button>();
        manager.Object.GetComponentsInChildren(buttons, includeInactive: true);
        SceneObject more = buttons.Single(b => b.Object.Name == "MoreTickets").Object;
        Assert.False(hud.ticketPopup!.ActiveSelf);
        more.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.True(hud.ticketPopup.ActiveSelf);
        Assert.True(hud.ticketPopup.GetComponent<Canvas>()!.SortOrder > manager.Object.GetComponent<Canvas>()!.SortOrder);
        hud.CloseTicketOffer();
        // The reward wheel comes after the run's gain and before the summary.
        var states = new List<Qv.Client.Match.EndScreen.GameState>();
        manager.Object.GetComponentsInChildren(states, includeInactive: true);
        List<string> ids = states.Select(st => st.GameStateId).ToList();
        Assert.InRange(ids.IndexOf("spinner_game_state"), ids.IndexOf("rift_end_game_state") + 1, ids.IndexOf(SummaryGameState.Id) - 1);
    }

    // Missions are told apart by id in saves, records and the backend: two shipped records must never share one.
    [Fact]
    public void Shipped_mission_records_have_distinct_ids()
    {
        string folder = Path.Combine(AssetStore.DefaultContentRoot, "Resources", TimeAttackRun.MissionFolder);
        // The folder also holds the stadiums' layouts; a mission record is a file with a mission id.
        var ids = Directory.GetFiles(folder, "*.json")
            .Select(f => (File: Path.GetFileName(f), Root: System.Text.Json.JsonDocument.Parse(File.ReadAllText(f)).RootElement))
            .Where(m => m.Root.ValueKind == System.Text.Json.JsonValueKind.Object && m.Root.TryGetProperty("MissionID", out _))
            .Select(m => (m.File, Id: m.Root.GetProperty("MissionID").GetInt32()))
            .ToList();

        Assert.Contains(ids, m => m.Id == TimeAttackRun.DefaultMissionId);
        Assert.Empty(ids.GroupBy(m => m.Id).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(m => m.File))));
    }
}
