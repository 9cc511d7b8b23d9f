using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Screens;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Shop;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.ZaveVodeze;

/// <summary>A session whose zave vodeze event runs from now for the given length, on the client and the in-process server alike.</summary>
sealed class RiftWorld : IDisposable
{
    readonly (MetaTime Start, MetaTime End) _dates;
    readonly LogicZaveVodezeEventInfo _rift;

    public RiftWorld(MetaDuration length)
    {
        Game = new ClassicWorld();
        _rift = Player.GameConfig.ZaveVodezeEventInfos.Values.First();
        _dates = (_rift.StartDate, _rift.EndDate);
        _rift.StartDate = Player.CurrentTime - MetaDuration.FromMinutes(1);
        _rift.EndDate = _rift.StartDate + length;
        foreach (PlayerModel model in new[] { Player, Server })
        {
            model.Events.CurrentZaveVodezeEventId = _rift.ConfigKey;
            model.GameModes.AddAvailableGameMode(LogicGameMode.ZaveVodeze);
        }
        Game.World.LoadScene(MenuScene.Name);
        Game.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }, "no menu");
        SetLevel(Qv.Client.Progression.TimedEventButton.RequiredLevel(Qv.Client.Progression.LiveOpsEventType.SpecialTimeAttack));
    }

    /// <summary>Moves the player to <paramref name="level"/> on the client and the in-process server alike.</summary>
    public void SetLevel(int level)
    {
        // The debug level action is not admitted in a player session; the test sets both avatars itself.
        Player.Avatar.Level = level;
        Server.Avatar.Level = level;
    }

    public ClassicWorld Game { get; }
    public PlayerModel Player => Game.Player;
    public static PlayerModel Server => OnlineManager.Instance!.OfflineServer!.PlayerModel!;
    public LogicZaveVodezeEventInfo Rift => _rift;
    public UserStateManager Users => UserStateManager.Instance!;

    public TimeAttackMenu OpenLobby()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.ZaveVodeze, null);
        Game.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: TimeAttackMenu { IsSetUp: true } }, "no rift lobby");
        return (TimeAttackMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    /// <summary>Leaves exactly <paramref name="tickets"/> rift tickets, through the run's own spend.</summary>
    public void LeaveTickets(int tickets)
    {
        int take = Player.Inventory.NumRiftTickets - tickets;
        Assert.True(take >= 0, "fewer tickets than wanted");
        if (take > 0)
            Users.ExecuteAction(new LogicTakeRiftTicketsDebugAction(take, "test"));
        Assert.Equal(tickets, Player.Inventory.NumRiftTickets);
    }

    public void Dispose()
    {
        (_rift.StartDate, _rift.EndDate) = _dates;
        Game.Dispose();
    }
}

public sealed class RiftLobbyTests : IDisposable
{
    readonly RiftWorld _rift = new(MetaDuration.FromHours(36) + MetaDuration.FromMinutes(59));

    public void Dispose() => _rift.Dispose();

