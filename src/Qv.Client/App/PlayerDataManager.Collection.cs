/*
 * Hands out collection rewards by comparing what the player owns with what an item requires.
 * CheckItemUnlockRequirements sweeps the whole content, while LookForOpenBasedOnEventRequiredItem
 * starts from one gained item and narrows the check to the event's reward. Both end in
 * LookForOpen, which picks the requirement list, lets Unlock run the matching player action, and
 * only then saves the local cache and shows the new item. Nothing is remembered between calls, so
 * a check can be repeated: owned items are skipped.
 */
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// Collection unlocks: an item whose required items are all owned is unlocked for free. The running
// collection event decides the requirements of the item it rewards; other items use their own list.
public sealed partial class PlayerDataManager
{
    const string CollectionSource = "collection_event";

    /// <summary>Unlocks every arena, then car, then helmet whose requirements are met.</summary>
    public void CheckItemUnlockRequirements()
    {
        if (ResourceManagerMono.Instance is not { } resources)
            return;
        // Ownership is looked up record by record, so an arena unlocked here can already count for
        // a car or helmet later in the same sweep. An unlock that completes an earlier kind waits
        // for the next call.
        LookForOpen(resources.ArenaContentInfoArray, ItemType.Level);
        // OfType drops null entries as well as entries of another type.
        LookForOpen(resources.CarContentInfoArray.OfType<ContentInfoScriptable>(), ItemType.Car);
        LookForOpen(resources.HelmetContentInfoArray, ItemType.Helmet);
    }

    /// <summary>
    /// The item type must fit the records, because Unlock uses it to choose how the record's number
    /// is turned into an id. Without a session and its player model nothing is checked.
    /// </summary>
    public void LookForOpen(IEnumerable<ContentInfoScriptable> records, ItemType itemType)
    {
        if (UserStateManager.Instance is not { PlayerModel: { } model } users)
            return;
        // Iterates over a copy, so an unlock or popup that changes the source collection cannot
        // break the loop.
        foreach (ContentInfoScriptable record in records.ToList())
        {
            if (record.IsOwned)
                continue;
            // A list from the event replaces the record's own list even when it is empty; only
            // null falls back to GetRequiredItems.
            IReadOnlyList<ContentInfoScriptable>? required = LookRequiredItemsFromEvent(record) ?? record.GetRequiredItems();
            // An empty list means there is nothing to collect, not that the item is free. Null
            // entries do not block: [null, owned] passes, [owned, missing] does not.
            if (required.Count == 0 || required.Any(item => item != null && !item.IsOwned))
                continue;
            // A refused unlock is neither saved nor shown, and the loop goes on with the next
            // record.
            if (!Unlock(users, model, record, itemType, out string word, out LogicRarity rarity, out LogicRewardSource source))
                continue;
            SavePlayerModelLocalCache();
            Presenters.Rewards?.ShowNewContent(word, record, rarity, source);
        }
    }

