using System.Numerics;
using System.Text;

namespace Qv.Engine.Rendering.Text;

/// <summary>
/// Lays text out from font metrics alone, so a headless run measures and places text exactly as the
/// window draws it. Text space has its origin at the top-left of the text box, x right, y down, in
/// pixels of a font drawn at the given size. Lines break at '\n' only.
/// </summary>
public static class TextLayout
{
    /// <summary>The size of the text box: the widest line, and one line height per line.</summary>
    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        ArgumentNullException.ThrowIfNull(font);
        float widest = 0f;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, MeasureLine(font, text[start..i], size, spacing));
                if (i < text.Length)
                    lines++;
                start = i + 1;
            }
        }
        return new Vector2(widest, lines * font.LineHeight(size));
    }

    /// <summary>Width of one line: advances plus the spacing between characters.</summary>
    public static float MeasureLine(Font font, ReadOnlySpan<char> line, float size, float spacing = 0f)
    {
        float width = 0f;
        int count = 0;
        foreach (Rune rune in line.EnumerateRunes())
        {
            if (rune.Value == '\r')
                continue;
            width += font.Advance(rune.Value, size);
            count++;
        }
        return count > 1 ? width + spacing * (count - 1) : width;
    }

    /// <summary>The characters of <paramref name="text"/> with their top-left positions in text space.</summary>
    public static GlyphEnumerator Glyphs(Font font, string text, float size, float spacing = 0f,
        TextAlignment alignment = TextAlignment.Left) => new(font, text, size, spacing, alignment);

    public readonly record struct PlacedGlyph(Font Font, int Codepoint, Vector2 Position, float Advance);

    /// <summary>Walks the glyphs without allocating, so draws can use it every frame.</summary>
    public struct GlyphEnumerator
    {
        readonly Font _font;
        readonly string _text;
        readonly float _size;
        readonly float _spacing;
        readonly TextAlignment _alignment;
        readonly float _boxWidth;
        readonly float _lineHeight;
        int _index;
        int _line;
        float _x;
        bool _lineStarted;

        internal GlyphEnumerator(Font font, string text, float size, float spacing, TextAlignment alignment)
        {
            _font = font;
            _text = text ?? "";
            _size = size;
            _spacing = spacing;
            _alignment = alignment;
            _boxWidth = alignment == TextAlignment.Left ? 0f : Measure(font, _text, size, spacing).X;
            _lineHeight = font.LineHeight(size);
            _index = 0;
            _line = 0;
            _x = 0f;
            _lineStarted = false;
            Current = default;
        }

        public PlacedGlyph Current { get; private set; }

        public readonly GlyphEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_index < _text.Length)
            {
                if (!_lineStarted)
                {
                    _x = LineStart();
                    _lineStarted = true;
                }
                char c = _text[_index];
                if (c == '\n')
                {
                    _index++;
                    _line++;
                    _lineStarted = false;
                    continue;
                }
                if (c == '\r')
                {
                    _index++;
                    continue;
                }
                Rune.DecodeFromUtf16(_text.AsSpan(_index), out Rune rune, out int used);
                _index += used;
                float advance = _font.Advance(rune.Value, _size);
                Current = new PlacedGlyph(_font.Resolve(rune.Value).Font, rune.Value, new Vector2(_x, _line * _lineHeight), advance);
                _x += advance + _spacing;
                return true;
            }
            return false;
        }

        readonly float LineStart()
        {
            if (_alignment == TextAlignment.Left)
                return 0f;
            int end = _text.IndexOf('\n', _index);
            ReadOnlySpan<char> line = end < 0 ? _text.AsSpan(_index) : _text.AsSpan(_index, end - _index);
            float slack = _boxWidth - MeasureLine(_font, line, _size, _spacing);
            return _alignment == TextAlignment.Center ? slack / 2f : slack;
        }
    }
}
