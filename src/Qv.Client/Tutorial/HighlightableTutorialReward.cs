/*
 * Lights a reward slot in the claim step by comparing its reward id with the single next claimable
 * one, after the base class has matched step and phase. The same step then decides in OnHighlight
 * which of two opposite object lists shows.
 */
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>A trophy road reward lit in the claim step only when it is the next reward the player can claim.</summary>
public sealed class HighlightableTutorialReward : HighlightableTutorialObject
{
    public List<SceneObject?> _claimTrophyRoadHighlightObjects = [];
    public List<SceneObject?> _claimTrophyRoadUnhighlightObjects = [];

    public override bool IsIncludedInPhase(LogicTutorialStep step, int phase)
    {
        if (!base.IsIncludedInPhase(step, phase))
            return false;
        return step != LogicTutorialStep.ClaimTrophyRoadReward || IsValidForClaimTrophyRoadTutorial();
    }

    public bool IsValidForClaimTrophyRoadTutorial()
    {
        // A slot without a reward or id fails the pattern, so it stays unlit.
        if (GetComponent<RewardBehaviour>() is not { ScoreLimitedReward.Id: { } id }
            || !UserStateManager.TryGetPlayer(out var player))
            return false;
        // Asks with the all-time-high trophy count. If two rewards are claimable, just the one
        // returned as next matches.
        return player.TrophyRoad.TryGetNextClaimableTrophyRoadReward(player, player.TrophyRoad.NumTrophiesAllTimeHigh, out LogicTrophyRoadRewardInfo? next)
            && id.Equals(next.Id);
    }

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        base.OnHighlight(step, phase);
        SetAll(_claimTrophyRoadHighlightObjects, step == LogicTutorialStep.ClaimTrophyRoadReward);
        SetAll(_claimTrophyRoadUnhighlightObjects, step != LogicTutorialStep.ClaimTrophyRoadReward);
    }

    protected override void OnUnhighlight()
    {
        base.OnUnhighlight();
        SetAll(_claimTrophyRoadHighlightObjects, false);
        // Shown again on release, whatever step lit the slot.
        SetAll(_claimTrophyRoadUnhighlightObjects, true);
    }
}
