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
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>The text's own size in canvas units, whatever its rectangle.</summary>
    public Vector2 PreferredSize => TextLayout.Measure(FontOrDefault, Text, FontSize, LetterSpacing);

    internal override DrawKind Kind => DrawKind.UIText;

    Font FontOrDefault => Font ?? Font.Default;

    internal override void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f)
            return;
        Rect rect = Layout.Rect;
        Vector2 box = PreferredSize;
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
        // Text space is y down from the box's top-left; canvas space is y up.
        Matrix3x2 textToCanvas = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(x, top);
        context.Backend.DrawText(Info(Color, canvas), FontOrDefault, Text, FontSize, LetterSpacing, Alignment,
            textToCanvas * canvasToPixels, Color);
    }
}
