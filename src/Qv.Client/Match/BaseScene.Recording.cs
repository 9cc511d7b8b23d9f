using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Services.Video;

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
}
