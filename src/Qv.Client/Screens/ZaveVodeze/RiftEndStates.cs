/*
 * Drives the end of a Zave Vodeze run as game states, which show a panel or do some clean-up and
 * then hand on through MoveToNextGameState. RiftTrophiesGameState waits for taps, RiftEndGameState
 * waits for its panel to report that it is done, and RoadTripEndGameState hands on at once.
 * Initialise puts the panels into a hidden starting state, and in RiftEndGameState it also looks
 * up the TimeAttackUI that supplies the scores, so it must run before EnterGameState.
 * RiftEndGameState keeps working after it has handed on: its navigation is still sliding in, and
 * RetryRift and GoToMainMenu share one flag so that a single exit goes through.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match.EndScreen;
using Qv.Client.Screens.EndScreen;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using GameState = Qv.Client.Match.EndScreen.GameState;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>The game-over panel showing the player's standing (no score gain); a first tap completes it, the next moves on.</summary>
public sealed class RiftTrophiesGameState : GameState
{
    public const string Id = "rift_trophies_game_state";
    public const string NoEventError = "Completed Zave Vodeze match but no event was found in configs! Unable to give rewards etc";

    public TimeAttackGameOver? _gameOverPanel;
    public SceneObject? _gameOverContainer;
    readonly TapToContinue _tap = new(TapToContinue.Arming.FirstFrame);

    public override string GameStateId => Id;
    public bool Listening => _tap.Listening;

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _gameOverPanel?.Reset();
        _gameOverPanel?.FillProgressBar();
        _gameOverPanel?.Object.SetActive(false);
        _gameOverContainer?.SetActive(false);
    }

    public override void EnterGameState()
    {
        Log.Info("I run the Rift Trophies!");
        Object.SetActive(true);
        // Taps are accepted from before the animations start, so an early tap can cut them short
        // in Touched.
        _tap.Open();
        _gameOverPanel?.Object.SetActive(true);
        _gameOverContainer?.SetActive(true);
        int bossLevel;
        if (World.FindComponent<TimeAttackUI>() is { } hud)
        {
            bossLevel = hud.BossLevel;
        }
        else
        {
            Log.Warning("RiftTrophiesGameState: using test values as TimeAttackUI not found");
            bossLevel = 1;
        }
        // The gain is 0 and no completion callback is passed, so only Touched leads out of this
        // state. Without a player or a current event the animations are not started and the error
        // is logged.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetCurrentZaveVodezeEvent(player, out _))
            _gameOverPanel?.StartAnimations(0, player.Events.NumZaveVodezePoints, bossLevel, false, null);
        else
            Log.Error(NoEventError);
    }

    protected override void Update()
    {
        if (_tap.Step(World.GetSystem<InputSystem>()))
            Touched();
    }

    public void Touched()
    {
        // Touched is public and can be called from outside Update, so a call made while the tap is
        // closed is dropped here.
        if (!_tap.Listening)
            return;
        // This tap only completes the animations and leaves the tap open; a later one, with
        // nothing animating, gets past this block and moves on.
        if (_gameOverPanel is { IsAnimating: true } panel)
        {
            panel.FinishAnimations();
            return;
        }
        // Closed before moving on, so another call to Touched stops at the guard and cannot
        // advance the flow twice.
        _tap.Close();
        MoveToNextGameState();
    }

    public override void ExitGameState()
    {
        _tap.Close();
        _gameOverPanel?.Object.SetActive(false);
        _gameOverContainer?.SetActive(false);
        Object.SetActive(false);
    }
}

/// <summary>
/// The game-over panel with this run's score gain; when it is done the navigation (retry, main menu)
/// slides up and the flow moves on to the match summary.
/// </summary>
public sealed class RiftEndGameState : GameState
{
    public const string Id = "rift_end_game_state";

    /// <summary>
    /// Measured in the unit of Clock.DeltaTime; zero or less ends the slide in the first Update
    /// after ShowNavigation.
    /// </summary>
    public float _navAnimDuration = 0.4f;
    public Curve _navAnimEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public SceneObject? _endScreenCanvasGO;
    public TimeAttackGameOver? _gameOverPanel;
    public SceneObject? _gameOverContainer;
    public WindowController? _windowController;
    public RectLayout? _navigationRT;
    public SceneObject? _debugNextFlowButton;
    public SummaryGameState? _summaryState;
    TimeAttackUI? _timeAttackUI;
    /// <summary>
    /// Shared by RetryRift and GoToMainMenu: whichever is accepted first blocks both until
    /// Initialise or EnterGameState clears it.
    /// </summary>
    bool _exitRequested;
    bool _sliding;
    float _slideElapsed;
    float _slideStartY;

    public override string GameStateId => Id;
    public bool ExitRequested => _exitRequested;
    public TimeAttackUI? RunScreen => _timeAttackUI;
    /// <summary>
    /// Turns true when the slide has ended, not when ShowNavigation starts it.
    /// </summary>
    public bool NavigationShown { get; private set; }

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _gameOverPanel?.Reset();
        _gameOverPanel?.FillProgressBar();
        _endScreenCanvasGO?.SetActive(false);
        _gameOverPanel?.Object.SetActive(false);
        _gameOverContainer?.SetActive(false);
        _windowController?.Object.SetActive(false);
        // Parks the bar at Y -100, the offset that the slide later shrinks to 0; X is kept.
        if (_navigationRT != null)
            _navigationRT.AnchoredPosition = new Vector2(_navigationRT.AnchoredPosition.X, -100f);
        _summaryState?.HideBottomNavigation();
        _exitRequested = false;
        _timeAttackUI = World.FindComponent<TimeAttackUI>();
        if (_timeAttackUI == null)
            Log.Info("Component TimeAttackUI not found...");
        else if (_gameOverPanel != null)
            // The run's screen resets this panel when the run is played again.
            _timeAttackUI.gameOverPanel = _gameOverPanel;
        _debugNextFlowButton?.SetActive(false);
    }

    public override void EnterGameState()
    {
        Object.SetActive(true);
        _endScreenCanvasGO?.SetActive(true);
        _windowController?.Object.SetActive(true);
        _windowController?.OpenWindow();
        _exitRequested = false;
        _gameOverPanel?.Object.SetActive(true);
        _gameOverContainer?.SetActive(true);
        // Both totals are forced into order so the gain is never negative. Previous 120 and new
        // 150 give a gain of 30; previous 120 and new 100 give 0. Without a run screen both are 0.
        int previous = Math.Max(0, _timeAttackUI?.GameOverPreviousPoints ?? 0);
        int now = Math.Max(previous, _timeAttackUI?.GameOverNewPoints ?? previous);
        // ShowNavigation goes in as the panel's completion callback, and it is the one place where
        // this state moves on.
        _gameOverPanel?.StartAnimations(now - previous, previous, _timeAttackUI?.BossLevel ?? 1, _timeAttackUI?.GameOverHighScoreUpdated ?? false, ShowNavigation);
    }

    /// <summary>
    /// Hides nothing, unlike the trophies state: ShowNavigation moves on in the same call that
    /// starts the slide, so the screen and its navigation have to outlast the state.
    /// </summary>
    public override void ExitGameState()
    {
    }

    /// <summary>The panel is done: the navigation slides up and the summary comes at once.</summary>
    public void ShowNavigation()
    {
        _sliding = true;
        _slideElapsed = 0f;
        // The slide runs from wherever the bar stands now, so Update scales this value instead of
        // assuming -100.
        _slideStartY = _navigationRT?.AnchoredPosition.Y ?? 0f;
        MoveToNextGameState();
    }

    protected override void Update()
    {
        if (!_sliding)
            return;
        _slideElapsed += Clock.DeltaTime;
        // With a duration of 0.4, an elapsed 0.1 gives 0.25, and a long frame is clamped to 1. The
        // test for zero or less avoids dividing by zero.
        float progress = _navAnimDuration <= 0f ? 1f : Math.Clamp(_slideElapsed / _navAnimDuration, 0f, 1f);
        // The eased value is the share of the way covered: from -100, a value of 0.25 puts the bar
        // at -75.
        if (_navigationRT != null)
            _navigationRT.AnchoredPosition = new Vector2(_navigationRT.AnchoredPosition.X, (1f - _navAnimEasing.Evaluate(progress)) * _slideStartY);
        if (progress >= 1f)
        {
            // The curve need not end at exactly 1: the bar ends at its place whatever the frame times.
            if (_navigationRT != null)
                _navigationRT.AnchoredPosition = new Vector2(_navigationRT.AnchoredPosition.X, 0f);
            _sliding = false;
            NavigationShown = true;
        }
    }

    /// <summary>Another run: without tickets the run's refill popup, else (once) the run's own retry, after an interstitial when one is due.</summary>
    public void RetryRift()
    {
        if (UserStateManager.Instance is not { } users || users.PlayerModel is not { } player)
            return;
        // Checked before the exit flag is set, so a player who is short of tickets can get some in
        // the popup and press retry again. Holding exactly the cost is enough.
        if (player.Inventory.NumRiftTickets < PlayerEventModel.GetRiftTicketCost(player.GameConfig))
        {
            if (_timeAttackUI != null)
                _timeAttackUI.ShowZaveVodezeRefillPopup();
            else
                QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.RiftTicketsRefillDialog, false,
                    dialog => (dialog as RiftTicketsRefillDialog)?.Setup(false, null));
            return;
        }
        if (_exitRequested)
            return;
        _exitRequested = true;
        ClearCloseCallbacks();
        // Kept as a delegate because it runs later, after the interstitial or once the character
        // is gone. Without a run screen to restart, it goes to the menu instead.
        Action retry = () =>
        {
            if (_timeAttackUI != null)
                _timeAttackUI.OnClickRetry();
            else
                _gameStateManager?.GoToLoadedMenu();
        };
        if (_summaryState is { InterstitialQueuedUp: true })
        {
            Log.Info("RetryRift: try to show interstitials");
            AdsHelper.SpinnerSkipped = false;
            // No follow-up is given here, because the retry is handed to the ad call below;
            // passing it to both would run it twice.
            HideCharacter(false, null);
            AdsHelper.TryToShowInterstitialAndAdRemovalOffer(Match.BaseScene.instance, retry, false);
            return;
        }
        // The run restarts in place, with no scene load to take the end screens' character away.
        HideCharacter(true, retry);
    }

    // Hides the story character; the action follows once it is gone (at once without a character).
    static void HideCharacter(bool animate, Action? then)
    {
        // A destroyed character counts as none, so the follow-up still runs and the exit does not
        // stall.
        if (Qv.Client.UI.Characters.CharacterSingleton.Instance is { IsDestroyed: false } character)
            character.HideCharacterSingleton(animate, then);
        else
            then?.Invoke();
    }

    public void GoToMainMenu()
    {
        // The same flag as in RetryRift, so pressing both buttons cannot start a new run and also
        // load the menu.
        if (_exitRequested)
            return;
        _exitRequested = true;
        if (_summaryState is { InterstitialQueuedUp: true })
        {
            Log.Info("Rift GoToMainMenu: try to show interstitials");
            AdsHelper.SpinnerSkipped = false;
            HideCharacter(false, null);
            AdsHelper.TryToShowInterstitialAndAdRemovalOffer(Match.BaseScene.instance, () => _gameStateManager?.GoToLoadedMenu(), false);
            return;
        }
        HideCharacter(true, () => _gameStateManager?.GoToLoadedMenu());
    }

    public void NextFlowStep() => _summaryState?.DebugNextFlowStep();

    /// <summary>The run's ticket offer, over the end screen.</summary>
    public void OpenTicketOffer()
    {
        if (_timeAttackUI == null)
        {
            Log.Warning("#RiftEndGameState - No run screen to open the ticket offer on");
            return;
        }
        _timeAttackUI.OpenTicketOffer();
    }

    // A reward wheel or an end-screen gacha left in the scene must not run its close action into the new run.
    void ClearCloseCallbacks()
    {
        World.FindComponent<Shop.EndOptions.RewardSpinnerLogic>()?.SetupOnCloseAction(null);
        World.FindComponent<Shop.EndOptions.EndScreenGacha>()?.SetupOnCloseAction(null);
    }
}

/// <summary>Passes straight on, hiding the summary's own bottom navigation (the run's navigation stays).</summary>
public sealed class RoadTripEndGameState : GameState
{
    public const string Id = "road_trip_end_game_state";
    public SceneObject? _touchArea;
    SummaryGameState? _summaryState;

    public override string GameStateId => Id;

    public override void EnterGameState()
    {
        _touchArea?.SetActive(false);
        // Looked up on entry, as this state has no Initialise of its own; if no summary is found,
        // the flow still moves on.
        _summaryState = World.FindComponent<SummaryGameState>();
        _summaryState?.HideBottomNavigation();
        MoveToNextGameState();
    }

    public override void ExitGameState()
    {
    }
}
