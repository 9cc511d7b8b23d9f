namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// A square place on one of the atlas's pages: <see cref="X"/> and <see cref="Y"/> are its top-left
/// corner in the page's pixels (rows top down, as a render texture is drawn into).
/// </summary>
readonly record struct AtlasCell(int Page, int X, int Y, int Side)
{
    /// <summary>Whether a picture of this size fits inside the cell with its clear border.</summary>
    public bool Holds(int width, int height) =>
        width + 2 * PictureAtlas.Border <= Side && height + 2 * PictureAtlas.Border <= Side;

    /// <summary>Where a picture in this cell has its top-left texel.</summary>
    public int PictureX => X + PictureAtlas.Border;

    public int PictureY => Y + PictureAtlas.Border;
}

/// <summary>
/// Where mesh pictures are packed: square pages cut into cells of one size each, so that pictures drawn
/// one after another (a crowd) read one texture and go in one draw call. Each cell keeps a clear border
/// around its picture that only its own picture's clear writes, so a filtered read at the picture's edge
/// never reaches a neighbour's texels.
/// </summary>
/// <remarks>Only the bookkeeping: the window makes and frees the pages' textures as it is told.</remarks>
sealed class PictureAtlas
{
    /// <summary>A page's side in pixels.</summary>
    public const int PageSide = 1024;

    /// <summary>Clear texels between a picture and the edge of its cell.</summary>
    public const int Border = 1;

    /// <summary>Pages kept at most.</summary>
    public const int MaxPages = 16;

    // Cell sides: pictures up to the largest a mesh picture may be, with their border.
    static readonly int[] Sides = [34, 66, 130, MeshImage.MaxSide + 4];

    readonly Page?[] _pages = new Page?[MaxPages];

    /// <summary>Pages in use now.</summary>
    public int Pages { get; private set; }

    /// <summary>
    /// A free cell for a picture of <paramref name="width"/> by <paramref name="height"/>, of the smallest
    /// size that holds it; <paramref name="newPage"/> when it opens a page whose texture is to be made.
    /// False when the picture is too large or every page it could go on is full.
    /// </summary>
    public bool TryTake(int width, int height, out AtlasCell cell, out bool newPage)
    {
        cell = default;
        newPage = false;
        int side = 0;
        foreach (int s in Sides)
        {
            if (width + 2 * Border <= s && height + 2 * Border <= s)
            {
                side = s;
                break;
            }
        }
        if (side == 0 || width <= 0 || height <= 0)
            return false;
        int empty = -1;
        for (int i = 0; i < _pages.Length; i++)
        {
            Page? page = _pages[i];
            if (page is null)
            {
                if (empty < 0)
                    empty = i;
                continue;
            }
            if (page.Side == side && page.TryTake(out int index))
            {
                cell = page.CellAt(i, index);
                return true;
            }
        }
        if (empty < 0)
            return false;
        var made = new Page(side);
        _pages[empty] = made;
        Pages++;
        made.TryTake(out int first);
        cell = made.CellAt(empty, first);
        newPage = true;
        return true;
    }

    /// <summary>Gives a cell back; true when its page is left empty and closed (its texture is to be freed).</summary>
    public bool Give(AtlasCell cell)
    {
        if ((uint)cell.Page >= (uint)_pages.Length || _pages[cell.Page] is not { } page || page.Side != cell.Side)
            throw new ArgumentException($"The cell {cell} is not one of the atlas's", nameof(cell));
        page.Give(cell.X / page.Side + cell.Y / page.Side * page.Across);
        if (page.Used > 0)
            return false;
        _pages[cell.Page] = null;
        Pages--;
        return true;
    }

    /// <summary>
    /// Forgets <paramref name="picture"/> and gives its cell back, so that no later draw reads what another
    /// picture puts there; true when that leaves the cell's page empty (<paramref name="closedPage"/>).
    /// </summary>
    public bool Release(MeshPicture picture, out int closedPage)
    {
        picture.Forget();
        closedPage = -1;
        if (picture.Cell is not { } cell)
            return false;
        picture.Cell = null;
        if (!Give(cell))
            return false;
        closedPage = cell.Page;
        return true;
    }

    sealed class Page(int side)
    {
        readonly Stack<int> _free = new(Enumerable.Range(0, (PageSide / side) * (PageSide / side)).Reverse());
        readonly bool[] _taken = new bool[(PageSide / side) * (PageSide / side)];

        public int Side { get; } = side;
        public int Across { get; } = PageSide / side;
        public int Used { get; private set; }

        public bool TryTake(out int index)
        {
            if (!_free.TryPop(out index))
                return false;
            _taken[index] = true;
            Used++;
            return true;
        }

        public void Give(int index)
        {
            if (!_taken[index])
                throw new InvalidOperationException($"Cell {index} of a page of {Side}-pixel cells was given back twice");
            _taken[index] = false;
            _free.Push(index);
            Used--;
        }

        public AtlasCell CellAt(int page, int index) => new(page, index % Across * Side, index / Across * Side, Side);
    }
}
