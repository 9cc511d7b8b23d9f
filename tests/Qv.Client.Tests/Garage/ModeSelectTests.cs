/*
 * Covers the mode select: which modes it offers, how its cards are grouped, laid out and marked,
 * and what a click leads to. Tests either open the real menu through OpenModeSelect or build a
 * bare GameModeContainer with Container and a mode list from Data or SagaData. Trophies,
 * configuration rows and pools are written before the container is built, since the build decides
 * which modes are shown and claimed. Tests that listen to static events, edit event dates or swap
 * the player undo it in a finally block.
 */
using System.Numerics;
using System.Text.Json;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Tests.App;

namespace Qv.Client.Tests.Garage;

public sealed class ModeSelectTests : IDisposable
{
    static readonly LogicCarId Car19 = LogicCarId.FromContentNumber(19);

    readonly ClassicWorld _world = new();

    public ModeSelectTests()
    {
        GarageLobby.Open(_world);
    }

    public void Dispose() => _world.Dispose();

    static AsyncMenuHandler? Menus => AsyncMenuHandler.Instance;

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Goes the player's way: clicks the mode button in the lobby and waits for the mode select.
    /// The lobby must be the current menu, otherwise the type check fails at once. The extra frame
    /// at the end gives the new menu one update before a test looks at its buttons.
    /// </summary>
    ModeSelectionMenu OpenModeSelect()
    {
        var lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(Menus!.CurrentMenu);
        lobby.Object.GetComponentInChildren<ModeSelectionButton>()!.Object.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: ModeSelectionMenu }), "no mode select");
        _world.Host.StepFrame();
        return (ModeSelectionMenu)Menus!.CurrentMenu!;
    }

    /// <summary>
    /// Returns the row the player's configuration holds, not a copy made here, so tests write
    /// requirements and rewards into it. They do so before the container is built.
    /// </summary>
    LogicGameModeInfo Row(LogicGameMode mode) => Player.GameConfig.GameModeInfos[mode];

    /// <summary>
    /// The trophies go to a car, so the car is unlocked first. With zero trophies the unlock still
    /// runs but no trophies are added.
    /// </summary>
    void GiveTrophies(int trophies)
    {
        var users = UserStateManager.Require();
        DeveloperSetup.Run(_world.Host, new LogicUnlockCarDebugAction(Car19));
        if (trophies > 0)
            DeveloperSetup.Run(_world.Host, new LogicAddTrophiesToCarDebugAction(trophies, Car19));
    }

    /// <summary>
    /// Builds a mode list from the given modes, in their order. It goes through JSON with the
    /// template loader's options, so the enum names and template paths are read as they are for
    /// templates. Every mode gets the same two templates, which is enough for tests about order,
    /// status and rewards.
    /// </summary>
    static GameModeMenuDataScriptable Data(params LogicGameMode[] modes)
    {
        string json = JsonSerializer.Serialize(new
        {
            gameModes = modes.Select(m => new { code = m.ToString(), gameMode = m.ToString(), bigButtonTemplate = "Assets/GameModes/Classic2PBig", smallButtonTemplate = "Assets/GameModes/Classic1PSmall" }),
        });
        return JsonSerializer.Deserialize<GameModeMenuDataScriptable>(json, Qv.Engine.Scenes.TemplateLoader.ValueOptions)!;
    }

    /// <summary>
    /// Sets up a container without the real menu: a canvas with the four groups it sorts buttons
    /// into. No frame has run when it returns, so the caller either steps one to let the container
    /// build itself or calls its build methods by hand. The data may be null, which the test for a
    /// missing list makes use of.
    /// </summary>
    GameModeContainer Container(GameModeMenuDataScriptable data)
    {
        SceneObject canvas = _world.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var container = canvas.AddComponent<GameModeContainer>();
        container._dataAsset = data;
        foreach (string name in (string[])["Ranking", "Events", "Local", "Small"])
        {
            SceneObject group = _world.World.CreateObject(name, canvas.Transform);
            RectLayout layout = group.AddComponent<RectLayout>();
            switch (name)
            {
                case "Ranking": container._rankingGroupParent = layout; break;
                case "Events": container._eventGroupParent = layout; break;
                case "Local": container._localGroupParent = layout; break;
                default: container._smallButtonParent = layout; break;
            }
        }
        return container;
    }

    // Classic 1P is the default mode; classic 2P and battle arena wait for trophies.
    [Theory]
    [InlineData(0, 10, 10, "Classic1P Classic2P", "")]             // equal requirements: the earlier row is the teaser
    [InlineData(0, 20, 10, "Classic1P BattleArena", "")]           // the lowest requirement is the teaser
    [InlineData(10, 10, 20, "Classic1P Classic2P BattleArena", "Classic2P")] // at a requirement: claimed in its place
    [InlineData(25, 10, 20, "Classic1P Classic2P BattleArena", "Classic2P BattleArena")] // above both: no teaser
    public void The_shown_modes_follow_the_trophies_and_modes_reached_are_claimed_during_the_build(int trophies, int twoPlayers, int arena, string shown, string claimed)
    {
        // Both requirements are overwritten, so the outcome rests on the row's numbers and not on
        // the shipped ones.
        Row(LogicGameMode.Classic2P).NumTrophyRequirement = twoPlayers;
        Row(LogicGameMode.BattleArena).NumTrophyRequirement = arena;
        GiveTrophies(trophies);
        GameModeContainer container = Container(Data(LogicGameMode.Classic1P, LogicGameMode.Classic2P, LogicGameMode.BattleArena));

        // The build steps are called directly, without a frame. Selecting the valid modes is also
        // what claims the modes reached, so the claims checked below come from this call.
        List<GameModeEntry> entries = container.GetValidGameModes(container.CreateModeLookupTable());

        // Joining the names compares both the set and the order of the shown modes in one go.
        Assert.Equal(shown, string.Join(' ', entries.Select(e => e.GameMode)));
        // Dropping empty entries matters for the rows with no claims: an empty string then gives
        // an empty array and not one empty name.
        string[] claimedModes = claimed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Both locked modes are checked, so a teaser that was claimed by mistake fails as surely
        // as a reached mode that was not.
        foreach (LogicGameMode mode in (LogicGameMode[])[LogicGameMode.Classic2P, LogicGameMode.BattleArena])
            Assert.Equal(claimedModes.Contains(mode.ToString()), Player.GameModes.AvailableGameModesContains(mode));
    }

    /// <summary>
    /// True when the rectangles are separated sideways or in height, forgiving half a pixel. Cards
    /// at X 0 to 100 and 100 to 200 touch and still count as apart, while 0 to 100 and 98 to 200 do
    /// not, unless their heights keep them apart.
    /// </summary>
    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    [Fact]
    public void Every_group_frame_holds_its_buttons_and_no_two_frames_overlap()
    {
        GameModeContainer container = OpenModeSelect()._container!;
        _world.Host.StepFrames(2);
        var frames = new List<Rect>();
        foreach (RectLayout? group in new[] { container._rankingGroupParent, container._eventGroupParent, container._localGroupParent, container._smallButtonParent })
        {
            // The visible frame is the parent of the group that holds the buttons. A group that is
            // not set, or whose frame is switched off, has nothing to measure and is skipped.
            if (group?.Transform.Parent?.Object is not { ActiveSelf: true } frame)
                continue;
            Rect outer = frame.GetComponent<RectLayout>()!.Rect;
            frames.Add(outer);
            for (int i = 0; i < group.Transform.ChildCount; i++)
            {
                SceneObject button = group.Transform.GetChild(i).Object;
                // Hidden buttons, and children without a layout, take up no place that could be
                // checked.
                if (!button.ActiveSelf || button.GetComponent<RectLayout>() is not { } layout)
                    continue;
                Rect r = layout.Rect;
                // This covers the left and right edges, with half a pixel of slack; the height is
                // checked by the branch below.
                Assert.True(r.X >= outer.X - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f,
                    $"{button.Name} ({r.X}..{r.X + r.Width}) runs over its frame {frame.Name} ({outer.X}..{outer.X + outer.Width})");
                // Under the title when the frame has one, else in its middle (the untitled row once sat 16 px low).
                if (frame.Transform.Find("Title")?.Object.GetComponent<RectLayout>() is { } title)
                    Assert.True(Apart(r, title.Rect), $"{button.Name} {r} overlaps the title of {frame.Name} {title.Rect}");
                else
                    Assert.Equal(outer.Y + outer.Height / 2f, r.Y + r.Height / 2f, 1f);
            }
        }
        // Without this count the comparison below would pass on an empty or single-entry list.
        Assert.True(frames.Count >= 3, "the shipped modes fill at least three groups");
        foreach (Rect a in frames)
        {
            foreach (Rect b in frames)
            {
                // The list is compared with itself, so a == b lets a frame pass against its own
                // entry. For two different frames a gap on one axis is enough.
                bool apart = a == b || a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f
                    || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;
                Assert.True(apart, $"frames overlap: {a} and {b}");
            }
        }
    }

    // The gold current-mode bar above a card once ran under the card's NEW badge.
    [Fact]
    public void The_current_mode_bar_stands_clear_of_the_new_badge_and_the_group_title()
    {
        GameModeContainer container = OpenModeSelect()._container!;
        _world.Host.StepFrames(2);
        var shown = new List<(GameModeButton Button, SceneObject Frame)>();
        foreach (RectLayout? group in new[] { container._rankingGroupParent, container._eventGroupParent, container._localGroupParent, container._smallButtonParent })
        {
            if (group?.Transform.Parent?.Object is not { ActiveSelf: true } frame)
                continue;
            var buttons = new List<GameModeButton>();
            group.Object.GetComponentsInChildren(buttons, includeInactive: false);
            foreach (GameModeButton button in buttons)
            {
                // The bar is switched on for each shown card, whatever the current mode is, so
                // that its place is checked on all of them and not just on one.
                button._currentModeIndicator?.SetActive(true);
                shown.Add((button, frame));
            }
        }
        // The bars were switched on a moment ago and get their rectangles from the layout, so a
        // frame has to run before they are measured.
        _world.Host.StepFrame();
        int badges = 0;
        foreach ((GameModeButton button, SceneObject frame) in shown)
        {
            // Cards without a bar, or whose bar sits under something hidden, are left out.
            if (button._currentModeIndicator is not { ActiveInHierarchy: true } bar)
                continue;
            Rect barRect = bar.GetComponent<RectLayout>()!.Rect;
            // A bar that was not laid out could pass as clear of everything, so a real width is
            // asked for first.
            Assert.True(barRect.Width > 10f, $"{button.Object.Name}: the bar is laid out {barRect}");
            if (frame.Transform.Find("Title")?.Object.GetComponent<RectLayout>() is { } title)
                Assert.True(Apart(barRect, title.Rect), $"{button.Object.Name}: the bar {barRect} runs into the title of {frame.Name} {title.Rect}");
            // The badge is looked up by its path and counts only while visible. A card that is not
            // new simply has no badge to keep clear of.
            if (button.Object.Transform.Find("NEW")?.Find("New")?.Object is { ActiveInHierarchy: true } badge)
            {
                badges++;
                Rect badgeRect = badge.GetComponent<RectLayout>()!.Rect;
                Assert.True(Apart(barRect, badgeRect), $"{button.Object.Name}: the bar {barRect} runs under the new badge {badgeRect}");
            }
        }
        // The badge check sits inside a condition, so this count proves that it really ran on
        // several cards.
        Assert.True(badges >= 3, $"the shipped modes show new badges to check against ({badges})");
    }

    // With every mode and the running events open the row is wider than the screen: it shrinks just enough
    // for the ranked group on the left and the small modes on the right to stay on it, inside the margins.
    [Theory]
    [InlineData(0)]
    [InlineData(2000)]
    public void Every_group_stays_on_the_screen_and_the_row_shrinks_only_as_far_as_it_must(int trophies)
    {
        // The row with 0 leaves the player untouched, car included; the row with 2000 opens more
        // modes and so makes the row of groups wider.
        if (trophies > 0)
            GiveTrophies(trophies);
        ModeSelectionMenu select = OpenModeSelect();
        _world.Host.StepFrames(2);
        GameModeContainer container = select._container!;
        Rect screen = select.Object.GetComponent<RectLayout>()!.Rect;
        // Starting at the opposite extremes lets the first visible frame set both values. After
        // the loop min is the leftmost edge and max the rightmost.
        float min = float.MaxValue, max = float.MinValue;
        foreach (RectLayout? group in new[] { container._rankingGroupParent, container._eventGroupParent, container._localGroupParent, container._smallButtonParent })
        {
            if (group?.Transform.Parent?.Object is not { ActiveSelf: true } frame)
                continue;
            Rect r = frame.GetComponent<RectLayout>()!.Rect;
            min = MathF.Min(min, r.X);
            max = MathF.Max(max, r.X + r.Width);
        }
        Assert.True(min >= screen.X + ModeSelectionMenu.EdgeMargin - 0.5f && max <= screen.X + screen.Width - ModeSelectionMenu.EdgeMargin + 0.5f,
            $"the groups span {min}..{max} on a screen of {screen.X}..{screen.X + screen.Width}");
        float scale = container.Object.Transform.LocalScale.X;
        // The room is the screen less a margin on both sides. As an example, a screen of 1000 with
        // margins of 20 leaves 960, and a row of 1200 would need a scale of 0.8 to fit.
        float room = screen.Width - 2f * ModeSelectionMenu.EdgeMargin;
        // The threshold sits a little below 1 so that rounding is not taken for shrinking. A
        // shrunk row must fill the room to within a pixel, which shows that it shrank no further
        // than needed; an unshrunk one just has to fit.
        if (scale < 0.999f)
            Assert.Equal(room, max - min, 1f);   // shrunk: the outer groups touch the margins
        else
            Assert.True(max - min <= room + 0.5f);
    }

    [Fact]
    public void A_mode_left_out_of_the_list_is_neither_shown_nor_claimed()
    {
        // The trophies make sure that modes are within reach, so BattleArena stays unclaimed
        // because it is missing from the list.
        GiveTrophies(50);
        GameModeContainer container = Container(Data(LogicGameMode.Classic1P, LogicGameMode.Classic2P));
        _world.Host.StepFrame();

        // The order of the buttons is compared as well, and the test relies on it when it picks
        // the second one below.
        Assert.Equal([LogicGameMode.Classic1P, LogicGameMode.Classic2P], container.gameModeButtons.Select(b => b.GameMode));
        Assert.False(Player.GameModes.AvailableGameModesContains(LogicGameMode.BattleArena));
        // The claimed mode comes up new; the two-player button lands in the local group.
        GameModeButton twoPlayers = container.gameModeButtons[1];
        Assert.Equal(GameModeButtonStatusType.NEW, twoPlayers.ButtonStatus);
        Assert.Same(container._localGroupParent!.Transform, twoPlayers.Transform.Parent);
    }

    [Fact]
    public void Without_a_mode_list_the_container_logs_and_turns_itself_off()
    {
        // The capture starts before the container exists, because the error is logged on its first
        // frame.
        using var log = new Qv.Client.Tests.Content.LogCapture();
        GameModeContainer container = Container(null!);
        _world.Host.StepFrame();
        // The container disables itself, so it logs and stops instead of failing on the missing
        // list in later frames.
        Assert.False(container.Enabled);
        Assert.Empty(container.gameModeButtons);
        Assert.Contains(log.Errors, l => l.Contains("data asset file not set! check that you have assigned game mode menu data in Canvas", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row names a mode, the match kind and code it selects, whether the second player is
    /// steered by the computer, and the menu it opens. Classic2P is the one row where that computer
    /// player is off, since two people share the match. Both classic modes open Arcade and differ
    /// in their code and in this setting.
    /// </summary>
    [Theory]
    [InlineData(LogicGameMode.BattleArena, GameMode.Battle, "battle", true, LogicMenuType.BattleArena)]
    [InlineData(LogicGameMode.Classic1P, GameMode.Classic, "classic-1p", true, LogicMenuType.Arcade)]
    [InlineData(LogicGameMode.Classic2P, GameMode.Classic, "classic-2p", false, LogicMenuType.Arcade)]
    [InlineData(LogicGameMode.Missions, GameMode.Classic, "mission-stadiums", true, LogicMenuType.Missions)]
    [InlineData(LogicGameMode.KOTH, GameMode.Koth, "KOTH", true, LogicMenuType.LegacyCarSelection)]
    [InlineData(LogicGameMode.ZaveVodeze, GameMode.TimeAttack, "special-timeattack", true, LogicMenuType.ZaveVodeze)]
    [InlineData(LogicGameMode.BossHunt, GameMode.RaidBoss, "raidboss", true, LogicMenuType.BossHunt)]
    [InlineData(LogicGameMode.Calendar, GameMode.Classic, "calendar", true, LogicMenuType.Calendar)]
    [InlineData(LogicGameMode.SagaMap, GameMode.SagaMission, "sagaMap", true, LogicMenuType.SagaMap)]
    public void Going_to_a_mode_fills_the_match_settings_and_opens_its_menu(LogicGameMode mode, GameMode selected, string code, bool p2Ai, LogicMenuType menu)
    {
        GameModeContainer container = OpenModeSelect()._container!;
        MatchSettings settings = _world.Settings;
        // These settings start at the opposite of what is expected afterwards, so the checks prove
        // that the mode change really wrote them.
        settings.p1AIOn = true;
        settings.coopOn = true;
        settings.randomObjectsEnabled = false;
        var opened = new List<LogicMenuType>();
        // The listener is a local function, so the same one can be removed in the finally block.
        // The event is static and would otherwise keep reporting to this test.
        void Record(LogicMenuType m) => opened.Add(m);
        AsyncMenuHandler.OnMenuLoadingStarted += Record;
        try
        {
            container.GoToMenu(mode);
        }
        finally
        {
            AsyncMenuHandler.OnMenuLoadingStarted -= Record;
        }
        // The code is held in two places, the game manager and the match settings, and both have
        // to agree with the row.
        Assert.Equal((selected, code, code), (GameManager.Instance!.selectedGameMode, GameManager.Instance.selectedGameModeName, settings.gameModeName));
        Assert.Equal((false, p2Ai, false, true), (settings.p1AIOn, settings.p2AIOn, settings.coopOn, settings.randomObjectsEnabled));
        // Comparing the whole list also shows that one menu was opened and not two.
        Assert.Equal([menu], opened);
    }

    [Fact]
    public void A_click_is_ignored_while_clicks_are_held_or_a_menu_change_runs()
    {
        GameModeContainer container = OpenModeSelect()._container!;
        var opened = new List<LogicMenuType>();
        void Record(LogicMenuType m) => opened.Add(m);
        AsyncMenuHandler.OnMenuLoadingStarted += Record;
        try
        {
            // First case: while CanClick is false the click starts no menu at all.
            container.CanClick = false;
            container.OnGameModeButtonOnClickListener(LogicGameMode.Classic1P);
            Assert.Empty(opened);
            container.CanClick = true;
            container.OnGameModeButtonOnClickListener(LogicGameMode.Classic1P);
            // Second case: the accepted click has started its transition within the call, without
            // a frame in between, so the next click already meets a running change.
            Assert.True(Menus!.IsTransitionInProgress);
            container.OnGameModeButtonOnClickListener(LogicGameMode.Classic2P);
            // Both classic modes lead to Arcade, so it is the single entry that shows the second
            // click was dropped; the menu type alone would not tell.
            Assert.Equal([LogicMenuType.Arcade], opened);
        }
        finally
        {
            AsyncMenuHandler.OnMenuLoadingStarted -= Record;
        }
    }

    // The next locked mode shows how many trophies open it; a mode without a configuration row shows nothing.
    [Fact]
    public void The_locked_face_says_how_many_trophies_open_the_mode()
    {
        // The requirement is written before the container is built, so that Classic2P appears as
        // the locked teaser with this number on its face.
        Row(LogicGameMode.Classic2P).NumTrophyRequirement = 350;
        GameModeContainer container = Container(Data(LogicGameMode.Classic1P, LogicGameMode.Classic2P));
        _world.Host.StepFrames(2);
        GameModeButton locked = container.gameModeButtons.Single(b => b._gameMode == LogicGameMode.Classic2P);
        Assert.Equal(GameModeButtonStatusType.LOCKED, locked.CheckGameModeStatus());
        Assert.True(locked.StatusObject(GameModeButtonStatusType.LOCKED)!.ActiveSelf);
        // The search includes inactive objects, so the label is found whichever face of the card
        // is showing.
        UIText text = locked.Object.GetComponentInChildren<TrophyLockedText>(includeInactive: true)!.Object.GetComponent<UIText>()!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(TrophyLockedText.Key), 350), text.Text);
        // The line above compares with the localized text; this one makes sure that the text
        // really carries the number.
        Assert.Contains("350", text.Text, StringComparison.Ordinal);

        SceneObject other = _world.World.CreateObject("NoRow");
        UIText empty = other.AddComponent<UIText>();
        // The old text has to be replaced with an empty one. Starting from an empty label would
        // not show whether the component had written anything.
        empty.Text = "stale";
        other.AddComponent<TrophyLockedText>()._gameMode = LogicGameMode.None; // a mode without a row
        _world.Host.StepFrame();
        Assert.Equal("", empty.Text);
    }

    // A locked mode read "x 级解锁" (no unlock level) or "0 级解锁", and "获得 0 奖杯以解锁" where no trophies are
    // asked for: a line without a level is left out, and no requirement just says the mode is locked.
    [Theory]
    [InlineData(LogicGameMode.Classic2P, 350, null, "350")] // level 0: open from the start
    [InlineData(LogicGameMode.SagaMap, 0, null, null)]      // no level, no trophies
    [InlineData(LogicGameMode.KOTH, 0, "4", null)]
    [InlineData(LogicGameMode.KOTH, 120, "4", "120")]
    public void The_locked_face_names_only_a_real_level_and_trophy_count(LogicGameMode mode, int trophies, string? level, string? count)
    {
        Row(mode).NumTrophyRequirement = trophies;
        // Builds a bare locked face with its two lines, the level and the trophies, and no button
        // around it. Both components are given the mode before the first frame, in which they look
        // it up.
        SceneObject face = _world.World.CreateObject("Locked");
        SceneObject levelLine = _world.World.CreateObject("Requirement", face.Transform);
        levelLine.AddComponent<UIText>().Text = "stale";
        levelLine.AddComponent<LocalizedUnlockGameModeLabel>()._gameMode = mode;
        SceneObject trophyObject = _world.World.CreateObject("Trophies", face.Transform);
        UIText trophyLine = trophyObject.AddComponent<UIText>();
        trophyObject.AddComponent<TrophyLockedText>()._gameMode = mode;
        _world.Host.StepFrames(2);

        // Without a level the whole line is hidden, so the old text in it does not matter and is
        // checked only when a level is expected.
        Assert.Equal(level != null, levelLine.ActiveInHierarchy);
        if (level != null)
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(LocalizedUnlockGameModeLabel.DefaultKey), level), levelLine.GetComponent<UIText>()!.Text);
        // The count decides between two texts: null expects the plain locked line, a number
        // expects the line with the trophies filled in. The row with 120 trophies and level 4
        // therefore checks both lines at once.
        Assert.Equal(count == null ? Text(TrophyLockedText.LockedKey)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(TrophyLockedText.Key), count), trophyLine.Text);
    }

    [Fact]
    public void The_lock_is_checked_before_the_connection_and_local_play_stays_open_offline()
    {
        GameModeContainer container = Container(Data(LogicGameMode.Classic1P));
        _world.Host.StepFrame();
        GameModeButton button = container.gameModeButtons[0];
        // Offline mode is switched on after the button was built, so the status calls below have
        // to look at the connection themselves.
        OnlineManager.Instance!.InOfflineMode = true;

        // One button is taken through three states by changing a field at a time. Needing a
        // connection while its mode is locked gives LOCKED, which proves that the lock comes
        // first. An available mode then gives DISABLED, and dropping the need for a connection
        // gives OPEN although the game is still offline.
        button._requireOnline = true;
        button._gameMode = LogicGameMode.BattleArena; // not available to a fresh player
        Assert.Equal(GameModeButtonStatusType.LOCKED, button.CheckGameModeStatus());
        button._gameMode = LogicGameMode.Classic1P;
        Assert.Equal(GameModeButtonStatusType.DISABLED, button.CheckGameModeStatus());
        button._requireOnline = false;
        Assert.Equal(GameModeButtonStatusType.OPEN, button.CheckGameModeStatus());
    }

    [Fact]
    public void A_double_tap_on_a_new_mode_claims_its_reward_once_and_holds_clicks_for_the_first_wait()
    {
        // The reward is set before the build, since the card's +25 label is read without a later
        // refresh.
        Row(LogicGameMode.Classic2P).NumCoinsPeek = 25;
        GameModeContainer container = Container(Data(LogicGameMode.Classic1P, LogicGameMode.Classic2P));
        _world.Host.StepFrame();
        GameModeButton twoPlayers = container.gameModeButtons.Single(b => b.GameMode == LogicGameMode.Classic2P);
        Assert.Equal(GameModeButtonStatusType.NEW, twoPlayers.ButtonStatus);
        Assert.StartsWith("+25", twoPlayers._peekRewardText!.Text);
        // Read after the mode was claimed but before the taps, so the difference is the reward
        // alone.
        int coins = Player.Inventory.NumCoins;
        var opened = new List<LogicGameMode>();
        void Record(LogicGameMode mode) => opened.Add(mode);
        GameModeButton.OnGameModeButtonOnClick += Record;
        try
        {
            // Both taps fall between two frames, the tightest a double tap can be. The reward is
            // paid within the first call, the second adds nothing, and no mode has been opened
            // yet.
            twoPlayers.OnGameButtonClick();
            twoPlayers.OnGameButtonClick();
            Assert.Equal(coins + 25, Player.Inventory.NumCoins);
            Assert.False(container.CanClick);
            Assert.Empty(opened);
            // After 0.3 seconds the hold on clicks is over and the tap has gone on to the mode,
            // while the claim animation is still running. The two therefore end at different
            // times.
            _world.Host.StepSeconds(0.3);
            Assert.True(container.CanClick);
            Assert.True(twoPlayers.IsClaimAnimationPlaying);
            // The tap that took the reward goes on to the mode, once.
            Assert.Equal([LogicGameMode.Classic2P], opened);
            // With 1.9 seconds gone in all, the animation is over and the card has turned from new
            // to open. Coins and opened modes are checked again to show that the end of the
            // animation repeats neither.
            _world.Host.StepSeconds(1.6);
            Assert.False(twoPlayers.IsClaimAnimationPlaying);
            Assert.Equal(GameModeButtonStatusType.OPEN, twoPlayers.ButtonStatus);
            Assert.Equal(coins + 25, Player.Inventory.NumCoins);
            Assert.Single(opened);
        }
        finally
        {
            GameModeButton.OnGameModeButtonOnClick -= Record;
        }
    }

    // In the real mode select: one tap on a card with its new-sign and coin chip takes the coins and opens the lobby.
    [Fact]
    public void One_tap_on_a_new_card_takes_its_reward_and_opens_the_mode()
    {
        // Trophies and reward come before the menu opens, because the build is what claims the
        // mode and marks its card as new.
        GiveTrophies(50);
        Row(LogicGameMode.Classic2P).NumCoinsPeek = 25;
        ModeSelectionMenu select = OpenModeSelect();
        GameModeButton twoPlayers = select._container!.gameModeButtons.Single(b => b.GameMode == LogicGameMode.Classic2P);
        Assert.Equal(GameModeButtonStatusType.NEW, twoPlayers.ButtonStatus);
        int coins = Player.Inventory.NumCoins;

        // The click goes through the card's Button component and not its handler, so the wiring
        // between them is tested too.
        twoPlayers.Object.GetComponentInChildren<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Classic.ArcadeMenu }), "the tap did not open the mode");
        Assert.Equal("classic-2p", _world.Settings.gameModeName);
        Assert.Equal(coins + 25, Player.Inventory.NumCoins);
        // The reward must also be struck off in the player's model, or the card would count as new
        // again the next time.
        Assert.False(Player.GameModes.UnclaimedGameModePeekRewardsContains(LogicGameMode.Classic2P));
    }

    /// <summary>
    /// Goes the whole way round: from the lobby's button to the mode select, and from a card that
    /// is already open back to a lobby. An open card has no reward to claim first, so this is the
    /// plain case next to the one for a new card.
    /// </summary>
    [Fact]
    public void The_lobby_button_opens_the_mode_select_which_opens_the_chosen_lobby()
    {
        ModeSelectionMenu select = OpenModeSelect();
        Assert.True(select._backButton!.ActiveSelf);
        _world.Host.StepFrame();
        GameModeButton classic = select._container!.gameModeButtons.Single(b => b.GameMode == LogicGameMode.Classic1P);
        Assert.Equal(GameModeButtonStatusType.OPEN, classic.ButtonStatus);
        classic.OnGameButtonClick();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Classic.ArcadeMenu }), "no lobby");
        Assert.Equal("classic-1p", _world.Settings.gameModeName);
    }

    [Fact]
    public void The_classic_cards_corner_marks_a_reward_to_take_then_counts_down_to_the_next_once_taken()
    {
        ModeSelectionMenu select = OpenModeSelect();
        _world.Host.StepFrame();
        GameModeButton classic = select._container!.gameModeButtons.Single(b => b.GameMode == LogicGameMode.Classic1P);
        // Both corner marks lie under the OPEN face and are found by path, so renaming either
        // object in the template breaks this test.
        SceneObject ready = classic.Object.Transform.Find("OPEN/RewardReady")!.Object;
        SceneObject wait = classic.Object.Transform.Find("OPEN/RewardWait")!.Object;
        Assert.True(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P));
        // The two marks are compared as a pair, which rules out both showing or both missing.
        Assert.Equal((true, false), (ready.ActiveSelf, wait.ActiveSelf));

        // Taking the reward as an action starts the wait for the next one without playing a match.
        DeveloperSetup.Run(_world.Host, new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic1P));
        // A little over a second is stepped so that the corner has had time to notice the change
        // and show its countdown.
        _world.Host.StepSeconds(1.1);
        Assert.Equal((false, true), (ready.ActiveSelf, wait.ActiveSelf));
        string timer = wait.GetComponentInChildren<UIText>()!.Text;
        Assert.Matches(@"^\d\d:\d\d$", timer);
        // The expected text is worked out from the time left now, with no frame in between, so
        // both refer to the same moment. The pattern above pins the form to two pairs of digits.
        Assert.Equal(LocalizationManager.GetCountdownTimer(PlayerDataManager.TimeUntilCanCollect(LogicGameMode.Classic1P)), timer);
    }

    // The marker follows quests tied to the button's own mode that can still be progressed, and only online.
    [Fact]
    public void The_quest_marker_shows_on_the_mode_a_progressable_quest_is_tied_to_and_never_offline()
    {
        ModeSelectionMenu select = OpenModeSelect();
        GameModeButton one = select._container!.gameModeButtons.Single(b => b.GameMode == LogicGameMode.Classic1P);
        GameModeButton two = select._container.gameModeButtons.Single(b => b.GameMode == LogicGameMode.Classic2P);
        // Quests are put straight into the model, so no frame runs after: the server would not agree.
        GarageLobby.ClearQuests(Player);
        GarageLobby.AddQuest(Player, "any");                                              // no mode: marks none
        GarageLobby.AddQuest(Player, "done", LogicGameMode.Classic1P).CurrentCompletions = 3; // completed
        GarageLobby.AddQuest(Player, "pro", LogicGameMode.Classic1P, premium: true);      // no premium pass
        // The refresh is called by hand because no frame may run here. The three quests added so
        // far each fail for a different reason, so the marker has to stay off.
        one.RefreshGameModeButton(true);
        Assert.False(one._questIndicator!.Object.ActiveSelf);

        GarageLobby.AddQuest(Player, "two", LogicGameMode.Classic2P);
        one.RefreshGameModeButton(true);
        two.RefreshGameModeButton(true);
        // The new quest belongs to Classic2P, so its marker lights up while the one on Classic1P,
        // refreshed in the same way, stays off.
        Assert.Equal((false, true), (one._questIndicator.Object.ActiveSelf, two._questIndicator!.Object.ActiveSelf));

        // The quest is still there, so losing the connection is the one thing that can turn the
        // marker off. The shared lookup answers no as well, which shows that the rule is not in
        // the button alone.
        OnlineManager.Instance!.StateStatus = OnlineStatus.ConnectionLost;
        two.RefreshGameModeButton(true);
        Assert.False(two._questIndicator.Object.ActiveSelf);
        Assert.False(BattlePassQuestMarkers.HasQuestForMode(LogicGameMode.Classic2P));
    }

    [Fact]
    public void The_lobby_mode_button_marks_a_quest_of_the_lobby_mode()
    {
        GarageLobby.ClearQuests(Player);
        var lobby = Assert.IsType<Qv.Client.Screens.Classic.ArcadeMenu>(Menus!.CurrentMenu);
        ModeSelectionButton button = lobby.Object.GetComponentInChildren<ModeSelectionButton>()!;
        button.Refresh();
        Assert.False(button._questIndicator!.Object.ActiveSelf);
        // The quest is tied to whatever mode the button holds, so the test does not depend on
        // which mode the lobby starts in. Refresh is called directly and no frame is stepped with
        // the edited quests.
        GarageLobby.AddQuest(Player, "lobby", button._gameMode);
        button.Refresh();
        Assert.True(button._questIndicator.Object.ActiveSelf);
    }

    /// <summary>
    /// The decision is a plain function of its arguments, so no menu has to be opened for these
    /// rows. The two rows for Missions differ only in the keys: 2 keys suppress the mark and 0 let
    /// it show. The first two rows for ModeSelection show that it matters which reward is waiting,
    /// not just that one is.
    /// </summary>
    [Theory]
    [InlineData(LogicMenuType.Arcade, false, false, false, "classic-1p", 0, false)]
    [InlineData(LogicMenuType.Arcade, false, false, false, "classic-1p", 2, true)]   // keys alone
    [InlineData(LogicMenuType.Missions, true, false, false, "classic-1p", 2, false)] // keys left: the missions menu offers them
    [InlineData(LogicMenuType.Missions, true, false, false, "classic-1p", 0, true)]
    [InlineData(LogicMenuType.ModeSelection, true, false, false, "classic-1p", 0, false)] // the lobby's own reward waits: no mark
    [InlineData(LogicMenuType.ModeSelection, false, true, false, "classic-1p", 0, true)]
    [InlineData(LogicMenuType.ModeSelection, false, false, true, "battle", 0, false)]
    public void The_rewards_mark_follows_the_menu_shown(LogicMenuType menu, bool c1, bool c2, bool ck, string mode, int keys, bool shown) =>
        Assert.Equal(shown, RewardsAvailableExclamationMark.IsShown(menu, c1, c2, ck, mode, keys));

    [Fact]
    public void The_reward_text_tells_the_token_refill_and_polls_only_while_shown()
    {
        // One moment is kept for all the calls below, so the 90 seconds to the refill do not
        // shrink between setting and reading them.
        MetaTime now = Player.CurrentTime;
        LogicTokenPool pool = Player.Inventory.TokenPool!;
        int cap = Player.GameConfig.CurrencyPoolInfo.TokenPoolMax;
        // A full pool has no refill to announce, so the text invites the player to play instead.
        pool.NumCurrency = cap;
        Assert.Equal(Text("play_to_get_tokens"), RewardText.TextFor(LogicGameMode.BattleArena, now));
        pool.NumCurrency = cap - 1;
        // With the pool one short of its maximum, the refill time counts: the text is the amount
        // that will be added, followed by the time left, here 90 seconds.
        pool.NextRechargeAt = now + MetaDuration.FromSeconds(90);
        string amount = Player.GameConfig.CurrencyPoolInfo.TokenPoolRechargeAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Text("x_tokens_in").Replace("{0}", amount, StringComparison.Ordinal) + " " + HelperMethods.GetFormattedTimeString(TimeSpan.FromSeconds(90)),
            RewardText.TextFor(LogicGameMode.BattleArena, now));
        // Empty and null are different answers and both are pinned down: ZaveVodeze gives an empty
        // text, SagaMap gives none at all.
        Assert.Equal("", RewardText.TextFor(LogicGameMode.ZaveVodeze, now));
        Assert.Null(RewardText.TextFor(LogicGameMode.SagaMap, now));

        pool.NumCurrency = cap;
        SceneObject label = _world.World.CreateObject("Reward", GarageLobby.Canvas(_world).Transform);
        label.AddComponent<RectLayout>();
        UIText text = label.AddComponent<UIText>();
        // The label is switched off while the component is added and given its mode. It wakes up
        // at SetActive(true) and so starts polling with the right mode already in place.
        label.SetActive(false);
        label.AddComponent<RewardText>()._gameMode = LogicGameMode.BattleArena;
        label.SetActive(true);
        _world.Host.StepFrame();
        Assert.Equal(Text("play_to_get_tokens"), text.Text);
        Assert.True(label.GetComponent<RewardText>()!.IsPolling);
        // Hiding the label must end the polling at once, with no frame in between.
        label.SetActive(false);
        Assert.False(label.GetComponent<RewardText>()!.IsPolling);
    }

    static string Text(string key) => Qv.Client.UI.UIBuild.Text(key);

    // The road trip card once showed the arena's token refill, frozen: its text polled once before its mode was set.
    [Fact]
    public void A_mode_card_shows_only_its_own_reward_text()
    {
        // The pool is one short and refills in 59 minutes, so the arena has a refill text to show.
        // With a full pool no card could show it wrongly and the test would prove nothing.
        LogicTokenPool pool = Player.Inventory.TokenPool!;
        pool.NumCurrency = Player.GameConfig.CurrencyPoolInfo.TokenPoolMax - 1;
        pool.NextRechargeAt = Player.CurrentTime + MetaDuration.FromMinutes(59);
        GameModeContainer container = OpenModeSelect()._container!;
        // Gives the texts more than a second to poll after the cards were built.
        _world.Host.StepSeconds(1.1);
        // Only the start of the refill text is built here. The time that follows it changes from
        // moment to moment, so the cards are compared by this prefix.
        string tokens = Text("x_tokens_in").Replace("{0}", Player.GameConfig.CurrencyPoolInfo.TokenPoolRechargeAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var texts = new List<RewardText>();
        foreach (GameModeButton button in container.gameModeButtons)
        {
            // One list serves all the buttons and has to be emptied first, or texts of the
            // previous card would be checked against this card's mode.
            texts.Clear();
            button.Object.GetComponentsInChildren(texts, includeInactive: true);
            foreach (RewardText text in texts)
            {
                Assert.Equal(button.GameMode, text._gameMode);
                // The text is read from the assigned label when there is one, otherwise from the
                // UIText on the same object.
                string shown = text._label?.Text ?? text.GetComponent<UIText>()!.Text;
                Assert.True(button.GameMode == LogicGameMode.BattleArena || !shown.StartsWith(tokens, StringComparison.Ordinal),
                    $"the {button.GameMode} card reads \"{shown}\"");
            }
        }
        // Makes sure that the road trip card was among the buttons, so the loop really covered the
        // case the test is about.
        Assert.Contains(container.gameModeButtons, b => b.GameMode == LogicGameMode.SagaMap);
    }

    [Fact]
    public void The_counters_show_owned_slash_total_without_blanks()
    {
        var counter = GarageLobby.Canvas(_world).AddComponent<CounterUpdater>();
        counter.carsTotalText = GarageLobby.Canvas(_world, "Cars").AddComponent<UIText>();
        counter.levelsTotalText = GarageLobby.Canvas(_world, "Arenas").AddComponent<UIText>();
        // The labels were assigned after the component had been added, so it is switched off and
        // on again to make it fill them in now.
        counter.Object.SetActive(false);
        counter.Object.SetActive(true);
        var registry = Qv.Client.Content.ResourceManagerMono.Instance;
        (int owned, int collectable) = Qv.Client.Content.ResourceManagerMono.CollectionCount(Qv.Client.Content.ItemType.Car, Player, registry);
        // The boss cars (a minion, the saga's three bosses and the rift's mini boss) are no collection cars.
        Assert.Equal(Player.GameConfig.CarData.Count - 5, collectable);
        // The expected numbers come from the same count the collection uses, so this checks the
        // form as well: owned, a slash and the total, with no blanks.
        Assert.Equal($"{owned}/{collectable}", counter.carsTotalText.Text);
        // The sidebar's collection tab and the inventory's tab count the same cars.
        Assert.Equal($"{owned}/{collectable}", Qv.Client.Garage.Collection.InventoryView.GetContentItemString(Qv.Client.Content.ItemType.Car, false));
        (int arenas, int arenaTotal) = Qv.Client.Content.ResourceManagerMono.CollectionCount(Qv.Client.Content.ItemType.Level, Player, registry);
        Assert.Equal($"{arenas}/{arenaTotal}", counter.levelsTotalText.Text);
    }

    [Fact]
    public void A_coming_soon_countdown_is_kept_and_stops_when_its_button_goes_away()
    {
        SceneObject canvas = _world.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject label = _world.World.CreateObject("Soon", canvas.Transform);
        label.AddComponent<RectLayout>();
        UIText text = label.AddComponent<UIText>();
        var soon = label.AddComponent<ComingSoonText>();
        soon._gameMode = LogicGameMode.ZaveVodeze;
        // One frame runs before the countdown is started, so the component has begun its normal
        // life with its mode set.
        _world.Host.StepFrame();
        soon.StartCountdown(0, 90_000);
        _world.Host.StepSeconds(1.1);
        Assert.True(soon.IsCountingDown);
        // The text is kept as it stands just before the label is hidden, to compare with later.
        string shown = text.Text;
        Assert.NotEqual("", shown);

        label.SetActive(false);
        Assert.False(soon.IsCountingDown);
        // Two more seconds pass while the label is hidden. An unchanged text shows that the
        // countdown really stopped and did not merely report so.
        _world.Host.StepSeconds(2.1);
        Assert.Equal(shown, text.Text);
    }

    // Entered from the mode select, the battle lobby pulses its way back there; from elsewhere it does not.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_battle_lobby_highlights_its_mode_button_only_when_entered_from_the_mode_select(bool fromModeSelect)
    {
        if (fromModeSelect)
            OpenModeSelect();
        // The battle lobby is opened with the same call in both rows, so the menu before it is the
        // only difference.
        Menus!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }), "no battle lobby");
        _world.Host.StepFrame();
        var lobby = (Qv.Client.Screens.Battle.BattleModeMenu)Menus.CurrentMenu!;

        Assert.NotNull(lobby.Object.GetComponentInChildren<ModeSelectionButton>());
        // The state is compared in both rows, so the test also fails if the button pulses for a
        // player who came straight from the lobby.
        Assert.Equal(fromModeSelect ? AsyncGameModeMenu.HighlightState : "idle", lobby._modeSelectionButtonHighlight!.CurrentState);
    }

    // The battle event's artwork: its own illustration, else its current theme's; none without themes.
    [Theory]
    [InlineData("own", 86_400_000L, 2, "own")]
    [InlineData("", 86_400_000L, 2, "theme0")]
    [InlineData("", 0L, 2, "any")]      // no rotation: the index is outside the list, a random theme stands in
    [InlineData("", 86_400_000L, 0, null)]
    public void The_battle_button_shows_the_events_or_its_themes_illustration(string own, long refreshMs, int themeCount, string? expected)
    {
        // An event made up for the test: it began one second ago and runs for another day. With a
        // rotation of 86,400,000 ms, which is one day, its first theme is still the current one,
        // hence theme0 in the second row.
        var battle = new LogicBattleEventInfo
        {
            Illustration = own,
            StartTime = Player.CurrentTime - Qv.Shared.Values.MetaDuration.FromMilliseconds(1_000),
            EndTime = Player.CurrentTime + Qv.Shared.Values.MetaDuration.FromMilliseconds(86_400_000),
            RefreshDuration = Qv.Shared.Values.MetaDuration.FromMilliseconds(refreshMs),
        };
        // Taking 0 themes leaves the event's list empty, which is the row that expects null.
        List<LogicBattleThemeInfo> themes = Player.GameConfig.BattleThemeInfos.Values.Take(themeCount).ToList();
        // The themes are rows of the player's configuration and are edited in place, so their
        // illustrations are kept here and put back in the finally block.
        var was = themes.Select(theme => theme.Illustration).ToList();
        try
        {
            for (int i = 0; i < themes.Count; i++)
            {
                themes[i].Illustration = "theme" + i;
                battle.BattleThemes.Add(themes[i].Id!);
            }
            string? shown = EventGameModeButton.BattleIllustration(Player, battle);
            if (expected == "any")
                Assert.Contains(shown, themes.Select(theme => theme.Illustration));
            else
                Assert.Equal(expected, shown);
        }
        finally
        {
            for (int i = 0; i < themes.Count; i++)
                themes[i].Illustration = was[i];
        }
    }

    // The shipped battle event names artwork that is not drawn, so its card showed the stand-in's empty gradient;
    // it shows its current theme's arena, whole in proportion, and artwork of its own when that exists.
    [Fact]
    public void The_battle_card_shows_its_themes_arena_when_the_event_has_no_artwork()
    {
        LogicBattleEventInfo battle = Player.Events.GetActiveBattleArenaEvent(Player)!;
        GiveTrophies(1_000);
        GameModeContainer container = OpenModeSelect()._container!;
        var button = container.gameModeButtons.OfType<EventGameModeButton>().Single(b => b._eventType == EventGameModeButton.EventType.BattleMode);
        // Takes the same path as the card should: the event's current index leads to a theme id,
        // and that to the theme's row.
        LogicBattleThemeInfo theme = Player.GameConfig.BattleThemeInfos[battle.BattleThemes[battle.GetThemeIndex(Player)]];
        // A theme may name an arena for its background; if it does not, the first of its arenas is
        // used.
        Sprite arena = Qv.Client.Content.ResourceManagerMono.Instance!.GetArenaThumb(LegacyId.GetFor(theme.BackgroundArenaId ?? theme.ArenaIds[0]))!;
        Assert.Same(arena, button.EventSprite(Player));
        UIImage art = Assert.Single(button._eventImages);
        Assert.Same(arena, art.Sprite);
        Vector2 box = art.Object.GetComponent<RectLayout>()!.SizeDelta;
        // The picture keeps its proportions when the box has the same ratio of width to height as
        // the part of the sprite it shows. For example, a box of 200 by 100 has a ratio of 2, and
        // so has a 300 by 200 sprite shown at full width and three quarters of its height, 300 /
        // 150.
        Assert.Equal(box.X / box.Y, arena.Size.X * art.UvRect.Width / (arena.Size.Y * art.UvRect.Height), 2);

        var registry = Qv.Client.Content.ResourceManagerMono.Instance!.RegistryAssets.battleArenaAssets!;
        var own = Sprite.Rectangle(1f, 1f, Color.White);
        // The new entry goes under the illustration name the event already carries, so artwork now
        // exists for it and must win over the theme's arena.
        registry._battleEventIllustrations.Add(new Qv.Client.Content.StringToSprite(EventGameModeButton.BattleIllustration(Player, battle)!, own));
        try
        {
            Assert.Same(own, button.EventSprite(Player));
        }
        finally
        {
            // The added entry is the last one, so removing the last leaves the registry as it was.
            registry._battleEventIllustrations.RemoveAt(registry._battleEventIllustrations.Count - 1);
        }
    }

    [Fact]
    public void A_battle_event_ending_while_the_mode_select_is_open_rebuilds_it()
    {
        // The event is a row of the configuration and its times are changed in place, so both are
        // kept here and restored at the end.
        LogicBattleEventInfo active = Player.GameConfig.BattleEventInfos.Values.First();
        (Qv.Shared.Values.MetaTime start, Qv.Shared.Values.MetaTime end) = (active.StartTime, active.EndTime);
        try
        {
            active.StartTime = Player.CurrentTime - Qv.Shared.Values.MetaDuration.FromMilliseconds(1_000);
            // The end is a second and a half away: late enough to open the menu with the event
            // running, and soon enough to see it end.
            active.EndTime = Player.CurrentTime + Qv.Shared.Values.MetaDuration.FromMilliseconds(1_500);
            GiveTrophies(1_000);
            GameModeContainer container = OpenModeSelect()._container!;
            var button = container.gameModeButtons.OfType<EventGameModeButton>().Single(b => b._eventType == EventGameModeButton.EventType.BattleMode);
            Assert.True(button.IsWatching);
            // The button watches for the moment the event ends, which is what sets off the rebuild
            // awaited below.
            Assert.Equal(active.EndTime, button.WatchLimit(Player));

            // A button that is marked for destruction counts as gone, since its actual removal may
            // come a little later. The wait is bounded at 600 steps.
            Assert.True(_world.StepUntil(() => button.IsDestroyed || button.Object.IsDestroying, 60 * 10), "no rebuild at the event's end");
            _world.Host.StepFrames(2);
            // The rebuilt menu must hold exactly one battle card, and it has to be a new object,
            // not the old one left in place.
            Assert.NotSame(button, container.gameModeButtons.OfType<EventGameModeButton>().Single(b => b._eventType == EventGameModeButton.EventType.BattleMode));
        }
        finally
        {
            (active.StartTime, active.EndTime) = (start, end);
        }
    }

    [Fact]
    public void The_open_boss_hunt_button_says_once_when_its_event_ends()
    {
        GiveTrophies(1_000);
        // The mode is made available and its unclaimed reward is removed, because a mode with a
        // reward still waiting would show as new and not as open.
        Player.GameModes.AddAvailableGameMode(LogicGameMode.BossHunt);
        Player.GameModes.RemoveUnclaimedGameModePeekReward(LogicGameMode.BossHunt);
        GameModeContainer container = OpenModeSelect()._container!;
        var button = container.gameModeButtons.OfType<EventGameModeButton>().Single(b => b.GameMode == LogicGameMode.BossHunt);
        Assert.Equal(GameModeButtonStatusType.OPEN, button.CheckGameModeStatus());
        _world.Host.StepSeconds(2.5);
        var labels = new List<UIText>();
        button.Object.GetComponentsInChildren(labels, includeInactive: false);
        string endsIn = Qv.Client.UI.UIBuild.Text("ends_in");
        // Only visible labels were collected, and exactly one of them may start with the text.
        // None means the countdown is missing, two means it is shown twice.
        Assert.Single(labels, label => label.Text.StartsWith(endsIn, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LogicGameMode.Classic1P, true, 10f)]
    [InlineData(LogicGameMode.BattleArena, true, 30f)]   // the first of two entries
    [InlineData(LogicGameMode.KOTH, false, 0f)]
    public void The_position_table_answers_the_first_entry_of_a_mode(LogicGameMode mode, bool found, float x)
    {
        var table = _world.World.CreateObject("Positions").AddComponent<MainMenuGameModePositionSetter>();
        table._gameModePositions =
        [
            new(LogicGameMode.Classic1P, new Vector2(10f, 1f)),
            new(LogicGameMode.BattleArena, new Vector2(30f, 3f)),
            new(LogicGameMode.BattleArena, new Vector2(50f, 5f)),
        ];
        // A mode that is not in the table gives false and leaves the position at zero, so the X
        // check holds for the KOTH row as well.
        Assert.Equal(found, table.TryGetPositionByGameMode(mode, out Vector2 position));
        Assert.Equal(x, position.X);
    }

    // The mode timer counts down a running event's end and is empty before its start, after its end and for other modes.
    [Theory]
    [InlineData(LogicGameMode.ZaveVodeze, -1_000L, 7_200_000L, true)]
    [InlineData(LogicGameMode.ZaveVodeze, 60_000L, 7_200_000L, false)]   // announced, not yet running
    [InlineData(LogicGameMode.ZaveVodeze, -7_200_000L, -1_000L, false)]  // over
    [InlineData(LogicGameMode.BattleArena, -1_000L, 7_200_000L, false)]
    public void The_mode_timer_shows_the_time_left_of_a_running_event(LogicGameMode mode, long startMs, long endMs, bool shown)
    {
        // The event's dates and the player's current event are changed for the row and put back in
        // the finally block, so both are saved before the try.
        LogicZaveVodezeEventInfo rift = Player.GameConfig.ZaveVodezeEventInfos.Values.First();
        (Qv.Shared.Values.MetaTime start, Qv.Shared.Values.MetaTime end) = (rift.StartDate, rift.EndDate);
        var current = Player.Events.CurrentZaveVodezeEventId;
        try
        {
            Qv.Shared.Values.MetaTime now = Player.CurrentTime;
            // The row's offsets are counted from now, and a negative one lies in the past. In the
            // first row the event began one second ago and ends in 7,200,000 ms, which is two
            // hours.
            rift.StartDate = now + Qv.Shared.Values.MetaDuration.FromMilliseconds(startMs);
            rift.EndDate = now + Qv.Shared.Values.MetaDuration.FromMilliseconds(endMs);
            // The player must point at this event, otherwise the empty texts could come from
            // having no event instead of from its dates.
            Player.Events.CurrentZaveVodezeEventId = rift.ConfigKey;

            // The moment used for the dates is passed in again, so the time left is exactly two
            // hours and can be compared as text.
            string text = GameModeButtonTimer.TextFor(Player, mode, now, null);

            if (shown)
                Assert.Equal(Qv.Client.UI.UIBuild.Text("ends_in") + ": " + HelperMethods.GetFormattedTimeString(TimeSpan.FromHours(2)), text);
            else
                Assert.Equal("", text);
        }
        finally
        {
            (rift.StartDate, rift.EndDate) = (start, end);
            Player.Events.CurrentZaveVodezeEventId = current;
        }
    }

    // An event card's countdown, shown again after its menu was hidden, once stood empty: it started
    // counting only on its first showing.
    [Fact]
    public void The_event_countdown_counts_down_again_each_time_it_is_shown()
    {
        LogicZaveVodezeEventInfo rift = Player.GameConfig.ZaveVodezeEventInfos.Values.First();
        (MetaTime start, MetaTime end) = (rift.StartDate, rift.EndDate);
        var current = Player.Events.CurrentZaveVodezeEventId;
        try
        {
            MetaTime now = Player.CurrentTime;
            rift.StartDate = now - MetaDuration.FromMinutes(1);
            // Five minutes is far longer than the two rounds take, so the event does not end
            // during the test.
            rift.EndDate = now + MetaDuration.FromMinutes(5);
            Player.Events.CurrentZaveVodezeEventId = rift.ConfigKey;
            SceneObject label = _world.World.CreateObject("EventTimer", GarageLobby.Canvas(_world).Transform);
            label.AddComponent<RectLayout>();
            UIText text = label.AddComponent<UIText>();
            GameModeButtonTimer timer = label.AddComponent<GameModeButtonTimer>();
            timer._gameMode = LogicGameMode.ZaveVodeze;
            // The second round is the one that matters: it starts with a label that was hidden and
            // shown again at the end of the first, and must count down in the same way.
            for (int shown = 0; shown < 2; shown++)
            {
                _world.Host.StepFrame();
                Assert.True(timer.IsPolling, $"showing {shown}: counting");
                string first = text.Text;
                Assert.StartsWith(Text("ends_in"), first);
                _world.Host.StepSeconds(2.1);
                // After a little over two seconds the text has to differ. This shows that it is
                // being rewritten and not just left from the start.
                Assert.NotEqual(first, text.Text);
                label.SetActive(false);
                Assert.False(timer.IsPolling);
                // Shows the label again, so the next round finds it active.
                label.SetActive(true);
            }
        }
        finally
        {
            (rift.StartDate, rift.EndDate) = (start, end);
            Player.Events.CurrentZaveVodezeEventId = current;
        }
    }

    // A configuration with the saga map as a default mode and the given saga events (start, end in days from now).
    static PlayerModel SagaPlayer(params (string Id, int StartDays, int EndDays)[] events) => SagaPlayer(true, events);

    /// <summary>
    /// Makes a separate player whose configuration is the shipped one with the saga parts replaced.
    /// The shipped archive is imported once to see what it holds, a patch is built from that, and a
    /// second import applies it. Days in the events are counted from the player's start time, so -1
    /// means a day before and 2 means two days ahead.
    /// </summary>
    static PlayerModel SagaPlayer(bool defaultMode, params (string Id, int StartDays, int EndDays)[] events)
    {
        // A fixed moment is used instead of the clock, so the events lie at the same distance from
        // the player's time on each run.
        var start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
        var sagaMode = new LogicGameModeInfo { GameMode = LogicGameMode.SagaMap, PreferredButtonSize = LogicPreferredGameModeButtonSize.Big, IsDefaultGameMode = defaultMode };
        // The rows differ by their place in the list: the first has a title text of its own, and
        // the bottom blue grows by 60, giving 60, 120, 180 and 240 for four events. A button that
        // showed another event's colours would then be noticed.
        IEnumerable<LogicSagaMapEventInfo> rows = events.Select((e, i) => new LogicSagaMapEventInfo
        {
            Id = LogicSagaMapEventId.FromString(e.Id),
            StartDate = start + MetaDuration.FromDays(e.StartDays),
            EndDate = start + MetaDuration.FromDays(e.EndDays),
            Header = "battle_arena_title",
            Title = i == 0 ? "coming_soon" : "new",
            TitleTextTopColor = new LogicColor(200, 0, 0),
            TitleTextBottomColor = new LogicColor(0, 0, 60 + 60 * i),
        });
        // The shipped rows give way: its saga mode row takes the test's place, its own events end before the test's start.
        var archive = Qv.Shared.Config.Archive.ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath);
        SharedGameConfig shipped = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(archive, []);
        // A patch tells replaced rows from added ones, so it has to be known whether the shipped
        // configuration already has a saga mode.
        bool shippedMode = shipped.GameModeInfos.ContainsKey(LogicGameMode.SagaMap);
        // The shipped events keep their ids and texts but are moved to between 30 and 20 days
        // before the start. All of them are over then, and only the test's events can be shown.
        List<LogicSagaMapEventInfo> ended = shipped.SagaMapEventInfos.Values.Select(e => new LogicSagaMapEventInfo
        {
            Id = e.Id,
            StartDate = start - MetaDuration.FromDays(30),
            EndDate = start - MetaDuration.FromDays(20),
            StartSagaMapId = e.StartSagaMapId,
            Header = e.Header,
            Title = e.Title,
        }).ToList();
        // In the library patches the first list replaces existing rows and the second adds new
        // ones. The shipped events are therefore replaced by their ended versions while the test's
        // are added. Teasing is set to 3 days, which puts an event 2 days ahead inside the window
        // and one 10 days ahead outside it.
        var patch = Qv.Shared.Config.Patches.GameConfigPatchEnvelope.FromPatches([
            ("GameModeInfos", new Qv.Shared.Config.Patches.GameConfigLibraryPatch<LogicGameMode, LogicGameModeInfo>(shippedMode ? [sagaMode] : [], shippedMode ? [] : [sagaMode])),
            ("SagaMapEventInfos", new Qv.Shared.Config.Patches.GameConfigLibraryPatch<LogicSagaMapEventId, LogicSagaMapEventInfo>(ended, rows)),
            ("GeneralSettings", new Qv.Shared.Config.Patches.GameConfigStructurePatch<LogicGeneralSettings>(new LogicGeneralSettings { RoadTripEventTeasingDays = 3 }, [25])),
        ]);
        SharedGameConfig config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(archive, [patch]);
        var player = new PlayerModel();
        // The player starts at the same moment the event dates are counted from, so that moment is
        // the player's present.
        player.InitializeNewPlayer(start, config, Qv.Shared.Values.EntityId.FromRaw(9), "车手", 2);
        return player;
    }

    /// <summary>
    /// A list with Classic1P and the saga map, each with its own template, where Data uses the
    /// classic ones for all modes. The saga template carries the event button the tests look for,
    /// and it serves for both sizes.
    /// </summary>
    static GameModeMenuDataScriptable SagaData()
    {
        string json = JsonSerializer.Serialize(new
        {
            gameModes = new[]
            {
                new { code = "Classic1P", gameMode = "Classic1P", bigButtonTemplate = "Assets/GameModes/Classic1PBig", smallButtonTemplate = "Assets/GameModes/Classic1PSmall" },
                new { code = "SagaMap", gameMode = "SagaMap", bigButtonTemplate = "Assets/GameModes/SagaMapBig", smallButtonTemplate = "Assets/GameModes/SagaMapBig" },
            },
        });
        return JsonSerializer.Deserialize<GameModeMenuDataScriptable>(json, Qv.Engine.Scenes.TemplateLoader.ValueOptions)!;
    }

    // Saga events: one that ended, one running, one announced two days ahead, one too far ahead to tease (three days).
    // A saga mode reached by trophies during this build is claimed and shown as an available one, by its events.
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "running soon")]
    [InlineData(false, true, "")]
    [InlineData(true, true, "running soon")]
    public void Each_visible_saga_event_gets_its_own_button_with_its_texts_and_colours(bool visible, bool claimedNow, string ids)
    {
        // When the saga is to be claimed now it is not a default mode, so it has to become
        // available during the build. The second list holds just an ended event, so nothing may be
        // shown even though the mode is there.
        PlayerModel saga = visible
            ? SagaPlayer(!claimedNow, ("over", -5, -1), ("running", -1, 3), ("soon", 2, 9), ("later", 10, 20))
            : SagaPlayer(!claimedNow, ("over", -5, -1));
        UserStateManager users = UserStateManager.Require();
        PlayerModel own = users.PlayerModel!;
        // The session's player is swapped, because the container reads the player from there. The
        // test steps no frame in this state and puts the own player back in the finally block.
        users.PlayerModel = saga;
        try
        {
            GameModeContainer container = Container(SagaData());
            // The container is built by hand in its three steps: the table of modes, the valid
            // entries, then the buttons. The later steps need the table, and the entries are kept
            // to compare with the buttons.
            var map = container.CreateModeLookupTable();
            List<GameModeEntry> entries = container.GetValidGameModes(map);
            container.PopulateButtons(map, entries);

            List<GameModeEntry> sagaEntries = entries.Where(e => e.GameMode == LogicGameMode.SagaMap).ToList();
            // Of the four events, over has ended, running lies between -1 and 3 days, soon starts
            // in 2 days and is inside the 3-day window, and later is 10 days off. That leaves
            // running and soon, in this order.
            Assert.Equal(ids, string.Join(' ', sagaEntries.Select(e => e.SagaMapEventId?.ToString())));
            List<EventGameModeButton> buttons = container.gameModeButtons.OfType<EventGameModeButton>().ToList();
            Assert.Equal(sagaEntries.Count, buttons.Count);
            for (int i = 0; i < buttons.Count; i++)
            {
                EventGameModeButton button = buttons[i];
                // Buttons and entries are matched by their index, so a button in the wrong place
                // would show the wrong texts here. The id check that follows names that case
                // directly.
                LogicSagaMapEventInfo row = saga.GameConfig.SagaMapEventInfos[sagaEntries[i].SagaMapEventId!];
                Assert.Equal(row.Id, button.SagaMapEventId);
                Assert.Same(container._eventGroupParent!.Transform, button.Transform.Parent);
                Assert.Equal(Qv.Client.UI.UIBuild.Text(row.Header!), Assert.Single(button._titles!).Text);
                UIText name = Assert.Single(button._gameModeNames!);
                Assert.Equal(Qv.Client.UI.UIBuild.Text(row.Title!), name.Text);
                // The colour checked next is the average of the two title colours. For running,
                // the second event, the top is (200, 0, 0) and the bottom (0, 0, 120), which gives
                // (100, 0, 60) before the division by 255. A small distance is allowed for
                // rounding.
                Assert.True(name.Object.ActiveSelf);
                // The two title colours meet in the middle.
                Assert.Equal(new Color(100 / 255f, 0f, row.TitleTextBottomColor.Blue / 2f / 255f, 1f), name.Color, (a, b) => Vector4.Distance(new Vector4(a.R, a.G, a.B, a.A), new Vector4(b.R, b.G, b.B, b.A)) < 0.01f);
            }
            // Only the announced event is teased (the connection check, which comes first, left aside).
            buttons.ForEach(b => b._requireOnline = false);
            // (The claim goes to the session's own player, not this stand-in, so a mode claimed now is left out here.)
            if (!claimedNow)
                Assert.Equal(visible ? "OPEN TEASER" : "", string.Join(' ', buttons.Select(b => b.CheckGameModeStatus())));
        }
        finally
        {
            users.PlayerModel = own;
        }
    }

    /// <summary>
    /// The entry is made up by hand with an id that no configuration row has, since the container's
    /// own selection is skipped here. The button must still be created, with the error logged and
    /// its name label hidden, so that one bad event does not stop the build.
    /// </summary>
    [Fact]
    public void A_saga_button_whose_event_has_no_row_logs_and_stays_without_texts()
    {
        UserStateManager users = UserStateManager.Require();
        PlayerModel own = users.PlayerModel!;
        users.PlayerModel = SagaPlayer(("running", -1, 3));
        try
        {
            // The capture is in place before the buttons are made, because the error is logged
            // while they are filled.
            using var log = new Qv.Client.Tests.Content.LogCapture();
            GameModeContainer container = Container(SagaData());
            container.PopulateButtons(container.CreateModeLookupTable(), [new GameModeEntry(LogicGameMode.SagaMap, LogicPreferredGameModeButtonSize.Big, LogicSagaMapEventId.FromString("ghost"))]);

            var button = Assert.IsType<EventGameModeButton>(Assert.Single(container.gameModeButtons));
            Assert.Contains(log.Errors, l => l.Contains("saga event not found: ghost", StringComparison.Ordinal));
            Assert.False(Assert.Single(button._gameModeNames!).Object.ActiveSelf);
        }
        finally
        {
            users.PlayerModel = own;
        }
    }
}
