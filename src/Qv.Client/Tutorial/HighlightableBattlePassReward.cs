using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>A battle pass reward slot lit in the battle pass step only when the player can claim it now.</summary>
public sealed class HighlightableBattlePassReward : HighlightableTutorialObject
{
    public List<SceneObject?> _battlePassHighlightObjects = [];
    public List<SceneObject?> _battlePassUnhighlightObjects = [];

    public override bool IsIncludedInPhase(LogicTutorialStep step, int phase)
    {
        if (!base.IsIncludedInPhase(step, phase))
            return false;
        return step != LogicTutorialStep.BattlePassTutorial || IsValidForClaimTrophyRoadTutorial();
    }

    /// <summary>Named as its trophy-road sibling: the slot's reward can be claimed now.</summary>
    public bool IsValidForClaimTrophyRoadTutorial() =>
        GetComponent<BattlePassRewardSlot>() is { } slot && UserStateManager.TryGetPlayer(out var player)
        && CanClaimBattlePassReward(player, slot.RewardId, slot.IsPremium);

    /// <summary>
    /// The reward is unclaimed in the active season and belongs to the first reached level that still has
    /// something to claim: on its free track, or on its premium track with the premium pass.
    /// </summary>
    public static bool CanClaimBattlePassReward(PlayerModel player, LogicBattlePassRewardId? rewardId, bool premium)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (rewardId is null)
            return false;
        PlayerInAppModel inApps = player.InApps;
        if (!inApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) || inApps.IsBattlePassRewardClaimed(season.SeasonId, rewardId))
            return false;
        if (!inApps.TryGetNextClaimableBattlePassReward(player, season.SeasonId, enforcePremium: true, out LogicBattlePassReward? level))
            return false;
        if (!premium)
            return level.FreeRewardIds?.Contains(rewardId) == true;
        return inApps.HasActiveBattlePassPremium(player) && level.PremiumRewardIds?.Contains(rewardId) == true;
    }

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        base.OnHighlight(step, phase);
        SetAll(_battlePassHighlightObjects, step == LogicTutorialStep.BattlePassTutorial);
        SetAll(_battlePassUnhighlightObjects, step != LogicTutorialStep.BattlePassTutorial);
    }

    protected override void OnUnhighlight()
    {
        base.OnUnhighlight();
        SetAll(_battlePassHighlightObjects, false);
        SetAll(_battlePassUnhighlightObjects, true);
    }
}
