using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A registry effect that is created once, for each side's colour, and replayed after: frequent
/// effects (the sparks of every hard hit) then cost nothing frame to frame. Its template must not
/// remove itself.
/// </summary>
public sealed class ReusedEffect(ParticleEffectID id)
{
    readonly Copy _blue = new();
    readonly Copy _red = new();

    sealed class Copy
    {
        public SceneObject? Effect;
        public readonly List<ParticleSystem> Systems = new();
    }

    /// <summary>Makes the copy of one side now, silent, so that the first hit costs no more than the others.</summary>
    public void Prepare(World world, bool red)
    {
        Copy copy = red ? _red : _blue;
        if (Create(world, copy, Vector2.Zero, red))
            copy.Effect!.SetActive(false);
    }

    bool Create(World world, Copy copy, Vector2 position, bool red)
    {
        copy.Effect = CarEffects.Spawn(world, id, position, null, red);
        if (copy.Effect == null)
            return false;
        copy.Systems.Clear();
        copy.Effect.GetComponentsInChildren(copy.Systems, includeInactive: true);
        return true;
    }

    public void Play(World world, Vector2 position, bool red = false)
    {
        Copy copy = red ? _red : _blue;
        if (copy.Effect == null || copy.Effect.IsDestroyed)
        {
            Create(world, copy, position, red);
            return;
        }
        copy.Effect.Transform.Position = position;
        copy.Effect.SetActive(true);
        foreach (ParticleSystem system in copy.Systems)
        {
            system.Stop();
            system.Play();
        }
    }

    /// <summary>Removes the kept copies (when their owner goes).</summary>
    public void Release()
    {
        foreach (Copy copy in new[] { _blue, _red })
        {
            if (copy.Effect is { IsDestroyed: false })
                copy.Effect.Destroy();
            copy.Effect = null;
        }
    }
}
