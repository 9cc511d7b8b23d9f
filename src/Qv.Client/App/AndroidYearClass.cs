/*
 * Estimates a device's year from its core count, clock and memory: each figure is looked up in its
 * own thresholds, Add collects the known results, and the middle one is returned.
 */
using Qv.Engine;

namespace Qv.Client.App;

/// <summary>The year a phone of these parts would have been top of the range: the median of the core, clock and memory estimates.</summary>
public static class AndroidYearClass
{
    /// <summary>
    /// Names the years for the log; callers get the plain number.
    /// </summary>
    public enum AndroidYearClassType
    {
        CLASS_UNKNOWN = -1,
        CLASS_2008 = 2008,
        CLASS_2009 = 2009,
        CLASS_2010 = 2010,
        CLASS_2011 = 2011,
        CLASS_2012 = 2012,
        CLASS_2013 = 2013,
        CLASS_2014 = 2014,
        CLASS_2015 = 2015,
        CLASS_2016 = 2016,
    }

    /// <summary>
    /// For example 2 cores give 2011, 1600 MHz 2013 and 1024 MB 2011; sorted, the middle of 2011,
    /// 2011, 2013 is 2011.
    /// </summary>
    public static int GetAndroidYearClass(int cores, int clockMHz, int memoryMB)
    {
        var years = new List<int>(3);
        Log.Info("cores count: " + cores);
        Add(years, cores < 1 ? -1 : cores == 1 ? 2008 : cores <= 3 ? 2011 : 2012);
        Log.Info("clock speed: " + clockMHz);
        Add(years, clockMHz < 529 ? 2008 : clockMHz < 621 ? 2009 : clockMHz < 1021 ? 2010
            : clockMHz < 1221 ? 2011 : clockMHz < 1521 ? 2012 : clockMHz <= 2020 ? 2013 : 2014);
        Log.Info("ram amount: " + memoryMB);
        Add(years, memoryMB < 1 ? -1 : memoryMB < 193 ? 2008 : memoryMB < 291 ? 2009 : memoryMB < 513 ? 2010
            : memoryMB < 1025 ? 2011 : memoryMB < 1537 ? 2012 : memoryMB <= 2048 ? 2013 : 2014);
        if (years.Count == 0)
            return -1;
        years.Sort();
        // Two estimates have no middle one, so their mean is taken, rounded down: 2011 and 2014
        // give 2011 + 3 / 2 = 2012.
        if (years.Count == 2)
            return years[0] + (years[1] - years[0]) / 2;
        return years[years.Count / 2];
    }

    /// <summary>
    /// Drops a negative year, the mark of an unknown figure, so that it cannot pull the median
    /// down.
    /// </summary>
    static void Add(List<int> years, int year)
    {
        if (year < 0)
            return;
        Log.Info("android component year: " + (AndroidYearClassType)year);
        years.Add(year);
    }
}
