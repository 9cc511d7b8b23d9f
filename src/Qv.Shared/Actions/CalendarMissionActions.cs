using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// The days of the two mission calendars as the rules see them: a day's mission number counts the
/// days since 2016-04-26 from 10,000 (the daily calendar) or 50,000 (the event calendar).
/// </summary>
public static class CalendarDays
{
    public const int SuperStarBase = 10000;
    public const int EventBase = 50000;
    /// <summary>Event numbers end here; above it nothing is a calendar day.</summary>
    public const int EventEnd = 90000;
    /// <summary>The calendar chests' own missions are numbered from here up to <see cref="ChestEnd"/>.</summary>
    public const int ChestBase = 90000;
    public const int ChestEnd = 100000;
    public static readonly DateTime OffsetBaseDay = new(2016, 4, 26, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The number in a "mission{n}" id; false for any other id.</summary>
    public static bool TryGetNumber(LogicMissionId? id, out int number)
    {
        number = 0;
        return id != null && id.Value.StartsWith("mission", StringComparison.Ordinal)
            && int.TryParse(id.Value.AsSpan("mission".Length), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The calendar day of a mission number of the calendar that starts at <paramref name="calendarBase"/>.</summary>
    public static DateTime DayOf(int number, int calendarBase) => OffsetBaseDay.AddDays(number - calendarBase);

    /// <summary>
    /// Basic tickets an event day costs at <paramref name="now"/>: a past day the past-day price, today
    /// the present-day price, a later day the present-day price plus the increase for each started day
    /// between now and it, plus one.
    /// </summary>
    public static int EventDayPrice(DateTime now, DateTime day, int pastDay, int presentDay, int futureIncrease)
    {
        DateTime today = now.Date;
        if (day.Date < today)
            return pastDay;
        if (day.Date == today)
            return presentDay;
        int k = (int)(day.Date - now).TotalDays + 1;
        return presentDay + k * futureIncrease;
    }

    /// <summary>The price of <paramref name="day"/> with the configuration's settings.</summary>
    public static int EventDayPrice(LogicGeneralSettings settings, DateTime now, DateTime day) =>
        EventDayPrice(now, day, settings.EventCalendarOpeningPrizePastDay, settings.EventCalendarOpeningPrizePresentDay,
            settings.EventCalendarOpeningPrizeFutureIncrease);

    /// <summary>The first day of the month before the month of <paramref name="now"/>: the calendars show no earlier day.</summary>
    public static DateTime FirstShownDay(DateTime now) => new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(-1);

    /// <summary>The last day of the month of <paramref name="now"/>.</summary>
    public static DateTime LastShownDay(DateTime now) => new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(1).AddDays(-1);
}

/// <summary>
/// The rewarded advert of a past daily calendar day: opens that day's mission for good, paid by an
/// advert view the server recorded and no grant has named yet. Only days the calendar shows (this
/// month and the last) before today, not opened or won already.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerUnlockDailyMissionAction)]
public sealed partial class PlayerUnlockDailyMissionAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionId? MissionId;
    /// <summary>The advert view that pays the day.</summary>
    [MetaMember(2)] public string? Proof;

    public PlayerUnlockDailyMissionAction()
    {
    }

    public PlayerUnlockDailyMissionAction(LogicMissionId missionId, string? proof)
    {
        MissionId = missionId;
        Proof = proof;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!CalendarDays.TryGetNumber(MissionId, out int number) || number < CalendarDays.SuperStarBase || number >= CalendarDays.EventBase)
            return ActionResult.Adhoc1;
        DateTime now = player.CurrentTime.ToDateTime();
        DateTime day = CalendarDays.DayOf(number, CalendarDays.SuperStarBase);
        if (day >= now.Date || day < CalendarDays.FirstShownDay(now))
            return ActionResult.Adhoc2;
        if (player.Missions.IsDailyMissionUnlocked(MissionId!) || player.Missions.GetMissionStatus(MissionId!) == LogicMissionStatus.Completed)
            return ActionResult.Adhoc3;
        if (GrantProofs.Check(player, GrantProofKind.RewardedAdView, Proof ?? "") != null)
            return ActionResult.Adhoc4;
        if (commit)
        {
            player.InApps.MarkAdViewPaid(int.Parse(Proof!, NumberStyles.None, CultureInfo.InvariantCulture));
            player.Missions.UnlockDailyMission(MissionId!);
        }
        return ActionResult.Success;
    }
}

/// <summary>
/// Today's daily calendar day, started from its card: opens that day for good, so a day once played is
/// not put behind an advert after midnight. Only a daily day within a day of the server's today, not
/// opened or won already; any other day is the advert's or not playable.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerStartDailyMissionAction)]
public sealed partial class PlayerStartDailyMissionAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionId? MissionId;

    public PlayerStartDailyMissionAction()
    {
    }

