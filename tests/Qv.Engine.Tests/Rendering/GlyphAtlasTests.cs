using Qv.Engine.Rendering.Raylib;
using Qv.Engine.Rendering.Text;
using Raylib_cs;
using Font = Qv.Engine.Rendering.Text.Font;

namespace Qv.Engine.Tests.Rendering;

public class GlyphAtlasTests
{
    const int BakeSize = 72;

    // Stands in for the GPU: keeps what was uploaded and which textures are still alive.
    sealed class FakeGpu
    {
        uint _next = 1;
        public List<GlyphAtlas.Bake> Uploads { get; } = [];
        public HashSet<uint> Live { get; } = [];

        public Texture2D Upload(GlyphAtlas.Bake bake)
        {
            Uploads.Add(bake);
            var texture = new Texture2D { Id = _next++, Width = bake.Width, Height = bake.Height, Mipmaps = bake.Mipmaps };
            Live.Add(texture.Id);
            return texture;
        }

        public void Unload(Texture2D texture) => Assert.True(Live.Remove(texture.Id), $"texture {texture.Id} unloaded twice");
    }

    static Font FreshFont() =>
        new(TrueTypeFont.Load(Path.Combine(AppContext.BaseDirectory, Font.DefaultFontPath)), fallback: null);

    static string ChineseCharacters(Font font, int count)
    {
        var text = new System.Text.StringBuilder();
        for (int c = 0x4E00; text.Length < count; c++)
            if (font.Metrics.HasGlyph(c))
                text.Append((char)c);
        return text.ToString();
    }

    static int[] CodepointsOf(GlyphAtlas.Bake bake) => [.. bake.Glyphs.Select(g => g.Codepoint)];

    [Fact]
    public void A_character_being_drawn_is_baked_first_and_alone_then_the_rest_in_pages_that_merge_into_one()
    {
        Font font = FreshFont();
        font.Require("点击开始" + ChineseCharacters(font, 240));
        var gpu = new FakeGpu();
        using var atlas = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload);

        // The first frame finds nothing baked and does not wait for it.
        Assert.False(atlas.TryGet('击', out _));
        atlas.Finish();

        Assert.Equal(['击'], CodepointsOf(gpu.Uploads[0]));
        int[] all = font.Codepoints;
        var pages = gpu.Uploads.Take(gpu.Uploads.Count - 1).ToList();
        Assert.True(pages.Count > 4, $"only {pages.Count} pages before the merge");
        Assert.All(pages, page => Assert.InRange(page.Glyphs.Length, 1, 64));
        // Before the merge every character was baked once.
        Assert.Equal(all.Order(), pages.SelectMany(CodepointsOf).Order());

