/*
 * Keys rows by a trophy band and tests whether a count lies in it. Equality and hash use both
 * bounds, so a lookup by key needs the exact band; matching a plain count to a band takes
 * IncludesTrophyCount.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A band of trophy counts, both ends included; the key of the trophy-band rows.</summary>
[MetaSerializable]
public sealed partial class LogicTrophyRange : IEquatable<LogicTrophyRange>
{
    public LogicTrophyRange()
    {
    }

    public LogicTrophyRange(int lowerLimit, int upperLimit)
    {
        LowerLimit = lowerLimit;
        UpperLimit = upperLimit;
    }

    [MetaMember(1)] public int LowerLimit { get; set; }

    [MetaMember(2)] public int UpperLimit { get; set; }

    /// <summary>
    /// With 100 to 199, both 100 and 199 match and 200 does not; a lower limit above the upper one
    /// matches nothing.
    /// </summary>
    public bool IncludesTrophyCount(int count) => LowerLimit <= count && count <= UpperLimit;

    public bool Equals(LogicTrophyRange? other) => other != null && LowerLimit == other.LowerLimit && UpperLimit == other.UpperLimit;

    public override bool Equals(object? obj) => Equals(obj as LogicTrophyRange);

    public override int GetHashCode() => unchecked((LowerLimit.GetHashCode()) * 1797 + UpperLimit.GetHashCode());

    public override string ToString() => string.Format("LogicTrophyRange({0}, {1})", LowerLimit, UpperLimit);
}
