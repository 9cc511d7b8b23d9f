using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// What every kiosk tile is built on: its background, the price button at the bottom and the sold-out
/// overlay, which stays above whatever the tile adds after it.
/// </summary>
public sealed class KioskTileFrame
{
    KioskTileFrame(SceneObject price, UIImage priceFace, UIRichText cost, SceneObject overlay, UIText overlayText)
    {
        Price = price;
        PriceFace = priceFace;
        Cost = cost;
        Overlay = overlay;
        OverlayText = overlayText;
    }

    public SceneObject Price { get; }
    public UIImage PriceFace { get; }
    public UIRichText Cost { get; }
    public SceneObject Overlay { get; }
    public UIText OverlayText { get; }

    /// <summary>A tile's object of <paramref name="size"/>, centred on <paramref name="at"/> under <paramref name="parent"/>, with its component.</summary>
    public static T AddTile<T>(SceneObject parent, string name, Vector2 size, Vector2 at) where T : Component, new() =>
        Node(parent, name, new Vector2(0.5f, 0.5f), size, at).AddComponent<T>();

    /// <summary>The frame on tile object <paramref name="o"/> of <paramref name="size"/>; the price button calls <paramref name="onClick"/>.</summary>
    public static KioskTileFrame Build(SceneObject o, Vector2 size, Color top, Color bottom, Color outline, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(onClick);
        Image(o, Sprite.Rectangle(1f, 1f, top, 22f) with { GradientEnd = bottom, OutlineWidth = 3f, Outline = outline }, Color.White, raycast: true);
        SceneObject price = Node(o, "Price", new Vector2(0.5f, 0f), new Vector2(size.X - 40f, 62f), new Vector2(0f, 44f));
        UIImage face = Image(price, Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), 24f), Color.White, raycast: true);
        ClickButton(price, onClick);
        UIRichText cost = IAPCardInfo.RichLabel(price, "Label", 28f, Color.Parse("#3E2000"), new Vector2(size.X - 50f, 56f), Vector2.Zero);
        SceneObject overlay = Fill(o, "OutOfStock");
        Image(overlay, Sprite.Rectangle(1f, 1f, Color.Black.WithAlpha(0.55f), 22f), Color.White);
        // Above the price row, where a claimed tile's timer comes.
        UIText overlayText = Label(overlay, "Text", "", 32f, Color.White, new Vector2(size.X - 20f, 50f), new Vector2(0f, 10f));
        return new KioskTileFrame(price, face, cost, overlay, overlayText);
    }

    /// <summary>Moves the overlay above the parts the tile added after the frame.</summary>
    public void KeepOverlayOnTop() => Overlay.Transform.SetAsLastSibling();

    /// <summary>The price button, or the overlay with the text of <paramref name="overlayKey"/> (none without a key).</summary>
    public void ShowStock(bool priceShown, string? overlayKey)
    {
        Price.SetActive(priceShown);
        Overlay.SetActive(overlayKey != null);
        OverlayText.Text = overlayKey == null ? "" : Text(overlayKey);
    }
}
