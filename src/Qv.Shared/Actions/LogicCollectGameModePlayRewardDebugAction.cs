using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>
/// Starts a mode's play-reward cooldown. It grants nothing: the caller grants the reward with its own
/// actions. A mode never collected before needs no configuration row.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicCollectGameModePlayRewardDebugAction)]
public sealed partial class LogicCollectGameModePlayRewardDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicGameMode GameMode;

    public LogicCollectGameModePlayRewardDebugAction()
    {
    }

    public LogicCollectGameModePlayRewardDebugAction(LogicGameMode gameMode)
    {
        GameMode = gameMode;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        MetaTime last = player.GameModes.GetGameModePlayRewardLastCollectedTime(GameMode);
        if (last != MetaTime.Epoch)
        {
            if (!player.GameConfig.GameModePlayRewardInfos.TryGetValue(GameMode, out LogicGameModePlayRewardInfo? row))
                return ActionResult.ConfigsNotFound;
            if (player.CurrentTime - last < MetaDuration.FromMinutes(row.RewardCooldown))
                return ActionResult.CooldownInProgress;
        }
        if (commit)
            player.GameModes.SetGameModePlayRewardLastCollectedTime(GameMode, player.CurrentTime);
        return ActionResult.Success;
    }
}
