/*
 * Times the daily calendar's refresh of one 31-day month plus the frame after it. Setup starts an
 * offline session, swaps in a calendar factory and picks the month before it builds the menu, then
 * keeps the menu's daily calendar for the measured method to refresh again and again.
 */
using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Screens.Calendar;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Bench.Progression;

/// <summary>
/// The daily calendar's build of a month whose 31 days are all the generator's rolls (no layout), with
/// the frame after it, in the game's world with an offline session. Aim: within one frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CalendarMonthBenchmark
{
    HeadlessGame _game = null!;
    CalendarController _calendar = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, drawing: false, session: true);
        HeadlessHost host = _game.Host;
        World world = host.World;
        _game.StartSession();
        MissionManager missions = MissionManager.Instance ?? throw new InvalidOperationException("#CalendarMonthBenchmark - No mission manager");
        DateTime today = GameManager.Instance!.GetServerOrDeviceTime();
        // The clock returns the one captured time, so the day cannot change between iterations
        // however long the run takes.
        missions.SetCalendarFactory(type => new CalendarManager(type, [], () => today));
        // January has 31 days in every year, so the month's size does not depend on the date of
        // the run.
        GameManager.Instance.SelectedDailyMission = new DateTime(today.Year, 1, 15);
        SceneObject root = world.CreateObject("Calendar");
        root.AddComponent<RectLayout>().Stretch();
        CalendarMenu menu = root.AddComponent<CalendarMenu>();
        menu.Initialize();
        menu.ShowEventCalendar(false);
        host.StepFrame();
        _calendar = menu.dailyCalendar ?? throw new InvalidOperationException("#CalendarMonthBenchmark - No calendar");
        // Only slots with a mission status count as days; any number but 31 stops the run before a
        // different amount of work is timed.
        if (_calendar.Slots.Count(s => s.DailyMissionStatus != DailyMissionStatus.None) != 31)
            throw new InvalidOperationException("#CalendarMonthBenchmark - January is not 31 days");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void BuildMonth()
    {
        _calendar.RefreshCalendar();
        _game.Host.StepFrame();
    }
}
