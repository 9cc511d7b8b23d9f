/*
 * Plays football matches without drawing and checks what the match screen shows for goals and what
 * the full-time bars pay. A test builds its world, plugs in a scripted advert network before the
 * match if adverts matter, loads the match, and scores by calling the scene directly instead of
 * driving a ball into a goal. It then waits for the bars, taps their buttons and compares the
 * player's coins with the count taken just before. The two tests that pay coins finish by waiting
 * for the server to confirm the client's operations, so a payment it disagrees with fails them
 * too.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Tests.App;
using Qv.Shared.Model;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Modes.Football;
using Qv.Client.Screens.Football;
using Qv.Client.Screens.Missions;
using Qv.Client.Services;
using Qv.Client.Tests.Services;
using Qv.Engine.UI;
using Qv.Shared.Actions;

namespace Qv.Client.Tests.Modes.Football;

/// <summary>The football panel: goal stars as the goals come, and at full time its bars, each paying once.</summary>
public sealed class FootballPanelTests
{
    const int Pitch = FootballScreens.PitchArenaId;

    /// <summary>
    /// Player 2 is a computer driver and player 1 stands idle. The start view has already been
    /// dismissed when this returns, so the match is running.
    /// </summary>
    static (FootballScene Scene, FootballModeUI Ui, SliderPanel Bars) Load(ClassicWorld world, RuntimeMission? mission = null)
    {
        FootballScene scene = FootballMatchTests.LoadFootball(world, p1Ai: false, p2Ai: true, mission);
        return (scene, world.World.FindComponent<FootballModeUI>()!, world.Ui.panelSliders!.GetComponent<SliderPanel>()!);
    }

    /// <summary>
    /// Stops early once the game is over, so asking for more goals than the match has left does no
    /// harm and does not wait for a ball that may not return.
    /// </summary>
    static void Score(ClassicWorld world, FootballScene scene, int player, int goals)
    {
        ScoreCounter pitch = scene.Level!.Object.GetComponentInChildren<ScoreCounter>()!;
        for (int i = 0; i < goals && !scene.GameOver; i++)
        {
            world.WaitUntil(() => pitch.BallInPlay, 600, "the ball on its spot");
            scene.GoalScored(player);
            // Gives the scene a few frames to act on the goal before the loop reads GameOver and
            // BallInPlay again.
            world.Host.StepFrames(3);
        }
    }


    // Two quick taps, in one frame and in the next, as a player's double tap arrives.
    static void DoubleTap(Qv.Client.Match.Slider bar, ClassicWorld world)
    {
        Button button = bar.buttonObj!.GetComponent<Button>()!;
        button.Click();
        button.Click();
        world.Host.StepFrame();
        // The first tap may already have hidden the button, and a player cannot tap what is no
        // longer on screen.
        if (button.Object.ActiveInHierarchy)
            button.Click();
    }

    [Fact]
    public void Goals_fill_stars_from_each_end_and_the_scoreboard_stands_clear_of_the_countdown()
    {
        using var world = new ClassicWorld(seed: 3);
        (FootballScene scene, FootballModeUI ui, _) = Load(world);
        Assert.Equal(FootballScene.GoalsToWin, ui.p1ScoreStars.Length);
        // The score stops at 1:2, one goal short of full time, and red scores last, so the banner
        // checked below is red's.
        Score(world, scene, 1, 1);
        Score(world, scene, 2, 2);
        Assert.Equal([true, false, false], ui.p1ScoreStars.Select(s => s.ActiveSelf));
        // Player 2's stars fill from the last index down: two goals light indexes 2 and 1, while
        // player 1's single goal lights index 0.
        Assert.Equal([false, true, true], ui.p2ScoreStars.Select(s => s.ActiveSelf));
        Assert.Equal(UIText("red_scores"), ui.scoreText!.Text);
        // The last goal's spinner sits on its star and fades away.
        Assert.NotNull(ui.FadingSpinner);
        world.Host.StepSeconds(5);
        Assert.Null(ui.FadingSpinner);
        Assert.False(ui.redSpinner!.ActiveSelf);
        Assert.False(ui.scoreText.Object.ActiveSelf);

        // The sudden-death countdown's "3" once sat over the goal count.
        HudUI hud = world.World.FindComponent<HudUI>()!;
        // Compares the laid-out rectangles, so the test need not wait for a countdown to run.
        Engine.Rendering.Rect timer = hud.suddenDeathTimer!.Object.GetComponent<RectLayout>()!.Rect;
        Engine.Rendering.Rect board = ui.Object.Transform.Find("Scoreboard")!.Object.GetComponent<RectLayout>()!.Rect;
        Assert.False(timer.Overlaps(board), $"timer {timer} over the scoreboard {board}");
    }

    [Fact]
    public void At_full_time_the_advert_bar_pays_its_coins_once_however_often_it_is_tapped()
    {
        using var world = new ClassicWorld(seed: 4, managers: GameManagers.Ads);
        AdsHelper ads = AdsHelper.Require();
        // Added only when none exists yet, so there are never two from here.
        if (RemoteSettingsManager.Instance == null)
            world.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        var network = new AdsHelperTests.ScriptedNetwork();
        // With the scripted network the test itself decides when an advert is ready and when it
        // ends.
        ads.UseNetwork(network);
        Assert.True(world.StepUntil(() => ads.IsInitialized, 600), "the ad service starts");
        (FootballScene scene, FootballModeUI ui, SliderPanel bars) = Load(world);

        Score(world, scene, 1, FootballScene.GoalsToWin);
        Assert.True(scene.GameOver);
        // At 60 frames a second this allows five seconds for both bars to appear.
        Assert.True(world.StepUntil(() => bars.watchAdBar!.Object.ActiveSelf && bars.winPrizesBar!.Object.ActiveSelf, 60 * 5), "the full-time bars");
        Assert.All(ui.p1ScoreStars, s => Assert.True(s.ActiveSelf));
        Assert.True(ui.MoveStars);
        Assert.Equal(UIText("blue_wins"), ui.winText!.Text);
        Assert.False(bars.missionCompleteBar!.Object.ActiveSelf);

        // Read after full time, so the difference checked at the end covers the bar's payment and
        // not what came before.
        int coins = world.Player.Inventory.NumCoins;
        DoubleTap(bars.watchAdBar!, world);
        Assert.Equal(GameOverPanel.AdPlacement, network!.Shown);
        world.Host.StepSeconds(Qv.Client.Screens.Dialogs.HouseAdScreen.RewardedSeconds);
        network.Finish(JadeportAdStatus.Finished);
        // The grant has to be settled before the next tap, which then tests a bar that has already
        // paid.
        Assert.True(world.StepUntil(() => ads.PendingGrantCount == 0, 1000), "the server records the view");
        // Clicked without asking whether the button is still visible, so the bar itself must
        // refuse. Shown staying null proves that no second advert began.
        bars.watchAdBar!.buttonObj!.GetComponent<Button>()!.Click();
        world.Host.StepFrames(5);
        Assert.Null(network.Shown);
        Assert.Equal(coins + ClientGrantLimits.MaxRewardedAdCoins, world.Player.Inventory.NumCoins);
        Settle(world);
    }

    [Fact]
    public void A_won_football_mission_shows_its_reward_bar_alone_and_a_double_tap_pays_once()
    {
        using var world = new ClassicWorld(seed: 5, managers: GameManagers.Missions | GameManagers.PlayerData);
        var mission = new RuntimeMission
        {
            MissionID = 6,
            GameMode = GameMode.Football,
            LevelPool = [Pitch],
            CarPoolP2 = [5],
            EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
            Rewards = [new Reward(RewardType.Coins, 120)],
        };
        // The player opened this mission (a ticket on its stadium card): only an open mission's win pays.
        DeveloperSetup.Run(world.Host, new LogicSetMissionStatusDebugAction(mission.BackendCompliantId, LogicMissionStatus.Uncompleted));
        (FootballScene scene, _, SliderPanel bars) = Load(world, mission);
        // A match shorter than the shortest one the server pays for pays nothing: a player's goals take their time.
        world.Host.StepSeconds(ClientGrantLimits.MinMatchSeconds);
        Score(world, scene, 1, FootballScene.GoalsToWin);
        Assert.True(MissionManager.Require().IsCurrentlyComplete());
        ChooseMissionReward chooser = bars.missionCompleteBar!.Object.GetComponent<ChooseMissionReward>()!;
        Assert.True(world.StepUntil(() => bars.missionCompleteBar.Object.ActiveSelf, 60 * 5), "the mission's reward bar");
        // The other two bars get time to appear before the test concludes that they stay away.
        world.Host.StepSeconds(2.5);
        Assert.False(bars.watchAdBar!.Object.ActiveSelf);
        Assert.False(bars.winPrizesBar!.Object.ActiveSelf);
        Assert.Equal(120, chooser.NormalReward);

        int coins = world.Player.Inventory.NumCoins;
        chooser.NormalCallback = static () => { };
        Button normal = chooser.normalRewardButton!;
        // Both choices draw on one reward: two taps on the normal button and one call for the
        // double may pay only once. With a multiplier of 1 the player gains 120, not 240.
        normal.Click();
        normal.Click();
        chooser.OnClickDoubleReward();
        Assert.Equal(coins + 120 * GameManager.Require().GetRewardMultiplier(), world.Player.Inventory.NumCoins);
        Settle(world);
    }

    // The double choice's button is pressable only while its advert is ready: an advert that goes away dims it.
    [Fact]
    public void The_reward_bars_advert_button_follows_the_adverts_readiness()
    {
        using var world = new ClassicWorld(seed: 6, managers: GameManagers.Ads | GameManagers.Missions | GameManagers.PlayerData);
        AdsHelper ads = AdsHelper.Require();
        if (RemoteSettingsManager.Instance == null)
            world.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        var network = new AdsHelperTests.ScriptedNetwork();
        ads.UseNetwork(network);
        Assert.True(world.StepUntil(() => ads.IsInitialized, 600), "the ad service starts");
        var mission = new RuntimeMission
        {
            MissionID = 7,
            GameMode = GameMode.Football,
            LevelPool = [Pitch],
            CarPoolP2 = [5],
            EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
            Rewards = [new Reward(RewardType.Coins, 100), new Reward(RewardType.CoinsWithAdReward, 300)],
        };
        (FootballScene scene, _, SliderPanel bars) = Load(world, mission);
        world.Host.StepSeconds(ClientGrantLimits.MinMatchSeconds);
        Score(world, scene, 1, FootballScene.GoalsToWin);
        Assert.True(world.StepUntil(() => bars.missionCompleteBar!.Object.ActiveSelf, 60 * 5), "the mission's reward bar");
        ChooseMissionReward chooser = bars.missionCompleteBar!.Object.GetComponent<ChooseMissionReward>()!;
        // The advert choice comes from the mission listing a CoinsWithAdReward beside its plain
        // coins.
        Assert.True(chooser.OffersAd);
        Button twice = chooser.doubleRewardButton!;
        Assert.True(twice.Interactable);
        network.Ready = false;
        // The button looks at the advert's readiness at intervals, so the wait runs half a second
        // past one interval to be sure a check falls after the change.
        world.Host.StepSeconds(WatchAdButton.CheckSeconds + 0.5);
        Assert.False(twice.Interactable);
    }

    static string UIText(string key) => Qv.Client.UI.UIBuild.Text(key);

    /// <summary>
    /// Notes the last operation made so far and steps until the confirmed index reaches it: with 12
    /// as the last, a confirmed 12 or more ends the wait. The one-millisecond sleep gives the
    /// server real time between frames. Call it after the final payment, since later operations are
    /// not waited for.
    /// </summary>
    static void Settle(ClassicWorld world)
    {
        UserStateManager users = UserStateManager.Require();
        int last = users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return users.PlayerContext!.Journal.ConfirmedOperationIndex >= last; }, 2000), "the server confirms");
        Assert.False(users.PlayerContext!.IsDesynchronized);
    }
}
