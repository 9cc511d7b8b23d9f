using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>The client's tunable values: here, the bolt prices and rewards of content by rarity and source.</summary>
public sealed class RemoteSettingsManager : SingletonBase<RemoteSettingsManager>
{
    static SharedGameConfig? Config => UserStateManager.Instance?.PlayerModel?.GameConfig ?? SharedGameConfig.Current;

    /// <summary>The bolts that crafting an item of this rarity and source costs; 0 without a row. The theme does not change it.</summary>
    public int GetCraftRarityBoltPrice(LogicRarity rarity, LogicRewardSource rewardSource, Qv.Client.Content.LevelTheme theme) =>
        Row(rarity, rewardSource)?.CraftBoltPrice ?? 0;

    /// <summary>The bolts given for a duplicate helmet or arena of this rarity and source; 0 without a row.</summary>
    public int GetDuplicateBoltReward(LogicRarity rarity, LogicRewardSource rewardSource) =>
        Row(rarity, rewardSource)?.DuplicateBoltReward ?? 0;

    static LogicRaritySourceInfo? Row(LogicRarity rarity, LogicRewardSource rewardSource) =>
        Config is { } config && config.RaritySourceInfos.TryGetValue(new LogicRaritySource(rarity, rewardSource), out LogicRaritySourceInfo? row) ? row : null;
}
