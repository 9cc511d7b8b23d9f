using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Client.Screens.MainMenu;
using Qv.Client.Screens;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the older main screen over the menu scene, entered as the game entered it.</summary>
public static class MainMenuShowcase
{
    public const string Scene = "LegacyMainMenuDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene =>
        {
            PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            Open(scene);
        });
    }

    /// <summary>Lays the older main screen over the menus and enters it, as its legacy id does.</summary>
    public static MainMenu Open(Scene scene) => LegacyMainMenus.Open(scene);
}
