/*
 * Keeps one active theme template and answers picture requests from it. The constructor loads the
 * default template by its Name and then assigns GameTheme, whose setter loads again by the
 * template's themeName. Both loads go through SetTheme, which hands a copy to the Theme property,
 * and that setter keeps HasTheme in step. GetThemedSprite reads the template active at the moment
 * of the call, so a screen that already took a picture has to ask again after a theme change.
 */
using Qv.Engine;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>
/// Keeps the active theme template: the game theme's name, the active copy of its template, and the
/// themed pictures screens ask for. Owned by the game manager.
/// </summary>
public sealed class ThemeManager
{
    public const string DefaultThemeName = "default_theme";

    readonly Func<string, QVThemeTemplate?> _loadTemplate;
    /// <summary>
    /// The last name assigned, whether or not it was found: when its template is missing, this name
    /// changes while _theme stays as it was.
    /// </summary>
    string _gameTheme = DefaultThemeName;
    /// <summary>
    /// Null until a load succeeds or Theme is set; until then GetThemedSprite has no pictures to
    /// give.
    /// </summary>
    QVThemeTemplate? _theme;

    /// <summary>Activates the default template's theme; <paramref name="loadTemplate"/> reads a template by name (null when none).</summary>
    public ThemeManager(QVThemeTemplate? defaultTemplate, Func<string, QVThemeTemplate?> loadTemplate)
    {
        ArgumentNullException.ThrowIfNull(loadTemplate);
        _loadTemplate = loadTemplate;
        // This load uses the template's Name, the one through GameTheme below its themeName. If
        // the second finds nothing, the template activated here stays. A null or empty name falls
        // back on DefaultThemeName in both.
        SetTheme(defaultTemplate?.Name is { Length: > 0 } name ? name : DefaultThemeName);
        HasTheme = _theme != null;
        GameTheme = defaultTemplate?.themeName is { Length: > 0 } themeName ? themeName : DefaultThemeName;
    }

    /// <summary>A seasonal theme is active.</summary>
    public bool HasTheme { get; private set; }

    /// <summary>The game theme's name; setting it activates its template.</summary>
    public string GameTheme
    {
        get
        {
            // A null or empty name is replaced on the first read, so callers get a usable name
            // even after the setter was given none.
            if (string.IsNullOrEmpty(_gameTheme))
                _gameTheme = DefaultThemeName;
            return _gameTheme;
        }
        set
        {
            _gameTheme = value;
            SetTheme(value);
            Log.Info("saved new theme");
        }
    }

    /// <summary>The active template (a copy of the loaded one).</summary>
    public QVThemeTemplate? Theme
    {
        get => _theme;
        set
        {
            Log.Info("theme: " + value?.Name + " set");
            _theme = value;
            // Depends only on a template being set, so the default one counts as well; setting
            // Theme to null turns it off.
            HasTheme = value != null;
        }
    }

    /// <summary>Activates the template of that name; an unknown name keeps the active theme.</summary>
    public void SetTheme(string name)
    {
        QVThemeTemplate? template = _loadTemplate(name);
        if (template == null)
        {
            Log.Error("ERROR! Theme template with a name " + name + " was not found");
            return;
        }
        // The property is assigned, not the field, so that HasTheme and the log follow.
        Theme = template.Copy();
    }

