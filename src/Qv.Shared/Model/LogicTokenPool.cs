/*
 * Gives the timer pool it derives from a token cap, interval and step size; unlike the rift-ticket
 * pool, it adds no inventory update to a recharge.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The recharging token pool; it limits the battle-pass experience a battle gives.</summary>
[MetaSerializable]
public sealed partial class LogicTokenPool : LogicTimerCurrencyPool
{
    public LogicTokenPool()
    {
    }

    public LogicTokenPool(PlayerModel player)
        : base(player)
    {
    }

    /// <summary>
    /// Read from the player's configuration on each call, not stored with the pool.
    /// </summary>
    protected override int Cap(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.TokenPoolMax;

    protected override MetaDuration Interval(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.TokenPoolRechargeInterval;

    protected override int StepAmount(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.TokenPoolRechargeAmount;
}
