using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>A development action that puts client and server out of step by one generator draw.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerForceDesync)]
public sealed partial class PlayerForceDesync : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Random.NextUInt();
        return ActionResult.Success;
    }
}
