using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>Developer: shifts the model's clock, and with it every timer of every rule.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.DebugSetTimeOffsetAction)]
public sealed partial class DebugSetTimeOffsetAction : PlayerAction
{
    [MetaMember(1)] public MetaDuration Offset;

    public DebugSetTimeOffsetAction()
    {
    }

    public DebugSetTimeOffsetAction(MetaDuration offset)
    {
        Offset = offset;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.DebugTimeShift = Offset;
        return ActionResult.Success;
    }
}

/// <summary>
/// Developer: starts the player over with fresh progress. Identity, offers, triggers and the
/// rental stay; the generators of generated shops, gacha and quests are kept so the reset player
/// does not replay a stream another reset would see again.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.DebugResetPlayerAction)]
public sealed partial class DebugResetPlayerAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.ResetProgress();
        return ActionResult.Success;
    }
}
