/*
 * Drives JadeportAdNetwork against a fake SDK that keeps the ready listeners it is given and fake
 * ads that keep their own listener and count their shows. Init has to come first, because it
 * registers the listeners a test then calls to hand over a loaded ad. SDK reports come from a
 * worker thread, stepped host frames let a delayed rewarded start run, and a direct call to Update
 * delivers the callbacks. Those callbacks append to _calls, so comparing that list checks what
 * ran, in which order and how often.
 */
using Qv.Client.Services;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Services;

/// <summary>The adapter over the publisher's advertising, with an SDK of the test's own that reports from other threads.</summary>
public sealed class JadeportAdNetworkTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly FakeSdk _sdk = new();
    readonly JadeportAdNetwork _network;
    readonly List<string> _calls = [];

    public JadeportAdNetworkTests()
    {
        Component routines = _host.World.CreateObject("Routines").AddComponent<RoutineHost>();
        // The component lives in the host's world, so a start delayed on it moves on only when a
        // test steps frames.
        _network = new JadeportAdNetwork(_sdk, () => routines);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first list names interstitial placements, the second rewarded ones. Until this has run,
    /// the fake SDK's ready listeners are null and no ad can be handed over.
    /// </summary>
    void Init() => _network.Initialize(["EndScreenInterstitial"], ["endscreen", "missionSkip"]);

    // Every report in these tests comes from a thread other than the test's own.
    static void OnWorker(Action report) => Task.Run(report).Wait();

    /// <summary>
    /// The tag tells apart the callbacks of several requests, and the close callback also records
    /// the placement it receives: tag "1" on the default placement gives "closed1:endscreen".
    /// </summary>
    void ShowRewarded(string placement = "endscreen", string tag = "") =>
        _network.ShowRewardedAd(placement, () => _calls.Add("success" + tag), () => _calls.Add("failure" + tag), p => _calls.Add("closed" + tag + ":" + p));

    // The delayed start runs on the next frame; the test steps it, then the SDK answers.
    FakeAd LoadAndStartRewarded()
    {
        var ad = new FakeAd();
        OnWorker(() => _sdk.RewardedReady!.OnAdReady(ad));
        ShowRewarded();
        _host.StepFrames(2);
        // One show proves that the delayed start ran, so the returned ad already has its listener
        // and a caller can report an outcome at once.
        Assert.Equal(1, ad.Shows);
        return ad;
    }

    /// <summary>
    /// Success or failure comes before the close. A cancelled video reports only the close, so
    /// neither of the other callbacks may appear for it.
    /// </summary>
    public static TheoryData<string, string[]> Outcomes => new()
    {
        { "complete", ["success", "closed:endscreen"] },
        { "error", ["failure", "closed:endscreen"] },
        { "cancel", ["closed:endscreen"] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_outcome_from_another_thread_runs_its_callbacks_once_on_the_next_update(string outcome, string[] expected)
    {
        Init();
        FakeAd ad = LoadAndStartRewarded();
        Assert.Same(_network, ad.RewardedListener);
        // The reward has been set on the ad by the time it is shown: one unit of "AdReward".
        Assert.Equal([new JadeportReward("AdReward", 1)], ad.Rewards);
        OnWorker(() =>
        {
            if (outcome == "complete")
                ad.RewardedListener!.OnComplete([]);
            else if (outcome == "error")
                ad.RewardedListener!.OnError(3, "no fill");
            else
                ad.RewardedListener!.OnCancel();
        });
        // The worker has finished its report by now, so an empty list shows that reporting only
        // stores the outcome and leaves the callbacks to Update.
        Assert.Empty(_calls);

        _network.Update();
        Assert.Equal(expected, _calls);
        // A second Update finds nothing left to deliver; a repeated callback would lengthen the
        // list.
        _network.Update();
        Assert.Equal(expected, _calls);
        Assert.Equal(JadeportAdStatus.Pending, _network.PendingStatus);
    }

    /// <summary>
    /// Both requests arrive before the delayed start has run. The first keeps its callbacks and the
    /// second is dropped silently, without even a failure or a close.
    /// </summary>
    [Fact]
    public void Two_rewarded_requests_in_one_frame_show_one_video_and_the_second_callbacks_never_run()
    {
        Init();
        var ad = new FakeAd();
        OnWorker(() => _sdk.RewardedReady!.OnAdReady(ad));
        ShowRewarded(tag: "1");
        ShowRewarded(tag: "2");
        _host.StepFrames(2);
        Assert.Equal(1, ad.Shows);
        // The single loaded video is used up by the show, so the placement stays unready until the
        // SDK hands over another.
        Assert.False(_network.IsAdReady("endscreen"));

        OnWorker(() => ad.RewardedListener!.OnComplete([]));
        _network.Update();
        Assert.Equal(["success1", "closed1:endscreen"], _calls);
    }

    [Fact]
    public void A_video_dropped_within_the_start_frame_reports_a_failure_then_the_close()
    {
        Init();
        var ad = new FakeAd();
        OnWorker(() => _sdk.RewardedReady!.OnAdReady(ad));
        ShowRewarded();
        // The SDK drops the loaded video before the delayed start runs.
        OnWorker(() => _network.OnError(7, "expired"));
        _network.Update();
        // Clears whatever the drop itself recorded, so the list checked at the end comes from the
        // delayed start alone.
        _calls.Clear();

        _host.StepFrames(2);
        _network.Update();
        // The start finds no video and shows nothing, yet the requester still gets a failure and a
        // close and is not left waiting.
        Assert.Equal(0, ad.Shows);
        Assert.Equal(["failure", "closed:endscreen"], _calls);
    }

    [Fact]
    public void Showing_an_interstitial_or_starting_a_video_uses_up_the_loaded_interstitial()
    {
        Init();
        var first = new FakeAd();
        OnWorker(() => _sdk.InterstitialReady!.OnAdReady(first));
        Assert.True(_network.IsAdReady("EndScreenInterstitial"));
        // An interstitial is loaded, but "football" is in neither list passed to Init, so that
        // placement is not ready.
        Assert.False(_network.IsAdReady("football"));

        _network.ShowInterstitial("EndScreenInterstitial", () => _calls.Add("success"), null, p => _calls.Add("closed:" + p));
        // An interstitial shows within the call itself; unlike a rewarded video, it needs no
        // stepped frame.
        Assert.Equal(1, first.Shows);
        Assert.False(_network.IsAdReady("EndScreenInterstitial"));
        // For an interstitial, closing is what counts as success, and the success callback still
        // precedes the close.
        OnWorker(() => first.InterstitialListener!.OnClosed());
        _network.Update();
        Assert.Equal(["success", "closed:EndScreenInterstitial"], _calls);

        OnWorker(() => _sdk.InterstitialReady!.OnAdReady(new FakeAd()));
        Assert.True(_network.IsAdReady("EndScreenInterstitial"));
        FakeAd video = LoadAndStartRewarded();
        OnWorker(() => video.RewardedListener!.OnStarted());
        // The second interstitial was loaded but not shown. It is gone once the video has reported
        // its start, with no Update in between.
        Assert.False(_network.IsAdReady("EndScreenInterstitial"));
        Assert.False(_network.IsInterstitialReady());
    }

    [Fact]
    public void A_kind_the_sdk_refuses_at_start_is_never_ready_and_consent_changes_nothing()
    {
        // Must be set before Init, where the network asks the SDK which kinds it offers and
        // registers listeners only for those.
        _sdk.Rewarded = false;
        Init();
        Assert.Null(_sdk.RewardedReady);
        ((IRewardedVideoAdReadyListener)_network).OnAdReady(new FakeAd());
        // The line above hands over a rewarded ad although that kind was refused. It must stay
        // unready, and the consent call must leave both kinds' answers as the SDK gave them.
        _network.SetGdprConsent(false);
        Assert.False(_network.IsAdReady("endscreen"));
        Assert.False(_network.IsRewardedVideosAllowed());
        Assert.True(_network.IsInterstitialsAllowed());
    }

    sealed class RoutineHost : Component;

    sealed class FakeSdk : IJadeportAdvertising
    {
        public bool Rewarded = true;
        public IRewardedVideoAdReadyListener? RewardedReady;
        public IInterstitialAdReadyListener? InterstitialReady;

        public bool AreRewardedVideoAdsEnabled() => Rewarded;

        public bool AreInterstitialAdsEnabled() => true;

        public void SetRewardedVideoAdStatusListener(IRewardedVideoAdReadyListener listener) => RewardedReady = listener;

        public void SetInterstitialAdStatusListener(IInterstitialAdReadyListener listener) => InterstitialReady = listener;
    }

    /// <summary>
    /// One class stands for both kinds of ad. Show only counts, so an outcome happens only when a
    /// test calls the stored listener.
    /// </summary>
    sealed class FakeAd : IRewardedVideoAd, IInterstitialAd
    {
        public int Shows;
        public JadeportReward[] Rewards = [];
        public IRewardedVideoAdListener? RewardedListener;
        public IInterstitialAdListener? InterstitialListener;

        public void SetRewardedVideoAdListener(IRewardedVideoAdListener listener) => RewardedListener = listener;

        public void SetInterstitialAdListener(IInterstitialAdListener listener) => InterstitialListener = listener;

        public void SetRewards(JadeportReward[] rewards) => Rewards = rewards;

        public void Show() => Shows++;
    }
}
