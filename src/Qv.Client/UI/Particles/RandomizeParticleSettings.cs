using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Gives its emitter a random duration and start speed when it is made.</summary>
public sealed class RandomizeParticleSettings : Component
{
    public Vector2 duration;
    public Vector2 startSpeed;

    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystem>() is not { } emitter)
            return;
        emitter.Duration = GameRandom.Range(duration.X, duration.Y);
        float speed = GameRandom.Range(startSpeed.X, startSpeed.Y);
        emitter.MinSpeed = emitter.MaxSpeed = speed;
    }
}
