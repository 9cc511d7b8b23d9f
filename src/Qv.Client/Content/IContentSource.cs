using Qv.Engine.Assets;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>
/// What the content registry's catalogues read from it: the content references, the record tables built
/// from them, the registry's pictures and the asset store. The single lookups apply the player's region.
/// </summary>
public interface IContentSource
{
    ContentInfoReferences? ContentInfoReferencesAsset { get; }

    /// <summary>The content references; fails, naming the registry, when none were set.</summary>
    ContentInfoReferences References => ContentInfoReferencesAsset
        ?? throw new InvalidOperationException("#ResourceManagerMono - content info references asset not set");

    RegistryAssets RegistryAssets { get; }

    /// <summary>The store templates are read from; nothing in a world without one.</summary>
    AssetStore? Assets { get; }

    OrderedDictionary<int, CarContentInfoScriptable> CarContentInfo { get; }

    OrderedDictionary<int, HelmetContentInfoScriptable> HelmetContentInfo { get; }

    OrderedDictionary<int, ArenaContentInfoScriptable> ArenaContentInfo { get; }

    CarContentInfoScriptable? GetCarContentInfo(int id);

    HelmetContentInfoScriptable? GetHelmetContentInfo(int id);

    ArenaContentInfoScriptable? GetArenaContentInfo(int id);

    ContentInfoScriptable? GetContentInfoForItem(ItemType itemType, int id);

    /// <summary>The theme of the record under the id itself, regional rules aside; default without a record.</summary>
    LevelTheme GetContentItemTheme(int id, ItemType itemType);

    /// <summary>The configuration rarity of the record's item.</summary>
    LogicRarity GetLogicRarityFromContentInfo(ContentInfoScriptable infoScriptable);
}