    // The lobby's sky wears the running event's theme, and another theme when the event changes it.
    [Fact]
    public void The_lobby_sky_wears_the_events_theme()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        TimeAttackThemeSwapper sky = lobby.Object.GetComponentInChildren<TimeAttackThemeSwapper>(includeInactive: true)!;
        UIImage image = sky.GetComponent<UIImage>()!;
        string? theme = _rift.Rift.Theme;
        try
        {
            foreach ((string name, TimeAttackTheme expected) in new[] { ("winter", TimeAttackTheme.Default), ("ZaveVodeze", TimeAttackTheme.ZaveVodeze), ("zipstreak", TimeAttackTheme.ZipStreak) })
            {
                _rift.Rift.Theme = name;
                sky.Object.SetActive(false);
                sky.Object.SetActive(true);
                Assert.Equal(expected, sky.currentTheme);
                Assert.Same(sky.themeSettings.Single(t => t.theme == expected).sprite, image.Sprite);
            }
        }
        finally
        {
            _rift.Rift.Theme = theme;
        }
    }

    // Behind the lobby the menus' match plays in an arena of the event's mission: here a mission of the
    // registry whose one arena no day's background uses.
    [Fact]
    public void The_lobbys_background_match_plays_in_the_event_missions_arena()
    {
        Qv.Client.App.Missions.RuntimeMission mission = Qv.Client.App.Missions.MissionManager.Require().GetMissionDictionary().Values
            .First(m => m.LevelPool is [int level] && level != 1 && level != 7);
        int arena = mission.LevelPool![0];
        int before = _rift.Rift.MissionId;
        _rift.Rift.MissionId = mission.MissionID;
        try
        {
            _rift.OpenLobby();
            _rift.Game.Host.StepFrames(5);
            Assert.Equal(arena, _rift.Game.World.FindComponent<Qv.Client.Match.Background.BackgroundScene>()!.bgLevelID);
        }
        finally
        {
            _rift.Rift.MissionId = before;
        }
    }

    // The lobby fills from the running event: its length in whole hours, its scores, the cost on the play
    // button, and the header picture for a header name in another letter case.
    [Fact]
    public void The_lobby_shows_the_running_event()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        Assert.Equal(36, TimeAttackMenu.EventHours(_rift.Rift));
        Assert.Contains("36", lobby.timeAttackDurationInfoText!.Text, StringComparison.Ordinal);
        Assert.Equal("0", lobby.totalScoreCounter!.Text);
        string cost = PlayerEventModel.GetRiftTicketCost(_rift.Player.GameConfig).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(cost, lobby.playButtonTicketCost!.Text);
        Assert.Equal(cost, lobby._playButtonTicketCostZaveVodeze!.Text);
        Assert.NotNull(lobby.mission);
        Assert.True(TimeAttackMenu.HasPhases(lobby.mission!));
        // The score bar holds a marker per event reward; the next reward is the first one above the points.
        Assert.Equal(_rift.Rift.RewardIds!.Count, lobby.progressBarBehaviour!.GoalMarkers.Count);
        Assert.True(lobby.nextRewardText!.ActiveSelf);

        SpecialHeaderBehaviour header = lobby._headerBehaviour!;
        header.SetHeader("ZV_HEADER_WINTER");
        Assert.True(header._headerSettings.Single(h => h.name == "zv_header_winter").image!.ActiveSelf);
        Assert.False(header._textHeaderObject!.ActiveSelf);
        header.SetHeader("some other event");
        Assert.True(header._textHeaderObject.ActiveSelf);
        Assert.All(header._headerSettings, h => Assert.False(h.image!.ActiveSelf));
    }

    // The event's mission is the registry's own entry, played in the arena the rift record names.
    [Fact]
    public void The_lobby_resolves_the_rift_mission_from_the_registry_in_the_records_arena()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        Assert.Equal(Qv.Client.Modes.TimeAttack.TimeAttackRun.DefaultMissionId, _rift.Rift.MissionId);
        Qv.Client.App.Missions.RuntimeMission registered = Qv.Client.App.Missions.MissionManager.Instance!.GetMission(_rift.Rift.MissionId)!;
        Assert.Same(registered, lobby.mission);
        var record = Qv.Client.App.Missions.TimeAttackMissionRecords.Load(_rift.Game.World.GetSystem<Qv.Engine.Assets.AssetStore>()!,
            Qv.Client.Modes.TimeAttack.TimeAttackRun.DefaultMissionPath)!.Value;
        Assert.True(record.Level > 0);
        Assert.Equal(record.Level, lobby.MissionLevel);
        Assert.Equal([record.Level], registered.LevelPool!);
    }

    // The game-over panel on a window of its own over the menu.
    TimeAttackGameOver GameOverPanel()
    {
        SceneObject window = _rift.Game.World.ActiveScene.CreateObject("GameOver");
        window.AddComponent<Qv.Engine.UI.Canvas>();
        window.AddComponent<Qv.Engine.UI.RectLayout>().Stretch();
        return TimeAttackGameOverView.Build(window);
    }

    // The multiplier's circle once stood two pixels from the token row.
    [Fact]
    public void The_game_over_multiplier_stands_clear_of_the_reward_rows_and_the_standing()
    {
        TimeAttackGameOver panel = GameOverPanel();
        panel.gameOverContainer!.SetActive(true);
        panel.ticketMultiplier!.SetActive(true);
        panel.Object.GetComponent<Qv.Engine.UI.Canvas>()!.Layout(1280, 720);
        static Rect RectOf(SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        // The gap between two rectangles side by side or one above the other; negative when they overlap.
        static float Gap(Rect a, Rect b) => MathF.Max(MathF.Max(b.X - a.XMax, a.X - b.XMax), MathF.Max(b.Y - a.YMax, a.Y - b.YMax));
        Rect multiplier = RectOf(panel.ticketMultiplier);
        foreach (string name in new[] { "Tokens", "Trophies", "Standing", "Evolution" })
        {
            Rect other = RectOf(panel.gameOverContainer.Transform.Find(name)!.Object);
            Assert.True(Gap(multiplier, other) >= 10f, $"the multiplier {multiplier} stands {Gap(multiplier, other)} from {name} {other}");
        }
    }

    // A tap that skips the game-over panel before its multiplier step shows the reached level's tokens and
    // trophies times the multiplier, never times 0.
    [Fact]
    public void A_skipped_game_over_panel_shows_the_reached_levels_rewards_times_the_multiplier()
    {
        TimeAttackGameOver panel = GameOverPanel();
        panel.StartAnimations(0f, 0f, 3, false, null);
        _rift.Game.Host.StepFrame();
        panel.FinishAnimations();

        LogicZaveVodezeEvolutionData row = _rift.Player.GameConfig.GetSortedZaveVodezeEvolutionData()[2];
        int multiplier = PlayerEventModel.GetRiftTicketMultiplier(_rift.Player.GameConfig);
        Assert.True(multiplier >= 1);
        Assert.Equal((row.Tokens * multiplier).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.gameOverTokenRewards!.Text);
        Assert.Equal((row.Trophies * multiplier).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.gameOverTrophyRewards!.Text);
    }

    // Each score reward the panel collects is reported with its stage, event, what it gives and the tickets left.
    [Fact]
    public void The_panel_reports_each_reward_it_collects_with_what_it_gives_and_the_tickets_left()
    {
        TimeAttackGameOver panel = GameOverPanel();
        LogicZaveVodezeEventRewardInfo first = TimeAttackMenu.EventRewardRows(_rift.Player, _rift.Rift).Cast<LogicZaveVodezeEventRewardInfo>().OrderBy(r => r.RequiredScore).First();
        _rift.Player.Events.GiveZaveVodezePoints(_rift.Player, first.RequiredScore - _rift.Player.Events.NumZaveVodezePoints);
        var sent = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> data)
        {
            if (id == "progression_rift")
                sent.Add(data);
        }
        Qv.Client.Services.AnalyticsController.EventRecorded += Record;
        try
        {
            panel.StartAnimations(0f, 0f, 1, false, null);
            _rift.Game.Host.StepFrame();
            panel.FinishAnimations();
        }
        finally
        {
            Qv.Client.Services.AnalyticsController.EventRecorded -= Record;
        }
        IReadOnlyList<KeyValuePair<string, string>> report = Assert.Single(sent);
        RewardData reward = first.Reward!.MaybeRef!;
        Assert.Equal(
        [
            new("rift_stage", first.RequiredScore.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("event_id", _rift.Rift.EventId!.ToString()),
            new("inventory_unlock", reward.GetUnlockedRewardsString()),
            new("currency_source", reward.GetCurrencySourceString()),
            new("rift_tickets_left", _rift.Player.Inventory.NumRiftTickets.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ], report);
    }

    // The lobby's board shows the highest rage level reached as the evolution badge.
    [Fact]
    public void The_lobbys_board_shows_the_highest_rage_level_as_the_evolution_badge()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        _rift.Player.Events.SetZaveVodezeScore(0, 4, 1);
        lobby.OnClickLeaderBoards();
        _rift.Game.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Social.Leaderboards.LeaderboardMenu }, "no board");
        var board = (Qv.Client.Social.Leaderboards.LeaderboardMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        Assert.Equal(LogicGameMode.ZaveVodeze, board.ActiveConfig!.gameMode);
        // Level 4: the second badge, its first star.
        Assert.Equal((4, 1, 0), (board.RageBadge!.Evolution, board.RageBadge.BadgeIndex, board.RageBadge.StarIndex));
    }

    // The lobby's panels once lay under the screen's furniture: the scores under the sidebar's tabs on the left
    // edge, the tickets under the crew chat's tab, the header's ends under the reward ladder's button and the
    // trophy, the next reward's box over the bar's last reward, and the play button's ticket against its count.
    [Fact]
    public void The_lobbys_panels_stand_clear_of_the_sidebar_the_deck_and_each_other()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        _rift.Game.Host.StepFrames(3);
        World world = _rift.Game.World;
        static Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;
        static bool Apart(Rect a, Rect b) =>
            a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

        var furniture = new List<(string What, Rect Rect)>();
        foreach (Component? part in new Component?[]
        {
            world.FindComponent<Qv.Client.Screens.Sidebar.SidebarCollection>(), world.FindComponent<Qv.Client.Social.CommunityHub.CommunityHubMenuButton>(),
            world.FindComponent<Qv.Client.Screens.Sidebar.SidebarProgressiveAd>(),
        })
        {
            Assert.True(part is { Object.ActiveInHierarchy: true }, $"{part?.GetType().Name} shows beside the lobby");
            furniture.Add((part!.GetType().Name, RectOf(part.Object)));
        }
        foreach (string name in new[] { "ChatToggle", "Achievements" })
        {
            SceneObject? o = world.FindObject(name);
            Assert.True(o is { ActiveInHierarchy: true }, $"{name} shows beside the lobby");
            furniture.Add((name, RectOf(o!)));
        }

        var panels = new List<(string What, Rect Rect)>();
        foreach (string name in new[] { "Header", "ScoreBar", "NextReward", "Scores", "Tickets", "Leaderboards", "Play" })
            panels.Add((name, RectOf(lobby.Transform.Find(name)!.Object)));
        RewardBehaviour last = lobby.progressBarBehaviour!.GoalMarkers.Values.Last();
        var marker = new List<RectLayout>();
        last.Object.GetComponentsInChildren(marker);
        Rect[] slots = Enumerable.Range(0, TimeAttackMenu.DeckSize).Select(i => RectOf(lobby.Transform.Find("Slot" + i)!.Object)).ToArray();

        foreach ((string what, Rect rect) in panels)
        {
            foreach ((string other, Rect r) in furniture)
                Assert.True(Apart(rect, r), $"{what} {rect} lies under {other} {r}");
            foreach ((string other, Rect r) in panels)
                Assert.True(other == what || Apart(rect, r), $"{what} {rect} runs into {other} {r}");
            foreach (Rect slot in slots)
                Assert.True(Apart(rect, slot), $"{what} {rect} runs into the deck slot {slot}");
            if (what != "ScoreBar")
            {
                foreach (RectLayout part in marker.Where(m => m.Object.ActiveInHierarchy))
                    Assert.True(Apart(rect, part.Rect), $"{what} {rect} covers the last reward's {part.Object.Name} {part.Rect}");
            }
        }
        Rect ticket = RectOf(lobby.Transform.Find("Play/Content/Cost/Ticket")!.Object);
        Assert.True(Apart(ticket, RectOf(lobby.playButtonTicketCost!.Object)), "the play button's ticket covers its count");
    }

    // With every reward below the points, the counter and its caption hide.
    [Fact]
    public void Without_a_reward_above_the_points_the_next_reward_hides()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        Assert.NotEmpty(lobby.MissionRewards);
        Assert.True(lobby.nextRewardText!.ActiveSelf);
        int top = lobby.MissionRewards.Max(r => r.requiredScore);
        // Points reach the top score exactly: "strictly above" finds nothing.
        _rift.Player.Events.GiveZaveVodezePoints(_rift.Player, top - _rift.Player.Events.NumZaveVodezePoints);
        lobby.UpdateMenuSettings();
        Assert.False(lobby.nextRewardText!.ActiveSelf);
        Assert.False(lobby.nextRewardCounter!.Object.ActiveSelf);
    }

    // One ticket short opens the refill dialog and pays nothing; exactly the cost pays it and loads the run.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_play_button_pays_the_run_or_offers_the_refill(bool enough)
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        int cost = PlayerEventModel.GetRiftTicketCost(_rift.Player.GameConfig);
        _rift.LeaveTickets(enough ? cost : cost - 1);
        lobby.OnClickPlay();
        if (!enough)
        {
            Assert.Equal(TimeAttackMenu.PlayOutcome.RefillOffered, lobby.LastPlay);
            Assert.Equal(cost - 1, _rift.Player.Inventory.NumRiftTickets);
            Assert.True(_rift.Game.StepUntil(() => QVDialogManager.Instance?.GetCurrentDialog() is RiftTicketsRefillDialog, 600), "no refill dialog");
            return;
        }
        Assert.Equal(TimeAttackMenu.PlayOutcome.Started, lobby.LastPlay);
        Assert.Equal(0, _rift.Player.Inventory.NumRiftTickets);
        MatchSettings settings = _rift.Game.Settings;
        Assert.Equal(GameMode.TimeAttack, settings.gameMode);
        Assert.True(settings.useMultipleCars);
        Assert.False(settings.p1AIOn);
        Assert.Equal(lobby._deckButtons.Select(b => b.ItemId), settings.GetP1Cars());
        Assert.Equal(settings.GetP1Cars(), Qv.Client.App.Missions.MissionManager.Instance!.Mission!.CarPoolP1);
        Assert.True(_rift.Game.StepUntilLoaded(() => BaseScene.instance is Qv.Client.Modes.TimeAttack.TimeAttackScene), "the run did not load");
    }

    // Below the mode's unlock level the button reads "opens at level x" yet stays tappable: a tap starts
    // nothing and pays nothing; at the level itself the run starts.
    [Fact]
    public void Below_the_unlock_level_the_play_button_starts_no_run()
    {
        int required = Qv.Client.Progression.TimedEventButton.RequiredLevel(Qv.Client.Progression.LiveOpsEventType.SpecialTimeAttack);
        Assert.True(required > 1);
        TimeAttackMenu lobby = _rift.OpenLobby();
        _rift.SetLevel(required - 1);
        int tickets = _rift.Player.Inventory.NumRiftTickets;
        Assert.True(tickets >= PlayerEventModel.GetRiftTicketCost(_rift.Player.GameConfig));
        lobby.OnClickPlay();
        Assert.Equal(TimeAttackMenu.PlayOutcome.Locked, lobby.LastPlay);
        Assert.Equal(tickets, _rift.Player.Inventory.NumRiftTickets);
        _rift.Game.Host.StepFrame();
        Assert.IsNotType<Qv.Client.Modes.TimeAttack.TimeAttackScene>(BaseScene.instance);

        _rift.SetLevel(required);
        lobby.OnClickPlay();
        Assert.Equal(TimeAttackMenu.PlayOutcome.Started, lobby.LastPlay);
    }

    // Under the mode's button the running event counts down to its end; past the end nothing is shown.
    [Fact]
    public void The_mode_buttons_reward_text_counts_down_to_the_events_end()
    {
        MetaTime now = _rift.Player.CurrentTime;
        MetaDuration left = _rift.Rift.EndDate - now;
        Assert.Equal(Qv.Client.UI.UIBuild.Text("ends_in") + ": " + HelperMethods.GetFormattedTimeString(left.ToTimeSpan()),
            Qv.Client.Garage.RewardText.TextFor(LogicGameMode.ZaveVodeze, now));
        Assert.Equal("", Qv.Client.Garage.RewardText.TextFor(LogicGameMode.ZaveVodeze, _rift.Rift.EndDate));
    }

    // A mission that cannot be resolved, or has no phases, refuses the run before anything is paid.
    [Fact]
    public void A_run_without_a_mission_is_refused_before_paying()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        int tickets = _rift.Player.Inventory.NumRiftTickets;
        lobby.mission = new Qv.Client.App.Missions.RuntimeMission { MissionID = 77, GameMode = GameMode.TimeAttack };
        using var log = new LogCapture();
        lobby.OnClickPlay();
        Assert.Equal(TimeAttackMenu.PlayOutcome.NoMission, lobby.LastPlay);
        Assert.Equal(tickets, _rift.Player.Inventory.NumRiftTickets);
        lobby.mission = null;
        lobby.OnClickPlay();
        Assert.Equal(TimeAttackMenu.PlayOutcome.NoMission, lobby.LastPlay);
        Assert.Equal(tickets, _rift.Player.Inventory.NumRiftTickets);
    }

    // Dropping a slot on itself, or on a slot past the deck, changes nothing; a real drop swaps the two.
    [Fact]
    public void Dragging_swaps_deck_slots_only_between_two_real_slots()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        List<LogicCarId> before = [.. _rift.Player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze)];
        Assert.Equal(TimeAttackMenu.DeckSize, before.Count);
        Qv.Client.UI.Drag.DragButtonManager drags = lobby._dragButtonManager!;
        var pairs = drags._dragTargetPairs;
        lobby.DragCarAction(drags, pairs[0].Button!, pairs[0].Target!);
        Assert.Equal(before, _rift.Player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze));
        lobby.DragCarAction(drags, pairs[0].Button!, pairs[2].Target!);
        Assert.Equal([before[2], before[1], before[0]], _rift.Player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze));
        // The server takes the same swap once the action has reached it.
        Assert.True(_rift.Game.StepUntil(() => Server.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze).SequenceEqual(_rift.Player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze)), 600),
            "the server's deck: " + string.Join(",", Server.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze)));

        // A target past the deck's end (an index the deck does not hold) changes nothing.
        List<LogicCarId> now = [.. _rift.Player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze)];
        var outside = new Qv.Client.UI.Drag.DragButtonTarget();
        lobby.DragCarAction(drags, pairs[0].Button!, outside);
        Assert.Equal(now, _rift.Player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze));
    }

    // Back closes the first visit's popups and stays in the lobby; the empty prize page is skipped when the
    // rewards name no car or helmet our content holds.
    [Fact]
    public void Back_closes_the_first_visit_popups_and_stays_in_the_lobby()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        Assert.True(lobby._firstVisitPopups!.ActiveSelf);
        Assert.True(lobby.OnClickBackButtonClick());
        Assert.False(lobby._firstVisitPopups.ActiveSelf);
        Assert.Equal(LogicMenuType.ZaveVodeze, AsyncMenuHandler.Instance!.CurrentMenuType);

        var dialog = lobby._firstVisitPopups.GetComponentInChildren<TimeAttackTutorialDialog2>(includeInactive: true)!;
        dialog.rewardsSource = () => [new TimeAttackReward { requiredScore = 4000, rewardType = Qv.Client.Content.TimeAttackRewardType.Car, value = 99_999 }];
        lobby._firstVisitPopups.SetActive(true);
        lobby._firstVisitPopups.Transform.Find("PointsToHotBolts/Next")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.False(dialog.HasPrizes);
        Assert.False(lobby._firstVisitPopups.ActiveSelf);
    }

    // The first-visit popups and the next-reward counter show what the event's reward rows pay, the rows a
    // finished run collects; a tier that pays something other than hot bolts says what it pays.
    [Fact]
    public void The_first_visit_popups_show_what_the_events_reward_rows_pay()
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        var table = lobby._firstVisitPopups!.GetComponentInChildren<PointsToHotBolts>(includeInactive: true)!;
        var prizes = lobby._firstVisitPopups.GetComponentInChildren<TimeAttackTutorialDialog2>(includeInactive: true)!;
        lobby._firstVisitPopups.SetActive(false);
        lobby._firstVisitPopups.SetActive(true);
        prizes.Object.SetActive(false);
        prizes.Object.SetActive(true);
        List<LogicScoreLimitedRewardInfo> rows = TimeAttackMenu.EventRewardRows(_rift.Player, _rift.Rift);
        Assert.True(rows.Count >= 4);
        for (int i = 0; i < 3; i++)
        {
            RewardData pays = rows[i].Reward!.MaybeRef!;
            Assert.Contains(rows[i].RequiredScore.ToString(System.Globalization.CultureInfo.InvariantCulture), table._pointsTexts[i]!.Text, StringComparison.Ordinal);
            Assert.Contains(pays.RiftBolts.ToString(System.Globalization.CultureInfo.InvariantCulture), table._boltsTexts[i]!.Text, StringComparison.Ordinal);
        }
        LogicCarId car = rows.SelectMany(r => r.Reward!.MaybeRef!.Cars ?? []).Last();
        LogicHelmetId helmet = rows.SelectMany(r => r.Reward!.MaybeRef!.Helmets ?? []).Last();
        Assert.Equal(LegacyId.GetFor(car), prizes.ShownCar!.ID);
        Assert.Equal(LegacyId.GetFor(helmet), prizes.ShownHelmet!.ID);
        Assert.Equal(rows.Min(r => r.RequiredScore).ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.nextRewardCounter!.Text);

        table.rewardsSource = () => [new TimeAttackReward { requiredScore = 10, rewardType = Qv.Client.Content.TimeAttackRewardType.Coins, value = 100 }];
        lobby._firstVisitPopups.SetActive(false);
        lobby._firstVisitPopups.SetActive(true);
        Assert.Equal("100 " + UIBuild.Text("coins"), table._boltsTexts[0]!.Text);
    }

    // The score table shows a picture of the top tier's car only when there is a top tier naming a car we ship.
    [Theory]
    [InlineData(3, 7, false)]
    [InlineData(4, 7, true)]
    [InlineData(4, 99_999, false)]
    public void The_score_table_shows_the_top_car_only_when_a_top_tier_names_one(int tiers, int car, bool shown)
    {
        TimeAttackMenu lobby = _rift.OpenLobby();
        var table = lobby._firstVisitPopups!.GetComponentInChildren<PointsToHotBolts>(includeInactive: true)!;
        TimeAttackReward?[] rewards = PlayerDataManager.ParseTimeAttackRewards("750,HotBolts,150;1500,HotBolts,250;2250,HotBolts,400;4000,Car," + car);
        table.rewardsSource = () => rewards[..tiers];
        lobby._firstVisitPopups.SetActive(false);
        lobby._firstVisitPopups.SetActive(true);
        Assert.Equal(shown, table._topCarImage!.Object.ActiveSelf);
        Assert.Equal(shown, table._topCarImage.Sprite != null);
        Assert.NotEqual("", table._boltsTexts[2]!.Text);
    }

    static PlayerModel Server => RiftWorld.Server;
}
