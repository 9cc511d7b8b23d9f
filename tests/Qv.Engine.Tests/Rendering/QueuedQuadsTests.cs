using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>
/// The window draws its shape batch before rlgl's quads, so a shape may join the shapes already queued
/// only when it shares no pixel with a quad queued before it; one that may share one must wait for them.
/// </summary>
public sealed class QueuedQuadsTests
{
    public static TheoryData<string, Rect, Rect, bool> Pairs => new()
    {
        { "apart", new Rect(0, 0, 10, 10), new Rect(20, 0, 10, 10), false },
        { "overlapping", new Rect(0, 0, 10, 10), new Rect(5, 5, 10, 10), true },
        { "inside", new Rect(0, 0, 100, 100), new Rect(40, 40, 10, 10), true },
        // Whole pixels: the edge at 10 splits pixel rows 9 and 10.
        { "rows meeting on a pixel edge", new Rect(0, 0, 50, 10), new Rect(0, 10, 50, 10), false },
        { "columns meeting on a pixel edge", new Rect(0, 0, 10, 50), new Rect(10, 0, 10, 50), false },
        // An edge through pixel centres may leave a centre to either side.
        { "meeting on pixel centres", new Rect(0, 0, 50, 10.5f), new Rect(0, 10.5f, 50, 10), true },
        { "a hair short of a pixel edge, snapped onto it", new Rect(0, 0, 50, 10.49f), new Rect(0, 10.51f, 50, 10), true },
        { "a sliver between pixel centres", new Rect(0, 0, 50, 10), new Rect(0, 10.55f, 50, 0.3f), false },
        { "not a number", new Rect(0, 0, 10, 10), new Rect(float.NaN, 0, 10, 10), true },
        { "unbounded", new Rect(0, 0, 10, 10), new Rect(float.NegativeInfinity, 500, float.PositiveInfinity, 10), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_shape_waits_only_for_quads_that_may_fill_one_of_its_pixels(string name, Rect quad, Rect shape, bool touches)
    {
        var queued = new QueuedQuads();
        queued.Add(quad, join: false);
        Assert.True(queued.Touches(shape) == touches, name);
        // The same both ways round: which of the two came first does not matter to whether they share a pixel.
        var reversed = new QueuedQuads();
        reversed.Add(shape, join: false);
        Assert.True(reversed.Touches(quad) == touches, name + ", reversed");
    }

    [Fact]
    public void A_list_of_rows_with_a_label_each_is_two_draws_and_a_label_over_its_panel_keeps_its_place()
    {
        // Each row's background, then its label over it: the label is a quad, the next background a shape.
        const int Rows = 16;
        var queued = new QueuedQuads();
        int waits = 0;
        for (int row = 0; row < Rows; row++)
        {
            var background = new Rect(350, 239 + 27 * row, 580, 27);
            if (queued.Touches(background))
            {
                waits++;
                queued.Clear();
            }
            // The glyphs of one label, noted as one.
            for (int glyph = 0; glyph < 6; glyph++)
                queued.Add(new Rect(360 + 14 * glyph, 243 + 27 * row, 16, 19), join: glyph > 0);
        }
        Assert.Equal(0, waits);
        Assert.Equal(Rows, queued.Count);

        // A panel drawn over a label already queued must wait for it, else the label would show through.
        Assert.True(queued.Touches(new Rect(400, 240, 40, 10)));
        // Between the glyphs of one label too: they are noted as one rectangle.
        Assert.True(queued.Touches(new Rect(375.5f, 245, 1, 1)));
        queued.Clear();
        Assert.False(queued.Touches(new Rect(400, 240, 40, 10)));
    }

    [Fact]
    public void Past_its_room_it_keeps_every_quad_by_widening_the_last()
    {
        var queued = new QueuedQuads();
        for (int i = 0; i < 100; i++)
            queued.Add(new Rect(20 * i, 0, 10, 10), join: false);
        Assert.True(queued.Count < 100);
        for (int i = 0; i < 100; i++)
            Assert.True(queued.Touches(new Rect(20 * i + 2, 2, 4, 4)), $"quad {i}");
        Assert.False(queued.Touches(new Rect(0, 30, 2000, 10)));
    }
}
