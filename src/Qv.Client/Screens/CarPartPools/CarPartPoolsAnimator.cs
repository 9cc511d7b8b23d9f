/*
 * Runs the lock-opening and growth sequence over five bars that another component assigns to its
 * fields. RunAnimation starts a coroutine that locks the bars, waits out the lock effect, feeds
 * RefreshAnimationProgress a fraction from 0 to 1 frame by frame, and unlocks the bars at the end.
 * AnimationRunning is up for that span; CarPartPoolsDialog reads it and leaves the bars alone
 * meanwhile, since a normal refresh would overwrite the intermediate values.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.CarPartPools;

/// <summary>
/// Plays the growth of all five pools when the premium battle pass is bought: the locks open, then
/// every bar grows from its old maximum to the premium one.
/// </summary>
public sealed class CarPartPoolsAnimator : Component
{
    public const float LockSeconds = 1.2f;
    public const float GrowSeconds = 1.5f;

    public CarPartPoolBar? _commonPartPool;
    public CarPartPoolBar? _uncommonPartPool;
    public CarPartPoolBar? _rarePartPool;
    public CarPartPoolBar? _epicPartPool;
    public CarPartPoolBar? _legendaryPartPool;

    static readonly LogicRarity[] s_rarities = Enum.GetValues<LogicRarity>();

    public bool AnimationRunning { get; set; }

    public void RunAnimation()
    {
        if (!IsActiveAndEnabled)
            return;
        StartRoutine(Animation());
    }

    IEnumerator Animation()
    {
        AnimationRunning = true;
        SetBarsLocked(true);
        TriggerBarLockAnimations();
        yield return Wait.Seconds(LockSeconds);
        FinishBarLockAnimations();
        float elapsed = 0f;
        // With 1.5 seconds and frames of 0.4, this draws at 0, 0.4, 0.8 and 1.2 and stops at 1.6;
        // the call after the loop is what lands the bars on exactly their final values.
        while (elapsed <= GrowSeconds)
        {
            // Looked up again on each pass: a frame without a player draws nothing, but time still
            // runs on.
            if (UserStateManager.TryGetPlayer(out PlayerModel? player))
                RefreshAnimationProgress(player, elapsed / GrowSeconds);
            yield return null;
            elapsed += Clock.UnscaledDeltaTime;
        }
        if (UserStateManager.TryGetPlayer(out PlayerModel? last))
            RefreshAnimationProgress(last, 1f);
        SetBarsLocked(false);
        AnimationRunning = false;
    }

    /// <summary>Every pool shown at <paramref name="progress"/> of its premium growth (0: before the purchase, 1: now).</summary>
    public void RefreshAnimationProgress(PlayerModel player, float progress)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (LogicRarity rarity in s_rarities)
        {
            if (!player.GameConfig.CarPartPools.TryGetValue(rarity, out LogicCarPartPoolInfo? row) || row == null
                || player.Inventory.CarPartPools?.Pools is not { } pools || !pools.TryGetValue(rarity, out LogicCarPartPool? pool) || pool == null)
                continue;
            // The count is taken as already holding the premium extra, so the animation first
            // takes it off and then gives it back. With caps of 100 and 150 and 120 parts now,
            // extra is 50: progress 0 shows 70 parts with a premium cap of 100, 0.5 shows 95 with
            // 125, and 1 shows 120 with 150. The cast drops fractions, so the figures move in
            // whole parts.
            int extra = row.BattlePassPoolMax - row.PoolMax;
            int grown = (int)(extra * progress);
            RefreshBar(rarity, pool.NumCurrency - extra + grown, row.PoolMax - extra + grown, row.PoolMax + grown);
            RefreshBarSize(rarity, row.PoolMax + grown, row.BattlePassPoolMax);
        }
    }

    public void RefreshBar(LogicRarity rarity, int numParts, int numMaxParts, int numMaxBattlePassParts) =>
        Bar(rarity)?.RefreshPartAmount(rarity, numParts, numMaxParts, numMaxBattlePassParts);

    public void RefreshBarSize(LogicRarity rarity, int numMaxParts, int numMaxBattlePassParts) =>
        Bar(rarity)?.RefreshBarSizes(numMaxParts, numMaxBattlePassParts);

    public void TriggerBarLockAnimations()
    {
        foreach (LogicRarity rarity in s_rarities)
            Bar(rarity)?.TriggerLockAnimation();
    }

    public void FinishBarLockAnimations()
    {
        foreach (LogicRarity rarity in s_rarities)
            Bar(rarity)?.FinishLockAnimation();
    }

    public void SetBarsLocked(bool locked)
    {
        foreach (LogicRarity rarity in s_rarities)
            SetBarLocked(rarity, locked);
    }

    public void SetBarLocked(LogicRarity rarity, bool locked) => Bar(rarity)?.SetLocked(locked);

    /// <summary>
    /// Null for a rarity without a bar or a bar not yet assigned; the callers use "?." and skip it.
    /// </summary>
    public CarPartPoolBar? Bar(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => _commonPartPool,
        LogicRarity.Uncommon => _uncommonPartPool,
        LogicRarity.Rare => _rarePartPool,
        LogicRarity.Epic => _epicPartPool,
        LogicRarity.Legendary => _legendaryPartPool,
        _ => null,
    };
}
