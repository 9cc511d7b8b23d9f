namespace Qv.Engine.Rendering;

/// <summary>What asked for a draw, as the headless recorder reports it.</summary>
public enum DrawKind
{
    Sprite,
    Line,
    Trail,
    Particles,
    Text,
    UIImage,
    UIText,
}
