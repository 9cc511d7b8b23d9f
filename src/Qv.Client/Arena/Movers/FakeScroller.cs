using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>A background piece that scrolls along its own axes and jumps back once it has gone far enough.</summary>
public sealed class FakeScroller : Component
{
    public Vector2 speed;
    public float moveAmount;

    Vector2 _startPosition;

    protected override void Start() => _startPosition = Transform.Position;

    protected override void Update()
    {
        Vector2 step = speed * Clock.DeltaTime;
        Transform.Position += Transform.Right * step.X + Transform.Up * step.Y;
        Vector2 back = _startPosition - Transform.Position;
        if (back.Length() > moveAmount)
        {
            // Applied along the object's own axes: an unrotated piece lands back on its start.
            Transform.Position += Transform.Right * back.X + Transform.Up * back.Y;
        }
    }
}
