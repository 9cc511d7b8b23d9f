namespace Qv.Client.App.Missions;

/// <summary>The two mission calendars: the daily one, and the event calendar whose days are bought with basic tickets.</summary>
public enum CalendarType
{
    SuperStar = 0,
    Event = 1,
}
