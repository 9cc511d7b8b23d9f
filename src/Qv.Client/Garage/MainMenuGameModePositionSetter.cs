using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>Where a mode's entry sits on the main screen.</summary>
public sealed record GameModePosition(LogicGameMode gameMode, Vector2 position);

/// <summary>A table of screen positions by mode, so an icon of the main screen can move next to the mode played.</summary>
public sealed class MainMenuGameModePositionSetter : Component
{
    public List<GameModePosition> _gameModePositions = [];

    /// <summary>The first entry's position for the mode; (0, 0) and false when the table has none.</summary>
    public bool TryGetPositionByGameMode(LogicGameMode gameMode, out Vector2 position)
    {
        foreach (GameModePosition entry in _gameModePositions)
        {
            if (entry.gameMode == gameMode)
            {
                position = entry.position;
                return true;
            }
        }
        position = Vector2.Zero;
        return false;
    }
}
