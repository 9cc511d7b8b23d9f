/*
 * Picks rarities, reward types and plain numbers for a shop by turning chances into integer
 * weights and drawing on one shared generator, so the order of calls and of each chance array
 * decides the results.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Rules;

/// <summary>A reward type and its chance in a generated shop, the twin of <see cref="RarityChance"/>.</summary>
public readonly record struct RewardTypeChance(LogicRewardType RewardType, double Chance);

/// <summary>The draws of one shop generation, all from the in-app model's stored shop generator.</summary>
public class ShopRnd
{
    public ShopRnd(RandomPCG rnd)
    {
        Rnd = rnd ?? throw new ArgumentNullException(nameof(rnd));
    }

    /// <summary>
    /// Held by reference, so each roll advances the caller's own generator state.
    /// </summary>
    public RandomPCG Rnd { get; }

    public virtual LogicRarity RollRarity(RarityChance[] chances)
    {
        ArgumentNullException.ThrowIfNull(chances);
        Span<int> weights = chances.Length <= 32 ? stackalloc int[chances.Length] : new int[chances.Length];
        for (int i = 0; i < chances.Length; i++)
            weights[i] = GachaRnd.ToWeight(chances[i].Chance);
        // Only the weights' ratio matters: for 1 and 3, index 0 is taken first, then NextInt(4) <
        // 3 replaces it three times in four.
        int index = Rnd.NextWeightedIndex(weights);
        if (index < 0)
            throw new InvalidOperationException("#Shop - a rarity roll needs at least one chance");
        return chances[index].Rarity;
    }

    public virtual LogicRewardType RollRewardType(RewardTypeChance[] chances)
    {
        ArgumentNullException.ThrowIfNull(chances);
        Span<int> weights = chances.Length <= 32 ? stackalloc int[chances.Length] : new int[chances.Length];
        for (int i = 0; i < chances.Length; i++)
            weights[i] = GachaRnd.ToWeight(chances[i].Chance);
        int index = Rnd.NextWeightedIndex(weights);
        // Negative only for an empty array, as a positive first weight is always chosen and a
        // first weight of 0 or less already throws in NextInt.
        if (index < 0)
            throw new InvalidOperationException("#Shop - a reward-type roll needs at least one chance");
        return chances[index].RewardType;
    }

    public virtual int NextInt(int maxExclusive) => Rnd.NextInt(maxExclusive);
}
