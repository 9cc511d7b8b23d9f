using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.MainMenu;

/// <summary>Lays the older main screen over the menus of the running scene and enters it; one screen a scene, shown again when asked again.</summary>
public sealed class LegacyMainMenus(World world) : ILegacyMainMenuPresenter
{
    /// <summary>Over the sidebar (100), under dialogs (500) and popups.</summary>
    public const int SortOrder = 150;

    public void OpenMainMenu() => Open(world.ActiveScene);

    public static MainMenu Open(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var screens = new List<MainMenu>();
        scene.World.FindComponents(screens, includeInactive: true);
        MainMenu? menu = screens.Find(screen => screen.Object.Scene == scene);
        if (menu == null)
        {
            SceneObject canvas = scene.CreateObject("MainMenuCanvas");
            canvas.AddComponent<Canvas>().SortOrder = SortOrder;
            canvas.AddComponent<RectLayout>().Stretch();
            menu = MainMenu.Create(canvas);
        }
        menu.WillEnterMenu();
        menu.Show();
        return menu;
    }
}
