/*
 * Builds and fills one car card for a list of what a gacha box can give. Create makes the widgets
 * in code and stores them in the component's fields, and SetupButton then fills them for a car,
 * skipping any field that is null. Rarity is shown in three ways at once (frame colour, stars and
 * a cut gem), all driven through _rarityBehaviours. The gem sprites are drawn once and shared
 * between cards.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>A car of a gacha box's car list: its picture, name and own chance, framed by its rarity.</summary>
public sealed class ContentItemListButtonGacha : Component
{
    public UIImage? _thumbnail;
    public UIText? _nameText;
    public UIText? _chanceText;
    /// <summary>
    /// The parts that react to rarity; SetupButton passes the car's rarity to each and skips null
    /// entries.
    /// </summary>
    public RarityBase?[] _rarityBehaviours = [];

    public LogicCarId? CarId { get; private set; }
    public string NameText => _nameText?.Text ?? "";
    public string ChanceText => _chanceText?.Text ?? "";

    public void SetupButton(LogicCarId carId, double chance)
    {
        ArgumentNullException.ThrowIfNull(carId);
        CarId = carId;
        // The content lookup goes by the legacy id, whereas the config lookup below uses the car
        // id itself. With no content found, the picture is cleared and the name left empty.
        CarContentInfoScriptable? content = ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(carId));
        if (_thumbnail != null)
            _thumbnail.Sprite = content?.Thumb;
        if (_nameText != null)
            _nameText.Text = content?.LocalizedName ?? "";
        if (_chanceText != null)
            _chanceText.Text = RarityChanceItem.FormatChance(chance);
        // Prefers the loaded player's config and falls back to the current shared one. If neither
        // exists or the car is not in it, the rarity parts are left alone, while picture, name and
        // chance are already set.
        SharedGameConfig? config = App.UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        if (config is null || !config.CarData.TryGetValue(carId, out LogicCarInfo? row))
            return;
        foreach (RarityBase? rarity in _rarityBehaviours)
            rarity?.SetRarity(row.Rarity);
    }

    // One to five stars: a triangle, a square, a pentagon, a hexagon and a heptagon, each a pale tint of its rarity's colour.
    static readonly Lazy<Sprite?[]> RarityGems = new(() =>
    [
        Gem(3, LogicRarity.Common), Gem(4, LogicRarity.Uncommon), Gem(5, LogicRarity.Rare), Gem(6, LogicRarity.Epic), Gem(7, LogicRarity.Legendary),
    ]);

    const float GemRadius = 20f;

    /// <summary>
    /// Places the corners evenly on a circle, starting at the top. For 4 sides the angles are 90,
    /// 180, 270 and 360 degrees, giving (0, 20), (-20, 0), (0, -20) and (20, 0): a square standing
    /// on its corner.
    /// </summary>
    static Sprite Gem(int sides, LogicRarity rarity)
    {
        var points = new System.Numerics.Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = MathF.PI / 2f + i * 2f * MathF.PI / sides;
            points[i] = new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)) * GemRadius;
        }
        // Paler than the card's frame, which wears the full rarity colour behind it.
        Color frame = GachaArtAssetsScriptable.RarityColor(rarity);
        // Mixes one part colour with two parts white, so channels stay within 0 to 1: 0 becomes
        // about 0.67, 0.4 becomes 0.8, and 1 stays 1.
        var pale = new Color((frame.R + 2f) / 3f, (frame.G + 2f) / 3f, (frame.B + 2f) / 3f, 1f);
        return Sprite.Polygon(points, pale) with { Outline = UIBuild.Ink, OutlineWidth = 3f };
    }

    public static ContentItemListButtonGacha Create(SceneObject parent, Vector2 size)
    {
        SceneObject o = UIBuild.Node(parent, "Car", new Vector2(0f, 0.5f), size, default, new Vector2(0f, 0.5f));
        var button = o.AddComponent<ContentItemListButtonGacha>();
        UIBuild.Image(o, UIBuild.Panel(Color.White, 14f, UIBuild.Ink, 3f), Color.White);
        var frame = o.AddComponent<RarityColors>();
        // Runs from Common to Legendary, the same order as RarityGems; keep the two lists in step
        // when a rarity is added.
        frame._colors = [GachaArtAssetsScriptable.RarityColor(LogicRarity.Common), GachaArtAssetsScriptable.RarityColor(LogicRarity.Uncommon),
            GachaArtAssetsScriptable.RarityColor(LogicRarity.Rare), GachaArtAssetsScriptable.RarityColor(LogicRarity.Epic),
            GachaArtAssetsScriptable.RarityColor(LogicRarity.Legendary)];
        // The rarity counted in stars along the card's top, over the frame's colour.
        float star = MathF.Max(12f, size.X * 0.1f);
        RarityStars stars = RarityStars.Build(o, new Vector2(0.5f, 1f), new Vector2(0f, -4f - star * 0.5f), star);
        // A gem in the corner whose cut tells the rarity apart even where colours do not.
        SceneObject gem = UIBuild.Node(o, "RarityGem", new Vector2(1f, 1f), new Vector2(star * 1.6f, star * 1.6f), new Vector2(-star, -star - 2f));
        // Starts without a sprite, since the rarity is unknown until SetupButton runs.
        UIBuild.Image(gem, null, Color.White);
        RaritySprites gemPicture = gem.AddComponent<RaritySprites>();
        gemPicture._sprites = RarityGems.Value;
        button._rarityBehaviours = [frame, stars, gemPicture];
        SceneObject thumb = UIBuild.Node(o, "Thumb", new Vector2(0.5f, 0.6f), new Vector2(size.X - 20f, size.Y * 0.5f), default, new Vector2(0.5f, 0.5f));
        button._thumbnail = UIBuild.Image(thumb, null, Color.White);
        // Name and chance sit 0.16 of the height apart and are 26 high each, so they overlap on
        // cards lower than about 163; at 200 they are 32 apart.
        button._nameText = UIBuild.Label(o, "Name", "", 18f, UIBuild.Ink, new Vector2(size.X - 8f, 26f), new Vector2(0f, -size.Y * 0.22f));
        button._chanceText = UIBuild.Label(o, "Chance", "", 20f, Color.Parse("#5E35B1"), new Vector2(size.X - 8f, 26f), new Vector2(0f, -size.Y * 0.38f));
        return button;
    }
}
