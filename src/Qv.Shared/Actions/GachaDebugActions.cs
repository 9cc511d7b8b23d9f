using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Developer tool: one more free gacha roll.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveFreeGachaRollDebugAction)]
public sealed partial class LogicGiveFreeGachaRollDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Gacha.NumFreeGachaRolls++;
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: one free gacha roll less.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeFreeGachaRollDebugAction)]
public sealed partial class LogicTakeFreeGachaRollDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Gacha.NumFreeGachaRolls < 1)
            return ActionResult.GachaNoFreeRolls;
        if (commit)
            player.Gacha.NumFreeGachaRolls--;
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: counts one more claimed box, moving the scripted rows on.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementGachaUseCountDebugAction)]
public sealed partial class LogicIncrementGachaUseCountDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Gacha.NumGachaUsed++;
        return ActionResult.Success;
    }
}

/// <summary>Back to the first scripted and forced boxes; part of the tutorial restart.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetGachaUseCountDebugAction)]
public sealed partial class LogicResetGachaUseCountDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.Gacha.NumGachaUsed = 0;
            player.Gacha.NumForcedGachaUsed = 0;
        }
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: asks the server for the statistics of 10,000 opens of a box, written to its log.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRunGachaTestDebugAction)]
public sealed partial class PlayerRunGachaTestDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicGachaBoxId? GachaBoxId;

    public PlayerRunGachaTestDebugAction()
    {
    }

    public PlayerRunGachaTestDebugAction(LogicGachaBoxId gachaBoxId)
    {
        GachaBoxId = gachaBoxId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GachaBoxId == null || !player.GameConfig.GachaBoxes.TryGetValue(GachaBoxId, out LogicGachaBoxInfo? box))
            return ActionResult.NoGachaBoxContent;
        if (box.BoxType == LogicGachaBoxType.None)
            return ActionResult.GachaBoxTypeIsNone;
        if (commit)
            player.ServerListener.GachaTestRun(GachaBoxId);
        return ActionResult.Success;
    }
}
