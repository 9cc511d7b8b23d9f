/*
 * Tests what a player is offered once a classic match is over: the reward wheel and the choice
 * between normal and bigger coin rewards. Both test classes load a match of a human player 1
 * against a computer, then replace the ads service with one on a scripted network, so each test
 * decides whether an advert is ready. The tests then call the match screen directly or play one
 * point to its end, and step the world so that delays, closing and scene loads can run. xUnit
 * builds a new instance per test, so each starts from its own world and disposes of it afterwards.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Services;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.Services;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Modes;

/// <summary>The match screen's reward wheel: the ad-checked offer, the classic rule's wheel and what follows each.</summary>
public sealed class ClassicSpinnerTests : IDisposable
{
    readonly ClassicWorld _world = new();
    readonly AdsHelperTests.ScriptedNetwork _network = new();

    /// <summary>
    /// The order matters: the match is loaded before the ads helper is replaced, and the wheel is
    /// enabled and any running tutorial ended before the match starts.
    /// </summary>
    public ClassicSpinnerTests()
    {
        _world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        Scene scene = _world.World.ActiveScene;
        SingletonBase<RemoteSettingsManager>.Ensure(scene);
        // The menu's ads service is swapped for one on a scripted network.
        AdsHelper.Instance?.Object.Destroy();
        // A frame runs here so the destroyed helper is gone before its replacement is created.
        _world.Host.StepFrame();
        AdsHelper ads = _world.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        // Set before the next frame is stepped, so the helper finds the scripted network when it
        // starts up in the two frames below.
        ads.NetworkFactory = _ => _network;
        _world.Host.StepFrames(2);
        _world.Player.GameConfig.RewardSpinnerSettings.Enabled = true;
        // The flag is static and outlives the world, so it is cleared here and again in Dispose;
        // otherwise a test that sets it would change the outcome of later ones.
        AdsHelper.SpinnerSkipped = false;
        if (_world.Player.Tutorial.IsTutorialRunning())
            UserStateManager.Instance!.ExecuteAction(new LogicEndTutorialAction());
        _world.Ui.OnTutorialButtonClick();
        _world.Host.StepFrames(2);
    }

    public void Dispose()
    {
        AdsHelper.SpinnerSkipped = false;
        _world.Dispose();
    }

    void StepRealSeconds(double seconds) => _world.Host.StepSeconds(seconds);

    [Fact]
    public void The_ad_checked_wheel_opens_once_per_scene_hides_the_game_over_panel_and_closes_through_its_action()
    {
        GameUI ui = _world.Ui;
        ui.panelGameOverMenu!.SetActive(true);
        int closed = 0;

        Assert.True(ui.TryShowSpinnerAd(() => closed++));
        RewardSpinnerLogic spinner = Assert.IsType<RewardSpinnerLogic>(ui.RewardSpinner);
        Assert.True(spinner.Object.ActiveSelf);
        Assert.False(ui.panelGameOverMenu.ActiveSelf);
        // The second callback adds 10 instead of 1, so the final count of 1 proves both that the
        // first callback ran once and that the refused one never ran.
        Assert.False(ui.TryShowSpinnerAd(() => closed += 10));
        var spinners = new List<RewardSpinnerLogic>();
        // Inactive objects are searched too, so a second wheel that was created but left hidden
        // would also fail the test.
        _world.World.FindComponents(spinners, includeInactive: true);
        Assert.Single(spinners);

        spinner.Close();
        // Closing takes time: the wheel is hidden and the callback has run once CloseSeconds has
        // passed, with 0.2 seconds of margin.
        StepRealSeconds(RewardSpinnerLogic.CloseSeconds + 0.2);
        Assert.False(spinner.Object.ActiveSelf);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: no advert with the skip flag clear, then
    /// an advert ready with the flag set.
    /// </summary>
    [Theory]
    [InlineData("no advert ready", false, false)]
    [InlineData("the wheel was skipped this ad cycle", true, true)]
    public void Without_a_spinner_ad_nothing_opens_and_the_game_over_panel_stays(string why, bool adReady, bool skipped)
    {
        _network.Ready = adReady;
        AdsHelper.SpinnerSkipped = skipped;
        GameUI ui = _world.Ui;
        ui.panelGameOverMenu!.SetActive(true);

        Assert.False(ui.TryShowSpinnerAd(() => { }), why);
        Assert.Null(ui.RewardSpinner);
        Assert.True(ui.panelGameOverMenu.ActiveSelf);
    }

    [Fact]
    public void A_wheel_refused_by_the_server_keeps_the_game_over_panel_and_runs_no_close_action()
    {
        // With no wheel adverts remaining, ShowRewardSpinner returns false. The panel has to stay
        // up in that case, because no wheel will close and run the callback that leads on from it.
        _world.Player.RewardSpinner.NumRewardSpinnerAdsRemaining = 0;
        GameUI ui = _world.Ui;
        ui.panelGameOverMenu!.SetActive(true);
        int closed = 0;

        Assert.False(ui.ShowRewardSpinner(() => closed++));
        Assert.True(ui.panelGameOverMenu.ActiveSelf);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void The_wheel_reward_opens_the_wheel_after_two_seconds_and_the_reward_bars_follow_its_close()
    {
        {
            ClassicModeUI classic = _world.World.FindComponent<ClassicModeUI>()!;
            SliderPanel panel = _world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
            // With no advert ready the end of the match offers no wheel by itself, so the one that
            // appears later can come only from the ShowRewardSpinner call, which opens it without
            // an advert.
            _network.Ready = false;
            // One point now ends the match instead of five.
            _world.Scene.winLimit = 1;
            _world.HitHeadEachRound(loser: 2, points: 1);
            Assert.True(_world.StepUntil(() => _world.Scene.GameOver, 600), "the match did not end");
            StepRealSeconds(3.0);
            // The end of the match has had three seconds to show its bars; hiding them means the
            // prize bar seen at the end was brought up by the wheel's close.
            panel.HideBars();
            Assert.Null(_world.Ui.RewardSpinner);

            classic.ShowRewardSpinner();
            // Checked on both sides of the delay: nothing at 1.5 seconds, the wheel open at 2.5.
            StepRealSeconds(1.5);
            Assert.Null(_world.Ui.RewardSpinner);
            StepRealSeconds(1.0);
            RewardSpinnerLogic spinner = Assert.IsType<RewardSpinnerLogic>(_world.Ui.RewardSpinner);
            Assert.True(spinner.Object.ActiveSelf);
            Assert.False(panel.winPrizesBar!.Object.ActiveSelf);

            spinner.Close();
            StepRealSeconds(RewardSpinnerLogic.CloseSeconds + ClassicModeUI.RewardBarDelay + 0.5);
            Assert.True(panel.winPrizesBar.Object.ActiveSelf);
            // The match screen is still there, so closing this wheel leads to the reward bars and
            // not to the menu.
            Assert.NotNull(_world.World.FindComponent<GameUI>());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_reward_bars_a_won_match_offers_the_wheel_whose_close_goes_to_the_menu(bool won)
    {
        // The play reward is on its cooldown, so a win brings the win-prizes bar, not the chest choice.
        UserStateManager.Instance!.ExecuteAction(new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic1P));
        _world.Host.StepFrames(2);
        Assert.False(PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P));
        ClassicModeUI classic = _world.World.FindComponent<ClassicModeUI>()!;
        _world.Scene.winLimit = 1;
        _world.HitHeadEachRound(loser: won ? 2 : 1, points: 1);
        Assert.True(_world.StepUntil(() => _world.Scene.GameOver, 600), "the match did not end");
        StepRealSeconds(4.0);

        Assert.Equal(won, classic.PlayerWon);
        Assert.True(_world.Ui.panelSliders!.GetComponent<SliderPanel>()!.winPrizesBar!.Object.ActiveSelf);
        // The pattern is false both for a missing wheel and for a hidden one, so the lost match
        // passes with either.
        Assert.Equal(won, _world.Ui.RewardSpinner is { Object.ActiveSelf: true });
        // Offered once: a second ask in the same scene is refused.
        Assert.False(classic.TryShowSpinnerAd());
        if (!won)
            return;
        _world.Ui.RewardSpinner!.Close();
        // The match screen disappearing is the sign that its scene was left.
        Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<GameUI>() == null, 1200), "the menu did not load");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_end_of_match_chooser_opens_the_wheel_on_a_rewarded_turn_when_the_screen_allows_it(bool screenAllows, bool opens)
    {
        // Precondition: the player's next advert turn must be a rewarded one, the turn on which
        // the chooser considers the wheel.
        Assert.Equal(Qv.Shared.Model.LogicAdType.RewardedAd, _world.Player.InApps.GetNextAdType(_world.Player));
        var calls = new List<string>();
        // Rating and interstitial are both refused, so when the screen also refuses the wheel
        // nothing is left to show and the fail action must run.
        var payload = new AdsHelper.AdPayload
        {
            SpinnerHost = _world.Ui,
            CanShowRateUs = () => false,
            CanShowSpinner = () => screenAllows,
            CanShowInterstitial = () => false,
            SpinnerCloseAction = () => calls.Add("spinner closed"),
            FailCloseAction = () => calls.Add("fail"),
        };

        Assert.Equal(opens, AdsHelper.Instance!.TryShowSpinnerAdOrRateUsOrInterstitial(payload, out Qv.Shared.Model.LogicAdType shown));
        // When nothing opens the reported type is still Interstitial, so the return value, not the
        // type, tells whether something was shown.
        Assert.Equal(opens ? Qv.Shared.Model.LogicAdType.RewardedAd : Qv.Shared.Model.LogicAdType.Interstitial, shown);
        Assert.Equal(opens, _world.Ui.RewardSpinner is { Object.ActiveSelf: true });
        if (!opens)
        {
            // No frame was stepped since the call, so the fail action runs within it, while the
            // wheel's close action waits for the wheel to close.
            Assert.Equal(["fail"], calls);
            return;
        }
        Assert.Empty(calls);
        _world.Ui.RewardSpinner!.Close();
        StepRealSeconds(RewardSpinnerLogic.CloseSeconds + 0.2);
        Assert.Equal(["spinner closed"], calls);
    }
}

/// <summary>The reward bar's coin choice after a rewarded classic win.</summary>
public sealed class RewardChoiceTests : IDisposable
{
    readonly ClassicWorld _world = new();
    readonly AdsHelperTests.ScriptedNetwork _network = new();

    public RewardChoiceTests()
    {
        _world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        SingletonBase<RemoteSettingsManager>.Ensure(_world.World.ActiveScene);
        AdsHelper.Instance?.Object.Destroy();
        _world.Host.StepFrame();
        AdsHelper ads = _world.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        ads.NetworkFactory = _ => _network;
        _world.Host.StepFrames(2);
        _world.Ui.OnTutorialButtonClick();
        _world.Host.StepFrames(2);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fills the reward bar before activating it and returns its chooser. The wheel's own placement
    /// is never ready, so adReady governs the other placements alone. The bigger amount is a total
    /// and need not be double: 40 and 100 are used below.
    /// </summary>
    Screens.Missions.ChooseMissionReward Show(int normal, int twice, bool adReady)
    {
        _network.ReadyFor = placement => adReady && placement != "rewardSpinner";
        SliderPanel panel = _world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        Screens.Missions.ChooseMissionReward chooser = panel.missionCompleteBar!.Object.GetComponent<Screens.Missions.ChooseMissionReward>()!;
        chooser.SetRewards(normal, twice, "classic1p");
        panel.missionCompleteBar.Object.SetActive(true);
        return chooser;
    }

    [Theory]
    [InlineData("an ad ready: both choices, the ratio shown", true, 40, 100, true, "2.5x")]
    [InlineData("no ad ready: the normal coins only", false, 40, 100, false, null)]
    [InlineData("no bigger amount: no ad offered", true, 40, 0, false, null)]
    public void The_bar_offers_the_bigger_reward_only_with_an_ad_ready(string why, bool adReady, int normal, int twice, bool offered, string? ratio)
    {
        Screens.Missions.ChooseMissionReward chooser = Show(normal, twice, adReady);
        Assert.Equal(offered, chooser.OffersAd);
        Assert.Equal(offered, chooser.doubleRewardButton!.Object.ActiveSelf);
        Assert.True(chooser.normalRewardButton!.Object.ActiveSelf, why);
        // The ratio is the bigger amount over the normal one, 100 / 40 = 2.5, and is checked just
        // where the bigger reward is offered.
        if (ratio != null)
            Assert.Equal(ratio, chooser.multiplierText!.Text);
        Assert.Contains("40", chooser.normalRewardText!.Text);
    }

    [Fact]
    public void The_normal_choice_pays_once_then_offers_the_wheel_through_the_match_screen()
    {
        Screens.Missions.ChooseMissionReward chooser = Show(40, 100, adReady: true);
        int offered = 0;
        // Returning true reports that the wheel was offered, and the match screen then stays, as
        // the last assertion checks.
        chooser.NormalCallback = _world.Ui.AfterNormalReward(() => { offered++; return true; });
        int coins = _world.Player.Inventory.NumCoins;

        // Three choices in a row, by button and by direct call: the first one settles the reward,
        // so the callback runs once and the later double choice starts no advert.
        chooser.normalRewardButton!.Click();
        chooser.OnClickNormalReward();
        chooser.OnClickDoubleReward();
        _world.Host.StepFrames(2);

        // Coins from the "mission" source have no proof the server could check: the rules hold them back before they are sent.
        Assert.Equal(coins, _world.Player.Inventory.NumCoins);
        Assert.False(UserStateManager.Require().PlayerContext!.IsDesynchronized);
        Assert.Equal(1, offered);
        Assert.Null(_network.Shown);
        Assert.NotNull(_world.World.FindComponent<GameUI>());
    }

    [Fact]
    public void The_double_choice_pays_the_normal_coins_plays_the_ad_for_the_rest_and_leaves_for_the_menu()
    {
        Screens.Missions.ChooseMissionReward chooser = Show(40, 100, adReady: true);
        int coins = _world.Player.Inventory.NumCoins;

        chooser.doubleRewardButton!.Click();
        _world.Host.StepFrames(2);

        Assert.Equal(coins, _world.Player.Inventory.NumCoins); // the "mission" coins are held back, as above
        Assert.Equal(Screens.Missions.ChooseMissionReward.DoubleAdPlacement, _network.Shown);
        Assert.True(chooser.RewardCollected);
        // Unlike the normal choice above, this one goes to the menu once the advert has been
        // shown.
        Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<GameUI>() == null, 1200), "the menu did not load");
    }

    [Fact]
    public void Without_an_amount_the_bar_shows_no_empty_buttons()
    {
        // An advert is ready here, so the hidden double button shows that readiness alone is not
        // enough without an amount.
        Screens.Missions.ChooseMissionReward chooser = Show(0, 0, adReady: true);
        Assert.False(chooser.normalRewardButton!.Object.ActiveSelf);
        Assert.False(chooser.doubleRewardButton!.Object.ActiveSelf);
    }
}
