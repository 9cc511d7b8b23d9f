namespace Qv.Engine.Rendering;

/// <summary>
/// Two full-screen see-through shades of one colour each (a menu's dim layer, a dialog's fade) with other
/// overlay pictures between them. Where nothing between them draws, the upper one is drawn once with the
/// colour of both and the lower one not at all: under software GL each costs a screen of blending. Where
/// something does draw between, both are drawn as they are. The screen is split on a coarse grid of tiles.
/// </summary>
public sealed class StackedShade
{
    const int Tile = 80;
    // Each part is a draw of its own; past this many the draws cost more than the fill they save.
    const int MaxParts = 24;
    // Soft edges reach a pixel or two past a picture's rectangle.
    const float Margin = 2f;

    readonly List<float> _xs = [];
    readonly List<float> _ys = [];
    bool[] _touched = [];
    readonly Rect[] _between = new Rect[MaxParts];
    readonly Rect[] _open = new Rect[MaxParts];
    int _betweenCount, _openCount;
    int _width, _height;

    /// <summary>The overlay and the place in its drawing order of the lower shade; null when nothing is merged this frame.</summary>
    public IScreenOverlay? Lower { get; private set; }
    public int LowerIndex { get; private set; }
    public IScreenOverlay? Upper { get; private set; }
    public int UpperIndex { get; private set; }

    /// <summary>The one colour that the two shades leave over a pixel, where the upper one is drawn alone.</summary>
    public Color Combined { get; private set; }

    /// <summary>Where something is drawn between the shades: both are drawn there as they are.</summary>
    public ReadOnlySpan<Rect> Between => _between.AsSpan(0, _betweenCount);

    /// <summary>Where nothing is drawn between them: the upper shade alone, in <see cref="Combined"/>.</summary>
    public ReadOnlySpan<Rect> Open => _open.AsSpan(0, _openCount);

    /// <summary>The colour of <paramref name="upper"/> blended over <paramref name="lower"/> over anything, as one.</summary>
    public static Color Combine(Color lower, Color upper)
    {
        float a = 1f - (1f - lower.A) * (1f - upper.A);
        if (a <= 0f)
            return new Color(0f, 0f, 0f, 0f);
        float under = lower.A * (1f - upper.A);
        return new Color(
            (under * lower.R + upper.A * upper.R) / a,
            (under * lower.G + upper.A * upper.G) / a,
            (under * lower.B + upper.A * upper.B) / a,
            a);
    }

    /// <summary>Whether a colour is a see-through shade that can merge: neither clear nor opaque.</summary>
    public static bool Mergeable(Color color) => color.A8 is > 0 and < 255;

    internal void Clear() => Lower = Upper = null;

    /// <summary>Starts over for a screen of this size: nothing marked yet but its one-pixel rim, where the shades' soft edges blend.</summary>
    internal void Begin(int width, int height)
    {
        Lower = Upper = null;
        _width = width;
        _height = height;
        Edges(width, _xs);
        Edges(height, _ys);
        int tiles = (_xs.Count - 1) * (_ys.Count - 1);
        if (_touched.Length < tiles)
            _touched = new bool[tiles];
        Array.Clear(_touched, 0, tiles);
        int columns = _xs.Count - 1, rows = _ys.Count - 1;
        for (int x = 0; x < columns; x++)
        {
            _touched[x] = true;
            _touched[(rows - 1) * columns + x] = true;
        }
        for (int y = 0; y < rows; y++)
        {
            _touched[y * columns] = true;
            _touched[y * columns + columns - 1] = true;
        }
    }

    // 0, 1, tiles across the inside, size - 1, size: the rim is a row and a column of its own.
    static void Edges(int size, List<float> edges)
    {
        edges.Clear();
        edges.Add(0f);
        if (size > 2)
        {
            for (int at = 1; at < size - 1; at += Tile)
                edges.Add(at);
            edges.Add(size - 1);
        }
        edges.Add(size);
    }

    /// <summary>Marks what a picture between the shades may paint (whole pixels of the screen or beyond).</summary>
    public void Mark(Rect pixels)
    {
        float x0 = pixels.X - Margin, y0 = pixels.Y - Margin, x1 = pixels.XMax + Margin, y1 = pixels.YMax + Margin;
        if (x1 <= 0f || y1 <= 0f || x0 >= _width || y0 >= _height || !(x1 > x0) || !(y1 > y0))
            return;
        int c0 = Cell(_xs, x0), c1 = Cell(_xs, x1 - 0.001f), r0 = Cell(_ys, y0), r1 = Cell(_ys, y1 - 0.001f);
        int columns = _xs.Count - 1;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                _touched[r * columns + c] = true;
    }

    /// <summary>Something between the shades may paint anywhere: nothing merges.</summary>
    public void MarkAll() => Array.Fill(_touched, true);

    static int Cell(List<float> edges, float at)
    {
        int last = edges.Count - 2;
        for (int i = 0; i <= last; i++)
        {
            if (at < edges[i + 1])
                return i;
        }
        return last;
    }

    /// <summary>
    /// Splits the screen into the parts drawn between and the open ones; true when the merge pays (something
    /// is open, the parts are few), and the two shades are then drawn by it this frame.
    /// </summary>
    internal bool Finish(IScreenOverlay lower, int lowerIndex, Color lowerColor, IScreenOverlay upper, int upperIndex, Color upperColor)
    {
        _betweenCount = _openCount = 0;
        int columns = _xs.Count - 1, rows = _ys.Count - 1;
        // Rows of tiles with the same runs grow the parts of the row above instead of starting new ones.
        int rowStartBetween = 0, rowStartOpen = 0, previousRow = -1;
        for (int r = 0; r < rows; r++)
        {
            if (previousRow >= 0 && SameRuns(previousRow, r, columns))
            {
                float bottom = _ys[r + 1];
                for (int i = rowStartBetween; i < _betweenCount; i++)
                    _between[i] = _between[i] with { Height = bottom - _between[i].Y };
                for (int i = rowStartOpen; i < _openCount; i++)
                    _open[i] = _open[i] with { Height = bottom - _open[i].Y };
                continue;
            }
            previousRow = r;
            rowStartBetween = _betweenCount;
            rowStartOpen = _openCount;
            int start = 0;
            for (int c = 1; c <= columns; c++)
            {
                if (c < columns && _touched[r * columns + c] == _touched[r * columns + start])
                    continue;
                var part = new Rect(_xs[start], _ys[r], _xs[c] - _xs[start], _ys[r + 1] - _ys[r]);
                if (_touched[r * columns + start])
                {
                    if (_betweenCount == MaxParts)
                        return false;
                    _between[_betweenCount++] = part;
                }
                else
                {
                    if (_openCount == MaxParts)
                        return false;
                    _open[_openCount++] = part;
                }
                start = c;
            }
        }
        if (_openCount == 0)
            return false;
        Lower = lower;
        LowerIndex = lowerIndex;
        Upper = upper;
        UpperIndex = upperIndex;
        Combined = Combine(lowerColor, upperColor);
        return true;
    }

    bool SameRuns(int a, int b, int columns)
    {
        for (int c = 0; c < columns; c++)
        {
            if (_touched[a * columns + c] != _touched[b * columns + c])
                return false;
        }
        return true;
    }
}
