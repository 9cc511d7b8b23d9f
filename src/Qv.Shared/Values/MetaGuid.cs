/*
 * Wraps one UInt128, so equality, order and hash cover all 128 bits at once and the high half
 * decides the order first.
 */
namespace Qv.Shared.Values;

/// <summary>A 128-bit identifier; on the wire its high half then its low half, each big-endian.</summary>
public readonly struct MetaGuid : IEquatable<MetaGuid>, IComparable<MetaGuid>
{
    public readonly UInt128 Value;

    public MetaGuid(UInt128 value) => Value = value;

    public static MetaGuid None => default;

    public static MetaGuid FromHalves(ulong high, ulong low) => new(new UInt128(high, low));

    public ulong High => (ulong)(Value >> 64);
    /// <summary>
    /// The cast keeps the lower 64 bits, which makes High and Low the exact inverse of FromHalves.
    /// </summary>
    public ulong Low => (ulong)Value;
    public bool IsValid => Value != UInt128.Zero;

    public static bool operator ==(MetaGuid a, MetaGuid b) => a.Value == b.Value;
    public static bool operator !=(MetaGuid a, MetaGuid b) => a.Value != b.Value;

    public bool Equals(MetaGuid other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is MetaGuid other && Equals(other);
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(MetaGuid other) => Value.CompareTo(other.Value);

    /// <summary>
    /// Both halves are zero-padded to 16 hex digits, so the text has a fixed 32 characters and
    /// sorts ordinally as CompareTo does.
    /// </summary>
    public override string ToString() => $"{High:x16}{Low:x16}";
}
