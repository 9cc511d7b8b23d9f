/*
 * Resolves car, helmet and arena ids to records, singly, in filtered lists, as counts or as
 * templates, and forwards other questions to helper catalogues that hold the registry as their
 * source. OnAwake either reads the content at once or keeps a background reading, which the first
 * use of the references or registry assets waits for. The table getters then build their
 * dictionaries from the references. Single lookups find the id first and swap a restricted one
 * afterwards, and the list methods run on top of them. Loading fills only null fields, so data set
 * earlier through the properties wins.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Content;

/// <summary>
/// The content registry: turns integer content ids of cars, helmets and arenas (and the ids of
/// arena parts) into their records, applying the player's region on every call. Tables are built
/// from the content references the first time each is needed and kept for the whole run. The
/// catalogues it holds (regions, pictures, collection book, effects, arena looks, battle themes) keep
/// their own tables and read the references and records through it.
/// </summary>
public sealed partial class ResourceManagerMono : SingletonBase<ResourceManagerMono>, IContentSource
{
    /// <summary>
    /// Holds the region rules that the lookups, lists and counts below ask on each call, so the
    /// tables themselves can stay free of them.
    /// </summary>
    readonly ContentRegions _regions;
    readonly RegistryPictures _pictures;
    readonly CollectionCatalogue _collection;
    readonly EffectCatalogue _effects;
    readonly ArenaBackgroundTable _backgrounds;
    readonly ArenaForegroundTable _foregrounds;
    readonly BattleThemeCatalogue _battleThemes;

    public ResourceManagerMono()
    {
        // The region is handed over as a function, not as a value, so it can be asked for after
        // construction, when the player data may have arrived or changed. This object must exist
        // before the collection catalogue, which receives it.
        _regions = new ContentRegions(this, static () => PlayerRegion);
        _pictures = new RegistryPictures(this);
        // The store is also passed as a function, because none is known yet during construction.
        // _contentAssets is set only when OnAwake had something to read, so the world's store
        // covers a registry that was given all its data beforehand.
        _collection = new CollectionCatalogue(this, _regions, () => _contentAssets ?? World?.GetSystem<AssetStore>());
        _effects = new EffectCatalogue(this);
        _backgrounds = new ArenaBackgroundTable(this);
        _foregrounds = new ArenaForegroundTable(this);
        _battleThemes = new BattleThemeCatalogue(this);
    }

    /// <summary>
    /// Without a player data manager the region is None, so lookups made before the player is
    /// loaded still get a value to work with.
    /// </summary>
    static CountryCodes PlayerRegion => PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;

    // The read of the content records the game was assembled with, held until the registry takes it once.
    static readonly StateSlot<Task<ReadContent?>?> s_offeredReading = new();

    /// <summary>Hands the registry the content read the game was assembled with; it takes it once, when it starts.</summary>
    public static void OfferReadContent(Task<ReadContent?>? reading) => s_offeredReading.Value = reading;

    /// <summary>
    /// Null means not given and not read yet. Code that needs the references goes through the
    /// property, which first takes in a pending reading; only the loading steps touch this field
    /// directly.
    /// </summary>
    ContentInfoReferences? _contentInfoReferencesAsset;
    /// <summary>
    /// In this and the next three fields null means that the table has not been built; the matching
    /// property builds it on its first read.
    /// </summary>
    OrderedDictionary<LevelTheme, int>? _themePriorities;
    OrderedDictionary<int, CarContentInfoScriptable>? _carContentInfo;
    OrderedDictionary<int, HelmetContentInfoScriptable>? _helmetContentInfo;
    OrderedDictionary<int, ArenaContentInfoScriptable>? _arenaContentInfo;

    /// <summary>The content references; the shipped ones are read on wake when none were given.</summary>
    public ContentInfoReferences? ContentInfoReferencesAsset
    {
        get
        {
            // This can block the caller until the background reading has finished, so the first
            // content lookup may take noticeably longer than later ones.
            TakeReadContent();
            return _contentInfoReferencesAsset;
        }
        // Setting new references leaves tables that are already built as they are, so assign them
        // before the first lookup. A reading still pending does not overwrite the assigned value.
        set => _contentInfoReferencesAsset = value;
    }

    /// <summary>
    /// Filled by the setter, by loading, or by the getter's default object, whichever comes first,
    /// since the other two then leave it alone.
    /// </summary>
    RegistryAssets? _registryAssets;

    /// <summary>The registry's pictures and switches; the shipped ones are read on wake when none were given.</summary>
    public RegistryAssets RegistryAssets
    {
        get
        {
            TakeReadContent();
            // Callers get an object even when nothing could be read. The default is stored, so it
            // also counts as given for any load that follows.
            return _registryAssets ??= new RegistryAssets();
        }
        set => _registryAssets = value;
    }

    // Records the host is reading on a worker, taken at their first use: by then they are mostly read.
    Task<ReadContent?>? _contentReading;
    /// <summary>
    /// The store found on wake. TakeReadContent relies on it being set whenever a reading is
    /// pending, which holds because OnAwake assigns it before it takes the reading.
    /// </summary>
    AssetStore? _contentAssets;

    protected override void OnAwake()
    {
        // The fields are tested instead of the properties, because the RegistryAssets getter would
        // create a default object and hide that nothing was given. When both are present an
        // offered reading stays in its slot untouched.
        if (_contentInfoReferencesAsset != null && _registryAssets != null)
            return;
        AssetStore? assets = World.GetSystem<AssetStore>();
        // Without a store neither field is filled and the offered reading is not taken either.
        if (assets == null)
        {
            Log.Error("#ResourceManagerMono - No asset store in the world; content cannot be read");
            return;
        }
        _contentAssets = assets;
        _contentReading = s_offeredReading.Value;
        // Emptying the slot makes the offer good for one registry; another one waking later finds
        // nothing there and reads for itself.
        s_offeredReading.Value = null;
        // With no offer the content is read right here, during waking. With one, the wait is put
        // off until a property first needs the data.
        if (_contentReading == null)
            ReadContent(assets);
    }

    void TakeReadContent()
    {
        // Both property getters call this on each read, so it must cost next to nothing once the
        // reading has been taken.
        if (_contentReading is not { } reading)
            return;
        // Cleared before the wait, so the task is waited for once only: if it failed, its
        // exception reaches the first reader, and later reads go by the fields as they stand.
        _contentReading = null;
        // Only what was read from the folder this world's assets come from; anything missing is read here, failures reported as ever.
        if (reading.GetAwaiter().GetResult() is { } read && read.ContentRoot == _contentAssets!.ContentRoot)
        {
            // Filling only null fields keeps whatever was assigned through the properties while
            // the reading was still running.
            _contentInfoReferencesAsset ??= read.References;
            _registryAssets ??= read.Registry;
        }
        // Runs in both cases, after a usable reading as well as after a rejected or empty one. It
        // loads only the parts that are still null, so a complete reading causes no second load.
        ReadContent(_contentAssets!);
    }

    void ReadContent(AssetStore assets)
    {
        // Each part is tested on its own: with references given but no registry assets, only the
        // second line loads anything.
        _contentInfoReferencesAsset ??= ContentInfoReferences.Load(assets);
        _registryAssets ??= RegistryAssets.Load(assets.LoadResourceText);
    }

    public OrderedDictionary<int, CarContentInfoScriptable> CarContentInfo
    {
        get
        {
            // The builder stores the table in the field itself. Without references it logs an
            // error and leaves the field null, so a later read tries again.
            if (_carContentInfo == null)
                CreateCarContentInfoCollection();
            return _carContentInfo!;
        }
        // Replaces the whole table; single lookups, lists and counts then work from the new one,
        // while the raw arrays still come from the references.
        set => _carContentInfo = value;
    }

    public OrderedDictionary<int, HelmetContentInfoScriptable> HelmetContentInfo
    {
        get
        {
            // Built separately from the cars and arenas, so asking for a helmet does not build the
            // other tables.
            if (_helmetContentInfo == null)
                CreateHelmetContentInfoCollection();
            return _helmetContentInfo!;
        }
        set => _helmetContentInfo = value;
    }

    public OrderedDictionary<int, ArenaContentInfoScriptable> ArenaContentInfo
    {
        get
        {
            if (_arenaContentInfo == null)
                CreateArenaContentInfoCollection();
            return _arenaContentInfo!;
        }
        set => _arenaContentInfo = value;
    }

    public OrderedDictionary<LevelTheme, int> ThemePriorities
    {
        get
        {
            // The same build on first read, but keyed by theme and holding plain numbers instead
            // of records.
            if (_themePriorities == null)
                CreateThemePriorities();
            return _themePriorities!;
        }
        set => _themePriorities = value;
    }

    // ---- single lookups ----

    public CarContentInfoScriptable? GetCarContentInfo(int id)
    {
        // Zero is the empty id and gives null without a log, so callers can pass an unset id. The
        // list methods use this too: a restricted item whose replacement is 0 drops out quietly.
        if (id == 0)
            return null;
        // The asked id is tested before any region rule, so an id missing from the table gives
        // null even if the region would replace it.
        if (!CarContentInfo.ContainsKey(id))
        {
            // Negative ids stand for "no car" in match settings and are asked for often.
            if (id > 0)
                Log.Error("car content info not found with id " + id);
            return null;
        }
        // The replacement is final here and is not itself checked for restriction. If 12 is
        // restricted and replaced by 7, the caller gets record 7 and should read the id from the
        // record, not from its own argument.
        int answerId = IsRestrictedItem(ItemType.Car, id) ? (int)GetReplacementCar(id) : id;
        // As the asked id was found above, this can only miss when the replacement has no record,
        // yet the message names the asked id.
        if (!CarContentInfo.TryGetValue(answerId, out CarContentInfoScriptable? record))
        {
            Log.Error("couldn't find car info for id " + id);
            return null;
        }
        return record;
    }

    /// <summary>
    /// The enum's numeric value is the table key, so the cast is all that is needed.
    /// </summary>
    public CarContentInfoScriptable? GetCarContentInfo(CarID id) => GetCarContentInfo((int)id);

    public HelmetContentInfoScriptable? GetHelmetContentInfo(int id)
    {
        if (id == 0)
            return null;
        // Follows the same steps as the car lookup, except that negative ids are logged here like
        // any other unknown id.
        if (!HelmetContentInfo.ContainsKey(id))
        {
            Log.Error("helmet content info not found with id " + id);
            return null;
        }
        int answerId = IsRestrictedItem(ItemType.Helmet, id) ? (int)GetReplacementHelmet(id) : id;
        if (!HelmetContentInfo.TryGetValue(answerId, out HelmetContentInfoScriptable? record))
        {
            Log.Error("couldn't find helmet info for id " + id);
            return null;
        }
        return record;
    }

    public HelmetContentInfoScriptable? GetHelmetContentInfo(HelmetID helmetID) => GetHelmetContentInfo((int)helmetID);

    public ArenaContentInfoScriptable? GetArenaContentInfo(int id)
    {
        if (id == 0)
            return null;
        if (!ArenaContentInfo.ContainsKey(id))
        {
            Log.Error("arena content info not found with id " + id);
            return null;
        }
        // Arenas go by ItemType.Level in the region rules, so that is the kind to ask about here.
        int answerId = IsRestrictedItem(ItemType.Level, id) ? (int)GetReplacementArena(id) : id;
        if (!ArenaContentInfo.TryGetValue(answerId, out ArenaContentInfoScriptable? record))
        {
            Log.Error("couldn't find arena info for id " + id);
            return null;
        }
        return record;
    }

    public ArenaContentInfoScriptable? GetArenaContentInfo(LevelID arenaID) => GetArenaContentInfo((int)arenaID);

    /// <summary>
    /// The kind selects the lookup, with its region rule and its logging. A kind outside the three
    /// gives null without a log, unlike the array and list methods that switch on the item type.
    /// </summary>
    public ContentInfoScriptable? GetContentInfoForItem(ItemType itemType, int id) => itemType switch
    {
        ItemType.Car => GetCarContentInfo(id),
        ItemType.Level => GetArenaContentInfo(id),
        ItemType.Helmet => GetHelmetContentInfo(id),
        _ => null,
    };

    /// <summary>
    /// The same three lookups chosen by reward kind; here too a kind without a record type gives
    /// null quietly.
    /// </summary>
    public ContentInfoScriptable? GetContentInfoForItem(TimeAttackRewardType rewardType, int id) => rewardType switch
    {
        TimeAttackRewardType.Car => GetCarContentInfo(id),
        TimeAttackRewardType.Helmet => GetHelmetContentInfo(id),
        TimeAttackRewardType.Arena => GetArenaContentInfo(id),
        _ => null,
    };

    // ---- raw lists (as authored, no region rules) ----

    public CarContentInfoScriptable?[] CarContentInfoArray => References.CarContentInfoEntries.ToArray();

    /// <summary>
    /// ToArray makes a new array on each read, so reordering it leaves the references alone, but
    /// the records inside are the shared ones. Keep the result in a local when looping over it.
    /// </summary>
    public HelmetContentInfoScriptable[] HelmetContentInfoArray => References.HelmetContentInfoEntries.ToArray();

    public ArenaContentInfoScriptable[] ArenaContentInfoArray => References.ArenaContentInfoEntries.ToArray();

    /// <summary>
    /// The elements are nullable because the car list may hold null entries, which the car table
    /// skips but this array keeps. The array returned is really one of the specific record type, so
    /// storing a different kind of record in it throws.
    /// </summary>
    public ContentInfoScriptable?[]? ContentInfoArray(ItemType itemType)
    {
        switch (itemType)
        {
            case ItemType.Car: return CarContentInfoArray;
            case ItemType.Level: return ArenaContentInfoArray;
            case ItemType.Helmet: return HelmetContentInfoArray;
            default:
                Log.Error("couldn't return content info array for item type: " + itemType);
                return null;
        }
    }

    // ---- lists with region rules ----

    public CarContentInfoScriptable[] GetCarContentInfos(UnlockedBy[] filters) =>
        CollectCars(CarContentInfo.Keys, record => Array.IndexOf(filters, record.GameAvailibility) >= 0);

    /// <summary>
    /// The filter sees the record after replacement, so it is the replacement's availability that
    /// decides. An empty filter array matches nothing and gives an empty result.
    /// </summary>
    public HelmetContentInfoScriptable[] GetHelmetContentInfos(UnlockedBy[] filters) =>
        CollectHelmets(HelmetContentInfo.Keys, record => Array.IndexOf(filters, record.GameAvailibility) >= 0);

    public ArenaContentInfoScriptable[] GetArenaContentInfos(UnlockedBy[] filters) =>
        CollectArenas(ArenaContentInfo.Keys, record => Array.IndexOf(filters, record.GameAvailibility) >= 0);

    /// <summary>
    /// A kind without a list gives null, not an empty array, so callers must tell the two apart.
    /// </summary>
    public ContentInfoScriptable[]? GetContentInfosForItem(ItemType itemType, UnlockedBy[] filters)
    {
        switch (itemType)
        {
            case ItemType.Car: return GetCarContentInfos(filters);
            case ItemType.Level: return GetArenaContentInfos(filters);
            case ItemType.Helmet: return GetHelmetContentInfos(filters);
            default:
                Log.Error("couldn't get content infos for item type " + itemType);
                return null;
        }
    }

    /// <summary>
    /// Results follow the order of the ids, but unknown, hidden and repeated ones fall out. The
    /// array can therefore be shorter than the input, and its positions need not match those of the
    /// ids.
    /// </summary>
    public CarContentInfoScriptable[] GetCarContentInfos(CarID[] ids) => CollectCars(ids.Select(id => (int)id), _ => true);

    public CarContentInfoScriptable[] GetCarContentInfos(int[] ids) => CollectCars(ids, _ => true);

    /// <summary>
    /// The constant filter keeps each record found, so only the region rules, missing records and
    /// repeats shorten the list.
    /// </summary>
    public HelmetContentInfoScriptable[] GetHelmetContentInfos(HelmetID[] ids) => CollectHelmets(ids.Select(id => (int)id), _ => true);

    public ArenaContentInfoScriptable[] GetArenaContentInfos(LevelID[] ids) => CollectArenas(ids.Select(id => (int)id), _ => true);

    /// <summary>The arenas offered for at least one of the modes; an empty mode list keeps none.</summary>
    public ArenaContentInfoScriptable[] GetArenaContentInfosForGameModes(Qv.Client.App.GameMode[] gameModes) =>
        CollectArenas(ArenaContentInfo.Keys, record => record.GameModeRestrictions.Any(mode => Array.IndexOf(gameModes, mode) >= 0));

    /// <summary>The arenas whose template's arena is marked as allowed in two-player matches.</summary>
    public ArenaContentInfoScriptable[] GetArenaContentInfosForMultiplayer() =>
        CollectArenas(ArenaContentInfo.Keys, record => Assets is { } assets && AllowsMultiplayer(record.GetPrefab(assets)));

    // Read from the template itself (templates name components and fields by their code names), so
    // listing arenas builds none of them.
    static bool AllowsMultiplayer(ObjectTemplate? template)
    {
        // The first component whose type is exactly "Arena" decides, with case taken into account.
        // A missing template ends here too, since the search then yields null and counts as not
        // allowed.
        ComponentTemplate? arena = template?.Components.Find(component => component.Type == "Arena");
        if (arena == null)
            return false;
        // The fields are walked one by one because the name is compared without regard to case,
        // which a plain key lookup need not do.
        foreach (KeyValuePair<string, System.Text.Json.JsonElement> field in arena.Fields)
        {
            // Only a JSON true counts; the text "true" or the number 1 means not allowed. The
            // first field with a matching name settles the answer.
            if (string.Equals(field.Key, "allowedInMultiplayer", StringComparison.OrdinalIgnoreCase))
                return field.Value.ValueKind == System.Text.Json.JsonValueKind.True;
        }
        return false;
    }

    // A list replaces each restricted id first and then looks the result up the ordinary way, so an
    // item hidden in the region drops out and a replacement that several items share appears once.
    CarContentInfoScriptable[] CollectCars(IEnumerable<int> ids, Func<CarContentInfoScriptable, bool> keep)
    {
        var found = new List<CarContentInfoScriptable>();
        // Catches repeats by record and not by id, because different ids can lead to the same
        // replacement; the separate list keeps the order of first appearance.
        var seen = new HashSet<CarContentInfoScriptable>();
        foreach (int id in ids)
        {
            // For ids 5, 9 and 12, with 9 and 12 both replaced by 7, the lookups are 5, 7 and 7,
            // and the result holds records 5 and 7. The lookup below applies the region rule
            // again, so with 12 replaced by 7 and 7 by 3 a list yields 3, where the single lookup
            // of 12 yields 7.
            int lookup = IsRestrictedItem(ItemType.Car, id) ? (int)GetReplacementCar(id) : id;
            CarContentInfoScriptable? record = GetCarContentInfo(lookup);
            // The order matters: the filter must not see null, and seen.Add comes last because it
            // changes the set, so only records that enter the result are marked.
            if (record != null && keep(record) && seen.Add(record))
                found.Add(record);
        }
        return found.ToArray();
    }

    /// <summary>
    /// Runs the same steps as CollectCars on the helmet table; a change to the replacement, filter
    /// or repeat handling belongs in all three collectors, or the kinds will differ.
    /// </summary>
    HelmetContentInfoScriptable[] CollectHelmets(IEnumerable<int> ids, Func<HelmetContentInfoScriptable, bool> keep)
    {
        var found = new List<HelmetContentInfoScriptable>();
        var seen = new HashSet<HelmetContentInfoScriptable>();
        foreach (int id in ids)
        {
            int lookup = IsRestrictedItem(ItemType.Helmet, id) ? (int)GetReplacementHelmet(id) : id;
            HelmetContentInfoScriptable? record = GetHelmetContentInfo(lookup);
            if (record != null && keep(record) && seen.Add(record))
                found.Add(record);
        }
        return found.ToArray();
    }

    /// <summary>
    /// The arena counterpart, asking the region rules with ItemType.Level and casting the
    /// replacement's LevelID back to the table key.
    /// </summary>
    ArenaContentInfoScriptable[] CollectArenas(IEnumerable<int> ids, Func<ArenaContentInfoScriptable, bool> keep)
    {
        var found = new List<ArenaContentInfoScriptable>();
        var seen = new HashSet<ArenaContentInfoScriptable>();
        foreach (int id in ids)
        {
            int lookup = IsRestrictedItem(ItemType.Level, id) ? (int)GetReplacementArena(id) : id;
            ArenaContentInfoScriptable? record = GetArenaContentInfo(lookup);
            if (record != null && keep(record) && seen.Add(record))
                found.Add(record);
        }
        return found.ToArray();
    }

    // ---- counts ----

    /// <summary>Cars not restricted in the region; restricted ones are left out even when replaced.</summary>
    public int TotalCarCount() => CarContentInfo.Keys.Count(id => !IsRestrictedItem(ItemType.Car, id));

    /// <summary>
    /// Counts the whole helmet table without asking the region rules, unlike the car and arena
    /// counts.
    /// </summary>
    public int TotalHelmetCount() => HelmetContentInfo.Count;

    /// <summary>
    /// Counts table ids and not list results, so a restricted arena is left out even though its
    /// replacement may show up in lists.
    /// </summary>
    public int TotalArenaCount() => ArenaContentInfo.Keys.Count(id => !IsRestrictedItem(ItemType.Level, id));

    /// <summary>
    /// With 20 cars of which 2 are restricted, 15 helmets, and 10 arenas of which 1 is restricted,
    /// this gives 18 + 15 + 9 = 42.
    /// </summary>
    public int TotalItemCount() => TotalCarCount() + TotalHelmetCount() + TotalArenaCount();

    public int TotalItemCountForItemType(ItemType itemType)
    {
        switch (itemType)
        {
            case ItemType.Car: return TotalCarCount();
            case ItemType.Level: return TotalArenaCount();
            case ItemType.Helmet: return TotalHelmetCount();
            // An unhandled kind is logged and counts as 0, so a sum over several kinds still
            // works.
            default:
                Log.Error("couldn't get total count for item type " + itemType);
                return 0;
        }
    }

    // ---- templates ----

    AssetStore? Assets => World.GetSystem<AssetStore>();

    /// <summary>
    /// Implemented explicitly, so the catalogues, which hold the registry as their source, can
    /// reach the store while it stays off the class's public surface.
    /// </summary>
    AssetStore? IContentSource.Assets => Assets;

    /// <summary>The car's blue-side template; nothing when there is no record or no template.</summary>
    public ObjectTemplate? GetCarPrefab(int id) => Assets is { } assets ? GetCarContentInfo(id)?.GetBluePrefab(assets) : null;

    /// <summary>
    /// The store is tested before the lookup, so without one null comes back with no message about
    /// the id. With one, a restricted helmet yields its replacement's template.
    /// </summary>
    public ObjectTemplate? GetHelmetPrefab(int id) => Assets is { } assets ? GetHelmetContentInfo(id)?.GetPrefab(assets) : null;

    public ObjectTemplate? GetArenaPrefab(int id) => Assets is { } assets ? GetArenaContentInfo(id)?.GetPrefab(assets) : null;

    /// <summary>
    /// Cars come as their blue-side template, as GetCarPrefab gives no other.
    /// </summary>
    public ObjectTemplate? GetItemPrefab(ItemType itemType, int id)
    {
        switch (itemType)
        {
            case ItemType.Car: return GetCarPrefab(id);
            case ItemType.Level: return GetArenaPrefab(id);
            case ItemType.Helmet: return GetHelmetPrefab(id);
            default:
                Log.Error("couldn't get prefab for item type " + itemType);
                return null;
        }
    }

    // ---- themes ----

    public LevelTheme GetCarTheme(int id) => CarContentInfo.TryGetValue(id, out var record) ? record.Theme : LevelTheme.Default;

    /// <summary>
    /// Reads the table directly, without the region rule and without a log: a restricted helmet
    /// keeps its own theme, and an unknown id, 0 included, gives Default.
    /// </summary>
    public LevelTheme GetHelmetTheme(int id) => HelmetContentInfo.TryGetValue(id, out var record) ? record.Theme : LevelTheme.Default;

    public LevelTheme GetArenaTheme(int id) => ArenaContentInfo.TryGetValue(id, out var record) ? record.Theme : LevelTheme.Default;

    public LevelTheme GetContentItemTheme(int id, ItemType itemType) => itemType switch
    {
        ItemType.Car => GetCarTheme(id),
        ItemType.Level => GetArenaTheme(id),
        ItemType.Helmet => GetHelmetTheme(id),
        _ => LevelTheme.Default,
    };

    /// <summary>
    /// A theme without an entry is logged and gives -1, which callers should treat as no priority.
    /// </summary>
    public int GetThemePriority(LevelTheme theme)
    {
        if (ThemePriorities.TryGetValue(theme, out int priority))
            return priority;
        Log.Error("couldn't find priority for category " + theme);
        return -1;
    }

    /// <summary>A helmet chosen uniformly among those given by achievements or the slot machine.</summary>
    public int GetRandomHelmetID()
    {
        // Draws from the raw reference list, so region rules play no part and the helmet returned
        // may be one that a lookup then replaces.
        HelmetContentInfoScriptable[] candidates = References.HelmetContentInfoEntries
            .Where(helmet => helmet.GameAvailibility is UnlockedBy.Achievement or UnlockedBy.SlotMachine)
            .ToArray();
        // The length serves as the upper bound of the draw, and the id is returned instead of the
        // record, so the caller's own lookup applies the region rules.
        return candidates[GameRandom.Range(0, candidates.Length)].ID;
    }

    // ---- table building ----

    ContentInfoReferences References => ((IContentSource)this).References;

    void CreateCarContentInfoCollection()
    {
        // Read through the property, which brings in a pending background reading before the test.
        // Returning early leaves the table unbuilt, so it can still be built once references are
        // there.
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("Content info reference asset not set!");
            return;
        }
        // Stored before it is filled, as every table is.
        _carContentInfo = new OrderedDictionary<int, CarContentInfoScriptable>();
        List<CarContentInfoScriptable?> entries = ContentInfoReferencesAsset.CarContentInfoEntries;
        // Counts by index because the warning names the position of the empty entry in the list.
        for (int i = 0; i < entries.Count; i++)
        {
            CarContentInfoScriptable? entry = entries[i];
            if (entry == null)
            {
                Log.Warning("Car content info entry " + i + " is null!");
                continue;
            }
            // Add throws on an id that is already present, so car ids must be unique within the
            // list. Entries go in by list order, which is the order the filtered lists later
            // follow.
            _carContentInfo.Add(entry.ID, entry);
        }
    }

    void CreateHelmetContentInfoCollection()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("Content info reference asset not set!");
            return;
        }
        _helmetContentInfo = new OrderedDictionary<int, HelmetContentInfoScriptable>();
        // Entries are used without a null test, so unlike the car list this one must hold a record
        // in each place, each with its own id.
        foreach (HelmetContentInfoScriptable entry in ContentInfoReferencesAsset.HelmetContentInfoEntries)
            _helmetContentInfo.Add(entry.ID, entry);
    }

    void CreateArenaContentInfoCollection()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("Content info reference asset not set!");
            return;
        }
        // Keyed by the record's own id, in list order, under the same demand for unique ids and no
        // empty entries.
        _arenaContentInfo = new OrderedDictionary<int, ArenaContentInfoScriptable>();
        foreach (ArenaContentInfoScriptable entry in ContentInfoReferencesAsset.ArenaContentInfoEntries)
            _arenaContentInfo.Add(entry.ID, entry);
    }

    void CreateThemePriorities()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("content info references asset not set!");
            return;
        }
        _themePriorities = new OrderedDictionary<LevelTheme, int>();
        // Each theme may be listed once only, since Add throws on a second entry for it.
        foreach (ThemePriority entry in ContentInfoReferencesAsset.ThemePririoties)
            _themePriorities.Add(entry.Theme, entry.Priority);
    }

    // ---- handed to the registry's catalogues ----

    /// <summary>Regional rules: what the player's region hides or replaces.</summary>
    public ContentRegions Regions => _regions;

    public RegistryPictures Pictures => _pictures;

    public CollectionCatalogue Collection => _collection;

    public EffectCatalogue Effects => _effects;

    /// <summary>
    /// Reading and assigning both go through to the region catalogue's table; the registry keeps no
    /// copy that could fall out of step.
    /// </summary>
    public OrderedDictionary<ArenaElementID, ArenaElementInfo> ArenaElementsLookUpTable { get => _regions.ArenaElementsLookUpTable; set => _regions.ArenaElementsLookUpTable = value; }
    public OrderedDictionary<ArenaPropID, ArenaPropInfoScriptable> ArenaPropInfos { get => _regions.ArenaPropInfos; set => _regions.ArenaPropInfos = value; }
    /// <summary>
    /// The question behind the lookups, collectors and counts above, so a change in its answer
    /// shows in all of them at once.
    /// </summary>
    public bool IsRestrictedItem(ItemType itemType, int id) => _regions.IsRestrictedItem(itemType, id);
    /// <summary>
    /// The code above asks this only after IsRestrictedItem has said yes, and casts the answer to
    /// int to use it as a table key.
    /// </summary>
    public CarID GetReplacementCar(int id) => _regions.GetReplacementCar(id);
    public HelmetID GetReplacementHelmet(int id) => _regions.GetReplacementHelmet(id);
    public LevelID GetReplacementArena(int id) => _regions.GetReplacementArena(id);
    public bool IsRestrictedArenaElement(ArenaElementID id) => _regions.IsRestrictedArenaElement(id);
    public ArenaElementID GetReplacementArenaElementID(ArenaElementID id) => _regions.GetReplacementArenaElementID(id);
    public bool IsRestrictedArenaProp(ArenaPropID id) => _regions.IsRestrictedArenaProp(id);
    public ArenaPropID GetReplacementArenaPropID(ArenaPropID id) => _regions.GetReplacementArenaPropID(id);
    public bool IsRestrictedTheme(LevelTheme theme) => _regions.IsRestrictedTheme(theme);
    public bool IsAdsEnabled() => _regions.IsAdsEnabled();
    public bool IsFaceBookEnabled() => _regions.IsFaceBookEnabled();
    public List<AdAndSocialMediaRestriction> GetAdsAndSocialMediaRestrictions() => _regions.GetAdsAndSocialMediaRestrictions();
    public ArenaElementInfo? GetArenaElementInfo(ArenaElementID arenaElementID) => _regions.GetArenaElementInfo(arenaElementID);
    public ArenaPropInfoScriptable? GetArenaPropInfo(ArenaPropID id) => _regions.GetArenaPropInfo(id);

    /// <summary>Game-play video sharing does not exist on this platform.</summary>
    public static bool IsEveryplayEnabled() => false;

    /// <summary>
    /// The picture methods from here on pass their arguments on unchanged; what is returned for an
    /// unknown id is decided in RegistryPictures.
    /// </summary>
    public Sprite? GetRewardSprite(RewardData rewardData, LogicRewardType rewardType) => _pictures.GetRewardSprite(rewardData, rewardType);
    public Sprite? GetRewardSprite(LogicRewardType rewardType) => _pictures.GetRewardSprite(rewardType);
    public Sprite? GetRewardIapSprite(LogicRewardType rewardType) => _pictures.GetRewardIapSprite(rewardType);
    public Sprite? GetRewardIapSpriteNoShadow(LogicRewardType rewardType) => _pictures.GetRewardIapSpriteNoShadow(rewardType);
    public Sprite? GetRewardIapSprite(InAppCurrencyType currencyType) => _pictures.GetRewardIapSprite(currencyType);
    public Sprite? GetRewardSprite(CurrencySpriteIndex currencySpriteIndex) => _pictures.GetRewardSprite(currencySpriteIndex);
    public Sprite? GetRewardIapSprite(CurrencySpriteIndex currencySpriteIndex) => _pictures.GetRewardIapSprite(currencySpriteIndex);
    public TextSpriteAtlas GetCurrencySpriteAtlas() => _pictures.GetCurrencySpriteAtlas();
    public Sprite? GetGachaBoxSprite(string iconId) => _pictures.GetGachaBoxSprite(iconId);
    public Sprite? GetGachaContainerSprite(string iconId) => _pictures.GetGachaContainerSprite(iconId);
    public Sprite? GetGachaBoxScreenSprite(string iconId) => _pictures.GetGachaBoxScreenSprite(iconId);
    public Sprite? GetEventGameModeSprite(string eventSpriteId) => _pictures.GetEventGameModeSprite(eventSpriteId);
    public Sprite? GetTraitIcon(CarTraits trait) => _pictures.GetTraitIcon(trait);
    public string GetTraitNameID(CarTraits trait) => _pictures.GetTraitNameID(trait);
    public string GetTraitInfo(CarTraits trait) => _pictures.GetTraitInfo(trait);
    public List<CarTraits> GetFilterTraits() => _pictures.GetFilterTraits();
    /// <summary>
    /// The out value is nullable, so test the returned bool before using it.
    /// </summary>
    public bool TryGetCarTraitInfo(CarTraits trait, out CarTraitSprite? carTraitInfo) => _pictures.TryGetCarTraitInfo(trait, out carTraitInfo);
    public List<CarTraitSprite> GetAllAvailableTraits() => _pictures.GetAllAvailableTraits();
    public void PrintCarTraits() => _pictures.PrintCarTraits();
    public Sprite? GetCrewEmblemSprite(int layerIndex, int spriteIndex) => _pictures.GetCrewEmblemSprite(layerIndex, spriteIndex);
    public Sprite[] GetCrewEmblemSprites(int layerIndex) => _pictures.GetCrewEmblemSprites(layerIndex);
    public ArenaMaterialScriptable? GetArenaMaterial(ArenaMaterialID id) => _pictures.GetArenaMaterial(id);
    public List<ArenaMaterialScriptable> GetArenaMaterials() => _pictures.GetArenaMaterials();
    public SagaThemeScriptable? GetSagaTheme(LevelTheme theme) => _pictures.GetSagaTheme(theme);
    public ObjectTemplate? GetDamageText(DamageTextType id) => _pictures.GetDamageText(id);
    public ObjectTemplate? GetTraitPrefab(CarTraits trait) => _pictures.GetTraitPrefab(trait);
    public bool IsLevelWithoutInGameAds(int levelID) => _pictures.IsLevelWithoutInGameAds(levelID);

    /// <summary>Matches are recorded when the game has a recorder that can record here and the player switched "record matches" on.</summary>
    public static bool IsVideoRecordingEnabled() =>
        App.GameManager.Instance?.VideoRecordingManager is { videoRecorder: { } recorder } manager && recorder.IsSupported() && manager.RecordMatches;

    /// <summary>
    /// Assigning the book hands it to the collection catalogue, which also answers the page and
    /// slot questions below.
    /// </summary>
    public CollectionBook? CollectionBookAsset { get => _collection.CollectionBookAsset; set => _collection.CollectionBookAsset = value; }
    public IReadOnlyList<CollectionPageInfo> CarCollectionPages => _collection.CarCollectionPages;
    public IReadOnlyList<CollectionPageInfo> ArenaCollectionPages => _collection.ArenaCollectionPages;
    public IReadOnlyList<CollectionPageInfo> HelmetCollectionPages => _collection.HelmetCollectionPages;
    public List<CollectionPageInfo> GetCollectionPages(ItemType itemType) => _collection.GetCollectionPages(itemType);
    /// <summary>
    /// Ownership comes in as a function of kind and id, so the registry needs no player model for
    /// this question.
    /// </summary>
    public bool ShowsCollectionItem(ItemType itemType, int id, Func<ItemType, int, bool> owns) => _collection.ShowsCollectionItem(itemType, id, owns);
    /// <summary>
    /// Static with a nullable registry, so it can be called when no registry exists; the
    /// catalogue's method then receives null in place of the collection.
    /// </summary>
    public static (int Owned, int Total) CollectionCount(ItemType itemType, PlayerModel player, ResourceManagerMono? registry) => CollectionCatalogue.CollectionCount(itemType, player, registry?._collection);
    public ContentInfoScriptable? GetCollectionSlotRecord(ItemType itemType, int id) => _collection.GetCollectionSlotRecord(itemType, id);
    public List<ContentInfoScriptable> FilterCollection(IEnumerable<ContentInfoScriptable> collection, IReadOnlyCollection<LevelTheme> themes,
        IReadOnlyCollection<LogicRarity> rarities, IReadOnlyCollection<int> idsToHide) => _collection.FilterCollection(collection, themes, rarities, idsToHide);

    /// <summary>
    /// The setter reaches into the effect catalogue, so a table assigned here is the one the
    /// catalogue holds.
    /// </summary>
    public OrderedDictionary<AmmoID, AmmoContentInfoScriptable> AmmoContentInfo { get => _effects.AmmoContentInfo; set => _effects.AmmoContentInfo = value; }
    public OrderedDictionary<ParticleEffectID, ParticleEffectContentInfoScriptable> ParticleEffectInfos { get => _effects.ParticleEffectInfos; set => _effects.ParticleEffectInfos = value; }
    public AmmoContentInfoScriptable? GetAmmoInfo(AmmoID id) => _effects.GetAmmoInfo(id);
    public AmmoContentInfoScriptable[] GetAmmoInfos() => _effects.GetAmmoInfos();
    public ParticleEffectContentInfoScriptable? GetParticleEffectInfo(ParticleEffectID id) => _effects.GetParticleEffectInfo(id);
    public PowerUpContentInfoScriptable? GetPowerUp(PowerUpId id) => _effects.GetPowerUp(id);
    public List<PowerUpContentInfoScriptable> GetClassicPowerUps() => _effects.GetClassicPowerUps();
    public List<PowerUpContentInfoScriptable> GetZaveVodezePowerUps() => _effects.GetZaveVodezePowerUps();
    public List<PowerUpContentInfoScriptable> GetMidgetTRexPowerUps() => _effects.GetMidgetTRexPowerUps();

    /// <summary>
    /// Backgrounds and foregrounds live in two separate tables with their own id types; their
    /// values are templates, not records.
    /// </summary>
    public OrderedDictionary<ArenaBackgroundID, ObjectTemplate> ArenaBackgroundLookUpTable { get => _backgrounds.ArenaBackgroundLookUpTable; set => _backgrounds.ArenaBackgroundLookUpTable = value; }
    public ObjectTemplate? GetArenaBackground(ArenaBackgroundID id) => _backgrounds.GetArenaBackground(id);
    public OrderedDictionary<ArenaForeGroundID, ObjectTemplate> ArenaForegroundLookUpTable { get => _foregrounds.ArenaForegroundLookUpTable; set => _foregrounds.ArenaForegroundLookUpTable = value; }
    public ObjectTemplate? GetArenaForeground(ArenaForeGroundID id) => _foregrounds.GetArenaForeground(id);

    /// <summary>
    /// Can only be read here, with no setter like those of the lookup tables above.
    /// </summary>
    public OrderedDictionary<int, BattleArenaThemeScriptable> BattleArenaThemes => _battleThemes.BattleArenaThemes;
    public BattleArenaThemeScriptable? GetBattleArenaTheme(int id) => _battleThemes.GetBattleArenaTheme(id);
    public int[] AllBattleArenaThemeIndices() => _battleThemes.AllBattleArenaThemeIndices();
    public Sprite? GetBattleEventIllustration(string spriteId) => _battleThemes.GetBattleEventIllustration(spriteId);
}
