using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>
/// The recharge clock of the rift-ticket balance, which it mirrors: the inventory tells it of every
/// gain, spend and set, and each of its steps sets the balance to the pool's amount.
/// </summary>
[MetaSerializable]
public sealed partial class LogicRiftTicketPool : LogicTimerCurrencyPool
{
    private const string RechargeSource = "automatic_recharge";

    public LogicRiftTicketPool()
    {
    }

    public LogicRiftTicketPool(PlayerModel player)
        : base(player)
    {
    }

    protected override int Cap(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.RiftTicketPoolMax;

    protected override MetaDuration Interval(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.TicketPoolRechargeInterval;

    protected override int StepAmount(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.RiftTicketRechargeAmount;

    public override void RechargeCurrencyOnce(PlayerModel player, MetaTime currentTime)
    {
        base.RechargeCurrencyOnce(player, currentTime);
        player.Inventory.SetRiftTickets(player, NumCurrency, RechargeSource);
    }

    /// <summary>A gain outside the timer; the timer runs on.</summary>
    public void IncreaseCurrencyIndependentOfTimer(PlayerModel player, int amount) =>
        NumCurrency = Math.Min(PlayerInventoryModel.SaturatingAdd(NumCurrency, amount), Cap(player));

    public void SetCurrencyAmount(PlayerModel player, int amount) => NumCurrency = Math.Min(amount, Cap(player));
}
