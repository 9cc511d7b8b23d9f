/*
 * Supplies the coin pool's amount, limits, colours and texts to the once-a-second loop in
 * CurrencyPoolTimer, which does the counting and display.
 */
using System.Globalization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Shared.Model;

namespace Qv.Client.UI;

/// <summary>The coin pool's amount and next recharge.</summary>
public sealed class CoinPoolTimer : CurrencyPoolTimer
{
    /// <summary>
    /// Static, so coin timers share it: a newly enabled one starts from the amount last shown and
    /// counts up any gain since.
    /// </summary>
    static readonly StateSlot<int> s_cachedCoins = new();
    static readonly StateSlot<bool> s_cached = new();

    protected override int CachedAmount { get => s_cachedCoins.Value; set => s_cachedCoins.Value = value; }

    protected override bool Cached { get => s_cached.Value; set => s_cached.Value = value; }

    protected override LogicCurrencyPool? Pool(PlayerModel player) => player.Inventory.CoinPool;

    protected override int Max(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.CoinPoolMax;

    protected override int RechargeAmount(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.CoinPoolRechargeAmount;

    /// <summary>
    /// Used once the pool holds its maximum or more, in place of the countdown.
    /// </summary>
    protected override string FullKey => "available_2";

    protected override Color Accent => Color.Parse("#FFC107");

    protected override string AmountText(int amount) =>
        string.Format(CultureInfo.InvariantCulture, "<#{0}>{1}</color>", UIBuild.Hex(_amountHighlightColor), amount);
}
