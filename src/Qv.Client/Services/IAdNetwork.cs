namespace Qv.Client.Services;

/// <summary>
/// An advertising provider as the ad service sees it. For one show the adapter calls at most one of
/// success or failure, then the closed callback with the placement, all on the main thread and in that
/// order; a skipped video calls only the closed callback.
/// </summary>
public interface IAdNetwork
{
    void Initialize(string[] interstitialsPlacements, string[] rewardedPlacements);

    void ShowRewardedAd(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback);

    bool IsAdReady(string placement);

    void SetGdprConsent(bool value);

    bool IsInterstitialReady();

    void ShowInterstitial(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback);

    /// <summary>Called every frame on the main thread: delivers a pending outcome.</summary>
    void Update();

    bool IsInterstitialsAllowed();

    bool IsRewardedVideosAllowed();
}
