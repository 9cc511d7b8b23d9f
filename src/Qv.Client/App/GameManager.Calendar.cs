namespace Qv.Client.App;

// The days the two calendars show: kept while the app runs, so a calendar reopens on the last chosen day.
public sealed partial class GameManager
{
    DateTime? _selectedDailyMission;
    DateTime? _selectedEventMission;

    /// <summary>The daily calendar's chosen day; the current time until a day is chosen.</summary>
    public DateTime SelectedDailyMission
    {
        get => _selectedDailyMission ??= GetServerOrDeviceTime();
        set => _selectedDailyMission = value;
    }

    /// <summary>The event calendar's chosen day; the current time until a day is chosen.</summary>
    public DateTime SelectedEventMission
    {
        get => _selectedEventMission ??= GetServerOrDeviceTime();
        set => _selectedEventMission = value;
    }
}
