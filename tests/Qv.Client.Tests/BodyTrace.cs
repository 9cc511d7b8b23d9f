using Qv.Engine.Physics;

namespace Qv.Client.Tests;

/// <summary>
/// A running FNV-1a over what bodies do, frame by frame: two runs that fold to the same number moved every
/// body alike, bit for bit.
/// </summary>
static class BodyTrace
{
    public const ulong Start = 14695981039346656037UL;

    public static void Mix(ref ulong hash, float value) => hash = (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;

    /// <summary>The body's pose and speeds, in a fixed order.</summary>
    public static void Mix(ref ulong hash, RigidBody body)
    {
        Mix(ref hash, body.Position.X);
        Mix(ref hash, body.Position.Y);
        Mix(ref hash, body.Rotation);
        Mix(ref hash, body.Velocity.X);
        Mix(ref hash, body.Velocity.Y);
        Mix(ref hash, body.AngularVelocity);
    }
}
