using System.Collections;
using System.Numerics;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Spawners;

/// <summary>
/// Marks where its ice spikes will land: every quarter second it looks straight down and moves its
/// ice-spike effect onto the first thing of the named tags below it, playing it; with nothing there
/// the effect stops.
/// </summary>
public sealed class IceSpikeDropper : Component
{
    /// <summary>Colliders of other tags the ray passes through before it gives up.</summary>
    public const int MaxPassThrough = 8;

    /// <summary>Seconds between looks.</summary>
    public float _rate = 0.25f;
    public float _distance = 15f;
    public float _distanceOffset = 10f;
    public List<string> _collidingTags = new();
    public ParticleSystem? _iceSpike;

    bool _rateLogged;

    /// <summary>Where the last look found a target; none when it found none.</summary>
    public Vector2? Target { get; private set; }

    protected override void Start()
    {
        _iceSpike?.Stop();
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        float rate = SpawnRules.AtLeast(_rate, SpawnRules.MinPeriod, nameof(IceSpikeDropper), nameof(_rate), ref _rateLogged);
        Wait wait = Wait.Seconds(rate);
        while (true)
        {
            Look();
            yield return wait;
        }
    }

    /// <summary>One look down.</summary>
    public void Look()
    {
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        Vector2 origin = Transform.Position + new Vector2(0f, _distanceOffset);
        float left = _distance;
        Target = null;
        for (int i = 0; i < MaxPassThrough && left > 0f; i++)
        {
            if (!physics.Raycast(origin, -Vector2.UnitY, left, LayerMask.All, out RayHit hit))
                break;
            if (_collidingTags.Contains(hit.Collider.Object.Tag))
            {
                Target = hit.Point;
                break;
            }
            // Step just past what was hit and look on.
            float step = hit.Distance + 0.01f;
            origin += new Vector2(0f, -step);
            left -= step;
        }
        if (_iceSpike == null)
            return;
        if (Target is { } point)
        {
            _iceSpike.Transform.Position = new Vector2(Transform.Position.X, point.Y);
            if (!_iceSpike.IsPlaying)
                CarEffects.PlayWithChildren(_iceSpike, true);
        }
        else if (_iceSpike.IsPlaying)
            CarEffects.PlayWithChildren(_iceSpike, false);
    }
}
