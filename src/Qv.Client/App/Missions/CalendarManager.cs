using System.Globalization;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Shared.Config;

namespace Qv.Client.App.Missions;

/// <summary>
/// One mission calendar: the missions of this month's and last month's layouts by date, the months'
/// chests with their thresholds and missions, and, for a day without a layout mission (or one barred in
/// the player's region), the daily generator's roll for that day, the same on every device.
/// </summary>
public sealed class CalendarManager : IMissionCalendar
{
    readonly CalendarType _type;
    readonly IReadOnlyList<MissionLayout> _layouts;
    readonly Func<DateTime> _today;
    readonly Func<bool> _developmentBuild;
    readonly Dictionary<DateTime, RuntimeMission> _superStarMissionsByDate = [];
    readonly Dictionary<YearMonth, int> _chestInMonth = [];
    readonly Dictionary<YearMonth, int[]> _chestUnlockAmounts = [];
    readonly Dictionary<YearMonth, RuntimeMission?[]> _chestMissions = [];
    bool _initialized;

    /// <param name="today">Today as fixed at start-up; only its month and the one before it load.</param>
    /// <param name="developmentBuild">Development builds load every layout.</param>
    public CalendarManager(CalendarType type, IReadOnlyList<MissionLayout> layouts, Func<DateTime> today, Func<bool>? developmentBuild = null)
    {
        _type = type;
        _layouts = layouts ?? [];
        _today = today ?? throw new ArgumentNullException(nameof(today));
        _developmentBuild = developmentBuild ?? (static () => false);
    }

    /// <summary>The calendar of <paramref name="type"/> from the shipped layout list (calendar or event layouts).</summary>
    public static CalendarManager FromContent(CalendarType type, AssetStore? assets)
    {
        MissionLayoutList list = MissionLayoutList.Load(assets);
        var layouts = new List<MissionLayout>();
        foreach (string path in type == CalendarType.Event ? list.events : list.calendars)
        {
            if (MissionLayout.Load(assets, path) is { } layout)
                layouts.Add(layout);
        }
        return new CalendarManager(type, layouts, static () => GameManager.Instance is { Today: var day } && day != default ? day : DateTime.UtcNow,
            static () => DevelopmentBuild.Enabled);
    }

    public CalendarType type => _type;

    public void Initialize()
    {
        if (_initialized)
            return;
        DateTime today = _today();
        YearMonth current = YearMonth.Of(today);
        YearMonth previous = YearMonth.Of(new DateTime(today.Year, today.Month, 1).AddMonths(-1));
        bool development = _developmentBuild();
        foreach (MissionLayout layout in _layouts)
        {
            var month = new YearMonth(layout.Year, layout.Month);
            if (month != current && month != previous && !development)
            {
                Log.Info("This is the layout for " + layout.Year.ToString(CultureInfo.InvariantCulture) + "/" + layout.Month.ToString(CultureInfo.InvariantCulture) + ". Ignoring.");
                continue;
            }
            if (layout.Month is < 1 or > 12 || layout.Year is < 1 or > 9999)
            {
                Log.Error("calendar layout with no valid month: " + month);
                continue;
            }
            Log.Info("Loading layout for current or previous month: " + month + " (Everything is loaded on debug builds. Is this Debug build? - " + (development ? "True" : "False"));
            LoadChests(layout, month);
            LoadDays(layout);
        }
        Log.Info("CalendarManager is initialized");
        _initialized = true;
    }

    void LoadChests(MissionLayout layout, YearMonth month)
    {
        int[] amounts = layout.UnlockAmountForChests ?? [];
        // A chest without a mission could never be played: only chests with a mission entry count.
        int chests = Math.Min(amounts.Length, layout.ChestMissions?.Length ?? 0);
        if (chests < amounts.Length)
            Log.Error("calendar layout " + month + " has fewer chest missions than chests; the extra chests are left out");
        if (!_chestInMonth.TryAdd(month, chests))
            Log.Error("chest in month already contains entry for: " + month);
        if (!_chestUnlockAmounts.TryAdd(month, amounts[..chests]))
            Log.Error("chest unlock amounts already contains key for: " + month);
        var missions = new RuntimeMission?[chests];
        for (int i = 0; i < chests; i++)
        {
            if (layout.ChestMissions![i] is { } template)
                missions[i] = new RuntimeMission(template);
        }
        if (!_chestMissions.TryAdd(month, missions))
            Log.Error("chest mission already contains entry for key: " + month);
    }

