using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Reports experience earned in a match. Experience is not kept by this game's rules, so a commit
/// changes nothing; a negative amount is still refused.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicAddExperienceDebugAction)]
public sealed partial class LogicAddExperienceDebugAction : PlayerAction
{
    [MetaMember(1)] public int NumExp;

    public LogicAddExperienceDebugAction()
    {
    }

    public LogicAddExperienceDebugAction(int numExp)
    {
        NumExp = numExp;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (NumExp < 0)
            return ActionResult.NegativeResourceGain;
        return ActionResult.Success;
    }
}
