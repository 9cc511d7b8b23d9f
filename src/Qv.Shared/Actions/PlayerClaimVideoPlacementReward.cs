/*
 * Pays for a watched video by keeping the ids of claimed videos in the player's social model and
 * refusing an id already there. Execute checks the id, then the viewed set, and only on commit
 * adds the id and looks up the reward that the video names. An active battle-pass season then
 * decides how that reward is paid.
 */
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// The reward for watching a featured video, once per video. Video rewards are battle-pass
/// experience; with no season running the player gets that amount as coins instead.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimVideoPlacementReward)]
public sealed partial class PlayerClaimVideoPlacementReward : PlayerAction
{
    [MetaMember(1)] public LogicGlobalVideoPlayerInfo? _videoInfo;

    public PlayerClaimVideoPlacementReward()
    {
    }

    public PlayerClaimVideoPlacementReward(LogicGlobalVideoPlayerInfo videoInfo)
    {
        _videoInfo = videoInfo;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (_videoInfo?.Id is not { } id)
            return ActionResult.ConfigsNotFound;
        SortedSet<LogicGlobalVideoPlayerInfoId> viewed = player.Social.VideoPlacementContentsViewed ??= new(StringIdComparer<LogicGlobalVideoPlayerInfoId>.Invariant);
        if (viewed.Contains(id))
            return ActionResult.VideoPlacementAlreadySeen;
        if (!commit)
            return ActionResult.Success;

        // The video counts as seen even when it names no reward or one the configuration lacks;
        // the claim still succeeds, pays nothing and cannot be repeated.
        viewed.Add(id);
        if (_videoInfo.WatchReward is { } rewardId && player.GameConfig.RewardData.TryGetValue(rewardId, out RewardData? reward))
        {
            string source = string.Format(CultureInfo.InvariantCulture, "video_placement_{0}_{1}", id, _videoInfo.IconLocation);
            // In a season the whole reward is claimed; otherwise only its experience figure
            // counts, so 25 experience becomes 25 coins.
            if (player.InApps.TryGetActiveBattlePassSeason(player, out _))
                player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, source);
            else
                player.Inventory.GiveCoins(player, reward.BattlePassExperience, source, null);
        }
        return ActionResult.Success;
    }
}
