/*
 * Holds two values set once in the constructor and compares them by the items' own equality, so
 * pairs of equal items act as one dictionary key.
 */
namespace Qv.Client.Save.Legacy;

/// <summary>An immutable pair; equal when both items are equal (an absent item equals only an absent one).</summary>
public sealed class Tuple<T1, T2> : IEquatable<Tuple<T1, T2>>
{
    private readonly T1 item1;
    private readonly T2 item2;

    public Tuple(T1 item1, T2 item2)
    {
        this.item1 = item1;
        this.item2 = item2;
    }

    public T1 Item1 => item1;

    public T2 Item2 => item2;

    public void Unpack(Action<T1, T2> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(item1, item2);
    }

    public override string ToString() => $"Tuple({item1}, {item2})";

    /// <summary>
    /// An absent item counts as 0. The factor makes order matter: (1, 2) gives 23 + 8993 + 2 =
    /// 9018, while (2, 1) gives 9040.
    /// </summary>
    public override int GetHashCode() => unchecked(((item1?.GetHashCode() ?? 0) * 23) + 8993 + (item2?.GetHashCode() ?? 0));

    public bool Equals(Tuple<T1, T2>? other) =>
        other is not null && EqualityComparer<T1>.Default.Equals(item1, other.item1) && EqualityComparer<T2>.Default.Equals(item2, other.item2);

    public override bool Equals(object? obj) => obj is Tuple<T1, T2> other && Equals(other);
}
