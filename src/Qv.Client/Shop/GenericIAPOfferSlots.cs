/*
 * Builds the offer slots for a car, a helmet, an arena and an amount of currency. Each slot class
 * has a Create that lays out an unfilled slot on the backdrop from SlotFrame, and a SetContent
 * that fills it afterwards. The helmet and arena slots get their layout from Build and their name,
 * pictures and rarity from Fill, both in the shared base class, then set their podium themselves.
 * The car slot looks its car up in the player's configuration, while the currency slot is handed
 * its caption and picture ready-made.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>An offer's car: its name, rarity line and the car-parts card showing what the parts do.</summary>
public sealed class GenericIAPOfferCarSlot : Component
{
    public UIText? _carName;
    public CarPartsIAPCardInfo? _iapCard;
    public UIText? _rarityText;

    public static GenericIAPOfferCarSlot Create(SceneObject parent, Vector2 size, Vector2 at)
    {
        SceneObject o = SlotFrame(parent, "CarSlot", size, at, Color.Parse("#8E2424"), Color.Parse("#3A0E0E"));
        GenericIAPOfferCarSlot slot = o.AddComponent<GenericIAPOfferCarSlot>();
        slot._carName = Label(o, "Name", "", 20f, Color.White, new Vector2(size.X - 8f, 26f), new Vector2(0f, size.Y / 2f - 16f));
        SceneObject card = Node(o, "Card", new Vector2(0.5f, 0.5f), new Vector2(size.X, size.Y * 0.7f), new Vector2(0f, -4f));
        // Shrinks the card as a whole, contents included: in a slot of 200 by 300 the node is 200
        // by 210 and appears as 120 by 126.
        card.Transform.LocalScale = new Vector2(0.6f, 0.6f);
        slot._iapCard = card.AddComponent<CarPartsIAPCardInfo>();
        slot._rarityText = Label(o, "Rarity", "", 18f, Color.White, new Vector2(size.X - 8f, 24f), new Vector2(0f, -size.Y / 2f + 14f));
        return slot;
    }

    /// <summary>
    /// Needs a loaded player, since the parts carry only a car id and the name and rarity come from
    /// the configuration. With no player, no id or an unknown car it returns early and the slot
    /// keeps what it showed, blank labels if new.
    /// </summary>
    public void SetContent(LogicCarPartsInfo parts)
    {
        // The order matters: the player is needed for the lookup, and the id is tested first so
        // that no null key reaches it.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || parts.CarId == null
            || !player.GameConfig.CarData.TryGetValue(parts.CarId, out LogicCarInfo? car))
        {
            return;
        }
        if (_carName != null)
            _carName.Text = Text(car.Name ?? "");
        if (_rarityText != null)
        {
            // The wording depends on the rarity and on where the car is won; the colour depends on
            // the rarity alone.
            _rarityText.Text = HelperMethods.GetRarityString(car.Rarity, car.RewardSource);
            _rarityText.Color = HelperMethods.GetRarityColor(car.Rarity);
        }
        _iapCard?.Setup(player, parts);
    }

    /// <summary>The slot's backdrop: a rounded gradient card every slot kind shares.</summary>
    internal static SceneObject SlotFrame(SceneObject parent, string name, Vector2 size, Vector2 at, Color top, Color bottom)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), size, at);
        Image(o, Sprite.Rectangle(1f, 1f, top, 16f) with { GradientEnd = bottom, OutlineWidth = 2f, Outline = Color.White.WithAlpha(0.6f) }, Color.White);
        return o;
    }
}

/// <summary>What the helmet and arena slots share: a name, a thumbnail with its reflection, a podium and a rarity line.</summary>
public abstract class GenericIAPOfferItemSlot : Component
{
    public UIText? _itemName;
    public UIImage? _itemThumb;
    public UIImage? _itemThumbReflection;
    public ItemPodium? podium;
    public UIText? _rarityText;

    /// <summary>
    /// T is the concrete slot class, so each Create gets its own type back without a cast. The
    /// pictures start without a sprite and the labels empty; Fill supplies them.
    /// </summary>
    protected static T Build<T>(SceneObject parent, string name, Vector2 size, Vector2 at, Color top, Color bottom) where T : GenericIAPOfferItemSlot, new()
    {
        SceneObject o = GenericIAPOfferCarSlot.SlotFrame(parent, name, size, at, top, bottom);
        T slot = o.AddComponent<T>();
        slot._itemName = Label(o, "Name", "", 20f, Color.White, new Vector2(size.X - 8f, 26f), new Vector2(0f, size.Y / 2f - 16f));
        slot.podium = ItemPodium.Build(o, new Vector2(size.X * 0.8f, size.Y * 0.6f), new Vector2(0f, -2f), withParts: false);
        Vector2 thumb = new(size.X * 0.5f, size.Y * 0.32f);
        slot._itemThumb = Image(Node(o, "Thumb", new Vector2(0.5f, 0.5f), thumb, new Vector2(0f, 6f)), null, Color.White);
        // Placed one thumbnail height below the thumbnail, so that their edges meet. In a slot 300
        // high the thumbnail is 96 high and centred at 6, reaching down to -42; the reflection is
        // centred at -90 and reaches up to -42.
        SceneObject reflection = Node(o, "Reflection", new Vector2(0.5f, 0.5f), thumb, new Vector2(0f, -thumb.Y + 6f));
        // The negative height scale turns the picture upside down, as a mirror image.
        reflection.Transform.LocalScale = new Vector2(1f, -1f);
        slot._itemThumbReflection = Image(reflection, null, Color.White.WithAlpha(0.25f));
        slot._rarityText = Label(o, "Rarity", "", 18f, Color.White, new Vector2(size.X - 8f, 24f), new Vector2(0f, -size.Y / 2f + 14f));
        return slot;
    }

    /// <summary>
    /// The record may be null when no content is found for the item; the name then comes from the
    /// fallback and the pictures stay as they are. The rarity line does not depend on the record.
    /// </summary>
    protected void Fill(ContentInfoScriptable? record, string fallbackName, string rarityText, Color rarityTextColor)
    {
        // A null record, a null name and an empty name all lead to the fallback, which goes
        // through Text; a localized name is used as it is.
        if (_itemName != null)
            _itemName.Text = record?.LocalizedName is { Length: > 0 } localized ? localized : Text(fallbackName);
        // Without a picture the drawn placeholder stays rather than an empty frame.
        if (record?.Thumb is { } thumb)
        {
            // Both images take the same sprite, so the reflection matches the thumbnail.
            _itemThumb?.Sprite = thumb;
            _itemThumbReflection?.Sprite = thumb;
        }
        if (_rarityText != null)
        {
            _rarityText.Text = rarityText;
            _rarityText.Color = rarityTextColor;
        }
    }
}

/// <summary>
/// An offer's helmet: the shared layout in blue, with the helmet itself also set on the podium.
/// </summary>
public sealed class GenericIAPOfferHelmetSlot : GenericIAPOfferItemSlot
{
    /// <summary>
    /// Handed to the podium along with the helmet; the slot's own thumbnail is not scaled by it.
    /// </summary>
    public const float PodiumThumbScale = 3f;

    public static GenericIAPOfferHelmetSlot Create(SceneObject parent, Vector2 size, Vector2 at) =>
        Build<GenericIAPOfferHelmetSlot>(parent, "HelmetSlot", size, at, Color.Parse("#1E4F8F"), Color.Parse("#0A1D3A"));

    public void SetContent(LogicHelmetInfo helmet, string rarityText, Color rarityTextColor)
    {
        ArgumentNullException.ThrowIfNull(helmet);
        // Content is looked up by the legacy id derived from the helmet's id. Without a resource
        // manager the record is null and the configured name is shown.
        Fill(ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(helmet.Id)), helmet.Name ?? "", rarityText, rarityTextColor);
        podium?.Set(helmet, PodiumThumbScale);
    }
}

/// <summary>An offer's arena (a "level"): as the helmet slot, its main thumbnail drawn smaller.</summary>
public sealed class GenericIAPOfferLevelSlot : GenericIAPOfferItemSlot
{
    /// <summary>
    /// Applies to the main thumbnail, not to its reflection: a thumbnail of 100 by 96 appears as 75
    /// by 72.
    /// </summary>
    public const float ThumbScale = 0.75f;

    public static GenericIAPOfferLevelSlot Create(SceneObject parent, Vector2 size, Vector2 at) =>
        Build<GenericIAPOfferLevelSlot>(parent, "LevelSlot", size, at, Color.Parse("#2E6B31"), Color.Parse("#0F2A11"));

    public void SetContent(LogicArenaInfo arena, string rarityText, Color rarityTextColor)
    {
        ArgumentNullException.ThrowIfNull(arena);
        Fill(ResourceManagerMono.Instance?.GetArenaContentInfo(LegacyId.GetFor(arena.Id)), arena.Name ?? "", rarityText, rarityTextColor);
        // Sets the scale outright instead of multiplying it, so filling the slot again does not
        // shrink the picture further.
        _itemThumb?.Transform.LocalScale = new Vector2(ThumbScale, ThumbScale);
        podium?.Set(arena);
    }
}

/// <summary>An amount of currency: its caption ("500 宝石") over the currency's picture.</summary>
public sealed class GenericIAPOfferCurrencySlot : Component
{
    public UIText? _currencyName;
    public UIImage? _currencyThumb;

    public static GenericIAPOfferCurrencySlot Create(SceneObject parent, Vector2 size, Vector2 at)
    {
        SceneObject o = GenericIAPOfferCarSlot.SlotFrame(parent, "CurrencySlot", size, at, Color.Parse("#B07A10"), Color.Parse("#3E2A05"));
        GenericIAPOfferCurrencySlot slot = o.AddComponent<GenericIAPOfferCurrencySlot>();
        // Half the shorter side for both width and height, which keeps the disc round in an oblong
        // slot: 200 by 300 gives 100 by 100.
        float side = Math.Min(size.X, size.Y) * 0.5f;
        slot._currencyThumb = Image(Node(o, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(side, side), new Vector2(0f, 14f)),
            Sprite.Circle(1f, Gold) with { OutlineWidth = 3f, Outline = Ink }, Color.White);
        slot._currencyName = Label(o, "Name", "", 22f, Color.White, new Vector2(size.X - 8f, 30f), new Vector2(0f, -size.Y / 2f + 20f));
        return slot;
    }

    /// <summary>
    /// The caption is required and shown exactly as given, so the caller composes the amount and
    /// the currency's name. The picture is optional.
    /// </summary>
    public void SetContent(string currencyName, Sprite? currencyThumb)
    {
        ArgumentNullException.ThrowIfNull(currencyName);
        _currencyName?.Text = currencyName;
        // A null picture keeps the current one, which in a new slot is the gold disc drawn by
        // Create.
        if (currencyThumb != null)
            _currencyThumb?.Sprite = currencyThumb;
    }
}
