namespace Qv.Client.Services;

/// <summary>A screen that can put an interstitial in front of the player (the match, with its sponsor plate).</summary>
public interface IInterstitialHost
{
    /// <summary>True when an interstitial will show and run <paramref name="closeCallback"/> when it closes.</summary>
    bool TryToShowInterstitialAndAdRemovalOffer(Action? closeCallback, bool ignoreCooldown);
}

/// <summary>A screen that can open the reward-spinner advert (the match screen).</summary>
public interface ISpinnerAdHost
{
    /// <summary>True when the wheel opened; <paramref name="closeAction"/> runs when it closes.</summary>
    bool TryShowSpinnerAd(Action closeAction);
}
