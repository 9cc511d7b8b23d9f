using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Raylib;

namespace Qv.Engine.Tests.Rendering;

/// <summary>Where the window packs mesh pictures, and that a picture only ever reads its own texels.</summary>
public sealed class PictureAtlasTests
{
    /// <summary>Takes cells for pictures of these sizes, round and round, until the atlas is full.</summary>
    static List<(AtlasCell Cell, int Width, int Height)> Fill(PictureAtlas atlas, params (int Width, int Height)[] sizes)
    {
        var taken = new List<(AtlasCell, int, int)>();
        for (int i = 0; ; i++)
        {
            (int width, int height) = sizes[i % sizes.Length];
            if (!atlas.TryTake(width, height, out AtlasCell cell, out _))
                return taken;
            taken.Add((cell, width, height));
        }
    }

    [Fact]
    public void Packed_pictures_and_the_reach_of_their_filter_stay_inside_their_own_cells()
    {
        var atlas = new PictureAtlas();
        // Sizes at the edges of each cell size, and the largest picture a mesh may have.
        List<(AtlasCell Cell, int Width, int Height)> taken = Fill(atlas, (32, 32), (33, 5), (64, 64), (1, 128), (MeshImage.MaxSide + 1, 200), (7, 9));
        Assert.Equal(PictureAtlas.MaxPages, atlas.Pages);
        foreach ((AtlasCell cell, int width, int height) in taken)
        {
            Assert.True(cell.Holds(width, height));
            // Bilinear filtering at the picture's edge reads half a texel beyond it.
            var reach = Rect.FromMinMax(new Vector2(cell.PictureX - 0.5f, cell.PictureY - 0.5f),
                new Vector2(cell.PictureX + width + 0.5f, cell.PictureY + height + 0.5f));
            Assert.True(reach.X > cell.X && reach.Y > cell.Y && reach.XMax < cell.X + cell.Side && reach.YMax < cell.Y + cell.Side,
                $"{width}x{height} in {cell} reads outside its cell");
            Assert.True(cell.X >= 0 && cell.Y >= 0 && cell.X + cell.Side <= PictureAtlas.PageSide && cell.Y + cell.Side <= PictureAtlas.PageSide);
        }
        // No two cells on a page overlap.
        foreach (IGrouping<int, AtlasCell> page in taken.Select(t => t.Cell).GroupBy(c => c.Page))
        {
            AtlasCell[] cells = page.ToArray();
            for (int i = 0; i < cells.Length; i++)
                for (int j = i + 1; j < cells.Length; j++)
                    Assert.False(cells[i].X < cells[j].X + cells[j].Side && cells[j].X < cells[i].X + cells[i].Side
                        && cells[i].Y < cells[j].Y + cells[j].Side && cells[j].Y < cells[i].Y + cells[i].Side,
                        $"{cells[i]} overlaps {cells[j]}");
        }
    }

    [Theory]
    [InlineData(MeshImage.MaxSide + 3, 10)]
    [InlineData(10, MeshImage.MaxSide + 3)]
    [InlineData(0, 10)]
    public void A_picture_too_large_for_any_cell_gets_none(int width, int height)
    {
        var atlas = new PictureAtlas();
        Assert.False(atlas.TryTake(width, height, out _, out _));
        Assert.Equal(0, atlas.Pages);
    }

    [Fact]
    public void A_released_picture_is_never_drawn_again_from_the_cell_another_picture_now_fills()
    {
        var atlas = new PictureAtlas();
        Assert.True(atlas.TryTake(40, 40, out AtlasCell cell, out bool opened));
        Assert.True(opened);
        var old = new MeshPicture { Cell = cell };
        old.MarkBaked(Matrix3x2.Identity, Vector2.Zero, 40, 40, frame: 1);
        Assert.True(atlas.TryTake(40, 40, out AtlasCell neighbour, out opened));
        Assert.False(opened);

        Assert.False(atlas.Release(old, out _));
        Assert.False(old.Baked);
        Assert.Null(old.Cell);
        // The cell goes to the next picture; the old one has nothing left to be drawn from.
        Assert.True(atlas.TryTake(40, 40, out AtlasCell again, out _));
        Assert.Equal(cell, again);
        Assert.False(atlas.Release(old, out _));

        // Giving a cell back twice would let two pictures share it.
        Assert.False(atlas.Give(again));
        Assert.Throws<InvalidOperationException>(() => atlas.Give(again));
        // The page closes with its last cell, for its texture to be freed.
        Assert.True(atlas.Give(neighbour));
        Assert.Equal(0, atlas.Pages);
        Assert.Throws<ArgumentException>(() => atlas.Give(neighbour));
    }
}
