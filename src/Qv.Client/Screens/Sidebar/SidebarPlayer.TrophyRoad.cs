/*
 * Shows the player's place on the trophy road through a progress bar, a trophy count and two
 * reward previews, and animates gains. TrophiesGainedRoutine compares the trophies last shown with
 * the current total and runs TrophyBarFillRoutine for each step passed, then for the remainder.
 * The cached trophies move forward as each part finishes, so every fill starts where the last one
 * ended. The running flag keeps a second sequence from starting meanwhile. Clicking a preview
 * claims its reward through a player action and then refreshes both previews.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tutorial;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Sidebar;

// The two trophy road previews above the trophies button: the next step, and the step waiting to be claimed.
public sealed partial class SidebarPlayer
{
    RewardBehaviour? _trophyRoadRewardPreview;
    RewardBehaviour? _trophyRoadClaimableRewardPreview;
    RectLayout? _trophyProgressBar;
    Qv.Engine.Rendering.ParticleSystem? _nextRewardReachedEffect;

    public bool IsTrophiesRunning => _trophiesRunning;
    /// <summary>
    /// The bar's right anchor is the fill itself, from 0 to 1, so it can be read back without a
    /// separate field.
    /// </summary>
    public float TrophyFill => _trophyProgressBar?.AnchorMax.X ?? 0f;

    /// <summary>Times the panel marked a newly reached step as claimable during a gain; read by tests.</summary>
    public int RewardsReachedPlayed { get; private set; }

    public void RefreshTrophyBar(float fill)
    {
        if (_trophyProgressBar != null)
            _trophyProgressBar.AnchorMax = new Vector2(Math.Clamp(fill, 0f, 1f), 1f);
    }

    // The share of the way from the step below the trophies to the step above; full past the road's end.
    void RefreshTrophyBar(PlayerModel player, int trophies)
    {
        SharedGameConfig config = player.GameConfig;
        if (!config.TryGetNextTrophyRoadReward(trophies, out LogicTrophyRoadRewardInfo? next))
        {
            RefreshTrophyBar(1f);
            return;
        }
        // Looking from one trophy higher lets a step at exactly the current trophies count as the
        // one below. With steps at 100 and 200, 100 trophies give an empty bar and 150 give (150 -
        // 100) / 100 = 0.5. Below the first step the bar is measured from 0.
        int previous = config.TryGetPreviousTrophyRoadReward(trophies + 1, out LogicTrophyRoadRewardInfo? below) ? below.RequiredScore : 0;
        RefreshTrophyBar(next.RequiredScore > previous ? (float)(trophies - previous) / (next.RequiredScore - previous) : 1f);
    }

    void SetTrophiesText(int trophies)
    {
        // The fill routine calls this every frame; the text is written only when the whole number
        // has changed.
        if (_trophiesText != null && _shownTrophies != trophies)
        {
            _shownTrophies = trophies;
            _trophiesText.Text = _trophyTexts.Get(trophies, 0);
        }
    }

    /// <summary>
    /// Starts at -1, a value no count has, so that a first count of 0 is still written.
    /// </summary>
    int _shownTrophies = -1;
    readonly CountTexts _trophyTexts = new(withMax: false);

    /// <summary>Fills the trophy bar from <paramref name="startTrophies"/> to <paramref name="endTrophies"/> at half a bar per second, counting up.</summary>
    public IEnumerator TrophyBarFillRoutine(int startTrophies, int endTrophies, int prevRewardTrophyReq, int nextRewardTrophyReq)
    {
        // Progress is a share of the span between two steps, not of the gain. Going from 150 to
        // 180 between 100 and 200 runs from 0.5 to 0.8, about 0.6 seconds. An end at or past the
        // next step fills the bar completely. A zero span sets both values to 1, which skips the
        // loop and avoids dividing by zero.
        int span = nextRewardTrophyReq - prevRewardTrophyReq;
        float progress = span == 0 ? 1f : (float)(startTrophies - prevRewardTrophyReq) / span;
        float target = endTrophies < nextRewardTrophyReq && span != 0 ? (float)(endTrophies - prevRewardTrophyReq) / span : 1f;
        _trophyTexts.Prepare(startTrophies, endTrophies, 0);
        while (progress < target)
        {
            RefreshTrophyBar(progress);
            SetTrophiesText((int)MathF.Floor(progress * (endTrophies - startTrophies)) + startTrophies);
            yield return null;
            progress += World.Clock.DeltaTime * 0.5f;
        }
        // The last frame rarely lands on the target, so the exact fill and count are written after
        // the loop.
        RefreshTrophyBar(target);
        SetTrophiesText(endTrophies);
    }

    /// <summary>
    /// Plays the trophies gained since the panel last showed them: one fill per trophy road step passed,
    /// each marked claimed or claimable with a pause after it, then the rest of the way to the total.
    /// </summary>
    public IEnumerator TrophiesGainedRoutine()
    {
        // Trophy and experience sequences do not overlap; a call made during either one ends at
        // once and is not queued.
        if (_trophiesRunning || _experienceRunning || Player is not { } player)
            yield break;
        SharedGameConfig config = player.GameConfig;
        IReadOnlyList<LogicTrophyRoadRewardInfo> road = config.GetSortedTrophyRoadRewards();
        int a = CachedTrophies;
        int b = player.GetTotalTrophies();
        RefreshTrophyRoadReward(a);
        _trophiesRunning = true;

        // Past the road's last step every step up to the end has been passed.
        int nextIndex = config.TryGetNextTrophyRoadReward(b, out _) ? 1 + LastIndexAtMost(road, b) : road.Count;
        int prevIndex = config.TryGetPreviousTrophyRoadReward(a, out _) ? LastIndexAtMost(road, a) : -1;
        // Counts the steps above the old trophies, up to and including the new total. With steps
        // at 100, 200 and 300 and a gain from 50 to 250, nextIndex is 2 and prevIndex is -1, so 2
        // steps were passed.
        int unlocked = nextIndex - prevIndex - 1;
        if (b - a < 1)
        {
            // The flag must be cleared on this early exit too, or the guard at the top would
            // refuse every later sequence.
            _trophiesRunning = false;
            yield break;
        }

        // This count is compared with road indexes below, which relies on steps being claimed in
        // road order: a count of 2 stands for steps 0 and 1.
        int claimed = player.TrophyRoad.GetClaimedTrophyRoadRewards().Count;
        if (unlocked >= 1)
        {
            // There is a single claimable preview, so the first unclaimed step takes it. If one
            // was already claimable at the old trophies, newly reached steps leave it alone.
            bool anyMarkedCollectable = player.TrophyRoad.TryGetNextClaimableTrophyRoadReward(player, a, out _);
            for (int i = 1; i <= unlocked; i++)
            {
                int j = prevIndex + i;
                LogicTrophyRoadRewardInfo reward = road[j];
                bool wasClaimed = j < s_cachedTrophyRewardsClaimed.Value;
                bool isClaimed = j < claimed;
                SetTrophyRoadReward(reward, wasClaimed ? RewardStatus.Collected : RewardStatus.Normal);
                int previous = j == 0 ? 0 : road[j - 1].RequiredScore;
                // The step's own score is both the end and the next requirement, so the fill
                // always runs to a full bar.
                yield return StartRoutine(TrophyBarFillRoutine(CachedTrophies, reward.RequiredScore, previous, reward.RequiredScore));
                if (wasClaimed || isClaimed)
                {
                    SetTrophyRoadReward(reward, RewardStatus.Collected);
                }
                else if (!anyMarkedCollectable)
                {
                    anyMarkedCollectable = true;
                    RewardsReachedPlayed++;
                    if (_nextRewardReachedEffect != null)
                        UI.Particles.GainBursts.Play(_nextRewardReachedEffect, 12);
                    SetTrophyRoadClaimableReward(reward, RewardStatus.Collectable);
                }
                if (TutorialSteps.CurrentStep == LogicTutorialStep.ClaimTrophyRoadReward)
                    TutorialSteps.CurrentStepObject?.NextPhase();
                yield return PauseAfterStep();
                // Moved on after the pause, so the next pass starts its fill from this step.
                s_cachedTrophies.Value = reward.RequiredScore;
            }
        }

        if (nextIndex < road.Count)
        {
            // The cache now holds the last step passed, or the old trophies if none was, so the
            // next preview shows the step still ahead. In the example above the last fill goes
            // from 200 to 250 between 200 and 300, ending at 0.5.
            RefreshTrophyRoadReward();
            int previous = nextIndex == 0 ? 0 : road[nextIndex - 1].RequiredScore;
            yield return StartRoutine(TrophyBarFillRoutine(CachedTrophies, b, previous, road[nextIndex].RequiredScore));
        }
        else if (road.Count > 0)
        {
            // Past the road's end there is no next step to show, so the last one stays, marked
            // collected only once every step has been claimed. An empty road skips both branches
            // and just updates the cache.
            bool allClaimed = road.All(r => r.Id is { } id && player.TrophyRoad.ClaimedTrophyRoadRewardsContains(id));
            SetTrophyRoadReward(road[^1], allClaimed ? RewardStatus.Collected : RewardStatus.Normal);
            RefreshTrophyBar(1f);
            SetTrophiesText(b);
        }
        // The whole gain has been shown; the next sequence starts from here.
        s_cachedTrophies.Value = b;
        // Stored as the claimed count at the end of this sequence; the next one uses it to show
        // such steps as collected before their fill.
        s_cachedTrophyRewardsClaimed.Value = claimed;
        _trophiesRunning = false;
    }

    static int LastIndexAtMost(IReadOnlyList<LogicTrophyRoadRewardInfo> road, int trophies) =>
        LastIndexAtMost(road, static reward => reward.RequiredScore, trophies);

    public RewardBehaviour? TrophyRoadRewardPreview => _trophyRoadRewardPreview;
    public RewardBehaviour? TrophyRoadClaimableRewardPreview => _trophyRoadClaimableRewardPreview;

    void BuildTrophyRoadPreviews(SceneObject root)
    {
        _trophyRoadRewardPreview = RewardBehaviour.Create(root, "TrophyRoadReward", new Vector2(1f, 1f), 56f, new Vector2(-48f, 34f));
        _trophyRoadClaimableRewardPreview = RewardBehaviour.Create(root, "TrophyRoadClaimableReward", new Vector2(1f, 1f), 56f, new Vector2(-112f, 34f));
        // Hidden until a refresh or a gain finds a step to claim.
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
        // Measured from the trophies last shown, not from the parameter, so the preview does not
        // run ahead of a gain still to be played. Past the end it falls back to the last step; an
        // empty road gives null.
        LogicTrophyRoadRewardInfo? next = road.FirstOrDefault(r => r.RequiredScore > CachedTrophies) ?? (road.Count > 0 ? road[^1] : null);
        bool claimed = next?.Id is { } id && player.TrophyRoad.ClaimedTrophyRoadRewardsContains(id);
        SetTrophyRoadReward(next, claimed ? RewardStatus.Collected : RewardStatus.Normal);
    }

    public void SetTrophyRoadReward(LogicScoreLimitedRewardInfo? reward, RewardStatus status)
    {
        if (_trophyRoadRewardPreview is null)
            return;
        // A null reward leaves the preview visible with its earlier content, unlike the claimable
        // preview, which is hidden for null.
        _trophyRoadRewardPreview.Object.SetActive(true);
        if (reward is not null)
            _trophyRoadRewardPreview.Setup(reward, status, 0f, CollectTrophyRoadReward(reward));
    }

    public void SetTrophyRoadClaimableReward(LogicScoreLimitedRewardInfo? reward, RewardStatus status)
    {
        if (_trophyRoadClaimableRewardPreview is null)
            return;
        _trophyRoadClaimableRewardPreview.Object.SetActive(reward is not null);
        if (reward is not null)
            _trophyRoadClaimableRewardPreview.Setup(reward, status, 0f, CollectTrophyRoadReward(reward));
    }

    // The widget only presents the reward; the claim goes to the server here, then the previews move on.
    Action<object?> CollectTrophyRoadReward(LogicScoreLimitedRewardInfo reward) => _ =>
    {
        // A reward without an id sends no claim, but the previews are refreshed all the same.
        if (reward.Id is { } id)
            UserStateManager.Require().ExecuteAction(new PlayerClaimTrophyroadReward(id));
        RefreshTrophyRoadReward(CachedTrophies);
    };
}
