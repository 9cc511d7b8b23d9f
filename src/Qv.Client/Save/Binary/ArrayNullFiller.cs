namespace Qv.Client.Save.Binary;

/// <summary>A run of nulls inside an array record.</summary>
public sealed class ArrayNullFiller(int nullCount)
{
    public int NullCount { get; } = nullCount;
}
