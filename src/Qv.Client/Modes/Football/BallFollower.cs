/*
 * Moves its object towards the level's football at a capped speed after each frame's updates,
 * holding still without a live ball.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Football;

/// <summary>A camera marker that glides after the arena's ball.</summary>
public sealed class BallFollower : Component
{
    public float _speed = 100f;

    protected override void LateUpdate()
    {
        if (BaseScene.instance?.Level?.FootballObject is not { IsDestroyed: false } ball)
            return;
        Vector2 here = Transform.Position;
        Vector2 to = ball.Transform.Position - here;
        float step = _speed * Clock.DeltaTime;
        float distance = to.Length();
        // Snapping within one step prevents overshoot, and the zero test avoids dividing by zero.
        Transform.Position = distance <= step || distance == 0f ? ball.Transform.Position : here + to / distance * step;
    }
}