        GlyphAtlas.Bake merged = gpu.Uploads[^1];
        Assert.Equal(all, CodepointsOf(merged));
        uint mergedId = Assert.Single(gpu.Live);
        foreach (int codepoint in all)
        {
            Assert.True(atlas.TryGet(codepoint, out GlyphAtlas.Glyph glyph), $"U+{codepoint:X4} not baked");
            Assert.Equal(mergedId, glyph.TextureId);
            Assert.Equal((float)merged.Width, glyph.TextureWidth);
        }
    }

    // A fixed clock's run draws the same frames each time only if no glyph's page depends on a worker's pace:
    // the frame's update bakes and merges everything asked for, and a normal run's update only starts a bake.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_atlas_baking_within_the_frame_has_every_glyph_before_the_first_draw_a_normal_one_bakes_on_a_worker(bool withinFrame)
    {
        Font font = FreshFont();
        font.Require("飞侠GO" + ChineseCharacters(font, 300));
        var gpu = new FakeGpu();
        using var atlas = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload, withinFrame);

        atlas.Update();

        if (!withinFrame)
        {
            Assert.False(atlas.Settled);
            Assert.Empty(gpu.Uploads);
            Assert.False(atlas.TryGet('侠', out _));
            return;
        }
        Assert.True(atlas.Settled);
        uint merged = Assert.Single(gpu.Live);
        // The same pages, in the same order, as a worker's bake reaches once it is done.
        var worker = new FakeGpu();
        using var background = new GlyphAtlas(font, BakeSize, worker.Upload, worker.Unload);
        background.Finish();
        Assert.Equal(worker.Uploads.Select(CodepointsOf), gpu.Uploads.Select(CodepointsOf));
        foreach (int codepoint in font.Codepoints)
        {
            Assert.True(atlas.TryGet(codepoint, out GlyphAtlas.Glyph glyph), $"U+{codepoint:X4} not baked");
            Assert.Equal(merged, glyph.TextureId);
            Assert.True(background.TryGet(codepoint, out GlyphAtlas.Glyph other));
            Assert.Equal(other.Rec, glyph.Rec);
        }
    }

    // A popup's title met on a frame while the language's characters bake in the background: some of its
    // characters sit on the page under way, the rest are not handed out yet. The draw before it shows
    // has every one from one new page, and does not wait for the page under way (a page of the language
    // takes tens of milliseconds on a busy start): a character on it is baked again, and kept as drawn.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_wanted_before_it_draws_has_every_glyph_at_once_in_one_page(bool oneOnThePageUnderWay)
    {
        const string title = "送你一份礼物";
        Font font = FreshFont();
        string filler = new([.. ChineseCharacters(font, 260).Where(c => !title.Contains(c))]);
        var gpu = new FakeGpu();
        // Background pages are held until the title has drawn; a draw that waits for one gives up on it
        // after a while, so the test fails rather than hangs.
        using var released = new ManualResetEventSlim(initialState: true);
        int drawThread = Environment.CurrentManagedThreadId;
        GlyphAtlas.Bake Rasterize(byte[] data, int size, int[] codepoints)
        {
            if (Environment.CurrentManagedThreadId != drawThread)
                released.Wait(TimeSpan.FromSeconds(3));
            return GlyphAtlas.Rasterize(data, size, codepoints);
        }
        using var atlas = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload, rasterize: Rasterize);
        atlas.Finish();
        gpu.Uploads.Clear();
        released.Reset();
        font.Require((oneOnThePageUnderWay ? "礼" : "") + filler + title);
        atlas.Update();
        Assert.False(atlas.Settled);

        bool all = true;
        foreach (char c in title)
            all &= atlas.Want(c);
        Assert.False(all);
        atlas.BakeWanted();
        var drawn = new Dictionary<char, GlyphAtlas.Glyph>();
        foreach (char c in title)
        {
            Assert.True(atlas.TryGet(c, out GlyphAtlas.Glyph glyph), $"'{c}' is missing on the title's first frame");
            drawn[c] = glyph;
        }
        List<GlyphAtlas.Bake> made = [.. gpu.Uploads];
        released.Set();

        // Only the title's characters, together (a page's packer may leave its last one for a page of its
        // own), not one bake a character, and not the page under way.
        Assert.Equal(title.Select(c => (int)c).Order(), made.SelectMany(CodepointsOf).Order());
        Assert.InRange(made.Count, 1, 2);
        Assert.True(CodepointsOf(made[0]).Length >= title.Length - 1);
        // The page under way comes in later; the title keeps the glyphs it drew with until the pages merge.
        while (!atlas.TryGet(filler[0], out _))
        {
            Thread.Sleep(1);
            atlas.Update();
        }
        foreach (char c in title)
        {
            Assert.True(atlas.TryGet(c, out GlyphAtlas.Glyph glyph));
            Assert.Equal(drawn[c], glyph);
        }
        // The rest of the font still comes in, every character once but the one baked again.
        atlas.Finish();
        string expected = filler + title + (oneOnThePageUnderWay ? "礼" : "");
        Assert.Equal(expected.Select(c => (int)c).Order(),
            gpu.Uploads.Take(gpu.Uploads.Count - 1).SelectMany(CodepointsOf).Order());
        foreach (char c in filler + title)
            Assert.True(atlas.TryGet(c, out _), $"'{c}' is not baked");
    }

    [Fact]
    public void Characters_asked_for_later_are_baked_alone_not_with_the_whole_font_again()
    {
        Font font = FreshFont();
        var gpu = new FakeGpu();
        using var atlas = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload);
        atlas.Finish();
        Assert.True(atlas.TryGet('A', out GlyphAtlas.Glyph before));
        int textures = gpu.Live.Count;
        gpu.Uploads.Clear();

        font.Require("新字");
        atlas.Finish();

        // Two glyphs this size do not share the page the packer sizes for them, so each may get its own.
        Assert.Equal(['新', '字'], gpu.Uploads.SelectMany(CodepointsOf));
        Assert.True(atlas.TryGet('新', out _));
        Assert.True(atlas.TryGet('字', out _));
        Assert.True(atlas.TryGet('A', out GlyphAtlas.Glyph after));
        Assert.Equal(before, after);
        Assert.Equal(textures + gpu.Uploads.Count, gpu.Live.Count);

        // With everything baked, a frame's look at the atlas costs no allocation.
        atlas.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            atlas.Update();
            atlas.TryGet('新', out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    [Fact]
    public void Every_glyph_has_its_own_inked_place_inside_its_page()
    {
        Font font = FreshFont();
        font.Require("车头盔¥");
        var gpu = new FakeGpu();
        using var atlas = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload);
        atlas.Finish();

        Assert.Equal(font.Codepoints.Order(), gpu.Uploads.SelectMany(CodepointsOf).Order());
        foreach (GlyphAtlas.Bake bake in gpu.Uploads)
            AssertPlacedAndInked(bake);
    }

    // The packer sizes a page from its glyphs and can leave the last ones of a small page out; those
    // must come back in a page of their own, not be drawn from a place nothing was written to.
    [Fact]
    public void Characters_a_page_had_no_room_for_are_baked_again_and_every_one_gets_a_place()
    {
        Font font = FreshFont();
        string text = "点击开始" + ChineseCharacters(font, 40);
        font.Require(text);
        bool anyLeftOut = false;
        for (int count = 1; count <= text.Length; count++)
        {
            var gpu = new FakeGpu();
            using var atlas = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload);
            foreach (char c in text[..count])
                atlas.TryGet(c, out _);
            atlas.Finish();

            anyLeftOut |= gpu.Uploads.Any(bake => bake.Unpacked.Length > 0);
            foreach (char c in text[..count])
                Assert.True(atlas.TryGet(c, out _), $"'{c}' of the first {count} drawn is not baked");
            foreach (GlyphAtlas.Bake bake in gpu.Uploads)
                AssertPlacedAndInked(bake);
        }
        Assert.True(anyLeftOut, "no page left a character out, so nothing was baked again");
    }

    // Glyphs taller than the bake size (accents, some symbols) must not be written past a small page
    // or below its last row; the ones with no room are left for another page.
    [Theory]
    [InlineData(new[] { 30 }, new[] { 90 })]
    [InlineData(new[] { 40, 40, 40, 40, 40, 40, 40, 40, 40 }, new[] { 60, 60, 60, 60, 60, 60, 60, 60, 100 })]
    [InlineData(new[] { 300 }, new[] { 72 })]
    [InlineData(new[] { 10, 500, 10 }, new[] { 72, 72, 72 })]
    public unsafe void Glyphs_are_packed_inside_their_page_however_tall_or_wide(int[] widths, int[] heights)
    {
        var glyphs = new GlyphInfo[widths.Length];
        try
        {
            for (int i = 0; i < glyphs.Length; i++)
            {
                byte* coverage = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(widths[i] * heights[i]));
                new Span<byte>(coverage, widths[i] * heights[i]).Fill(200);
                glyphs[i] = new GlyphInfo
                {
                    Value = 'a' + i,
                    Image = new Raylib_cs.Image { Data = coverage, Width = widths[i], Height = heights[i], Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
                };
            }
            var recs = new Rectangle[glyphs.Length];
            byte[] pixels;
            int width, height, packed;
            fixed (GlyphInfo* first = glyphs)
                pixels = GlyphAtlas.Pack(first, glyphs.Length, BakeSize, recs, out width, out height, out packed);

            Assert.Equal(width * height * 2, pixels.Length);
            Assert.InRange(packed, 1, glyphs.Length);
            for (int i = 0; i < packed; i++)
            {
                Assert.InRange(recs[i].X, GlyphAtlas.Padding, width - recs[i].Width - GlyphAtlas.Padding);
                Assert.InRange(recs[i].Y, GlyphAtlas.Padding, height - recs[i].Height - GlyphAtlas.Padding);
                Assert.Equal(200, pixels[(((int)recs[i].Y + heights[i] - 1) * width + (int)recs[i].X + widths[i] - 1) * 2 + 1]);
            }
        }
        finally
        {
            foreach (GlyphInfo glyph in glyphs)
                System.Runtime.InteropServices.NativeMemory.Free(glyph.Image.Data);
        }
    }

    static void AssertPlacedAndInked(GlyphAtlas.Bake bake)
    {
        Assert.Equal(bake.Width * bake.Height * 2 + MipBytes(bake.Width, bake.Height), bake.Levels.Length);
        var placed = new List<Rectangle>();
        foreach (GlyphAtlas.BakedGlyph glyph in bake.Glyphs)
        {
            Rectangle rec = glyph.Rec;
            Assert.InRange(rec.X, 0, bake.Width - rec.Width);
            Assert.InRange(rec.Y, 0, bake.Height - rec.Height);
            Assert.DoesNotContain(placed, other => rec.X < other.X + other.Width && other.X < rec.X + rec.Width
                && rec.Y < other.Y + other.Height && other.Y < rec.Y + rec.Height);
            placed.Add(rec);
            if (glyph.Codepoint == ' ')
                continue;
            int ink = 0;
            for (int y = (int)rec.Y; y < rec.Y + rec.Height; y++)
                for (int x = (int)rec.X; x < rec.X + rec.Width; x++)
                    ink += bake.Levels[(y * bake.Width + x) * 2 + 1] > 128 ? 1 : 0;
            Assert.True(ink > 10, $"'{char.ConvertFromUtf32(glyph.Codepoint)}' has {ink} inked texels");
        }
    }

    static int MipBytes(int width, int height)
    {
        int bytes = 0;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            bytes += width * height * 2;
        }
        return bytes;
    }

    [Theory]
    // width, height, bytes a texel (gray-alpha pages, RGBA textures), texels row by row, expected levels after the first, one after another
    [InlineData(1, 1, 2, new byte[] { 9, 200 }, 1, new byte[] { })]
    [InlineData(2, 1, 2, new byte[] { 10, 0, 21, 255 }, 2, new byte[] { 16, 128 })]
    [InlineData(2, 2, 2, new byte[] { 0, 0, 1, 1, 2, 2, 255, 255 }, 2, new byte[] { 65, 65 })]
    [InlineData(4, 2, 2, new byte[] { 0, 4, 4, 8, 8, 0, 0, 255, 4, 0, 0, 4, 255, 8, 0, 0 }, 3,
        new byte[] { 2, 4, 66, 66, 34, 35 })]
    [InlineData(1, 4, 2, new byte[] { 0, 100, 2, 100, 4, 0, 7, 0 }, 3, new byte[] { 1, 100, 6, 0, 4, 50 })]
    [InlineData(2, 2, 4, new byte[] { 0, 0, 0, 255, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 0 }, 2, new byte[] { 64, 64, 64, 191 })]
    [InlineData(4, 1, 4, new byte[] { 8, 0, 0, 0, 0, 8, 0, 0, 0, 0, 8, 0, 0, 0, 0, 8 }, 3, new byte[] { 4, 4, 0, 0, 0, 0, 4, 4, 2, 2, 2, 2 })]
    public void Mipmaps_average_each_two_by_two_block_down_to_one_texel(int width, int height, int channels, byte[] pixels,
        int mipmaps, byte[] expectedBelow)
    {
        byte[] levels = MipmapChain.Build(pixels, width, height, channels, out int count);

        Assert.Equal(mipmaps, count);
        Assert.Equal(pixels, levels[..pixels.Length]);
        Assert.Equal(expectedBelow, levels[pixels.Length..]);
    }

    [Theory]
    // An upload's chain is built in a pooled buffer, which may be longer than the chain: the chain is the
    // array form's, what lies past it is left alone, and building it allocates nothing.
    [InlineData(64, 32, 4)]
    [InlineData(37, 5, 4)]
    [InlineData(1, 1, 2)]
    public void A_chain_built_in_a_longer_lent_buffer_matches_a_new_one_and_allocates_nothing(int width, int height, int channels)
    {
        var pixels = new byte[width * height * channels];
        new Random(width * 131 + height).NextBytes(pixels);
        byte[] expected = MipmapChain.Build(pixels, width, height, channels, out int mipmaps);
        var lent = new byte[expected.Length + 17];
        Array.Fill(lent, (byte)0xA5);

        MipmapChain.BuildInto(pixels, width, height, channels, lent);
        long before = GC.GetAllocatedBytesForCurrentThread();
        MipmapChain.BuildInto(pixels, width, height, channels, lent);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected.Length, MipmapChain.Length(width, height, channels, out int counted));
        Assert.Equal(mipmaps, counted);
        Assert.Equal(expected, lent[..expected.Length]);
        Assert.All(lent[expected.Length..], b => Assert.Equal(0xA5, b));
        Assert.Equal(0, allocated);
        Assert.Throws<ArgumentException>(() => MipmapChain.BuildInto(pixels, width, height, channels, new byte[expected.Length - 1]));
    }

    // A text draw looks for missing characters only until every atlas its font chain draws from has all it
    // was asked for: the fallback's atlas is made at its first glyph, and a new character unsettles its font.
    [Fact]
    public void A_font_chain_is_settled_only_once_every_atlas_has_every_character_asked_of_it()
    {
        Font fallback = FreshFont();
        Font font = new(fallback.Metrics, fallback);
        var gpu = new FakeGpu();
        var atlases = new Dictionary<Font, GlyphAtlas>();
        try
        {
            const string title = "开始 Start";
            font.Require(title);
            atlases[font] = new GlyphAtlas(font, BakeSize, gpu.Upload, gpu.Unload);
            atlases[font].Finish();
            Assert.False(GlyphAtlas.AllSettled(font, atlases), "settled with the fallback's atlas not made");

            atlases[fallback] = new GlyphAtlas(fallback, BakeSize, gpu.Upload, gpu.Unload);
            Assert.False(GlyphAtlas.AllSettled(font, atlases), "settled before the fallback baked a thing");
            atlases[fallback].Finish();
            Assert.True(GlyphAtlas.AllSettled(font, atlases));
            // Settled means whole: each character sits in the atlas of the font that draws it.
            foreach (char c in title.Replace(" ", ""))
                Assert.True(atlases[font.Resolve(c).Font].TryGet(c, out _), $"'{c}' missing from a settled chain");

            font.Require("新");
            Assert.False(GlyphAtlas.AllSettled(font, atlases), "settled with a character asked for and not baked");
            atlases[font].Finish();
            Assert.True(GlyphAtlas.AllSettled(font, atlases));
            Assert.True(atlases[font].TryGet('新', out _));
        }
        finally
        {
            foreach (GlyphAtlas atlas in atlases.Values)
                atlas.Dispose();
        }
    }
}
