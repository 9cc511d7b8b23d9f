/*
 * Checks how leaderboard state reaches the screen: which sprites and titles a game mode gets, when
 * the lobby button lights, and what the results panel shows and where. Each test runs in its own
 * OfflineSession, whose player model the tests change directly before asking the button to
 * refresh. The constructor puts the managers into the active scene first, then a test builds its
 * piece of UI under a canvas made by Root. The tests on config lookup and rage scores need no UI
 * and call the static helpers alone.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social.Leaderboards;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Tests.Social;

/// <summary>The per-mode skins, the lobby's leaderboard button and the results screen's leaderboard panel.</summary>
public sealed class LeaderboardSkinTests : IDisposable
{
    readonly OfflineSession _game = new();

    /// <summary>
    /// The managers must be in the scene before a test body runs, because the UI built there looks
    /// up localized texts and opens the reward road.
    /// </summary>
    public LeaderboardSkinTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        SingletonBase<RewardManager>.Ensure(scene);
        SingletonBase<GameManager>.Ensure(scene);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Gives each piece of UI a stretched canvas of its own, so that its layout has a parent area
    /// to fill.
    /// </summary>
    SceneObject Root(string name)
    {
        SceneObject root = _game.Host.World.ActiveScene.CreateObject(name);
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        return root;
    }

    [Fact]
    public void Each_mode_has_its_own_skin_and_an_unknown_mode_is_refused()
    {
        LeaderboardMenuConfig[] configs = LeaderboardMenuConfig.CreateDefaults();
        LeaderboardMenuConfig arena = LeaderboardMenuConfig.Find(configs, LogicGameMode.BattleArena);
        LeaderboardMenuConfig zave = LeaderboardMenuConfig.Find(configs, LogicGameMode.ZaveVodeze);
        Assert.NotEqual(arena.bgSprite, zave.bgSprite);
        Assert.Equal(("leaderboard_tab_high_score", "leaderboard_title_total_score"), (zave.button1LocalizationKey, zave.title2LocalizationKey));
        // A mode without a record throws instead of falling back to another mode's skin.
        var error = Assert.Throws<NotSupportedException>(() => LeaderboardMenuConfig.Find(configs, LogicGameMode.Classic1P));
        Assert.Equal("Invalid game mode", error.Message);
        // The first record of a mode wins.
        LeaderboardMenuConfig other = arena with { button1LocalizationKey = "other" };
        // The copy made by "with" keeps the game mode, so both records match the search and only
        // their order decides.
        Assert.Same(other, LeaderboardMenuConfig.Find([other, arena], LogicGameMode.BattleArena));
    }

    [Fact]
    public void The_menu_and_its_reward_road_wear_the_modes_skin()
    {
        LeaderboardMenu menu = Root("Leaderboards").AddComponent<LeaderboardMenu>();
        menu.Initialize();
        // Initialize picks the config, so it can be read only after that call; with nothing else
        // chosen it is the one for BattleArena.
        LeaderboardMenuConfig config = menu.ActiveConfig!;
        Assert.Equal(LogicGameMode.BattleArena, config.gameMode);
        // Same compares references: the image must hold the very sprite of the config, not one
        // that looks like it.
        Assert.Same(config.bgSprite, menu.Object.GetComponent<UIImage>()!.Sprite);
        Assert.Same(config.ownEntryBg, menu.Object.Transform.Find("OwnEntryBg")!.Object.GetComponent<UIImage>()!.Sprite);
        // Tab 1 is selected: it is the disabled one and shows the skin's selected sprite.
        Button tab1 = menu.Object.Transform.Find("Tabs/Score1")!.Object.GetComponent<Button>()!;
        Assert.False(tab1.Interactable);
        Assert.Same(config.leaderboardButtonSelectedSpriteUp, tab1.Object.GetComponent<UIImage>()!.Sprite);
        Assert.Same(config.leaderboardButtonSelectedSpriteDown, menu.Object.Transform.Find("TagBar/Global")!.Object.GetComponent<UIImage>()!.Sprite);

        // RewardRoad is read after this call, which opens the popup. The popup must share the
        // menu's config object and not look up one of its own.
        menu.OnClickClaimReward();
        LeaderboardRewardRoadPopup road = menu.RewardRoad!;
        Assert.Same(config, road.Config);
        Assert.All(road.Items, card => Assert.Same(config.iconSprite, card.Object.Transform.Find("Title/Icon")!.Object.GetComponent<UIImage>()!.Sprite));
        Assert.Same(config.iconSprite, road.Object.Transform.Find("Panel/Road/Content/ProgressIcon")!.Object.GetComponent<UIImage>()!.Sprite);
    }

    // A tab going back to normal must lose the selected sprite: the player reads the bright tab as the board shown.
    [Fact]
    public void After_each_switch_only_the_selected_tab_wears_the_selected_look_on_the_menu_and_its_reward_road()
    {
        LeaderboardMenu menu = Root("Leaderboards").AddComponent<LeaderboardMenu>();
        menu.Initialize();
        LeaderboardMenuConfig config = menu.ActiveConfig!;
        // Takes the root as a parameter because the same check serves the menu's tabs and those of
        // the reward road.
        Button Tab(SceneObject root, string path) => root.Transform.Find(path)!.Object.GetComponent<Button>()!;
        // The selected tab is the one that can't be pressed. Both tabs are checked each time,
        // since a switch has to dress one and undress the other.
        void Shows(Button on, Button off)
        {
            Assert.Equal((false, true), (on.Interactable, off.Interactable));
            Assert.Same(config.leaderboardButtonSelectedSpriteUp, on.Object.GetComponent<UIImage>()!.Sprite);
            Assert.NotSame(config.leaderboardButtonSelectedSpriteUp, off.Object.GetComponent<UIImage>()!.Sprite);
        }
        UIText title = menu.Object.Transform.Find("Header/Title")!.Object.GetComponent<UIText>()!;
        Button best = Tab(menu.Object, "Tabs/Score1"), trophies = Tab(menu.Object, "Tabs/Score2");
        Shows(best, trophies);
        Assert.Equal(Text(config.title1LocalizationKey), title.Text);
        // Going there and back matters: the second switch shows whether the tab selected first can
        // lose and regain its look.
        trophies.Click();
        Shows(trophies, best);
        Assert.Equal(Text(config.title2LocalizationKey), title.Text);
        best.Click();
        Shows(best, trophies);

        menu.OnClickClaimReward();
        SceneObject road = menu.RewardRoad!.Object;
        Button firstTime = Tab(road, "Panel/Tabs/FirstTime"), events = Tab(road, "Panel/Tabs/Event");
        Shows(firstTime, events);
        events.Click();
        Shows(events, firstTime);
        firstTime.Click();
        Shows(firstTime, events);
    }

    [Fact]
    public void The_lobby_button_lights_while_a_leaderboard_or_trophy_road_reward_waits()
    {
        SceneObject o = TextButton(Root("Lobby"), "Leaderboards", "leaderboard_button", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), Vector2.Zero,
            Color.Parse("#80CBC4"), Color.Parse("#00897B"), Color.White, () => { });
        // Taken before Attach, so that the look of the unlit button can be compared once the light
        // has gone out again.
        Sprite? plain = o.GetComponent<UIImage>()!.Sprite;
        LeaderboardLobbyButton button = LeaderboardLobbyButton.Attach(o, LogicGameMode.BattleArena, true);
        Assert.False(button.IsLit);
        Assert.False(button.highlight!.ActiveSelf);

        // The first arena tier (100) is reached and not collected.
        Player.GameModes.BestDeckScore = 150;
        // The model is changed directly, so Refresh has to be called before the button's state is
        // read. A score of 150 reaches the tier at 100.
        button.Refresh();
        Assert.True(button.IsLit);
        Assert.True(button.highlight.ActiveSelf);
        Assert.Same(button.rewardsSprite.Sprite, o.GetComponent<UIImage>()!.Sprite);

        // Sorted order puts the lowest tier first. Collecting it alone puts the light out, so at
        // 150 no second tier may be waiting.
        LogicBattleArenaLeaderboardTier first = Player.GameConfig.GetSortedBattleArenaLeaderboardTiers()[0];
        Player.LeaderboardModel.MarkLeaderboardRewardCollected(LogicGameMode.BattleArena, first.Id!);
        button.Refresh();
        Assert.False(button.IsLit);
        Assert.Same(plain, o.GetComponent<UIImage>()!.Sprite);
        // Another mode's rewards do not light it.
        button.SetGameMode(LogicGameMode.ZaveVodeze);
        // The expected value comes from the static rule for the other mode, not from a constant.
        // No Refresh is called here, so SetGameMode must update the light itself.
        Assert.Equal(LeaderboardLobbyButton.IsLitFor(Player, LogicGameMode.ZaveVodeze, true), button.IsLit);
        button.SetGameMode(LogicGameMode.BattleArena);

        // A trophy-road reward that a battle unlocked lights it only where the trophy road counts.
        LogicTrophyRoadRewardInfo road = Player.GameConfig.GetSortedTrophyRoadRewards().First(r => r.Id != null);
        // Adds only the trophies still missing: with 50 required and 30 owned it adds 20. Max
        // keeps the sum from being lowered when the player already has more than enough.
        Player.Inventory.UnlockedCars.Values.First().NumTrophies += Math.Max(0, road.RequiredScore - Player.GetTotalTrophies());
        // Reaching the score is not the whole setup: the reward is also entered as unlocked in the
        // trophy road model.
        Player.TrophyRoad.AddUnlockedTrophyRoadReward(road.Id!);
        button.Refresh();
        Assert.True(button.IsLit);
        // The arena tier was collected above, so with the trophy road left out nothing remains to
        // light the button.
        button.highlightTrophyRoad = false;
        button.Refresh();
        Assert.False(button.IsLit);
    }

    [Fact]
    public void The_remote_button_brings_the_leaderboard_entry_back_when_its_holder_shows()
    {
        SceneObject lobby = Root("Lobby");
        SceneObject entry = TextButton(lobby, "Leaderboards", "leaderboard_button", new Vector2(0.5f, 0.5f), new Vector2(200f, 56f), Vector2.Zero,
            Color.White, Color.White, Color.White, () => { });
        // The component is added while the lobby is already active and gets its button only
        // afterwards. The lobby is therefore switched off and on below, so that it shows once with
        // the button assigned.
        lobby.AddComponent<LeaderboardRemoteButton>()._leaderboardButton = entry.GetComponent<Button>();
        // ActiveSelf is the entry's own flag. Showing the lobby alone would not set it, so the
        // component must do so.
        entry.SetActive(false);
        lobby.SetActive(false);
        lobby.SetActive(true);
        Assert.True(entry.ActiveSelf);
    }

    /// <summary>
    /// MemberData reads this by name, so it must stay public and static. Each case pairs the flag
    /// for a new high score with the title key it should select.
    /// </summary>
    public static TheoryData<bool, string> TitleCases => new()
    {
        { true, LeaderboardUpdatedPopup.newHighScoreLocKey },
        { false, LeaderboardUpdatedPopup.highScoreLocKey },
    };

    [Theory]
    [MemberData(nameof(TitleCases))]
    public void The_results_panel_shows_progress_level_title_and_score(bool highScoreUpdated, string titleKey)
    {
        LeaderboardUpdatedPopup popup = LeaderboardUpdatedPopup.Build(Root("Results"));
        // The bar takes the fraction as given, here 0.25 for 1200 of 4800; the two scores go into
        // the text only.
        popup.SetProgress(0.25f, 3, highScoreUpdated, 1200, 4800);
        Assert.Equal(0.25f, popup.progressBar!.FillAmount);
        // Level 3 is the first badge with its third star lit.
        Assert.Equal((3, 3, 0, 2), (popup.Level, popup.timeAttackBadgeSwitcher!.Evolution, popup.timeAttackBadgeSwitcher.BadgeIndex, popup.timeAttackBadgeSwitcher.StarIndex));
        Assert.Equal("3", popup.timeAttackBadgeSwitcher.evolutionText!.Text);
        Assert.Equal(titleKey, popup.TitleKey);
        Assert.Equal(Text(titleKey), popup.titleText!.Text);
        // The shown title must differ from its key, which proves that a translation was found for
        // it.
        Assert.NotEqual(titleKey, popup.titleText.Text);
        Assert.Equal("1200 \n/ 4800", popup.currentScoreText!.Text);
    }

    // The rift's results panel (340 by 120 on the game-over screen): the rage badge and the bar lie apart, inside it.
    [Fact]
    public void The_results_panels_badge_and_bar_lie_apart_inside_the_panel()
    {
        // The holder has the same size as the rectangle used for the layout below, so positions
        // can be checked without drawing a frame.
        LeaderboardUpdatedPopup popup = LeaderboardUpdatedPopup.Build(Node(Root("Results"), "Standing", new Vector2(0.5f, 0.5f), new Vector2(340f, 120f), Vector2.Zero));
        var panel = new Qv.Engine.Rendering.Rect(0f, 0f, 340f, 120f);
        // The badge and the bar each sit in a holder object. The holder's layout, not the part's
        // own, gives the place within the panel.
        Qv.Engine.Rendering.Rect Placed(Component part) => part.Object.Transform.Parent!.Object.GetComponent<RectLayout>()!.Layout(panel);
        Qv.Engine.Rendering.Rect badge = Placed(popup.timeAttackBadgeSwitcher!);
        Qv.Engine.Rendering.Rect bar = Placed(popup.progressBar!);
        Assert.False(badge.Overlaps(bar), $"badge {badge} and bar {bar} overlap");
        // Being apart is not enough: two parts could avoid each other by leaving the panel, so all
        // four edges are checked as well.
        foreach (Qv.Engine.Rendering.Rect part in new[] { badge, bar })
            Assert.True(part.X >= 0f && part.XMax <= panel.Width && part.Y >= 0f && part.YMax <= panel.Height, $"{part} leaves the panel");
    }

    [Fact]
    public void The_zave_vodeze_progress_aims_at_the_next_rage_level_and_past_the_rows_at_the_last()
    {
        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = Player.GameConfig.GetSortedZaveVodezeEvolutionData();
        Assert.True(rows.Count >= 3);
        // Levels count from 1 and rows from 0, so level 1 aims at rows[1], the second row.
        Assert.Equal(rows[1].RequiredScore, LeaderboardFormat.NextRageScore(rows, 1));
        // At level rows.Count the index would lie one past the end; the last row's score is used
        // instead.
        Assert.Equal(rows[^1].RequiredScore, LeaderboardFormat.NextRageScore(rows, rows.Count));
        // Without rows there is no score to aim at, and the result is 0 instead of an exception.
        Assert.Equal(0, LeaderboardFormat.NextRageScore([], 1));
    }
}
