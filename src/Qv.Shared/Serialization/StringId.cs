namespace Qv.Shared.Serialization;

/// <summary>
/// A typed string id: a distinct type per kind of row that wraps one ASCII text. One instance exists
/// per text and type, so equality is identity. Declare an id as
/// <c>public sealed partial class LogicCarId : StringId&lt;LogicCarId&gt;;</c>; the source generator
/// gives it its private constructor. On the wire an id is its text (wire type String).
/// </summary>
public abstract class StringId<TSelf> : IEquatable<TSelf>, IComparable<TSelf>, IComparable
    where TSelf : StringId<TSelf>, IStringIdFactory<TSelf>
{
    public const int MaxLength = 1024;

    // A plain map under a lock: the configuration import makes thousands of new ids in a row, and a
    // concurrent map's adds and growth cost about twice as much; lookups stay short either way. Its
    // values are objects (always this id type), so every id type shares one map type: a map type per id
    // type is a dozen type loads each in a fresh process.
    private static readonly Dictionary<string, object> s_interned = new(StringComparer.Ordinal);

    protected StringId(string value) => Value = value;

    public string Value { get; }

    // Written far more often than made (a model names the same ids in every checksum), and the text
    // never changes: its encoded form is made at the first write and kept. Two threads making it at
    // once make the same bytes.
    private byte[]? _encoded;

    /// <summary>The id as the encoding writes its text: the byte count as a VarInt, then the ASCII bytes.</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public byte[] Encoded
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _encoded ?? MakeEncoded();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private byte[] MakeEncoded()
    {
        IOWriter writer = new(Value.Length + 6);
        writer.WriteString(Value);
        return _encoded = writer.ToArray();
    }

    /// <summary>
    /// The id of a text: null for null; fails for an empty text, a text over 1,024 characters or one
    /// with a character outside ASCII.
    /// </summary>
    public static TSelf? FromString(string? value)
    {
        if (value is null)
            return null;
        lock (s_interned)
        {
            if (s_interned.TryGetValue(value, out object? existing))
                return (TSelf)existing;
            Validate(value);
            TSelf created = Create(value);
            s_interned.Add(value, created);
            return created;
        }
    }

    /// <summary>An id met recently on this thread whose text is the ASCII <paramref name="utf8"/>; <paramref name="slot"/> is where to remember it otherwise.</summary>
    /// <remarks><paramref name="recent"/> is this thread's <see cref="RecentStringIds.Table"/>.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool TryFindRecent(object?[] recent, ReadOnlySpan<byte> utf8, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TSelf? id, out int slot)
    {
        slot = IOReader.RecentSlot(utf8, RecentStringIds.Slots);
        // Id types are sealed: comparing the exact type is the cast without the runtime's helper.
        object? found = recent[slot];
        if (found is null || found.GetType() != typeof(TSelf))
        {
            id = null;
            return false;
        }
        id = System.Runtime.CompilerServices.Unsafe.As<TSelf>(found);
        return System.Text.Ascii.Equals(utf8, id.Value);
    }

    /// <summary><see cref="FromString"/>, remembering the id in <paramref name="recent"/> (this thread's table) at <paramref name="slot"/>.</summary>
    internal static TSelf? FromStringRemembered(object?[] recent, string text, int slot)
    {
        TSelf? id = FromString(text);
        recent[slot] = id;
        return id;
    }

    // Apart from the lookup: the ahead-of-time compiler leaves out a shared method with this call in
    // it, and the lookup would then start each process as unoptimised code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static TSelf Create(string value) => TSelf.CreateInstance(value);

    /// <summary>Like <see cref="FromString"/> for a text that must name an id.</summary>
    public static TSelf Parse(string value) => FromString(value) ?? throw new ArgumentNullException(nameof(value));

    private static void Validate(string value)
    {
        string typeName = typeof(TSelf).Name;
        if (value.Length == 0)
            throw new ArgumentException("Empty string not accepted value for " + typeName);
        if (value.Length > MaxLength)
            throw new ArgumentException($"Value for {typeName} is too long (length={value.Length}, max={MaxLength})");
        foreach (char c in value)
        {
            if (c > 127)
                throw new ArgumentException("Invalid characters for " + typeName + ", only ASCII allowed: '" + value + "'");
        }
    }

    public bool Equals(TSelf? other) => ReferenceEquals(this, other) || (other is not null && string.Equals(Value, other.Value, StringComparison.Ordinal));
    public override bool Equals(object? obj) => obj is TSelf other && Equals(other);
    public override int GetHashCode() => Value.GetHashCode(StringComparison.Ordinal);

    /// <summary>Ordinal order of the texts; a null id comes first.</summary>
    public int CompareTo(TSelf? other) => other is null ? 1 : string.CompareOrdinal(Value, other.Value);
    int IComparable.CompareTo(object? obj) => obj is null ? 1 : CompareTo((TSelf)obj);

    public static bool operator ==(StringId<TSelf>? a, StringId<TSelf>? b) => ReferenceEquals(a, b) || (a is not null && b is not null && string.Equals(a.Value, b.Value, StringComparison.Ordinal));
    public static bool operator !=(StringId<TSelf>? a, StringId<TSelf>? b) => !(a == b);

    public override string ToString() => Value;
}

/// <summary>
/// Decoding meets the same ids over and over (a player's cars, the rows a model names); a small table
/// per thread finds them from their encoded bytes without making their text or taking the lock. One
/// table for every id type: a thread static of a generic type is reached through a runtime helper on
/// every read, one of a plain type in a few instructions. An id of another type in a slot is a miss.
/// </summary>
internal static class RecentStringIds
{
    public const int Slots = 256;

    [ThreadStatic]
    private static object?[]? t_table;

    public static object?[] Table
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => t_table ?? Make();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static object?[] Make() => t_table = new object?[Slots];
}
