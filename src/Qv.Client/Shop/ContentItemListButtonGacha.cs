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
    public RarityBase?[] _rarityBehaviours = [];

    public LogicCarId? CarId { get; private set; }
    public string NameText => _nameText?.Text ?? "";
    public string ChanceText => _chanceText?.Text ?? "";

    public void SetupButton(LogicCarId carId, double chance)
    {
        ArgumentNullException.ThrowIfNull(carId);
        CarId = carId;
        CarContentInfoScriptable? content = ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(carId));
        if (_thumbnail != null)
            _thumbnail.Sprite = content?.Thumb;
        if (_nameText != null)
            _nameText.Text = content?.LocalizedName ?? "";
        if (_chanceText != null)
            _chanceText.Text = RarityChanceItem.FormatChance(chance);
        SharedGameConfig? config = App.UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        if (config is null || !config.CarData.TryGetValue(carId, out LogicCarInfo? row))
            return;
        foreach (RarityBase? rarity in _rarityBehaviours)
            rarity?.SetRarity(row.Rarity);
    }

    public static ContentItemListButtonGacha Create(SceneObject parent, Vector2 size)
    {
        SceneObject o = UIBuild.Node(parent, "Car", new Vector2(0f, 0.5f), size, default, new Vector2(0f, 0.5f));
        var button = o.AddComponent<ContentItemListButtonGacha>();
        UIBuild.Image(o, UIBuild.Panel(Color.White, 14f, UIBuild.Ink, 3f), Color.White);
        var frame = o.AddComponent<RarityColors>();
        frame._colors = [GachaArtAssetsScriptable.RarityColor(LogicRarity.Common), GachaArtAssetsScriptable.RarityColor(LogicRarity.Uncommon),
            GachaArtAssetsScriptable.RarityColor(LogicRarity.Rare), GachaArtAssetsScriptable.RarityColor(LogicRarity.Epic),
            GachaArtAssetsScriptable.RarityColor(LogicRarity.Legendary)];
        // The rarity counted in stars along the card's top, over the frame's colour.
        float star = MathF.Max(12f, size.X * 0.1f);
        RarityStars stars = RarityStars.Build(o, new Vector2(0.5f, 1f), new Vector2(0f, -4f - star * 0.5f), star);
        button._rarityBehaviours = [frame, stars];
        SceneObject thumb = UIBuild.Node(o, "Thumb", new Vector2(0.5f, 0.6f), new Vector2(size.X - 20f, size.Y * 0.5f), default, new Vector2(0.5f, 0.5f));
        button._thumbnail = UIBuild.Image(thumb, null, Color.White);
        button._nameText = UIBuild.Label(o, "Name", "", 18f, UIBuild.Ink, new Vector2(size.X - 8f, 26f), new Vector2(0f, -size.Y * 0.22f));
        button._chanceText = UIBuild.Label(o, "Chance", "", 20f, Color.Parse("#5E35B1"), new Vector2(size.X - 8f, 26f), new Vector2(0f, -size.Y * 0.38f));
        return button;
    }
}
