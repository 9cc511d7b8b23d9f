/*
 * Opens the real garage lobby, goes from there to the calendar menu and inspects what is on
 * screen. One test compares layout rectangles, so that the event calendar's button overlaps
 * neither the chat tab nor the month grid; the other compares pictures with the active theme and
 * the date with the clock. Both wait for the menu's transition to finish and step three more
 * frames before they read anything.
 */
using Qv.Client.App;
using Qv.Client.Screens.Calendar;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Missions;

/// <summary>The calendar lobby's right-hand button beside the crew chat's tab on the screen's edge.</summary>
public sealed class CalendarLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test gets a world of its own, opened at the
    /// lobby by the constructor and disposed afterwards.
    /// </summary>
    readonly ClassicWorld _world = new();

    public CalendarLayoutTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Two rectangles are apart if a gap separates them on either axis, with half a unit of overlap
    /// forgiven. If a ends at 100, b may begin at 99.5 but not at 99, unless they are clear of each
    /// other vertically.
    /// </summary>
    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    static Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<RectLayout>()!.Rect;

    // The chat tab once covered the end of 活动日历 and its glow.
    [Fact]
    public void The_event_calendar_button_stands_clear_of_the_chat_tab_and_the_month_grid()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.Calendar, null);
        // Both conditions matter: the calendar has to be the current menu and its transition must
        // be over, or the rectangles would be read in mid-movement.
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CalendarMenu }, "the calendar opening");
        _world.Host.StepFrames(3);
        var menu = (CalendarMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        Qv.Engine.Scenes.SceneObject button = menu.eventButton!;
        Assert.True(button.ActiveInHierarchy, "the daily calendar shows the event calendar's button");
        // The tab is looked up by name in the whole world because it belongs to the chat and not
        // to the calendar menu.
        Qv.Engine.Scenes.SceneObject? tab = _world.World.FindObject("ChatToggle");
        Assert.True(tab is { ActiveInHierarchy: true }, "the chat tab shows beside the calendar");

        // The button with its glow and the state line under it.
        var parts = new List<(string What, Rect Rect)> { ("the button", RectOf(button)) };
        // Effects and State reach outside the button's own rectangle, so each is measured as a
        // part of its own.
        foreach (string name in new[] { "Effects", "State" })
            parts.Add(("the button's " + name, RectOf(button.Transform.Find(name)!.Object)));
        Rect grid = RectOf(menu.Transform.Find("DailyCalendar")!.Find("Grid")!.Find("Frame")!.Object);
        foreach ((string what, Rect rect) in parts)
        {
            // The right edge may reach 1280, the width of the screen, but not pass it.
            Assert.True(rect.XMax <= 1280f, $"{what} {rect} runs off the screen");
            Assert.True(Apart(rect, RectOf(tab!)), $"{what} {rect} lies under the chat tab {RectOf(tab!)}");
            Assert.True(Apart(rect, grid), $"{what} {rect} lies over the month grid {grid}");
        }
    }

    // The title plate and the close button wear the active theme's pictures, and today's date stands beside the title.
    [Fact]
    public void The_calendar_wears_the_themes_title_plate_and_close_button_and_shows_today()
    {
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.Calendar, null);
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CalendarMenu }, "the calendar opening");
        _world.Host.StepFrames(3);
        var menu = (CalendarMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        Qv.Client.Content.ThemeManager themes = GameManager.Instance!.ThemeManager;
        // Without a theme both sides of the Same checks below could be null, and null is the same
        // as null.
        Assert.True(themes.HasTheme);
        UIImage plate = menu.Object.GetComponentInChildren<BasicCalendarUIElement>()!.GetComponent<UIImage>()!;
        Assert.Same(themes.GetThemedSprite(Qv.Client.Content.CalendarUIElementID.TitleHeadline), plate.Sprite);
        CloseButtonCalendarUIElement close = menu.Object.GetComponentInChildren<CloseButtonCalendarUIElement>()!;
        Assert.Same(themes.GetThemedSprite(Qv.Client.Content.CalendarUIElementID.CloseButtonUp), close.GetComponent<UIImage>()!.Sprite);
        Assert.Equal("Back", close.Object.Name);
        UIText today = menu.Object.GetComponentInChildren<DateLabel>()!.GetComponent<UIText>()!;
        // The day has two digits, so the fifth reads 05, and the invariant culture keeps the
        // digits plain.
        Assert.Equal(DateTime.Now.ToString("dd", System.Globalization.CultureInfo.InvariantCulture), today.Text);
        Assert.NotNull(menu.eventButton!.GetComponent<EventCalendarButton>());
    }
}
