using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.Services.Video;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Match.Recording;

/// <summary>
/// The match's video recording: started with the game and each round, paused with the match, stopped
/// on leaving, retrying and shortly after a round ends, and given the facts searches look for; and the
/// end screen's replay, with the coins its rewarded advert pays once a grant. The match scene makes one
/// and tells it what happens; every hook is idle while matches are not recorded.
/// </summary>
public sealed class MatchRecording
{
    /// <summary>The rewarded advert placement the end screen's replay plays before it pays.</summary>
    public const string RewardedReplayPlacement = "rewardedReplay";

    public const string RewardedReplaySource = ClientGrantLimits.RewardedReplaySource;

    readonly World _world;
    readonly Func<bool> _matchOver;
    readonly Action _pauseForReplay;

    // The view the server recorded for the replay's advert, spent by the next replay.
    string? _rewardedReplayView;
    bool _rewardedReplayPaid;

    /// <param name="world">The match's world, where the paid coins fly.</param>
    /// <param name="matchOver">Whether the match is over: a replay then needs no pause.</param>
    /// <param name="pauseForReplay">Pauses a match still in play while the replay's clip is written.</param>
    public MatchRecording(World world, Func<bool> matchOver, Action pauseForReplay)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(matchOver);
        ArgumentNullException.ThrowIfNull(pauseForReplay);
        _world = world;
        _matchOver = matchOver;
        _pauseForReplay = pauseForReplay;
    }

    /// <summary>The replay reward was paid (true until a rewarded replay is granted).</summary>
    public bool RewardedReplayWatched { get; set; } = true;

    static bool Recording => ResourceManagerMono.IsVideoRecordingEnabled();

    static VideoRecordingManager? RecordingManager => GameManager.Instance?.VideoRecordingManager;

    /// <summary>Starts recording the game as it begins.</summary>
    public static void StartGame(GameMode mode, bool demo, MatchSettings? settings, RuntimeMission? mission)
    {
        if (!Recording || demo || mode == GameMode.Multiplayer || RecordingManager is not { } manager)
            return;
        FillRecordingMetadata(manager, mode, settings, mission);
        manager.videoRecorder?.StartRecording();
    }

    /// <summary>Starts recording a new round.</summary>
    public static void StartRound(GameMode mode, bool demo, MatchSettings? settings, RuntimeMission? mission)
    {
        if (!Recording || demo || mode is GameMode.Multiplayer or GameMode.Battle || RecordingManager is not { } manager)
            return;
        manager.ResetMetaData();
        FillRecordingMetadata(manager, mode, settings, mission);
        manager.videoRecorder?.StartRecording();
    }

    static void FillRecordingMetadata(VideoRecordingManager manager, GameMode mode, MatchSettings? settings, RuntimeMission? mission)
    {
        EveryplayMetadata metadata = manager.metadata;
        if (settings != null)
        {
            // Read by index: the car properties draw a new car when cars change every round.
            metadata.car1Id = CarAt(settings.GetP1Cars(), settings.P1CarIndex);
            metadata.car2Id = CarAt(settings.GetP2Cars(), settings.P2CarIndex);
            metadata.helmet1Id = settings.p1Helmet;
            metadata.helmet2Id = settings.p2Helmet;
            metadata.levelId = settings.level;
            metadata.humanPlayers = (settings.p1AIOn ? 0 : 1) + (settings.p2AIOn ? 0 : 1);
        }
        metadata.gameMode = mode;
        if (mission != null)
        {
            metadata.missionId = mission.MissionID;
            metadata.missionNameKey = mission.MissionName;
        }
    }

    static int CarAt(List<int> cars, int index) => index >= 0 && index < cars.Count ? cars[index] : -1;

    public static void Pause(bool demo)
    {
        if (Recording && !demo)
            RecordingManager?.videoRecorder?.PauseRecording();
    }

    public static void Resume(bool demo)
    {
        if (Recording && !demo)
            RecordingManager?.videoRecorder?.ResumeRecording();
    }

    public static void Stop()
    {
        if (Recording)
            RecordingManager?.videoRecorder?.StopRecording();
    }

    /// <summary>
    /// At a round's end: its length (<paramref name="gameTimer"/> game seconds) and result. True when the
    /// recording is to stop once the slow motion has shown the hit.
    /// </summary>
    public static bool RoundEnded(string matchResult, GameMode mode, float gameTimer, int playerScore, RuntimeMission? mission)
    {
        if (!Recording || mode == GameMode.Battle || RecordingManager is not { } manager)
            return false;
        EveryplayMetadata metadata = manager.metadata;
        metadata.gameTime = (int)(gameTimer * 1000f);
        metadata.intGameTime = metadata.gameTime;
        metadata.winner = matchResult == "win" ? 1 : matchResult == "lose" ? 2 : 0;
        metadata.blueStars = playerScore;
        if (mission != null && MissionManager.Instance is { } missions)
            metadata.missionCompleted = missions.IsCurrentlyComplete();
        return true;
    }

    /// <summary>A head hit: the recording keeps the best kill streak and mass kill of the match.</summary>
    public static void HeadHit(int killStreak, int massKill)
    {
        if (!Recording || RecordingManager is not { } manager)
            return;
        manager.metadata.killStreak = Math.Max(manager.metadata.killStreak, killStreak);
        manager.metadata.massKill = Math.Max(manager.metadata.massKill, massKill);
        manager.metadata.headShots++;
    }

    /// <summary>Whether an end screen may offer a replay: matches are recorded and the recorder holds a clip.</summary>
    public static bool ReplayOffered => Recording && RecordingManager?.videoRecorder?.HasClip() == true;

    /// <summary>Plays the last recording over the match; a match still in play pauses as the clip is written.</summary>
    public void PlayLastRecording()
    {
        if (RecordingManager is not { videoRecorder: { } recorder } manager || !recorder.IsSupported() || !recorder.HasClip())
            return;
        recorder.PlayLastRecording(_matchOver() ? null : _pauseForReplay, null);
        manager.SendWatchReplayAnalytics(GameManager.Instance?.MatchId);
    }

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
        RewardedReplayWatched = false;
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
        if (!RewardedReplayWatched)
        {
            RewardedReplayWatched = true;
            string? view = _rewardedReplayView;
            _rewardedReplayView = null;
            int coins = RewardedReplayCoins;
            // The server pays only a view it recorded and no grant has named: a refused grant shows no coins.
            if (view != null && UserStateManager.Instance is { } users
                && users.ExecuteAction(new LogicGiveCoinsDebugAction(coins, RewardedReplaySource) { Proof = view }) != null)
            {
                _rewardedReplayPaid = true;
                _world.FindComponent<GameUI>()?.PlayFlyingCoins(coins, true);
            }
        }
        PlayLastRecording();
    }
}
