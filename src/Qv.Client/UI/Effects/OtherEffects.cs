using System.Collections;
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI.Effects;

/// <summary>A segmented worm: the head faces where it moves and the pieces follow its path at fixed distances.</summary>
public sealed class WormLogic : Component
{
    public sealed class WormPosition
    {
        public Vector2 position;
        public float rotation;
        public float distanceToPrevious;
    }

    public List<Transform?> _wormPieces = [];
    public float _pieceDistance = 20f;
    public RigidBody? _rigid;

    // Oldest first. Entries dropped by Clean go back to a spare list, so moving makes no garbage.
    readonly List<WormPosition> _positions = [];
    readonly Stack<WormPosition> _spare = new();

    public IReadOnlyList<WormPosition> Positions => _positions;

    protected override void Update()
    {
        if (_rigid != null)
        {
            Vector2 velocity = _rigid.Velocity;
            if (velocity.LengthSquared() >= 1e-10f)
                Transform.Rotation = MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI;
        }
        Record(Transform.Position, Transform.Rotation);
        int k = 1;
        foreach (Transform? piece in _wormPieces)
        {
            if (piece == null || piece.Object.IsDestroyed)
                continue;
            WormPosition at = FindPositionByDistance(k * _pieceDistance);
            piece.SetPositionAndRotation(at.position, at.rotation);
            k++;
        }
        Clean((_wormPieces.Count + 1) * _pieceDistance);
    }

    internal void Record(Vector2 position, float rotation)
    {
        WormPosition entry = _spare.Count > 0 ? _spare.Pop() : new WormPosition();
        entry.position = position;
        entry.rotation = rotation;
        entry.distanceToPrevious = _positions.Count > 0 ? Vector2.Distance(_positions[^1].position, position) : 0f;
        _positions.Add(entry);
    }

    /// <summary>The recorded entry that lies <paramref name="distance"/> along the path behind the head, or the oldest.</summary>
    public WormPosition FindPositionByDistance(float distance)
    {
        int index = IndexBeyond(distance);
        return _positions[index >= 0 ? index : 0];
    }

    /// <summary>Drops the entries further back than <paramref name="distance"/> along the path.</summary>
    public void Clean(float distance)
    {
        int index = IndexBeyond(distance);
        if (index <= 0)
            return;
        for (int i = 0; i < index; i++)
            _spare.Push(_positions[i]);
        _positions.RemoveRange(0, index);
    }

    int IndexBeyond(float distance)
    {
        float sum = 0f;
        for (int i = _positions.Count - 1; i >= 0; i--)
        {
            sum += _positions[i].distanceToPrevious;
            if (sum > distance)
                return i;
        }
        return -1;
    }
}

/// <summary>A rag-doll body that darkens, waits and fades away, then deactivates (ready for its pool).</summary>
public sealed class RagDollFade : Component
{
    public float waitBeforeDarkening = 2f;
    public float darkeningSpeed = 1f;
    public float waitBeforeDisappearing = 3f;
    public List<SpriteRenderer?> _renderers = [];

    protected override void OnEnable() => StartRoutine(Fade());

    IEnumerator Fade()
    {
        SpriteRenderer? own = GetComponent<SpriteRenderer>();
        Paint(own, Color.White, true);
        yield return Wait.Seconds(waitBeforeDarkening);
        float n = 1f;
        while (n > 0.4f)
        {
            n -= Clock.UnscaledDeltaTime * darkeningSpeed;
            Paint(own, new Color(n, n, n), false);
            yield return null;
        }
        yield return Wait.Seconds(waitBeforeDisappearing);
        float a = 1f;
        while (a > 0f)
        {
            a -= Clock.UnscaledDeltaTime;
            Paint(own, new Color(n, n, n, a), true);
            yield return null;
        }
        Object.SetActive(false);
    }

    void Paint(SpriteRenderer? own, Color color, bool all)
    {
        if (own != null)
            own.Color = color;
        if (!all)
            return;
        foreach (SpriteRenderer? renderer in _renderers)
        {
            if (renderer != null)
                renderer.Color = color;
        }
    }
}

/// <summary>Plays its smoke puff and deactivates once the emitter has stopped and its last particle is gone.</summary>
public sealed class ImpactSmokeBehaviour : Component
{
    ParticleSystem? _particleSystem;

    protected override void OnCreate() => _particleSystem = GetComponent<ParticleSystem>();

    public void PlayImpactSmokeAnimation() => StartRoutine(Smoke());

    IEnumerator Smoke()
    {
        _particleSystem?.Play();
        while (true)
        {
            yield return Wait.EndOfFrame;
            // A one-shot emitter stops emitting before its puff has faded; wait for the last particle.
            if (_particleSystem == null || !_particleSystem.IsAlive)
                break;
        }
        Object.SetActive(false);
    }
}

