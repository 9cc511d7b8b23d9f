using Qv.Client.App.Offers;
using Qv.Client.App.RateUs;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The lifetime manager's game services that match ends call: reward multiplier, rate-us and contextual offers.</summary>
public sealed partial class GameManager
{
    /// <summary>The helmet whose owner earns double coins.</summary>
    public const int CoinDoublingHelmet = 999;

    RateUsPrompt? _rateUs;

    /// <summary>The rate-us prompt, made with the manager; its delayed opening runs on the manager's routines.</summary>
    public RateUsPrompt RateUs => _rateUs ??= new RateUsPrompt(StartRoutine, () => Clock.DeltaTime);

    /// <summary>Consecutive match wins; a loss sets it back to 0.</summary>
    public int winStreak
    {
        get => RateUs.winStreak;
        set => RateUs.winStreak = value;
    }

    public bool showRateUsPopup
    {
        get => RateUs.showRateUsPopup;
        set => RateUs.showRateUsPopup = value;
    }

    public int WinStreak => RateUs.winStreak;

    /// <summary>Hands leaderboard answers to the screens; made with the game manager and kept across scenes.</summary>
    public LeaderboardManager LeaderboardManager { get; } = new();

    /// <summary>2 when the player owns the coin-doubling helmet, else 1.</summary>
    public int GetRewardMultiplier()
    {
        return UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(CoinDoublingHelmet)) ? 2 : 1;
    }

    /// <summary>The publisher's privacy policy.</summary>
    public static void OpenPrivacyPolicy() => Services.JadeportApp.ShowPrivacyPolicy();

    public void HandleRateUsPopupWinstreak(bool matchWon) => RateUs.HandleRateUsPopupWinstreak(matchWon);

    public void ShowRateUsWDelay(Action? closeAction) => RateUs.ShowRateUsWDelay(closeAction);

    public const float RateUsDelaySeconds = RateUsPrompt.RateUsDelaySeconds;

    public bool TryShowRateUs(Action? closeAction) => RateUs.TryShowRateUs(closeAction);

    /// <summary>The offer dialog has opened by itself in this run; it does so once.</summary>
    public bool GenericIAPOfferShownThisSession { get; set; }

    /// <summary>The progressive-ads menu has opened by itself in this run; it does so at most once.</summary>
    public bool ProgressiveAdsShownThisSession { get; set; }

    /// <summary>A classic match of this run has ended with the football preview's offer; it does so at most once.</summary>
    public bool SoccerPreviewOfferedThisSession { get; set; }

    public bool TryShowTriggeredContextualOffer(PlayerModel player, LogicContextualTriggerId? triggerId) => ContextualOffers.TryShowTriggeredContextualOffer(player, triggerId);

    public bool TryGetTriggeredContextualOfferInfo(PlayerModel player, LogicContextualTriggerId? triggerId, out LogicContextualTriggerInfo? info) =>
        ContextualOffers.TryGetTriggeredContextualOfferInfo(player, triggerId, out info);
}
