/*
 * Holds a picture as one byte array, four bytes a pixel, whose size is fixed at construction while
 * its contents stay writable. Single-pixel reads and writes go through one bounds-checked offset
 * calculation; callers may also use the array directly, as the headless backend does for
 * whole-image copies.
 */
namespace Qv.Engine.Rendering;

/// <summary>Pixels in memory, 8-bit RGBA, rows from the top. Generated textures and read-backs use it.</summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// Keeps the given array itself, not a copy, so later writes to it show in the image; its
    /// length must match the size exactly.
    /// </summary>
    public Image(int width, int height, byte[] rgba) : this(width, height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Image {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row after row, top row first.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, color);
    }

    /// <summary>How many distinct colours the image holds, counted up to <paramref name="limit"/>.</summary>
    public int CountDistinctColors(int limit)
    {
        var seen = new HashSet<uint>();
        // Each pixel's four bytes are compared as one number, so colours differing only in alpha
        // count separately; a limit of 0 or less gives 0.
        for (int i = 0; i < Pixels.Length && seen.Count < limit; i += 4)
            seen.Add(BitConverter.ToUInt32(Pixels, i));
        return seen.Count;
    }

    int Index(int x, int y)
    {
        // As unsigned, a negative coordinate becomes huge, so one comparison rejects both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} image");
        // In an image 10 wide, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        return (y * Width + x) * 4;
    }
}
