/*
 * Tracks how many months the shown page lies behind the current one, as zero or a negative number
 * in _currentDistance, and lets two buttons change it. Enabling the page derives that number from
 * the selected date through Reset. MoveForward and MoveBackwards step it in Move, which updates
 * the buttons before SwitchCalendarMonth selects a new date and rebuilds the calendar. The
 * selected date itself is held by GameManager, separately for the event and daily calendars.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Calendar;

/// <summary>Pages the daily calendar between this month and the months before it, as far as allowed.</summary>
public sealed class CalendarPageController : Component
{
    public Button? forwardButton;
    public Button? backButton;
    /// <summary>
    /// Must not be negative: Math.Clamp throws when its lower bound, -_allowedDistance, is above 0.
    /// </summary>
    public int _allowedDistance = 1;
    public int _currentDistance;
    public CalendarController? calendarController;

    public int CurrentDistance => _currentDistance;

    protected override void OnEnable()
    {
        calendarController ??= GetComponent<CalendarController>();
        Reset();
    }

    static DateTime Now => GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.UtcNow;

    DateTime Selected
    {
        get
        {
            GameManager? gman = GameManager.Instance;
            if (gman == null)
                return Now;
            return calendarController?.Type == CalendarType.Event ? gman.SelectedEventMission : gman.SelectedDailyMission;
        }
        set
        {
            if (GameManager.Instance is not { } gman)
                return;
            if (calendarController?.Type == CalendarType.Event)
                gman.SelectedEventMission = value;
            else
                gman.SelectedDailyMission = value;
        }
    }

    public void Reset()
    {
        DateTime now = Now;
        DateTime selected = Selected;
        // Months from the selected date to now, across years: selected in December, now in the
        // following February gives 12 + 2 - 12 = 2, which the clamp turns into -1 while
        // _allowedDistance is 1. A selected date in a later month ends at 0.
        int a = (now.Year - selected.Year) * 12 + now.Month - selected.Month;
        _currentDistance = a == 0 ? 0 : Math.Clamp(-a, -_allowedDistance, 0);
        ToggleControlButtons();
    }

    public void ToggleControlButtons()
    {
        if (forwardButton != null)
            forwardButton.Interactable = _currentDistance != 0;
        if (backButton != null)
            backButton.Interactable = _currentDistance > -_allowedDistance;
    }

    public void MoveForward() => Move(1);

    public void MoveBackwards() => Move(-1);

    void Move(int direction)
    {
        int next = Math.Clamp(_currentDistance + direction, -_allowedDistance, 0);
        // At either end the clamp gives back the old distance, so nothing is rebuilt.
        if (next == _currentDistance)
            return;
        _currentDistance = next;
        ToggleControlButtons();
        SwitchCalendarMonth(direction);
    }

    /// <summary>The daily calendar moves a month: an earlier month opens on its last day, this month on today.</summary>
    public void SwitchCalendarMonth(int direction)
    {
        if (calendarController == null || calendarController.Type == CalendarType.Event)
            return;
        DateTime now = Now;
        // AddMonths shortens the day where needed, so 31 March lands on the last day of February
        // and the month is right.
        DateTime moved = Selected.AddMonths(direction);
        Selected = moved.Month != now.Month || moved.Year != now.Year
            ? new DateTime(moved.Year, moved.Month, DateTime.DaysInMonth(moved.Year, moved.Month))
            : now;
        calendarController.InitCalendar();
    }

    /// <summary>Selects the slot of the date's day and re-dresses every slot.</summary>
    public void Refresh(DateTime date)
    {
        if (calendarController == null)
            return;
        foreach (QVCalendarSlot slot in calendarController.Slots)
        {
            // An emptied cell keeps the dayNumber it had before, so the status check stops it from
            // being selected for a real day.
            if (slot.dayNumber == date.Day && slot.DailyMissionStatus != DailyMissionStatus.None)
                calendarController.SelectedQVSlot = slot;
            slot.RefreshSlotTheme();
        }
    }
}
