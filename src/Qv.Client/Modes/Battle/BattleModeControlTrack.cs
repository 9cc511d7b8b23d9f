using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle;

/// <summary>What a battle control clip does every frame the play head is inside it.</summary>
public enum EndFrameAction
{
    StartGame = 0,
    GoToLobby = 1,
    TryShowSpinnerAd = 2,
    TryShowInterstitial = 3,
    CheckMatchmaking = 4,
}

/// <summary>What the battle intro's control clips drive: the battle HUD the sequence is bound to.</summary>
public interface IBattleIntroHud
{
    /// <summary>Matchmaking has found the opponents: the HUD shows them.</summary>
    void MatchmakingReady();

    /// <summary>The intro is over: the battle begins.</summary>
    void StartGame();

    /// <summary>The side that won the battle (1 the player, 2 the opponent), 0 before the end.</summary>
    int Winner { get; }
}

/// <summary>A sequence track whose clips drive the battle HUD bound to it: wait for matchmaking, start, leave.</summary>
public sealed class BattleModeControlTrack : SequenceTrack
{
    public override Type ClipType => typeof(BattleModeControlClip);

    public override Playable CreateTrackMixer(SequenceGraph graph, SceneObject go, int inputCount) =>
        graph.CreatePlayable(new BattleModeControlMixer(), inputCount);
}

public sealed class BattleModeControlClip : SequenceClip
{
    public EndFrameAction _action;
    public float spinnerAdTimeToJumpTo;
    public float postSpinnerAdTimeToJumpTo;
    public float matchMakingReadyJumpTo;
    /// <summary>Paths under the sequence's owner, deactivated when the match starts.</summary>
    public List<string> _disableTheseOnStart = [];

    public override Playable CreatePlayable(SequenceGraph graph, SceneObject owner)
    {
        var behaviour = new BattleModeControlBehaviour
        {
            _action = _action,
            spinnerAdTimeToJumpTo = spinnerAdTimeToJumpTo,
            postSpinnerAdTimeToJumpTo = postSpinnerAdTimeToJumpTo,
            matchMakingReadyJumpTo = matchMakingReadyJumpTo,
        };
        foreach (string path in _disableTheseOnStart)
        {
            if (owner.Transform.Find(path)?.Object is { } o)
                behaviour._disableTheseOnStart.Add(o);
        }
        return graph.CreatePlayable(behaviour);
    }
}

/// <summary>Runs the behaviour of every clip the play head is inside, with the bound battle HUD.</summary>
sealed class BattleModeControlMixer : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, object? playerData)
    {
        for (int i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInputWeight(i) > 0f)
            {
                Playable input = playable.GetInput(i);
                input.Behaviour?.ProcessFrame(input, playerData);
            }
        }
    }
}

public sealed class BattleModeControlBehaviour : PlayableBehaviour
{
    public readonly List<SceneObject> _disableTheseOnStart = [];
    public EndFrameAction _action;
    public float spinnerAdTimeToJumpTo;
    public float postSpinnerAdTimeToJumpTo;
    public float matchMakingReadyJumpTo;
    public SequencePlayer? director;

    public override void OnPlayableCreate(Playable playable) => director = playable.Graph.Resolver;

    public override void ProcessFrame(Playable playable, object? playerData)
    {
        if (playerData is not SceneObject bound || bound.GetComponent<IBattleIntroHud>() is not { } ui)
            return;
        switch (_action)
        {
            case EndFrameAction.CheckMatchmaking:
                if (MatchmakingManager.Instance is { IsMatchmakingReady: true })
                {
                    ui.MatchmakingReady();
                    JumpToTime(matchMakingReadyJumpTo);
                }
                break;
            case EndFrameAction.StartGame:
                ui.StartGame();
                foreach (SceneObject o in _disableTheseOnStart)
                {
                    if (!o.IsDestroyed)
                        o.SetActive(false);
                }
                break;
            case EndFrameAction.TryShowSpinnerAd:
                JumpToTime(spinnerAdTimeToJumpTo);
                TryShowSpinnerAd(bound, ui);
                break;
            case EndFrameAction.TryShowInterstitial:
                if (AdSettings?.AllowConsecutiveAdTypes == true)
                {
                    JumpToTime(spinnerAdTimeToJumpTo);
                    AdsHelper.TryToShowInterstitialAndAdRemovalOffer(bound.World.FindComponent<GameUI>()?.SceneScript, () => GoToLobby(bound),
                        !AdSettings.InterstitialCooldownInBattleMode);
                }
                else
                {
                    GoToLobby(bound);
                }
                break;
            case EndFrameAction.GoToLobby:
                GoToLobby(bound);
                break;
        }
    }

    static LogicAdSettings? AdSettings => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig.AdSettings : null;

    /// <summary>Times the outro asked the ad service for the rate-us prompt, the spinner or an interstitial; read by tests.</summary>
    public int AdRequests { get; private set; }

    // The outro hands over to advertising: the timeline pauses while the spinner or an interstitial
    // is up, and the spinner's, the prompt's or a failed offer's close resumes it after the offer.
    void TryShowSpinnerAd(SceneObject bound, IBattleIntroHud hud)
    {
        void Resume()
        {
            if (director is { IsDestroyed: false } player)
            {
                player.Resume();
                player.time = postSpinnerAdTimeToJumpTo;
            }
        }
        GameUI? ui = bound.GetComponentInParent<GameUI>() ?? bound.World.FindComponent<GameUI>();
        if (AdsHelper.Instance is not { } ads)
        {
            Resume();
            return;
        }
        AdRequests++;
        var payload = new AdsHelper.AdPayload
        {
            InterstitialHost = ui?.SceneScript,
            SpinnerHost = ui,
            CanShowSpinner = () => CanShowSpinnerAd(hud),
            IgnoreInterstitialCooldown = !(AdSettings?.InterstitialCooldownInBattleMode ?? false),
            RateUsCloseAction = Resume,
            SpinnerCloseAction = Resume,
            FailCloseAction = Resume,
            InterstitialCloseAction = () => GoToLobby(bound),
        };
        if (ads.TryShowSpinnerAdOrRateUsOrInterstitial(payload, out LogicAdType shown) && shown is LogicAdType.RewardedAd or LogicAdType.Interstitial)
            director?.Pause();
    }

    /// <summary>Only a winner with more than one battle played and the spinner's trophies is offered the reward spinner.</summary>
    public static bool CanShowSpinnerAd(IBattleIntroHud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        if (hud.Winner == 2 || player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena) <= 1)
        {
            Log.Info("CanShowSpinnerAd? - Player lost or doesn't have enough games played");
            return false;
        }
        if (player.TrophyRoad.NumTrophiesAllTimeHigh >= player.GameConfig.RewardSpinnerSettings.TrophyRequirement)
            return true;
        Log.Info("CanShowSpinnerAd? - Not enough trophies");
        return false;
    }

    public void JumpToTime(double time)
    {
        if (director != null)
            director.time = time;
    }

    public static void GoToLobby(SceneObject from)
    {
        if (from.World.FindComponent<GameUI>()?.SceneScript is { } scene)
            scene.FinishLoadMenu();
        else
            Log.Warning("#BattleModeControlBehaviour - No match to leave");
    }
}
