namespace Qv.Engine.Rendering;

/// <summary>A colour in 8-bit channels, as text meshes store their vertex colours.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    public static implicit operator Color32(Color color) => new(color.R8, color.G8, color.B8, color.A8);

    public static implicit operator Color(Color32 color) => Color.FromBytes(color.R, color.G, color.B, color.A);

    public Color32 WithAlpha(byte alpha) => this with { A = alpha };

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
