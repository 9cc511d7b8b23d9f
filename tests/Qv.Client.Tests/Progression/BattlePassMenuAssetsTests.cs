/*
 * Checks which look the pass screen and its offers take for a season. Lookups go through
 * GetSeasonAssets on tables loaded from the asset store, or on an empty table parsed from JSON,
 * and two tests load the real scenes to see the look applied. An unknown season gets the first
 * record instead of an error, so the tests compare the returned SeasonId with the one asked for.
 */
using System.Text.Json;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Progression;

/// <summary>The seasons' looks on the pass screen: the shipped table, the lookup and its fallbacks.</summary>
public sealed class BattlePassMenuAssetsTests : IDisposable
{
    readonly StartupWorld _game = new();

    public BattlePassMenuAssetsTests() => _game.RunStartup();

    public void Dispose() => _game.Dispose();

    static BattlePassMenuAssets Table(string json) => JsonSerializer.Deserialize<BattlePassMenuAssets>(json, TemplateLoader.ValueOptions)!;

    [Theory]
    [InlineData("season_2", "season_2")]
    [InlineData("season_99", "season_0")] // unknown: the first record
    [InlineData(null, "season_0")]
    public void A_season_finds_its_record_or_the_first(string? seasonId, string expected)
    {
        BattlePassMenuAssets table = BattlePassMenuAssets.Load(_game.Host.World.GetSystem<AssetStore>()!)!;
        Assert.Equal(expected, table.GetSeasonAssets(seasonId).SeasonId);
    }

    [Fact]
    public void A_table_without_records_logs_and_gives_the_default_look()
    {
        // Collects log lines through a wrapper that still passes them to the previous sink.
        var lines = new List<string>();
        Action<string> sink = Qv.Engine.Log.Sink;
        Qv.Engine.Log.Sink = line => { lines.Add(line); sink(line); };
        try
        {
            // The shared Default instance itself is expected, not a copy with equal values.
            Assert.Same(BattlePassMenuAssets.SeasonAssets.Default, Table("""{"seasons":[]}""").GetSeasonAssets("season_1"));
        }
        finally
        {
            // Log.Sink is static, so without this step the wrapper would stay in place for later
            // tests, even when the assertion fails.
            Qv.Engine.Log.Sink = sink;
        }
        Assert.Contains(lines, line => line.Contains("no season record"));
    }

    [Fact]
    public void The_pass_screen_wears_the_shown_seasons_look()
    {
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
        _game.Host.World.LoadScene(BattlePassScene.Name);
        BattlePassScene? scene = null;
        // Waits for SeasonLook and not just for the component, which can exist before its look is
        // chosen.
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<BattlePassScene>()) is { SeasonLook: not null }, "the pass screen");
        LogicBattlePassSeason season = scene!.ShownSeason!;
        // Looks are keyed by SeasonIdGraphics, which is a field of its own beside SeasonId.
        Assert.Equal(season.SeasonIdGraphics!.ToString(), scene.SeasonLook!.SeasonId);
    }

    [Fact]
    public void Every_shipped_season_has_its_own_look_in_each_table()
    {
        AssetStore assets = _game.Host.World.GetSystem<AssetStore>()!;
        BattlePassOfferAssets offer = BattlePassOfferAssets.Load(assets)!;
        BattlePassPromoAssets promo = BattlePassPromoAssets.Load(assets)!;
        BattlePassMenuAssets menu = BattlePassMenuAssets.Load(assets)!;
        BattlePassSubscriptionOfferAssets subscription = BattlePassSubscriptionOfferAssets.Load(assets)!;
        // Comparing ids exposes a silent fallback: if a table lacked season_2, it would return its
        // first record, and the ids would differ.
        foreach (LogicBattlePassSeason season in _game.Users.PlayerModel!.GameConfig.BattlePassSeasons.Values)
        {
            string id = season.SeasonIdGraphics!.ToString();
            Assert.Equal(id, offer.GetSeasonAssets(id).SeasonId);
            Assert.Equal(id, promo.GetSeasonAssets(id).SeasonId);
            Assert.Equal(id, menu.GetSeasonAssets(id).SeasonId);
            Assert.Equal(id, subscription.GetSeasonAssets(id).SeasonId);
        }
        // The offer table follows the same rule for unknown seasons as the menu table.
        Assert.Equal("season_0", offer.GetSeasonAssets("season_99").SeasonId);
    }

    [Fact]
    public void The_pro_pass_offer_wears_the_shown_seasons_look()
    {
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
        // The offer is a scene of its own, loaded here directly without passing through the pass
        // screen.
        _game.Host.World.LoadScene(BattlePassScene.PurchaseSceneName);
        BattlePassPurchaseDialog? dialog = null;
        _game.StepUntil(() => (dialog = _game.Host.World.FindComponent<BattlePassPurchaseDialog>()) is { Look: not null }, "the offer");
        Assert.Equal(dialog!.Season!.SeasonIdGraphics!.ToString(), dialog.Look!.SeasonId);
        // The two looks come from separate tables, so they have to be checked against each other
        // to show that both follow the same season.
        Assert.Equal(dialog.Look.SeasonId, dialog.SubscriptionLook!.SeasonId);
    }
}
