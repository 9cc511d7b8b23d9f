using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>The player's car-part pools, one per rarity, refilled together after a configured period.</summary>
[MetaSerializable]
public sealed partial class LogicCarPartPools
{
    private const string PartsSource = "CarPartPool";

    [MetaMember(1)] public OrderedDictionary<LogicRarity, LogicCarPartPool>? Pools = new();
    [MetaMember(2)] public MetaTime PoolsLastRechargedTime;

    /// <summary>Gem refills bought in the current period; prices the next one.</summary>
    [MetaMember(3)] public int NumPoolsRefilled;

    /// <summary>The player has switched the pools on.</summary>
    [MetaMember(4)] public bool Active;

    private static readonly LogicRarity[] s_rarities = Enum.GetValues<LogicRarity>();

    public LogicCarPartPools()
    {
    }

    public LogicCarPartPools(PlayerModel player)
    {
        CreatePools(player);
    }

    /// <summary>Adds a pool for every rarity that has a row and no pool yet, in rarity order.</summary>
    public void CreatePools(PlayerModel player)
    {
        Pools ??= new();
        foreach (LogicRarity rarity in s_rarities)
        {
            if (player.GameConfig.CarPartPools.ContainsKey(rarity) && !Pools.ContainsKey(rarity))
                Pools.AddOrReplace(rarity, new LogicCarPartPool(player, rarity));
        }
    }

    public bool IsActive(PlayerModel player) => player.GameConfig.CarPartPoolSettings.Enabled && Active;

    /// <summary>Every pool back to full once the period has passed since the last recharge; a new set recharges at its first tick.</summary>
    public void RechargePools(PlayerModel player, MetaTime currentTime)
    {
        LogicCarPartPoolSettings settings = player.GameConfig.CarPartPoolSettings;
        if (!settings.Enabled || currentTime < PoolsLastRechargedTime + settings.RechargeDuration)
            return;
        RechargeAll(player);
        PoolsLastRechargedTime = currentTime;
        NumPoolsRefilled = 0;
    }

    /// <summary>An early refill bought for gems; the period runs on.</summary>
    public void RefillPools(PlayerModel player)
    {
        if (!player.GameConfig.CarPartPoolSettings.Enabled)
            return;
        RechargeAll(player);
        NumPoolsRefilled++;
    }

    /// <summary>
    /// The gem price of the next refill: the base product's cost plus the cumulative product's cost
    /// for every refill already bought this period. Unavailable (int.MaxValue) unless the base
    /// product is priced in gems.
    /// </summary>
    public bool TryGetRefillCost(PlayerModel player, out int cost)
    {
        LogicCarPartPoolSettings settings = player.GameConfig.CarPartPoolSettings;
        InAppProductInfo? baseProduct = settings.RefillBaseCostProduct?.MaybeRef;
        InAppProductInfo? cumulative = settings.RefillCumulativeCostProduct?.MaybeRef;
        if (baseProduct is not { InAppCurrencyType: InAppCurrencyType.Gems } || cumulative == null)
        {
            cost = int.MaxValue;
            return false;
        }
        cost = (int)Math.Min(baseProduct.Cost + (long)NumPoolsRefilled * cumulative.Cost, int.MaxValue);
        return true;
    }

    public bool AllPoolsFull(PlayerModel player)
    {
        if (Pools == null)
            return true;
        foreach (KeyValuePair<LogicRarity, LogicCarPartPool> pool in Pools)
        {
            if (!pool.Value.IsFull(player))
                return false;
        }
        return true;
    }

    /// <summary>
    /// After a battle: the car takes its win or loss gain from the pool of its rarity, as far as the
    /// pool holds; parts beyond the car's maximum are paid in coins by the inventory.
    /// </summary>
    public void GivePartsToCar(PlayerModel player, LogicCar car, bool win)
    {
        if (!IsActive(player) || car.CarInfo == null)
            return;
        LogicRarity rarity = car.CarInfo.Rarity;
        SharedGameConfig config = player.GameConfig;
        if (!config.CarPartPools.TryGetValue(rarity, out LogicCarPartPoolInfo? row) || Pools == null || !Pools.TryGetValue(rarity, out LogicCarPartPool? pool) || pool == null)
            return;
        int gain = win ? row.VictoryGain : row.LossGain;
        int parts = Math.Max(0, Math.Min(gain, pool.NumCurrency));
        pool.ReduceCurrency(player, parts, player.CurrentTime);
        int used = Math.Min(parts, car.PartsUntilMax(config));
        int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(config, rarity, parts - used);
        LogicCarId carId = car.CarInfo.Id!;
        player.Inventory.GiveCarParts(player, config, carId, parts, PartsSource);
        player.ClientListener.OnCarPartPoolPartsReceived(carId, parts, parts - used, coins);
    }

    public void OnBattlePassPurchased(PlayerModel player)
    {
        if (Pools == null)
            return;
        foreach (KeyValuePair<LogicRarity, LogicCarPartPool> pool in Pools)
            pool.Value.OnBattlePassPurchased(player);
    }

    private void RechargeAll(PlayerModel player)
    {
        if (Pools == null)
            return;
        // Pairs rather than Values: the value view's enumerator is boxed, and this runs from the tick.
        foreach (KeyValuePair<LogicRarity, LogicCarPartPool> pool in Pools)
            pool.Value.RechargeFull(player);
    }
}
