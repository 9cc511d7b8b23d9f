using Qv.Engine.Rendering;

namespace Qv.Desktop;

/// <summary>
/// Tells whether a screenshot shows a picture: enough distinct colours, and no single colour
/// covering nearly all of it (a blank, black or cleared window fails).
/// </summary>
public static class ScreenshotCheck
{
    public const int MinimumColors = 64;
    public const double MaximumShareOfOneColor = 0.9;

    public static bool Check(string path, out string verdict)
    {
        Image image;
        try
        {
            image = Png.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            verdict = $"cannot read {path}: {e.Message}";
            return false;
        }

        var counts = new Dictionary<uint, int>();
        byte[] pixels = image.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            uint rgb = (uint)(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        int total = image.Width * image.Height;
        double topShare = (double)counts.Values.Max() / total;
        bool ok = counts.Count >= MinimumColors && topShare <= MaximumShareOfOneColor;
        verdict = $"{image.Width}x{image.Height}, {counts.Count} colours, the commonest covers {topShare:P1}";
        return ok;
    }
}