    /// <summary>The active theme's picture for a calendar, prize machine or box element.</summary>
    public Sprite? GetThemedSprite(CalendarUIElementID elementID)
    {
        // Reached while no template has loaded yet or after Theme was set to null.
        // ThemeActivatedElement checks HasTheme first and so avoids this error.
        if (_theme == null)
        {
            Log.Error("Theme layout not set");
            return null;
        }
        QVThemeTemplate t = _theme;
        // The Event ids read the eventCalendar fields, the plain ones the calendar fields. A field
        // is returned as it stands, so a picture the template leaves null gives null without a log
        // line, while an id outside the list logs an error. A new id needs a case here, or a
        // ThemeActivatedElement asking for it hides its object.
        switch (elementID)
        {
            case CalendarUIElementID.TitleHeadline: return t.calendarTitleBackground;
            case CalendarUIElementID.Background: return t.calendarBackground;
            case CalendarUIElementID.CloseButtonUp: return t.calendarCloseButtonUp;
            case CalendarUIElementID.CloseButtonDown: return t.calendarCloseButtonDown;
            case CalendarUIElementID.CalendarSlotEmpty: return t.calendarEmptySlot;
            case CalendarUIElementID.CalendarDefaultSlotUp: return t.calendarMissionSlotUp;
            case CalendarUIElementID.CalendarDefaultSlotDown: return t.calendarMissionSlotDown;
            case CalendarUIElementID.CalendarDefaultSlotIcon: return t.calendarMissionSlotIcon;
            case CalendarUIElementID.CalendarMissionCard: return t.calendarMissionCard;
            case CalendarUIElementID.CalendarGoldenMissionCard: return t.calendarGoldenMissionCard;
            case CalendarUIElementID.NewMissionBubble: return t.newMissionBubble;
            case CalendarUIElementID.CalendarMainButtonUp: return t.calendarMainButtonUp;
            case CalendarUIElementID.CalendarMainButtonDown: return t.calendarMainButtonDown;
            case CalendarUIElementID.NewMissionDecoration: return t.newMissionDecoration;
            case CalendarUIElementID.PrizeMachineBody: return t.prizeMachineBody;
            case CalendarUIElementID.PrizeMachineSlot: return t.prizeMachineSlot;
            case CalendarUIElementID.PrizeMachineBackPiece: return t.prizeMachineBackPiece;
            case CalendarUIElementID.CommonCarBox: return t.CommonCarBox;
            case CalendarUIElementID.CommonHelmetBox: return t.CommonHelmetBox;
            case CalendarUIElementID.CommonLevelBox: return t.CommonLevelBox;
            case CalendarUIElementID.RareCarBox: return t.RareCarBox;
            case CalendarUIElementID.RareHelmetBox: return t.RareHelmetBox;
            case CalendarUIElementID.RareLevelBox: return t.RareLevelBox;
            case CalendarUIElementID.LegendaryCarBox: return t.LegendaryCarBox;
            case CalendarUIElementID.LegandaryHelmetBox: return t.LegandaryHelmetBox;
            case CalendarUIElementID.LegandaryLevelBox: return t.LegandaryLevelBox;
            case CalendarUIElementID.PrizeMachinePopUpTitle: return t.prizeMachinePopUpTitle;
            case CalendarUIElementID.PrizeMachineThemeInfo: return t.prizeMachineThemeInfo;
            case CalendarUIElementID.EventTitleHeadline: return t.eventCalendarTitleBackground;
            case CalendarUIElementID.EventBackground: return t.eventCalendarBackground;
            case CalendarUIElementID.EventCloseButtonUp: return t.eventCalendarCloseButtonUp;
            case CalendarUIElementID.EventCloseButtonDown: return t.eventCalendarCloseButtonDown;
            case CalendarUIElementID.EventCalendarSlotEmpty: return t.eventCalendarEmptySlot;
            case CalendarUIElementID.EventCalendarDefaultSlotUp: return t.eventCalendarMissionSlotUp;
            case CalendarUIElementID.EventCalendarDefaultSlotDown: return t.eventCalendarMissionSlotDown;
            case CalendarUIElementID.EventCalendarDefaultSlotIcon: return t.eventCalendarMissionSlotIcon;
            case CalendarUIElementID.EventCalendarMissionCard: return t.eventCalendarMissionCard;
            case CalendarUIElementID.EventCalendarGoldenMissionCard: return t.eventCalendarGoldenMissionCard;
            default:
                // Epic boxes and the golden slot icons have no themed picture.
                Log.Error("ERROR! No sprite set for ui element " + elementID);
                return null;
        }
    }
}
