using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;

namespace Qv.Client.Progression;

/// <summary>
/// A table of per-season looks keyed by the season's graphics id. An unknown season takes the
/// first record, so every season has a look; a table without records logs and gives the default.
/// </summary>
public abstract class BattlePassSeasonTable<TTable, TRecord>
    where TTable : BattlePassSeasonTable<TTable, TRecord>
    where TRecord : BattlePassSeasonTable<TTable, TRecord>.Record, new()
{
    public abstract class Record
    {
        [JsonInclude, JsonPropertyName("seasonId")]
        public string SeasonId { get; private set; } = "";
    }

    public static readonly TRecord DefaultRecord = new();

    [JsonInclude, JsonPropertyName("seasons")]
    List<TRecord> _seasons = [];

    /// <summary>Reads the table from the resources; nothing, logged, when it is missing or malformed.</summary>
    public static TTable? Load(AssetStore assets, string path)
    {
        ArgumentNullException.ThrowIfNull(assets);
        string? text = assets.LoadResourceText(path);
        if (text == null)
        {
            Log.Error("#" + typeof(TTable).Name + " - No season looks at " + path);
            return null;
        }
        try
        {
            return ContentJson.Deserialize<TTable>(text, path, ContentJson.StrictValueOptions, typeof(TTable).Name);
        }
        catch (JsonException e)
        {
            Log.Error("#" + typeof(TTable).Name + " - " + e.Message);
            return null;
        }
    }

    /// <summary>The record of <paramref name="seasonId"/>, else the first; a table without records logs and gives the default look.</summary>
    public TRecord GetSeasonAssets(string? seasonId)
    {
        foreach (TRecord season in _seasons)
            if (season.SeasonId == seasonId)
                return season;
        if (_seasons.Count > 0)
            return _seasons[0];
        Log.Error("#" + typeof(TTable).Name + " - The table has no season record; the default look is used");
        return DefaultRecord;
    }
}

/// <summary>Each season's look on the pass screen.</summary>
public sealed class BattlePassMenuAssets : BattlePassSeasonTable<BattlePassMenuAssets, BattlePassMenuAssets.SeasonAssets>
{
    public const string DefaultPath = "Records/BattlePassMenuAssets.json";

    public static BattlePassMenuAssets? Load(AssetStore assets) => Load(assets, DefaultPath);

    public sealed class SeasonAssets : Record
    {
        public static SeasonAssets Default => DefaultRecord;

        /// <summary>Over the premium row of the road.</summary>
        [JsonInclude, JsonPropertyName("proScrollViewOverlayColor")]
        public Color ProScrollViewOverlayColor { get; private set; } = Color.White.WithAlpha(0.08f);

        /// <summary>The top of the screen's background.</summary>
        [JsonInclude, JsonPropertyName("proBackgroundTopShineColor")]
        public Color ProBackgroundTopShineColor { get; private set; } = Color.Parse("#4A2C8A");

        /// <summary>The bottom of the screen's background.</summary>
        [JsonInclude, JsonPropertyName("proBackgroundPatternColor")]
        public Color ProBackgroundPatternColor { get; private set; } = Color.Parse("#120A26");
    }
}

/// <summary>Each season's look in the pro pass offer.</summary>
public sealed class BattlePassOfferAssets : BattlePassSeasonTable<BattlePassOfferAssets, BattlePassOfferAssets.SeasonAssets>
{
    public const string DefaultPath = "Records/BattlePassOfferAssets.json";

    public static BattlePassOfferAssets? Load(AssetStore assets) => Load(assets, DefaultPath);

    public sealed class SeasonAssets : Record
    {
        /// <summary>The panel's gradient, top and bottom.</summary>
        [JsonInclude, JsonPropertyName("bgImageBack")]
        public Color BgImageBack { get; private set; } = Color.Parse("#3B2470");

        [JsonInclude, JsonPropertyName("bgImageFront")]
        public Color BgImageFront { get; private set; } = Color.Parse("#1A1033");

        /// <summary>The ribbon's colour.</summary>
        [JsonInclude, JsonPropertyName("backgroundOvalColor")]
        public Color BackgroundOvalColor { get; private set; } = Color.Parse("#FFD54F");

        /// <summary>The highlighted rewards' frame.</summary>
        [JsonInclude, JsonPropertyName("bigRewardBgHighlightColor")]
        public Color BigRewardBgHighlightColor { get; private set; } = Color.White;

        [JsonInclude, JsonPropertyName("bubbleLocalizationKey")]
        public string BubbleLocalizationKey { get; private set; } = "battle_pass_purchase_pitch";
    }
}

/// <summary>Each season's look in the promotion of unclaimed rewards.</summary>
public sealed class BattlePassPromoAssets : BattlePassSeasonTable<BattlePassPromoAssets, BattlePassPromoAssets.SeasonAssets>
{
    public const string DefaultPath = "Records/BattlePassPromoAssets.json";

    public static BattlePassPromoAssets? Load(AssetStore assets) => Load(assets, DefaultPath);

    public sealed class SeasonAssets : Record
    {
        /// <summary>The season band's gradient, top and bottom.</summary>
        [JsonInclude, JsonPropertyName("background")]
        public Color Background { get; private set; } = Color.Parse("#4A2C8A");

        [JsonInclude, JsonPropertyName("backgroundEnd")]
        public Color BackgroundEnd { get; private set; } = Color.Parse("#120A26");
    }
}

/// <summary>Each season's look on the subscription boxes of the pro pass offer.</summary>
public sealed class BattlePassSubscriptionOfferAssets : BattlePassSeasonTable<BattlePassSubscriptionOfferAssets, BattlePassSubscriptionOfferAssets.SeasonAssets>
{
    public const string DefaultPath = "Records/BattlePassSubscriptionOfferAssets.json";

    public static BattlePassSubscriptionOfferAssets? Load(AssetStore assets) => Load(assets, DefaultPath);

    public sealed class SeasonAssets : Record
    {
        /// <summary>The box's fill, top and bottom.</summary>
        [JsonInclude, JsonPropertyName("backgroundImage")]
        public Color BgImageBack { get; private set; } = Color.Parse("#0288D1");

        [JsonInclude, JsonPropertyName("backgroundOvalColor")]
        public Color BackgroundOvalColor { get; private set; } = Color.Parse("#01223A");

        /// <summary>The box's outline.</summary>
        [JsonInclude, JsonPropertyName("backgroundSpinLightColor")]
        public Color BackgroundSpinLightColor { get; private set; } = Color.Parse("#B3E5FC");

        /// <summary>The line above the boxes.</summary>
        [JsonInclude, JsonPropertyName("bubbleLocalizationKey")]
        public string BubbleLocalizationKey { get; private set; } = "pro_pass_subscription_pitch";
    }
}
