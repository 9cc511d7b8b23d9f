using System.Globalization;

namespace Qv.Client.App.Missions;

/// <summary>A calendar month: the key of the calendars' per-month tables. Its text is "month.year".</summary>
public readonly record struct YearMonth(int year, int month)
{
    public static YearMonth Of(DateTime date) => new(date.Year, date.Month);

    public override string ToString() => month.ToString(CultureInfo.InvariantCulture) + "." + year.ToString(CultureInfo.InvariantCulture);
}
