namespace Qv.Client.Services;

/// <summary>A reward record handed to a rewarded video before it shows.</summary>
public readonly record struct JadeportReward(string Type, int Amount);

/// <summary>
/// The advertising side of the publisher SDK. It loads ads on its own and announces each loaded one
/// to the registered ready listener; every callback, ready or outcome, may arrive on another thread.
/// </summary>
public interface IJadeportAdvertising
{
    bool AreRewardedVideoAdsEnabled();

    bool AreInterstitialAdsEnabled();

    void SetRewardedVideoAdStatusListener(IRewardedVideoAdReadyListener listener);

    void SetInterstitialAdStatusListener(IInterstitialAdReadyListener listener);
}

/// <summary>A loaded rewarded video; valid until shown. After <see cref="Show"/> exactly one outcome arrives.</summary>
public interface IRewardedVideoAd
{
    void SetRewardedVideoAdListener(IRewardedVideoAdListener listener);

    void SetRewards(JadeportReward[] rewards);

    void Show();
}

/// <summary>A loaded interstitial; valid until shown. After <see cref="Show"/> it closes or fails once.</summary>
public interface IInterstitialAd
{
    void SetInterstitialAdListener(IInterstitialAdListener listener);

    void Show();
}

public interface IRewardedVideoAdReadyListener
{
    void OnAdReady(IRewardedVideoAd ad);
}

public interface IInterstitialAdReadyListener
{
    void OnAdReady(IInterstitialAd ad);
}

public interface IRewardedVideoAdListener
{
    void OnStarted();

    void OnComplete(JadeportReward[] rewards);

    void OnCancel();

    void OnError(int code, string message);
}

public interface IInterstitialAdListener
{
    void OnError(int code, string message);

    void OnShown();

    void OnClicked();

    void OnClosed();
}
