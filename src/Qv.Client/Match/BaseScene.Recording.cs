using Qv.Client.Match.Recording;

namespace Qv.Client.Match;

// The match's video recording and the end screen's replay, told what the match does.
public partial class BaseScene
{
    MatchRecording? _recorder;

    /// <summary>The match's recording and replay, made at their first use.</summary>
    MatchRecording Recorder => _recorder ??= new MatchRecording(World, () => _gameOver, PauseForReplay);

    /// <summary>The replay reward was paid.</summary>
    public bool rewardedReplayWatched
    {
        get => Recorder.RewardedReplayWatched;
        set => Recorder.RewardedReplayWatched = value;
    }

    /// <summary>At a round's end: its length and result, then the recording stops once the slow motion has shown the hit.</summary>
    protected internal void RecordRoundEnd(string matchResult) => Rounds.RecordRoundEnd(matchResult);

    // The HUD's pause when there is one (its menu waits under the replay), else the match's own.
    void PauseForReplay() => Leaving.PauseForReplay();

    /// <summary>Whether an end screen may offer a replay: matches are recorded and the recorder holds a clip.</summary>
    public static bool ReplayOffered => MatchRecording.ReplayOffered;

    /// <summary>Plays the last recording over the match; a match still in play pauses as the clip is written.</summary>
    public void PlayLastRecording() => Recorder.PlayLastRecording();

    /// <summary>The coins the replay's advert pays, as the settings give them; 0 without a player.</summary>
    public static int RewardedReplayCoins => MatchRecording.RewardedReplayCoins;

    /// <summary>Whether the end screen's replay offers coins for its advert: not paid yet in this match, coins to pay and an advert ready.</summary>
    public bool RewardedReplayOffered => Recorder.RewardedReplayOffered;

    /// <summary>The replay bar's action: with the offer, its advert first and the replay once the server has recorded the view; else the replay.</summary>
    public void WatchReplay() => Recorder.WatchReplay();

    /// <summary>The replay's advert was watched and the server recorded <paramref name="view"/>: the next replay pays it.</summary>
    public void GrantRewardedReplay(string view) => Recorder.GrantRewardedReplay(view);

    /// <summary>Readies an end screen's replay bar: coins shown while the rewarded replay is offered, hidden once tapped.</summary>
    public void SetUpReplayBar(Slider bar, string description) => Recorder.SetUpReplayBar(bar, description);

    /// <summary>Pays a granted rewarded replay once, then plays the last recording.</summary>
    public void PlayReplay() => Recorder.PlayReplay();
}
