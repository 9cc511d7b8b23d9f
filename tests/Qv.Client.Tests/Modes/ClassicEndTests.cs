/*
 * Covers what follows a classic match: the choice of what to show, the reward bars, the end offer,
 * the chest coins, the stadium screen, the round records and the game over panel. The rule table
 * calls ClassicModeUI.Choose with plain facts. The other tests each build a ClassicWorld, load a
 * match of car 19 for the player against car 5 for the computer, and step frames or seconds to get
 * through the delays. Test and game share state through singletons such as MatchSettings and
 * PlayerDataManager, so the settings a test needs are made before the call it checks.
 */
using System.Numerics;
using System.Text.Json;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Shared.Values;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Modes;

/// <summary>What follows a classic match: the rule table, the reward bars, the stadium screen across rounds.</summary>
public sealed class ClassicEndTests
{
    const LogicGameModePlayRewardType Chest = LogicGameModePlayRewardType.Chest;
    const LogicGameModePlayRewardType Spinner = LogicGameModePlayRewardType.RewardSpinner;

    // A won, rewarded classic-1p match with the tutorial done, online, a free spin, no gold rush.
    static readonly ClassicEndFacts Won = new(
        SoccerPreview: false, ShowEndGameOffer: false, GameModeRewardsEnabled: true, FirstBattleOver: true,
        PlayerWon: true, Classic1PCollectable: true, ModeNameIsClassic1P: true, Classic1PRewardType: Chest,
        MissionRunning: false, Online: true, SpinnerFreeOrAdReady: true, GoldRush: false);

