namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// Mipmap levels made on the CPU, so that an upload hands the driver finished levels instead of asking
/// it to make them: under software GL the driver's first mipmap generation takes a tenth of a second.
/// </summary>
static class MipmapChain
{
    /// <summary>
    /// An image of <paramref name="channels"/> bytes a texel followed by its mipmap chain down to one
    /// texel, each level the 2x2 average of the one above, as the GPU would make it.
    /// </summary>
    internal static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int mipmaps)
    {
        var levels = new byte[Length(width, height, channels, out mipmaps)];
        BuildInto(pixels, width, height, channels, levels);
        return levels;
    }

    /// <summary>Bytes of the image and its whole chain, and how many levels that is (the image counted).</summary>
    internal static int Length(int width, int height, int channels, out int mipmaps)
    {
        int total = 0;
        mipmaps = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            mipmaps++;
            if (w == 1 && h == 1)
                break;
        }
        return total;
    }

    /// <summary>
    /// As <see cref="Build"/>, into the first <see cref="Length"/> bytes of <paramref name="levels"/>: an
    /// upload's copy is read by the driver and dropped, so a lent buffer spares a new array each texture.
    /// </summary>
    internal static void BuildInto(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> levels)
    {
        int length = Length(width, height, channels, out _);
        if (levels.Length < length)
            throw new ArgumentException($"{levels.Length} bytes hold no {width}x{height} chain of {length}", nameof(levels));
        pixels[..(width * height * channels)].CopyTo(levels);
        int source = 0, target = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = levels[source + (y0 * w + x0) * channels + c] + levels[source + (y0 * w + x1) * channels + c]
                            + levels[source + (y1 * w + x0) * channels + c] + levels[source + (y1 * w + x1) * channels + c];
                        levels[target + (y * nw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            source = target;
            target += nw * nh * channels;
            w = nw;
            h = nh;
        }
    }
}
