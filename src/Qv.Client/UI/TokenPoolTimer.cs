using System.Globalization;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Shared.Model;

namespace Qv.Client.UI;

/// <summary>The token pool's amount out of its maximum, and its next recharge.</summary>
public sealed class TokenPoolTimer : CurrencyPoolTimer
{
    static readonly StateSlot<int> s_cachedTokens = new();
    static readonly StateSlot<bool> s_cached = new();

    public string _prefix = "";
    public Color _tokenMaxAmountColor = Color.White;
    int _maxTokens;

    protected override int CachedAmount { get => s_cachedTokens.Value; set => s_cachedTokens.Value = value; }

    protected override bool Cached { get => s_cached.Value; set => s_cached.Value = value; }

    protected override LogicCurrencyPool? Pool(PlayerModel player) => player.Inventory.TokenPool;

    protected override int Max(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.TokenPoolMax;

    protected override int RechargeAmount(PlayerModel player) => player.GameConfig.CurrencyPoolInfo.TokenPoolRechargeAmount;

    // A full token pool shows no countdown: the single-space key.
    protected override string FullKey => " ";

    protected override Color Accent => Color.Parse("#4FC3F7");

    protected override void OnEnable()
    {
        _maxTokens = App.UserStateManager.TryGetPlayer(out var player) ? player.GameConfig.CurrencyPoolInfo.TokenPoolMax : 0;
        base.OnEnable();
    }

    protected override string AmountText(int amount)
    {
        // Drawn before the session may have started: the maximum is read again once there is a player.
        if (_maxTokens == 0)
            _maxTokens = App.UserStateManager.TryGetPlayer(out var player) ? player.GameConfig.CurrencyPoolInfo.TokenPoolMax : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}<color=#{1}>{2}</color>/<color=#{3}>{4}</color>",
            _prefix, UIBuild.Hex(_amountHighlightColor), amount, UIBuild.Hex(_tokenMaxAmountColor), _maxTokens);
    }
}
