/*
 * Plays classic matches through the real match screen in a test world and checks what a retry, a
 * pause or a rematch leaves behind: scores, panels, analytics and the clock. The usual path is to
 * build a ClassicWorld, load a match, tap the start view away with OnTutorialButtonClick and step
 * a few frames, because the match stands still until that tap. The clock's TimeScale is the main
 * measure: 0 while the start view or the pause panel holds the match, 1 once it plays.
 * AnalyticsController.EventRecorded and BaseScene.PlayerScored are static, so tests that listen to
 * them must unsubscribe in a finally block.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Services;
using Qv.Client.Tests.Services;
using Qv.Engine.Scenes;
using MatchType = Qv.Client.App.MatchType;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Modes;

/// <summary>Retry's analytics and the pause when the player leaves the window.</summary>
public sealed class MatchScreenRetryTests
{
    [Fact]
    public void Retry_reports_the_last_mode_and_the_content_names_of_the_choices()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        // Helmet 0 is no fixed choice: the event below has to report it as "random" instead of a
        // content name.
        world.Settings.p1Helmet = 0;
        // Set by hand so that last_game_mode has a known value to compare with.
        GameManager.Instance!.lastGameMode = MatchType.Classic;
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);

        var events = new List<(string Id, IReadOnlyList<KeyValuePair<string, string>> Pairs)>();
        // A named local function, so that the -= in the finally block removes the same handler the
        // += added. Left subscribed, it would go on collecting events raised by other tests.
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> pairs) => events.Add((id, pairs));
        AnalyticsController.EventRecorded += Record;
        try
        {
            world.Ui.OnClickRetry();
        }
        finally
        {
            AnalyticsController.EventRecorded -= Record;
        }
        // Single fails on two matches as well as on none, so a retry that reports its start twice
        // does not pass.
        var started = Assert.Single(events, e => e.Id == "GameStarted");
        string Pair(string key) => started.Pairs.Single(p => p.Key == key).Value;
        Assert.Equal("Retry", Pair("game_start_cause"));
        Assert.Equal(nameof(MatchType.Classic), Pair("last_game_mode"));
        Assert.Equal("1P Classic", Pair("game_mode"));
        // 19 is player 1's car, the first argument of LoadMatch. The expected name is read from
        // the content table, and the check that it isn't empty keeps two blank names from passing
        // as equal.
        string carName = ResourceManagerMono.Instance!.GetCarContentInfo(19)!.NameKey;
        Assert.NotEqual("", carName);
        Assert.Equal(carName, Pair("vehicle_selection"));
        Assert.Equal(ResourceManagerMono.Instance.GetArenaContentInfo(1)!.NameKey, Pair("arena_selection"));
        Assert.Equal("random", Pair("helmet_selection"));
        // Without content info the name falls back to the id as text, so 7 gives "7".
        Assert.Equal("7", GameUI.ContentName(7, null));
    }

    [Fact]
    public void Leaving_the_window_pauses_a_running_round_only()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        // Before the start tap there is nothing to pause.
        world.Keys.WindowFocused = false;
        world.Host.StepFrames(2);
        Assert.False(world.Ui.PauseMenuVisible);
        // Focus comes back before the tap, so the pause seen further down can come only from
        // minimizing the window.
        world.Keys.WindowFocused = true;
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        Assert.False(world.Scene.Paused);

        // WindowFocused stays true here: minimizing alone has to pause the round.
        world.Keys.WindowMinimized = true;
        world.Host.StepFrames(2);
        Assert.True(world.Ui.PauseMenuVisible);
        Assert.True(world.Scene.Paused);
        // Coming back leaves the pause to the player.
        world.Keys.WindowMinimized = false;
        world.Host.StepFrames(2);
        Assert.True(world.Scene.Paused);
        world.Ui.OnClickUnpause();
        world.Host.StepFrame();
        Assert.False(world.Scene.Paused);
    }

    [Fact]
    public void The_scene_pauses_through_the_screen()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);

        // The pause is asked of the scene, not of the screen, and no frame is stepped before the
        // checks: the scene must open the screen's menu within this call.
        world.Scene.PauseGame();
        Assert.True(world.Ui.PauseMenuVisible);
        Assert.True(world.Scene.Paused);
        world.Ui.OnClickUnpause();
        world.Host.StepFrame();
        Assert.False(world.Scene.Paused);
    }

    [Fact]
    public void The_gold_rush_rematch_plays_its_ad_first_and_starts_only_once_the_ad_has_paid()
    {
        using var world = new ClassicWorld();
        // Filled by the factory below when the ad service starts, so it is null until the wait for
        // IsInitialized has passed.
        AdsHelperTests.ScriptedNetwork? network = null;
        if (RemoteSettingsManager.Instance == null)
            world.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        AdsHelper ads = world.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        // Assigned before any frame is stepped, so that the service's start picks up the scripted
        // network.
        ads.NetworkFactory = _ => network = new AdsHelperTests.ScriptedNetwork();
        Assert.True(world.Host.StepUntil(() => ads.IsInitialized, 100), "the ad service starts");
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        // Cleared first, so that finding it true at the end proves the paid ad set it.
        GameManager.Instance!.coinShowerEnabled = false;
        GameOverPanel panel = world.Ui.panelGameOverMenu!.GetComponent<GameOverPanel>()!;

        panel.OnClickCoinShower();
        // The ad is on the screen and nothing restarted behind it.
        Assert.Equal(GameUI.CoinShowerPlacement, network!.Shown);
        Assert.False(world.Ui.tutorialView!.ActiveSelf);
        Assert.False(GameManager.Instance.coinShowerEnabled);

        // The scripted ad ends only here, as watched to its end; the frames after it let the
        // result reach the rematch.
        network.Finish(JadeportAdStatus.Finished);
        world.Host.StepFrames(2);
        // Paid: the rematch waits for its start tap with coins to fall, and the reward's cooldown runs on both sides.
        Assert.True(world.Ui.tutorialView.ActiveSelf);
        Assert.True(GameManager.Instance.coinShowerEnabled);
        Assert.False(PlayerDataManager.CanCollectRewardFromGameMode(Qv.Shared.Config.LogicGameMode.Classic2P));
        // The journal's newest operation is noted after the reward, then frames are stepped until
        // the confirmed index reaches it. The one-millisecond sleep gives real time to work
        // outside the stepped frames, which could otherwise run out of 2000 steps before the
        // confirmation arrives.
        int last = UserStateManager.Instance!.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(world.Host.StepUntil(() => { Thread.Sleep(1); return UserStateManager.Instance!.PlayerContext!.Journal.ConfirmedOperationIndex >= last; }, 2000));
        Assert.False(UserStateManager.Instance!.PlayerContext!.IsDesynchronized);
    }

    /// <summary>
    /// readSeconds is how long the ended match stands before the retry: a quick tap at 0.1, a slow
    /// one at 12. The row that retries from the pause menu does not use it.
    /// </summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(true, 0.1f)]
    [InlineData(true, 12f)]
    [InlineData(false, 0f)]
    public void A_retry_from_game_over_waits_for_the_start_tap_at_nil_nil_as_from_pause(bool fromGameOver, float readSeconds)
    {
        using var world = new ClassicWorld();
        // Both computer drivers: a match left running would score on its own.
        world.LoadMatch(19, 5, p1Ai: true, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ClassicScene scene = world.Scene;
        ClassicModeUI classic = world.Ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;
        // Taken before anything moves the rows, as the place the retry has to put them back to.
        System.Numerics.Vector2 rowsAtStart = classic.p1GrayStars!.AnchoredPosition;
        var scored = new List<(int Player, int Score)>();
        void Record(int player, int score, bool won) => scored.Add((player, score));
        if (fromGameOver)
        {
            world.HitHeadEachRound(loser: 1);
            world.Host.StepSeconds(readSeconds);
            Assert.True(world.Ui.panelGameOverMenu!.ActiveSelf);
            // The reward bars of the end move the star rows aside.
            classic.ShowSliders();
            world.Host.StepFrame();
            // Subscribed only after the first match's points have been made, here and in the other
            // branch, so the list holds nothing but what is reported from the retry on.
            BaseScene.PlayerScored += Record;
            world.Ui.panelGameOverMenu.GetComponent<GameOverPanel>()!.OnClickRetry();
        }
        else
        {
            // Two points leave the match unfinished at 0-2, so the 0-0 checked later shows that
            // the retry cleared them.
            world.HitHeadEachRound(loser: 1, points: 2);
            scene.PauseGame();
            BaseScene.PlayerScored += Record;
            world.Ui.OnClickRetry();
        }
        try
        {
            Assert.False(world.Ui.panelGameOverMenu!.ActiveSelf);
            Assert.False(world.Ui.PauseMenuVisible);
            Assert.True(world.Ui.tutorialView!.ActiveSelf);
            Assert.Equal(rowsAtStart, classic.p1GrayStars.AnchoredPosition);
            // A player who reads the start view for a while: nothing plays behind it.
            world.Host.StepSeconds(20);
            Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
            // Reports with a score of 0 are let through; only a real point fails the test.
            Assert.DoesNotContain(scored, s => s.Score > 0);
            Assert.True(world.Ui.tutorialView.ActiveSelf);
            Assert.Equal(0f, world.World.Clock.TimeScale);

            world.Ui.OnTutorialButtonClick();
            world.Host.StepFrames(2);
            Assert.False(scene.Paused);
            Assert.Equal(1f, world.World.Clock.TimeScale);
            Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
            // One hit on player 1's head gives player 2 the point, so 0-1 shows both that play
            // runs again and that it counts from zero.
            world.HitHeadEachRound(loser: 1, points: 1);
            Assert.Equal((0, 1), (scene.p1Score, scene.p2Score));
        }
        finally
        {
            BaseScene.PlayerScored -= Record;
        }
    }

    // With power-ups on, the computer's car took the overcharge (its strike freezes the game for a moment)
    // as the rematch came up, and the strike's end set time running behind the start view: the computer
    // drove, scored, changed arenas and called sudden death before the player's first tap.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rematch_after_a_loss_waits_for_its_tap_though_an_overcharge_strikes_as_it_comes_up(bool strikeAfterTheTap)
    {
        using var world = new ClassicWorld(seed: 7);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ClassicScene scene = world.Scene;
        // Lost to the computer.
        world.HitHeadEachRound(loser: 1);
        Assert.Equal((0, 5), (scene.p1Score, scene.p2Score));
        world.Host.StepSeconds(4);
        Assert.True(world.Ui.panelGameOverMenu!.ActiveSelf);
        // Clicks the button itself, so its wiring to the retry is tested along with the retry.
        world.Ui.retryButton!.GetComponent<Qv.Engine.UI.Button>()!.Click();
        world.Host.StepFrame();
        Assert.True(world.Ui.tutorialView!.ActiveSelf);
        // Arena, sudden-death timer and car position are noted with the start view already up.
        // They are compared for exact equality later, so even one frame of running match time
        // shows.
        Qv.Client.Arena.Arena? arena = scene.Level;
        float clock = scene.SuddenDeathTimer;
        System.Numerics.Vector2 computerAt = scene.GetPlayerCar(2)!.Body!.Position;
        scene.ActivatePowerUp(Qv.Client.Content.PowerUpId.GodMode, 2, true, false, null);

        // Ten seconds without a tap: nothing of the match moves.
        world.Host.StepSeconds(10);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
        Assert.Same(arena, scene.Level);
        Assert.Equal(clock, scene.SuddenDeathTimer);
        Assert.False(scene.IsSuddenDeathActive);
        Assert.Equal(computerAt, scene.GetPlayerCar(2)!.Body!.Position);
        Assert.True(world.Ui.tutorialView.ActiveSelf);
        // Whatever else sets time running behind the start view during a frame (an advert closing) is held too.
        world.World.CreateObject("AdvertClosing").AddComponent<ResumesTimeOnce>();
        // The component releases the clock once, in its first Update; the remaining time shows
        // whether the screen took hold of it again.
        world.Host.StepSeconds(3);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal(computerAt, scene.GetPlayerCar(2)!.Body!.Position);
        Assert.Equal(clock, scene.SuddenDeathTimer);

        // The tap starts it; the pause panel then stops it, a strike during the pause included.
        world.Ui.OnTutorialButtonClick();
        world.Host.StepSeconds(1);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        // Given two frames before the pause, the strike's brief freeze can end while the pause
        // panel is up, which is when it must not set time running.
        if (strikeAfterTheTap)
            scene.ActivatePowerUp(Qv.Client.Content.PowerUpId.GodMode, 2, true, false, null);
        world.Host.StepFrames(2);
        world.Ui.OnClickPause();
        // Read again because the second of play since the tap has run the timer down. It counts
        // downwards, so after the unpause a smaller value means that time moves.
        clock = scene.SuddenDeathTimer;
        world.Host.StepSeconds(5);
        Assert.True(world.Ui.PauseMenuVisible);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal(clock, scene.SuddenDeathTimer);
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
        world.Ui.OnClickUnpause();
        world.Host.StepSeconds(1);
        Assert.True(world.World.Clock.TimeScale > 0f);
        Assert.True(scene.SuddenDeathTimer < clock);
    }

    [Fact]
    public void Effects_and_hud_texts_draw_under_the_start_view_and_the_pause_and_game_over_panels()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        GameUI ui = world.Ui;
        var huds = new List<HudUI>();
        ui.Object.GetComponentsInChildren(huds, includeInactive: true);
        Assert.Single(huds);
        // A canvas draws its children in order: what comes later covers what came before.
        int Index(SceneObject o) => o.Transform.SiblingIndex;
        // Sibling indexes compare only between children of one parent, so the check needs the HUD,
        // the star and the panels to stay directly under the screen's object.
        SceneObject effects = ui.Object.Transform.Find("BigWinStar")!.Object;
        foreach (SceneObject under in new[] { huds[0].Object, effects })
        {
            foreach (SceneObject panel in new[] { ui.tutorialView!, ui.panelPauseMenu!, ui.panelGameOverMenu! })
                Assert.True(Index(under) < Index(panel), under.Name + " draws over " + panel.Name);
        }
    }

    // The wheel of the match before is on its way (it opens after the end delay) when the player taps
    // retry: it must not open over the next match's start view, where it would set time running.
    [Fact]
    public void A_retry_before_the_end_wheel_opens_keeps_the_wheel_and_time_stopped()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: true, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        world.HitHeadEachRound(loser: 1);
        world.Host.StepFrame();
        ClassicModeUI classic = world.Ui.panelClassicModeUI!.GetComponent<ClassicModeUI>()!;
        // Asks for the wheel one frame after the end, so its delay is still running when the retry
        // comes.
        classic.ShowRewardSpinner();
        world.Ui.panelGameOverMenu!.GetComponent<GameOverPanel>()!.OnClickRetry();
        // Waits three seconds past the delay, so a wheel that was still on its way would have
        // opened by now.
        world.Host.StepSeconds(ClassicModeUI.EndPanelDelay + 3f);
        // Passes when no wheel was made as well as when one exists but is hidden.
        Assert.False(world.Ui.RewardSpinner is { Object.ActiveSelf: true }, "the wheel of the match before opened");
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal((0, 0), (world.Scene.p1Score, world.Scene.p2Score));
        Assert.True(world.Ui.tutorialView!.ActiveSelf);
    }

    /// <summary>
    /// Sets the clock running in its first Update and then disables itself. Because it acts once, a
    /// TimeScale of 0 afterwards shows that the game stopped the clock again, and no later frame
    /// has to fight this component.
    /// </summary>
    sealed class ResumesTimeOnce : Qv.Engine.Scenes.Component
    {
        protected override void Update()
        {
            Clock.TimeScale = 1f;
            Enabled = false;
        }
    }
}