    /// <summary>
    /// Each row states only how it differs from Won. The first rows also prove the order, because
    /// they make a later rule apply as well: with both the football preview and an asked-for offer
    /// set, the preview wins. The spinner needs all its conditions together, so each spinner row
    /// that takes one away falls back to the bars.
    /// </summary>
    public static TheoryData<string, ClassicEndFacts, ClassicEndChoice> Rules => new()
    {
        { "football preview first of all", Won with { SoccerPreview = true, ShowEndGameOffer = true }, ClassicEndChoice.SoccerOffer },
        { "an asked-for offer before rewards", Won with { ShowEndGameOffer = true, GameModeRewardsEnabled = false }, ClassicEndChoice.EndGameOffer },
        { "rewards disabled: the coin offer", Won with { GameModeRewardsEnabled = false, FirstBattleOver = false }, ClassicEndChoice.CoinOffer },
        { "first battle not over: nothing", Won with { FirstBattleOver = false }, ClassicEndChoice.Nothing },
        { "chest reward: the bars", Won, ClassicEndChoice.Sliders },
        { "spinner reward with a free spin", Won with { Classic1PRewardType = Spinner }, ClassicEndChoice.RewardSpinner },
        { "spinner reward, no free spin, no ad ready", Won with { Classic1PRewardType = Spinner, SpinnerFreeOrAdReady = false }, ClassicEndChoice.Sliders },
        { "spinner reward in gold rush", Won with { Classic1PRewardType = Spinner, GoldRush = true }, ClassicEndChoice.Sliders },
        { "spinner reward offline", Won with { Classic1PRewardType = Spinner, Online = false }, ClassicEndChoice.Sliders },
        { "spinner reward during a mission", Won with { Classic1PRewardType = Spinner, MissionRunning = true }, ClassicEndChoice.Sliders },
        { "lost: the bars", Won with { PlayerWon = false, Classic1PRewardType = Spinner }, ClassicEndChoice.Sliders },
        { "reward on cooldown", Won with { Classic1PCollectable = false, Classic1PRewardType = Spinner }, ClassicEndChoice.Sliders },
        { "two players", Won with { ModeNameIsClassic1P = false, Classic1PRewardType = Spinner }, ClassicEndChoice.Sliders },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_first_rule_that_applies_decides_what_follows_the_match(string rule, ClassicEndFacts facts, ClassicEndChoice expected)
    {
        // The text only names the case in the test output.
        _ = rule;
        Assert.Equal(expected, ClassicModeUI.Choose(facts));
    }

    [Fact]
    public void The_win_prizes_bar_slides_in_after_its_delay_unless_the_bars_are_hidden_first()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ClassicModeUI classic = world.World.FindComponent<ClassicModeUI>()!;
        SliderPanel panel = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        SceneObject bar = panel.winPrizesBar!.Object;

        classic.ShowSliders();
        Assert.True(classic.MoveStars);
        // Five frames lie well inside the delay: the stars are already told to move, but the bar
        // must still be hidden.
        world.Host.StepFrames(5);
        Assert.False(bar.ActiveSelf);
        // The stars drop for the bars but stay on the scoreboard (they once hung below it).
        Qv.Engine.Rendering.Rect board = classic.Transform.Find("Scoreboard")!.Object.GetComponent<RectLayout>()!.Rect;
        // Only visible stars are checked, and only their vertical extent. Half a unit of tolerance
        // absorbs rounding: on a board from 10 to 110, a star may reach from 9.5 to 110.5.
        foreach (SceneObject star in classic.p1BlancStars.Concat(classic.p2BlancStars).Concat(classic.p1ScoreStars).Concat(classic.p2ScoreStars).Where(s => s.ActiveInHierarchy))
        {
            Qv.Engine.Rendering.Rect r = star.GetComponent<RectLayout>()!.Rect;
            Assert.True(r.Y >= board.Y - 0.5f && r.Y + r.Height <= board.Y + board.Height + 0.5f, $"the star {star.Name} {r} leaves the scoreboard {board}");
        }
        // Hides the bars while the prize bar is still waiting. Two seconds are longer than the 1.5
        // that bring it up below, so a start that was not cancelled would show. The empty action
        // list confirms that nothing is left waiting.
        panel.HideBars();
        world.Host.StepSeconds(2);
        Assert.False(bar.ActiveSelf);
        Assert.Empty(panel.actions);

        // Asking again after a cancel must work as it did the first time. After 1.5 seconds both
        // the delay and the slide are over, so the bar rests at position2 and is fully opaque.
        classic.ShowSliders();
        world.Host.StepSeconds(1.5);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(panel.position2.Y, bar.GetComponent<RectLayout>()!.AnchoredPosition.Y, 3);
        // The slots follow the laid-out screen (half its height up), not the height of the first frame.
        float height = world.Ui.GetComponent<Canvas>()!.Rect.Height;
        Assert.True(height > 0f);
        // On a canvas 1000 units high, for example, the slot lies at 500.
        Assert.Equal(0.5f * height, panel.position2.Y, 3);
        Assert.Equal(1f, bar.GetComponent<CanvasGroup>()!.Alpha);
        Assert.NotEqual("", panel.winPrizesBar.contentTextObj!.GetComponent<UIText>()!.Text);

        // A new round hides them, and a bar still waiting is never shown.
        panel.HideBars();
        classic.ShowSliders();
        // Restarting the round must cancel the waiting bar just as HideBars does, or it would
        // slide in over the new round.
        world.Scene.RestartRound();
        world.Host.StepSeconds(2);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void One_stadium_screen_hangs_at_the_background_and_outlives_each_round()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        // Kept so that the object after the restart can be compared with this one.
        BgScreen screen = world.Scene.ReplayScreen!;
        Assert.NotNull(screen);
        SceneObject background = world.Scene.GetBackgroundObject()!;
        Assert.True(screen.Transform.IsChildOf(background.Transform));

        // A round in an arena of another stadium: the screen moves over to the new one.
        world.Settings.level = 19;
        world.Scene.RestartRound();
        world.Host.StepFrames(2);
        // The background is a new object but the screen must be the same one, so it has to be
        // moved to the new parent. A screen left under the old background fails the last check,
        // and a rebuilt one fails this check.
        Assert.Same(screen, world.Scene.ReplayScreen);
        Assert.False(screen.IsDestroyed);
        Assert.NotSame(background, world.Scene.GetBackgroundObject());
        Assert.True(screen.Transform.IsChildOf(world.Scene.GetBackgroundObject()!.Transform));

        // The screen carries the winner's star burst and a bezel with depth.
        world.Host.StepFrame();
        // The stars and the bezel are children of the screen's parent, beside the screen and not
        // below it, so they are looked up from there.
        Transform hanging = screen.Transform.Parent!;
        VictoryStars stars = hanging.Find("VictoryStars")!.Object.GetComponent<VictoryStars>()!;
        var burst = stars.GetComponent<Qv.Engine.Rendering.ParticleSystem>()!;
        // The burst must be idle until Play is called. With these arguments it takes the blue
        // colour.
        Assert.False(burst.IsPlaying);
        stars.Play(1, 1, true);
        Assert.True(burst.IsPlaying);
        Assert.Equal(stars.blueStarMat, burst.StartColor);
        Assert.Equal(5, hanging.Find("BezelDepth")!.Object.GetComponent<MotorDromeSpriteEffect>()!.layerParents.Count);
    }

