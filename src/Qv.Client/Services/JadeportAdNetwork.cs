/*
 * Turns a publisher SDK's ad events into success, failure and closed callbacks for the game. Ready
 * events fill one rewarded slot and one interstitial slot, which the readiness queries read and a
 * show empties. A show stores the caller's callbacks, and the SDK's outcome event then writes a
 * status into a single integer. The per-frame Update takes that status, resets it and runs the
 * stored callbacks, so they run on its thread whichever thread reported. Initialize has to come
 * first, because it stores the placement lists and registers for ready events. Both ad kinds share
 * the callback fields and the status.
 */
using System.Collections;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Services;

/// <summary>The pending outcome of the ad being shown, handed from the SDK's thread to the main thread.</summary>
public enum JadeportAdStatus
{
    /// <summary>
    /// Zero is also the default of the status field, so a new adapter starts with nothing to
    /// deliver.
    /// </summary>
    Pending = 0,
    Failed = 1,
    Skipped = 2,
    Finished = 3,
}

/// <summary>
/// The ad service's adapter over the publisher SDK's advertising. The SDK's callbacks, on any thread,
/// only write fields; <see cref="Update"/> on the main thread reads the outcome and runs the game's
/// callbacks there.
/// </summary>
public sealed class JadeportAdNetwork : IAdNetwork, IRewardedVideoAdReadyListener, IRewardedVideoAdListener,
    IInterstitialAdReadyListener, IInterstitialAdListener
{
    /// <summary>The error code reported when the held video was gone by the time its show started.</summary>
    public const int NoVideoErrorCode = -1;

    readonly IJadeportAdvertising _sdk;
    /// <summary>
    /// Asked again at each rewarded show, so a host that appears after construction is still found.
    /// </summary>
    readonly Func<Component?> _routineHost;
    // Guards the loaded flags and handles, which the SDK's thread writes while the main thread reads.
    readonly Lock _lock = new();

    /// <summary>
    /// Each loaded flag changes together with its ad handle under the lock, so the two agree for
    /// any reader holding it.
    /// </summary>
    bool _isInterstitialLoaded;
    bool _isRewardedLoaded;
    string[] _enabledInterstitials = [];
    string[] _enabledRewardedPlacements = [];
    bool _interstitialsAllowed;
    bool _rewardedVideosAllowed;
    /// <summary>
    /// The callbacks and the placement are written by the show and update code, not by the SDK's
    /// events; those pass their outcome through the status alone.
    /// </summary>
    Action? _successCallback;
    Action? _failureCallback;
    Action<string>? _adClosedCallback;
    string _adResultPlacementId = "";
    /// <summary>
    /// Holds a JadeportAdStatus as an int for the volatile calls. It is one slot, not a queue: a
    /// second report before the next Update replaces the first.
    /// </summary>
    int _adResult;
    IRewardedVideoAd? _rewardedVideoAd;
    IInterstitialAd? _interstitialAd;
    /// <summary>
    /// True from the moment a rewarded show is accepted until its routine resumes.
    /// </summary>
    bool _waitingAdToStart;

    /// <param name="routineHost">The component whose routines survive scene changes (the game manager).</param>
    public JadeportAdNetwork(IJadeportAdvertising sdk, Func<Component?> routineHost)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _routineHost = routineHost ?? throw new ArgumentNullException(nameof(routineHost));
    }

    /// <summary>The outcome waiting for the next <see cref="Update"/>.</summary>
    public JadeportAdStatus PendingStatus => (JadeportAdStatus)Volatile.Read(ref _adResult);

    public void Initialize(string[] interstitialsPlacements, string[] rewardedPlacements)
    {
        _enabledInterstitials = interstitialsPlacements ?? throw new ArgumentNullException(nameof(interstitialsPlacements));
        _enabledRewardedPlacements = rewardedPlacements ?? throw new ArgumentNullException(nameof(rewardedPlacements));
        // The SDK's switches are read once, here. A kind that is off gets no ready listener, so
        // its slot stays empty and its queries answer false.
        _rewardedVideosAllowed = _sdk.AreRewardedVideoAdsEnabled();
        if (_rewardedVideosAllowed)
            _sdk.SetRewardedVideoAdStatusListener(this);
        _interstitialsAllowed = _sdk.AreInterstitialAdsEnabled();
        if (_interstitialsAllowed)
            _sdk.SetInterstitialAdStatusListener(this);
    }

    public bool IsAdReady(string placement)
    {
        lock (_lock)
        {
            // The interstitial list is searched first, so a placement named in both lists is
            // answered by the interstitial slot. A placement in neither list is never ready.
            if (Array.IndexOf(_enabledInterstitials, placement) >= 0)
                return _interstitialsAllowed && _isInterstitialLoaded && _interstitialAd != null;
            if (Array.IndexOf(_enabledRewardedPlacements, placement) >= 0)
                return _rewardedVideosAllowed && _isRewardedLoaded && _rewardedVideoAd != null;
            return false;
        }
    }

    public bool IsInterstitialReady()
    {
        lock (_lock)
            return _interstitialsAllowed && _isInterstitialLoaded;
    }

    public bool IsInterstitialsAllowed() => _interstitialsAllowed;

    public bool IsRewardedVideosAllowed() => _rewardedVideosAllowed;

    // The publisher takes no consent from the game.
    public void SetGdprConsent(bool value)
    {
    }

    public void ShowRewardedAd(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback)
    {
        // One start at a time: a call made before the waiting start resumes is ignored, and the
        // first call keeps its callbacks.
        if (_waitingAdToStart)
            return;
        Component? host = _routineHost();
        if (host == null)
        {
            Log.Warning($"#JadeportAdNetwork - No host to start the rewarded video for {placementId}");
            return;
        }
        // Set only once a host is found; set earlier, a missing host would leave it true and block
        // later shows.
        _waitingAdToStart = true;
        host.StartRoutine(DelayedAdStart(placementId, successCallback, failureCallback, adClosedCallback));
    }

    IEnumerator DelayedAdStart(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback)
    {
        // The callbacks are stored after this wait, so an outcome delivered meanwhile still
        // reaches the callbacks of the show before.
        yield return null;
        _waitingAdToStart = false;
        _successCallback = successCallback;
        _failureCallback = failureCallback;
        _adClosedCallback = adClosedCallback;
        _adResultPlacementId = placementId;
        Log.Info($"#JadeportAdNetwork - Show rewarded video for {placementId}");
        IRewardedVideoAd? ad;
        // Taking the handle and emptying the slot in one lock means an ad is shown once, and one
        // announced later lands in a free slot.
        lock (_lock)
        {
            ad = _rewardedVideoAd;
            _isRewardedLoaded = false;
            _rewardedVideoAd = null;
        }
        if (ad == null)
        {
            // The SDK dropped the video within the start frame: the caller still hears a failure and a close.
            OnError(NoVideoErrorCode, "rewarded video dropped before it could start");
            yield break;
        }
        // Listener and rewards must be set before the show, since an outcome can arrive from
        // inside Show itself, as when a house ad's owner is destroyed.
        ad.SetRewardedVideoAdListener(this);
        ad.SetRewards([new JadeportReward("AdReward", 1)]);
        ad.Show();
    }

    public void ShowInterstitial(string placementId, Action? successCallback, Action? failureCallback, Action<string>? adClosedCallback)
    {
        Log.Info($"#JadeportAdNetwork - Show interstitial for {placementId}");
        _adResultPlacementId = placementId;
        _successCallback = successCallback;
        _failureCallback = failureCallback;
        _adClosedCallback = adClosedCallback;
        IInterstitialAd? ad;
        lock (_lock)
        {
            ad = _interstitialAd;
            _isInterstitialLoaded = false;
            _interstitialAd = null;
        }
        if (ad == null)
        {
            // The failure goes through the status, so the caller hears it from the next Update and
            // not from inside this call.
            OnInterstitialError(NoVideoErrorCode, "no interstitial held");
            return;
        }
        ad.SetInterstitialAdListener(this);
        ad.Show();
    }

    public void Update()
    {
        var status = (JadeportAdStatus)Volatile.Read(ref _adResult);
        if (status == JadeportAdStatus.Pending)
            return;
        Log.Info($"#JadeportAdNetwork - Ad {_adResultPlacementId} ended: {status}");
        Action? success = _successCallback;
        Action? failure = _failureCallback;
        Action<string>? closed = _adClosedCallback;
        // Cleared before anything is invoked: a callback may start another show, whose newly
        // stored callbacks would otherwise be wiped.
        _successCallback = null;
        _failureCallback = null;
        _adClosedCallback = null;
        // Also reset before the callbacks. If one calls ShowInterstitial with no ad held, Failed
        // (1) is written at once, and a later reset would lose it.
        Volatile.Write(ref _adResult, (int)JadeportAdStatus.Pending);
        // Skipped matches neither branch, so a cancelled video runs just the closed callback.
        if (status == JadeportAdStatus.Finished)
            success?.Invoke();
        else if (status == JadeportAdStatus.Failed)
            failure?.Invoke();
        closed?.Invoke(_adResultPlacementId);
    }

    void Report(JadeportAdStatus status) => Volatile.Write(ref _adResult, (int)status);

    void DropInterstitial()
    {
        lock (_lock)
        {
            _interstitialAd = null;
            _isInterstitialLoaded = false;
        }
    }

    void IRewardedVideoAdReadyListener.OnAdReady(IRewardedVideoAd ad)
    {
        lock (_lock)
        {
            _rewardedVideoAd = ad;
            _isRewardedLoaded = true;
        }
        Log.Info("#JadeportAdNetwork - Rewarded video loaded");
    }

    void IInterstitialAdReadyListener.OnAdReady(IInterstitialAd ad)
    {
        lock (_lock)
        {
            _interstitialAd = ad;
            _isInterstitialLoaded = true;
        }
        Log.Info("#JadeportAdNetwork - Interstitial loaded");
    }

    public void OnStarted() => DropInterstitial();

    /// <summary>
    /// The reward records are not read; the Finished status alone leads to the success callback.
    /// </summary>
    public void OnComplete(JadeportReward[] rewards)
    {
        Report(JadeportAdStatus.Finished);
        Log.Info("#JadeportAdNetwork - Rewarded video complete");
    }

    public void OnCancel()
    {
        DropInterstitial();
        Report(JadeportAdStatus.Skipped);
        Log.Info("#JadeportAdNetwork - Rewarded video cancelled");
    }

    /// <summary>
    /// Also called by the start routine when no video is held. The slot is emptied before the
    /// status is published.
    /// </summary>
    public void OnError(int code, string message)
    {
        lock (_lock)
        {
            _rewardedVideoAd = null;
            _isRewardedLoaded = false;
        }
        Report(JadeportAdStatus.Failed);
        Log.Warning($"#JadeportAdNetwork - Rewarded video error {code}: {message}");
    }

    /// <summary>
    /// Both listener interfaces declare the same OnError signature; this explicit version keeps an
    /// interstitial's error from emptying the rewarded slot.
    /// </summary>
    void IInterstitialAdListener.OnError(int code, string message) => OnInterstitialError(code, message);

    void OnInterstitialError(int code, string message)
    {
        DropInterstitial();
        Report(JadeportAdStatus.Failed);
        Log.Warning($"#JadeportAdNetwork - Interstitial error {code}: {message}");
    }

    void IInterstitialAdListener.OnShown()
    {
    }

    void IInterstitialAdListener.OnClicked()
    {
    }

    /// <summary>
    /// An interstitial has no skipped outcome: closing it counts as Finished, so success runs and
    /// then closed.
    /// </summary>
    void IInterstitialAdListener.OnClosed() => Report(JadeportAdStatus.Finished);
}
