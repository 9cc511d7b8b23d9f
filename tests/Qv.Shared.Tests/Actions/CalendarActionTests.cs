/*
 * Exercises the rules by which a player opens, buys and wins calendar days and opens a month's
 * chest. Today and Day turn the test player's own clock into mission ids, so the cases hold
 * whatever the date. A test takes a new player from TestConfigs, runs an action's Execute and
 * compares its result code. With commit false that is a dry run, which lets several refusals be
 * tried on one player; the steps that later lines build on run with commit true, so their order
 * matters.
 */
using System.Globalization;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Actions;

/// <summary>The calendar days' rules: an event day's price and purchase, a past day's advert, a chest's opening.</summary>
public sealed class CalendarActionTests
{
    /// <summary>
    /// Whole days from the calendar's base day to the player's clock. Floor drops the time of day,
    /// so 15:00 and midnight of one date give the same number.
    /// </summary>
    static int Today(PlayerModel player) => (int)Math.Floor((player.CurrentTime.ToDateTime() - CalendarDays.OffsetBaseDay).TotalDays);

    /// <summary>
    /// A calendar mission's number is its calendar's base plus the day number, so the base alone
    /// decides whether the id is a daily day or an event day. A negative daysFromToday gives a past
    /// day.
    /// </summary>
    static LogicMissionId Day(PlayerModel player, int calendarBase, int daysFromToday) =>
        LogicMissionId.FromString("mission" + (calendarBase + Today(player) + daysFromToday).ToString(CultureInfo.InvariantCulture))!;

    [Theory]
    [InlineData(9, 4)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(12, 4)]
    [InlineData(20, 12)]
    public void An_event_day_on_the_10th_at_15_00_costs_by_its_distance_from_now(int day, int price)
    {
        // The last three arguments are the past price 4, today's price 2 and the increase 1 for a
        // day ahead. The 9th costs 4, the 11th 2 + 1 = 3 and the 20th 2 + 10 = 12. The 10th costs
        // 2 although its midnight lies 15 hours back, so dates are compared and not times.
        var now = new DateTime(2021, 3, 10, 15, 0, 0, DateTimeKind.Utc);
        Assert.Equal(price, CalendarDays.EventDayPrice(now, new DateTime(2021, 3, day), 4, 2, 1));
    }

    [Fact]
    public void An_event_day_is_bought_once_with_exactly_its_price_reckoned_from_the_configuration()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        LogicGeneralSettings settings = player.GameConfig.GeneralSettings;
        // The ticket counts below rest on these configured prices: today costs 2, so 1 ticket is
        // one short and 2 are exact.
        Assert.Equal((4, 2, 1), (settings.EventCalendarOpeningPrizePastDay, settings.EventCalendarOpeningPrizePresentDay, settings.EventCalendarOpeningPrizeFutureIncrease));
        LogicMissionId today = Day(player, CalendarDays.EventBase, 0);
        // Empties the starting balance first, or the single ticket given next would not be the
        // whole balance.
        player.Inventory.TakeBasicTickets(player, player.Inventory.NumBasicTickets, "test");
        player.Inventory.GiveBasicTickets(player, 1, "test", null);

        // One short: refused, nothing taken, nothing opened.
        Assert.Equal(ActionResult.NotEnoughBasicTickets, new PlayerUnlockEventMissionAction(today).Execute(player, commit: true));
        Assert.Equal(1, player.Inventory.NumBasicTickets);
        Assert.False(player.Missions.IsDailyMissionUnlocked(today));

        // Exactly enough: the day opens and no ticket is left; it is never paid twice.
        player.Inventory.GiveBasicTickets(player, 1, "test", null);
        Assert.Equal(ActionResult.Success, new PlayerUnlockEventMissionAction(today).Execute(player, commit: true));
        Assert.True(player.Missions.IsDailyMissionUnlocked(today));
        Assert.Equal(0, player.Inventory.NumBasicTickets);
        // Ten tickets would pay for the day five times over, so the refusal that follows comes
        // from the day being open and not from the balance.
        player.Inventory.GiveBasicTickets(player, 10, "test", null);
        Assert.Equal(ActionResult.Adhoc3, new PlayerUnlockEventMissionAction(today).Execute(player, commit: true));
        Assert.Equal(10, player.Inventory.NumBasicTickets);