    [Fact]
    public void Round_records_put_the_extras_first_then_six_pairs_of_the_round()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        List<KeyValuePair<string, string>> extra = [new("extra", "1")];

        var started = world.Scene.GetAnalyticsRoundStartedArgs(extra);
        // The order is part of the contract: the caller's extras come first, then six fixed pairs.
        // The checks below rely on it when they read index 2 as the enemy's car and index 3 as the
        // player's.
        Assert.Equal(["extra", "game_id", "enemy_vehicle_name", "player_vehicle_name", "map_name", "player_helmet_name", "enemy_helmet_name"],
            started.Select(p => p.Key));
        var registry = Qv.Client.Content.ResourceManagerMono.Instance!;
        Assert.Equal(registry.GetCarContentInfo(5)!.NameKey, started[2].Value);
        Assert.Equal(registry.GetCarContentInfo(19)!.NameKey, started[3].Value);
        // The result has seven entries, but the caller's own list must still have one, so the
        // pairs may not be appended to it.
        Assert.Single(extra);

        // Null is accepted for the extras and leaves just the six pairs.
        var ended = world.Scene.GetAnalyticsRoundEndedArgs(null);
        Assert.Equal(["game_id", "sudden_death_triggered", "round_duration", "enemies_spawned", "enemies_died", "spawned"], ended.Select(p => p.Key));
        // Values are sent as text, so the flag appears as the word False.
        Assert.Equal("False", ended[1].Value);
    }

    [Fact]
    public void An_asked_for_end_offer_opens_and_its_second_button_leaves_for_the_menu()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        ClassicModeUI classic = world.World.FindComponent<ClassicModeUI>()!;
        SceneObject offer = world.World.CreateObject("WinterOffer", world.Ui.Transform);
        // Starts hidden, so that finding it active later proves the match end opened it.
        offer.SetActive(false);
        offer.AddComponent<RectLayout>();
        Popup popup = offer.AddComponent<Popup>();
        popup.button2Obj = world.World.CreateObject("Later", offer.Transform);
        popup.button2Obj.AddComponent<RectLayout>();
        popup.button2Obj.AddComponent<UIImage>();
        Button later = popup.button2Obj.AddComponent<Button>();
        // Also hidden at first: the popup itself has to switch its second button on.
        popup.button2Obj.SetActive(false);
        // The wanted offer stands second, so picking the first entry instead of matching the name
        // would fail.
        classic._endGameOffers = [world.World.CreateObject("OtherOffer", world.Ui.Transform), offer];
        MatchSettings settings = MatchSettings.Instance!;
        settings.showEndGameOffer = true;
        settings.endGameOfferName = "WinterOffer";

        world.Scene.EndGame();
        // The request is used up at once, before the offer is visible, so it cannot carry over to
        // the next match end.
        Assert.False(settings.showEndGameOffer);
        world.Host.StepSeconds(1.5);
        // Together with the check one second later, this places the opening between 1.5 and 2.5
        // seconds after the match end.
        Assert.False(offer.ActiveSelf);
        world.Host.StepSeconds(1.0);
        Assert.True(offer.ActiveSelf);
        Assert.True(popup.button2Obj.ActiveSelf);

        // One click has two effects: the offer closes immediately, while leaving the match takes
        // some frames, seen by the GameUI disappearing.
        later.Click();
        Assert.False(offer.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => world.World.FindComponent<GameUI>() == null, 600), "the match is left for the menu");
    }

    [Fact]
    public void A_win_while_a_menu_step_runs_brings_the_chest_bars_and_their_coins_paid_for_the_match_end()
    {
        using var world = new ClassicWorld(seed: 9);
        UserStateManager users = UserStateManager.Require();
        // The first battle is over; its menu steps still run, as for a new player.
        users.ExecuteAction(new Qv.Shared.Actions.LogicSetTutorialAction(Qv.Shared.Model.LogicTutorialStep.BattlePassTutorial, 0));
        // The expected amounts are read from the config row, so the test holds when the shipped
        // values change.
        LogicGameModePlayRewardInfo row = world.Player.GameConfig.GameModePlayRewardInfos[LogicGameMode.Classic1P];
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        SliderPanel panel = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        Screens.Missions.ChooseMissionReward chooser = panel.missionCompleteBar!.Object.GetComponent<Screens.Missions.ChooseMissionReward>()!;

        // Player two, the computer, loses each round, so the human player wins the match.
        world.HitHeadEachRound(loser: 2, maxFrames: 60 * 10, ai: true, driveSeconds: 1f);
        Assert.True(world.StepUntil(() => panel.missionCompleteBar.Object.ActiveSelf, 60 * 5), "the chest bar");

        // Compares the normal reward, the reward with an ad and the source the grant is booked
        // under, all in one tuple.
        Assert.Equal((row.Reward!.Ref.Coins, row.RewardWithAd!.Ref.Coins, ClassicScene.GameEndCoinSource),
            (chooser.NormalReward, chooser.DoubleReward, chooser.GrantSource));
        // Collected at once: the next win within the cooldown brings the win-prizes bar instead.
        Assert.False(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P));
        // The chest pays for the match's end: the end itself paid nothing, so its proof is still open.
        int coins = world.Player.Inventory.NumCoins;
        // The balance is read just before this click, so the difference is the chest alone. With
        // 100 coins, a reward of 50 and a multiplier of 2, the player ends with 200.
        chooser.OnClickNormalReward();
        Assert.Equal(coins + row.Reward.Ref.Coins * (GameManager.Instance?.GetRewardMultiplier() ?? 1), world.Player.Inventory.NumCoins);
        // Remembers the newest operation, which is at or after the claim. Once the server has
        // confirmed up to this index it has processed the claim too, and a differing result would
        // show as a lost synchronization.
        int last = users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return users.PlayerContext!.Journal.ConfirmedOperationIndex >= last; }, 2000), "the server confirms");
        Assert.False(users.PlayerContext!.IsDesynchronized);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Where_ads_are_off_for_the_region_no_bar_offers_an_ad(bool adsEnabled, bool barsKept)
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        var registry = Qv.Client.Content.ResourceManagerMono.Instance!;
        // This list belongs to the registry's asset, so an entry added to it has to be taken out
        // again.
        var restrictions = registry.ContentInfoReferencesAsset!.AndroidAdAndSocialMediaRestrictions;
        var options = new JsonSerializerOptions { Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };
        // The entry is built from JSON, and the enum converter lets the region be given by its
        // name.
        restrictions.Add(JsonSerializer.Deserialize<AdAndSocialMediaRestriction>(
            $$"""{ "region": "DE", "adsEnabled": {{(adsEnabled ? "true" : "false")}} }""", options)!);
        // Puts the player in the region of the added entry, so that the restriction applies.
        PlayerDataManager.Instance!.PlayerRegion = CountryCodes.DE;
        try
        {
            ClassicModeUI classic = world.World.FindComponent<ClassicModeUI>()!;
            SliderPanel panel = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
            // Both bars are switched on first. Only then does finding them off prove that
            // ShowSliders hid them, and finding them on prove that it left them alone.
            panel.watchAdBar!.Object.SetActive(true);
            panel.viewReplayBar!.Object.SetActive(true);

            classic.ShowSliders();

            // Checked without stepping a frame, so the decision must be made within ShowSliders
            // itself.
            Assert.Equal(barsKept, panel.watchAdBar.Object.ActiveSelf);
            Assert.Equal(barsKept, panel.viewReplayBar.Object.ActiveSelf);
        }
        finally
        {
            // Removes the last entry, the one added above, even when an assertion fails. This runs
            // before the world is disposed, as the using scope ends later.
            restrictions.RemoveAt(restrictions.Count - 1);
            PlayerDataManager.Instance!.PlayerRegion = CountryCodes.None;
        }
    }

    [Fact]
    public void The_game_over_panel_tells_of_a_rematch_wish()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        SceneObject panelObject = world.Ui.panelGameOverMenu!;
        GameOverPanel panel = panelObject.GetComponent<GameOverPanel>()!;
        // The panel is opened and given one frame to set itself up, so the empty text below is its
        // real starting state and not an untouched field.
        panelObject.SetActive(true);
        world.Host.StepFrame();
        Assert.Equal("", panel.infoText!.Text);
        panel.OpponentReady();
        Assert.Equal(UIBuild.Text(GameOverPanel.OpponentWantsRematchKey), panel.infoText.Text);
        // Looking up a key without a translation could give back the key and pass the line above.
        // This makes sure that real text is shown.
        Assert.NotEqual(GameOverPanel.OpponentWantsRematchKey, panel.infoText.Text);

        Assert.False(panel.buttonCoinShowerObj!.ActiveSelf);
    }
}
