using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens.Missions;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Missions;

/// <summary>The classic stadium's cards as a new player past the first battle opens them.</summary>
public sealed class MissionCardsTests
{
    static ClassicWorld Stadiums(Action<ClassicWorld>? beforeOpening = null)
    {
        var world = new ClassicWorld();
        UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(ArcadeMenu.Info2PGuideItem));
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "no lobby");
        PlayerDataManager.Require().SetupMissionPools();
        beforeOpening?.Invoke(world);
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.Missions, null);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Missions }, 600), "no stadiums");
        return world;
    }

    static ClassicWorld Cards()
    {
        ClassicWorld world = Stadiums();
        ((MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).EnterSelectedMissionPool();
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.MissionCards }, 600), "no mission cards");
        world.Host.StepFrames(90);
        return world;
    }

    [Fact]
    public void A_mission_opened_with_a_ticket_offers_play_at_once_and_taps_in_a_row_spend_one_ticket()
    {
        using ClassicWorld world = Cards();
        var menu = (MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionRingView ring = menu.ringView!;
        MissionManager missions = MissionManager.Require();
        RuntimeMission first = missions.Mission!;
        Assert.Equal(1, first.MissionID);
        Assert.Equal(LogicMissionStatus.Unlockable, missions.GetMissionStatus(first.BackendCompliantId));
        Assert.True(ring.unlockMissionButton!.ActiveSelf);
        Assert.False(ring.playMissionButton!.ActiveSelf);
        int tickets = world.Player.Inventory.NumMissionKeys;

        // Three quick taps on the button: the first opens the mission, the rest find nothing to open.
        for (int tap = 0; tap < 3; tap++)
        {
            menu.UnlockSelectedMission();
            world.Host.StepFrame();
        }

        Assert.Equal(tickets - 1, world.Player.Inventory.NumMissionKeys);
        Assert.Equal(LogicMissionStatus.Uncompleted, missions.GetMissionStatus(first.BackendCompliantId));
        Assert.True(ring.playMissionButton.ActiveSelf, "the opened mission's play button");
        Assert.False(ring.unlockMissionButton.ActiveSelf);
        Assert.Same(first, missions.Mission);
        Assert.False(ring.SelectedCard!.locked);

        // Rebinding in place (as a mode switch does) keeps the buttons of the card in the middle.
        ring.RefreshCardsWithoutMovingToBeginning();
        Assert.True(ring.playMissionButton.ActiveSelf);
        Assert.Same(first, missions.Mission);
    }

    [Fact]
    public void The_stadium_ring_offers_only_stadiums_with_missions_and_centres_on_the_open_one()
    {
        // Every stadium ships missions, so all eight are cards in display order.
        using (Stadiums())
        {
            MissionPoolRingView all = ((MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
            Assert.Equal(PlayerDataManager.Require().GetSortedMissionPools().Select(p => p.id), all.Pools.Select(p => p.id));
            Assert.Equal(8, all.Pools.Count);
        }

        // A stadium left without missions (every one restricted in the region, say) is no card.
        using ClassicWorld world = Stadiums(_ =>
        {
            PlayerDataManager data = PlayerDataManager.Require();
            foreach (LogicMissionPoolType type in new[] { LogicMissionPoolType.DinosaursStadium, LogicMissionPoolType.AliensStadium,
                LogicMissionPoolType.HalloweenStadium, LogicMissionPoolType.ChristmasStadium, LogicMissionPoolType.MotordromeStadium, LogicMissionPoolType.RobotsStadium })
                data.MissionPoolDictionary[type].missions.Clear();
        });
        var menu = (MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionPoolRingView ring = menu.ringView!;
        Assert.All(ring.Pools, pool => Assert.NotEmpty(pool.missions));
        Assert.Equal([LogicMissionPoolType.ClassicStadium, LogicMissionPoolType.SummerStadium], ring.Pools.Select(p => p.id));
        Assert.Equal(LogicMissionPoolType.ClassicStadium, ring.CurrentPool?.id);

        // Both cards stand apart on the ring, the open one in the middle.
        world.Host.StepFrames(60);
        System.Numerics.Vector2 Card(int i) =>
            ring.Transform.Find("Stadium" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.AnchoredPosition;
        Assert.True(MathF.Abs(Card(0).X) < 1f, "the classic card centred: " + Card(0));
        Assert.True(Card(1).X > 200f, "the summer card beside it: " + Card(1));
    }

    static Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;

    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // The unlock button once stood over the player panel's trophy-road reward at the bottom, and the pass counter
    // over the crew button beside it; the buttons below the centred card stay clear of it and of the mode buttons above.
    [Fact]
    public void The_cards_buttons_stand_clear_of_the_centred_card_and_the_player_panel_below()
    {
        using ClassicWorld world = Cards();
        var menu = (MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionRingView ring = menu.ringView!;
        var players = new List<Qv.Client.Screens.Sidebar.SidebarPlayer>();
        world.World.FindComponents(players);
        Qv.Client.Screens.Sidebar.SidebarPlayer panel = Assert.Single(players);
        // Both previews and the counter, as a player with a reward to claim sees them.
        panel.TrophyRoadClaimableRewardPreview!.Object.SetActive(true);
        SceneObject counter = panel.Transform.Find("BattlePass/Counter")!.Object;
        counter.SetActive(true);
        ring.playMissionButton!.SetActive(true);
        world.Host.StepFrames(3);

        Rect card = RectOf(ring.SelectedCard!.Object.Transform.Find("Content/Border")!.Object);
        (string What, Rect Rect)[] buttons =
            [("unlock button", RectOf(ring.unlockMissionButton!)), ("play button", RectOf(ring.playMissionButton))];
        (string What, Rect Rect)[] around =
        [
            ("centred card", card),
            ("trophy-road reward", RectOf(panel.TrophyRoadRewardPreview!.Object)),
            ("claimable reward", RectOf(panel.TrophyRoadClaimableRewardPreview.Object)),
        ];
        foreach ((string button, Rect b) in buttons)
        {
            foreach ((string what, Rect r) in around)
                Assert.True(Apart(b, r), $"the {button} {b} overlaps the {what} {r}");
        }
        foreach (SceneObject mode in new[] { menu.normalModeButton!, menu.hardcoreModeButton! })
            Assert.True(Apart(card, RectOf(mode)), $"the centred card {card} overlaps a mode button {RectOf(mode)}");
        Rect crew = RectOf(panel.Transform.Find("CrewLobby")!.Object);
        Assert.True(Apart(RectOf(counter), crew), $"the pass counter {RectOf(counter)} overlaps the crew button {crew}");
    }

    // The locked card's ticket offer once sat under its prize chest's plate; it keeps to the line between the lock
    // and the chest, and an opened card's goal stays clear of the chest too.
    [Fact]
    public void The_cards_texts_stand_clear_of_the_lock_and_the_prize_chest()
    {
        using ClassicWorld world = Cards();
        MissionRingView ring = ((MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        MissionItem card = ring.SelectedCard!;
        Assert.True(card.unlockable, "the first card is offered for a ticket");
        foreach (string state in new[] { "locked", "opened" })
        {
            world.Host.StepFrames(3);
            Rect text = RectOf(card.descriptionText!.Object);
            Assert.True(card.descriptionText.Object.ActiveSelf && card.descriptionText.Text.Length > 0, $"the {state} card shows its text");
            Assert.True(Apart(text, RectOf(card.closedChest!)), $"the {state} card's text {text} overlaps the prize chest {RectOf(card.closedChest!)}");
            if (card.lockIcon!.ActiveSelf)
                Assert.True(Apart(text, RectOf(card.lockIcon)), $"the {state} card's text {text} overlaps the lock {RectOf(card.lockIcon)}");
            ((MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!).UnlockSelectedMission();
        }
        Assert.False(card.locked, "the card opened");
    }

    // The chests' prizes once read as bare numbers ("40", "120"): they name their coins and stay inside the chest.
    [Fact]
    public void Every_cards_prize_chest_names_its_coins_inside_the_chest()
    {
        using ClassicWorld world = Cards();
        MissionRingView ring = ((MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        Assert.True(ring.Cards.Count() > 1, "the stadium shows several cards");
        foreach (MissionItem card in ring.Cards)
        {
            foreach (UIText prize in new[] { card.closedPrizeText!, card.openPrizeText! })
            {
                Assert.Matches($"^[0-9]+ {System.Text.RegularExpressions.Regex.Escape(UIBuild.Text("coins"))}$", prize.Text);
                Assert.True(prize.PreferredSize.X <= card.closedChest!.GetComponent<RectLayout>()!.SizeDelta.X - 8f, $"card {card.id}: \"{prize.Text}\" runs out of its chest");
            }
        }
    }

    // The padlock's shackle once rose over the "locked" name on every locked card, the centred one and those beside it.
    [Fact]
    public void A_locked_cards_padlock_stays_below_its_name()
    {
        using ClassicWorld world = Cards();
        MissionRingView ring = ((MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        List<MissionItem> locked = ring.Cards.Where(c => c.locked && c.lockIcon!.ActiveInHierarchy).ToList();
        Assert.True(locked.Count > 1 && locked.Any(c => c.IsHighlighted), "the centred card and others are locked");
        foreach (MissionItem card in locked)
        {
            Rect name = RectOf(card.nameText!.Object);
            foreach (string part in new[] { "Shackle", "Body" })
            {
                Rect shape = RectOf(card.lockIcon!.Transform.Find(part)!.Object);
                Assert.True(Apart(shape, name), $"card {card.id}: the lock's {part} {shape} overlaps the name {name}");
            }
        }
    }

    // Turning the ring on from the stadium it opened on once left that card highlighted and at full size beside the
    // newly selected one: only the selected card is highlighted, whichever way the menu was entered.
    [Fact]
    public void Turning_the_stadium_ring_leaves_only_the_selected_card_highlighted()
    {
        using ClassicWorld world = Stadiums();
        var menu = (MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionPoolRingView ring = menu.ringView!;
        world.Host.StepFrames(30);
        // Entered again (back from the cards, say), the ring centres once more on the same stadium.
        menu.OnEnterMenu();
        world.Host.StepFrames(2);
        ring.CurrentItem = 1;
        world.Host.StepFrames(30);
        var cards = new List<MissionPoolItem>();
        ring.Object.GetComponentsInChildren(cards);
        Assert.Equal([1], cards.Where(c => c.Highlighted).Select(c => c.id));
        Assert.Same(ring.Pools[1], ring.CurrentPool);
        Assert.Same(cards.Single(c => c.id == 1), ring.SelectedItem);
    }

    // A stadium card once showed the first letter of its name in a circle; it shows its own arena's drawn picture.
    [Fact]
    public void Every_stadium_card_shows_its_arenas_picture()
    {
        using ClassicWorld world = Stadiums();
        MissionPoolRingView ring = ((MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        world.Host.StepFrames(2);
        var cards = new List<MissionPoolItem>();
        ring.Object.GetComponentsInChildren(cards);
        Assert.NotEmpty(cards);
        foreach (MissionPoolItem card in cards)
        {
            int arena = MissionPoolMenu.ShippedArena(card.pool!, 0);
            Assert.True(arena > 0, $"stadium {card.id} names no shipped arena");
            // The arena's picture opens the card's slideshow, and the slideshow plays on that picture.
            Assert.Same(ResourceManagerMono.Instance!.GetArenaThumb(arena), card.bgSprites[0]);
            Assert.Contains(card.ShownSlide, card.bgSprites);
            Assert.Contains(card.arenaImage?.Sprite, card.bgSprites);
        }
    }

    [Fact]
    public void A_stadium_card_fades_its_next_picture_in_once_a_period()
    {
        using ClassicWorld world = Stadiums();
        MissionPoolRingView ring = ((MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        world.Host.StepFrames(2);
        var cards = new List<MissionPoolItem>();
        ring.Object.GetComponentsInChildren(cards);
        MissionPoolItem card = cards.First(c => c.bgSprites.Length >= 2);
        // Each card keeps its own period, within a fifth of the default.
        Assert.InRange(card.SlidePeriod, 1.6f, 2.4f);
        Assert.True(cards.Select(c => c.SlidePeriod).Distinct().Count() > 1, "the cards share one period");

        for (int slide = 1; slide <= card.bgSprites.Length; slide++)
        {
            Sprite? shown = card.ShownSlide;
            int next = (Array.IndexOf(card.bgSprites, shown) + 1) % card.bgSprites.Length;
            int frames = 0;
            while (card.ShownSlide == shown && frames++ < 200)
                world.Host.StepFrame();
            Assert.Same(card.bgSprites[next], card.ShownSlide);
            // The new picture starts see-through over the last one, which stays beneath it, and is whole after the fade.
            Assert.True(card.ShownSlideAlpha < 1f, "the new picture showed at once");
            Assert.Same(shown, card.arenaImage!.Sprite);
            world.Host.StepFrames((int)(0.1 / world.Host.FrameSeconds) + 2);
            Assert.Equal(1f, card.ShownSlideAlpha);
            if (slide == 1)
            {
                // A whole period passes before the next change.
                Sprite? now = card.ShownSlide;
                world.Host.StepFrames((int)(card.SlidePeriod / world.Host.FrameSeconds) - 20);
                Assert.Same(now, card.ShownSlide);
            }
        }
    }

    // Shown again after the player browsed to a later card, the card ring turns back to the newest mission; the card
    // browsed to once stayed highlighted beside it.
    [Fact]
    public void Shown_again_the_card_ring_highlights_only_its_selected_card()
    {
        using ClassicWorld world = Cards();
        MissionRingView ring = ((MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        ring.GoToItem(3, 0.2f);
        world.Host.StepFrames(60);
        Assert.Equal(3, ring.SelectedCard!.id);
        ring.Show();
        world.Host.StepFrames(90);
        Assert.Equal([ring.SelectedCard!.id], ring.Cards.Where(c => c.IsHighlighted).Select(c => c.id));
        Assert.Equal(0, ring.SelectedCard.id);
    }

    // The debug menu's "complete mission" once marked the mission completed outright, so the match paid only the
    // repeat coins; it now reaches the win goals (never a loss goal) and the mission is won with its first-time coins.
    [Fact]
    public void The_debug_menus_complete_mission_reaches_the_win_goals_and_keeps_the_first_time_coins()
    {
        using ClassicWorld world = Cards();
        var menu = (MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionManager missions = MissionManager.Require();
        menu.UnlockSelectedMission();
        world.Host.StepFrame();
        RuntimeMission first = missions.Mission!;
        first.EndConditions = [.. first.EndConditions, new EndCondition(false, EndConditionType.LoseRounds, 1)];
        int firstTime = missions.CoinRewardAmount(first);
        Assert.Equal(40, firstTime);
        bool development = Qv.Client.App.DevelopmentBuild.Enabled;
        Qv.Client.App.DevelopmentBuild.Enabled = true;
        try
        {
            var debug = world.World.CreateObject("DebugMenu").AddComponent<Qv.Client.Debug.InGameDebugMenu>();
            Assert.True(debug.OnClickCompleteCurrentMission());
        }
        finally
        {
            Qv.Client.App.DevelopmentBuild.Enabled = development;
        }

        Assert.True(missions.IsCurrentlyComplete(first), "every win goal reached and no loss goal");
        Assert.False(missions.HasFailed());
        Assert.Equal(LogicMissionStatus.Uncompleted, missions.GetMissionStatus(first.BackendCompliantId));
        Assert.Equal(firstTime, missions.CoinRewardAmount(first));
        missions.CompleteMission(true);
        Assert.Equal(LogicMissionStatus.Completed, missions.GetMissionStatus(first.BackendCompliantId));
        Assert.Equal(firstTime, missions.LastCompletionCoins.Item1);
    }

    // Both rings are carousels: left of the first stadium and of the first mission stand the last ones.
    [Fact]
    public void Left_of_the_first_stadium_and_the_first_mission_stand_the_last_ones()
    {
        using ClassicWorld world = Stadiums();
        MissionPoolRingView stadiums = ((MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        world.Host.StepFrames(60);
        Assert.Equal(0, stadiums.CurrentItem);
        float X(Transform ring, string name) => ring.Find(name)!.Object.GetComponent<RectLayout>()!.AnchoredPosition.X;
        string last = "Stadium" + (stadiums.Pools.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(stadiums.Transform.Find(last)!.Object.ActiveSelf, "the last stadium's card is shown");
        Assert.True(X(stadiums.Transform, last) < -200f, "the last stadium stands left of the first: " + X(stadiums.Transform, last));
        Assert.True(X(stadiums.Transform, "Stadium1") > 200f, "the second stands right of it: " + X(stadiums.Transform, "Stadium1"));

        ((MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).EnterSelectedMissionPool();
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.MissionCards }, 600), "no mission cards");
        world.Host.StepFrames(90);
        MissionRingView cards = ((MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ringView!;
        Assert.Equal(0, cards.CurrentItem);
        MissionItem lastCard = cards.Cards.Single(c => c.id == cards.itemCount - 1);
        Assert.True(lastCard.Object.ActiveSelf, "the last mission's card is shown");
        float x = lastCard.Object.GetComponent<RectLayout>()!.AnchoredPosition.X;
        Assert.True(x < -200f, "the last mission stands left of the first: " + x);
    }

    // The menus' background match shows through the ring and runs the selected stadium's arena: the classic
    // stadium's arena 1, then for the summer stadium (whose own arena this build does not ship) its first
    // mission's arena 97; choosing it again restarts nothing.
    [Fact]
    public void The_background_match_runs_the_selected_stadiums_arena_behind_a_see_through_ring()
    {
        using ClassicWorld world = Stadiums();
        var menu = (MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionPoolRingView ring = menu.ringView!;
        world.Host.StepFrames(30);
        var background = (Qv.Client.Match.Background.BackgroundScene)Qv.Client.Match.BaseScene.instance!;
        Assert.Same(background, menu.BgScene());
        Assert.True(menu.Object.Transform.Find("Backdrop")!.Object.GetComponent<Qv.Engine.UI.UIImage>()!.Color.A < 0.5f, "the backdrop lets the arena show");
        Assert.Equal((1, 1), (background.bgLevelID, Qv.Client.Match.MatchSettings.Instance!.level));
        Assert.NotNull(background.Level);

        ring.CurrentItem = 1;
        world.Host.StepFrames(10);
        Assert.Equal(LogicMissionPoolType.SummerStadium, ring.CurrentPool?.id);
        Assert.Equal((97, 97), (background.bgLevelID, Qv.Client.Match.MatchSettings.Instance.level));
        Assert.Equal(97, background.Level!.id);
        Qv.Client.Arena.Arena summer = background.Level;
        menu.ChangeBGLevel(97, GameMode.Koth);
        Assert.Same(summer, background.Level);

        ring.CurrentItem = 0;
        world.Host.StepFrames(10);
        Assert.Equal(1, background.bgLevelID);
    }

    // Each card's gift and ticket marks are its own mission's, whichever mission is current: mission 2 pays
    // a ticket, mission 4 a helmet, missions 1 and 3 neither.
    [Fact]
    public void A_cards_gift_and_ticket_marks_are_its_own_missions()
    {
        using ClassicWorld world = Cards();
        var menu = (MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionRingView ring = menu.ringView!;
        MissionItem Card(int number) => ring.Cards.Single(c => c.mission?.MissionID == number);
        Assert.Equal(1, MissionManager.Require().Mission!.MissionID);
        Assert.True(Card(2).keyBase!.ActiveSelf && Card(2).key!.ActiveSelf, "mission 2's ticket");
        Assert.False(Card(1).keyBase!.ActiveSelf);

        // With the helmet mission current, the cards rebound keep their own marks.
        ring.GoToItem(3, 0f);
        world.Host.StepFrames(30);
        MissionManager.Require().SetUp(Card(4).mission);
        ring.RefreshCardsWithoutMovingToBeginning();
        Assert.True(Card(4).giftBase!.ActiveSelf, "mission 4's helmet");
        Assert.False(Card(3).giftBase!.ActiveSelf);
        Assert.False(Card(3).keyBase!.ActiveSelf);
    }

    // A later stadium, opened: its card on the ring enters its missions, the first one opens with a ticket and
    // plays as a real match on its own arena against its own car, and winning it records it.
    [Fact]
    public void A_later_stadiums_first_mission_opens_from_its_card_and_is_won_in_a_real_match()
    {
        using ClassicWorld world = Stadiums(w => Qv.Client.Tests.App.DeveloperSetup.Run(w.Host, new LogicUnlockMissionPoolDebugAction(LogicMissionPoolType.ChristmasStadium)));
        var pools = (MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionPoolRingView ring = pools.ringView!;
        ring.CurrentItem = ring.Pools.ToList().FindIndex(p => p.id == LogicMissionPoolType.ChristmasStadium);
        world.Host.StepFrames(10);
        Assert.Equal(LogicMissionPoolType.ChristmasStadium, ring.CurrentPool?.id);
        pools.EnterSelectedMissionPool();
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.MissionCards }, "the christmas cards", 600);
        world.Host.StepFrames(90);

        var menu = (MissionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        MissionManager missions = MissionManager.Require();
        RuntimeMission first = missions.Mission!;
        Assert.Equal((4101, LogicMissionPoolType.ChristmasStadium), (first.MissionID, first.MissionPoolType));
        menu.UnlockSelectedMission();
        world.Host.StepFrame();
        Assert.Equal(LogicMissionStatus.Uncompleted, missions.GetMissionStatus(first.BackendCompliantId));
        menu.PlaySelectedMission();
        world.WaitUntilLoaded(() => Qv.Client.Match.BaseScene.instance is Qv.Client.Modes.Classic.ClassicScene { cars.Count: 2 } scene && scene.Level != null, "the mission's match");
        Qv.Client.Modes.Classic.ClassicScene match = world.Scene;
        Assert.Same(first, missions.Mission);
        Assert.Equal(19, match.Level!.id);
        Assert.Equal(12, match.GetPlayerCar(2)!.id);
        // The match waits at its start view for the player's tap; nothing is played behind it.
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);

        for (int point = 0; point < 10 && missions.GetMissionStatus(first.BackendCompliantId) != LogicMissionStatus.Completed; point++)
            world.HitHeadEachRound(2, points: 1);
        world.WaitUntil(() => missions.GetMissionStatus(first.BackendCompliantId) == LogicMissionStatus.Completed, 600, "the won mission recorded");
        Assert.Equal(LogicMissionStatus.Completed, world.Player.Missions.GetMissionStatus(first.BackendCompliantId));
    }
}