    /// <summary>
    /// Content records carry whole-number ids while the configuration and the actions use typed
    /// ids, so each case converts first. A missing configuration row leaves rarity and source at
    /// their defaults but does not stop the unlock.
    /// </summary>
    static bool Unlock(UserStateManager users, PlayerModel model, ContentInfoScriptable record, ItemType itemType,
        out string word, out LogicRarity rarity, out LogicRewardSource source)
    {
        SharedGameConfig config = model.GameConfig;
        rarity = default;
        source = default;
        PlayerAction action;
        switch (itemType)
        {
            case ItemType.Helmet:
                LogicHelmetId helmet = HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(record.ID);
                word = "helmet";
                if (config.HelmetData.TryGetValue(helmet, out LogicHelmetInfo? helmetRow))
                    (rarity, source) = (helmetRow.Rarity, helmetRow.RewardSource);
                action = new LogicUnlockHelmetDebugAction(helmet, CollectionSource);
                break;
            case ItemType.Level:
                LogicArenaId arena = ArenaContentInfoScriptable.LegacyIdToBackendCompliantId(record.ID);
                word = "arena";
                if (config.ArenaData.TryGetValue(arena, out LogicArenaInfo? arenaRow))
                    (rarity, source) = (arenaRow.Rarity, arenaRow.RewardSource);
                action = new LogicUnlockArenaDebugAction(arena, CollectionSource);
                break;
            // Takes every type other than Helmet and Level. The car action is built without a
            // source, unlike the other two.
            default:
                LogicCarId car = CarContentInfoScriptable.LegacyIdToBackendCompliantId(record.ID);
                word = "car";
                if (config.CarData.TryGetValue(car, out LogicCarInfo? carRow))
                    (rarity, source) = (carRow.Rarity, carRow.RewardSource);
                action = new LogicUnlockCarDebugAction(car);
                break;
        }
        // The server takes only the unlock the event has made due; anything else would end the session.
        if (!model.IsDeveloper && !ClientGrantLimits.Allows(action, model) || users.ExecuteAction(action) == null)
        {
            // Reached when the grant limits reject the action, which is then never executed, or
            // when executing it returns null. Developers skip only the limits.
            Log.Warning("#PlayerDataManager - The collection unlock of " + word + " " + record.ID + " was refused");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The items the running collection event asks for, when the event rewards exactly this record
    /// (its reward's first item of the record's kind); otherwise null.
    /// </summary>
    public IReadOnlyList<ContentInfoScriptable>? LookRequiredItemsFromEvent(ContentInfoScriptable? record)
    {
        if (record == null || !UserStateManager.TryGetPlayer(out PlayerModel? model)
            || !model.Events.TryGetActiveCollectionEvent(model, out LogicCollectionEventInfo? info)
            || info.Reward?.MaybeRef is not { } reward)
            return null;
        // The record's class selects the reward list to compare with; an absent or empty list
        // gives null.
        int? rewarded = record switch
        {
            CarContentInfoScriptable => FirstLegacyId(reward.Cars),
            HelmetContentInfoScriptable => FirstLegacyId(reward.Helmets),
            ArenaContentInfoScriptable => FirstLegacyId(reward.Arenas),
            _ => null,
        };
        // Null equals no number, so a reward without this kind of item also ends here. With a
        // first rewarded car of 12, record 12 goes on and record 15 returns null.
        if (rewarded != record.ID)
            return null;
        var items = new List<ContentInfoScriptable>();
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        foreach (LogicCollectionEventItemId id in info.Items ?? [])
        {
            // An id without a configuration row is left out, so it does not count as a
            // requirement.
            if (!model.GameConfig.CollectionEventItems.TryGetValue(id, out LogicCollectionEventItemInfo? row))
                continue;
            // Only the first id set is used, in the order car, helmet, arena.
            ContentInfoScriptable? item = row.CarId != null ? resources?.GetContentInfoForItem(ItemType.Car, LegacyId.GetFor(row.CarId))
                : row.HelmetId != null ? resources?.GetContentInfoForItem(ItemType.Helmet, LegacyId.GetFor(row.HelmetId))
                : row.ArenaId != null ? resources?.GetContentInfoForItem(ItemType.Level, LegacyId.GetFor(row.ArenaId))
                : null;
            if (item != null)
                items.Add(item);
        }
        return items;
    }

    /// <summary>After the player gains an item: when the running collection event asks for it, its reward may now be due.</summary>
    public void LookForOpenBasedOnEventRequiredItem(int legacyId, ItemType itemType)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? model)
            || !model.Events.TryGetActiveCollectionEvent(model, out LogicCollectionEventInfo? info)
            || info.Reward?.MaybeRef is not { } reward)
            return;
        bool named = false;
        foreach (LogicCollectionEventItemId itemId in info.Items ?? [])
        {
            if (model.GameConfig.CollectionEventItems.TryGetValue(itemId, out LogicCollectionEventItemInfo? row) && NamesItem(row, legacyId, itemType))
            {
                // One match is enough; whether the other items are owned is left to LookForOpen.
                named = true;
                break;
            }
        }
        if (!named || ResourceManagerMono.Instance is not { } resources)
            return;
        (ItemType type, int? id) = reward.Cars is { Count: > 0 } || reward.CarParts is { Count: > 0 }
            ? (ItemType.Car, FirstLegacyId(reward.Cars) ?? (reward.CarParts is { Count: > 0 } parts ? LegacyId.GetFor(parts[0].CarId) : null))
            : reward.Helmets is { Count: > 0 } ? (ItemType.Helmet, FirstLegacyId(reward.Helmets))
            : reward.Arenas is { Count: > 0 } ? (ItemType.Level, FirstLegacyId(reward.Arenas))
            : (ItemType.Car, (int?)null);
        // The id is null when the reward holds no car, car part, helmet or arena. Cars come first,
        // and a reward with only parts stands for the car of its first part.
        if (id is not { } rewardId || resources.GetContentInfoForItem(type, rewardId) is not { } record)
            return;
        // Runs the full check on the reward alone. If the event asks for 3, 4 and 5, gaining 4
        // while 5 is missing unlocks nothing; gaining 5 later does.
        LookForOpen([record], type);
    }

    /// <summary>
    /// The number is compared only within its own kind, so car 7 does not match a row that names
    /// helmet 7.
    /// </summary>
    static bool NamesItem(LogicCollectionEventItemInfo row, int legacyId, ItemType itemType) => itemType switch
    {
        ItemType.Car => row.CarId != null && LegacyId.GetFor(row.CarId) == legacyId,
        ItemType.Helmet => row.HelmetId != null && LegacyId.GetFor(row.HelmetId) == legacyId,
        ItemType.Level => row.ArenaId != null && LegacyId.GetFor(row.ArenaId) == legacyId,
        _ => false,
    };

    /// <summary>
    /// Null stands for a null or empty list; entries after the first are ignored.
    /// </summary>
    static int? FirstLegacyId<TId>(List<TId>? ids) where TId : Qv.Shared.Serialization.StringId<TId>, Qv.Shared.Serialization.IStringIdFactory<TId> =>
        ids is { Count: > 0 } ? LegacyId.GetFor(ids[0]) : null;
}
