using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// A match of a mode starts: the model keeps it open until a match-end grant names it
/// (<see cref="GrantProofs"/>), so each match pays its end once. A new start replaces an open one.
/// The match's play reports count from its start, within what one match gives.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerStartMatchAction)]
public sealed partial class PlayerStartMatchAction : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public PlayerStartMatchAction()
    {
    }

    public PlayerStartMatchAction(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GameMode == LogicGameMode.None || !Enum.IsDefined(GameMode))
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        player.GameModes.StartMatch(GameMode, player.CurrentTime);
        player.Quests.BeginQuestMatch(GameMode, player.CurrentTime);
        return ActionResult.Success;
    }
}
