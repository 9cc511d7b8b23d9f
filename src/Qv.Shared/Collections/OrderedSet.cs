/*
 * Keeps its elements as the keys of an OrderedDictionary whose values are always true, so order,
 * key equality and the check for changes during enumeration all come from there. The mutating set
 * operations go through Add and Remove. Most comparisons copy the other sequence into a HashSet
 * built with this set's comparer, so both sides agree on which elements are equal.
 */
using System.Collections;

namespace Qv.Shared.Collections;

/// <summary>
/// A set that enumerates in order of first insertion; a removed element leaves the order and adding
/// it again puts it last. Adding an element already present changes nothing and returns false.
/// </summary>
public sealed class OrderedSet<T> : ISet<T>, IReadOnlySet<T>
    where T : notnull
{
    private readonly OrderedDictionary<T, bool> _items;

    public OrderedSet() : this(0) { }

    public OrderedSet(int capacity) : this(capacity, null) { }

    public OrderedSet(IEqualityComparer<T>? comparer) : this(0, comparer) { }

    public OrderedSet(int capacity, IEqualityComparer<T>? comparer) => _items = new OrderedDictionary<T, bool>(capacity, comparer);

    /// <summary>
    /// Duplicates collapse onto their first occurrence, so 3, 1, 3 gives 3, 1.
    /// </summary>
    public OrderedSet(IEnumerable<T> items) : this(0)
    {
        foreach (T item in items)
            Add(item);
    }

    public int Count => _items.Count;

    bool ICollection<T>.IsReadOnly => false;

    /// <summary>
    /// A present element keeps its place and leaves the dictionary's version alone, so adding it
    /// does not break a running enumeration.
    /// </summary>
    public bool Add(T item) => _items.TryAdd(item, true);

    void ICollection<T>.Add(T item) => Add(item);

    public bool Remove(T item) => _items.Remove(item);

    public bool Contains(T item) => _items.ContainsKey(item);

    public void Clear() => _items.Clear();

    public Enumerator GetEnumerator() => new(_items.GetEnumerator());
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void CopyTo(T[] array, int arrayIndex)
    {
        foreach (T item in this)
            array[arrayIndex++] = item;
    }

    public void UnionWith(IEnumerable<T> other)
    {
        foreach (T item in other)
            Add(item);
    }

    public void ExceptWith(IEnumerable<T> other)
    {
        foreach (T item in other)
            Remove(item);
    }

    public void IntersectWith(IEnumerable<T> other)
    {
        HashSet<T> keep = new(other, _items.Comparer);
        // ToList finishes the walk before the first removal, which would otherwise make the
        // enumerator throw. Survivors keep their order: 3, 1, 2 intersected with 2, 3 leaves 3, 2.
        foreach (T item in this.Where(item => !keep.Contains(item)).ToList())
            Remove(item);
    }

    public void SymmetricExceptWith(IEnumerable<T> other)
    {
        // The HashSet drops repeats, which would otherwise toggle an element twice: 1, 2 against
        // 2, 3, 3 gives 1, 3.
        foreach (T item in new HashSet<T>(other, _items.Comparer))
        {
            if (!Remove(item))
                Add(item);
        }
    }

    /// <summary>
    /// Asks the question from the other side: this is a subset exactly when the other set is a
    /// superset.
    /// </summary>
    public bool IsSubsetOf(IEnumerable<T> other) => new HashSet<T>(other, _items.Comparer).IsSupersetOf(this);
    /// <summary>
    /// True for an empty sequence, whereas Overlaps is false for one.
    /// </summary>
    public bool IsSupersetOf(IEnumerable<T> other) => other.All(Contains);
    public bool IsProperSubsetOf(IEnumerable<T> other) => new HashSet<T>(other, _items.Comparer).IsProperSupersetOf(this);
    public bool IsProperSupersetOf(IEnumerable<T> other) => new HashSet<T>(other, _items.Comparer).IsProperSubsetOf(this);
    public bool Overlaps(IEnumerable<T> other) => other.Any(Contains);
    public bool SetEquals(IEnumerable<T> other) => new HashSet<T>(other, _items.Comparer).SetEquals(this);

    public struct Enumerator : IEnumerator<T>
    {
        /// <summary>
        /// Not readonly, because MoveNext changes this struct; on a readonly field it would advance
        /// a copy and the walk would never move.
        /// </summary>
        private OrderedDictionary<T, bool>.Enumerator _inner;

        internal Enumerator(OrderedDictionary<T, bool>.Enumerator inner) => _inner = inner;

        public readonly T Current => _inner.Current.Key;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => _inner.MoveNext();
        public void Reset() => _inner.Reset();
        public readonly void Dispose() { }
    }
}
