namespace Qv.Client.Match;

/// <summary>
/// A part of a screen that is made the first time it is read: its place is kept, empty, until then.
/// Held in a field (it is a struct that changes as it is read).
/// </summary>
public struct MadeAtFirstRead<T> where T : class
{
    T? _value;
    Func<T>? _make;

    /// <summary>The part, made now when it was not yet.</summary>
    public T? Value
    {
        get
        {
            if (_make is { } make)
            {
                _make = null;
                _value = make();
            }
            return _value;
        }
        set
        {
            _value = value;
            _make = null;
        }
    }

    /// <summary>The part only once made: what a hide or a reset reads, as a part not made is not shown.</summary>
    public readonly T? IfMade => _value;

    /// <summary>What makes the part at the first read of <see cref="Value"/>.</summary>
    public void MakeWith(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _make = make;
    }
}
