using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;

namespace Qv.Client.Progression;

/// <summary>
/// Each season's look on the pass screen, keyed by the season's graphics id. An unknown season
/// takes the first record, so every season has a look.
/// </summary>
public sealed class BattlePassMenuAssets
{
    public const string DefaultPath = "Records/BattlePassMenuAssets.json";

    [JsonInclude, JsonPropertyName("seasons")]
    List<SeasonAssets> _seasons = [];

    /// <summary>Reads the table from the resources; nothing, logged, when it is missing or malformed.</summary>
    public static BattlePassMenuAssets? Load(AssetStore assets, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        string? text = assets.LoadResourceText(path);
        if (text == null)
        {
            Log.Error("#BattlePassMenuAssets - No season looks at " + path);
            return null;
        }
        try
        {
            return ContentJson.Deserialize<BattlePassMenuAssets>(text, path, ContentJson.StrictValueOptions, nameof(BattlePassMenuAssets));
        }
        catch (JsonException e)
        {
            Log.Error("#BattlePassMenuAssets - " + e.Message);
            return null;
        }
    }

    /// <summary>The record of <paramref name="seasonId"/>, else the first; a table without records logs and gives the default look.</summary>
    public SeasonAssets GetSeasonAssets(string? seasonId)
    {
        foreach (SeasonAssets season in _seasons)
            if (season.SeasonId == seasonId)
                return season;
        if (_seasons.Count > 0)
            return _seasons[0];
        Log.Error("#BattlePassMenuAssets - The table has no season record; the default look is used");
        return SeasonAssets.Default;
    }

    /// <summary>One season's colours on the pass screen.</summary>
    public sealed class SeasonAssets
    {
        public static readonly SeasonAssets Default = new();

        [JsonInclude, JsonPropertyName("seasonId")]
        public string SeasonId { get; private set; } = "";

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
