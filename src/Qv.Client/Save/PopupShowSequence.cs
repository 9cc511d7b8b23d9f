namespace Qv.Client.Save;

/// <summary>When a recurring popup shows again, counted in sessions.</summary>
[Serializable]
public sealed class PopupShowSequence
{
    private int _previousShow;
    private int _phase;

    /// <summary>
    /// True when the interval that applies (the one of the current phase, the last one repeating
    /// for ever) has passed since the last show; the show is then recorded. A last interval of 0
    /// or less switches the popup off.
    /// </summary>
    public bool NeedsToBeShownThisSession(int sessionNumber, int[] intervals)
    {
        if (intervals.Length == 0 || intervals[^1] <= 0)
            return false;
        int interval = _phase < intervals.Length ? intervals[_phase] : intervals[^1];
        if (sessionNumber - _previousShow < interval)
            return false;
        _previousShow = sessionNumber;
        _phase++;
        return true;
    }

    public override string ToString() => $"Previous show at session {_previousShow}, Current phase {_phase}";
}