    void LoadDays(MissionLayout layout)
    {
        int days = DateTime.DaysInMonth(layout.Year, layout.Month);
        if (layout.Missions.Count > days)
            Log.Error("calendar layout " + new YearMonth(layout.Year, layout.Month) + " lists more days than the month has; the extra ones are left out");
        for (int j = 0; j < layout.Missions.Count && j < days; j++)
        {
            if (layout.Missions[j] is not { } template)
                continue;
            var date = new DateTime(layout.Year, layout.Month, j + 1);
            var mission = new RuntimeMission(template) { Date = date };
            mission.SetToSuperStar(MissionNumberFor(date));
            if (!_superStarMissionsByDate.TryAdd(date, mission))
                Log.Error("superstar mission by date already contains key for: " + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }
    }

    int MissionNumberFor(DateTime date) =>
        MissionManager.MissionOffsetForDate(date) + (_type == CalendarType.Event ? MissionManager.EventMissionBase : MissionManager.SuperStarMissionBase);

    /// <summary>The mission of a day: the layout's own (the same object every time), else a new roll of the generator, alike for the same day.</summary>
    public RuntimeMission? GetCalendarMissionByDate(DateTime date)
    {
        Initialize();
        date = date.Date;
        if (_superStarMissionsByDate.TryGetValue(date, out RuntimeMission? mission))
        {
            CountryCodes region = PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;
            if (mission.Restrictions.Count == 0 || !mission.Restrictions.Contains(region))
            {
                mission.IsGeneratedMission = false;
                return mission;
            }
            Log.Info("this mission is restricted in current region. Provide a random mission instead");
        }
        return MissionManager.Instance?.GetGeneratedDailyMission(date, _type);
    }

    /// <summary>Whether the day has a layout mission of its own for this player (not barred in the region), without rolling one.</summary>
    public bool HasLayoutMission(DateTime date)
    {
        Initialize();
        if (!_superStarMissionsByDate.TryGetValue(date.Date, out RuntimeMission? mission))
            return false;
        CountryCodes region = PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;
        return mission.Restrictions.Count == 0 || !mission.Restrictions.Contains(region);
    }

    /// <summary>Whether <paramref name="date"/> is a day of the event calendar: one with an event mission of its own.</summary>
    public static bool IsEventDay(DateTime date) => MissionManager.Instance?.EventCalendarManager switch
    {
        CalendarManager events => events.HasLayoutMission(date),
        { } other => other.GetCalendarMissionByDate(date) is { IsGeneratedMission: false },
        null => false,
    };

    public int GetChestAmountInMonth(YearMonth month)
    {
        Initialize();
        Log.Info("Looking for: " + month.year.ToString(CultureInfo.InvariantCulture) + "." + month.month.ToString(CultureInfo.InvariantCulture));
        return _chestInMonth.GetValueOrDefault(month);
    }

    public int[]? GetUnlockAmountsForChests(YearMonth month)
    {
        Initialize();
        return _chestUnlockAmounts.GetValueOrDefault(month);
    }

    public RuntimeMission?[]? GetChestMissions(YearMonth month)
    {
        Initialize();
        return _chestMissions.GetValueOrDefault(month);
    }

    public IReadOnlyDictionary<DateTime, RuntimeMission> GetCalendarDictionary()
    {
        Initialize();
        return _superStarMissionsByDate;
    }

    IEnumerable<KeyValuePair<DateTime, RuntimeMission>> IMissionCalendar.MissionsByDate => _superStarMissionsByDate;
}
