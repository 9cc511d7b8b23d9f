using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// A test scene of the menu framework: a lobby menu with a long ranking list and a bottom bar, and the
/// quit confirmation open over it. Its menus are templates under "Assets/Showcase/Menus/".
/// </summary>
public static class MenuShowcaseScene
{
    public const string Name = "MenuShowcase";
    public const string MenuKeyPrefix = "Assets/Showcase/Menus/";

    public static void Register(SceneRegistry registry)
    {
        // Its pages register on their own, each with the managers it runs with.
        registry.Register(Name, Build);
    }

    static void Build(Scene scene)
    {
        GameManager.Require().SetMenuStackAsMenuOrder([LogicMenuType.Arcade]);

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.Parse("#0B1226");

        MenuHandler.EnsureIn(scene);

        SceneObject handlerObject = scene.CreateObject("AsyncMenuHandler");
        handlerObject.SetActive(false);
        handlerObject.AddComponent<AsyncMenuHandler>()._menuKeyPrefix = MenuKeyPrefix;
        handlerObject.SetActive(true);
    }

}
