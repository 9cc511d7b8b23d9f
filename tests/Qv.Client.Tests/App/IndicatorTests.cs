/*
 * Checks the scene components that react to the connection state, on a headless host stepped by
 * hand. An OnlineManager exists but is disabled, so the tests write its mode and status directly.
 * Each test then either activates an object or steps just over a second, and reads which objects
 * are active.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.App;

public sealed class IndicatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no scene object or manager state
    /// passes from one to the other.
    /// </summary>
    readonly HeadlessHost _host = FreshGame.Host();
    readonly OnlineManager _online;

    public IndicatorTests()
    {
        // Created only: no frame runs before the test sets it up, and the session never starts.
        _online = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        _online.Enabled = false;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Online_and_offline_buttons_switch_in_the_frame_a_screen_opens_and_within_a_second_after()
    {
        _online.InOfflineMode = true;
        SceneObject screen = _host.World.CreateObject("Screen");
        // Kept inactive while the children get their statuses, so that SetActive(true) is the
        // moment the screen opens with everything in place.
        screen.SetActive(false);
        SceneObject onlineOnly = _host.World.CreateObject("Shop", screen.Transform);
        onlineOnly.AddComponent<OnlineButtonState>().status = OnlineButtonState.OnlineButtonStatus.Online;
        SceneObject offlineOnly = _host.World.CreateObject("Offline note", screen.Transform);
        offlineOnly.AddComponent<OnlineButtonState>().status = OnlineButtonState.OnlineButtonStatus.Offline;
        screen.AddComponent<RequireOnline>();

        screen.SetActive(true);
        Assert.Equal((false, true), (onlineOnly.ActiveSelf, offlineOnly.ActiveSelf));

        _online.InOfflineMode = false;
        // The screen stays open here, so the change must be picked up without a new activation.
        _host.StepSeconds(1.1);
        Assert.Equal((true, false), (onlineOnly.ActiveSelf, offlineOnly.ActiveSelf));
    }

    [Fact]
    public void The_weak_connection_mark_shows_while_the_session_is_neither_online_nor_offline_play()
    {
        _online.InOfflineMode = false;
        _online.StateStatus = OnlineStatus.Online;
        SceneObject mark = _host.World.CreateObject("Mark");
        var indicator = _host.World.CreateObject("Indicator");
        indicator.SetActive(false);
        // The mark is assigned while the object is inactive, before the component can run with it
        // unset.
        indicator.AddComponent<WeakConnectionIndicator>()._indicator = mark;
        indicator.SetActive(true);
        Assert.False(mark.ActiveSelf);

        _online.StateStatus = OnlineStatus.ConnectionUnstable;
        _host.StepSeconds(1.1);
        Assert.True(mark.ActiveSelf);

        // The status is still ConnectionUnstable, so offline mode alone must hide the mark.
        _online.InOfflineMode = true;
        _host.StepSeconds(1.1);
        Assert.False(mark.ActiveSelf);
    }
}
