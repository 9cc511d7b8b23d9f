using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// The "i" corner button of a real-money product that has an info text ("shop_info_" + product id):
/// it tells what the product holds before the player buys it, in the info-before-buying dialog.
/// </summary>
public sealed class ProductInfoButton : Component
{
    public const string InfoKeyPrefix = "shop_info_";

    InAppProductInfo? _product;

    public InAppProductInfo? Product => _product;

    /// <summary>The info text's key of a product that has one, else null; only real-money products are bought from the dialog.</summary>
    public static string? InfoKey(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.InAppCurrencyType != InAppCurrencyType.RealWorldCurrency || product.ProductId is not { } id)
            return null;
        string key = InfoKeyPrefix + id;
        return LocalizationManager.Instance?.TryGetString(key, out _) == true ? key : null;
    }

    /// <summary>Places the button in the top-right corner of <paramref name="parent"/>, shown only for a product with an info text.</summary>
    public static ProductInfoButton Attach(SceneObject parent, InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(product);
        ProductInfoButton? button = parent.Transform.Find("InfoButton")?.Object.GetComponent<ProductInfoButton>();
        if (button == null)
        {
            // Tucked into the corner, inside the card's frame, clear of the product's picture below it.
            SceneObject o = Node(parent, "InfoButton", new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(-26f, -26f));
            Image(o, Sprite.Circle(0.5f, Color.Parse("#29B6F6")) with { Outline = Color.White, OutlineWidth = 3f }, Color.White, raycast: true);
            button = o.AddComponent<ProductInfoButton>();
            ClickButton(o, button.OpenInfo);
            Label(o, "Label", "i", 26f, Color.White, new Vector2(40f, 40f));
        }
        button._product = product;
        button.Object.SetActive(InfoKey(product) != null);
        button.Object.Transform.SetAsLastSibling();
        return button;
    }

    /// <summary>Opens the info dialog: the product's info text, its price on the buy button and its picture.</summary>
    public void OpenInfo()
    {
        if (_product is not { } product || InfoKey(product) is not { } key)
            return;
        string price = ShopIAPButton.NormalPriceText(product);
        Sprite? picture = product.Rewards?.MaybeRef is { } reward && ResourceManagerMono.Instance is { } content
            ? content.GetRewardSprite(reward, reward.GetRewardType())
            : null;
        string sku = product.ProductId!.ToString();
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.InfoBeforeBuyingDialog, false,
            dialog => (dialog as InfoBeforeBuyingDialog)?.SetUp(key, price, picture, sku));
    }
}
