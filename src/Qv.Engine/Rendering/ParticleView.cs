using System.Numerics;

namespace Qv.Engine.Rendering;

/// <summary>One live particle as tests and effects read it.</summary>
public readonly record struct ParticleView(Vector2 Position, Vector2 Velocity, float Size, Color Color, float Age);
