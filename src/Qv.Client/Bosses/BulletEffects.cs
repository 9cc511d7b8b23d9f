using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>
/// The impact and explosion effects of one shooter's bullets, pooled by template: an effect plays for
/// its time and goes back to its pool, so bullets hitting things in play make no objects once warm.
/// </summary>
public sealed class BulletEffects
{
    /// <summary>How long an effect stays out before it is taken back.</summary>
    public const float EffectSeconds = 3f;

    readonly World _world;
    readonly Transform? _parent;
    readonly Dictionary<ObjectTemplate, DynamicGameObjectPool> _pools = new();
    readonly List<(SceneObject Effect, float Until)> _out = new();
    readonly List<ParticleSystem> _systems = new();
    int _reserved;

    // An effect played without a reserve starts its pool with this many copies.
    const int InitialCopies = 4;

    public BulletEffects(World world, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _parent = parent;
    }

    /// <summary>
    /// The most effects of one kind out at once from a shot every <paramref name="secondsBetweenShots"/>
    /// by bullets that end on their first hit within <paramref name="lifeSpan"/> seconds: any shot still
    /// in flight or fired since may end while an effect is out, so every shot of that span plus an
    /// effect's time. A shooter without a pause gets 10, as its bullet pool does; never above 200.
    /// </summary>
    public static int MostOutFor(float secondsBetweenShots, float lifeSpan)
    {
        if (!(secondsBetweenShots > 0f))
            return 10;
        float span = EffectSeconds + Math.Clamp(lifeSpan, 0f, 1000f);
        return (int)Math.Clamp(MathF.Floor(span / secondsBetweenShots) + 1f, 1f, 200f);
    }

    /// <summary>Makes <paramref name="template"/>'s pool hold at least <paramref name="count"/> copies now, while the level loads, so play never adds one.</summary>
    public void Reserve(ObjectTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_pools.TryGetValue(template, out DynamicGameObjectPool? pool))
            pool.EnsureCount(count);
        else
        {
            pool = new DynamicGameObjectPool(template, _world, Math.Max(count, InitialCopies), 1, _parent);
            _pools.Add(template, pool);
        }
        _reserved += Math.Max(count, 0);
        _out.EnsureCapacity(_reserved);
        // The list a play restarts the particles through is sized to this effect's systems now too.
        pool.Objects[0].GetComponentsInChildren(_systems, true);
        _systems.Clear();
    }

    /// <summary>Effects out at the moment, playing or waiting to be taken back.</summary>
    public int Out => _out.Count;

    /// <summary>Plays a copy of <paramref name="template"/> at <paramref name="position"/>, unturned.</summary>
    public SceneObject Play(ObjectTemplate template, Vector2 position)
    {
        float now = _world.Clock.Time;
        // Effects whose time is up go back first, so the pool hands them out again.
        for (int i = _out.Count - 1; i >= 0; i--)
        {
            if (_out[i].Until <= now || _out[i].Effect.IsDestroyed)
            {
                if (!_out[i].Effect.IsDestroyed)
                    _out[i].Effect.SetActive(false);
                _out[i] = _out[^1];
                _out.RemoveAt(_out.Count - 1);
            }
        }
        if (!_pools.TryGetValue(template, out DynamicGameObjectPool? pool))
        {
            pool = new DynamicGameObjectPool(template, _world, InitialCopies, 1, _parent);
            _pools.Add(template, pool);
        }
        SceneObject effect = pool.AcquireObject();
        effect.Transform.SetPositionAndRotation(position, 0f);
        // A copy used before still holds its last particles: it starts over as a new one would.
        _systems.Clear();
        effect.GetComponentsInChildren(_systems, true);
        foreach (ParticleSystem system in _systems)
        {
            system.Stop();
            system.Clear();
            system.Play();
        }
        _out.Add((effect, now + EffectSeconds));
        return effect;
    }
}
