/*
 * Checks how text is measured against the default font: which glyphs it holds, how wide lines and
 * boxes come out, and where centred lines begin. Expected widths are built from the font's own
 * advances and compared with what TextLayout returns, so the tests don't depend on one font file's
 * exact numbers. The later tests cover what surrounds measuring: when a font's version rises, the
 * fallback glyph, refused font data and the renderer's kept size.
 */
using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Tests.Rendering;

public class TextMeasurementTests
{
    static readonly Font Font = Font.Default;

    [Fact]
    public void Default_font_maps_chinese_and_latin_characters_to_glyphs()
    {
        foreach (char c in "物理车斗Car battle0123")
            Assert.True(Font.Metrics.HasGlyph(c), $"no glyph for '{c}'");
        Assert.False(Font.Metrics.HasGlyph(0xE000)); // private use area
    }

    [Fact]
    public void Chinese_characters_are_full_width_and_latin_ones_proportional()
    {
        const float size = 40f;
        // The em is taken from the font's own scale, not assumed to equal the size asked for.
        float em = Font.Metrics.UnitsPerEm * Font.Metrics.ScaleForSize(size);
        foreach (char c in "物理车斗战")
            Assert.InRange(Font.Advance(c, size), em * 0.9f, em * 1.1f);

        Assert.True(Font.Advance('i', size) < Font.Advance('W', size) * 0.6f);
        // The expected width is four times the advance of one character, so this also holds the
        // four characters to the same width.
        float four = TextLayout.MeasureLine(Font, "物理车斗", size);
        Assert.Equal(4 * Font.Advance('物', size), four, 3);
    }

    [Theory]
    [InlineData("物理车斗 Car battle", 20f)]
    [InlineData("Car battle", 33f)]
    [InlineData("车", 12f)]
    public void Width_is_the_sum_of_advances_and_scales_with_size(string text, float size)
    {
        float sum = 0f;
        foreach (char c in text)
            sum += Font.Advance(c, size);
        Assert.Equal(sum, TextLayout.MeasureLine(Font, text, size), 3);
        // Twice the size must give twice the width; the tolerance is looser here, two decimals,
        // because doubling also doubles the rounding error.
        Assert.Equal(2f * TextLayout.MeasureLine(Font, text, size), TextLayout.MeasureLine(Font, text, size * 2f), 2);
        // Spacing goes between characters only.
        Assert.Equal(sum + 3f * (text.Length - 1), TextLayout.MeasureLine(Font, text, size, spacing: 3f), 3);
    }

    [Fact]
    public void Lines_stack_by_line_height_and_the_box_is_as_wide_as_the_widest()
    {
        const float size = 24f;
        Vector2 box = TextLayout.Measure(Font, "车\nCar battle\n斗", size);
        Assert.Equal(TextLayout.MeasureLine(Font, "Car battle", size), box.X, 3);
        Assert.Equal(3f * Font.LineHeight(size), box.Y, 3);
        Assert.True(Font.LineHeight(size) >= size);
    }

    [Fact]
    public void Centered_lines_start_half_the_slack_in()
    {
        const float size = 30f;
        var starts = new List<float>();
        // A start value no line is expected to sit at, so that the first glyph counts as a new
        // line.
        float prevY = -1f;
        foreach (TextLayout.PlacedGlyph glyph in TextLayout.Glyphs(Font, "Car battle\n物", size, 0f, TextAlignment.Center))
        {
            // Only the first glyph of each line is recorded. This relies on the glyphs of a line
            // sharing one Y and arriving line after line.
            if (glyph.Position.Y != prevY)
                starts.Add(glyph.Position.X);
            prevY = glyph.Position.Y;
        }
        float wide = TextLayout.MeasureLine(Font, "Car battle", size);
        // The widest line has no slack and starts at 0. The other is indented by half the
        // difference: a 30 wide glyph under a 150 wide line would start at 60.
        Assert.Equal([0f, (wide - Font.Advance('物', size)) / 2f], starts);
    }

    [Fact]
    public void Texts_ask_for_new_characters_once_so_backends_rebake_only_then()
    {
        // A font of its own, because Require changes the version and the codepoints, which the
        // shared default font would carry into other tests.
        var font = new Font(TrueTypeFont.Load(Path.Combine(AppContext.BaseDirectory, Font.DefaultFontPath)), null);
        int start = font.Version;
        font.Require("Car battle 123");
        Assert.Equal(start, font.Version); // ASCII is baked from the start

        font.Require("物理车斗");
        int afterChinese = font.Version;
        Assert.True(afterChinese > start);
        Assert.Contains((int)'斗', font.Codepoints);

        // The same four characters in another order: nothing is new, so the version must stay.
        font.Require("车斗物理");
        Assert.Equal(afterChinese, font.Version);
    }

    [Fact]
    public void Characters_no_font_has_fall_back_to_a_question_mark()
    {
        // Resolve gives both the font that supplies the glyph and its index; the advance must
        // follow the same fallback.
        var (owner, glyph) = Font.Resolve(0xE000);
        Assert.Same(Font, owner);
        Assert.Equal(Font.Metrics.GlyphIndex('?'), glyph);
        Assert.Equal(Font.Advance('?', 20f), Font.Advance(0xE000, 20f));
    }

    [Fact]
    public void Font_collections_and_non_fonts_are_refused_with_their_name()
    {
        // "ttcf" is the tag that opens a font collection.
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse("ttcf\0\0\0\0"u8.ToArray(), "fonts/x.ttc"));
        Assert.Contains("fonts/x.ttc", error.Message);
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(new byte[64], "zeros.ttf"));
    }

    // Renderers keep their last measurement between frames: a change to the text or how it is set must show at once.
    [Fact]
    public void A_text_renderer_measures_again_when_its_text_font_size_or_spacing_changes()
    {
        using var host = new Qv.Engine.Time.HeadlessHost();
        var text = host.World.CreateObject("label").AddComponent<Qv.Engine.Rendering.TextRenderer>();
        text.Text = "Car";
        // Size is read after each change, so a measurement from before the next change exists and
        // would show up if it were reused.
        Vector2 car = text.Size;
        Assert.Equal(TextLayout.Measure(Font, "Car", 1f), car);

        text.Text = "Car battle";
        Vector2 longer = text.Size;
        Assert.Equal(TextLayout.Measure(Font, "Car battle", 1f), longer);
        text.FontSize = 2f;
        Assert.Equal(longer * 2f, text.Size);
        text.LetterSpacing = 0.5f;
        Assert.Equal(TextLayout.Measure(Font, "Car battle", 2f, 0.5f), text.Size);
        text.Text = "物理车斗";
        Assert.Equal(TextLayout.Measure(Font, "物理车斗", 2f, 0.5f), text.Size);
    }
}
