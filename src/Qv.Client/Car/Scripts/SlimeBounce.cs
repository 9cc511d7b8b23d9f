using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A slime that hops every couple of seconds while it touches something.</summary>
public sealed class SlimeBounce : Component, ICollisionListener
{
    public RigidBody? _bounceRigid;
    public float _bounceForce = 15000f;
    public float _bounceTime = 2f;
    bool _grounded;
    float _lastBounce = -99f;

    public void OnCollisionEnter(in Collision collision) => _grounded = true;

    public void OnCollisionExit(in Collision collision) => _grounded = false;

    protected override void Update()
    {
        if (!_grounded || _bounceRigid == null || Clock.Time - _lastBounce < _bounceTime)
            return;
        _bounceRigid.AddForce(new Vector2(0f, _bounceRigid.Mass * _bounceForce));
        _lastBounce = Clock.Time;
    }

    /// <summary>Game time of the last hop; negative before any.</summary>
    public float LastBounce => _lastBounce;
}