    public PlayerStartDailyMissionAction(LogicMissionId missionId)
    {
        MissionId = missionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!CalendarDays.TryGetNumber(MissionId, out int number) || number < CalendarDays.SuperStarBase || number >= CalendarDays.EventBase)
            return ActionResult.Adhoc1;
        DateTime today = player.CurrentTime.ToDateTime().Date;
        DateTime day = CalendarDays.DayOf(number, CalendarDays.SuperStarBase);
        if (Math.Abs((day - today).TotalDays) > PlayerCompleteMissionAction.CalendarGraceDays)
            return ActionResult.Adhoc2;
        if (player.Missions.IsDailyMissionUnlocked(MissionId!) || player.Missions.GetMissionStatus(MissionId!) == LogicMissionStatus.Completed)
            return ActionResult.Adhoc3;
        if (commit)
            player.Missions.UnlockDailyMission(MissionId!);
        return ActionResult.Success;
    }
}

/// <summary>
/// Buys an event calendar day with basic tickets: the price is reckoned here from the configuration
/// and the server's time, and the tickets are taken and the day opened in the same step, so a day is
/// never open unpaid nor paid twice.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerUnlockEventMissionAction)]
public sealed partial class PlayerUnlockEventMissionAction : PlayerAction
{
    public const string TicketSource = "calendar";

    [MetaMember(1)] public LogicMissionId? MissionId;

    public PlayerUnlockEventMissionAction()
    {
    }

    public PlayerUnlockEventMissionAction(LogicMissionId missionId)
    {
        MissionId = missionId;
    }

    /// <summary>What the day costs the player now.</summary>
    public static int PriceFor(PlayerModel player, int missionNumber) =>
        CalendarDays.EventDayPrice(player.GameConfig.GeneralSettings, player.CurrentTime.ToDateTime(),
            CalendarDays.DayOf(missionNumber, CalendarDays.EventBase));

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!CalendarDays.TryGetNumber(MissionId, out int number) || number < CalendarDays.EventBase || number >= CalendarDays.EventEnd)
            return ActionResult.Adhoc1;
        DateTime now = player.CurrentTime.ToDateTime();
        DateTime day = CalendarDays.DayOf(number, CalendarDays.EventBase);
        if (day < CalendarDays.FirstShownDay(now) || day > CalendarDays.LastShownDay(now))
            return ActionResult.Adhoc2;
        if (player.Missions.IsDailyMissionUnlocked(MissionId!) || player.Missions.GetMissionStatus(MissionId!) == LogicMissionStatus.Completed)
            return ActionResult.Adhoc3;
        int price = PriceFor(player, number);
        if (player.Inventory.NumBasicTickets < price)
            return ActionResult.NotEnoughBasicTickets;
        if (commit)
        {
            if (price > 0)
                player.Inventory.TakeBasicTickets(player, price, TicketSource);
            player.Missions.UnlockDailyMission(MissionId!);
        }
        return ActionResult.Success;
    }
}

/// <summary>
/// Opens a calendar chest's mission once enough days of its month are won: the client names the
/// chest's month and threshold (its content), the server counts the player's won days of that month
/// in that calendar. Only this month's and last month's chests, and a threshold of one day at least.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerOpenCalendarChestAction)]
public sealed partial class PlayerOpenCalendarChestAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionId? MissionId;
    [MetaMember(2)] public int Year;
    [MetaMember(3)] public int Month;
    [MetaMember(4)] public int Threshold;
    /// <summary>The event calendar's days count instead of the daily calendar's.</summary>
    [MetaMember(5)] public bool EventCalendar;

    public PlayerOpenCalendarChestAction()
    {
    }

    public PlayerOpenCalendarChestAction(LogicMissionId missionId, int year, int month, int threshold, bool eventCalendar)
    {
        MissionId = missionId;
        Year = year;
        Month = month;
        Threshold = threshold;
        EventCalendar = eventCalendar;
    }

    /// <summary>The won days of a month in one calendar.</summary>
    public static int CompletedDays(PlayerModel player, int year, int month, bool eventCalendar)
    {
        int calendarBase = eventCalendar ? CalendarDays.EventBase : CalendarDays.SuperStarBase;
        int first = (int)(new DateTime(year, month, 1, 0, 0, 0, DateTimeKind.Utc) - CalendarDays.OffsetBaseDay).TotalDays + calendarBase;
        int count = 0;
        for (int d = 0; d < DateTime.DaysInMonth(year, month); d++)
        {
            var id = LogicMissionId.FromString("mission" + (first + d).ToString(CultureInfo.InvariantCulture));
            if (id != null && player.Missions.GetMissionStatus(id) == LogicMissionStatus.Completed)
                count++;
        }
        return count;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!CalendarDays.TryGetNumber(MissionId, out int number) || number < CalendarDays.ChestBase || number >= CalendarDays.ChestEnd)
            return ActionResult.Adhoc1;
        if (player.Missions.GetMissionStatus(MissionId!) is LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed)
            return ActionResult.Adhoc1;
        if (Month is < 1 or > 12 || Year is < 2016 or > 9999 || Threshold < 1)
            return ActionResult.Adhoc2;
        DateTime now = player.CurrentTime.ToDateTime();
        var month = new DateTime(Year, Month, 1, 0, 0, 0, DateTimeKind.Utc);
        if (month < CalendarDays.FirstShownDay(now) || month > now)
            return ActionResult.Adhoc2;
        if (CompletedDays(player, Year, Month, EventCalendar) < Threshold)
            return ActionResult.Adhoc3;
        if (commit)
            player.Missions.SetMissionStatus(MissionId!, LogicMissionStatus.Uncompleted);
        return ActionResult.Success;
    }
}
