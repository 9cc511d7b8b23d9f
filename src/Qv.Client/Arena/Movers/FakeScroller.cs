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
        // Back to the start in world terms: in a mirrored arena the piece's own x axis points the
        // other way, and stepping back along it would send the piece further off instead.
        if (Vector2.Distance(_startPosition, Transform.Position) > moveAmount)
            Transform.Position = _startPosition;
    }
}
