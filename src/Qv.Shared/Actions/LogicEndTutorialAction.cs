/*
 * Closes the tutorial step held by the player model; the action names no step itself, and it
 * succeeds even when none is running.
 */
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Ends the running tutorial step, recording it as completed.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicEndTutorialAction)]
public sealed partial class LogicEndTutorialAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            // Recorded before EndTutorial is called; None stands for no step, so there is nothing
            // to record.
            if (player.Tutorial.CurrentTutorialStep != LogicTutorialStep.None)
                player.Tutorial.MarkTutorialStepCompleted(player.Tutorial.CurrentTutorialStep);
            player.Tutorial.EndTutorial();
        }
        return ActionResult.Success;
    }
}
