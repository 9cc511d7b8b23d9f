using System.Globalization;
using Qv.Client.Screens.Calendar;

namespace Qv.Client.Tests.Missions;

public sealed class SummerAdventureTests
{
    [Theory]
    // Thursday of ISO week 31 opens the second stage; the Wednesday before still belongs to the first.
    [InlineData(DayOfWeek.Thursday, 31, 31, 2, "dinosaurs")]
    [InlineData(DayOfWeek.Wednesday, 31, 30, 1, "the_originals")]
    [InlineData(DayOfWeek.Wednesday, 36, 35, 6, "motordrome")]
    [InlineData(DayOfWeek.Monday, 30, 29, 0, null)]
    [InlineData(DayOfWeek.Sunday, 30, 30, 1, "the_originals")]
    public void The_adventure_week_runs_thursday_to_wednesday(DayOfWeek weekday, int isoWeek, int week, int stage, string? key)
    {
        DateTime day = ISOWeek.ToDateTime(2021, isoWeek, weekday);
        Assert.Equal(week, SummerAdventureWeeks.WeekOf(day));
        Assert.Equal(key is null ? null : (stage, key), SummerAdventureWeeks.StageOf(week));
        // Outside the six weeks the title is the adventure's name; inside it the stage and arena.
        Assert.Equal(key is null ? "summer_adventure" : "week " + stage.ToString(CultureInfo.InvariantCulture) + ": " + key, SummerAdventureText.TextFor(week));
    }

    [Theory]
    [InlineData("winter2017", DayOfWeek.Wednesday, true)]
    [InlineData("winter2017", DayOfWeek.Friday, true)]
    [InlineData("winter2017", DayOfWeek.Thursday, false)]
    [InlineData("summer", DayOfWeek.Wednesday, false)]
    [InlineData(null, DayOfWeek.Friday, false)]
    public void The_special_offer_shows_on_wednesdays_and_fridays_of_its_theme(string? theme, DayOfWeek weekday, bool shown) =>
        Assert.Equal(shown, SpecialOfferShutDownCode.ShowsOn(theme, ISOWeek.ToDateTime(2017, 50, weekday)));
}
