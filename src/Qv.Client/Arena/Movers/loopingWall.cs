/*
 * Start collects the segments and their bodies into two arrays that share an index. FixedUpdate
 * drives the bodies when physicMovement is set; otherwise Update shifts the transforms itself.
 * Update does the wrapping in both modes, and it relies on the children being ordered from left to
 * right.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>
/// A wall of three segments (its first three children) that slides right and wraps: a segment past
/// 1.5 x distance jumps to one distance left of the next segment. Pushed by forces, or placed.
/// </summary>
public sealed class loopingWall : Component
{
    public const int SegmentCount = 3;

    public float force = 200f;
    public float speed = 20f;
    public float distance = 335f;
    public bool physicMovement = true;

    readonly Transform?[] _transforms = new Transform?[SegmentCount];
    readonly RigidBody?[] _rigidBodies = new RigidBody?[SegmentCount];

    protected override void Start()
    {
        // Missing segments leave null slots, which the loops below skip.
        if (Transform.ChildCount < SegmentCount)
            Qv.Engine.Log.Warning($"loopingWall on {Object.Name}: {Transform.ChildCount} segments, {SegmentCount} expected");
        for (int i = 0; i < SegmentCount && i < Transform.ChildCount; i++)
        {
            _transforms[i] = Transform.GetChild(i);
            _rigidBodies[i] = _transforms[i]!.Object.GetComponent<RigidBody>();
        }
    }

    protected override void FixedUpdate()
    {
        if (!physicMovement)
            return;
        foreach (RigidBody? body in _rigidBodies)
        {
            if (body == null)
                continue;
            float m = body.Mass;
            // Mass cancels out, so light and heavy segments gain speed alike and hover around the
            // set speed.
            body.AddForce(body.Velocity.X > speed ? new Vector2(-force * m, 0f) : new Vector2(force * m * 0.5f, 0f));
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < SegmentCount; i++)
        {
            if (_transforms[i] is not { } segment)
                continue;
            if (!physicMovement)
                segment.Position += new Vector2(speed * Clock.DeltaTime, 0f);
            if (segment.Position.X <= distance * 1.5f || _transforms[(i + 1) % SegmentCount] is not { } next)
                continue;
            // The last segment's next is the first, the leftmost: with segments at -167, 168 and
            // 503, the one at 503 passes 502.5 and lands at -167 - 335 = -502.
            Vector2 to = next.Position - new Vector2(distance, 0f);
            if (_rigidBodies[i] is { } body)
                body.Teleport(to, body.Rotation);
            segment.Position = to;
        }
    }
}
