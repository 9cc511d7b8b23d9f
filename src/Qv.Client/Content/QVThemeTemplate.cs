using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// A seasonal or event theme: the content it shows behind the menus, the content it features, and
/// the calendar, prize machine and box pictures it re-dresses. Authored among the resources as
/// "ThemeTemplates/{name}.json".
/// </summary>
public sealed class QVThemeTemplate
{
    public const string Folder = "ThemeTemplates/";

    /// <summary>The template's asset name (its file name); set by the loader.</summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    public string themeName = "";

    public int bgArena;
    public int[] bgHelmets = Array.Empty<int>();
    public int[] bgCars = Array.Empty<int>();
    public int[] contentArenas = Array.Empty<int>();
    public int[] contentHelmets = Array.Empty<int>();
    public int[] contentCars = Array.Empty<int>();

    public Sprite? newMissionBubble, newMissionDecoration, calendarTitleBackground, calendarBackground;
    public Sprite? calendarCloseButtonUp, calendarCloseButtonDown, calendarMissionSlotIcon, calendarMissionSlotUp;
    public Sprite? calendarMissionSlotDown, calendarEmptySlot, calendarMissionCard, calendarGoldenMissionCard;
    public Sprite? calendarMainButtonDown, calendarMainButtonUp;

    public Sprite? eventCalendarTitleBackground, eventCalendarBackground, eventCalendarCloseButtonUp, eventCalendarCloseButtonDown;
    public Sprite? eventCalendarMissionSlotIcon, eventCalendarMissionSlotUp, eventCalendarMissionSlotDown, eventCalendarEmptySlot;
    public Sprite? eventCalendarMissionCard, eventCalendarGoldenMissionCard, eventCalendarMainButtonDown, eventCalendarMainButtonUp;

    public Sprite? prizeMachineBody, prizeMachineSlot, prizeMachineBackPiece, prizeMachinePopUpTitle, prizeMachineThemeInfo;

    public bool useWeightedTheme;
    public LevelTheme weightedTheme;
    public int changeMultiplier = 3;

    public Sprite? CommonCarBox, CommonHelmetBox, CommonLevelBox, RareCarBox, RareHelmetBox, RareLevelBox;
    public Sprite? LegendaryCarBox, LegandaryHelmetBox, LegandaryLevelBox;

    public bool useMultipliedCost;
    public int costMultiplier = 2;

    /// <summary>The template named <paramref name="name"/> read through <paramref name="readText"/>; null when there is none.</summary>
    public static QVThemeTemplate? Load(Func<string, string?> readText, string name)
    {
        string path = Folder + name;
        string? text = readText(path + ".json") ?? readText(path);
        if (text == null)
            return null;
        QVThemeTemplate template = ContentJson.Deserialize<QVThemeTemplate>(text, path, ContentJson.StrictValueOptions, nameof(QVThemeTemplate));
        template.Name = name;
        return template;
    }

    /// <summary>A copy to activate, so that changes to the active theme never reach the loaded template.</summary>
    public QVThemeTemplate Copy()
    {
        var copy = (QVThemeTemplate)MemberwiseClone();
        copy.bgHelmets = (int[])bgHelmets.Clone();
        copy.bgCars = (int[])bgCars.Clone();
        copy.contentArenas = (int[])contentArenas.Clone();
        copy.contentHelmets = (int[])contentHelmets.Clone();
        copy.contentCars = (int[])contentCars.Clone();
        return copy;
    }
}
