/*
 * Drives a HudUI by direct calls, with no match behind it, and reads the timer's text and whether
 * the timer and pause objects are active. The constructor builds the small object tree anew for
 * each test case, as xUnit makes a new instance every time, so no countdown or round state carries
 * over. Ticks, pausing and game state events all act on the same timer text, so the order of the
 * calls is what the tests are about.
 */
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Match;

/// <summary>The match screen's sudden-death timer text.</summary>
public sealed class HudUITests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly HudUI _hud;
    readonly UIText _timer;
    readonly SceneObject _paused;

    public HudUITests()
    {
        SceneObject root = _host.World.CreateObject("HudUI");
        // The root stays inactive until both references are set, so HudUI first becomes active
        // with them in place.
        root.SetActive(false);
        _hud = root.AddComponent<HudUI>();
        _timer = _host.World.CreateObject("SuddenDeathTimer", root.Transform).AddComponent<UIText>();
        _timer.Object.SetActive(false);
        _paused = _host.World.CreateObject("PauseText", root.Transform);
        _paused.AddComponent<UIText>();
        _paused.SetActive(false);
        _hud.suddenDeathTimer = _timer;
        _hud.pauseText = _paused;
        root.SetActive(true);
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// From 5 down to 0 the seconds themselves are shown, and -1 stands for the sudden death text.
    /// The timer starts hidden and empty, so the other rows check that a tick does not bring it up.
    /// </summary>
    [Theory]
    [InlineData(7, false, "")]
    [InlineData(6, false, "")]
    [InlineData(5, true, "5")]
    [InlineData(0, true, "0")]
    [InlineData(-1, true, "sudden_death")]
    [InlineData(-3, false, "")]
    public void A_tick_shows_the_last_five_seconds_then_the_sudden_death_text(int seconds, bool shown, string text)
    {
        _hud.SuddenDeathTimerTick(seconds);

        Assert.Equal(shown, _timer.Object.ActiveSelf);
        Assert.Equal(text, _timer.Text);
    }

    [Fact]
    public void Minus_two_shrinks_the_timer_away_in_twenty_frames()
    {
        // Puts the text up first, so that -2 has something to shrink.
        _hud.SuddenDeathTimerTick(-1);
        _hud.SuddenDeathTimerTick(-2);
        // The timer must still be active after 19 frames and gone after 21, which leaves one frame
        // of play around the twentieth.
        _host.StepFrames(19);
        Assert.True(_timer.Object.ActiveSelf);
        _host.StepFrames(2);
        Assert.False(_timer.Object.ActiveSelf);
    }

    [Fact]
    public void Pausing_keeps_the_seconds_shown_and_a_hidden_timer_hides_again_on_resume()
    {
        _hud.SuddenDeathTimerTick(3);
        _hud.ShowPauseText();
        Assert.True(_paused.ActiveSelf);
        _hud.HidePauseText();
        Assert.Equal("3", _timer.Text);
        Assert.True(_timer.Object.ActiveSelf);

        // 8 is above the range shown, so the timer is hidden. Pausing turns it on all the same,
        // and resuming must return it to hidden, not leave it on.
        _hud.SuddenDeathTimerTick(8);
        _hud.ShowPauseText();
        Assert.True(_timer.Object.ActiveSelf);
        _hud.HidePauseText();
        Assert.False(_timer.Object.ActiveSelf);
        Assert.False(_paused.ActiveSelf);
    }

    [Fact]
    public void After_a_round_ends_late_ticks_do_not_show_the_timer_until_the_next_round()
    {
        _hud.GameStateChanged(GameStateEvent.RoundEnded);
        _hud.SuddenDeathTimerTick(2);
        Assert.False(_timer.Object.ActiveSelf);

        // Only the new round lifts the block: the same tick of 2 that was ignored above now shows
        // the timer.
        _hud.GameStateChanged(GameStateEvent.RoundStarted);
        _hud.SuddenDeathTimerTick(2);
        Assert.True(_timer.Object.ActiveSelf);
    }

    // The countdown's last text never shows again behind the pause panel or on the next round's start view.
    [Fact]
    public void A_left_over_countdown_text_shows_neither_while_paused_nor_after_a_retry()
    {
        _hud.SuddenDeathTimerTick(-1);
        _hud.GameStateChanged(GameStateEvent.RoundEnded);
        _hud.ShowPauseText();
        Assert.Equal("", _timer.Text);
        _hud.HidePauseText();
        Assert.False(_timer.Object.ActiveSelf);

        _hud.GameStateChanged(GameStateEvent.RoundStarted);
        // Leaves "0" on the timer, a text the retry below has to get rid of.
        _hud.SuddenDeathTimerTick(0);
        _hud.ShowPauseText();
        Assert.Equal("0", _timer.Text);
        // Retry from the pause menu: the panel goes, then the new match starts.
        _hud.HidePauseText();
        _hud.GameStateChanged(GameStateEvent.RoundStarted);
        _hud.GameStateChanged(GameStateEvent.GameStarted);
        Assert.False(_timer.Object.ActiveSelf);
        // Pausing turns the timer on again, so the empty text proves it was cleared and not just
        // hidden.
        _hud.ShowPauseText();
        Assert.Equal("", _timer.Text);
    }
}
