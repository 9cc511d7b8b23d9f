using System.Text.Json.Nodes;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Shop;

/// <summary>A key and the asset it names.</summary>
public sealed record KeyToAsset<T>(string Key, T Asset);

public sealed record RewardTypeToSprite(LogicRewardType Key, Sprite Sprite);

public sealed record RarityToSprite(LogicRarity Key, Sprite Sprite);

/// <summary>What a kiosk page looks like: the kind of page and the colour of its backdrop.</summary>
public sealed record ShopPageAsset(string Kind, Color BackgroundColor);

/// <summary>The content drawn on a product card: "currency", "thumb", "emblem" or "carparts".</summary>
public sealed record IAPCardContentAsset(string Kind);

/// <summary>
/// The kiosk's asset record, read from its content file: a page asset per shop id, card content per
/// product icon key, and card backgrounds by reward type and by rarity.
/// </summary>
public sealed class ShopAssetsScriptable
{
    public const string AssetKey = "Assets/Shop/ShopAssets";
    public const string CarPartsKey = "carparts";

    public List<KeyToAsset<ShopPageAsset>> _shopPrefabs = [];
    public List<KeyToAsset<IAPCardContentAsset>> _iapPrefabs = [];
    public Sprite _defaultBackground = Background("#2E3B5C", "#1B2333");
    public List<RewardTypeToSprite> _iapButtonBackgrounds = [];
    public Sprite _defaultRarityBackground = Background("#2E3B5C", "#1B2333");
    public List<RarityToSprite> _iapButtonRarityBackgrounds = [];
    public (int X, int Y) _shopSize = (1100, 640);
    public float _shopSpacing = 30f;

    public (int X, int Y) ShopSize => _shopSize;
    public float ShopSpacing => _shopSpacing;

    public ShopPageAsset? GetShopPrefab(string shopId) => GetPrefab(shopId, _shopPrefabs);

    public IAPCardContentAsset? GetIAPPrefab(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return GetPrefab(product.ShopIcon ?? "", product.Rewards?.MaybeRef?.GetRewardType() ?? LogicRewardType.Coins);
    }

    /// <summary>The card content for <paramref name="key"/>; a car-parts product without its own entry takes the "carparts" one.</summary>
    public IAPCardContentAsset? GetPrefab(string key, LogicRewardType rewardType) =>
        GetPrefab(key, _iapPrefabs) ?? (rewardType == LogicRewardType.CarParts ? GetPrefab(CarPartsKey, _iapPrefabs) : null);

    /// <summary>The asset of the first entry with exactly <paramref name="key"/>; an empty key names nothing.</summary>
    public static T? GetPrefab<T>(string? key, List<KeyToAsset<T>> list) where T : class
    {
        if (string.IsNullOrEmpty(key))
            return null;
        foreach (KeyToAsset<T> entry in list)
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
                return entry.Asset;
        }
        return null;
    }

    public Sprite GetIAPButtonBackground(LogicRewardType rewardType) =>
        _iapButtonBackgrounds.Find(e => e.Key == rewardType)?.Sprite ?? _defaultBackground;

    public Sprite GetIAPButtonBackground(LogicRarity rarity) =>
        _iapButtonRarityBackgrounds.Find(e => e.Key == rarity)?.Sprite ?? _defaultRarityBackground;

    // One reference, replaced whole: games reading other content folders on other threads never pair one file's path with another's record.
    sealed record Loaded(string Path, ShopAssetsScriptable Assets);

    static volatile Loaded? s_loaded;

    /// <summary>The shipped record; an empty one (no pages) when the file is missing or malformed.</summary>
    public static ShopAssetsScriptable Load(AssetStore? assets)
    {
        string? path = assets?.FindFile(AssetKey, AssetStore.TemplateExtension) ?? DefaultPath();
        if (path is null)
        {
            Log.Error("#ShopAssetsScriptable - " + AssetKey + " is missing");
            return new ShopAssetsScriptable();
        }
        // Read-only at run time: each kiosk after the first reuses what was read.
        if (s_loaded is { } hit && hit.Path == path)
            return hit.Assets;
        ShopAssetsScriptable read = Read(File.ReadAllText(path));
        s_loaded = new Loaded(path, read);
        return read;
    }

    static string? DefaultPath()
    {
        string path = Path.Combine(AssetStore.DefaultContentRoot, AssetKey + AssetStore.TemplateExtension);
        return File.Exists(path) ? path : null;
    }

    public static ShopAssetsScriptable Read(string json)
    {
        var read = new ShopAssetsScriptable();
        try
        {
            if (JsonNode.Parse(json) is not JsonObject root)
                return read;
            foreach (JsonObject e in Items(root, "shopPrefabs"))
                read._shopPrefabs.Add(new(Str(e, "key"), new ShopPageAsset(Str(e, "kind"), Color.Parse(Str(e, "background", "#16213A")))));
            foreach (JsonObject e in Items(root, "iapPrefabs"))
                read._iapPrefabs.Add(new(Str(e, "key"), new IAPCardContentAsset(Str(e, "kind"))));
            if (root["defaultBackground"] is JsonObject defaultBackground)
                read._defaultBackground = Picture(defaultBackground);
            foreach (JsonObject e in Items(root, "iapButtonBackgrounds"))
                read._iapButtonBackgrounds.Add(new(Enum.Parse<LogicRewardType>(Str(e, "rewardType")), Picture(e)));
            if (root["defaultRarityBackground"] is JsonObject defaultRarity)
                read._defaultRarityBackground = Picture(defaultRarity);
            foreach (JsonObject e in Items(root, "iapButtonRarityBackgrounds"))
                read._iapButtonRarityBackgrounds.Add(new(Enum.Parse<LogicRarity>(Str(e, "rarity")), Picture(e)));
            if (root["shopSize"] is JsonArray { Count: 2 } size)
                read._shopSize = ((int)size[0]!, (int)size[1]!);
            if (root["shopSpacing"] is JsonValue spacing)
                read._shopSpacing = (float)spacing;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Error("#ShopAssetsScriptable - " + AssetKey + " is malformed: " + e.Message);
            return new ShopAssetsScriptable();
        }
        return read;
    }

    static IEnumerable<JsonObject> Items(JsonObject root, string name) =>
        (root[name] as JsonArray ?? []).OfType<JsonObject>();

    static string Str(JsonObject o, string name, string fallback = "") => (string?)o[name] ?? fallback;

    static Sprite Picture(JsonObject o) => Background(Str(o, "fill", "#2E3B5C"), Str(o, "gradientEnd", Str(o, "fill", "#1B2333")));

    static Sprite Background(string top, string bottom) =>
        Sprite.Rectangle(1f, 1f, Color.Parse(top), 22f) with { GradientEnd = Color.Parse(bottom), OutlineWidth = 3f, Outline = Color.White.WithAlpha(0.4f) };
}
