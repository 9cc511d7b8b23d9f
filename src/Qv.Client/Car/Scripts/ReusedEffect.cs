using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A registry effect that is created once, for each side's colour, and replayed after: frequent
/// effects (the sparks of every hard hit) then cost nothing frame to frame. Its template must not
/// remove itself. A released copy waits, silent and hidden, for the next owner of the same effect:
/// a round's cars go at the end of the frame the next ones come in, so each round's cars take the
/// copies of the round before theirs and a round start makes no new sparks.
/// </summary>
public sealed class ReusedEffect(ParticleEffectID id)
{
    // Released copies of this game, any effect; copies whose scene went are dropped as they are met.
    static readonly StateSlot<List<Copy>> s_idle = new(() => []);

    Copy? _blue;
    Copy? _red;

    sealed class Copy(ParticleEffectID id, bool red)
    {
        public readonly ParticleEffectID Id = id;
        public readonly bool Red = red;
        public SceneObject? Effect;
        public readonly List<ParticleSystem> Systems = new();
    }

    /// <summary>Copies released and not taken again yet, in this game.</summary>
    internal static int IdleCount
    {
        get
        {
            DropGone(s_idle.Value);
            return s_idle.Value.Count;
        }
    }

    /// <summary>Makes the copy of one side now, silent, so that the first hit costs no more than the others.</summary>
    public void Prepare(World world, bool red)
    {
        if (Current(red) != null)
            return;
        if (TakeIdle(world, red) is { } idle)
        {
            Set(red, idle);
            return;
        }
        var copy = new Copy(id, red);
        if (Create(world, copy, Vector2.Zero, red))
        {
            copy.Effect!.SetActive(false);
            Set(red, copy);
        }
    }

    Copy? Current(bool red)
    {
        Copy? copy = red ? _red : _blue;
        return copy?.Effect is { IsDestroyed: false } ? copy : null;
    }

    void Set(bool red, Copy copy)
    {
        if (red)
            _red = copy;
        else
            _blue = copy;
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
        Copy? copy = Current(red) ?? TakeIdle(world, red);
        if (copy == null)
        {
            copy = new Copy(id, red);
            if (Create(world, copy, position, red))
                Set(red, copy);
            return;
        }
        Set(red, copy);
        copy.Effect!.Transform.Position = position;
        copy.Effect.SetActive(true);
        foreach (ParticleSystem system in copy.Systems)
        {
            system.Stop();
            system.Play();
        }
    }

    /// <summary>Gives the kept copies back (when their owner goes): silent, hidden and empty, as a new one is made.</summary>
    public void Release()
    {
        Give(_blue);
        Give(_red);
        _blue = _red = null;
    }

    static void Give(Copy? copy)
    {
        if (copy?.Effect is not { IsDestroyed: false } effect)
            return;
        foreach (ParticleSystem system in copy.Systems)
        {
            system.Stop();
            system.Clear();
        }
        effect.SetActive(false);
        effect.Transform.SetParent(null);
        effect.Transform.Position = Vector2.Zero;
        List<Copy> idle = s_idle.Value;
        DropGone(idle);
        idle.Add(copy);
    }

    Copy? TakeIdle(World world, bool red)
    {
        List<Copy> idle = s_idle.Value;
        DropGone(idle);
        for (int i = 0; i < idle.Count; i++)
        {
            Copy copy = idle[i];
            if (copy.Id == id && copy.Red == red && copy.Effect!.World == world)
            {
                idle.RemoveAt(i);
                return copy;
            }
        }
        return null;
    }

    static void DropGone(List<Copy> idle)
    {
        for (int i = idle.Count - 1; i >= 0; i--)
        {
            if (idle[i].Effect is not { IsDestroyed: false })
                idle.RemoveAt(i);
        }
    }
}
