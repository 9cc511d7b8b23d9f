using System.Globalization;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The texts of a count that runs over a known range ("{0}" or "{0}/{1}"), made when the count
/// starts, so the frames that show them make no string. A value outside the prepared range is
/// made when asked (a standing label shows one text, made once by its caller's change check).
/// </summary>
internal sealed class CountTexts
{
    // A longer count shows at most a few hundred of its values (half a bar per second): beyond this
    // the texts are made as they are shown rather than thousands ahead.
    internal const int MaxPrepared = 4096;

    readonly bool _withMax;
    string?[] _texts = new string?[16];
    int _first;
    int _count;
    int _max;

    public CountTexts(bool withMax) => _withMax = withMax;

    /// <summary>Makes the texts of every value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="max"/>.</summary>
    public void Prepare(int from, int to, int max)
    {
        if (to < from)
            (from, to) = (to, from);
        long length = (long)to - from + 1;
        if (length > MaxPrepared)
            return;
        if (_count > 0 && (_max == max || !_withMax) && from >= _first && to < _first + _count)
            return;
        if (_texts.Length < length)
            _texts = new string?[Math.Max((int)length, _texts.Length * 2)];
        else
            Array.Clear(_texts);
        _first = from;
        _count = (int)length;
        _max = max;
        for (int i = 0; i < _count; i++)
            _texts[i] = Format(from + i, max);
    }

    /// <summary>The text of <paramref name="value"/> over <paramref name="max"/>; prepared when the count was.</summary>
    public string Get(int value, int max)
    {
        long index = (long)value - _first;
        if (index >= 0 && index < _count && (_max == max || !_withMax) && _texts[index] is { } text)
            return text;
        return Format(value, max);
    }

    string Format(int value, int max) => _withMax
        ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, max)
        : value.ToString(CultureInfo.InvariantCulture);
}
