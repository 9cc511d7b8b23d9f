using System.Text.Json;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// The pictures and switches the content registry holds beside the content references: reward,
/// gacha and event pictures, trait icons and texts, crew emblem layers, the arenas without in-game
/// ads, and the battle arena's themes and pictures. Authored among the resources as <see cref="Path"/>.
/// </summary>
public sealed class RegistryAssets
{
    public const string Path = "Records/RegistryAssets.json";

    public RewardIcon[] rewardIcons = Array.Empty<RewardIcon>();
    public RewardIcon[] rewardIapIcons = Array.Empty<RewardIcon>();
    public RewardIcon[] rewardIapIconsNoShadows = Array.Empty<RewardIcon>();
    public GameModeRewardSprite[] rewardGameModes = Array.Empty<GameModeRewardSprite>();
    public GachaBoxIcon[] gachaBoxSprites = Array.Empty<GachaBoxIcon>();
    public GachaBoxIcon[] gachaContainerSprites = Array.Empty<GachaBoxIcon>();
    public GachaBoxIcon[] gachaBoxScreenSprites = Array.Empty<GachaBoxIcon>();
    public EventSprite[] eventSprites = Array.Empty<EventSprite>();
    public CarTraitSprite[] carTraitSprites = Array.Empty<CarTraitSprite>();
    public GuildEmblemLayer[] crewEmblemLayers = Array.Empty<GuildEmblemLayer>();
    public int[] levelsWithoutInGameAds = Array.Empty<int>();
    public List<BattleArenaThemeScriptable> battleArenaThemeAssets = new();
    public BattleArenaAssetsScriptable? battleArenaAssets;

    /// <summary>Reads the table through <paramref name="readText"/> (resource path to text, or null); a bad file fails naming it.</summary>
    public static RegistryAssets Load(Func<string, string?> readText)
    {
        string text = readText(Path) ?? throw new FileNotFoundException("#RegistryAssets - Content file not found: " + Path);
        return ContentJson.Deserialize<RegistryAssets>(text, Path, ContentJson.StrictGeneratedValueOptions, nameof(RegistryAssets));
    }
}
