using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Shop;
using Qv.Client.UI.Effects;

namespace Qv.Client.Tests.UI.Effects;

/// <summary>The toolkit's state animations where the screens put them.</summary>
public sealed class MenuAnimationPlacementTests : IDisposable
{
    readonly OfflineSession _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_kiosk_tab_of_the_open_page_stands_larger_and_goes_back_when_another_opens()
    {
        KioskShopMenu menu = ShopRefreshTests.OpenKiosk(_game, KioskShopPages.ResourcesShopId);
        var tabs = new List<KioskShopNavigationButton>();
        menu.Object.GetComponentsInChildren(tabs);
        Assert.True(tabs.Count >= 2, "the kiosk has several pages");
        int first = menu.SelectedPage;
        int other = (first + 1) % tabs.Count;

        for (int round = 0; round < 2; round++)
        {
            int open = round == 0 ? first : other;
            if (round > 0)
                menu.SelectPage(other);
            _game.Host.StepFrame();
            for (int i = 0; i < tabs.Count; i++)
            {
                Assert.NotNull(tabs[i].GetComponent<ScaleElement>());
                Vector2 scale = tabs[i].Transform.LocalScale;
                if (i == open)
                    Assert.True(scale.X > 1.01f && scale.Y > 1.01f, $"the open tab {i} is at {scale}");
                else
                    Assert.Equal(Vector2.One, scale);
            }
        }
    }
}
