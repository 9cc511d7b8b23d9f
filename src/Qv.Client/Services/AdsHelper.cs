using Qv.Engine;
using Qv.Client.App;

namespace Qv.Client.Services;

/// <summary>
/// The one entry point for advertising. This build has no ad network, so no placement is ever ready:
/// every question about an ad answers "not ready" and every request to show one shows nothing.
/// </summary>
public sealed class AdsHelper : SingletonBase<AdsHelper>
{
    public const string EndScreenInterstitialPlacement = "EndScreenInterstitial";

    static readonly StateSlot<bool> s_spinnerSkipped = new();
    /// <summary>Set when a reward spinner opens, cleared when an end screen queues an interstitial.</summary>
    public static bool SpinnerSkipped
    {
        get => s_spinnerSkipped.Value;
        set => s_spinnerSkipped.Value = value;
    }

    // Raised by an ad network's adapter when its interstitial closes; this build has none.
#pragma warning disable CS0067
    static readonly StateSlot<Action?> s_interstitialClosed = new();
    /// <summary>Raised when an interstitial has closed.</summary>
    public static event Action? InterstitialClosed
    {
        add => s_interstitialClosed.Value += value;
        remove => s_interstitialClosed.Value -= value;
    }

#pragma warning restore CS0067

    /// <summary>In-game advertising boards may not show in this build.</summary>
    public static bool ShowInGameAds => false;

    public bool IsAdReady(string placement, bool logAnalytics = false)
    {
        _ = placement;
        _ = logAnalytics;
        return false;
    }

    /// <summary>An interstitial is loaded for the placement and the player may see one.</summary>
    public bool IsInterstitialEnabledForPlayer(string placementId) => IsAdReady(placementId);

    /// <summary>The cooldown since the last interstitial has run out (there has been none).</summary>
    public bool IsTimeToShowInterstitial(bool ignoreCooldown)
    {
        _ = ignoreCooldown;
        return true;
    }

    /// <summary>Shows nothing while no interstitial is ready, which is always here.</summary>
    public void ShowInterstitial(string from, int coinAmount, string placementId, int showedCoins)
    {
        _ = from;
        _ = coinAmount;
        _ = showedCoins;
        _ = placementId;
    }

    /// <summary>Asks the match to show an interstitial and runs <paramref name="closeAction"/> after it, or at once when none shows.</summary>
    public static void TryToShowInterstitialAndAdRemovalOffer(Match.BaseScene? scene, Action? closeAction, bool ignoreCooldown)
    {
        if (scene == null || !scene.TryToShowInterstitialAndAdRemovalOffer(closeAction, ignoreCooldown))
            closeAction?.Invoke();
    }
}
