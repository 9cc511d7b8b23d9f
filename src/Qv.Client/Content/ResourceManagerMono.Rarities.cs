using Qv.Client.App;
using Qv.Shared.Config;

namespace Qv.Client.Content;

// Rarities and reward sources come from the configuration the current player model runs on, not from
// the records: the configuration can change them without a new client.
public sealed partial class ResourceManagerMono
{
    internal static SharedGameConfig CurrentConfig => UserStateManager.RequirePlayer().GameConfig;

    /// <summary>The configuration rarity of the record's item; a configuration without its row fails.</summary>
    public LogicRarity GetLogicRarityFromContentInfo(ContentInfoScriptable infoScriptable)
    {
        SharedGameConfig config = CurrentConfig;
        return infoScriptable.ItemType switch
        {
            ItemType.Car => config.CarData[CarContentInfoScriptable.LegacyIdToBackendCompliantId(infoScriptable.ID)].Rarity,
            ItemType.Level => config.ArenaData[ArenaContentInfoScriptable.LegacyIdToBackendCompliantId(infoScriptable.ID)].Rarity,
            ItemType.Helmet => config.HelmetData[HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(infoScriptable.ID)].Rarity,
            _ => throw new ArgumentOutOfRangeException(nameof(infoScriptable), infoScriptable.ItemType, "#ResourceManagerMono - No rarity for this item type"),
        };
    }

    /// <summary>The configuration reward source of the record's item; <see cref="LogicRewardSource.Boss"/> when the configuration has no row.</summary>
    public LogicRewardSource GetLogicRewardSourceFromContentInfo(ContentInfoScriptable infoScriptable)
    {
        SharedGameConfig config = CurrentConfig;
        return infoScriptable.ItemType switch
        {
            ItemType.Car => config.CarData.TryGetValue(CarContentInfoScriptable.LegacyIdToBackendCompliantId(infoScriptable.ID), out var car) ? car.RewardSource : LogicRewardSource.Boss,
            ItemType.Level => config.ArenaData.TryGetValue(ArenaContentInfoScriptable.LegacyIdToBackendCompliantId(infoScriptable.ID), out var arena) ? arena.RewardSource : LogicRewardSource.Boss,
            ItemType.Helmet => config.HelmetData.TryGetValue(HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(infoScriptable.ID), out var helmet) ? helmet.RewardSource : LogicRewardSource.Boss,
            _ => throw new ArgumentOutOfRangeException(nameof(infoScriptable), infoScriptable.ItemType, "#ResourceManagerMono - No reward source for this item type"),
        };
    }

    /// <summary>The rarity of the car the lookup answers for <paramref name="id"/>; common when there is none.</summary>
    public LogicRarity GetCarLogicRarity(int id) =>
        GetCarContentInfo(id) is { } car ? GetLogicRarityFromContentInfo(car) : LogicRarity.Common;

    /// <summary>
    /// The records of the listed kinds (cars, then helmets, then arenas, each in registry order) whose theme
    /// and rarity are listed, an empty list allowing all; rarities above legendary count as legendary.
    /// </summary>
    public List<ContentInfoScriptable> GetContentInfos(IReadOnlyCollection<ItemType> itemTypes, IReadOnlyCollection<LevelTheme> themes,
        IReadOnlyCollection<LogicRarity> rarities, IReadOnlyCollection<int> idsToHide)
    {
        ArgumentNullException.ThrowIfNull(itemTypes);
        ArgumentNullException.ThrowIfNull(themes);
        ArgumentNullException.ThrowIfNull(rarities);
        ArgumentNullException.ThrowIfNull(idsToHide);
        bool Keep(ContentInfoScriptable record)
        {
            if (themes.Count > 0 && !themes.Contains(record.Theme) || idsToHide.Contains(record.ID))
                return false;
            if (rarities.Count == 0)
                return true;
            LogicRarity rarity = GetLogicRarityFromContentInfo(record);
            return rarities.Contains(rarity) || rarity > LogicRarity.Legendary && rarities.Contains(LogicRarity.Legendary);
        }
        var found = new List<ContentInfoScriptable>();
        if (itemTypes.Contains(ItemType.Car))
            found.AddRange(CollectCars(CarContentInfo.Keys, Keep));
        if (itemTypes.Contains(ItemType.Helmet))
            found.AddRange(CollectHelmets(HelmetContentInfo.Keys, Keep));
        if (itemTypes.Contains(ItemType.Level))
            found.AddRange(CollectArenas(ArenaContentInfo.Keys, Keep));
        return found;
    }

    public CarContentInfoScriptable[] GetCarContentInfos(LogicRarity[] filters) =>
        CollectCars(CarContentInfo.Keys, record => Array.IndexOf(filters, GetLogicRarityFromContentInfo(record)) >= 0);

    public HelmetContentInfoScriptable[] GetHelmetContentInfos(LogicRarity[] filters) =>
        CollectHelmets(HelmetContentInfo.Keys, record => Array.IndexOf(filters, GetLogicRarityFromContentInfo(record)) >= 0);

    public ArenaContentInfoScriptable[] GetArenaContentInfos(LogicRarity[] filters) =>
        CollectArenas(ArenaContentInfo.Keys, record => Array.IndexOf(filters, GetLogicRarityFromContentInfo(record)) >= 0);

    public ContentInfoScriptable[]? GetConteontInfosForItem(ItemType itemType, LogicRarity[] filters)
    {
        switch (itemType)
        {
            case ItemType.Car: return GetCarContentInfos(filters);
            case ItemType.Level: return GetArenaContentInfos(filters);
            case ItemType.Helmet: return GetHelmetContentInfos(filters);
            default:
                Qv.Engine.Log.Error("couldn't get content infos for item type " + itemType);
                return null;
        }
    }
}
