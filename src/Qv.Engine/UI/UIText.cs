using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.UI;

/// <summary>A label aligned inside its rectangle; <see cref="FontSize"/> is in canvas units.</summary>
public sealed class UIText : Graphic
{
    public UIText() => RaycastTarget = false;

    /// <summary>The text; its characters are baked into the font when first drawn.</summary>
    public string Text { get; set; } = "";

    /// <summary>The font; <see cref="Font.Default"/> when null.</summary>
    public Font? Font { get; set; }

    public float FontSize { get; set; } = 32f;
    public float LetterSpacing { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines that are wider than the rectangle: at spaces, or between any two ideographs.</summary>
    public bool WordWrap { get; set; }
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>The text's own size in canvas units, whatever its rectangle.</summary>
    public Vector2 PreferredSize => TextLayout.Measure(FontOrDefault, Text, FontSize, LetterSpacing);

    MeasuredText _measured;
    string? _wrappedFrom;
    float _wrappedWidth;
    float _wrappedSize;
    string _wrapped = "";

    internal override DrawKind Kind => DrawKind.UIText;

    Font FontOrDefault => Font ?? Font.Default;

    internal override void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas)
    {
        Color color = DrawColor;
        if (string.IsNullOrEmpty(Text) || color.A <= 0f)
            return;
        Rect rect = Layout.Rect;
        float size = FontSize * LayoutScale;
        if (size <= 0.01f)
            return;
        (string shown, float x, float top, _) = Place(rect, size);
        // Text space is y down from the box's top-left; canvas space is y up.
        Matrix3x2 textToCanvas = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(x, top);
        context.Backend.DrawText(Info(color, canvas), FontOrDefault, shown, size, LetterSpacing * LayoutScale, Alignment,
            textToCanvas * canvasToPixels, color);
    }

    internal override Rect InkRect
    {
        get
        {
            Rect rect = Layout.Rect;
            float size = FontSize * LayoutScale;
            if (string.IsNullOrEmpty(Text) || size <= 0.01f)
                return rect;
            // Placed as the draw places it; half a size more on each side holds glyphs that reach past their cells.
            (_, float x, float top, Vector2 box) = Place(rect, size);
            float pad = size * 0.5f;
            var min = Vector2.Min(rect.Min, new Vector2(x, top - box.Y) - new Vector2(pad));
            var max = Vector2.Max(rect.Max, new Vector2(x + box.X, top) + new Vector2(pad));
            return Rect.FromMinMax(min, max);
        }
    }

    // The text as shown in its rectangle: its left edge and top (canvas units, y up) and its measured box.
    (string Shown, float X, float Top, Vector2 Box) Place(Rect rect, float size)
    {
        string shown = WordWrap ? Wrapped(rect.Width / LayoutScale) : Text;
        Vector2 box = _measured.Of(FontOrDefault, shown, size, LetterSpacing * LayoutScale);
        float x = rect.X + Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Center => (rect.Width - box.X) / 2f,
            _ => rect.Width - box.X,
        };
        float top = VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.YMax,
            VerticalAlignment.Middle => rect.Y + (rect.Height + box.Y) / 2f,
            _ => rect.Y + box.Y,
        };
        return (shown, x, top, box);
    }

    // Wrapped once per change of text, width or size, so an unchanged label costs nothing per frame.
    string Wrapped(float width)
    {
        if (ReferenceEquals(_wrappedFrom, Text) && _wrappedWidth == width && _wrappedSize == FontSize)
            return _wrapped;
        _wrappedFrom = Text;
        _wrappedWidth = width;
        _wrappedSize = FontSize;
        _wrapped = Wrap(FontOrDefault, Text, FontSize, LetterSpacing, width);
        return _wrapped;
    }

    /// <summary>The text with line breaks added so that no line is wider than <paramref name="width"/>.</summary>
    public static string Wrap(Font font, string text, float size, float spacing, float width)
    {
        if (width <= 0f || TextLayout.Measure(font, text, size, spacing).X <= width)
            return text;
        var result = new System.Text.StringBuilder(text.Length + 8);
        int lineStart = 0;
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                result.Append(text, lineStart, i - lineStart + 1);
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }
            if (c == ' ')
                lastSpace = i;
            if (i > lineStart && TextLayout.MeasureLine(font, text.AsSpan(lineStart, i - lineStart + 1), size, spacing) > width)
            {
                // Latin words break at their last space; ideographs may break anywhere.
                int breakAt = lastSpace > lineStart && !IsIdeograph(c) ? lastSpace : i;
                if (char.IsLowSurrogate(text[breakAt]))
                    breakAt--;
                result.Append(text, lineStart, breakAt - lineStart).Append('\n');
                lineStart = text[breakAt] == ' ' ? breakAt + 1 : breakAt;
                lastSpace = -1;
            }
        }
        result.Append(text, lineStart, text.Length - lineStart);
        return result.ToString();
    }

    internal static bool IsIdeograph(int c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;
}
