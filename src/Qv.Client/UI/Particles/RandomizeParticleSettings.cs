using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>
/// Gives its emitter a random duration and start speed when it is made, drawn from the emitter's own
/// generator: a look that varies must not move the match's seeded stream, or a replay would drift.
/// </summary>
public sealed class RandomizeParticleSettings : Component
{
    public Vector2 duration;
    public Vector2 startSpeed;

    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystem>() is not { } emitter)
            return;
        // Seeded from where and when it appears, so two effects differ and a replay looks the same.
        Vector2 at = Transform.Position;
        emitter.Seed = BitConverter.SingleToUInt32Bits(at.X) * 73856093u ^ BitConverter.SingleToUInt32Bits(at.Y) * 19349663u ^ (uint)Clock.FrameCount * 83492791u;
        emitter.Duration = emitter.RandomRange(duration.X, duration.Y);
        float speed = emitter.RandomRange(startSpeed.X, startSpeed.Y);
        emitter.MinSpeed = emitter.MaxSpeed = speed;
    }
}