        // The bought day may be won; a day not bought may not.
        Assert.Equal(ActionResult.Success, new PlayerCompleteMissionAction(today).Execute(player, commit: false));
        Assert.Equal(ActionResult.Adhoc1, new PlayerCompleteMissionAction(Day(player, CalendarDays.EventBase, 1)).Execute(player, commit: false));
    }

    /// <summary>
    /// The ids depend on the player's clock, so a case is a function run on the test's player. 95
    /// days is more than any three months in a row hold (92 at most), and 400 is more than a year.
    /// The last case also marks its day as won before returning the id.
    /// </summary>
    public static TheoryData<string, Func<PlayerModel, LogicMissionId>, string> RefusedEventDays => new()
    {
        { "a daily calendar number", p => Day(p, CalendarDays.SuperStarBase, 0), "Adhoc1" },
        { "a stadium mission", _ => LogicMissionId.FromString("mission3")!, "Adhoc1" },
        { "three months ago", p => Day(p, CalendarDays.EventBase, -95), "Adhoc2" },
        { "next year", p => Day(p, CalendarDays.EventBase, 400), "Adhoc2" },
        { "won already", p => { LogicMissionId id = Day(p, CalendarDays.EventBase, 0); p.Missions.SetMissionStatus(id, LogicMissionStatus.Completed); return id; }, "Adhoc3" },
    };

    [Theory]
    [MemberData(nameof(RefusedEventDays))]
    public void Only_a_shown_event_day_not_yet_opened_is_sold(string name, Func<PlayerModel, LogicMissionId> day, string expected)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.Inventory.GiveBasicTickets(player, 50, "test", null);
        // Read after the grant, and after no other change, so the final comparison shows that the
        // refusal took nothing.
        int before = player.Inventory.NumBasicTickets;
        // The day 400 ahead would cost 2 + 400 tickets, far more than the 50 given, yet Adhoc2 is
        // expected: the date is judged before the balance.
        MetaActionResult result = new PlayerUnlockEventMissionAction(day(player)).Execute(player, commit: true);
        Assert.True(expected == result.ToString(), $"{name}: {result}");
        Assert.Equal(before, player.Inventory.NumBasicTickets);
    }

    [Fact]
    public void A_past_day_opens_for_an_unpaid_advert_view_only()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        LogicMissionId lastWeek = Day(player, CalendarDays.SuperStarBase, -7);
        // No advert view has been recorded yet, so the id "1" matches none and the day stays shut.
        Assert.Equal(ActionResult.Adhoc4, new PlayerUnlockDailyMissionAction(lastWeek, "1").Execute(player, commit: true));
        // The action takes the view's id as text, written the same way under any culture.
        string view = player.InApps.RecordAdView(player, LogicAdType.RewardedAd).ToString(CultureInfo.InvariantCulture);
        // Today and later need no advert; an event day is bought, not watched for.
        Assert.Equal(ActionResult.Adhoc2, new PlayerUnlockDailyMissionAction(Day(player, CalendarDays.SuperStarBase, 0), view).Execute(player, commit: false));
        Assert.Equal(ActionResult.Adhoc1, new PlayerUnlockDailyMissionAction(Day(player, CalendarDays.EventBase, -7), view).Execute(player, commit: false));
        Assert.Equal(ActionResult.Adhoc2, new PlayerUnlockDailyMissionAction(Day(player, CalendarDays.SuperStarBase, -100), view).Execute(player, commit: false));

        // This commit uses the view up and opens the day; the checks after it depend on both.
        Assert.Equal(ActionResult.Success, new PlayerUnlockDailyMissionAction(lastWeek, view).Execute(player, commit: true));
        Assert.True(player.Missions.IsDailyMissionUnlocked(lastWeek));
        Assert.Equal(ActionResult.Success, new PlayerCompleteMissionAction(lastWeek).Execute(player, commit: false));
        // The same view opens nothing else, and an open day is not paid again.
        LogicMissionId other = Day(player, CalendarDays.SuperStarBase, -8);
        Assert.Equal(ActionResult.Adhoc4, new PlayerUnlockDailyMissionAction(other, view).Execute(player, commit: false));
        // The day is open and the view is spent, and the answer is Adhoc3 rather than Adhoc4: an
        // open day is noticed before the view is looked at.
        Assert.Equal(ActionResult.Adhoc3, new PlayerUnlockDailyMissionAction(lastWeek, view).Execute(player, commit: false));
    }

    [Theory]
    [InlineData(5, 3, "Adhoc3")]
    [InlineData(5, 5, "Success")]
    [InlineData(5, 7, "Success")]
    [InlineData(0, 7, "Adhoc2")]
    public void A_chest_mission_opens_once_its_month_has_enough_won_days(int threshold, int won, string expected)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        DateTime now = player.CurrentTime.ToDateTime();
        // Last month, so its days lie in the past whatever today's date is. Starting from the 1st
        // keeps AddMonths exact, and January goes back to December of the year before.
        var month = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(-1);
        int first = (int)(month - CalendarDays.OffsetBaseDay).TotalDays;
        // Wins days from the 1st onward. With at most 7 of them they stay inside the month.
        for (int d = 0; d < won; d++)
            player.Missions.SetMissionStatus(LogicMissionId.FromString("mission" + (CalendarDays.SuperStarBase + first + d).ToString(CultureInfo.InvariantCulture))!, LogicMissionStatus.Completed);
        // Event days of the month count for the event calendar's chests only.
        player.Missions.SetMissionStatus(LogicMissionId.FromString("mission" + (CalendarDays.EventBase + first + 20).ToString(CultureInfo.InvariantCulture))!, LogicMissionStatus.Completed);
        LogicMissionId chest = LogicMissionId.FromString("mission91310")!;

        // The count must reach the threshold: 3 won of 5 is Adhoc3, and exactly 5 is enough. A
        // threshold of 0 is Adhoc2 even with 7 won days.
        MetaActionResult result = new PlayerOpenCalendarChestAction(chest, month.Year, month.Month, threshold, eventCalendar: false).Execute(player, commit: true);
        Assert.Equal(expected, result.ToString());
        // An opened chest mission stands at Uncompleted, ready to be played; a refusal leaves it
        // at None.
        Assert.Equal(expected == "Success" ? LogicMissionStatus.Uncompleted : LogicMissionStatus.None, player.Missions.GetMissionStatus(chest));
        // The one event day won above, the month's 21st, is counted here and the won daily days
        // are not, so the two calendars are tallied apart.
        Assert.Equal(1, PlayerOpenCalendarChestAction.CompletedDays(player, month.Year, month.Month, eventCalendar: true));
        // Not a chest's number, or a month the calendar no longer shows.
        Assert.Equal(ActionResult.Adhoc1, new PlayerOpenCalendarChestAction(LogicMissionId.FromString("mission5")!, month.Year, month.Month, 1, false).Execute(player, commit: false));
        // A year earlier no day was won either, but the answer is Adhoc2 and not Adhoc3, so the
        // month is checked before its won days.
        Assert.Equal(ActionResult.Adhoc2, new PlayerOpenCalendarChestAction(LogicMissionId.FromString("mission91311")!, month.Year - 1, month.Month, 1, false).Execute(player, commit: false));
    }

    // Starting today's day opens it for good; any other day stays the advert's, the tickets' or nobody's.
    [Theory]
    [InlineData(0, true, "Success")]
    [InlineData(-2, true, "Adhoc2")]    // a past day beyond the grace: its advert opens it
    [InlineData(3, true, "Adhoc2")]     // a later day is not played yet
    [InlineData(0, false, "Adhoc1")]    // an event day is bought
    public void Starting_a_daily_day_opens_only_today(int daysFromToday, bool daily, string expected)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        LogicMissionId day = Day(player, daily ? CalendarDays.SuperStarBase : CalendarDays.EventBase, daysFromToday);

        Assert.Equal(expected, new PlayerStartDailyMissionAction(day).Execute(player, commit: true).ToString());
        // The unlock must agree with the result code: a refused start leaves the day shut.
        Assert.Equal(expected == "Success", player.Missions.IsDailyMissionUnlocked(day));
        // Once open, or won, there is nothing more to open.
        if (expected == "Success")
            Assert.Equal(ActionResult.Adhoc3, new PlayerStartDailyMissionAction(day).Execute(player, commit: false));
    }

    [Fact]
    public void A_won_day_or_no_id_is_not_started_again()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        LogicMissionId today = Day(player, CalendarDays.SuperStarBase, 0);
        // Today's daily day can be won without having been opened first.
        Assert.Equal(ActionResult.Success, new PlayerCompleteMissionAction(today).Execute(player, commit: true));
        Assert.Equal(ActionResult.Adhoc3, new PlayerStartDailyMissionAction(today).Execute(player, commit: true));
        // Winning and opening are kept apart: the day is completed, yet the refused start has not
        // marked it unlocked.
        Assert.False(player.Missions.IsDailyMissionUnlocked(today));
        Assert.Equal(ActionResult.Adhoc1, new PlayerStartDailyMissionAction().Execute(player, commit: true));
    }
}
