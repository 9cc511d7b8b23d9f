/*
 * Tests ResourceManagerMono, the registry through which content is looked up by id, type, theme or
 * game mode, together with the templates and thumbnails its records lead to. Each registry test
 * creates its own Managers and disposes it at the end, so changes to the registry do not reach the
 * next test. Several tests replace ContentInfoReferencesAsset with a small text to control the
 * records. LogCapture is opened after the setup, so the exact error lists cover just the lookups
 * that follow it.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Content;

public class ContentRegistryTests
{
    [Fact]
    public void Every_starter_id_resolves_to_its_shipped_record()
    {
        using var managers = new Managers();
        ResourceManagerMono registry = managers.Registry;

        // The general lookup by item type is used for cars, and IsType demands exactly the car
        // record class. Helmets and arenas go through their own typed lookups below.
        foreach (int id in new[] { 1, 3, 5, 7, 12, 19 })
        {
            CarContentInfoScriptable car = Assert.IsType<CarContentInfoScriptable>(registry.GetContentInfoForItem(ItemType.Car, id));
            Assert.Equal(id, car.ID);
            Assert.Equal(ItemType.Car, car.ItemType);
        }
        foreach (int id in new[] { 1, 2, 40, 165 })
            Assert.Equal(id, registry.GetHelmetContentInfo((HelmetID)id)!.ID);
        foreach (int id in new[] { 1, 2, 7, 19, 21, 22, 23, 24, 25, 99, 98, 97, 96, 95, 94, 93, 26, 27, 28 })
            Assert.Equal(id, registry.GetArenaContentInfo((LevelID)id)!.ID);

        // The first battle's three opponents and the three craftable cars ship after the starter cars.
        Assert.Equal(new[] { 1, 3, 5, 7, 12, 19, 279, 280, 281, 40, 6, 158, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63, 320, 321, 322, 323, 324 }, registry.CarContentInfoArray.Select(car => car!.ID));
        Assert.Contains(registry.CarContentInfoArray, car => car!.DifficultyLevel == 0);
        // The pick is random, so the test checks membership: the helmet must be one unlocked by
        // achievement or by slot machine.
        int randomHelmet = registry.GetRandomHelmetID();
        Assert.Contains(registry.GetHelmetContentInfos(new[] { UnlockedBy.Achievement, UnlockedBy.SlotMachine }), helmet => helmet.ID == randomHelmet);
        // 40 cars, 4 helmets and 19 arenas make 63, so this number changes with the id lists
        // above.
        Assert.Equal(63, registry.TotalItemCount());
        Assert.Equal(new[] { 1, 2, 19 }, registry.GetArenaContentInfosForGameModes(new[] { GameMode.Koth }).Select(arena => arena.ID));
        // An empty set of modes matches no arena; it does not mean "no filter".
        Assert.Empty(registry.GetArenaContentInfosForGameModes(Array.Empty<GameMode>()));

        Assert.Equal("小红赛车", registry.GetCarContentInfo(19)!.LocalizedName);
        // Names are looked up when read: the car's name above is Chinese, and after this call the
        // helmet's name comes back in English without reloading the records.
        managers.Texts.LoadLanguage("English");
        Assert.Equal("Golden Dragon", registry.GetHelmetContentInfo(165)!.LocalizedName);
    }

    /// <summary>
    /// Separates two kinds of miss. An id that stands for nothing chosen gives null silently, while
    /// an id that should exist but does not gives null and an error.
    /// </summary>
    [Fact]
    public void Unknown_ids_log_and_give_nothing_and_the_none_ids_stay_quiet()
    {
        using var managers = new Managers();
        ResourceManagerMono registry = managers.Registry;
        using var log = new LogCapture();

        Assert.Null(registry.GetCarContentInfo(0));
        Assert.Null(registry.GetCarContentInfo(CarID.None));
        Assert.Null(registry.GetHelmetContentInfo(0));
        Assert.Null(registry.GetArenaContentInfo(0));
        // Asking for one item of an unknown type is silent, whereas asking for the whole array of
        // that type, further down, is logged.
        Assert.Null(registry.GetContentInfoForItem((ItemType)7, 1));
        // Must stay before the next lookups, as it proves that the quiet cases wrote nothing.
        Assert.Empty(log.Errors);

        Assert.Null(registry.GetCarContentInfo(999));
        // Unlike CarID.None above, the helmet None is not quiet: its value is -1 and it is logged
        // like an unknown id. The quiet helmet id is 0.
        Assert.Null(registry.GetHelmetContentInfo(HelmetID.None));
        Assert.Null(registry.GetArenaContentInfo(998));
        Assert.Null(registry.ContentInfoArray((ItemType)7));
        Assert.Equal(new[]
        {
            "car content info not found with id 999",
            "helmet content info not found with id -1",
            "arena content info not found with id 998",
            "couldn't return content info array for item type: 7",
        }, log.Errors);
    }

    /// <summary>
    /// An unknown arena gets the Default theme without an error; the single error expected at the
    /// end belongs to the priority lookup.
    /// </summary>
    [Fact]
    public void Themes_and_priorities_come_from_the_records_with_defaults_for_the_unknown()
    {
        using var managers = new Managers();
        ResourceManagerMono registry = managers.Registry;
        using var log = new LogCapture();

        Assert.Equal(LevelTheme.Winter, registry.GetContentItemTheme(12, ItemType.Car));
        Assert.Equal(LevelTheme.China, registry.GetHelmetTheme(165));
        Assert.Equal(LevelTheme.Default, registry.GetArenaTheme(44));
        Assert.True(registry.GetThemePriority(LevelTheme.Xmas) > registry.GetThemePriority(LevelTheme.Default));

        // Emptying the table makes Robots unknown. The answer is then -1 with an error and not an
        // exception, so a caller comparing priorities still gets a number.
        registry.ThemePriorities = new OrderedDictionary<LevelTheme, int>();
        Assert.Equal(-1, registry.GetThemePriority(LevelTheme.Robots));
        Assert.Equal(new[] { "couldn't find priority for category Robots" }, log.Errors);
    }

    /// <summary>
    /// Follows one car with a blue template on disk and a red one that appears later. A template
    /// that was found is kept, but a failed lookup is not remembered.
    /// </summary>
    [Fact]
    public void Templates_load_once_from_their_resource_paths_and_a_missing_one_is_tried_again()
    {
        // The random name keeps runs apart. The world is declared inside the try block, so it is
        // disposed before the folder is deleted.
        string root = Path.Combine(Path.GetTempPath(), "qv-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Resources", "Templates"));
            File.WriteAllText(Path.Combine(root, "Resources", "Templates", "buggy.json"), """{ "name": "Buggy" }""");
            using var world = new World();
            var assets = new AssetStore(world, root);
            CarContentInfoScriptable car = ContentInfoReferences.Load(path => path switch
            {
                ContentInfoReferences.ListPath => """{ "cars": ["car9"] }""",
                "Records/Cars/car9.json" => """{ "id": 9, "blueCarPrefabPath": "Templates/buggy", "redCarPrefabPath": "Templates/red_buggy" }""",
                _ => null,
            }).CarContentInfoEntries.Single()!;

            ObjectTemplate? blue = car.GetBluePrefab(assets);
            Assert.Equal("Buggy", blue?.Name);
            // With the file gone, the next call can succeed only from memory, and Assert.Same
            // shows it is the same template object.
            File.Delete(Path.Combine(root, "Resources", "Templates", "buggy.json"));
            Assert.Same(blue, car.GetBluePrefab(assets));

            using var log = new LogCapture();
            // The first miss gives null and logs an error. Once the file is written the next call
            // finds it, and the log still holds that one error.
            Assert.Null(car.GetRedPrefab(assets));
            File.WriteAllText(Path.Combine(root, "Resources", "Templates", "red_buggy.json"), """{ "name": "Red buggy" }""");
            Assert.Equal("Red buggy", car.GetRedPrefab(assets)?.Name);
            Assert.Single(log.Errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Runs the effect lookups through the registry with its references replaced before the first
    /// of them. The list holds Bullet twice, with "first" and "second" as paths, to provoke the
    /// duplicate error.
    /// </summary>
    [Fact]
    public void Ammunition_effects_and_power_ups_resolve_by_id_and_duplicates_keep_the_first()
    {
        using var managers = new Managers();
        ResourceManagerMono registry = managers.Registry;
        registry.ContentInfoReferencesAsset = ContentInfoReferences.Load(path => path == ContentInfoReferences.ListPath ? """
            {
              "ammo": [ { "id": "Bullet", "bluePrefabPath": "first" }, { "id": "Laser" }, { "id": "Bullet", "bluePrefabPath": "second" } ],
              "particleEffects": [ { "id": "CarCollisionParticles" }, { "id": 42 } ],
              "powerUps": [
                { "id": "Missile", "availableClassic": true, "damage": 20 },
                { "id": "Shield", "availableZaveVodeze": true, "shields": 1 },
                { "id": "GodMode", "availableClassic": true, "availableMidgetTRex": true }
              ]
            }
            """ : null);
        using var log = new LogCapture();

        // Three entries give two results in list order, because the second Bullet is dropped and
        // logged.
        Assert.Equal(new[] { AmmoID.Bullet, AmmoID.Laser }, registry.GetAmmoInfos().Select(ammo => ammo.ID));
        Assert.Equal(new[] { "ammo content info look-up table already contains entry for Bullet" }, log.Errors);
        Assert.Null(registry.GetAmmoInfo(AmmoID.Fish));
        // Looks at the last error, since the duplicate message is already in the log.
        Assert.Equal("couldn't find ammo with id: Fish", log.Errors[^1]);

        // The JSON id 42 is a number and not a name; it is read as the enum value with that
        // number.
        Assert.NotNull(registry.GetParticleEffectInfo((ParticleEffectID)42));
        Assert.Null(registry.GetParticleEffectInfo(ParticleEffectID.TyreSparksIce));
        Assert.Equal("couldn't find particle effect with id: TyreSparksIce", log.Errors[^1]);

        Assert.Equal(20, registry.GetPowerUp(PowerUpId.Missile)!.Damage);
        Assert.Null(registry.GetPowerUp(PowerUpId.Zapper));
        // A power-up belongs to each mode whose flag it sets: GodMode sets two and appears in both
        // the classic and the last list, while Shield sets neither of those.
        Assert.Equal(new[] { PowerUpId.Missile, PowerUpId.GodMode }, registry.GetClassicPowerUps().Select(powerUp => powerUp.ID));
        Assert.Equal(new[] { PowerUpId.Shield }, registry.GetZaveVodezePowerUps().Select(powerUp => powerUp.ID));
        Assert.Equal(new[] { PowerUpId.GodMode }, registry.GetMidgetTRexPowerUps().Select(powerUp => powerUp.ID));
    }

    /// <summary>
    /// Walks through the shipped cars, helmets and arenas and asks for both sides' pictures. The
    /// blue one must be the very object held in the record's Thumb, and the red one must exist.
    /// </summary>
    [Fact]
    public void Thumbnails_come_from_the_records_for_both_sides_and_anchor_the_helmet()
    {
        using var managers = new Managers();
        ResourceManagerMono registry = managers.Registry;
        using var log = new LogCapture();

        // The three arrays have different element types, so the cars are cast to the shared base
        // type before the others are joined on.
        foreach (ContentInfoScriptable record in registry.CarContentInfoArray.Cast<ContentInfoScriptable>().Concat(registry.HelmetContentInfoArray).Concat(registry.ArenaContentInfoArray))
        {
            Assert.Same(record.Thumb, registry.GetBlueItemThumb(record.ItemType, record.ID));
            Assert.NotNull(registry.GetRedItemThumb(record.ItemType, record.ID));
        }
        // An arena has one picture for both sides, while a car has a separate one for red.
        Assert.Same(registry.GetArenaThumb(7), registry.GetRedItemThumb(ItemType.Level, 7));
        Assert.NotSame(registry.GetBlueCarThumb(1), registry.GetRedCarThumb(1));
        Assert.Empty(log.Errors);

        // The two misses log different messages: an unknown type is reported by the thumbnail
        // lookup, an unknown car id by the car lookup.
        Assert.Null(registry.GetBlueItemThumb((ItemType)7, 1));
        Assert.Null(registry.GetBlueCarThumb(99));
        Assert.Equal(new[] { "Couldn't get thumb for item type 7", "car content info not found with id 99" }, log.Errors);

        // A shipped car is drawn from its template: the helmet sits on that picture's head, mirrored for red.
        CarContentInfoScriptable car = registry.GetCarContentInfo(1)!;
        // Compared to three decimals, since both sides are computed floats.
        Assert.Equal(-car.ThumbHelmetCoordinates(flipped: false).X, car.ThumbHelmetCoordinates(flipped: true).X, 3);
        // A fresh record has no thumbnail to measure from, so this overload throws instead of
        // returning a position.
        Assert.Throws<InvalidOperationException>(() => new CarContentInfoScriptable().ThumbHelmetCoordinates(false));
    }

    /// <summary>
    /// Takes a car exclusive to "xmas" through three states: no GameManager, the default theme, and
    /// the xmas theme. Only the last allows it. A car without an exclusive theme is allowed even
    /// with no GameManager present.
    /// </summary>
    [Fact]
    public void Theme_exclusive_content_is_allowed_only_while_its_theme_is_active()
    {
        using var managers = new Managers();
        CarContentInfoScriptable car = ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "cars": ["car9"] }""",
            "Records/Cars/car9.json" => """{ "id": 9, "exclusiveToTheme": "xmas" }""",
            _ => null,
        }).CarContentInfoEntries.Single()!;
        Assert.True(new CarContentInfoScriptable().IsAllowedInCurrentThemeTemplate());
        Assert.False(car.IsAllowedInCurrentThemeTemplate());

        GameManager game = managers.Add<GameManager>();
        Assert.Equal("default_theme", game.ThemeManager.Theme!.themeName);
        Assert.False(car.IsAllowedInCurrentThemeTemplate());
        // Replacing the theme on the running manager is enough; the answer is worked out on each
        // call and not kept in the record.
        game.ThemeManager.Theme = new QVThemeTemplate { Name = "xmas", themeName = "xmas" };
        Assert.True(car.IsAllowedInCurrentThemeTemplate());
    }

    /// <summary>
    /// The shipped list holds 16 of the 19 arenas: 95, 94 and 93 drop out.
    /// </summary>
    [Fact]
    public void Two_player_arenas_are_those_whose_template_allows_it()
    {
        // The first Managers is disposed before the second is created, so two registries do not
        // exist at once.
        using (var shipped = new Managers())
            Assert.Equal(new[] { 1, 2, 7, 19, 21, 22, 23, 24, 25, 99, 98, 97, 96, 26, 27, 28 }, shipped.Registry.GetArenaContentInfosForMultiplayer().Select(arena => arena.ID));

        using var managers = new Managers();
        // Just the records are replaced here. Their prefab paths still point at shipped templates,
        // so arena1 resolves, arena8 leads to a car and arena9 leads nowhere. The last two are
        // left out without an exception.
        managers.Registry.ContentInfoReferencesAsset = ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "arenas": ["arena1", "arena8", "arena9"] }""",
            "Records/Arenas/arena1.json" => """{ "id": 1, "prefabPath": "Templates/Arenas/arena1" }""",
            // A template without an arena on it, and a record without a template.
            "Records/Arenas/arena8.json" => """{ "id": 8, "prefabPath": "Templates/Cars/car1" }""",
            "Records/Arenas/arena9.json" => """{ "id": 9 }""",
            _ => null,
        });
        Assert.Equal(new[] { 1 }, managers.Registry.GetArenaContentInfosForMultiplayer().Select(arena => arena.ID));
    }
}
