using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.Services.Video;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Match;

// The match's video recording: started with the game and each round, paused with the match, stopped
// on leaving, retrying and shortly after a round ends, and given the facts searches look for.
public partial class BaseScene
{
    static bool Recording => ResourceManagerMono.IsVideoRecordingEnabled();

    static VideoRecordingManager? RecordingManager => GameManager.Instance?.VideoRecordingManager;

    /// <summary>Starts recording the game as it begins.</summary>
    protected void StartRecordingGame()
    {
        if (!Recording || DemoMode || Mode == GameMode.Multiplayer || RecordingManager is not { } manager)
            return;
        FillRecordingMetadata(manager);
        manager.videoRecorder?.StartRecording();
    }

    /// <summary>Starts recording a new round.</summary>
    protected void StartRecordingRound()
    {
        if (!Recording || DemoMode || Mode is GameMode.Multiplayer or GameMode.Battle || RecordingManager is not { } manager)
            return;
        manager.ResetMetaData();
        FillRecordingMetadata(manager);
        manager.videoRecorder?.StartRecording();
    }

    void FillRecordingMetadata(VideoRecordingManager manager)
    {
        EveryplayMetadata metadata = manager.metadata;
        if (Settings is { } settings)
        {
            // Read by index: the car properties draw a new car when cars change every round.
            metadata.car1Id = CarAt(settings.GetP1Cars(), settings.P1CarIndex);
            metadata.car2Id = CarAt(settings.GetP2Cars(), settings.P2CarIndex);
            metadata.helmet1Id = settings.p1Helmet;
            metadata.helmet2Id = settings.p2Helmet;
            metadata.levelId = settings.level;
            metadata.humanPlayers = (settings.p1AIOn ? 0 : 1) + (settings.p2AIOn ? 0 : 1);
        }
        metadata.gameMode = Mode;
        if (Mission is { } mission)
        {
            metadata.missionId = mission.MissionID;
            metadata.missionNameKey = mission.MissionName;
        }
    }

    static int CarAt(List<int> cars, int index) => index >= 0 && index < cars.Count ? cars[index] : -1;

    protected void PauseRecordingWithMatch()
    {
        if (Recording && !DemoMode)
            RecordingManager?.videoRecorder?.PauseRecording();
    }

    protected void ResumeRecordingWithMatch()
    {
        if (Recording && !DemoMode)
            RecordingManager?.videoRecorder?.ResumeRecording();
    }

    protected void StopRecordingMatch()
    {
        if (Recording)
            RecordingManager?.videoRecorder?.StopRecording();
    }

    /// <summary>At a round's end: its length and result, then the recording stops once the slow motion has shown the hit.</summary>
    protected void RecordRoundEnd(string matchResult)
    {
        if (!Recording || Mode == GameMode.Battle || RecordingManager is not { } manager)
            return;
        EveryplayMetadata metadata = manager.metadata;
        metadata.gameTime = (int)(_gameTimer * 1000f);
        metadata.intGameTime = metadata.gameTime;
        metadata.winner = matchResult == "win" ? 1 : matchResult == "lose" ? 2 : 0;
        metadata.blueStars = _playerScore;
        if (Mission != null && MissionManager.Instance is { } missions)
            metadata.missionCompleted = missions.IsCurrentlyComplete();
        CallLater(StopRecordingMatch, newRoundDelay * slowmotionSpeed * 0.25f);
    }

    /// <summary>A head hit: the recording keeps the best kill streak and mass kill of the match.</summary>
    protected void RecordHeadHit()
    {
        if (!Recording || RecordingManager is not { } manager)
            return;
        manager.metadata.killStreak = Math.Max(manager.metadata.killStreak, killStreak);
        manager.metadata.massKill = Math.Max(manager.metadata.massKill, massKill);
        manager.metadata.headShots++;
    }

    // The HUD's pause when there is one (its menu waits under the replay), else the match's own.
    void PauseForReplay()
    {
        PauseGame();
        if (!_paused)
            Pause(PauseReason.PausePressed);
    }

    /// <summary>Whether an end screen may offer a replay: matches are recorded and the recorder holds a clip.</summary>
    public static bool ReplayOffered => Recording && RecordingManager?.videoRecorder?.HasClip() == true;

    /// <summary>Plays the last recording over the match; a match still in play pauses as the clip is written.</summary>
    public void PlayLastRecording()
    {
        if (RecordingManager is not { videoRecorder: { } recorder } manager || !recorder.IsSupported() || !recorder.HasClip())
            return;
        recorder.PlayLastRecording(_gameOver ? null : PauseForReplay, null);
        manager.SendWatchReplayAnalytics(GameManager.Instance?.MatchId);
    }

    /// <summary>The rewarded advert placement the end screen's replay plays before it pays.</summary>
    public const string RewardedReplayPlacement = "rewardedReplay";

    public const string RewardedReplaySource = ClientGrantLimits.RewardedReplaySource;

    // The view the server recorded for the replay's advert, spent by the next replay.
    string? _rewardedReplayView;
    bool _rewardedReplayPaid;

    /// <summary>The coins the replay's advert pays, as the settings give them; 0 without a player.</summary>
    public static int RewardedReplayCoins =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig.GeneralSettings.RewardedReplayCoins : 0;

    /// <summary>Whether the end screen's replay offers coins for its advert: not paid yet in this match, coins to pay and an advert ready.</summary>
    public bool RewardedReplayOffered =>
        !_rewardedReplayPaid && RewardedReplayCoins > 0 && AdsHelper.Instance?.IsAdReady(RewardedReplayPlacement) == true;

    /// <summary>The replay bar's action: with the offer, its advert first and the replay once the server has recorded the view; else the replay.</summary>
    public void WatchReplay()
    {
        if (!RewardedReplayOffered)
        {
            PlayReplay();
            return;
        }
        AdsHelper.Require().ShowRecordedRewardedAd(RewardedReplaySource, RewardedReplayPlacement, view =>
        {
            GrantRewardedReplay(view);
            PlayReplay();
        });
    }

    /// <summary>The replay's advert was watched and the server recorded <paramref name="view"/>: the next replay pays it.</summary>
    public void GrantRewardedReplay(string view)
    {
        ArgumentException.ThrowIfNullOrEmpty(view);
        _rewardedReplayView = view;
        rewardedReplayWatched = false;
    }

    /// <summary>
    /// Readies an end screen's replay bar: it shows the coins while the rewarded replay is offered,
    /// and hides them once tapped, as the replay (after its advert) takes over.
    /// </summary>
    public void SetUpReplayBar(Slider bar, string description)
    {
        ArgumentNullException.ThrowIfNull(bar);
        string coins = RewardedReplayOffered ? "+" + RewardedReplayCoins.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        bar.Init(coins, description, () =>
        {
            bar.SetContent("");
            WatchReplay();
        });
    }

    /// <summary>Pays a granted rewarded replay once, then plays the last recording.</summary>
    public void PlayReplay()
    {
        if (!rewardedReplayWatched)
        {
            rewardedReplayWatched = true;
            string? view = _rewardedReplayView;
            _rewardedReplayView = null;
            int coins = RewardedReplayCoins;
            // The server pays only a view it recorded and no grant has named: a refused grant shows no coins.
            if (view != null && UserStateManager.Instance is { } users
                && users.ExecuteAction(new LogicGiveCoinsDebugAction(coins, RewardedReplaySource) { Proof = view }) != null)
            {
                _rewardedReplayPaid = true;
                World.FindComponent<GameUI>()?.PlayFlyingCoins(coins, true);
            }
        }
        PlayLastRecording();
    }
}
