using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Calendar;

/// <summary>The summer adventure's six weeks: weeks run Thursday to Wednesday, by the ISO week of now.</summary>
public static class SummerAdventureWeeks
{
    /// <summary>The adventure week of <paramref name="now"/>: its ISO week, one less on Monday to Wednesday.</summary>
    public static int WeekOf(DateTime now) =>
        ISOWeek.GetWeekOfYear(now) - (now.DayOfWeek is DayOfWeek.Monday or DayOfWeek.Tuesday or DayOfWeek.Wednesday ? 1 : 0);

    /// <summary>The stage (1 to 6) and the arena key of a week; null outside weeks 30 to 35.</summary>
    public static (int Stage, string Key)? StageOf(int week) => week switch
    {
        30 => (1, "the_originals"),
        31 => (2, "dinosaurs"),
        32 => (3, "aliens"),
        33 => (4, "halloween"),
        34 => (5, "winter"),
        35 => (6, "motordrome"),
        _ => null,
    };

    internal static DateTime Now => UserStateManager.TryGetPlayer(out var player) ? player.CurrentTime.ToDateTime() : DateTime.UtcNow;
}

/// <summary>The summer adventure's map: the arena of the week.</summary>
public sealed class SummerAdventureMap : Component
{
    public Sprite? classicArenaMap;
    public Sprite? dinoArenaMap;
    public Sprite? alienArenaMap;
    public Sprite? halloweenArenaMap;
    public Sprite? winterArenaMap;
    public Sprite? motordromeArenaMap;
    public Sprite? robotArenaMap;

    /// <summary>The week's picture.</summary>
    public Sprite? PictureFor(int week) => SummerAdventureWeeks.StageOf(week)?.Stage switch
    {
        1 => classicArenaMap,
        2 => dinoArenaMap,
        3 => alienArenaMap,
        4 => halloweenArenaMap,
        5 => winterArenaMap,
        6 => motordromeArenaMap,
        _ => robotArenaMap,
    };

    protected override void Start()
    {
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = PictureFor(SummerAdventureWeeks.WeekOf(SummerAdventureWeeks.Now));
    }
}

/// <summary>The summer adventure's title: the week's stage and arena, or the adventure's name outside it.</summary>
public sealed class SummerAdventureText : Component
{
    /// <summary>The title of a week.</summary>
    public static string TextFor(int week)
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        if (SummerAdventureWeeks.StageOf(week) is not { } stage)
            return texts?.GetString("summer_adventure") ?? "summer_adventure";
        return (texts?.GetString("week") ?? "week") + " " + stage.Stage.ToString(CultureInfo.InvariantCulture) + ": " + (texts?.GetString(stage.Key) ?? stage.Key);
    }

    protected override void Start()
    {
        if (GetComponent<UIText>() is { } text)
            text.Text = TextFor(SummerAdventureWeeks.WeekOf(SummerAdventureWeeks.Now));
    }
}

/// <summary>A special-offer element shown only on Wednesdays and Fridays of the "winter2017" theme.</summary>
public sealed class SpecialOfferShutDownCode : Component
{
    public const string Theme = "winter2017";

    /// <summary>Whether the element shows under <paramref name="theme"/> on <paramref name="today"/>.</summary>
    public static bool ShowsOn(string? theme, DateTime today) =>
        theme == Theme && today.DayOfWeek is DayOfWeek.Wednesday or DayOfWeek.Friday;

    protected override void OnCreate()
    {
        string? theme = GameManager.Instance?.ThemeManager.Theme?.Name;
        DateTime today = GameManager.Instance?.Today ?? DateTime.UtcNow;
        if (ShowsOn(theme, today))
            return;
        Object.SetActive(false);
        Log.Info(theme == Theme ? "Not a wednesday or friday" : "Event not active");
    }
}
