/*
 * Packs an entity's kind and value into one ulong, so ids compare and hash as a single number.
 * Create checks both parts before joining them, while FromRaw takes the bits as given; Kind, Value
 * and ValueText only unpack Raw again. Ordering by Raw sorts by kind first, then by value.
 */
namespace Qv.Shared.Values;

/// <summary>
/// An entity's id: the kind in the top 6 bits of <see cref="Raw"/>, the value in the low 58 bits.
/// The raw value 0 is the empty id.
/// </summary>
public readonly struct EntityId : IEquatable<EntityId>, IComparable<EntityId>
{
    public const int KindShift = 58;
    public const ulong ValueMask = (1UL << KindShift) - 1;
    private const string ValueDigits = "023456789ABCDEFGHJKLMNOPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz";
    /// <summary>
    /// Ten digits suffice: 59^10 is about 5.1e17, and the largest value, 2^58 - 1, about 2.9e17.
    /// </summary>
    private const int ValueTextLength = 10;

    public readonly ulong Raw;

    private EntityId(ulong raw) => Raw = raw;

    public static EntityId None => default;

    public static EntityId FromRaw(ulong raw) => new(raw);

    public static EntityId Create(EntityKind kind, ulong value)
    {
        // The cast turns a negative kind into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)kind.Value > EntityKind.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(kind), $"Entity kind {kind.Value} does not fit in 6 bits");
        if (value > ValueMask)
            throw new ArgumentOutOfRangeException(nameof(value), $"Entity value {value} does not fit in 58 bits");
        return new(((ulong)kind.Value << KindShift) | value);
    }

    public EntityKind Kind => new((int)(Raw >> KindShift));
    public ulong Value => Raw & ValueMask;
    public bool IsValid => Raw != 0;

    /// <summary>The value as 10 base-59 digits, most significant first.</summary>
    public string ValueText
    {
        get
        {
            Span<char> text = stackalloc char[ValueTextLength];
            ulong rest = Value;
            // Fills from the right and pads with '0': value 60 leaves remainder 1, then 1 again,
            // giving 0000000022.
            for (int i = ValueTextLength - 1; i >= 0; i--)
            {
                text[i] = ValueDigits[(int)(rest % (ulong)ValueDigits.Length)];
                rest /= (ulong)ValueDigits.Length;
            }
            return new string(text);
        }
    }

    public static bool operator ==(EntityId a, EntityId b) => a.Raw == b.Raw;
    public static bool operator !=(EntityId a, EntityId b) => a.Raw != b.Raw;

    public bool Equals(EntityId other) => Raw == other.Raw;
    public override bool Equals(object? obj) => obj is EntityId other && Equals(other);
    public override int GetHashCode() => Raw.GetHashCode();
    public int CompareTo(EntityId other) => Raw.CompareTo(other.Raw);

    public override string ToString() => IsValid ? $"{Kind}:{ValueText}" : "None";
}
