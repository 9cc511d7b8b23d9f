using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Nudges the hidden skill rating (the client uses +5 and −5), kept within 0 to 90.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.ModifyPlayerSkillAction)]
public sealed partial class ModifyPlayerSkillAction : PlayerAction
{
    [MetaMember(1)] public int SkillChange;

    public ModifyPlayerSkillAction()
    {
    }

    public ModifyPlayerSkillAction(int skillChange)
    {
        SkillChange = skillChange;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            // In 64 bits: a change near int.MaxValue must not wrap the sum round to a negative skill.
            player.Avatar.PlayerSkill = (int)Math.Clamp((long)player.Avatar.PlayerSkill + SkillChange, 0, PlayerAvatar.MaxPlayerSkill);
        return ActionResult.Success;
    }
}
