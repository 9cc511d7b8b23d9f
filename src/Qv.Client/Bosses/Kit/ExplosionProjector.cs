/*
 * Each activation runs Shot, which waits out the warm-up, casts a ray and uses its end point for
 * the line, the effect and the blast. BuildBolt turns the straight path into a jagged line, and
 * Explode pushes the bodies that BlastReach gathers. The line is hidden again after _lineDuration,
 * while the push happens once, at the moment of the shot.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>After a warm-up, shoots a lightning line down its axis and sets off an impulse explosion where the line ends.</summary>
public sealed class ExplosionProjector : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public LayerMask _rayCollisionLayer = LayerMask.All;
    public float _distance = 999f;
    public float _warmupDuration;
    public ParticleSystem? _warmupEffect;
    public ParticleSystem? _explosionEffect;
    public ParticleSystem? _localShootEffect;
    public float _explosionRadius = 30f;
    public float _explosionForce = 1000f;
    public Curve _forceByDistance = Curve.Linear(0f, 1f, 1f, 0f);
    public float _explosionOffset;
    public LineRenderer? _linerenderer;
    public int _numberOfLineSections = 2;
    public float _lineDuration = 0.2f;
    public Curve _boltCurve = Curve.Constant(1f);
    public string _explosionSound = "";
    public string _warmUpSound = "";
    public float _explosionSoundVolume = 1f;
    public float _warmUpSoundVolume = 1f;

    readonly BlastReach _reach = new();

    /// <summary>Where the last shot ended.</summary>
    public Vector2 LastHitPoint { get; private set; }

    public override void Activate()
    {
        if (Object.ActiveInHierarchy)
            StartRoutine(Shot());
    }

    IEnumerator Shot()
    {
        _warmupEffect?.Play();
        if (!string.IsNullOrEmpty(_warmUpSound))
            _audioManager?.FXPlayOneShot(_warmUpSound, _warmUpSoundVolume, 1f, GameRandom.Range(0.9f, 1f));
        // The ray is cast after this wait, so the shot follows where the projector points at the
        // end of the warm-up.
        yield return Wait.Seconds(_warmupDuration);
        if (!string.IsNullOrEmpty(_explosionSound))
            _audioManager?.FXPlayOneShot(_explosionSound, _explosionSoundVolume, 1f, GameRandom.Range(0.9f, 1f));
        _localShootEffect?.Play();
        Vector2 o = Transform.Position;
        Vector2 down = -Transform.Up;
        // A miss still explodes, at the full _distance along the axis.
        Vector2 p = PhysicsSystem.Of(World).Simulation.Raycast(o, down, _distance, _rayCollisionLayer, out RayHit hit)
            ? hit.Point
            : o + down * _distance;
        LastHitPoint = p;
        if (_linerenderer != null)
        {
            _linerenderer.Enabled = true;
            BuildBolt(o, p);
        }
        if (_explosionEffect != null)
        {
            _explosionEffect.Transform.Position = p;
            _explosionEffect.Play();
        }
        Explode(p);
        BossEffects.ShakeCameraPreset(World, "gentle");
        yield return Wait.Seconds(_lineDuration);
        if (_linerenderer != null)
            _linerenderer.Enabled = false;
    }

    void BuildBolt(Vector2 o, Vector2 p)
    {
        // Two points are the least that make a line, and they keep the division by n - 1 below
        // from being by zero.
        int n = Math.Max(2, _numberOfLineSections);
        Vector2 d = p - o;
        // A random place in the noise gives each bolt its own shape.
        float s = GameRandom.Range(0f, 999f);
        // The unit vector across the bolt; a zero-length path takes the x axis, as normalizing
        // zero would give NaN.
        Vector2 w = d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.UnitX;
        List<Vector2> points = _linerenderer!.Points;
        points.Clear();
        _linerenderer.UseWorldSpace = true;
        for (int i = 0; i < n; i++)
        {
            // Spreads the points evenly from o to p, then shifts them sideways by a slow and a
            // fast noise. With n = 5 the last point has the fraction 4/4 along the path but reads
            // _boltCurve at 4/5 = 0.8.
            Vector2 point = o + d * i / (n - 1)
                + w * 5f * PerlinNoise.Sample(s, i / 10f)
                + w * 22f * PerlinNoise.Sample(s + 1f, i * 0.5f) * _boltCurve.Evaluate(i / (float)n);
            points.Add(point);
        }
    }

    /// <summary>Pushes each body in reach once, by the force curve over its distance, away from just below the point.</summary>
    public void Explode(Vector2 position)
    {
        _reach.Gather(World, position, _explosionRadius, true, c => c.Object.Layer != GameLayers.NoCollisions);
        // Only the push direction uses this shifted point; a negative offset puts it lower, so
        // bodies are thrown more upwards.
        Vector2 from = new(position.X, position.Y + _explosionOffset);
        foreach (RigidBody body in _reach.Bodies)
        {
            Vector2 v = body.Position - from;
            // A body on the source has no direction to be pushed in.
            if (v.LengthSquared() < 1e-8f)
                continue;
            // Distance is taken from the unshifted point. With the default curve, a body at 15 of
            // 30 gets 0.5 × 1000 = 500 per unit of mass.
            float r = Vector2.Distance(position, body.Position);
            body.AddForce(Vector2.Normalize(v) * _forceByDistance.Evaluate(r / _explosionRadius) * _explosionForce * body.Mass, ForceMode.Impulse);
        }
    }
}
