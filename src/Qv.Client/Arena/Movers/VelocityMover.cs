/*
 * Start chooses which end to set out from, Update flips the direction once the body is past an
 * end, and FixedUpdate turns that direction into velocity. The placed position is the left end of
 * the run.
 */
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Runs its body back and forth horizontally at a constant speed over a set distance.</summary>
public sealed class VelocityMover : Component
{
    public float speed = 20f;
    public float distance = 600f;
    public bool randomDirection;
    public bool startRight;

    RigidBody? rigidBody;
    float direction = 1f;
    Vector2 startPosition;

    public float Direction => direction;

    protected override void Start()
    {
        rigidBody = GetComponent<RigidBody>();
        startPosition = Transform.Position;
        if (startRight || (randomDirection && GameRandom.Range(0, 100) < 50))
        {
            Vector2 right = startPosition + new Vector2(distance, 0f);
            if (rigidBody != null)
                rigidBody.Teleport(right, rigidBody.Rotation);
            Transform.Position = right;
        }
    }

    protected override void Update()
    {
        float x = rigidBody?.Position.X ?? Transform.Position.X;
        // Testing the direction too stops a body still beyond an end from flipping again every
        // frame: placed at 0, it turns past 600, then only below 0.
        if (direction > 0f && x > startPosition.X + distance)
            direction = -1f;
        else if (direction < 0f && x < startPosition.X)
            direction = 1f;
    }

    protected override void FixedUpdate()
    {
        // Written whole each physics step, so vertical speed from gravity or hits does not build
        // up.
        if (rigidBody != null)
            rigidBody.Velocity = new Vector2(speed * direction, 0f);
    }
}
