using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Calendar;

/// <summary>What a calendar cell shows: nothing, a closed future day, a day behind an advert or tickets, an open or won day, a chest.</summary>
public enum DailyMissionStatus
{
    None = 0,
    Disabled = 1,
    Locked = 2,
    Open = 3,
    Completed = 4,
    Chest = 5,
}

/// <summary>A piece of the calendar screen that the active theme may re-dress whenever it is shown.</summary>
public abstract class CalendarUIElement : Component
{
    protected override void OnEnable() => RefreshSlotTheme();

    public virtual void RefreshSlotTheme()
    {
    }

    /// <summary>The theme's picture for <paramref name="id"/>, or null without a theme or without that picture.</summary>
    protected static Sprite? Themed(CalendarUIElementID id) =>
        GameManager.Instance?.ThemeManager is { HasTheme: true } themes ? themes.GetThemedSprite(id) : null;
}

/// <summary>An image of the calendar screen that wears the theme's picture of its element.</summary>
public sealed class BasicCalendarUIElement : CalendarUIElement
{
    public CalendarUIElementID elementID;

    public override void RefreshSlotTheme()
    {
        if (Themed(elementID) is not { } sprite)
            return;
        if (GetComponent<UIImage>() is { } image)
            image.Sprite = sprite;
        else if (GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = sprite;
    }
}

/// <summary>The calendar's close button in the theme's up and down pictures.</summary>
public sealed class CloseButtonCalendarUIElement : CalendarUIElement
{
    public override void RefreshSlotTheme()
    {
        if (GetComponent<UIImage>() is not { } image || GetComponent<Button>() is not { } button
            || Themed(CalendarUIElementID.CloseButtonUp) is not { } up || Themed(CalendarUIElementID.CloseButtonDown) is not { } down)
            return;
        image.Sprite = up;
        button.Pressed = button.Pressed with { Sprite = down };
        button.Disabled = button.Disabled with { Sprite = up };
    }
}

/// <summary>Shows its children only under the one theme it names.</summary>
public sealed class CalendarUIThemeExclusive : Component
{
    public string showInThisTheme = "";

    protected override void OnEnable()
    {
        string? active = GameManager.Instance?.ThemeManager.Theme?.Name;
        bool show = showInThisTheme.Length > 0 && string.Equals(active, showInThisTheme, StringComparison.Ordinal);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetActive(show);
    }
}

/// <summary>A text that reads its event key inside a dated window and its default key outside it.</summary>
public sealed class CalendarEventBubble : Component
{
    public string _defaultTextKey = "";
    public string _eventTextKey = "";
    /// <summary>The window's bounds, invariant-culture dates ("yyyy-MM-dd HH:mm"), so every device reads the same days.</summary>
    public string _startTimeString = "";
    public string _endTimeString = "";
    DateTime _startTime, _endTime;
    UIText? _text;

    protected override void OnEnable()
    {
        _text ??= GetComponent<UIText>();
        bool started = DateTime.TryParse(_startTimeString, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out _startTime);
        bool ends = DateTime.TryParse(_endTimeString, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out _endTime);
        if (!started || !ends)
            Log.Warning("CalendarEventBubble: unreadable window " + _startTimeString + " - " + _endTimeString);
        DateTime today = GameManager.Instance?.Today ?? DateTime.UtcNow;
        bool inside = started && ends && today > _startTime && today < _endTime;
        if (_text != null)
            _text.Text = LocalizationManager.Instance?.GetString(inside ? _eventTextKey : _defaultTextKey) ?? "";
    }
}

/// <summary>The event calendar's button: its extras hide on a day the event calendar has no mission of its own.</summary>
public sealed class EventCalendarButton : Component
{
    public List<SceneObject> disabledElements = [];

    protected override void OnEnable()
    {
        DateTime today = (GameManager.Instance?.Today ?? DateTime.UtcNow).Date;
        if (!CalendarManager.IsEventDay(today))
        {
            foreach (SceneObject o in disabledElements)
                o.SetActive(false);
        }
    }
}

/// <summary>The frame around the selected day.</summary>
public sealed class SelectedSlot : Component
{
    public Curve? spawnEasing;
    public float spawnSpeed = 5f;
    public float originalScale = 1f;
    Routine? _spawnAnimation;

    protected override void OnCreate() => originalScale = Transform.LocalScale.X;

    public void MoveToPosition(Vector2 position) => Transform.Position = position;

    public void StartSpawnRoutine()
    {
        StopRoutine(_spawnAnimation);
        _spawnAnimation = StartRoutine(Spawn());
    }

    IEnumerator Spawn()
    {
        float progress = 0f;
        while (true)
        {
            progress += Clock.DeltaTime * spawnSpeed;
            float scale = (spawnEasing?.Evaluate(progress) ?? Math.Clamp(progress, 0f, 1f)) * originalScale;
            Transform.LocalScale = new Vector2(scale, scale);
            yield return null;
            if (progress >= 1f)
                break;
        }
        yield return null;
    }
}

/// <summary>A label of today's day of the month, two digits, by the device's clock.</summary>
public sealed class DateLabel : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<UIText>() is { } text)
            text.Text = DateTime.Now.ToString("dd", CultureInfo.InvariantCulture);
    }
}
