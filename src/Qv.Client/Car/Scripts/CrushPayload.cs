using System.Numerics;

namespace Qv.Client.Car.Scripts;

/// <summary>Where a crash happened, handed to the car script the crash activates.</summary>
public sealed record CrushPayload(Vector2 Position);
