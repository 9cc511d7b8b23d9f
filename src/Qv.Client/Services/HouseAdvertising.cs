using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Services;

/// <summary>
/// The desktop's advertising: house ads of our own. A rewarded video and an interstitial each "load"
/// a few seconds after the last one was shown; each kind can be switched off in the settings. Loaded
/// ads and their outcomes are reported from a worker thread, as a real SDK would.
/// </summary>
public sealed class HouseAdvertising : Component, IJadeportAdvertising
{
    public const string RewardedEnabledKey = "HouseAdsRewardedEnabled";
    public const string InterstitialEnabledKey = "HouseAdsInterstitialEnabled";
    public const string LoadDelayKey = "HouseAdsLoadDelay";
    public const float DefaultLoadDelay = 3f;

    IRewardedVideoAdReadyListener? _rewardedReady;
    IInterstitialAdReadyListener? _interstitialReady;
    float _rewardedLoadIn = -1f;
    float _interstitialLoadIn = -1f;
    int _nextCreative;

    /// <summary>Where the switches and the delay are read; the world's settings store when unset.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>Runs a report off the main thread; tests may run it inline.</summary>
    public Action<Action> ReportOnWorker { get; set; } = work => ThreadPool.QueueUserWorkItem(_ => work());

    SettingsStore? Store => Settings ?? Object.World.GetSystem<SettingsStore>();

    float LoadDelay => Store?.GetFloat(LoadDelayKey, DefaultLoadDelay) ?? DefaultLoadDelay;

    public bool AreRewardedVideoAdsEnabled() => (Store?.GetInt(RewardedEnabledKey, 1) ?? 1) == 1;

    public bool AreInterstitialAdsEnabled() => (Store?.GetInt(InterstitialEnabledKey, 1) ?? 1) == 1;

    public void SetRewardedVideoAdStatusListener(IRewardedVideoAdReadyListener listener)
    {
        _rewardedReady = listener ?? throw new ArgumentNullException(nameof(listener));
        _rewardedLoadIn = LoadDelay;
    }

    public void SetInterstitialAdStatusListener(IInterstitialAdReadyListener listener)
    {
        _interstitialReady = listener ?? throw new ArgumentNullException(nameof(listener));
        _interstitialLoadIn = LoadDelay;
    }

    protected override void Update()
    {
        // The loads sit in methods of their own: a report's closure captured here would be made
        // on every frame, loading or not.
        float dt = Clock.UnscaledDeltaTime;
        if (_rewardedReady != null && Due(ref _rewardedLoadIn, dt) && AreRewardedVideoAdsEnabled())
            LoadRewarded(_rewardedReady);
        if (_interstitialReady != null && Due(ref _interstitialLoadIn, dt) && AreInterstitialAdsEnabled())
            LoadInterstitial(_interstitialReady);
    }

    void LoadRewarded(IRewardedVideoAdReadyListener listener)
    {
        var ad = new HouseVideo(this, rewarded: true, NextCreative());
        ReportOnWorker(() => listener.OnAdReady(ad));
    }

    void LoadInterstitial(IInterstitialAdReadyListener listener)
    {
        var ad = new HouseVideo(this, rewarded: false, NextCreative());
        ReportOnWorker(() => listener.OnAdReady(ad));
    }

    // A switched-off kind keeps its timer spent; switching it on again loads one at the next frame.
    static bool Due(ref float timer, float dt)
    {
        if (timer < 0f)
            return false;
        timer -= dt;
        if (timer > 0f)
            return false;
        timer = -1f;
        return true;
    }

    int NextCreative() => _nextCreative++ % Math.Max(1, HouseAdScreens.Current?.CreativeCount ?? 1);

    void Play(HouseVideo video)
    {
        // Without a screen to play on the ad cannot be watched: it ends as removed, so its caller goes on.
        if (HouseAdScreens.Current is not { } screens)
        {
            Log.Warning("#HouseAdvertising - No house ad screen to play on");
            Finished(video, HouseAdOutcome.Removed);
            return;
        }
        screens.Open(Object.World, video.Rewarded, video.Creative, outcome => Finished(video, outcome));
        if (video.Rewarded)
            ReportOnWorker(() => video.RewardedListener?.OnStarted());
        else
            ReportOnWorker(() => video.InterstitialListener?.OnShown());
    }

    void Finished(HouseVideo video, HouseAdOutcome outcome)
    {
        if (video.Rewarded)
        {
            IRewardedVideoAdListener? listener = video.RewardedListener;
            JadeportReward[] rewards = video.Rewards;
            ReportOnWorker(() =>
            {
                if (outcome == HouseAdOutcome.Completed)
                    listener?.OnComplete(rewards);
                else if (outcome == HouseAdOutcome.Closed)
                    listener?.OnCancel();
                else
                    listener?.OnError(1, "house ad removed before it ended");
            });
            _rewardedLoadIn = LoadDelay;
        }
        else
        {
            IInterstitialAdListener? listener = video.InterstitialListener;
            ReportOnWorker(() =>
            {
                if (outcome == HouseAdOutcome.Removed)
                    listener?.OnError(1, "house ad removed before it ended");
                else
                    listener?.OnClosed();
            });
            _interstitialLoadIn = LoadDelay;
        }
    }

    /// <summary>One loaded house ad, of either kind.</summary>
    sealed class HouseVideo(HouseAdvertising owner, bool rewarded, int creative) : IRewardedVideoAd, IInterstitialAd
    {
        bool _shown;

        public bool Rewarded { get; } = rewarded;
        public int Creative { get; } = creative;
        public IRewardedVideoAdListener? RewardedListener { get; private set; }
        public IInterstitialAdListener? InterstitialListener { get; private set; }
        public JadeportReward[] Rewards { get; private set; } = [];

        public void SetRewardedVideoAdListener(IRewardedVideoAdListener listener) => RewardedListener = listener;

        public void SetInterstitialAdListener(IInterstitialAdListener listener) => InterstitialListener = listener;

        public void SetRewards(JadeportReward[] rewards) => Rewards = rewards ?? [];

        public void Show()
        {
            if (_shown)
                return;
            _shown = true;
            if (owner.IsDestroyed)
            {
                // Nothing can play it any more; the caller must still hear an outcome.
                RewardedListener?.OnError(1, "house ads are gone");
                InterstitialListener?.OnError(1, "house ads are gone");
                return;
            }
            owner.Play(this);
        }
    }
}
