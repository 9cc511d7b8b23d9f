using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Content;

/// <summary>The collection book's pages and the filtered lists of the content pickers.</summary>
public sealed class CollectionCatalogue(IContentSource content, ContentRegions regions, Func<AssetStore?> bookAssets)
{
    CollectionBook? _collectionBook;
    List<CollectionPageInfo>? _carCollectionPages;
    List<CollectionPageInfo>? _arenaCollectionPages;
    List<CollectionPageInfo>? _helmetCollectionPages;
    readonly HashSet<(ItemType, int)> _reportedUnknownSlots = [];

    /// <summary>The authored book, read from the resources on first use; null when the world has no assets to read it from.</summary>
    public CollectionBook? CollectionBookAsset
    {
        get
        {
            if (_collectionBook == null && bookAssets() is { } assets
                && assets.LoadResourceText(CollectionBook.Path) is { } text)
                _collectionBook = CollectionBook.Parse(text);
            return _collectionBook;
        }
        set
        {
            _collectionBook = value;
            _carCollectionPages = _arenaCollectionPages = _helmetCollectionPages = null;
        }
    }

    OrderedDictionary<int, CarContentInfoScriptable> CarContentInfo => content.CarContentInfo;
    OrderedDictionary<int, HelmetContentInfoScriptable> HelmetContentInfo => content.HelmetContentInfo;
    OrderedDictionary<int, ArenaContentInfoScriptable> ArenaContentInfo => content.ArenaContentInfo;
    bool IsRestrictedTheme(LevelTheme theme) => regions.IsRestrictedTheme(theme);
    bool IsRestrictedItem(ItemType itemType, int id) => regions.IsRestrictedItem(itemType, id);
    LevelTheme GetContentItemTheme(int id, ItemType itemType) => content.GetContentItemTheme(id, itemType);
    ContentInfoScriptable? GetContentInfoForItem(ItemType itemType, int id) => content.GetContentInfoForItem(itemType, id);
    LogicRarity GetLogicRarityFromContentInfo(ContentInfoScriptable record) => content.GetLogicRarityFromContentInfo(record);

    public IReadOnlyList<CollectionPageInfo> CarCollectionPages => PagesOf(ItemType.Car, ref _carCollectionPages);
    public IReadOnlyList<CollectionPageInfo> ArenaCollectionPages => PagesOf(ItemType.Level, ref _arenaCollectionPages);
    public IReadOnlyList<CollectionPageInfo> HelmetCollectionPages => PagesOf(ItemType.Helmet, ref _helmetCollectionPages);

    List<CollectionPageInfo> PagesOf(ItemType itemType, ref List<CollectionPageInfo>? pages) =>
        pages ??= CollectionBookAsset?.OrderedPages().Where(page => page.ItemType == itemType).ToList() ?? [];

    /// <summary>
    /// The book's pages of <paramref name="itemType"/>, in book order: every page whose theme the player's region
    /// shows, the toy-brand pages only once the player owns one of their items.
    /// </summary>
    public List<CollectionPageInfo> GetCollectionPages(ItemType itemType) => GetCollectionPages(itemType, PlayerDataManager.PlayerHasContentItem);

    List<CollectionPageInfo> GetCollectionPages(ItemType itemType, Func<ItemType, int, bool> owns)
    {
        if (CollectionBookAsset == null)
        {
            Log.Error("couldn't find collection pages for item type " + itemType);
            return [];
        }
        IReadOnlyList<CollectionPageInfo> pages = itemType switch
        {
            ItemType.Car => CarCollectionPages,
            ItemType.Level => ArenaCollectionPages,
            _ => HelmetCollectionPages,
        };
        var shown = new List<CollectionPageInfo>();
        foreach (CollectionPageInfo page in pages)
        {
            if (page.theme is LevelTheme.ZipStreak or LevelTheme.ZipStreakCity)
            {
                if (page.GetCollectionSlotControllers().Any(slot => owns(slot.ItemType, slot.Id)))
                    shown.Add(page);
            }
            else if (page.theme == LevelTheme.ZaveVodeze || !IsRestrictedTheme(page.theme))
                shown.Add(page);
        }
        return shown;
    }

