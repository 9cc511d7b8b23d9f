using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The reward pictures of the pass and quest screens: a shape per icon key, and the tint of the
/// picture's background per reward kind.
/// </summary>
public sealed class BattlePassAssets
{
    public const string DefaultPath = "Records/BattlePassAssets.json";
    public const string CarPartsTemplateKey = "carparts";

    public sealed class Template
    {
        [JsonInclude, JsonPropertyName("key")]
        public string Key { get; private set; } = "";

        [JsonInclude, JsonPropertyName("fill")]
        public Color Fill { get; private set; } = Color.White;

        /// <summary>Corner radius over half the size: 0 a square, 1 a disc.</summary>
        [JsonInclude, JsonPropertyName("roundness")]
        public float Roundness { get; private set; } = 0.2f;
    }

    public sealed class TypeBackground
    {
        [JsonInclude, JsonPropertyName("type")]
        public LogicRewardType Type { get; private set; }

        [JsonInclude, JsonPropertyName("color")]
        public Color Color { get; private set; } = Color.White;
    }

    [JsonInclude, JsonPropertyName("templates")]
    List<Template> _templates = [];

    public sealed class RarityBackground
    {
        [JsonInclude, JsonPropertyName("rarity")]
        public LogicRarity Rarity { get; private set; }

        [JsonInclude, JsonPropertyName("color")]
        public Color Color { get; private set; } = Color.White;
    }

    [JsonInclude, JsonPropertyName("defaultRewardBackground")]
    Color _defaultRewardBackground = Color.White;

    [JsonInclude, JsonPropertyName("rewardBackgrounds")]
    List<TypeBackground> _rewardBackgrounds = [];

    [JsonInclude, JsonPropertyName("defaultRarityBackground")]
    Color _defaultRarityBackground = Color.White;

    [JsonInclude, JsonPropertyName("rewardRarityBackgrounds")]
    List<RarityBackground> _rewardRarityBackgrounds = [];

    static readonly ConditionalWeakTable<AssetStore, BattlePassAssets> s_loaded = new();

    /// <summary>The shipped table, read once per asset store; nothing, logged, when it is missing or malformed.</summary>
    public static BattlePassAssets? For(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (s_loaded.TryGetValue(assets, out BattlePassAssets? table))
            return table;
        table = Load(assets);
        if (table != null)
            s_loaded.AddOrUpdate(assets, table);
        return table;
    }

    static BattlePassAssets? Load(AssetStore assets)
    {
        string? text = assets.LoadResourceText(DefaultPath);
        if (text == null)
        {
            Log.Error("#BattlePassAssets - No reward pictures at " + DefaultPath);
            return null;
        }
        try
        {
            return ContentJson.Deserialize<BattlePassAssets>(text, DefaultPath, ContentJson.StrictValueOptions, nameof(BattlePassAssets));
        }
        catch (JsonException e)
        {
            Log.Error("#BattlePassAssets - " + e.Message);
            return null;
        }
    }

    /// <summary>The template of <paramref name="key"/>; car parts without their own fall back to the shared one.</summary>
    public Template? GetTemplate(string? key, LogicRewardType rewardType)
    {
        if (!string.IsNullOrEmpty(key))
            foreach (Template template in _templates)
                if (template.Key == key)
                    return template;
        return rewardType == LogicRewardType.CarParts ? GetTemplate(CarPartsTemplateKey, LogicRewardType.Coins) : null;
    }

    public Color GetRewardBackground(LogicRewardType rewardType)
    {
        foreach (TypeBackground entry in _rewardBackgrounds)
            if (entry.Type == rewardType)
                return entry.Color;
        return _defaultRewardBackground;
    }

    public Color GetRewardBackground(LogicRarity rarity)
    {
        foreach (RarityBackground entry in _rewardRarityBackgrounds)
            if (entry.Rarity == rarity)
                return entry.Color;
        return _defaultRarityBackground;
    }

