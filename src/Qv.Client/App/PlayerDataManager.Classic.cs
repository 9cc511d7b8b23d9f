using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>What classic matches ask of the player data: the last result, play rewards and the computer's difficulty.</summary>
public sealed partial class PlayerDataManager
{
    /// <summary>The player won the last classic match against the computer.</summary>
    public bool wonClassic;

    /// <summary>The coins of the last classic match, which the end-of-match offer multiplies.</summary>
    public int lastClassicReward;

    /// <summary>A skill step of the computer drivers after a point against them.</summary>
    public const int DifficultyStep = 5;

    /// <summary>Whether the mode's play reward can be collected now (a dry run of the collect action).</summary>
    public static bool CanCollectRewardFromGameMode(LogicGameMode gameMode) =>
        UserStateManager.Instance?.DryExecuteAction(new LogicCollectGameModePlayRewardDebugAction(gameMode)) ?? false;

    /// <summary>The kind of the mode's play reward; <see cref="LogicGameModePlayRewardType.Chest"/> when the configuration has no row.</summary>
    public static LogicGameModePlayRewardType GetGameModeRewardType(LogicGameMode gameMode)
    {
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        return config != null && config.GameModePlayRewardInfos.TryGetValue(gameMode, out LogicGameModePlayRewardInfo? row)
            ? row.RewardType
            : LogicGameModePlayRewardType.Chest;
    }

    /// <summary>How long until the mode's play reward can be collected again (negative once it can); the largest duration when the mode has no play reward.</summary>
    public static MetaDuration TimeUntilCanCollect(LogicGameMode gameMode) => TimeUntilCanCollect(UserStateManager.Instance?.PlayerModel, gameMode);

    public static MetaDuration TimeUntilCanCollect(PlayerModel? player, LogicGameMode gameMode)
    {
        if (player == null || !player.GameConfig.GameModePlayRewardInfos.TryGetValue(gameMode, out LogicGameModePlayRewardInfo? row))
            return MetaDuration.FromMilliseconds(long.MaxValue);
        MetaDuration since = player.CurrentTime - player.GameModes.GetGameModePlayRewardLastCollectedTime(gameMode);
        return MetaDuration.FromMinutes(row.RewardCooldown) - since;
    }

    // The skill lives on the player model: without the session the change would be lost.
    public void IncreaseGameDifficulty() => UserStateManager.Require().ExecuteAction(new ModifyPlayerSkillAction(DifficultyStep));

    public void DecreaseGameDifficulty() => UserStateManager.Require().ExecuteAction(new ModifyPlayerSkillAction(-DifficultyStep));
}
