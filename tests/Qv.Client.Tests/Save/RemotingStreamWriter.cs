using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

/// <summary>
/// Writes remoting message streams for the fixtures: the stream header, the call or return record,
/// inline primitive values, and the following graph as an array of objects whose entries are
/// texts, boxed int32 values, nulls or nested arrays.
/// </summary>
internal sealed class RemotingStreamWriter
{
    private readonly NrbfBuilder _b = new();
    private int _nextId = 1;

    public RemotingStreamWriter() => _b.Header();

    public RemotingStreamWriter Call(MethodFlags flags, string method, string type)
    {
        _b.Element(BinaryElement.MethodCall).Int((int)flags);
        _b.Byte((byte)BinaryTypeCode.String).Text(method);
        _b.Byte((byte)BinaryTypeCode.String).Text(type);
        return this;
    }

    public RemotingStreamWriter Return(MethodFlags flags, ReturnTypeTag tag)
    {
        _b.Element(BinaryElement.MethodResponse).Byte((byte)flags).Byte((byte)tag).Byte(0).Byte(0);
        return this;
    }

    public RemotingStreamWriter Int32Value(int value)
    {
        _b.Byte((byte)BinaryTypeCode.Int32).Int(value);
        return this;
    }

    public RemotingStreamWriter Int32Values(params int[] values)
    {
        _b.Int(values.Length);
        foreach (int v in values)
            Int32Value(v);
        return this;
    }

    public RemotingStreamWriter End()
    {
        _b.End();
        return this;
    }

    /// <summary>The graph: an array of objects holding <paramref name="entries"/>, then its end record.</summary>
    public RemotingStreamWriter Graph(params object?[] entries)
    {
        Array(entries);
        _b.End();
        return this;
    }

    private void Array(object?[] entries)
    {
        _b.Element(BinaryElement.ArrayOfObject).Int(_nextId++).Int(entries.Length);
        foreach (object? entry in entries)
        {
            switch (entry)
            {
                case null:
                    _b.Null();
                    break;
                case string text:
                    _b.String(_nextId++, text);
                    break;
                case int number:
                    _b.Element(BinaryElement.BoxedPrimitiveTypeValue).Byte((byte)BinaryTypeCode.Int32).Int(number);
                    break;
                case object?[] nested:
                    Array(nested);
                    break;
                default:
                    throw new ArgumentException("no graph form for " + entry.GetType().Name);
            }
        }
    }

    public byte[] ToArray() => _b.ToArray();
}
