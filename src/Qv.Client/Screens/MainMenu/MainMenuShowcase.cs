using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.MainMenu;

/// <summary>Smoke scene: the older main screen over the menu scene, entered as the game entered it.</summary>
public static class MainMenuShowcase
{
    public const string Scene = "LegacyMainMenuDemo";

    /// <summary>Over the sidebar (100), under dialogs (500) and popups.</summary>
    public const int SortOrder = 150;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene =>
        {
            Showcase.PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            Open(scene);
        });
    }

    /// <summary>Lays the older main screen over the menus and enters it.</summary>
    public static MainMenu Open(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject canvas = scene.CreateObject("MainMenuCanvas");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        canvas.AddComponent<RectLayout>().Stretch();
        MainMenu menu = MainMenu.Create(canvas);
        menu.WillEnterMenu();
        menu.Show();
        return menu;
    }
}
