/*
 * Runs OpenParts.Of on small whole-number areas and checks the rectangles it writes pixel by
 * pixel. An open pixel must lie in exactly one part and a hidden one in none, and the number of
 * parts must match too.
 */
using Qv.Engine.Rendering;

namespace Qv.Engine.Tests.Rendering;

/// <summary>The bands a draw is cut into around hidden pixels cover every other pixel once and no hidden one.</summary>
public sealed class OpenPartsTests
{
    /// <summary>
    /// "overlapping" gives 8: one full-width band above and one below, and between them three bands
    /// (rows 2-5, 5-8 and 8-11) with a part on either side.
    /// </summary>
    public static TheoryData<string, Rect[], int> Cases => new()
    {
        { "nothing hidden", [], 1 },
        { "a band across", [new Rect(0, 4, 16, 3)], 2 },
        { "a hole inside", [new Rect(4, 4, 6, 5)], 4 },
        { "all of it", [new Rect(-2, -2, 40, 40)], 0 },
        { "outside it", [new Rect(20, 20, 4, 4)], 1 },
        { "overlapping", [new Rect(2, 2, 8, 6), new Rect(6, 5, 8, 6)], 8 },
        { "side by side", [new Rect(0, 3, 8, 4), new Rect(8, 3, 8, 4)], 2 },
        { "stands and a rail", [new Rect(0, 1, 16, 3), new Rect(0, 6, 16, 1), new Rect(3, 10, 10, 6)], 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parts_cover_each_open_pixel_once(string name, Rect[] hidden, int parts)
    {
        var area = new Rect(0, 0, 16, 14);
        Span<Rect> output = stackalloc Rect[16];
        int count = OpenParts.Of(area, hidden, output);
        Assert.True(count == parts, $"{name}: {count} parts");
        for (int y = 0; y < 14; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                bool open = !hidden.Any(h => Inside(h, x, y));
                int covering = 0;
                foreach (Rect part in output[..count])
                    covering += Inside(part, x, y) ? 1 : 0;
                Assert.True(covering == (open ? 1 : 0), $"{name}: pixel {x},{y} in {covering} parts");
            }
        }
    }

    [Fact]
    public void Too_many_parts_are_refused()
    {
        Rect[] holes = [new Rect(1, 1, 1, 1), new Rect(4, 1, 1, 1), new Rect(7, 1, 1, 1)];
        // Needs six parts: the full rows above and below, and four gaps in the middle row. Only
        // four fit, so the result is -1.
        Assert.Equal(-1, OpenParts.Of(new Rect(0, 0, 10, 3), holes, stackalloc Rect[4]));
    }

    /// <summary>
    /// Tests the pixel's centre, so rectangles that share a whole-number edge never both claim a
    /// pixel.
    /// </summary>
    static bool Inside(Rect r, int x, int y) => x + 0.5f > r.X && x + 0.5f < r.XMax && y + 0.5f > r.Y && y + 0.5f < r.YMax;
}
