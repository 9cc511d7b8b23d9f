/*
 * Registers four smoke scenes that build the ordinary menu and add a driver component which clicks
 * through it. Build stores the wanted stop on the driver; each Update lets a pause run out and the
 * menu handler go idle, then performs the current step if its menu is showing. The steps go lobby,
 * mode select, calendar, mission, and every stop but Match disables the driver on the calendar.
 * Match hands over to a static scene-loaded handler, which adds two helper components to the game
 * scene.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens.Football;
using Qv.Client.Screens.Missions;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Screens.Calendar;
using Qv.Client.Screens;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the calendars, each reached from the arcade lobby as a player reaches it: the mode
/// select's calendar button, this month with its chests, today's mission card, the event calendar,
/// and today's mission played to its end.
/// </summary>
public static class CalendarShowcase
{
    public const string MonthScene = "CalendarDemo";
    public const string CardScene = "CalendarCardDemo";
    public const string EventScene = "EventCalendarDemo";
    public const string MatchScene = "CalendarMatchDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(MonthScene, scene => Build(scene, CalendarShowcaseDriver.Stop.Month));
        registry.Register(CardScene, scene => Build(scene, CalendarShowcaseDriver.Stop.Card));
        registry.Register(EventScene, scene => Build(scene, CalendarShowcaseDriver.Stop.Event));
        registry.Register(MatchScene, scene => Build(scene, CalendarShowcaseDriver.Stop.Match));
    }

    static void Build(Scene scene, CalendarShowcaseDriver.Stop stop)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("CalendarShowcaseDriver").AddComponent<CalendarShowcaseDriver>().stop = stop;
    }
}

/// <summary>Presses, screen after screen, the buttons a player would to reach the shown calendar screen.</summary>
public sealed class CalendarShowcaseDriver : Component
{
    public enum Stop
    {
        Month,
        Card,
        Event,
        Match,
    }

    public Stop stop;
    /// <summary>
    /// Moves forward one at a time through Next and does not go back.
    /// </summary>
    int _step;
    float _wait;

    protected override void Update()
    {
        // Counts down during a menu transition too, so the pause and the transition overlap
        // instead of adding up.
        _wait -= Clock.UnscaledDeltaTime;
        if (_wait > 0f || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } menus)
            return;
        switch (_step)
        {
            // Each case also tests the current menu; when it is not the expected one, nothing
            // matches and the same step is tried again next frame.
            case 0 when menus.CurrentMenu is ArcadeMenu lobby && UserStateManager.Instance?.IsStateInitialized() == true:
                // A player reaches the calendar after the first battle.
                if (UserStateManager.Instance?.PlayerModel is { } player && player.Tutorial.IsTutorialRunning())
                    UserStateManager.Instance.ExecuteAction(new LogicEndTutorialAction());
                lobby.Object.GetComponentInChildren<ModeSelectionButton>()?.Object.GetComponent<Button>()?.Click();
                Next(0.6f);
                break;
            case 1 when menus.CurrentMenu is ModeSelectionMenu select:
                MissionShowcaseDriver.PressMode(select, LogicGameMode.Calendar);
                Next(0.8f);
                break;
            case 2 when menus.CurrentMenu is CalendarMenu calendar:
                Shown(calendar);
                break;
            case 3 when menus.CurrentMenu is CalendarMenu calendar && stop == Stop.Match:
                Enabled = false;
                // Removing a handler that is not there does nothing, so this pair leaves exactly
                // one subscription. It comes before PlayMission so that the load it leads to is
                // not missed, and the static handler holds no reference to this driver.
                Object.World.SceneLoaded -= OnSceneLoaded;
                Object.World.SceneLoaded += OnSceneLoaded;
                calendar.dailyCalendar?.dailyMissionCard?.PlayMission();
                break;
        }
    }

    void Shown(CalendarMenu calendar)
    {
        switch (stop)
        {
            case Stop.Month:
                Enabled = false;
                return;
            case Stop.Event:
                calendar.OpenEventCalendar();
                Enabled = false;
                return;
        }
        // Today's day opens its card, as a tap would.
        if (calendar.dailyCalendar?.SelectedQVSlot is { } today)
            today.OnQVCalendarSlotOnClick();
        // Card and Match both open today's card; Card ends here, while Match pauses 1.2 seconds
        // before step 3 presses play.
        if (stop == Stop.Card)
        {
            Enabled = false;
            return;
        }
        Next(1.2f);
    }

    void Next(float wait)
    {
        _step++;
        _wait = wait;
    }

    static void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        // Loads of other scenes are ignored and leave the subscription in place; the first game
        // scene ends it.
        if (scene.Name != GameScene.Name)
            return;
        scene.World.SceneLoaded -= OnSceneLoaded;
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        scene.CreateObject("OneWin").AddComponent<MissionOneWin>();
    }
}
