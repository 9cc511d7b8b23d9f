/*
 * Compares and hashes an emblem by its five element numbers, so separately built emblems with the
 * same elements count as equal.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>A composed emblem: one element number per kind. The crew's emblem is the same record.</summary>
[MetaSerializable]
public sealed partial class LogicEmblemData : IEquatable<LogicEmblemData>
{
    [MetaMember(1)] public int BackgroundColor;
    [MetaMember(2)] public int Pattern;
    [MetaMember(3)] public int PatternColor;
    [MetaMember(4)] public int Illustration;
    [MetaMember(5)] public int Frame;

    public bool Equals(LogicEmblemData? other) =>
        other != null && other.GetType() == GetType()
        && BackgroundColor == other.BackgroundColor && Pattern == other.Pattern && PatternColor == other.PatternColor
        && Illustration == other.Illustration && Frame == other.Frame;

    /// <summary>
    /// Null or an object of another type turns into null here and compares unequal.
    /// </summary>
    public override bool Equals(object? obj) => Equals(obj as LogicEmblemData);

    public override int GetHashCode()
    {
        // Wraps on overflow instead of throwing. The fields are mutable, so changing an emblem
        // while it is a key in a hash-based collection makes it unfindable there.
        unchecked
        {
            int hash = BackgroundColor;
            hash = (hash * 397) ^ Pattern;
            hash = (hash * 397) ^ PatternColor;
            hash = (hash * 397) ^ Illustration;
            hash = (hash * 397) ^ Frame;
            return hash;
        }
    }
}
