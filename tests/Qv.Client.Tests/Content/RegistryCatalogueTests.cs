/*
 * Drives the arena look tables, the battle themes and the registry pictures one by one through a
 * ContentFixture, without a full registry. The look tables read template files, so Write puts
 * these in a temporary folder that an AssetStore is opened on, while the theme and picture tests
 * hand their RegistryAssets to the fixture directly. Each test instance has a folder of its own,
 * removed in Dispose.
 */
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Content;

// The registry's smaller catalogues, each driven alone over a fixture of its content.
public sealed class RegistryCatalogueTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "qv-catalogues-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only a test that calls Write has a folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Write("Rain", ...) makes Looks/Rain.json under the resources folder, which the content lists
    /// name as "Looks/Rain", without the extension.
    /// </summary>
    void Write(string name, string json)
    {
        string folder = Path.Combine(_root, AssetStore.ResourcesFolder, "Looks");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
    }

    [Fact]
    public void Arena_looks_are_read_once_from_their_templates_and_none_is_quiet_only_for_foregrounds()
    {
        // Rain gives its id as a number and Snow as a name, and both forms must be read. Each has
        // one kind of look only, but both stand in both lists, so each table meets one template
        // that is not its own.
        Write("Rain", """{ "name": "Rain", "components": [ { "type": "ArenaForeground", "_arenaForegroundID": 1 } ] }""");
        Write("Snow", """{ "name": "Snow", "components": [ { "type": "ArenaBackground", "_arenaBackgroundID": "Winter" } ] }""");
        using HeadlessHost host = FreshGame.Host();
        var content = new ContentFixture(new Dictionary<string, string>
        {
            [ContentInfoReferences.ListPath] = """{ "arenaForegrounds": ["Looks/Rain", "Looks/Snow"], "arenaBackgrounds": ["Looks/Snow", "Looks/Rain"] }""",
        })
        { Assets = new AssetStore(host.World, _root) };
        // The tables are made before the log is opened, yet their template errors are expected in
        // it, so the templates must be read on the first ask and not in the constructor.
        var foregrounds = new ArenaForegroundTable(content);
        var backgrounds = new ArenaBackgroundTable(content);
        using var log = new LogCapture();

        Assert.Equal("Rain", foregrounds.GetArenaForeground(ArenaForeGroundID.Blizzard)!.Name);
        // None gives null without a log line here, while the unknown background Space below is
        // reported.
        Assert.Null(foregrounds.GetArenaForeground(ArenaForeGroundID.None));
        Assert.Equal("Snow", backgrounds.GetArenaBackground(ArenaBackgroundID.Winter)!.Name);
        Assert.Null(backgrounds.GetArenaBackground(ArenaBackgroundID.Space));
        // The same table comes back each time, so a wrong template is reported once however many
        // asks follow.
        Assert.Same(foregrounds.ArenaForegroundLookUpTable, foregrounds.ArenaForegroundLookUpTable);
        Assert.Same(backgrounds.ArenaBackgroundLookUpTable, backgrounds.ArenaBackgroundLookUpTable);
        Assert.Equal(new[]
        {
            "#ResourceManagerMono - Looks/Snow is not an arena foreground template",
            "#ResourceManagerMono - Looks/Rain is not an arena background template",
            "couldn't find arena background with id Space",
        }, log.Errors);
    }

    [Fact]
    public void Without_a_store_the_look_tables_are_empty_and_each_ask_is_reported()
    {
        // The list names a template but the fixture is given no store, so only the failed id is
        // reported and not the template.
        var content = new ContentFixture(new Dictionary<string, string>
        {
            [ContentInfoReferences.ListPath] = """{ "arenaForegrounds": ["Looks/Rain"] }""",
        });
        using var log = new LogCapture();

        Assert.Null(new ArenaForegroundTable(content).GetArenaForeground(ArenaForeGroundID.Blizzard));
        Assert.Null(new ArenaBackgroundTable(content).GetArenaBackground(ArenaBackgroundID.Winter));
        Assert.Equal(new[] { "couldn't find arena foreground with id Blizzard", "couldn't find arena background with id Winter" }, log.Errors);
    }

    [Fact]
    public void Battle_themes_are_keyed_once_from_the_pictures_the_source_holds_now()
    {
        var content = new ContentFixture(null);
        var themes = new BattleThemeCatalogue(content);
        // The assets are set after the catalogue is made, so it has to look at the source when
        // asked and not when built.
        content.RegistryAssets = new RegistryAssets { battleArenaThemeAssets = [new() { ID = (BattleArenaThemeID)7 }, new() { ID = (BattleArenaThemeID)2 }] };

        // The indices are the theme ids in list order, not sorted and not positions, so 2 finds
        // the second entry below.
        Assert.Equal(new[] { 7, 2 }, themes.AllBattleArenaThemeIndices());
        Assert.Same(content.RegistryAssets.battleArenaThemeAssets[1], themes.GetBattleArenaTheme(2));
        Assert.Null(themes.GetBattleArenaTheme(3));
        Assert.Null(themes.GetBattleEventIllustration("any"));
    }

    [Fact]
    public void Pictures_come_from_the_source_and_the_currency_atlas_is_drawn_once()
    {
        var gem = new Sprite { Fill = new Color(0, 0, 1) };
        var speed = new Sprite { Fill = new Color(1, 0, 0) };
        // FireResistant is listed twice and the first entry wins, for its icon as for its name;
        // the second has no sprite and is not marked as a filter.
        var content = new ContentFixture(null)
        {
            RegistryAssets = new RegistryAssets
            {
                rewardIapIcons = [new() { rewardType = LogicRewardType.Gems, sprite = gem }],
                carTraitSprites = [new() { carTrait = CarTraits.FireResistant, traitSprite = speed, traitNameID = "first", FiterTrait = true }, new() { carTrait = CarTraits.FireResistant, traitNameID = "second" }],
            },
        };
        var pictures = new RegistryPictures(content);
        using var log = new LogCapture();

        Assert.Same(speed, pictures.GetTraitIcon(CarTraits.FireResistant));
        Assert.Equal("first", pictures.GetTraitNameID(CarTraits.FireResistant));
        Assert.Equal(new[] { CarTraits.FireResistant }, pictures.GetFilterTraits());
        // A trait without an entry gives an empty text, not null, and logs no error.
        Assert.Equal("", pictures.GetTraitInfo(CarTraits.Offroader));
        Assert.Same(gem, pictures.GetRewardIapSprite(InAppCurrencyType.Gems));
        Assert.Empty(log.Errors);

        // Both calls must return the same atlas object, so it is kept after the first.
        Assert.Same(pictures.GetCurrencySpriteAtlas(), pictures.GetCurrencySpriteAtlas());
        Assert.Null(pictures.GetCrewEmblemSprite(0, 0));
        // A negative index gives an empty result instead of throwing.
        Assert.Empty(pictures.GetCrewEmblemSprites(-1));
    }
}
