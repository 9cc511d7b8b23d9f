using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>A corner of a filled triangle: where it is and its colour; colours blend across the triangle.</summary>
public readonly record struct RenderVertex(Vector2 Position, Color Color);
