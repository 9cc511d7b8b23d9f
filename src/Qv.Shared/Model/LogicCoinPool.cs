/*
 * Supplies the cap, interval and step from the currency-pool settings, read at each call, while
 * the base class does the filling and timing.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The recharging coin pool.</summary>
[MetaSerializable]
public sealed partial class LogicCoinPool : LogicTimerCurrencyPool
{
    public LogicCoinPool()
    {
    }

    /// <summary>
    /// The base constructor calls the overrides below, so the pool starts full.
    /// </summary>
    public LogicCoinPool(PlayerModel player)
        : base(player)
    {
    }

    protected override int Cap(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.CoinPoolMax;

    protected override MetaDuration Interval(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.CoinPoolRechargeInterval;

    protected override int StepAmount(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.CoinPoolRechargeAmount;
}
