/*
 * Checks the countdown texts, the event labels and the timed event button against one event row
 * whose dates are moved around the player's clock. The constructor sets up only a host without
 * drawing, a shipped player and the managers for assets, texts, users and remote settings, and
 * does not run the game's startup. Rift puts the event in the wanted state and has to be called
 * before the window, label or button under test reads it. The component tests set their fields
 * while the object is inactive and then activate it and step the host, so the first refresh sees a
 * complete setup.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.App.Missions;
using Qv.Client.Progression;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Progression;

/// <summary>The live-event labels and button on a shipped player whose event rows the tests move in time.</summary>
public sealed class EventTimersTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host(drawing: false);
    readonly PlayerModel _player;
    readonly LogicZaveVodezeEventInfo _rift;
    readonly LocalizationManager _texts;

    public EventTimersTests()
    {
        _player = ShippedPlayer.Create(out SharedGameConfig config);
        _rift = config.ZaveVodezeEventInfos.Values.First();
        Scene scene = _host.World.ActiveScene;
        _host.World.AddSystem(new AssetStore(_host.World, AssetStore.DefaultContentRoot));
        _texts = SingletonBase<LocalizationManager>.Ensure(scene);
        // The label and button components are not handed a player by these tests, so the player is
        // made available through the user manager.
        _host.World.CreateObject("Users").AddComponent<UserStateManager>().PlayerModel = _player;
        SingletonBase<RemoteSettingsManager>.Ensure(scene);
    }

    public void Dispose()
    {
        // Disposed before the host, whose world holds the manager's object.
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The player's clock, not the computer's, so the event dates and the code that compares them
    /// share one time.
    /// </summary>
    MetaTime Now => _player.CurrentTime;

    static MetaDuration Seconds(long s) => MetaDuration.FromSeconds(s);

    // The row as running (start before now), announced (start within its hype days) or over.
    void Rift(long startSeconds, long endSeconds, bool current)
    {
        _rift.StartDate = Now + Seconds(startSeconds);
        _rift.EndDate = Now + Seconds(endSeconds);
        // With three hype days a start 2 days ahead counts as announced, while one 10 days ahead
        // does not.
        _rift.HypeDays = 3;
        // A null id means that no event is current, even if the dates would cover the present
        // moment.
        _player.Events.CurrentZaveVodezeEventId = current ? _rift.ConfigKey : null;
    }

    [Fact]
    public void Fifty_nine_seconds_show_one_minute_short_and_the_seconds_in_full()
    {
        // The short form does not go below minutes: 59 seconds become "1" with the minute unit,
        // where the full form keeps "59" seconds.
        Assert.Equal("1" + _texts.GetString("minute_short"), EventTimerTexts.Short(Now, Now + Seconds(59)));
        Assert.Equal("59" + _texts.GetString("second_short"), EventTimerTexts.Full(Now, Now + Seconds(59)));
        // Days are cut, not rounded: 3 days and 20 hours are nearly 4 days and still show as 3.
        Assert.Equal("3" + _texts.GetString("day_short"), EventTimerTexts.Short(Now, Now + Seconds(3 * 86400 + 20 * 3600)));
    }

    [Theory]
    [InlineData(-60, 3600, true, "end")]          // running: the time to its end
    [InlineData(2 * 86400, 9 * 86400, false, "start")] // announced, no current event: the time to its start
    [InlineData(10 * 86400, 12 * 86400, false, "--")]  // too far off to announce
    [InlineData(-7200, -60, true, "--")]          // over
    public void The_remote_timer_counts_to_the_end_or_the_announced_start(long start, long end, bool current, string expected)
    {
        Rift(start, end, current);
        LiveEventWindow window = LiveEventWindow.Read(_player, LiveOpsEventType.SpecialTimeAttack);
        string text = RemoteEventTimer.Text(window, Now);
        // The running row ends 3600 seconds from now and is compared with the short text for that
        // span. The announced row starts in 2 * 86400 seconds, so its text is written out as 2
        // days.
        string want = expected switch
        {
            "end" => EventTimerTexts.Short(Now, _rift.EndDate),
            "start" => "2" + _texts.GetString("day_short"),
            _ => "--",
        };
        Assert.Equal(want, text);
    }

    [Fact]
    public void The_calendar_label_plays_now_without_a_completed_mission_and_counts_to_midnight_after_one()
    {
        SingletonBase<MissionManager>.Ensure(_host.World.ActiveScene);
        // With no mission completed the calendar's target is the present moment, so no time is
        // left to count. The two checks below show that zero time reads differently by type: the
        // calendar invites to play, the event is not available.
        Assert.Equal(Now, EventTimer.TargetFor(EventTimer.EventType.Calendar, Now, _player));
        Assert.Equal(UIBuild.Text("play_now"), EventTimer.Text(EventTimer.EventType.Calendar, Now, Now));
        Assert.Equal(UIBuild.Text("not_available"), EventTimer.Text(EventTimer.EventType.ZaveVodeze, Now, Now));

        // On the last day of a month, the next midnight is the first of the next month.
        MetaTime lastDay = MetaTime.FromDateTime(new DateTime(2027, 1, 31, 15, 30, 0, DateTimeKind.Utc));
        Assert.Equal(MetaTime.FromDateTime(new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc)), EventTimer.CalendarTarget(lastDay, true));
        Assert.Equal(lastDay, EventTimer.CalendarTarget(lastDay, false));

        var id = LogicMissionId.FromString("mission10001")!;
        Assert.False(MissionManager.IsMissionCompleted(_player, id));
        // Completion is read from the status on the player's model, so the same call changes its
        // answer as soon as the status is set.
        _player.Missions.SetMissionStatus(id, LogicMissionStatus.Completed);
        Assert.True(MissionManager.IsMissionCompleted(_player, id));
    }

    [Fact]
    public void The_zave_vodeze_label_counts_its_own_clock_to_the_running_event_end()
    {
        Rift(-60, 3 * 3600, true);
        SceneObject o = _host.World.ActiveScene.CreateObject("Timer");
        UIText text = o.AddComponent<UIText>();
        // Inactive while the component is added, so that the event type is set before the label is
        // first enabled.
        o.SetActive(false);
        EventTimer timer = o.AddComponent<EventTimer>();
        timer._eventType = EventTimer.EventType.ZaveVodeze;
        o.SetActive(true);
        _host.StepSeconds(0.1);
        Assert.Equal(_rift.EndDate, timer.EndTime);
        Assert.Equal(EventTimerTexts.Full(timer.StartTime, timer.EndTime), text.Text);
        MetaTime first = timer.StartTime;
        // The label's clock moves in whole seconds. The extra 0.05 carries the stepping past the
        // one-second mark without coming near a second tick.
        _host.StepSeconds(1.05);
        Assert.Equal(first + Seconds(1), timer.StartTime);
    }

    [Theory]
    [InlineData(2 * 86400, 9 * 86400, false, true)]   // announced: visible, tappable though deactivated
    [InlineData(10 * 86400, 12 * 86400, false, false)] // nothing announced: hidden
    public void Below_its_level_a_zave_vodeze_button_says_where_it_opens_and_shows_only_while_announced_or_running(long start, long end, bool current, bool visible)
    {
        Rift(start, end, current);
        int level = TimedEventButton.RequiredLevel(LiveOpsEventType.SpecialTimeAttack);
        // The level text is shown only to a player below the required level, so this guards the
        // precondition.
        Assert.True(_player.PlayerLevel < level);
        SceneObject o = _host.World.ActiveScene.CreateObject("Event");
        o.AddComponent<UIImage>();
        o.AddComponent<Button>();
        SceneObject content = _host.World.CreateObject("Content", o.Transform);
        // Set up while inactive, as a template is: the check starts when the button is enabled.
        o.SetActive(false);
        TimedEventButton button = o.AddComponent<TimedEventButton>();
        button._eventType = LiveOpsEventType.SpecialTimeAttack;
        button.Content = content;
        button.TitleText = _host.World.CreateObject("Title", content.Transform).AddComponent<UIText>();
        button.TimerText = _host.World.CreateObject("Timer", content.Transform).AddComponent<UIText>();
        o.SetActive(true);
        _host.StepFrame();

        // The text is the same in both rows: the level lock decides what the button says, the
        // event's dates only whether it is visible.
        Assert.Equal(_texts.GetFormattedString("opens_at_level_x", [level.ToString()], false), button.TitleText.Text);
        Assert.False(button.TimerText.Object.ActiveSelf);
        Assert.Equal(visible, button.IsVisible);
        Assert.Equal(visible, button.IsEventAvailable);
        Assert.False(button.IsEventActive);
        // Tappable in both rows, including the one where the button is hidden.
        Assert.True(button.IsInteractable);
    }

    [Fact]
    public void Offline_the_button_shows_the_no_internet_message_or_hides()
    {
        Rift(2 * 86400, 9 * 86400, false);
        // Raised so that the level lock, which decides the button's text in the test before, does
        // not come into play here.
        _player.Avatar.Level = 50;
        SceneObject o = _host.World.ActiveScene.CreateObject("Event");
        o.AddComponent<Button>();
        SceneObject content = _host.World.CreateObject("Content", o.Transform);
        // Set up while inactive, as a template is: the check starts when the button is enabled.
        o.SetActive(false);
        TimedEventButton button = o.AddComponent<TimedEventButton>();
        button._eventType = LiveOpsEventType.SpecialTimeAttack;
        button.titleTranslationKey = "zave_vodeze";
        button.Content = content;
        button.TimerText = _host.World.CreateObject("Timer", content.Transform).AddComponent<UIText>();
        button.actionForNoInternet = TimedEventButton.NoInternetAction.ShowNoInternetMessage;
        o.SetActive(true);
        _host.StepFrame();

        // No connection here: the message, kept visible, and the forced deactivation wins over the zave vodeze exception.
        Assert.True(button.IsEventAvailable);
        Assert.True(button.IsVisible);
        Assert.False(button.IsInteractable);
        Assert.Equal(UIBuild.Text("no_internet"), button.TimerText.Text);

        button.actionForNoInternet = TimedEventButton.NoInternetAction.Hide;
        // Changing the field does not redraw the button by itself; Refresh works out the
        // visibility again with the new action.
        button.Refresh();
        Assert.False(button.IsVisible);
    }
}
