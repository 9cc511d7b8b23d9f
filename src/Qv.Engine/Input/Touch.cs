using System.Numerics;

namespace Qv.Engine.Input;

/// <summary>One touch of a frame, in screen pixels with y downward. The mouse is finger 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
