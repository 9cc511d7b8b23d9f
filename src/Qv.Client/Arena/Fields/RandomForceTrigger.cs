/*
 * While a collider stays inside, the physics callback kicks its body once and lists the collider,
 * which blocks further kicks until a repeating call empties the list. Particles and camera shake
 * follow a kick but are throttled separately.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Fields;

/// <summary>An area that kicks each dynamic body inside it in a random direction, at most twice a second per collider.</summary>
public sealed class RandomForceTrigger : Component, ITriggerListener
{
    public Vector2 _min;
    public Vector2 _max;
    public float _forceMultiplier = 10f;
    public bool _relativeForce = true;
    public ParticleSystem? _collisionParticles;
    public bool _screenShakeOnHit = true;

    /// <summary>
    /// Far enough in the past that the first kick is not throttled.
    /// </summary>
    float _lastParticles = -99f;
    /// <summary>
    /// Holds colliders, not bodies, so a body with two colliders can be kicked once for each.
    /// </summary>
    readonly List<Collider> _alreadyCollided = new();

    public int Kicks { get; private set; }

    /// <summary>
    /// The clearing runs on its own beat, not per collider: one kicked just before it can be kicked
    /// again right after.
    /// </summary>
    protected override void Start() => CallRepeating(ClearCollisionList, 0.5f, 0.5f);

    public void ClearCollisionList() => _alreadyCollided.Clear();

    public void OnTriggerStay(Collider other)
    {
        if (_alreadyCollided.Contains(other) || other.Object.GetComponent<RigidBody>() is not { Type: BodyType.Dynamic } body)
            return;
        var v = new Vector2(GameRandom.Range(_min.X, _max.X), GameRandom.Range(_min.Y, _max.Y));
        // Turns the kick with the area: at 90 degrees, (10, 0) becomes (0, 10).
        if (_relativeForce)
            v = Vector2.Transform(v, Matrix3x2.CreateRotation(Transform.Rotation * MathF.PI / 180f));
        body.AddForce(v * _forceMultiplier);
        _alreadyCollided.Add(other);
        Kicks++;
        // One 0.25 second limit serves all bodies, and without particles there is no shake either.
        if (_collisionParticles == null || Clock.Time < _lastParticles + 0.25f)
            return;
        _lastParticles = Clock.Time;
        _collisionParticles.Transform.Position = body.Position;
        _collisionParticles.Play();
        if (_screenShakeOnHit)
            World.FindComponent<CameraPerlinShake>()?.ShakeWithPreset("gentle");
    }
}
