using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>An amount that refills over game time up to a cap; the base of every pool.</summary>
[MetaSerializable]
public abstract partial class LogicCurrencyPool
{
    [MetaMember(1)] public int NumCurrency;

    /// <summary>When the next single recharge step is due.</summary>
    [MetaMember(2)] public MetaTime NextRechargeAt;

    public abstract bool IsFull(PlayerModel player);

    public abstract void ResetTimer(PlayerModel player, MetaTime currentTime);

    public abstract void RechargeCurrencyOnce(PlayerModel player, MetaTime currentTime);

    /// <summary>Takes from the pool without a floor; a full pool starts counting from now.</summary>
    public void ReduceCurrency(PlayerModel player, int amount, MetaTime currentTime)
    {
        if (IsFull(player))
            ResetTimer(player, currentTime);
        NumCurrency -= amount;
    }

    /// <summary>
    /// Runs every due step. Each step moves the due time on from its previous value, so a long
    /// absence is caught up in one call. A step that moves neither the amount nor the due time
    /// (a zero interval with a zero step) ends the catch-up instead of looping for ever.
    /// </summary>
    public void RechargeCurrency(PlayerModel player, MetaTime currentTime)
    {
        while (!IsFull(player) && currentTime >= NextRechargeAt)
        {
            int amount = NumCurrency;
            MetaTime due = NextRechargeAt;
            RechargeCurrencyOnce(player, currentTime);
            if (NumCurrency <= amount && NextRechargeAt <= due)
                return;
        }
    }
}

/// <summary>A pool whose cap, interval and step come from the currency-pool settings.</summary>
public abstract partial class LogicTimerCurrencyPool : LogicCurrencyPool
{
    protected LogicTimerCurrencyPool()
    {
    }

    protected LogicTimerCurrencyPool(PlayerModel player)
    {
        NumCurrency = Cap(player);
        NextRechargeAt = player.CurrentTime + Interval(player);
    }

    protected abstract int Cap(PlayerModel player);

    protected abstract MetaDuration Interval(PlayerModel player);

    protected abstract int StepAmount(PlayerModel player);

    public override bool IsFull(PlayerModel player) => NumCurrency >= Cap(player);

    public override void ResetTimer(PlayerModel player, MetaTime currentTime) => NextRechargeAt = currentTime + Interval(player);

    /// <summary>One step towards the cap; at the cap the due time stays at the step's time until the next take.</summary>
    public override void RechargeCurrencyOnce(PlayerModel player, MetaTime currentTime)
    {
        NumCurrency = Math.Min(PlayerInventoryModel.SaturatingAdd(NumCurrency, StepAmount(player)), Cap(player));
        NextRechargeAt = IsFull(player) ? currentTime : NextRechargeAt + Interval(player);
    }
}
