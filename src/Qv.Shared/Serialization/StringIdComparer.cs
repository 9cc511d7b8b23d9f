namespace Qv.Shared.Serialization;

/// <summary>Orders typed string ids by the culture-invariant comparison of their texts, a null id first.</summary>
public sealed class StringIdComparer<TId> : IComparer<TId?>
    where TId : StringId<TId>, IStringIdFactory<TId>
{
    public static StringIdComparer<TId> Invariant { get; } = new();

    private StringIdComparer() { }

    public int Compare(TId? x, TId? y)
    {
        if (x is null)
            return y is null ? 0 : -1;
        if (y is null)
            return 1;
        return string.Compare(x.Value, y.Value, StringComparison.InvariantCulture);
    }
}
