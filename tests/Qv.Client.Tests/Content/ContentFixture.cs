/*
 * Implements IContentSource in memory so that classes such as ContentRegions and EffectCatalogue
 * can be tested without a registry. The constructor loads the references from a path-to-text
 * dictionary and copies the car, helmet and arena records into tables by id, which the lookups
 * then read. With null files the references stay null and the tables stay empty, which is how
 * tests reach the behaviour for absent references.
 */
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Content;

/// <summary>
/// Content for a registry catalogue driven alone: references read from the test's files, record tables keyed
/// by id, lookups by the id itself (no region applied) and no configuration behind rarities.
/// </summary>
sealed class ContentFixture : IContentSource
{
    public ContentFixture(IReadOnlyDictionary<string, string>? files)
    {
        if (files == null)
            return;
        // A path absent from the dictionary reads as null, which is how the loader is told that a
        // file does not exist.
        ContentInfoReferencesAsset = ContentInfoReferences.Load(path => files.GetValueOrDefault(path));
        // Add throws on a repeated id, so test files must give each car its own id; the same holds
        // for the helmets and arenas below. The tables keep the order of the list.
        foreach (CarContentInfoScriptable? car in ContentInfoReferencesAsset.CarContentInfoEntries)
            CarContentInfo.Add(car!.ID, car);
        foreach (HelmetContentInfoScriptable helmet in ContentInfoReferencesAsset.HelmetContentInfoEntries)
            HelmetContentInfo.Add(helmet.ID, helmet);
        foreach (ArenaContentInfoScriptable arena in ContentInfoReferencesAsset.ArenaContentInfoEntries)
            ArenaContentInfo.Add(arena.ID, arena);
    }

    public ContentInfoReferences? ContentInfoReferencesAsset { get; }
    public RegistryAssets RegistryAssets { get; set; } = new();
    public AssetStore? Assets { get; set; }
    public OrderedDictionary<int, CarContentInfoScriptable> CarContentInfo { get; } = new();
    public OrderedDictionary<int, HelmetContentInfoScriptable> HelmetContentInfo { get; } = new();
    public OrderedDictionary<int, ArenaContentInfoScriptable> ArenaContentInfo { get; } = new();

    /// <summary>
    /// An unknown id gives null and logs nothing, so errors a test captures come from the class
    /// under test.
    /// </summary>
    public CarContentInfoScriptable? GetCarContentInfo(int id) => CarContentInfo.GetValueOrDefault(id);
    public HelmetContentInfoScriptable? GetHelmetContentInfo(int id) => HelmetContentInfo.GetValueOrDefault(id);
    public ArenaContentInfoScriptable? GetArenaContentInfo(int id) => ArenaContentInfo.GetValueOrDefault(id);

    public ContentInfoScriptable? GetContentInfoForItem(ItemType itemType, int id) => itemType switch
    {
        ItemType.Car => GetCarContentInfo(id),
        ItemType.Level => GetArenaContentInfo(id),
        ItemType.Helmet => GetHelmetContentInfo(id),
        _ => null,
    };

    /// <summary>
    /// Falls back to Default both for an unknown id and for an item type the switch above does not
    /// handle.
    /// </summary>
    public LevelTheme GetContentItemTheme(int id, ItemType itemType) => GetContentInfoForItem(itemType, id)?.Theme ?? LevelTheme.Default;

    /// <summary>
    /// Throws instead of returning an invented rarity, so a test that comes to depend on rarities
    /// fails visibly.
    /// </summary>
    public LogicRarity GetLogicRarityFromContentInfo(ContentInfoScriptable infoScriptable) =>
        throw new NotSupportedException("the fixture has no configuration");
}
