using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Crafts one missing car, arena or helmet in the collection book: takes the craft price of its rarity
/// and reward source (event bolts for event items, bolts otherwise) and unlocks it, both or neither.
/// Exactly one of the three ids names the item.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerCraftContentItem)]
public sealed partial class PlayerCraftContentItem : PlayerAction
{
    [MetaMember(1)] public LogicCarId? CarId;
    [MetaMember(2)] public LogicArenaId? ArenaId;
    [MetaMember(3)] public LogicHelmetId? HelmetId;

    public PlayerCraftContentItem()
    {
    }

    public static PlayerCraftContentItem ForCar(LogicCarId id) => new() { CarId = id };
    public static PlayerCraftContentItem ForArena(LogicArenaId id) => new() { ArenaId = id };
    public static PlayerCraftContentItem ForHelmet(LogicHelmetId id) => new() { HelmetId = id };

    /// <summary>
    /// The bolt price of crafting an item of this rarity and source, and whether it is paid with event bolts;
    /// 0 when the configuration has no craft price for it (such items are never crafted).
    /// </summary>
    public static int CraftPrice(SharedGameConfig config, LogicRarity rarity, LogicRewardSource source, out bool eventBolts)
    {
        eventBolts = source == LogicRewardSource.Event;
        return config.RaritySourceInfos.TryGetValue(new LogicRaritySource(rarity, source), out LogicRaritySourceInfo? row) && row != null
            ? row.CraftBoltPrice : 0;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        PlayerInventoryModel inventory = player.Inventory;
        if ((CarId != null ? 1 : 0) + (ArenaId != null ? 1 : 0) + (HelmetId != null ? 1 : 0) != 1)
            return ActionResult.CarIdInvalid;

        LogicRarity rarity;
        LogicRewardSource source;
        string item;
        if (CarId != null)
        {
            if (!config.CarData.TryGetValue(CarId, out LogicCarInfo? car) || car == null)
                return ActionResult.CarIdInvalid;
            if (inventory.IsCarUnlocked(CarId))
                return ActionResult.CarIsAlreadyUnlocked;
            (rarity, source, item) = (car.Rarity, car.RewardSource, "car_" + CarId);
        }
        else if (ArenaId != null)
        {
            if (!config.ArenaData.TryGetValue(ArenaId, out LogicArenaInfo? arena) || arena == null)
                return ActionResult.ArenaIdInvalid;
            if (inventory.IsArenaUnlocked(ArenaId))
                return ActionResult.ArenaIsAlreadyUnlocked;
            (rarity, source, item) = (arena.Rarity, arena.RewardSource, "arena_" + ArenaId);
        }
        else
        {
            if (!config.HelmetData.TryGetValue(HelmetId!, out LogicHelmetInfo? helmet) || helmet == null)
                return ActionResult.HelmetIdInvalid;
            if (inventory.IsHelmetUnlocked(HelmetId!))
                return ActionResult.HelmetIsAlreadyUnlocked;
            (rarity, source, item) = (helmet.Rarity, helmet.RewardSource, "helmet_" + HelmetId);
        }

        // Achievement and real-money items are earned or bought elsewhere; an item without a craft price is not sold for bolts.
        if (source is LogicRewardSource.Achievement or LogicRewardSource.IAP)
            return ActionResult.NotSupportedCurrency;
        int price = CraftPrice(config, rarity, source, out bool eventBolts);
        if (price <= 0)
            return ActionResult.NotSupportedCurrency;
        if (eventBolts ? inventory.NumRiftBolts < price : inventory.NumBolts < price)
            return eventBolts ? ActionResult.NotEnoughRiftBolts : ActionResult.NotEnoughBolts;
        if (!commit)
            return ActionResult.Success;

        string spendSource = "craft_" + item;
        if (eventBolts)
            inventory.TakeRiftBolts(player, price, spendSource);
        else
            inventory.TakeBolts(player, price, spendSource);
        if (CarId != null)
            inventory.UnlockCarImmediately(player, CarId);
        else if (ArenaId != null)
            inventory.UnlockArena(player, config, ArenaId, spendSource);
        else
            inventory.UnlockHelmet(player, config, HelmetId!, spendSource);
        return ActionResult.Success;
    }
}
