using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Match.EndScreen;

/// <summary>The last screen: moving on leaves the end screens (the timed mode only ends its machine).</summary>
public sealed class ExitToMainMenuGameState : GameState
{
    public override string GameStateId => "exit_to_main_menu";

    public override void EnterGameState()
    {
    }

    public override void ExitGameState()
    {
    }

    public override void MoveToNextGameState()
    {
        if (MatchSettings.Instance is { gameMode: GameMode.TimeAttack })
        {
            _gameStateManager?.Terminate();
            return;
        }
        if (_gameStateManager is null)
        {
            Log.Warning("SimpleGameState: BattleScene not found");
            return;
        }
        _gameStateManager.GoToLoadedMenu();
    }
}
