/*
 * Pairs a rarity with a reward source as a key compared by value, so separately built instances,
 * such as those LogicRaritySourceInfo makes on each ConfigKey read, count as the same key.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The key of the rarity-and-source rows: a rarity and how content is obtained.</summary>
[MetaSerializable]
public sealed partial class LogicRaritySource : IEquatable<LogicRaritySource>
{
    public LogicRaritySource()
    {
    }

    public LogicRaritySource(LogicRarity rarity, LogicRewardSource source)
    {
        Rarity = rarity;
        Source = source;
    }

    [MetaMember(1)] public LogicRarity Rarity { get; set; }

    [MetaMember(2)] public LogicRewardSource Source { get; set; }

    public bool Equals(LogicRaritySource? other) => other != null && Rarity == other.Rarity && Source == other.Source;

    public override bool Equals(object? obj) => Equals(obj as LogicRaritySource);

    /// <summary>
    /// Rare (2) with Gacha (6) gives 2 * 1797 + 6 = 3600; changing either property while the key is
    /// in a dictionary changes the hash and loses the entry.
    /// </summary>
    public override int GetHashCode() => unchecked((Rarity.GetHashCode()) * 1797 + Source.GetHashCode());

    public override string ToString() => string.Format("RaritySource(Rarity {0}, Source {1})", Rarity, Source);
}
