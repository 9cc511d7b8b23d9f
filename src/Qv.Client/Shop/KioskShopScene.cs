using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;

namespace Qv.Client.Shop;

/// <summary>The scene "Shop": the menu's managers and currency bar around the kiosk.</summary>
public static class KioskShopScene
{
    public const string Name = "Shop";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        MenuScene.Enter(scene);
        MenuScene.CreateCamera(scene);

        SceneObject canvas = scene.CreateObject("KioskShop");
        canvas.AddComponent<Canvas>().SortOrder = 0;
        canvas.AddComponent<RectLayout>().Stretch();
        canvas.AddComponent<KioskShopMenu>();
        Screens.Currency.CurrencyBar.Create(scene);
    }

    /// <summary>Opens the kiosk, on the page of <paramref name="shopId"/> when given.</summary>
    public static void Open(World world, string? shopId = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        KioskShopMenu.RequestedPage = shopId;
        world.LoadScene(Name);
    }
}
