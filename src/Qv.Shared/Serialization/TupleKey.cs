namespace Qv.Shared.Serialization;

/// <summary>The two-part key of configuration rows keyed by a pair; equal when both parts are equal.</summary>
public sealed class TupleKey<TK1, TK2> : IEquatable<TupleKey<TK1, TK2>>
{
    public TupleKey() { }

    public TupleKey(TK1 key1, TK2 key2)
    {
        Key1 = key1;
        Key2 = key2;
    }

    public TK1 Key1 { get; set; } = default!;
    public TK2 Key2 { get; set; } = default!;

    public bool Equals(TupleKey<TK1, TK2>? other) =>
        other is not null && EqualityComparer<TK1>.Default.Equals(Key1, other.Key1) && EqualityComparer<TK2>.Default.Equals(Key2, other.Key2);

    public override bool Equals(object? obj) => obj is TupleKey<TK1, TK2> other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Key1, Key2);

    public override string ToString() => $"TupleKey({Key1}, {Key2})";
}
