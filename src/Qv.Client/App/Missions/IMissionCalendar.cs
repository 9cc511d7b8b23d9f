namespace Qv.Client.App.Missions;

/// <summary>
/// A month-by-month mission calendar as the mission manager sees it: the dated missions it has read
/// so far and the mission of a day (its own, else the daily generator's roll for that day).
/// </summary>
public interface IMissionCalendar
{
    /// <summary>The dated missions read so far by day; the registry files them without reading more.</summary>
    IEnumerable<KeyValuePair<DateTime, RuntimeMission>> MissionsByDate { get; }

    /// <summary>The day's mission, or null when the day has none.</summary>
    RuntimeMission? GetCalendarMissionByDate(DateTime date);
}
