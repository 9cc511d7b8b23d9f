using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;

namespace Qv.Client.Tests.Content;

public sealed class ArenaThumbnailTests
{
    // The records' pictures were plain gradients, several arenas sharing one: every shipped arena is now
    // drawn from its own template in the authored size, no two alike, made once and kept.
    [Fact]
    public void Each_shipped_arena_is_drawn_once_from_its_own_template()
    {
        using var managers = new Managers();
        using var log = new LogCapture();
        ArenaContentInfoScriptable[] arenas = managers.Registry.ArenaContentInfo.Values.ToArray();
        Assert.True(arenas.Length >= 10);
        var seen = new List<(int Id, byte[] Pixels)>();
        foreach (ArenaContentInfoScriptable arena in arenas)
        {
            Sprite thumb = arena.Thumb!;
            Assert.Equal(new Vector2(240f, 140f), thumb.Size);
            Image image = thumb.Texture?.Source ?? throw new InvalidOperationException($"arena {arena.ID} has no drawn picture");
            Assert.Equal((ArenaThumbnails.Resolution * 240, ArenaThumbnails.Resolution * 140), (image.Width, image.Height));
            (int Id, byte[] Pixels) twin = seen.FirstOrDefault(other => other.Pixels.AsSpan().SequenceEqual(image.Pixels));
            Assert.True(twin.Pixels == null, $"arena {arena.ID} looks just like arena {twin.Id}");
            seen.Add((arena.ID, image.Pixels));
            // Not a gradient: some row shows more than one colour (shapes stand on the sky and ground).
            Assert.True(Enumerable.Range(0, image.Height / 8).Any(row => RowVaries(image, row * 8)), $"arena {arena.ID} is drawn as bands");
            Assert.Same(thumb, arena.Thumb);
            Assert.Same(thumb, managers.Registry.GetArenaThumb(arena.ID));
        }
        Assert.Empty(log.Errors);
    }

    static bool RowVaries(Image image, int y)
    {
        Color first = image.GetPixel(image.Width / 2, y);
        for (int x = 8; x < image.Width - 8; x += 4)
        {
            Color c = image.GetPixel(x, y);
            if (MathF.Abs(c.R - first.R) + MathF.Abs(c.G - first.G) + MathF.Abs(c.B - first.B) > 0.25f)
                return true;
        }
        return false;
    }

    // A record whose template is not shipped keeps its authored picture, and logs nothing.
    [Fact]
    public void An_arena_without_a_template_file_keeps_its_authored_picture()
    {
        using var managers = new Managers();
        ArenaContentInfoScriptable arena = ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "arenas": ["arena9"] }""",
            "Records/Arenas/arena9.json" => """
                { "id": 9, "prefabPath": "Templates/Arenas/none", "thumb": { "kind": "Rectangle", "size": [240, 140], "fill": "#8FD3FF" } }
                """,
            _ => null,
        }).ArenaContentInfoEntries.Single()!;
        using var log = new LogCapture();
        Assert.Equal(ShapeKind.Rectangle, arena.Thumb!.Kind);
        Assert.Null(arena.Thumb.Texture);
        Assert.Empty(log.Errors);
    }
}
