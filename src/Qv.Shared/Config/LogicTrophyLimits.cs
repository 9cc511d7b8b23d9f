/*
 * Holds a lower and an upper trophy bound and compares by both, so bands that merely overlap are
 * different keys. Neither the constructors nor the setters check the order of the bounds.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The trophy band of the trophy gain rows, both ends included.</summary>
[MetaSerializable]
public sealed partial class LogicTrophyLimits : IEquatable<LogicTrophyLimits>
{
    public LogicTrophyLimits()
    {
    }

    public LogicTrophyLimits(int lowerLimit, int upperLimit)
    {
        LowerLimit = lowerLimit;
        UpperLimit = upperLimit;
    }

    [MetaMember(1)] public int LowerLimit { get; set; }

    [MetaMember(2)] public int UpperLimit { get; set; }

    public bool Equals(LogicTrophyLimits? other) => other != null && LowerLimit == other.LowerLimit && UpperLimit == other.UpperLimit;

    public override bool Equals(object? obj) => Equals(obj as LogicTrophyLimits);

    /// <summary>
    /// Limits 100 and 200 give 100 * 1797 + 200 = 179900; unchecked lets large bounds wrap instead
    /// of throwing.
    /// </summary>
    public override int GetHashCode() => unchecked((LowerLimit.GetHashCode()) * 1797 + UpperLimit.GetHashCode());

    public override string ToString() => string.Format("TrophyLimits({0}, {1})", LowerLimit, UpperLimit);
}
