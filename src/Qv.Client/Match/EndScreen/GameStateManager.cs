using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.EndScreen;

public delegate void DoOnGameStateEvent(GameState gameState);

/// <summary>
/// Runs the end-screen states under its object in hierarchy order, or jumps to one by id; keeps the
/// history of states left, gives the active state the back key and raises an event on every enter
/// and exit.
/// </summary>
public class GameStateManager : Component
{
    public GameState? _defaultState;
    public bool IsTerminated;

    GameState? _activeState;
    readonly Dictionary<string, GameState> _gameStates = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _stateTransitions = new(StringComparer.Ordinal);
    readonly Stack<string> _gameStateHistory = new();
    // Counts switches, so a switch can tell that the entered state already moved on inside its enter step.
    int _switches;

    public event DoOnGameStateEvent OnGameStateEnter = delegate { };
    public event DoOnGameStateEvent OnGameStateExit = delegate { };

    public GameState? ActiveState => _activeState;

    public IReadOnlyCollection<string> History => _gameStateHistory;

    protected override void Start() => InitialiseGameStateManager(true);

    public void InitialiseGameStateManager(bool setDefault)
    {
        _gameStateHistory.Clear();
        _gameStates.Clear();
        _stateTransitions.Clear();
        var states = new List<GameState>();
        Object.GetComponentsInChildren(states, includeInactive: true);
        string? previous = null;
        foreach (GameState state in states)
        {
            string id = state.GameStateId;
            // A template with two states of one id is broken; the rest of it still runs.
            if (_gameStates.ContainsKey(id))
            {
                Log.Error($"#GameStateManager - Template '{Object.Name}' has a second state with id {id}; it is left out");
                continue;
            }
            state.Initialise(this);
            _gameStates.Add(id, state);
            if (previous != null)
                _stateTransitions[previous] = id;
            previous = id;
        }
        if (setDefault)
            SetDefaultGameState();
    }

    public void SetDefaultGameState()
    {
        if (_defaultState is null)
        {
            Log.Error($"#GameStateManager - '{Object.Name}' has no default state");
            return;
        }
        SetGameState(_defaultState.GameStateId, true);
    }

    public void SetGameState(string gameStateID, bool addToHistory)
    {
        if (!_gameStates.TryGetValue(gameStateID, out GameState? next))
        {
            Log.Error("there's not a game state with id " + gameStateID);
            return;
        }
        int switchNumber = ++_switches;
        if (_activeState is { } current)
        {
            Log.Info("exiting game state " + current.GameStateId);
            current.ExitGameState();
            current.SubscribeToInputManagerEvents(false);
            OnGameStateExit(current);
            if (addToHistory)
                _gameStateHistory.Push(current.GameStateId);
        }
        _activeState = next;
        Log.Info("entering game state " + next.GameStateId);
        // The state takes the back key before it enters, so what it opens on entering (a wheel, an offer)
        // answers the back key first.
        next.SubscribeToInputManagerEvents(true);
        next.EnterGameState();
        // A state that moved on while entering was entered by that nested switch, once.
        if (switchNumber != _switches || _activeState is not { } active)
            return;
        OnGameStateEnter(active);
    }

    public bool TrySettingGameState(string gameStateID, out GameState? newState)
    {
        if (!_gameStates.ContainsKey(gameStateID))
        {
            newState = null;
            return false;
        }
        SetGameState(gameStateID, true);
        newState = _activeState;
        return true;
    }

    public void MoveToNextGameState()
    {
        if (_activeState is null)
        {
            Log.Error("Game State Manager doesn't have active state ");
            return;
        }
        if (!_stateTransitions.TryGetValue(_activeState.GameStateId, out string? next))
        {
            Log.Error("Game State Manager doesn't have transition for " + _activeState.GameStateId);
            return;
        }
        SetGameState(next, true);
    }

    public void MoveToPreviousGameState()
    {
        if (_gameStateHistory.Count > 0)
            SetGameState(_gameStateHistory.Pop(), false);
    }

    public bool CanMoveToNextGameState() => _activeState != null && _stateTransitions.ContainsKey(_activeState.GameStateId);

    public bool HasActiveGameState() => _activeState != null;

    public void Terminate()
    {
        _activeState = null;
        IsTerminated = true;
    }

    /// <summary>Leaves the end screens for the menu scene.</summary>
    public void GoToLoadedMenu()
    {
        World.LoadScene(AsyncMenuHandler.MenuSceneName);
        if (GameManager.Instance is { } game)
            game.activeScene = GameManager.Scenes.Menu;
    }
}
