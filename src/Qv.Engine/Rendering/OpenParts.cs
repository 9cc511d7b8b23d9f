namespace Qv.Engine.Rendering;

/// <summary>
/// What of a rectangle of whole pixels lies outside a few others, as rectangles that do not overlap:
/// the bands a draw still has to fill around what later opaque shapes paint over.
/// </summary>
public static class OpenParts
{
    /// <summary>Hidden rectangles taken into account at most; more are left out, which only fills more.</summary>
    public const int MaxHidden = 8;

    /// <summary>
    /// Writes the parts of <paramref name="area"/> outside every rectangle of <paramref name="hidden"/> into
    /// <paramref name="parts"/> (top to bottom) and returns how many; -1 when they do not fit. All in whole pixels.
    /// </summary>
    public static int Of(Rect area, ReadOnlySpan<Rect> hidden, Span<Rect> parts)
    {
        if (hidden.Length > MaxHidden)
            hidden = hidden[..MaxHidden];
        if (area.Width <= 0f || area.Height <= 0f)
            return 0;
        // Band edges: where a hidden rectangle starts or ends inside the area.
        Span<float> edges = stackalloc float[2 * MaxHidden + 2];
        int edgeCount = 0;
        edges[edgeCount++] = area.Y;
        edges[edgeCount++] = area.YMax;
        foreach (Rect h in hidden)
        {
            if (h.Y > area.Y && h.Y < area.YMax)
                edges[edgeCount++] = h.Y;
            if (h.YMax > area.Y && h.YMax < area.YMax)
                edges[edgeCount++] = h.YMax;
        }
        Span<float> ys = edges[..edgeCount];
        ys.Sort();

        // Parts still growing down from the band above; a band with the same open columns extends them.
        Span<float> openFrom = stackalloc float[MaxHidden + 1];
        Span<float> openTo = stackalloc float[MaxHidden + 1];
        Span<float> lastFrom = stackalloc float[MaxHidden + 1];
        Span<float> lastTo = stackalloc float[MaxHidden + 1];
        Span<int> lastPart = stackalloc int[MaxHidden + 1];
        int lastCount = 0;
        int count = 0;
        for (int e = 0; e + 1 < ys.Length; e++)
        {
            float y0 = ys[e], y1 = ys[e + 1];
            if (y1 <= y0)
                continue;
            int open = Columns(area, hidden, y0, y1, openFrom, openTo);
            bool same = open == lastCount;
            for (int i = 0; same && i < open; i++)
                same = openFrom[i] == lastFrom[i] && openTo[i] == lastTo[i];
            if (same)
            {
                for (int i = 0; i < open; i++)
                {
                    Rect grown = parts[lastPart[i]];
                    parts[lastPart[i]] = new Rect(grown.X, grown.Y, grown.Width, y1 - grown.Y);
                }
                continue;
            }
            for (int i = 0; i < open; i++)
            {
                if (count == parts.Length)
                    return -1;
                parts[count] = new Rect(openFrom[i], y0, openTo[i] - openFrom[i], y1 - y0);
                lastPart[i] = count++;
                lastFrom[i] = openFrom[i];
                lastTo[i] = openTo[i];
            }
            lastCount = open;
        }
        return count;
    }

    /// <summary>The runs of columns of the area between <paramref name="y0"/> and <paramref name="y1"/> that no hidden rectangle covers.</summary>
    static int Columns(Rect area, ReadOnlySpan<Rect> hidden, float y0, float y1, Span<float> from, Span<float> to)
    {
        int count = 0;
        float x = area.X;
        while (x < area.XMax)
        {
            // The hidden rectangle over this band that covers column x, reaching furthest right.
            float coveredTo = x;
            foreach (Rect h in hidden)
            {
                if (h.Y <= y0 && h.YMax >= y1 && h.X <= x && h.XMax > coveredTo)
                    coveredTo = h.XMax;
            }
            if (coveredTo > x)
            {
                x = coveredTo;
                continue;
            }
            // Open from x to where the next hidden rectangle over this band begins.
            float end = area.XMax;
            foreach (Rect h in hidden)
            {
                if (h.Y <= y0 && h.YMax >= y1 && h.X > x && h.X < end && h.XMax > h.X)
                    end = h.X;
            }
            from[count] = x;
            to[count] = end;
            count++;
            x = end;
        }
        return count;
    }
}