    /// <summary>
    /// Draws the picture of <paramref name="reward"/> filling <paramref name="parent"/> and tints
    /// <paramref name="background"/> for its kind; nothing, logged, when its icon key has no template.
    /// </summary>
    public SceneObject? InstantiateReward(RewardData reward, SceneObject parent, UIImage? background)
    {
        ArgumentNullException.ThrowIfNull(reward);
        ArgumentNullException.ThrowIfNull(parent);
        LogicRewardType type = reward.GetRewardType();
        // A car's picture stands on its rarity's colour, that of the first car of its parts; without parts the card's own stays.
        if (background != null && type is not (LogicRewardType.Car or LogicRewardType.CarParts))
            background.Color = GetRewardBackground(type);
        else if (background != null && reward.CarParts is [{ CarId: { } carId }, ..]
            && Qv.Client.App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player)
            && player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? car) && car != null)
            background.Color = GetRewardBackground(car.Rarity);
        if (GetTemplate(reward.IconKey, type) is not { } template)
        {
            Log.Error("#BattlePassAssets - No reward template for icon key '" + reward.IconKey + "'");
            return null;
        }
        SceneObject picture = Fill(parent, "Reward");
        Vector2 size = parent.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(50f, 50f);
        float radius = Math.Clamp(template.Roundness, 0f, 1f) * MathF.Min(size.X, size.Y) / 2f;
        Image(picture, Panel(template.Fill, radius, Color.White, 3f) with { GradientEnd = template.Fill * Color.Parse("#909090") }, Color.White);
        if (!SetupCard(reward, type, picture, size))
        {
            Log.Error("#BattlePassAssets - Could not set up the card of reward " + reward.RewardId + "; check that the reward row has one reward type");
            return null;
        }
        return picture;
    }

    /// <summary>The shop's side of a card a reward tile is designed at; a tile scales it to its own size.</summary>
    public const float CardSide = 240f;

    /// <summary>
    /// The reward's own card on its tile: a helmet or an arena with its picture, car parts with the car's
    /// progress, an emblem part with the emblem, anything else with its amount. False when the row holds
    /// nothing that card can show.
    /// </summary>
    static bool SetupCard(RewardData reward, LogicRewardType type, SceneObject picture, Vector2 size)
    {
        Qv.Shared.Model.PlayerModel? player = Qv.Client.App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? p) ? p : null;
        SceneObject holder = Node(picture, "Card", new Vector2(0.5f, 0.5f), new Vector2(CardSide, CardSide));
        holder.Transform.LocalScale = Vector2.One * (MathF.Min(size.X, size.Y) / CardSide);
        bool ready;
        switch (type)
        {
            case LogicRewardType.Helmet or LogicRewardType.Arena:
            {
                ready = player != null && (type == LogicRewardType.Helmet ? reward.Helmets is { Count: > 0 } : reward.Arenas is { Count: > 0 });
                if (ready)
                    holder.AddComponent<Qv.Client.Shop.ThumbIAPCardInfo>().Setup(player!.GameConfig, reward);
                break;
            }
            case LogicRewardType.CarParts:
            {
                ready = player != null && reward.CarParts is [{ CarId: { } car }, ..] && player.GameConfig.CarData.ContainsKey(car);
                if (ready)
                    holder.AddComponent<Qv.Client.Shop.CarPartsIAPCardInfo>().Setup(player!, reward.CarParts![0]);
                break;
            }
            case LogicRewardType.EmblemBackgroundColor or LogicRewardType.EmblemPattern or LogicRewardType.EmblemPatternColor
                or LogicRewardType.EmblemIllustration or LogicRewardType.EmblemFrame:
                holder.AddComponent<Qv.Client.Shop.EmblemIAPCardInfo>().Setup(reward);
                ready = true;
                break;
            default:
                Qv.Client.Shop.CurrencyIAPCardInfo currency = holder.AddComponent<Qv.Client.Shop.CurrencyIAPCardInfo>();
                currency.Setup(reward, "", "");
                ready = true;
                break;
        }
        if (!ready)
        {
            holder.Destroy();
            return false;
        }
        // On a tile too small to read a name the tile's own amount line says it instead.
        if (MathF.Min(size.X, size.Y) < 100f && holder.Transform.Find("Info") is { } info)
            info.Object.SetActive(false);
        return true;
    }
}
