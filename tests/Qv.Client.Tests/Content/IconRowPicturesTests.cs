/*
 * Checks that IconRowPictures.Row reuses its drawing for equal icons but never for icons that
 * differ. Each case draws the base row from Icons, then the row from Changed, and compares the
 * second with the first and with a direct SpriteRow drawing.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.Content;

public sealed class IconRowPicturesTests
{
    const int Cell = 32;

    // A fresh set each call, as each game reads its icons anew: equal shapes, never the same objects.
    static Sprite?[] Icons() =>
    [
        Sprite.Circle(1f, Color.Parse("#FFD54F")) with { Outline = Color.Black, OutlineWidth = 0.1f },
        null,
        Sprite.Rectangle(2f, 1.4f, Color.Parse("#4FC3F7"), 0.3f),
        Sprite.Polygon([new Vector2(0f, 1f), new Vector2(1f, -1f), new Vector2(-1f, -1f)], Color.Parse("#E53935")),
    ];

    /// <summary>
    /// Each name must match a case in Changed, because an unmatched name leaves the icons as they
    /// were, which is how "none" works.
    /// </summary>
    public static TheoryData<string> Changes => new() { "none", "fill", "outline width", "corner radius", "size", "point", "gradient", "emptied cell" };

    static Sprite?[] Changed(string change)
    {
        Sprite?[] icons = Icons();
        switch (change)
        {
            case "fill": icons[0] = icons[0]! with { Fill = Color.Parse("#81C784") }; break;
            case "outline width": icons[0] = icons[0]! with { OutlineWidth = 0.3f }; break;
            case "corner radius": icons[2] = icons[2]! with { CornerRadius = 0f }; break;
            case "size": icons[2] = icons[2]! with { Size = new Vector2(1f, 1.4f) }; break;
            case "point": icons[3] = Sprite.Polygon([new Vector2(0f, 1f), new Vector2(1f, -1f), new Vector2(-0.2f, -1f)], Color.Parse("#E53935")); break;
            case "gradient": icons[2] = icons[2]! with { GradientEnd = Color.Black }; break;
            case "emptied cell": icons[3] = null; break;
        }
        return icons;
    }

    // The picture is kept for the process; a game whose icons differ in anything drawn must get its own.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_row_is_drawn_as_its_own_icons_are_whatever_was_drawn_before(string change)
    {
        // This goes first so that the base row has been drawn before the changed one is asked for,
        // whichever case runs first.
        Texture first = IconRowPictures.Row(Icons(), Cell, "icons");
        Sprite?[] icons = Changed(change);

        Texture row = IconRowPictures.Row(icons, Cell, "icons");

        // The texture is new on each call even when the source under it is shared, so the two are
        // checked apart.
        Assert.NotSame(first, row);
        Assert.Equal(GeneratedTextures.SpriteRow(icons, Cell).Source!.Pixels, row.Source!.Pixels);
        if (change == "none")
            Assert.Same(first.Source, row.Source);
        else
            Assert.NotEqual(first.Source!.Pixels, row.Source!.Pixels);
    }
}
