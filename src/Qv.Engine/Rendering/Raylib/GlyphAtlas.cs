using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// The baked glyphs of one font, in pages. Rasterizing runs on worker threads, only uploading a
/// finished page touches the GPU, on the main thread. Characters a draw is waiting for are baked
/// first, the rest of the font's characters after them in small pages; once all are in, the pages are
/// merged into one on a worker, so texts do not switch textures glyph by glyph.
/// A draw that finds characters of its text missing has them baked at once, all it and earlier draws
/// still wait for in one page (<see cref="Want"/>, <see cref="BakeWanted"/>), so a label is whole on
/// the first frame it shows, however long the frame before it took. Characters of it that sit on a page
/// still being baked in the background are baked again in the draw's page rather than waited for: a page
/// of the language's characters takes tens of milliseconds on a busy start, a few characters one or two.
/// </summary>
sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Space around each glyph in its page, as the font loader of the backend uses.</summary>
    public const int Padding = 4;

    // Small enough that a page is ready in a frame or two, so a wanted character never waits long behind it.
    const int PageGlyphs = 64;
    const int MaxPages = 4;

    readonly Text.Font _font;
    readonly int _bakeSize;
    readonly Dictionary<int, Glyph> _glyphs = [];
    readonly HashSet<int> _handedOut = [];
    readonly List<int> _wanted = [];
    readonly List<Page> _pages = [];
    int[] _codepoints = [];
    int _codepointsVersion = -1;
    int _scanned;
    Task<Bake>? _bake;
    Task<Bake>? _merge;
    int _mergedPages;
    bool _failed;

    readonly Func<Bake, Texture2D> _upload;
    readonly Action<Texture2D> _unload;
    readonly Func<byte[], int, int[], Bake> _rasterize;
    readonly bool _withinFrame;

    /// <param name="withinFrame">
    /// Every bake is finished by the <see cref="Update"/> that starts it, so which page holds a glyph
    /// depends only on the draws, never on a worker's pace: runs that must draw the same frames ask for it.
    /// </param>
    public GlyphAtlas(Text.Font font, int bakeSize, bool withinFrame = false)
        : this(font, bakeSize, Upload, Raylib_cs.Raylib.UnloadTexture, withinFrame)
    {
    }

    internal GlyphAtlas(Text.Font font, int bakeSize, Func<Bake, Texture2D> upload, Action<Texture2D> unload,
        bool withinFrame = false, Func<byte[], int, int[], Bake>? rasterize = null)
    {
        _font = font;
        _bakeSize = bakeSize;
        _upload = upload;
        _unload = unload;
        _rasterize = rasterize ?? Rasterize;
        _withinFrame = withinFrame;
    }

    public int BaseSize => _bakeSize;

    /// <summary>True when every character the font has been asked for is baked and nothing is being baked.</summary>
    public bool Settled => _bake is null && _merge is null && _wanted.Count == 0
        && _scanned == _codepoints.Length && _codepointsVersion == _font.Version;

    /// <summary>
    /// Whether <paramref name="font"/> and each of its fallbacks has its atlas among <paramref name="atlases"/>
    /// and every character asked of it baked: then a text it was asked for draws whole without looking for
    /// missing characters first. A fallback's atlas is made at its first glyph, so one not made yet is not settled.
    /// </summary>
    public static bool AllSettled(Text.Font font, Dictionary<Text.Font, GlyphAtlas> atlases)
    {
        for (Text.Font? at = font; at is not null; at = at.Fallback)
        {
            if (!atlases.TryGetValue(at, out GlyphAtlas? atlas) || !atlas.Settled || atlas._failed)
                return false;
        }
        return true;
    }

    /// <summary>The baked glyph of <paramref name="codepoint"/>; when it is not baked yet, it is baked next.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph))
            return true;
        if (_handedOut.Add(codepoint))
            _wanted.Add(codepoint);
        return false;
    }

    /// <summary>
    /// Marks <paramref name="codepoint"/> to be baked by the next <see cref="BakeWanted"/>; true when it
    /// is baked already. Allocates nothing once it is.
    /// </summary>
    public bool Want(int codepoint)
    {
        if (_glyphs.ContainsKey(codepoint))
            return true;
        // One on the background page under way is wanted again: the draw does not wait for that page.
        if (_handedOut.Add(codepoint) || !_wanted.Contains(codepoint))
            _wanted.Add(codepoint);
        return false;
    }

    /// <summary>
    /// Bakes every character wanted and not baked yet, here and now, as one page. A background page that
    /// has finished is taken in first; one still being baked is not waited for, its wanted characters are
    /// baked again here. Main thread only.
    /// </summary>
    public void BakeWanted()
    {
        if (_failed)
            return;
        if (_bake is { IsCompleted: true } done)
        {
            _bake = null;
            Take(done, merged: false);
        }
        // Characters a page had no room for come back wanted; each round places at least one.
        while (!_failed && _wanted.Count > 0)
        {
            int[] next = TakeWantedNotBaked();
            if (next.Length == 0)
                return;
            Task<Bake> bake;
            try
            {
                bake = Task.FromResult(_rasterize(_font.Metrics.DataArray, _bakeSize, next));
            }
            catch (InvalidOperationException e)
            {
                bake = Task.FromException<Bake>(e);
            }
            Take(bake, merged: false);
        }
    }

    /// <summary>
    /// Takes in finished pages and starts the next bake; an atlas baking within the frame finishes
    /// every bake there is to do first. Main thread only.
    /// </summary>
    public void Update()
    {
        if (_withinFrame)
            Finish();
        else
            Step();
    }

    void Step()
    {
        if (_failed)
            return;
        if (_bake is { IsCompleted: true } bake)
        {
            _bake = null;
            Take(bake, merged: false);
        }
        if (_merge is { IsCompleted: true } merge)
        {
            _merge = null;
            Take(merge, merged: true);
        }
        if (_failed)
            return;
        if (_bake is null)
            StartBake();
        if (_bake is null && _merge is null && _pages.Count > MaxPages)
        {
            _mergedPages = _pages.Count;
            _merge = Start(MergeOrder());
        }
    }

    /// <summary>Waits for the bakes under way, and those they lead to, and takes their pages in. Main thread only.</summary>
    public void Finish()
    {
        while (!_failed && !Settled)
        {
            // A failed bake is taken in (and logged) by the step, not thrown here.
            ((IAsyncResult?)_bake)?.AsyncWaitHandle.WaitOne();
            ((IAsyncResult?)_merge)?.AsyncWaitHandle.WaitOne();
            Step();
        }
    }

    // In the order the font was asked for them, so the merged page packs as one bake of them all would.
    int[] MergeOrder()
    {
        var order = new List<int>(_glyphs.Count);
        foreach (int codepoint in _codepoints)
            if (_glyphs.ContainsKey(codepoint))
                order.Add(codepoint);
        if (order.Count < _glyphs.Count)
        {
            var listed = new HashSet<int>(order);
            foreach (int codepoint in _glyphs.Keys)
                if (!listed.Contains(codepoint))
                    order.Add(codepoint);
        }
        return [.. order];
    }

    // The wanted characters that no page taken in holds yet; the wanted list is emptied.
    int[] TakeWantedNotBaked()
    {
        int kept = 0;
        for (int i = 0; i < _wanted.Count; i++)
        {
            if (!_glyphs.ContainsKey(_wanted[i]))
                _wanted[kept++] = _wanted[i];
        }
        int[] next = [.. System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_wanted)[..kept]];
        _wanted.Clear();
        return next;
    }

    void StartBake()
    {
        if (_codepointsVersion != _font.Version)
        {
            _codepointsVersion = _font.Version;
            _codepoints = _font.Codepoints;
        }
        List<int> next;
        if (_wanted.Count > 0)
        {
            next = [.. TakeWantedNotBaked()];
            if (next.Count == 0)
                return;
        }
        else
        {
            // Runs every frame: nothing is allocated while every character is handed out.
            if (_scanned == _codepoints.Length)
                return;
            next = [];
            while (next.Count < PageGlyphs && _scanned < _codepoints.Length)
            {
                int codepoint = _codepoints[_scanned++];
                if (_handedOut.Add(codepoint))
                    next.Add(codepoint);
            }
            if (next.Count == 0)
                return;
        }
        _bake = Start([.. next]);
    }

    Task<Bake> Start(int[] codepoints)
    {
        byte[] data = _font.Metrics.DataArray;
        int size = _bakeSize;
        Func<byte[], int, int[], Bake> rasterize = _rasterize;
        if (_withinFrame)
        {
            try
            {
                return Task.FromResult(rasterize(data, size, codepoints));
            }
            catch (InvalidOperationException e)
            {
                return Task.FromException<Bake>(e);
            }
        }
        return Task.Run(() => rasterize(data, size, codepoints));
    }

    void Take(Task<Bake> task, bool merged)
    {
        if (!task.IsCompletedSuccessfully)
        {
            // Nothing more is baked for this font; drawing goes on without its text rather than stopping.
            _failed = true;
            Log.Error($"#GlyphAtlas - Could not bake font {_font.Name}: {task.Exception?.GetBaseException().Message}");
            return;
        }
        Bake bake = task.Result;
        Texture2D texture = _upload(bake);
        var page = new Page(texture, _unload);
        if (merged)
        {
            // The merged page holds every character of the pages there were when it started.
            for (int i = 0; i < _mergedPages; i++)
                _pages[i].Dispose();
            _pages.RemoveRange(0, _mergedPages);
            _pages.Insert(0, page);
        }
        else
        {
            _pages.Add(page);
        }
        float width = texture.Width, height = texture.Height;
        foreach (BakedGlyph baked in bake.Glyphs)
        {
            // A character baked again while its background page was under way keeps the glyph texts drew
            // with; the merged page takes every one in.
            if (merged)
                _glyphs[baked.Codepoint] = new Glyph(texture.Id, width, height, baked.Rec, baked.OffsetX, baked.OffsetY);
            else
                _glyphs.TryAdd(baked.Codepoint, new Glyph(texture.Id, width, height, baked.Rec, baked.OffsetX, baked.OffsetY));
        }
        // Characters the page had no room for bake again in a page of their own; a merged page's
        // left-outs lose the pages they were on.
        foreach (int codepoint in bake.Unpacked)
        {
            if (merged)
                _glyphs.Remove(codepoint);
            else if (_glyphs.ContainsKey(codepoint))
                continue;
            _wanted.Add(codepoint);
        }
    }

    static Texture2D Upload(Bake bake)
    {
        Texture2D texture;
        fixed (byte* levels = bake.Levels)
        {
            var image = new RlImage
            {
                Data = levels,
                Width = bake.Width,
                Height = bake.Height,
                Mipmaps = bake.Mipmaps,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    internal static Bake Rasterize(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new InvalidOperationException("the font file could not be read");
        try
        {
            var recs = new Rectangle[codepoints.Length];
            byte[] pixels = Pack(glyphs, codepoints.Length, size, recs, out int width, out int height, out int packed);
            if (packed == 0)
                throw new InvalidOperationException($"its glyph {codepoints[0]} does not fit a page");
            var baked = new BakedGlyph[packed];
            for (int i = 0; i < baked.Length; i++)
                baked[i] = new BakedGlyph(codepoints[i], recs[i], glyphs[i].OffsetX, glyphs[i].OffsetY);
            byte[] levels = MipmapChain.Build(pixels, width, height, 2, out int mipmaps);
            return new Bake(levels, width, height, mipmaps, baked, codepoints[packed..]);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>
    /// Places the glyphs on a gray-alpha page (white, the glyph's coverage as alpha), row by row in
    /// order, <see cref="Padding"/> around each. The page is sized from the glyphs' total area, so a
    /// small guess leaves the last glyphs out (<paramref name="packed"/> is how many were placed); no
    /// glyph is written past the page, however tall it is. The font library's own packer guesses the
    /// same way but writes a glyph taller than the page's last row, or than a small page, past its end.
    /// </summary>
    internal static byte[] Pack(GlyphInfo* glyphs, int count, int size, Rectangle[] recs, out int width, out int height, out int packed)
    {
        int rowHeight = size + 2 * Padding;
        long totalWidth = 0;
        for (int i = 0; i < count; i++)
            totalWidth += glyphs[i].Image.Width + 2 * Padding;
        float area = totalWidth * rowHeight * 1.2f;
        int side = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(area))));
        width = side;
        height = area < side * (float)side / 2 ? side / 2 : side;
        // At least the first glyph always has a place.
        if (count > 0)
        {
            while (width < glyphs[0].Image.Width + 2 * Padding)
                width *= 2;
            while (height < Math.Max(glyphs[0].Image.Height, size) + 2 * Padding)
                height *= 2;
        }

        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2)
            pixels[i] = 255;
        int x = Padding, y = Padding;
        packed = count;
        for (int i = 0; i < count; i++)
        {
            RlImage image = glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight;
            }
            if (image.Width + 2 * Padding > width || y + Math.Max(image.Height, size) + Padding > height)
            {
                packed = i;
                break;
            }
            if (image.Data is not null)
            {
                if (image.Format != PixelFormat.UncompressedGrayscale)
                    throw new InvalidOperationException($"its glyph {glyphs[i].Value} was rasterized as {image.Format}");
                var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                for (int row = 0; row < image.Height; row++)
                {
                    int target = ((y + row) * width + x) * 2 + 1;
                    for (int column = 0; column < image.Width; column++)
                        pixels[target + column * 2] = coverage[row * image.Width + column];
                }
            }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * Padding;
        }
        return pixels;
    }

    public void Dispose()
    {
        // Bakes under way hold only managed memory; they are left to finish on their own.
        _bake = _merge = null;
        foreach (Page page in _pages)
            page.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }

    /// <summary>Where a glyph lies in its page's texture, in texels, and its offset from the pen at the bake size.</summary>
    public readonly record struct Glyph(uint TextureId, float TextureWidth, float TextureHeight, Rectangle Rec, int OffsetX, int OffsetY);

    internal readonly record struct BakedGlyph(int Codepoint, Rectangle Rec, int OffsetX, int OffsetY);

    /// <summary>A rasterized page: its gray-alpha levels, largest first, where each glyph lies in it, and the characters that did not fit it.</summary>
    internal sealed record Bake(byte[] Levels, int Width, int Height, int Mipmaps, BakedGlyph[] Glyphs, int[] Unpacked);

    sealed class Page(Texture2D texture, Action<Texture2D> unload) : IDisposable
    {
        public void Dispose() => unload(texture);
    }
}
