/*
 * Checks which PNG files the screenshot check accepts. Images are drawn in memory, written by Save
 * under a fresh name in a temporary folder, and read back by path, so the check works on real
 * files. Dispose deletes the folder with all its contents after the test.
 */
using Qv.Engine.Rendering;

namespace Qv.Desktop.Tests;

public sealed class ScreenshotCheckTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string Save(Image image)
    {
        string path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".png");
        Png.Save(image, path);
        return path;
    }

    [Fact]
    public void A_flat_window_fails_and_a_picture_passes()
    {
        var flat = new Image(64, 36);
        flat.Fill(Color.Parse("#101830"));
        Assert.False(ScreenshotCheck.Check(Save(flat), out string verdict));
        Assert.Contains("1 colours", verdict);

        var picture = new Image(64, 36);
        // Dividing by 63 and 35 takes red and green from 0 to exactly 1, giving 64 × 36 = 2304
        // different pixels.
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 64; x++)
                picture.SetPixel(x, y, new Color(x / 63f, y / 35f, 0.5f));
        Assert.True(ScreenshotCheck.Check(Save(picture), out _));
    }

    [Fact]
    public void A_mostly_flat_window_with_a_few_colours_fails()
    {
        var image = new Image(100, 100);
        image.Fill(Color.Black);
        // Pixel 0 of the row stays black too, so 9901 of the 10000 pixels share one colour.
        for (int i = 0; i < 100; i++)
            image.SetPixel(i, 0, new Color(i / 99f, 0f, 0f)); // 100 colours, but 99 % is black
        Assert.False(ScreenshotCheck.Check(Save(image), out _));
    }

    [Fact]
    public void A_missing_or_broken_file_fails()
    {
        Assert.False(ScreenshotCheck.Check(Path.Combine(_folder, "none.png"), out string verdict));
        Assert.Contains("none.png", verdict);
        string broken = Path.Combine(_folder, "broken.png");
        File.WriteAllText(broken, "not a png");
        Assert.False(ScreenshotCheck.Check(broken, out _));
    }
}
