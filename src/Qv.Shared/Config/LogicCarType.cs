/*
 * A composite key with value equality, which LogicCarTypeStats builds anew on each read of its
 * ConfigKey.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The key of the car type statistics rows: a car type and a level.</summary>
[MetaSerializable]
public sealed partial class LogicCarType : IEquatable<LogicCarType>
{
    public LogicCarType()
    {
    }

    public LogicCarType(LogicCarTypeId? type, int level)
    {
        Type = type;
        Level = level;
    }

    /// <summary>
    /// Part of the hash, as is Level, so neither may change while the key sits in a dictionary or
    /// set.
    /// </summary>
    [MetaMember(1)] public LogicCarTypeId? Type { get; set; }

    [MetaMember(2)] public int Level { get; set; }

    /// <summary>
    /// Types are compared by reference, so two id objects with the same text but different identity
    /// make unequal keys.
    /// </summary>
    public bool Equals(LogicCarType? other) => other != null && ReferenceEquals(Type, other.Type) && Level == other.Level;

    public override bool Equals(object? obj) => Equals(obj as LogicCarType);

    public override int GetHashCode() => unchecked((Type?.GetHashCode() ?? 0) * 1797 + Level.GetHashCode());

    public override string ToString() => string.Format("LogicCarType(Id {0}, Lvl {1})", Type, Level);
}
