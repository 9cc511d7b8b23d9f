using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>
/// The virtualised grid the player picks a car, arena or helmet from. Hidden records are left out;
/// every other record gets one 64-bit priority that puts the rented or offered car first, then what
/// the player holds, then what is in progress, then the random entry, then the rest.
/// </summary>
public sealed class DynamicContentItemList : DynamicScrollListBase
{
    public const int SORT_VALUE_RARITY = 0;
    public const int SORT_VALUE_LEVEL = 1;
    public const int SORT_VALUE_TROPHIES = 2;
    public const int SORT_VALUE_CAR_PARTS = 3;
    public const int SORT_VALUE_NAME = 4;
    public const int SORT_VALUE_QUEST = 5;

    public const long RandomPriority = -10_000_000;

    public int _itemsPerRow = 4;
    public IntSize _itemSize = new(122, 70);
    ItemClass<ContentInfoScriptable, ContentItemListButtonBattle>? _itemClass;
    ItemClass<ItemType, ContentItemListButtonRandom>? _randomClass;
    IReadOnlyList<ContentInfoScriptable> _items = [];
    IReadOnlyList<ContentInfoScriptable> _selectedItems = [];
    Action<ContentInfoScriptable?>? _itemSelectedCallback;
    int _playerIndex = 1;
    bool _showStats = true;
    bool _allowRandom;
    int _helmet = -1;
    float _itemScale = 1f;
    Action<ContentInfoScriptable>? _lockedItemSelectedCallback;
    bool _showName = true;
    int? _carIndexInDeck;
    IEnumerable<LogicBattlePassQuest>? _progressableQuests;
    public readonly List<CarTraits> traitFilter = [];
    public int SortValue;
    public bool SortReverse;
    List<string>? _sortedNames;
    Action? _markDirty;
    GameManager? _registeredWith;

    /// <summary>Makes an entry view; the host sets these before the first rebuild.</summary>
    public Func<ContentItemListButtonBattle>? EntryFactory { get; set; }

    public Func<ContentItemListButtonRandom>? RandomFactory { get; set; }

    public IReadOnlyList<ContentInfoScriptable> SelectedItems
    {
        get => _selectedItems;
        set
        {
            _selectedItems = value ?? [];
            Refresh();
        }
    }

