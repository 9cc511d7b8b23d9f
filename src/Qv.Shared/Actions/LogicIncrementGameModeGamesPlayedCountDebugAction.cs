/*
 * Raises the games-played count of one mode and marks the current match as counted for that mode.
 * Both changes happen in the same commit, and Execute reports success in either phase.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Counts one more game played in a mode (match statistics, mission completion); an ordinary player's once per match.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementGameModeGamesPlayedCountDebugAction)]
public sealed partial class LogicIncrementGameModeGamesPlayedCountDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public LogicIncrementGameModeGamesPlayedCountDebugAction()
    {
    }

    public LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.GameModes.IncrementGameModeGamesPlayed(GameMode);
            // The quest match start time ties the mark to one particular match, so the count and
            // the mark belong together.
            player.GameModes.MarkMatchCounted(GameMode, player.Quests.QuestMatchStartedAt);
        }
        return ActionResult.Success;
    }
}
