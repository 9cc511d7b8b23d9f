using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>
/// A pool of car parts of one rarity that feeds the cars the player fights with. Without a
/// configuration row for its rarity it counts as full and nothing changes it.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class LogicCarPartPool : LogicCurrencyPool
{
    [MetaMember(10)] public LogicRarity Rarity;

    public LogicCarPartPool()
    {
    }

    public LogicCarPartPool(PlayerModel player, LogicRarity rarity)
    {
        Rarity = rarity;
        if (TryGetRow(player, out LogicCarPartPoolInfo? row))
        {
            NumCurrency = Cap(player, row);
            NextRechargeAt = player.CurrentTime + row.RechargeInterval;
        }
    }

    public bool TryGetRow(PlayerModel player, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicCarPartPoolInfo row) =>
        player.GameConfig.CarPartPools.TryGetValue(Rarity, out row);

    /// <summary>The premium cap while the battle pass premium is held; read anew at every use.</summary>
    public static int Cap(PlayerModel player, LogicCarPartPoolInfo row) =>
        player.InApps.HasActiveBattlePassPremium(player) ? row.BattlePassPoolMax : row.PoolMax;

    public override bool IsFull(PlayerModel player) => !TryGetRow(player, out LogicCarPartPoolInfo? row) || NumCurrency >= Cap(player, row);

    public override void ResetTimer(PlayerModel player, MetaTime currentTime)
    {
        if (TryGetRow(player, out LogicCarPartPoolInfo? row))
            NextRechargeAt = currentTime + row.RechargeInterval;
    }

    public override void RechargeCurrencyOnce(PlayerModel player, MetaTime currentTime)
    {
        if (!TryGetRow(player, out LogicCarPartPoolInfo? row))
            return;
        NumCurrency = Math.Min(PlayerInventoryModel.SaturatingAdd(NumCurrency, row.RechargeAmount), Cap(player, row));
        NextRechargeAt = IsFull(player) ? currentTime : NextRechargeAt + row.RechargeInterval;
    }

    public void RechargeFull(PlayerModel player)
    {
        if (TryGetRow(player, out LogicCarPartPoolInfo? row))
            NumCurrency = Cap(player, row);
    }

    /// <summary>Buying premium adds the difference between the two caps, up to the premium cap.</summary>
    public void OnBattlePassPurchased(PlayerModel player)
    {
        if (TryGetRow(player, out LogicCarPartPoolInfo? row))
            NumCurrency = Math.Min(PlayerInventoryModel.SaturatingAdd(NumCurrency, row.BattlePassPoolMax - row.PoolMax), row.BattlePassPoolMax);
    }
}
