using Qv.Shared.Config;

namespace Qv.Shared.Rules;

/// <summary>A rarity and its chance, as a roll reads them.</summary>
public readonly record struct RarityChance(LogicRarity Rarity, double Chance);

/// <summary>The gacha's draws over one seeded generator; every draw advances that generator.</summary>
public class GachaRnd
{
    public GachaRnd(RandomPCG rnd)
    {
        Rnd = rnd ?? throw new ArgumentNullException(nameof(rnd));
    }

    public RandomPCG Rnd { get; }

    /// <summary>The weighted pick over the chances as 16.16 weights, in array order: one draw per entry.</summary>
    public virtual LogicRarity RollRarity(RarityChance[] chances)
    {
        ArgumentNullException.ThrowIfNull(chances);
        Span<int> weights = chances.Length <= 16 ? stackalloc int[chances.Length] : new int[chances.Length];
        for (int i = 0; i < chances.Length; i++)
            weights[i] = ToWeight(chances[i].Chance);
        int index = Rnd.NextWeightedIndex(weights);
        if (index < 0)
            throw new InvalidOperationException("#Gacha - a rarity roll needs at least one chance");
        return chances[index].Rarity;
    }

    public virtual int NextInt(int maxExclusive) => Rnd.NextInt(maxExclusive);

    /// <summary>A chance as a 16.16 fixed-point weight, truncated toward zero.</summary>
    public static int ToWeight(double chance) => (int)(chance * 65536.0);
}

/// <summary>Which cars a car roll prefers.</summary>
public enum LogicGachaCarRollType
{
    Any = 0,
    Collectable = 1,
    New = 2,
}
