/*
 * Shows a description, a picture and a buy button, and hands the stored product id to BuyItem when
 * the button is pressed. SetUp and Open both call Build first, so they can come in either order,
 * and the _built flag keeps the second call from adding the widgets twice. SetUp can then fill the
 * texts before the dialog is shown.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Shop;

/// <summary>An information dialog with a buy button for one product id.</summary>
public sealed class InfoBeforeBuyingDialog : QVDialog
{
    public UIText? DescriptionText;
    public UIText? ButtonText;
    public SceneObject? ImagePrefab;

    string _sku = "";
    bool _built;

    public string Sku => _sku;

    /// <summary>The description is a text key; the button text is shown as given; the picture is drawn at the anchor.</summary>
    public void SetUp(string description, string buttonText, Sprite? imagePrefab, string sku)
    {
        Build();
        if (DescriptionText != null)
            DescriptionText.Text = Text(description);
        if (ButtonText != null)
            ButtonText.Text = buttonText;
        // The field is the anchor and the argument is the picture, which becomes a child centred
        // on it; a null picture adds nothing.
        if (imagePrefab != null && ImagePrefab != null)
            Image(Node(ImagePrefab, "Image", new Vector2(0.5f, 0.5f), new Vector2(160f, 160f)), imagePrefab, Color.White);
        // A null id is stored as an empty string, so Sku is never null.
        _sku = sku ?? "";
    }

    public void Buy()
    {
        // No result is read here: the dialog closes as soon as BuyItem returns.
        IAPManager.Current.BuyItem(_sku, "", null, Menus.Main);
        Close();
    }

    public override void Open()
    {
        Build();
        base.Open();
    }

    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        // A text or anchor assigned beforehand is kept, and a new one is made only where the field
        // is null.
        DescriptionText ??= Label(root, "Description", "", 28f, Ink, new Vector2(560f, 120f), new Vector2(0f, 110f));
        DescriptionText.WordWrap = true;
        ImagePrefab ??= Node(root, "ImageAnchor", new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, -10f));
        SceneObject buy = TextButton(root, "Buy", "shop_buy", new Vector2(0.5f, 0.5f), new Vector2(230f, 72f), new Vector2(125f, -145f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), Buy, 30f);
        // Taken from inside the new button, so SetUp can replace the shop_buy caption.
        ButtonText ??= buy.GetComponentInChildren<UIText>();
        TextButton(root, "Close", "shop_cancel", new Vector2(0.5f, 0.5f), new Vector2(200f, 72f), new Vector2(-125f, -145f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 30f);
    }
}
