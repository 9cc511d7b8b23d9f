namespace Qv.Shared.Config;

/// <summary>
/// A typed string id: the key of a configuration row that is named by text. Each distinct text
/// has exactly one instance per id type, so ids compare by reference and ordering is ordinal.
/// </summary>
public abstract class StringId<TSelf> : IComparable<TSelf>, IStringId
    where TSelf : StringId<TSelf>
{
    public const int MaxLength = 1024;

    private static readonly Dictionary<string, TSelf> Interned = new(StringComparer.Ordinal);
    private static readonly object InternLock = new();

    private string _value = "";

    public string Value => _value;

    /// <summary>
    /// The one id for <paramref name="value"/>; null for null text. Empty, over-long and non-ASCII
    /// texts are refused, because ids travel and are stored as plain ASCII keys.
    /// </summary>
    public static TSelf? FromString(string? value)
    {
        if (value == null)
            return null;
        string typeName = typeof(TSelf).Name;
        if (value.Length == 0)
            throw new ArgumentException("Empty string not accepted value for " + typeName);
        if (value.Length > MaxLength)
            throw new ArgumentException(string.Format("Value for {0} is too long (length={1}, max={2})", typeName, value.Length, MaxLength));
        foreach (char c in value)
        {
            if (c > 0x7F)
                throw new ArgumentException("Invalid characters for " + typeName + ", only ASCII allowed: '" + value + "'");
        }

        lock (InternLock)
        {
            if (!Interned.TryGetValue(value, out TSelf? id))
            {
                // Id types keep their constructors private so that interning cannot be bypassed.
                id = (TSelf)Activator.CreateInstance(typeof(TSelf), nonPublic: true)!;
                id._value = value;
                Interned.Add(value, id);
            }
            return id;
        }
    }

    public int CompareTo(TSelf? other) => other == null ? 1 : string.CompareOrdinal(_value, other._value);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _value.GetHashCode();

    public override string ToString() => _value;
}

/// <summary>The untyped view of a typed string id, for code that handles ids of any kind.</summary>
public interface IStringId
{
    string Value { get; }
}
