using System.Text;

namespace Qv.Engine.Rendering.Text;

/// <summary>
/// A TrueType font as the engine uses it: metrics for layout, a fallback font for characters it
/// lacks, and the set of characters that texts in use have asked for, which a backend bakes.
/// </summary>
public sealed class Font
{
    /// <summary>Where the default font sits beside the executable; it covers Latin and Chinese.</summary>
    public const string DefaultFontPath = "content/fonts/wqy-microhei.ttf";

    static readonly object s_defaultLock = new();
    static Font? s_default;

    // Texts are set from any thread (tests run in parallel, assets load in the background).
    readonly object _gate = new();
    readonly HashSet<int> _codepoints = [];
    readonly List<int> _codepointList = [];
    int _version;

    public Font(TrueTypeFont metrics, Font? fallback)
    {
        Metrics = metrics ?? throw new ArgumentNullException(nameof(metrics));
        Fallback = fallback;
        Name = Path.GetFileNameWithoutExtension(metrics.Source);
        // Printable ASCII is always baked, so digits and labels never trigger a rebake.
        for (int c = 32; c < 127; c++)
            AddCodepoint(c);
    }

    public string Name { get; }
    public TrueTypeFont Metrics { get; }

    /// <summary>Draws the characters this font lacks; <see cref="Default"/> unless told otherwise.</summary>
    public Font? Fallback { get; }

    /// <summary>Grows each time a text brings characters this font had not been asked for.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>A copy of the characters that texts in use need from this font, in the order they were first asked for.</summary>
    public int[] Codepoints
    {
        get
        {
            lock (_gate)
                return [.. _codepointList];
        }
    }

    /// <summary>The default font, loaded once from <see cref="DefaultFontPath"/> beside the executable.</summary>
    public static Font Default
    {
        get
        {
            lock (s_defaultLock)
                return s_default ??= new Font(
                    TrueTypeFont.Load(Path.Combine(AppContext.BaseDirectory, DefaultFontPath)), fallback: null);
        }
    }

    /// <summary>Loads a .ttf whose missing characters fall back to <see cref="Default"/>.</summary>
    public static Font Load(string path) => new(TrueTypeFont.Load(path), Default);

    /// <summary>The font that draws <paramref name="codepoint"/> and its glyph: this font, then its fallbacks, then '?'.</summary>
    public (Font Font, int Glyph) Resolve(int codepoint)
    {
        for (Font? font = this; font is not null; font = font.Fallback)
        {
            int glyph = font.Metrics.GlyphIndex(codepoint);
            if (glyph != 0)
                return (font, glyph);
        }
        return codepoint == '?' ? (this, 0) : Resolve('?');
    }

    /// <summary>
    /// Marks the characters of <paramref name="text"/> as in use in whichever font draws each, so the
    /// backend bakes them before drawing. Cheap when nothing is new, so draws may call it every frame.
    /// </summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value < 127 && rune.Value >= 32)
                continue;
            if (rune.Value == '\n' || rune.Value == '\r')
                continue;
            Font owner = Resolve(rune.Value).Font;
            owner.AddCodepoint(rune.Value);
        }
    }

    /// <summary>
    /// Whether this font itself (not its fallbacks) has a glyph for every character of
    /// <paramref name="text"/>; line breaks need none. <paramref name="firstMissing"/> is the first
    /// character it lacks, or -1.
    /// </summary>
    public bool HasCharacters(ReadOnlySpan<char> text, out int firstMissing)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r')
                continue;
            if (!Metrics.HasGlyph(rune.Value))
            {
                firstMissing = rune.Value;
                return false;
            }
        }
        firstMissing = -1;
        return true;
    }

    /// <summary>Horizontal advance of a character at <paramref name="size"/> pixels, from the font that draws it.</summary>
    public float Advance(int codepoint, float size)
    {
        var (font, glyph) = Resolve(codepoint);
        return font.Metrics.AdvanceWidth(glyph) * font.Metrics.ScaleForSize(size);
    }

    /// <summary>Distance between baselines of consecutive lines at <paramref name="size"/>.</summary>
    public float LineHeight(float size) =>
        (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) * Metrics.ScaleForSize(size);

    void AddCodepoint(int codepoint)
    {
        lock (_gate)
        {
            if (_codepoints.Add(codepoint))
            {
                _codepointList.Add(codepoint);
                Interlocked.Increment(ref _version);
            }
        }
    }

    public override string ToString() => Name;
}