    // Read only for what is shown: with no session the widget shows its empty look.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        _markDirty = Initialize;
        RegisterDataChange();
    }

    // Any change of the player's data re-sorts the list on the next pass.
    void RegisterDataChange()
    {
        if (_registeredWith != null || GameManager.Instance is not { } game)
            return;
        game.OnPlayerDataChange += _markDirty;
        _registeredWith = game;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_registeredWith != null)
            _registeredWith.OnPlayerDataChange -= _markDirty;
        _registeredWith = null;
    }

    public void Setup(IReadOnlyList<ContentInfoScriptable> items, IReadOnlyList<ContentInfoScriptable>? selectedItems,
        Action<ContentInfoScriptable?>? itemSelectedCallback, bool showStats = true, int playerIndex = 1, bool allowRandom = false,
        int helmet = -1, float itemScale = 1f, Action<ContentInfoScriptable>? lockedItemSelectedCallback = null, bool showName = true,
        int? carIndexInDeck = null, IReadOnlyCollection<LogicGameMode>? sourceGameModes = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        RegisterDataChange();
        _itemClass ??= new ItemClass<ContentInfoScriptable, ContentItemListButtonBattle>
        {
            InstantiateFunc = Instantiate,
            ConfigureFunc = Configure,
            MaxItemsPerRow = _itemsPerRow,
            Size = _itemSize,
        };
        _randomClass ??= new ItemClass<ItemType, ContentItemListButtonRandom>
        {
            InstantiateFunc = InstantiateRandom,
            ConfigureFunc = Configure,
            MaxItemsPerRow = _itemsPerRow,
            Size = _itemSize,
        };
        _items = items;
        _selectedItems = selectedItems ?? [];
        _itemSelectedCallback = itemSelectedCallback;
        _showStats = showStats;
        _playerIndex = playerIndex;
        _allowRandom = allowRandom;
        _helmet = helmet;
        _itemScale = itemScale;
        _lockedItemSelectedCallback = lockedItemSelectedCallback;
        _showName = showName;
        _carIndexInDeck = carIndexInDeck;
        // Quests only mark cars; the sequence is read afresh on each pass.
        _progressableQuests = items.Count == 0 || items[0].ItemType != ItemType.Car || Player is not { } player
            ? null
            : BattlePassQuestMarkers.ProgressableQuests(player, sourceGameModes);
    }

    ContentItemListButtonBattle Instantiate() =>
        (EntryFactory ?? throw new InvalidOperationException("#DynamicContentItemList - No entry template")).Invoke();

    ContentItemListButtonRandom InstantiateRandom() =>
        (RandomFactory ?? throw new InvalidOperationException("#DynamicContentItemList - No random entry template")).Invoke();

    /// <summary>Adds the shown records with their priorities; an empty list shows nothing.</summary>
    protected override bool Populate()
    {
        if (_items.Count == 0 || _itemClass == null || _randomClass == null || Player is not { } player)
            return true;
        if (_allowRandom)
            AddItem(_randomClass, _items[0].ItemType, RandomPriority);
        LogicCarId? rented = null, offered = null;
        if (GameManager.Instance?.selectedGameMode is GameMode.Battle or GameMode.SagaMission or GameMode.RaidBoss)
        {
            if (player.RentACar.GetRentedCar(player, out LogicCarId? car))
                rented = car;
            else
                offered = player.RentACar.AvailableCar;
        }
        foreach (ContentInfoScriptable item in _items)
        {
            if (!CanShow(item))
                continue;
            AddItem(_itemClass, item, -(Weight(player, item, rented, offered) + item.ID));
        }
        return true;
    }

    /// <summary>The weight that orders a record: a larger one comes first.</summary>
    public long Weight(PlayerModel player, ContentInfoScriptable item, LogicCarId? rented, LogicCarId? offered)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(item);
        LogicRarity rarity = ResourceManagerMono.Require().GetLogicRarityFromContentInfo(item);
        long s = SortReverse ? -1 : 1;
        switch (item.ItemType)
        {
            case ItemType.Car:
            {
                LogicCarId id = CarContentInfoScriptable.LegacyIdToBackendCompliantId(item.ID);
                LogicCar car = player.Inventory.GetCar(player.GameConfig, id);
                long term = SortValue switch
                {
                    SORT_VALUE_LEVEL => car.Level * s * 100_000L,
                    SORT_VALUE_TROPHIES => car.NumTrophies * s * 100_000L,
                    SORT_VALUE_CAR_PARTS => car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next) && next.PartCost >= 1
                        ? car.NumParts * 1_000_000L / next.PartCost * s : 0,
                    SORT_VALUE_NAME => CarNameOrdinal(item.LocalizedName ?? item.LocalizationKey) * s * 100_000L,
                    SORT_VALUE_QUEST => IsQuestItem(id) ? 100_000L * s : 0,
                    _ => 0,
                };
                bool rent = id.Equals(rented) || id.Equals(offered);
                bool held = player.Inventory.IsCarUnlocked(id) || rent;
                bool inProgress = !held && car.NumParts >= 1;
                long p = (held || inProgress ? -1_000L : 1_000L) * s;
                return term + (rent ? 10_000_000_000L : 0) + (held ? 1_000_000_000L : inProgress ? 100_000_000L : 0) + p * RarityToSortPriority(rarity);
            }
            case ItemType.Level:
                return GetAvailabilitySortingWeight(player.Inventory.IsArenaUnlocked(ArenaContentInfoScriptable.LegacyIdToBackendCompliantId(item.ID)), rarity);
            case ItemType.Helmet:
            {
                LogicHelmetId id = HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(item.ID);
                LogicRarity helmetRarity = player.GameConfig.HelmetData.TryGetValue(id, out LogicHelmetInfo? row) ? row.Rarity : rarity;
                long term = SortValue switch
                {
                    SORT_VALUE_RARITY => (SortReverse ? -10_000L : 10_000L) * RarityToSortPriority(helmetRarity),
                    SORT_VALUE_NAME => CarNameOrdinal(item.LocalizedName ?? item.LocalizationKey) * s * 100_000L,
                    _ => 0,
                };
                return term + GetAvailabilitySortingWeight(player.Inventory.IsHelmetUnlocked(id), helmetRarity);
            }
            default:
                return GetAvailabilitySortingWeight(false, rarity);
        }
    }

    public static long RarityToSortPriority(LogicRarity rarity) =>
        rarity is >= LogicRarity.Uncommon and <= LogicRarity.Legendary ? 4 - (int)rarity : 4;

    public static long GetAvailabilitySortingWeight(bool itemIsUnlocked, LogicRarity rarity)
    {
        bool ranked = rarity is >= LogicRarity.Uncommon and <= LogicRarity.Legendary;
        if (itemIsUnlocked)
            return ranked ? 999_996_000L + 1_000L * (int)rarity : 999_996_000L;
        return ranked ? 3_000L - 1_000L * ((int)rarity - 1) : 4_000L;
    }

    /// <summary>Whether the record is listed at all.</summary>
    public bool CanShow(ContentInfoScriptable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        LogicRewardSource source;
        try
        {
            source = ResourceManagerMono.Require().GetLogicRewardSourceFromContentInfo(item);
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
        if (source is LogicRewardSource.Tutorial or LogicRewardSource.Boss || item.Thumb == null)
            return false;
        if (item is CarContentInfoScriptable car && traitFilter.Count > 0 && !car.GetTraits().Any(traitFilter.Contains))
            return false;
        if (item.Theme != LevelTheme.ZipStreak)
            return true;
        if (Player is not { } player)
            return false;
        return item.ItemType switch
        {
            ItemType.Helmet => player.Inventory.IsHelmetUnlocked(HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(item.ID)),
            ItemType.Level => player.Inventory.IsArenaUnlocked(ArenaContentInfoScriptable.LegacyIdToBackendCompliantId(item.ID)),
            ItemType.Car => player.Inventory.GetCar(player.GameConfig, CarContentInfoScriptable.LegacyIdToBackendCompliantId(item.ID)) is { } c
                && (c.Level >= 1 || c.NumParts >= 1),
            _ => true,
        };
    }

    /// <summary>The alphabetically first name has the highest ordinal; a name not listed gets count + 1.</summary>
    public int CarNameOrdinal(string localizedName)
    {
        _sortedNames ??= [.. _items.Select(i => i.LocalizedName ?? i.LocalizationKey).Order(StringComparer.CurrentCulture)];
        int index = _sortedNames.LastIndexOf(localizedName);
        return index < 0 ? _sortedNames.Count + 1 : _sortedNames.Count - index;
    }

    /// <summary>Whether a progressable quest of the list's modes asks for this car; offline never.</summary>
    public bool IsQuestItem(LogicCarId carId) => BattlePassQuestMarkers.NamesCar(_progressableQuests, carId);

    public bool HasCarWith(CarTraits trait) => _items.Any(i => i is CarContentInfoScriptable car && car.GetTraits().Contains(trait));

    public void CenterToId(ItemType itemType, int id, bool immediate)
    {
        if (ResourceManagerMono.Instance?.GetContentInfoForItem(itemType, id) is { } record)
            CenterToItem(record, immediate);
    }

    void Configure(ContentItemListButtonBattle view, ContentInfoScriptable source, int index)
    {
        if (source.Thumb == null)
            Log.Warning(string.Format("Car {0} ({1}) doesn't have valid thumbnail! Rarity: {2}", source.ID, source.NameKey, source.Rarity));
        view.SetupButton(source, ResourceManagerMono.Require().GetLogicRarityFromContentInfo(source), _selectedItems.Contains(source),
            () => _itemSelectedCallback?.Invoke(source), _showStats, _playerIndex, _helmet, _itemScale,
            () => _lockedItemSelectedCallback?.Invoke(source), _showName, _carIndexInDeck, IsQuestItem);
    }

    void Configure(ContentItemListButtonRandom view, ItemType itemType, int index)
    {
        bool selected = !_selectedItems.Any(item => item != null);
        view.SetupButton(itemType, selected, () => _itemSelectedCallback?.Invoke(null), _playerIndex, _itemScale);
    }
}
