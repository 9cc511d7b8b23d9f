using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>Stateless helpers used across the client: calendar days, timers, rarity texts and colours, codes and external links.</summary>
public static class HelperMethods
{
    /// <summary>The ISO 8601 week number (weeks start on Monday, the first week holds the year's first Thursday).</summary>
    public static int GetIso8601WeekOfYear(DateTime date)
    {
        Calendar calendar = CultureInfo.InvariantCulture.Calendar;
        DayOfWeek day = calendar.GetDayOfWeek(date);
        if (day is >= DayOfWeek.Monday and <= DayOfWeek.Wednesday)
            date = date.AddDays(3);
        return calendar.GetWeekOfYear(date, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
    }

    public static DayOfWeek GetDayOfWeek(DateTime date) => CultureInfo.InvariantCulture.Calendar.GetDayOfWeek(date);

    /// <summary>"hh:mm:ss" of the time left; whole days are dropped.</summary>
    public static string GetTimer(DateTime now, DateTime target)
    {
        TimeSpan left = target - now;
        return Part(left.Hours) + ":" + Part(left.Minutes) + ":" + Part(left.Seconds);

        static string Part(int value) => value < 1 ? "00" : value < 10 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
    }

    // The calendar screens compare days field by field, each without regard to the larger fields.
    public static bool IsInThePast(DateTime current, DateTime other) =>
        other.Year < current.Year || other.Month < current.Month || other.Day < current.Day;

    public static bool IsNow(DateTime current, DateTime other) =>
        current.Year == other.Year && current.Month == other.Month && current.Day == other.Day;

    public static bool IsInTheFuture(DateTime current, DateTime other) =>
        current.Year < other.Year || current.Month < other.Month || current.Day < other.Day;

    public static int DaysInTheFuture(DateTime current, DateTime other) => (int)(other - current).TotalDays + 1;

    public static int GetTimeDifferenceInMonths(DateTime first, DateTime second) =>
        (first.Year - second.Year) * 12 + first.Month - second.Month;

    public static string GetFormattedTimeString(TimeSpan duration)
    {
        if (LocalizationManager.Instance is not { } texts)
            return LocalizationManager.GetCountdownTimer(duration);
        if (duration.TotalHours > 24)
            return texts.GetLocalizedTimerInDays(duration);
        if (duration.TotalHours > 1)
            return texts.GetLocalizedTimerInHoursAndMinutes(duration);
        return texts.GetLocalizedTimerInMinutesAndSeconds(duration);
    }

    /// <summary>The text after the first <paramref name="start"/> up to the next <paramref name="end"/>; empty unless the source holds both.</summary>
    public static string GetTextBetween(string source, string start, string end)
    {
        int from = source.IndexOf(start, StringComparison.Ordinal);
        if (from < 0)
            return "";
        from += start.Length;
        int to = source.IndexOf(end, from, StringComparison.Ordinal);
        return to < 0 ? "" : source[from..to];
    }

    public static string GetRarityString(LogicRarity rarity, LogicRewardSource source)
    {
        string key = source switch
        {
            LogicRewardSource.IAP => "premium_rarity",
            LogicRewardSource.Achievement => "achievement_rarity",
            _ => rarity switch
            {
                LogicRarity.Common => "common_rarity",
                LogicRarity.Uncommon => "uncommon_rarity",
                LogicRarity.Rare => "rare_rarity",
                LogicRarity.Epic => "epic_rarity",
                LogicRarity.Legendary => "legendary_rarity",
                _ => "",
            },
        };
        if (key.Length == 0)
            return "";
        return LocalizationManager.Instance?.GetString(key) ?? key;
    }

    public static Color GetRarityColor(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => Color.FromBytes(199, 236, 248),
        LogicRarity.Uncommon => Color.FromBytes(124, 239, 140),
        LogicRarity.Rare => Color.FromBytes(118, 209, 254),
        LogicRarity.Epic => Color.FromBytes(210, 140, 255),
        LogicRarity.Legendary => Color.FromBytes(255, 213, 83),
        _ => Color.White,
    };

    public static bool IsEventRarity(Rarity rarity) =>
        rarity is Rarity.EventCommon or Rarity.EventRare or Rarity.EventEpic or Rarity.EventLegendary or Rarity.EventUncommon;

    /// <summary>The region whose code is exactly <paramref name="country"/> ("CN", not "cn"); <see cref="CountryCodes.None"/> otherwise.</summary>
    public static CountryCodes StringToCountryCode(string? country)
    {
        // Two capital letters: numbers ("12") must not slip through as enum values.
        if (country is { Length: 2 } && char.IsAsciiLetterUpper(country[0]) && char.IsAsciiLetterUpper(country[1])
            && Enum.TryParse(country, ignoreCase: false, out CountryCodes code))
            return code;
        Log.Error("couldn't find country code for string " + country);
        return CountryCodes.None;
    }

    public static string CountryCodeToString(CountryCodes code) => code.ToString();

    public static LogicGameMode StringToGameMode(string? text) => text switch
    {
        "battle_arena" => LogicGameMode.BattleArena,
        "boss_hunt" => LogicGameMode.BossHunt,
        "calendar" => LogicGameMode.Calendar,
        "classic_1p" => LogicGameMode.Classic1P,
        "classic_2p" => LogicGameMode.Classic2P,
        "koth" => LogicGameMode.KOTH,
        "mission" => LogicGameMode.Missions,
        "zave_vodeze" => LogicGameMode.ZaveVodeze,
        _ => LogicGameMode.None,
    };

    public static LevelTheme MissionPoolTypeToLevelTheme(MissionPoolType pool) => pool switch
    {
        MissionPoolType.AliensStadium => LevelTheme.Alien,
        MissionPoolType.MotordromeStadium => LevelTheme.Motordrome,
        MissionPoolType.HalloweenStadium => LevelTheme.Halloween,
        MissionPoolType.ChristmasStadium => LevelTheme.Winter,
        MissionPoolType.DinosaursStadium => LevelTheme.Dinosaurs,
        MissionPoolType.RobotsStadium => LevelTheme.Robots,
        MissionPoolType.SummerStadium => LevelTheme.Summer2017,
        _ => LevelTheme.Default,
    };

    /// <summary>The text of the member's description attribute, or its name.</summary>
    public static LevelTheme CollectionCategoryToLevelTheme(CollectionCategory category) => category switch
    {
        CollectionCategory.Halloween => LevelTheme.Halloween,
        CollectionCategory.Alien => LevelTheme.Alien,
        CollectionCategory.Winter => LevelTheme.Winter,
        CollectionCategory.Motordrome => LevelTheme.Motordrome,
        CollectionCategory.Dinosaurs => LevelTheme.Dinosaurs,
        CollectionCategory.Robots => LevelTheme.Robots,
        CollectionCategory.Seasonal => LevelTheme.China,
        CollectionCategory.ZipStreak => LevelTheme.ZipStreak,
        CollectionCategory.ChineseNewYear => LevelTheme.Default,
        CollectionCategory.ZaveVodeze => LevelTheme.ZaveVodeze,
        _ => LevelTheme.Default,
    };

    /// <summary>The device's language as the system names it in English ("Chinese (China)"): the desktop's interface culture.</summary>
    public static string SystemLanguageName => CultureInfo.CurrentUICulture.EnglishName;

    /// <summary>The specific culture of the language of <see cref="SystemLanguageName"/>.</summary>
    public static CultureInfo GetCurrentCultureInfo() => GetCurrentCultureInfo(SystemLanguageName);

    /// <summary>
    /// The specific culture of the two-letter language of the first culture whose English name is
    /// <paramref name="systemLanguage"/>; the invariant culture when none is (a build without culture tables has none).
    /// </summary>
    public static CultureInfo GetCurrentCultureInfo(string systemLanguage)
    {
        foreach (CultureInfo culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            if (culture.EnglishName == systemLanguage && culture.TwoLetterISOLanguageName.Length == 2)
            {
                try
                {
                    return CultureInfo.CreateSpecificCulture(culture.TwoLetterISOLanguageName);
                }
                catch (CultureNotFoundException)
                {
                    break;
                }
            }
        }
        return CultureInfo.InvariantCulture;
    }

    public static string GetEnumDescription(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string name = value.ToString();
        FieldInfo? field = value.GetType().GetField(name);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    public static bool LogicColorIsValid(Color color) => !(color.R == 0 && color.B == 0);

    /// <summary>Whether <paramref name="url"/> is an http or https address, the only kind <see cref="OpenUrl"/> opens.</summary>
    public static bool IsWebAddress(string? url) => IsWebAddress(url, out _);

    static bool IsWebAddress(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>Opens a web address in the desktop's browser; only http and https addresses are opened.</summary>
    public static void OpenUrl(string url)
    {
        if (!IsWebAddress(url, out Uri? uri))
        {
            Log.Warning("#HelperMethods - Not opening \"" + url + "\": only web addresses are opened");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            // One argument, never a shell line: the address cannot become a command.
            start.ArgumentList.Add(uri.AbsoluteUri);
            using Process? process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("#HelperMethods - Could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }

    /// <summary>Opens a "mailto:" address in the desktop's mail program; anything else, or no plain address before its "?", is refused.</summary>
    public static void OpenMailTo(string mailTo)
    {
        const string scheme = "mailto:";
        string address = mailTo.StartsWith(scheme, StringComparison.Ordinal) ? mailTo[scheme.Length..].Split('?')[0] : "";
        if (address.Length == 0 || !System.Net.Mail.MailAddress.TryCreate(address, out System.Net.Mail.MailAddress? parsed) || parsed.Address != address)
        {
            Log.Warning("#HelperMethods - Not opening \"" + mailTo + "\": no feedback address is set up");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(mailTo);
            using Process? process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("#HelperMethods - Could not open the mail program: " + e.Message);
        }
    }

    /// <summary>The game's store page, from the <see cref="ExternalLinks"/> settings.</summary>
    public static void OpenAppStore() => OpenUrl(ExternalLinks.AppStore);

    public static void OpenFacebook() => OpenUrl(ExternalLinks.Facebook);

    public static void OpenDiscord() => OpenUrl(ExternalLinks.Discord);

    public static void OpenYoutube() => OpenUrl(ExternalLinks.Youtube);
}
