using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Services;
using MatchType = Qv.Client.Match.MatchType;

namespace Qv.Client.Tests.Modes;

/// <summary>Retry's analytics and the pause when the player leaves the window.</summary>
public sealed class MatchScreenRetryTests
{
    [Fact]
    public void Retry_reports_the_last_mode_and_the_content_names_of_the_choices()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Settings.p1Helmet = 0;
        GameManager.Instance!.lastGameMode = MatchType.Classic;
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);

        var events = new List<(string Id, IReadOnlyList<KeyValuePair<string, string>> Pairs)>();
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
        var started = Assert.Single(events, e => e.Id == "GameStarted");
        string Pair(string key) => started.Pairs.Single(p => p.Key == key).Value;
        Assert.Equal("Retry", Pair("game_start_cause"));
        Assert.Equal(nameof(MatchType.Classic), Pair("last_game_mode"));
        Assert.Equal("1P Classic", Pair("game_mode"));
        string carName = ResourceManagerMono.Instance!.GetCarContentInfo(19)!.NameKey;
        Assert.NotEqual("", carName);
        Assert.Equal(carName, Pair("vehicle_selection"));
        Assert.Equal(ResourceManagerMono.Instance.GetArenaContentInfo(1)!.NameKey, Pair("arena_selection"));
        Assert.Equal("random", Pair("helmet_selection"));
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
        world.Keys.WindowFocused = true;
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        Assert.False(world.Scene.Paused);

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
    public void The_scene_pauses_through_the_screen_and_the_coin_shower_button_plays_again()
    {
        using var world = new ClassicWorld(session: false);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);

        world.Scene.PauseGame();
        Assert.True(world.Ui.PauseMenuVisible);
        Assert.True(world.Scene.Paused);
        world.Ui.OnClickUnpause();

        GameManager.Instance!.coinShowerEnabled = true;
        world.Ui.panelGameOverMenu!.GetComponent<GameOverPanel>()!.OnClickCoinShower();
        // A retry: the start view waits again and the flag waits for the ad to pay.
        Assert.True(world.Ui.tutorialView!.ActiveSelf);
        Assert.False(GameManager.Instance.coinShowerEnabled);
    }
}
