using Qv.Backend.Video;
using Qv.Engine.Rendering;

namespace Qv.Client.Services.Video;

/// <summary>
/// Turns a screen into one clip frame: scaled down by averaging, then PNG. Keeps its buffers, so a
/// frame of the same size costs only the compressor's own object.
/// </summary>
public sealed class FrameEncoder
{
    Image? _scaled;
    readonly MemoryStream _encoded = new();
    readonly MemoryStream _scratch = new();
    int[] _columns = [];
    int[] _rows = [];
    int _scaledFrom = -1;

    /// <summary>The size of the last frame encoded.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The PNG of <paramref name="screen"/> at <paramref name="scale"/> of its size; valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(Image screen, float scale)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Image scaled = Scale(screen, scale);
        Width = scaled.Width;
        Height = scaled.Height;
        _encoded.SetLength(0);
        Png.Encode(scaled, _encoded, _scratch);
        return _encoded.GetBuffer().AsSpan(0, (int)_encoded.Length);
    }

    // Each picture pixel is the mean of the screen pixels it covers.
    Image Scale(Image screen, float scale)
    {
        int width = Math.Clamp((int)MathF.Round(screen.Width * scale), 1, VideoClip.MaxSide);
        int height = Math.Clamp((int)MathF.Round(screen.Height * scale), 1, VideoClip.MaxSide);
        if (width == screen.Width && height == screen.Height)
            return screen;
        if (_scaled == null || _scaled.Width != width || _scaled.Height != height || _scaledFrom != screen.Width * 65536 + screen.Height)
        {
            _scaled = new Image(width, height);
            _scaledFrom = screen.Width * 65536 + screen.Height;
            _columns = Bounds(screen.Width, width);
            _rows = Bounds(screen.Height, height);
        }
        byte[] source = screen.Pixels, target = _scaled.Pixels;
        int stride = screen.Width * 4;
        for (int y = 0; y < height; y++)
        {
            int y0 = _rows[y], y1 = _rows[y + 1];
            for (int x = 0; x < width; x++)
            {
                int x0 = _columns[x], x1 = _columns[x + 1];
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int i = sy * stride + x0 * 4;
                    for (int sx = x0; sx < x1; sx++, i += 4)
                    {
                        r += source[i];
                        g += source[i + 1];
                        b += source[i + 2];
                        a += source[i + 3];
                    }
                }
                int n = (y1 - y0) * (x1 - x0);
                int o = (y * width + x) * 4;
                target[o] = (byte)(r / n);
                target[o + 1] = (byte)(g / n);
                target[o + 2] = (byte)(b / n);
                target[o + 3] = (byte)(a / n);
            }
        }
        return _scaled;
    }

    // Where each of the picture's columns (or rows) starts on the screen; every one covers at least one pixel.
    static int[] Bounds(int from, int to)
    {
        var bounds = new int[to + 1];
        for (int i = 0; i <= to; i++)
            bounds[i] = (int)((long)i * from / to);
        for (int i = 1; i <= to; i++)
            bounds[i] = Math.Max(bounds[i], Math.Min(from, bounds[i - 1] + 1));
        return bounds;
    }
}
