namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// Where the textured quads waiting in rlgl's batch lie on the target (pixels). Our shape batch is drawn
/// before rlgl's, so a shape that comes after those quads may still join it when it shares no pixel with
/// any of them: drawn earlier, it gives the same picture, and text between shapes no longer costs two draws.
/// </summary>
internal sealed class QueuedQuads
{
    // Vertices are snapped to a fraction of a pixel when rasterized: bounds are widened by more than that.
    const float Snap = 1f / 64f;

    const int Capacity = 32;

    readonly Rect[] _rects = new Rect[Capacity];
    int _count;

    public int Count => _count;

    /// <summary>
    /// Notes a quad queued over <paramref name="pixels"/>; with <paramref name="join"/> it widens the last one
    /// noted instead (the glyphs of one text). Once full, each new one widens the last.
    /// </summary>
    public void Add(Rect pixels, bool join)
    {
        if (_count > 0 && (join || _count == Capacity))
        {
            Rect last = _rects[_count - 1];
            _rects[_count - 1] = Rect.FromMinMax(System.Numerics.Vector2.Min(last.Min, pixels.Min), System.Numerics.Vector2.Max(last.Max, pixels.Max));
            return;
        }
        _rects[_count++] = pixels;
    }

    /// <summary>Whether a draw within <paramref name="pixels"/> may fill a pixel centre that a queued quad may fill too.</summary>
    public bool Touches(Rect pixels)
    {
        if (!Centres(pixels, out int x0, out int y0, out int x1, out int y1))
            return false;
        for (int i = 0; i < _count; i++)
        {
            if (!Centres(_rects[i], out int qx0, out int qy0, out int qx1, out int qy1))
                continue;
            if (x0 <= qx1 && qx0 <= x1 && y0 <= qy1 && qy0 <= y1)
                return true;
        }
        return false;
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// The columns and rows of pixels whose centres may lie within <paramref name="r"/>; false for none. NaN
    /// or infinite bounds may cover anything.
    /// </summary>
    static bool Centres(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.XMax) || !float.IsFinite(r.YMax))
        {
            (x0, y0, x1, y1) = (int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);
            return true;
        }
        x0 = Clamp(MathF.Ceiling(r.X - Snap - 0.5f));
        y0 = Clamp(MathF.Ceiling(r.Y - Snap - 0.5f));
        x1 = Clamp(MathF.Floor(r.XMax + Snap - 0.5f));
        y1 = Clamp(MathF.Floor(r.YMax + Snap - 0.5f));
        return x0 <= x1 && y0 <= y1;
    }

    static int Clamp(float v) => (int)Math.Clamp(v, -1e9f, 1e9f);
}
