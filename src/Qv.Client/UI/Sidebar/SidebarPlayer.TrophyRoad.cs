/*
 * Shows two trophy road rewards in the sidebar: one that can be claimed for a trophy count, and
 * the next step of the road. BuildTrophyRoadPreviews creates both widgets; the refresh methods
 * look the rewards up in the player's data and config and pass them to the setters, which do
 * nothing until the widgets exist. Collecting from either widget sends a claim action and
 * refreshes both.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.UI.Sidebar;

// The two trophy road previews above the trophies button: the next step, and the step waiting to be claimed.
public sealed partial class SidebarPlayer
{
    RewardBehaviour? _trophyRoadRewardPreview;
    RewardBehaviour? _trophyRoadClaimableRewardPreview;

    public RewardBehaviour? TrophyRoadRewardPreview => _trophyRoadRewardPreview;
    public RewardBehaviour? TrophyRoadClaimableRewardPreview => _trophyRoadClaimableRewardPreview;

    void BuildTrophyRoadPreviews(SceneObject root)
    {
        _trophyRoadRewardPreview = RewardBehaviour.Create(root, "TrophyRoadReward", new Vector2(1f, 1f), 56f, new Vector2(-48f, 34f));
        _trophyRoadClaimableRewardPreview = RewardBehaviour.Create(root, "TrophyRoadClaimableReward", new Vector2(1f, 1f), 56f, new Vector2(-112f, 34f));
        // Starts hidden, until a refresh finds a reward to claim.
        _trophyRoadClaimableRewardPreview.Object.SetActive(false);
    }

    /// <summary>The previews for the trophy road's all-time high.</summary>
    public void RefreshTrophyRoadReward()
    {
        if (Player is { } player)
            RefreshTrophyRoadReward(player.TrophyRoad.NumTrophiesAllTimeHigh);
    }

    /// <summary>The claimable preview for <paramref name="trophies"/>; the next step after the trophies last shown.</summary>
    public void RefreshTrophyRoadReward(int trophies)
    {
        if (Player is not { } player)
            return;
        SetTrophyRoadClaimableReward(
            player.TrophyRoad.TryGetNextClaimableTrophyRoadReward(player, trophies, out LogicTrophyRoadRewardInfo? claimable) ? claimable : null,
            RewardStatus.Collectable);
        IReadOnlyList<LogicTrophyRoadRewardInfo> road = player.GameConfig.GetSortedTrophyRoadRewards();
        // Taking the first match relies on the list ascending by score. With steps at 10, 20 and
        // 30 and 20 trophies cached, the strict comparison picks 30. Past the last step the last
        // one stays shown; an empty road gives null.
        LogicTrophyRoadRewardInfo? next = road.FirstOrDefault(r => r.RequiredScore > CachedTrophies) ?? (road.Count > 0 ? road[^1] : null);
        // Matters at the end of the road, where the fallback step may already be claimed; a step
        // without an id counts as unclaimed.
        bool claimed = next?.Id is { } id && player.TrophyRoad.ClaimedTrophyRoadRewardsContains(id);
        SetTrophyRoadReward(next, claimed ? RewardStatus.Collected : RewardStatus.Normal);
    }

    public void SetTrophyRoadReward(LogicScoreLimitedRewardInfo? reward, RewardStatus status)
    {
        if (_trophyRoadRewardPreview is null)
            return;
        _trophyRoadRewardPreview.Object.SetActive(true);
        if (reward is not null)
            _trophyRoadRewardPreview.Setup(reward, status, 0f, CollectTrophyRoadReward(reward));
    }

    public void SetTrophyRoadClaimableReward(LogicScoreLimitedRewardInfo? reward, RewardStatus status)
    {
        if (_trophyRoadClaimableRewardPreview is null)
            return;
        // Hidden when nothing is claimable, unlike the next-step preview, which stays visible on a
        // null reward and keeps its last setup.
        _trophyRoadClaimableRewardPreview.Object.SetActive(reward is not null);
        if (reward is not null)
            _trophyRoadClaimableRewardPreview.Setup(reward, status, 0f, CollectTrophyRoadReward(reward));
    }

    // The widget only presents the reward; the claim goes to the server here, then the previews move on.
    Action<object?> CollectTrophyRoadReward(LogicScoreLimitedRewardInfo reward) => _ =>
    {
        // A reward without an id, or a missing user state manager, sends no claim, but the
        // previews are still refreshed.
        if (reward.Id is { } id && UserStateManager.Instance is { } users)
            users.ExecuteAction(new PlayerClaimTrophyroadReward(id));
        RefreshTrophyRoadReward(CachedTrophies);
    };
}
