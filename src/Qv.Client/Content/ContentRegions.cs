/*
 * Answers whether a car, helmet, arena, arena element, arena prop or theme is restricted in the
 * player's region, what replaces it there, and whether ads and FaceBook are enabled. Cars, helmets
 * and arenas are looked up in tables the content source supplies, while the element and prop
 * tables are built here on first access and then kept. For cars, helmets and arenas, the
 * restriction test and the replacement lookup are separate calls. For elements and props,
 * GetArenaElementInfo and GetArenaPropInfo run both steps and return the record to use, or null.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;

namespace Qv.Client.Content;

/// <summary>
/// Regional rules: some content is hidden or replaced in some regions. The region is read anew on
/// every call, because the player's region is only known once the start-up has asked for it.
/// </summary>
public sealed class ContentRegions(IContentSource content, Func<CountryCodes> playerRegion)
{
    /// <summary>
    /// Both tables stay null until their property is first read. A build that finds no references
    /// asset leaves the field null, so the next read tries again; a finished table is kept until
    /// the setter replaces it.
    /// </summary>
    OrderedDictionary<ArenaElementID, ArenaElementInfo>? _arenaElementsLookUpTable;
    OrderedDictionary<ArenaPropID, ArenaPropInfoScriptable>? _arenaPropInfos;

    /// <summary>
    /// Methods copy this into a local before searching, so one search compares its entries with a
    /// single region even if the delegate's answer changes meanwhile.
    /// </summary>
    CountryCodes PlayerRegion => playerRegion();
    ContentInfoReferences? ContentInfoReferencesAsset => content.ContentInfoReferencesAsset;
    ContentInfoReferences References => content.References;
    OrderedDictionary<int, CarContentInfoScriptable> CarContentInfo => content.CarContentInfo;
    OrderedDictionary<int, HelmetContentInfoScriptable> HelmetContentInfo => content.HelmetContentInfo;
    OrderedDictionary<int, ArenaContentInfoScriptable> ArenaContentInfo => content.ArenaContentInfo;

    public OrderedDictionary<ArenaElementID, ArenaElementInfo> ArenaElementsLookUpTable
    {
        get
        {
            if (_arenaElementsLookUpTable == null)
                CreateArenaElementsLookUpTable();
            return _arenaElementsLookUpTable!;
        }
        set => _arenaElementsLookUpTable = value;
    }

    public OrderedDictionary<ArenaPropID, ArenaPropInfoScriptable> ArenaPropInfos
    {
        get
        {
            if (_arenaPropInfos == null)
                CreateArenaPropsLookUpTable();
            return _arenaPropInfos!;
        }
        set => _arenaPropInfos = value;
    }

    /// <summary>True when the item's record has a restriction for the player's region.</summary>
    public bool IsRestrictedItem(ItemType itemType, int id)
    {
        CountryCodes region = PlayerRegion;
        switch (itemType)
        {
            case ItemType.Helmet:
                // An unknown id is logged and counts as unrestricted, so a false result does not
                // prove that the item exists.
                if (!HelmetContentInfo.TryGetValue(id, out HelmetContentInfoScriptable? helmet))
                {
                    Log.Error("couldn't find helmet info with id " + id);
                    return false;
                }
                // A helmet record without a restriction list counts as unrestricted.
                return helmet.RegionRestrictions != null && helmet.RegionRestrictions.Any(entry => entry.CountryCode == region);
            case ItemType.Level:
                if (!ArenaContentInfo.TryGetValue(id, out ArenaContentInfoScriptable? arena))
                {
                    Log.Error("couldn't find arena info with id " + id);
                    return false;
                }
                return arena.RegionRestrictions.Any(entry => entry.CountryCode == region);
            case ItemType.Car:
                if (!CarContentInfo.TryGetValue(id, out CarContentInfoScriptable? car))
                {
                    Log.Error("couldn't find car info with id " + id);
                    return false;
                }
                return car.RegionRestrictions.Any(entry => entry.CountryCode == region);
            default:
                return false;
        }
    }

    /// <summary>The car shown in the region instead of <paramref name="id"/>, or <see cref="CarID.None"/>.</summary>
    public CarID GetReplacementCar(int id)
    {
        if (CarContentInfo.TryGetValue(id, out CarContentInfoScriptable? car))
        {
            CountryCodes region = PlayerRegion;
            // The first entry for the region decides. If its replacement is None, later entries
            // for the same region are not tried.
            RestrictedCarEntry? match = car.RegionRestrictions.FirstOrDefault(entry => entry.CountryCode == region);
            if (match != null && match.ReplacingCarID != CarID.None)
                return match.ReplacingCarID;
        }
        // Reached for an unknown id, a region without an entry, or an entry whose replacement is
        // None. Asking about a car that is not restricted therefore logs an error too, so test
        // with IsRestrictedItem first.
        Log.Error("couldn't find replacement for car " + id);
        return CarID.None;
    }

    /// <summary>
    /// Works as GetReplacementCar does, with a null restriction list treated as no match.
    /// </summary>
    public HelmetID GetReplacementHelmet(int id)
    {
        if (HelmetContentInfo.TryGetValue(id, out HelmetContentInfoScriptable? helmet) && helmet.RegionRestrictions != null)
        {
            CountryCodes region = PlayerRegion;
            RestrictedHelmetEntry? match = helmet.RegionRestrictions.FirstOrDefault(entry => entry.CountryCode == region);
            if (match != null && match.ReplacingHelmetID != HelmetID.None)
                return match.ReplacingHelmetID;
        }
        Log.Error("couldn't find replacement for helmet " + id);
        return HelmetID.None;
    }

    /// <summary>
    /// Gives None and logs an error unless the first entry for the player's region names a
    /// replacement other than None.
    /// </summary>
    public LevelID GetReplacementArena(int id)
    {
        if (ArenaContentInfo.TryGetValue(id, out ArenaContentInfoScriptable? arena))
        {
            CountryCodes region = PlayerRegion;
            RestrictedArenaEntry? match = arena.RegionRestrictions.FirstOrDefault(entry => entry.CountryCode == region);
            if (match != null && match.ReplacingArenaID != LevelID.None)
                return match.ReplacingArenaID;
        }
        Log.Error("couldn't find replacement for arena " + id);
        return LevelID.None;
    }

    /// <summary>
    /// The id must be in the table, because the indexer throws for a missing key;
    /// GetArenaElementInfo checks this before calling.
    /// </summary>
    public bool IsRestrictedArenaElement(ArenaElementID id)
    {
        RestrictedArenaElementEntry[] restrictions = ArenaElementsLookUpTable[id].Restrictions;
        CountryCodes region = PlayerRegion;
        return restrictions.Any(entry => entry.Region == region);
    }

    /// <summary>
    /// None stands for an unknown id, a region without an entry, and an entry that names no
    /// replacement. Nothing is logged, since GetArenaElementInfo takes None to mean hidden.
    /// </summary>
    public ArenaElementID GetReplacementArenaElementID(ArenaElementID id)
    {
        if (!ArenaElementsLookUpTable.TryGetValue(id, out ArenaElementInfo? element))
            return ArenaElementID.None;
        CountryCodes region = PlayerRegion;
        RestrictedArenaElementEntry? match = element.Restrictions.FirstOrDefault(entry => entry.Region == region);
        return match?.ReplacingArenaElement ?? ArenaElementID.None;
    }

    /// <summary>
    /// Throws for an id missing from the table, so GetArenaPropInfo tests for the key first. A null
    /// restriction list means unrestricted.
    /// </summary>
    public bool IsRestrictedArenaProp(ArenaPropID id)
    {
        ArenaPropInfoScriptable? prop = ArenaPropInfos[id];
        CountryCodes region = PlayerRegion;
        return prop?.Restrictions != null && prop.Restrictions.Any(entry => entry.Region == region);
    }

    /// <summary>
    /// Call only after IsRestrictedArenaProp returned true for the id: that proves the key exists
    /// and the restriction list is not null, which this lookup relies on.
    /// </summary>
    public ArenaPropID GetReplacementArenaPropID(ArenaPropID id)
    {
        CountryCodes region = PlayerRegion;
        RestrictedArenaPropEntry? match = ArenaPropInfos[id].Restrictions.FirstOrDefault(entry => entry.Region == region);
        return match?.ReplacingArenaProp ?? ArenaPropID.None;
    }

    /// <summary>True when a theme restriction for the region lists the theme.</summary>
    public bool IsRestrictedTheme(LevelTheme theme)
    {
        if (ContentInfoReferencesAsset == null)
            return false;
        CountryCodes region = PlayerRegion;
        // A region may have several entries; one that lists the theme is enough.
        return ContentInfoReferencesAsset.ThemeRestrictions.Any(entry => entry.Region == region && entry.Themes.Contains(theme));
    }

    /// <summary>
    /// Ads are on by default: only an entry for the player's region can turn them off, and the
    /// first such entry decides.
    /// </summary>
    public bool IsAdsEnabled()
    {
        List<AdAndSocialMediaRestriction>? restrictions = ContentInfoReferencesAsset?.AndroidAdAndSocialMediaRestrictions;
        if (restrictions == null || restrictions.Count == 0)
            return true;
        CountryCodes region = PlayerRegion;
        return restrictions.FirstOrDefault(entry => entry.Region == region)?.AdsEnabled ?? true;
    }

    /// <summary>
    /// Defaults to true like IsAdsEnabled, but a missing list is also logged as an error. An empty
    /// list finds no entry and gives true silently.
    /// </summary>
    public bool IsFaceBookEnabled()
    {
        List<AdAndSocialMediaRestriction>? restrictions = ContentInfoReferencesAsset?.AndroidAdAndSocialMediaRestrictions;
        if (restrictions == null)
        {
            Log.Error("Ads and social media restrictions not set.");
            return true;
        }
        CountryCodes region = PlayerRegion;
        return restrictions.FirstOrDefault(entry => entry.Region == region)?.FaceBookEnabled ?? true;
    }

    public List<AdAndSocialMediaRestriction> GetAdsAndSocialMediaRestrictions() => References.AndroidAdAndSocialMediaRestrictions;

    /// <summary>The arena element, or its regional replacement; nothing when the region hides it.</summary>
    public ArenaElementInfo? GetArenaElementInfo(ArenaElementID arenaElementID)
    {
        if (!ArenaElementsLookUpTable.ContainsKey(arenaElementID))
        {
            Log.Error("arena content info not found with id " + arenaElementID);
            return null;
        }
        // Stays the requested id unless the region restricts it.
        ArenaElementID answerId = arenaElementID;
        if (IsRestrictedArenaElement(arenaElementID))
        {
            answerId = GetReplacementArenaElementID(arenaElementID);
            if (answerId == ArenaElementID.None)
                return null;
            if (!ArenaElementsLookUpTable.ContainsKey(answerId))
            {
                Log.Error("couldn't find arena element info info for " + arenaElementID);
                return null;
            }
        }
        // The replacement's own restrictions are not tested, so replacements do not chain: if A is
        // replaced by B, B is returned even where B is restricted too.
        return ArenaElementsLookUpTable[answerId];
    }

    /// <summary>The arena prop, or its regional replacement; nothing when absent or hidden in the region.</summary>
    public ArenaPropInfoScriptable? GetArenaPropInfo(ArenaPropID id)
    {
        if (!ArenaPropInfos.ContainsKey(id))
            return null;
        ArenaPropID answerId = id;
        if (IsRestrictedArenaProp(id))
        {
            answerId = GetReplacementArenaPropID(id);
            // Random is refused along with None, because the result must name one particular prop.
            if (answerId is ArenaPropID.None or ArenaPropID.Random)
            {
                Log.Error("replacement arena prop not set for " + id);
                return null;
            }
        }
        // A replacement id that is missing from the table gives null without a log entry.
        return ArenaPropInfos.TryGetValue(answerId, out ArenaPropInfoScriptable? prop) ? prop : null;
    }

    /// <summary>
    /// Add throws on a duplicate id, so element ids must be unique in the asset.
    /// </summary>
    void CreateArenaElementsLookUpTable()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("Content info reference asset not set!");
            return;
        }
        _arenaElementsLookUpTable = new OrderedDictionary<ArenaElementID, ArenaElementInfo>();
        foreach (ArenaElementInfo entry in ContentInfoReferencesAsset.ArenaElementInfos)
            _arenaElementsLookUpTable.Add(entry.ID, entry);
    }

    /// <summary>
    /// Unlike the element table, a duplicate id here is logged and the first entry kept.
    /// </summary>
    void CreateArenaPropsLookUpTable()
    {
        if (ContentInfoReferencesAsset == null)
        {
            Log.Error("content info references asset not set!");
            return;
        }
        _arenaPropInfos = ContentLookUpTable.Create(ContentInfoReferencesAsset.ArenaPropContentInfoEntries, entry => entry.ID,
            "arena prop infos look up table already contains entry for ");
    }
}
