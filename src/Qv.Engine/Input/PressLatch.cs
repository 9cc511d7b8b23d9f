namespace Qv.Engine.Input;

/// <summary>
/// Keeps the presses and releases of a set of buttons that arrived between two frames, so that each
/// one is seen for at least one frame: a press and release inside one frame read as held this frame
/// and released the next, a release and re-press as released this frame and held the next. Each
/// read moves a button at most one change on; once its queue is empty it reads as it physically is.
/// </summary>
public sealed class PressLatch
{
    // More changes than this between two reads are not a player's taps; the oldest pairs are dropped.
    private const int MaxPendingChanges = 8;

    private readonly bool[] _queuedState;
    private readonly bool[] _reported;
    private readonly byte[] _pendingChanges;

    public PressLatch(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _queuedState = new bool[count];
        _reported = new bool[count];
        _pendingChanges = new byte[count];
    }

    public int Count => _reported.Length;

    /// <summary>Records that button <paramref name="index"/> went down (true) or up (false); repeats of the state it already has are ignored.</summary>
    public void Record(int index, bool down)
    {
        if (_queuedState[index] == down)
            return;
        _queuedState[index] = down;
        if (_pendingChanges[index] >= MaxPendingChanges)
            _pendingChanges[index] -= 2;
        _pendingChanges[index]++;
    }

    /// <summary>Records a press followed (in the same poll) by the state <paramref name="downAfter"/>.</summary>
    public void RecordPress(int index, bool downAfter)
    {
        Record(index, false);
        Record(index, true);
        Record(index, downAfter);
    }

    /// <summary>The state button <paramref name="index"/> reads this frame; call once per frame per button.</summary>
    public bool Read(int index)
    {
        if (_pendingChanges[index] > 0)
        {
            _pendingChanges[index]--;
            _reported[index] = !_reported[index];
        }
        return _reported[index];
    }

    /// <summary>Whether button <paramref name="index"/> was last recorded (or first read) as down.</summary>
    public bool IsRecordedDown(int index) => _queuedState[index];
}
