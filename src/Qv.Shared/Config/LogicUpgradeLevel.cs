/*
 * Pairs a rarity with a level as a key compared by value, so the new instance
 * LogicUpgradeLevelInfo builds on each ConfigKey read equals any other with the same pair.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The key of the per-rarity level rows: a rarity and a level.</summary>
[MetaSerializable]
public sealed partial class LogicUpgradeLevel : IEquatable<LogicUpgradeLevel>
{
    public LogicUpgradeLevel()
    {
    }

    public LogicUpgradeLevel(LogicRarity rarity, int level)
    {
        Rarity = rarity;
        Level = level;
    }

    [MetaMember(1)] public LogicRarity Rarity { get; set; }

    [MetaMember(2)] public int Level { get; set; }

    public bool Equals(LogicUpgradeLevel? other) => other != null && Rarity == other.Rarity && Level == other.Level;

    public override bool Equals(object? obj) => Equals(obj as LogicUpgradeLevel);

    /// <summary>
    /// Epic (3) at level 5 gives 3 * 1797 + 5 = 5396; both properties must stay unchanged while the
    /// key is in a hash table.
    /// </summary>
    public override int GetHashCode() => unchecked((Rarity.GetHashCode()) * 1797 + Level.GetHashCode());

    public override string ToString() => string.Format("UpgradeLevel(Rarity {0}, Lvl {1})", Rarity, Level);
}