    /// <summary>
    /// Whether a book slot shows its item: a toy-brand item only once owned, any other unless the player's
    /// region restricts it (the slot then gives its place to an empty one).
    /// </summary>
    public bool ShowsCollectionItem(ItemType itemType, int id, Func<ItemType, int, bool> owns)
    {
        ArgumentNullException.ThrowIfNull(owns);
        return GetContentItemTheme(id, itemType) is LevelTheme.ZipStreak or LevelTheme.ZipStreakCity
            ? owns(itemType, id)
            : !IsRestrictedItem(itemType, id);
    }

    /// <summary>
    /// How much of a kind of the collection the player owns, the one count every screen shows: the total is
    /// the distinct items the book shows the player (its shown pages' known, shown slots), owned those of
    /// them in the inventory. Without a book the configuration's rows stand in (no boss car: those are never
    /// collected), so a figure never counts an item the book could not show.
    /// </summary>
    public static (int Owned, int Total) CollectionCount(ItemType itemType, PlayerModel player, CollectionCatalogue? registry)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerInventoryModel inventory = player.Inventory;
        bool Owns(ItemType type, int id) => PlayerDataManager.InventoryHasContentItem(inventory, type, id);
        if (registry?.CollectionBookAsset is null)
        {
            SharedGameConfig config = player.GameConfig;
            return itemType switch
            {
                ItemType.Car => Rows(config.CarData.Values.Where(static car => car.RewardSource != LogicRewardSource.Boss).Select(car => inventory.IsCarUnlocked(car.ConfigKey))),
                ItemType.Level => Rows(config.ArenaData.Keys.Select(inventory.IsArenaUnlocked)),
                ItemType.Helmet => Rows(config.HelmetData.Keys.Select(inventory.IsHelmetUnlocked)),
                _ => (0, 0),
            };
        }
        var shown = new HashSet<int>();
        foreach (CollectionPageInfo page in registry.GetCollectionPages(itemType, Owns))
        {
            foreach ((ItemType slotType, int id) in page.GetCollectionSlotControllers())
            {
                if (slotType == itemType && registry.GetCollectionSlotRecord(slotType, id) != null && registry.ShowsCollectionItem(slotType, id, Owns))
                    shown.Add(id);
            }
        }
        return Tally(shown);

        static (int, int) Rows(IEnumerable<bool> owned) => owned.Aggregate((0, 0), (sum, has) => (sum.Item1 + (has ? 1 : 0), sum.Item2 + 1));

        (int, int) Tally(IEnumerable<int> ids)
        {
            int owned = 0, total = 0;
            foreach (int id in ids)
            {
                total++;
                if (Owns(itemType, id))
                    owned++;
            }
            return (owned, total);
        }
    }

    /// <summary>
    /// The record of a page's slot, or null for a content number the registry does not know (logged once
    /// per item, so a page repainted every frame does not flood the log).
    /// </summary>
    public ContentInfoScriptable? GetCollectionSlotRecord(ItemType itemType, int id)
    {
        bool known = itemType switch
        {
            ItemType.Car => CarContentInfo.ContainsKey(id),
            ItemType.Level => ArenaContentInfo.ContainsKey(id),
            ItemType.Helmet => HelmetContentInfo.ContainsKey(id),
            _ => false,
        };
        if (!known)
        {
            if (_reportedUnknownSlots.Add((itemType, id)))
                Log.Warning("#ResourceManagerMono - The collection book names an unknown " + itemType + " " + id + "; its slot stays empty");
            return null;
        }
        return GetContentInfoForItem(itemType, id);
    }

    /// <summary>
    /// One raw list filtered for a content item list: a record stays when the themes are empty or list its theme,
    /// the rarities are empty or list its rarity (mythical counting as legendary), and its id is not hidden.
    /// </summary>
    public List<ContentInfoScriptable> FilterCollection(IEnumerable<ContentInfoScriptable> collection, IReadOnlyCollection<LevelTheme> themes,
        IReadOnlyCollection<LogicRarity> rarities, IReadOnlyCollection<int> idsToHide)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var kept = new List<ContentInfoScriptable>();
        foreach (ContentInfoScriptable record in collection)
        {
            if (themes.Count > 0 && !themes.Contains(record.Theme))
                continue;
            if (rarities.Count > 0)
            {
                LogicRarity rarity = GetLogicRarityFromContentInfo(record);
                if (!rarities.Contains(rarity) && !(rarity > LogicRarity.Legendary && rarities.Contains(LogicRarity.Legendary)))
                    continue;
            }
            if (!idsToHide.Contains(record.ID))
                kept.Add(record);
        }
        return kept;
    }
}
