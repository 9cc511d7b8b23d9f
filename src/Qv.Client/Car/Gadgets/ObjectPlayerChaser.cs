/*
 * Picks a target each frame, the nearest car or the nearest opponent, and pushes the body towards
 * it. Once the optional quit time has passed, the target becomes a point far below the arena.
 */
using System.Numerics;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;

namespace Qv.Client.Car.Gadgets;

/// <summary>A free object that chases the nearest car (or opponent), and sinks away after a while when told to.</summary>
public sealed class ObjectPlayerChaser : OpponentLocationReader
{
    public bool _targetEveryone;
    public float _force = 10f;
    public SpriteRenderer? _rotateSprite;
    public RigidBody? _rigidBody;
    public bool _useQuitTime;
    public float _quitTime = 15f;
    float _time;

    protected override void Update()
    {
        _rigidBody ??= GetComponent<RigidBody>();
        _time += Clock.DeltaTime;
        Vector2 target;
        if (_useQuitTime && _time > _quitTime)
            target = new Vector2(0f, -999f);
        else
        {
            target = _targetEveryone ? ClosestCarPosition() : ClosestEnemyPosition();
            // Targets too far to either side or too high are swapped for the arena's centre; there
            // is no lower limit here.
            if (target.X < -200f || target.X > 200f || target.Y > 160f)
                target = Vector2.Zero;
        }
        Vector2 d = target - Transform.Position;
        // The factor 60 makes the time scaling come to 1 at 60 frames per second, so _force reads
        // as acceleration per frame at that rate.
        if (_rigidBody != null && d.LengthSquared() > 1e-6f)
            _rigidBody.AddForce(Vector2.Normalize(d) * _rigidBody.Mass * _force * Clock.DeltaTime * 60f);
        if (_rotateSprite != null)
            _rotateSprite.FlipX = target.X < Transform.Position.X;
    }
}
