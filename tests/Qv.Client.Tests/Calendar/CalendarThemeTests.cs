/*
 * Opens the calendar in a running client and checks that its pictures come from the active theme.
 * The single test follows one path: the tutorial is ended, the menu scene loaded, the calendar
 * opened, and the event calendar shown on top of it. Frames are stepped after each screen change
 * so that loading and transitions end before the components are compared with the theme manager's
 * sprites.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Calendar;

/// <summary>The calendar screen as a player past the tutorial opens it, dressed by the active theme.</summary>
public sealed class CalendarThemeTests
{
    [Fact]
    public void Both_calendars_wear_the_theme_s_backgrounds_and_the_day_page_the_theme_s_picture()
    {
        using var world = new ClassicWorld();
        UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false }), "no menus");
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.Calendar, null);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Calendar }, 600), "no calendar");
        world.Host.StepFrames(5);
        var calendar = (Qv.Client.Screens.Calendar.CalendarMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        SceneObject menu = calendar.Object;
        // The event calendar's frame takes its picture when that calendar is first shown.
        calendar.OpenEventCalendar();
        world.Host.StepFrames(5);
        ThemeManager themes = GameManager.Instance!.ThemeManager;

        List<ThemeActivatedElement> frames = [];
        // Inactive objects are searched too, so a hidden frame is still counted and the loop below
        // can name it in its failure message.
        menu.GetComponentsInChildren(frames, includeInactive: true);
        Assert.Equal(2, frames.Count);
        foreach (ThemeActivatedElement frame in frames)
        {
            Assert.True(frame.Object.ActiveSelf, frame.Object.Name + " stays shown");
            Assert.Same(themes.GetThemedSprite(frame.elementType), frame.Object.GetComponent<UIImage>()!.Sprite);
        }
        // Order() sorts by enum value, so the expected list is in enum order and the frames' place
        // in the hierarchy does not matter.
        Assert.Equal([CalendarUIElementID.Background, CalendarUIElementID.EventBackground], frames.Select(f => f.elementType).Order());

        ThemedImage day = menu.GetComponentInChildren<ThemedImage>(includeInactive: true)!;
        Assert.Equal(themes.Theme!.themeName, day.entries[0].theme);
        Assert.Same(day.entries[0].themedSprite, day.Object.GetComponent<UIImage>()!.Sprite);
    }
}
