using System.Numerics;
using Qv.Engine.Rendering.Text;

namespace Qv.Engine.Rendering;

/// <summary>
/// Text in the world at its object, <see cref="FontSize"/> world units tall per line. The object's
/// position sits at <see cref="Pivot"/> of the text box (0..1, from the bottom-left).
/// </summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>The text; its characters are baked into the font when first drawn.</summary>
    public string Text { get; set; } = "";

    /// <summary>The font; <see cref="Font.Default"/> when null.</summary>
    public Font? Font { get; set; }

    public float FontSize { get; set; } = 1f;
    public float LetterSpacing { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    MeasuredText _measured;

    /// <summary>The text box in world units at scale 1.</summary>
    public Vector2 Size => _measured.Of(FontOrDefault, Text, FontSize, LetterSpacing);

    internal override DrawKind Kind => DrawKind.Text;

    internal override bool Cullable => true;

    public override Rect Bounds
    {
        get
        {
            Vector2 box = Size;
            return new Rect(0f, 0f, box.X, box.Y).Transform(TextToWorld(box));
        }
    }

    // Text space is y down from the top-left of the box; the world is y up from the pivot.
    Matrix3x2 TextToWorld(Vector2 box) =>
        Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(-Pivot.X * box.X, (1f - Pivot.Y) * box.Y)
        * Transform.WorldMatrix;

    Font FontOrDefault => Font ?? Font.Default;

    internal override void Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f)
            return;
        context.Backend.DrawText(Info(Color), FontOrDefault, Text, FontSize, LetterSpacing, Alignment,
            TextToWorld(Size), Color);
    }
}
