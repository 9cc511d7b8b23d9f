using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.Battle;

namespace Qv.Client.Screens.Battle.EndScreen;

/// <summary>A configurable end state; the battle end screen uses one to resolve victory or defeat.</summary>
public sealed class BattleArenaEndScreenState : GameState
{
    public string gameStateID = "battle_arena_resolve_game_state";
    public readonly List<Action> onInitialise = new();
    public readonly List<Action> onEnter = new();
    public readonly List<Action> onExit = new();
    public BattleArenaEndScreenManager? baManager;

    public override string GameStateId => gameStateID;

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        foreach (Action action in onInitialise)
            action();
        baManager = gameStateManager as BattleArenaEndScreenManager;
    }

    public override void EnterGameState()
    {
        foreach (Action action in onEnter)
            action();
    }

    public override void ExitGameState()
    {
        foreach (Action action in onExit)
            action();
    }

    /// <summary>Fills the after-match cards and jumps to victory or defeat.</summary>
    public void ResolveResult()
    {
        SetupAfterMatchCars();
        // The holder is filled from the battle's own result; without one that result is read directly.
        bool won = MatchResultBase.Instance?.PlayerWon ?? BattleScene.playerWonPreviousMatch;
        _gameStateManager?.SetGameState(won ? BattleArenaVictoryState.Id : BattleArenaDefeatState.Id, true);
    }

    void SetupAfterMatchCars()
    {
        BAGameOverGameState.RestoreNormalTime(World);
        if (MatchSettings.Instance is not { } settings)
            return;
        settings.ReturnTeleportFromOffArena = false;
        if (baManager == null)
            return;
        List<int> cars = settings.GetP1Cars();
        for (int i = 0; i < baManager.Cars.Count; i++)
        {
            CarContentInfoScriptable? info = i < cars.Count ? ResourceManagerMono.Instance?.GetCarContentInfo(cars[i]) : null;
            if (info != null)
                baManager.Cars[i].SetAfterMatchInfo(info, true, null, settings.p1Helmet, true, false);
        }
    }

    public void GoToMainMenu() => _gameStateManager?.GoToLoadedMenu();

    /// <summary>The next battle at once, with the same deck, as the lobby would start it.</summary>
    public void RetryBattleArena() => BattleModeMenu.StartBattleArena();
}
