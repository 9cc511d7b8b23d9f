using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>A beam that reaches down from its start point to the first thing in the way, its collider stretched to match.</summary>
public sealed class LineCastPointer : Component
{
    /// <summary>Bits of the layers the beam stops at.</summary>
    public uint _layerMask = uint.MaxValue;
    public SceneObject? _startPoint;
    public SceneObject? _endPoint;
    public float _distance = 333f;
    public BoxCollider? _boxCollider2D;

    protected override void Update()
    {
        if (_startPoint == null || _endPoint == null)
            return;
        Vector2 start = _startPoint.Transform.Position;
        Vector2 down = -_startPoint.Transform.Up;
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        Vector2 end = physics.Raycast(start, down, _distance, new LayerMask(_layerMask), out RayHit hit, hitTriggers: false)
            ? hit.Point
            : start + down * _distance;
        _endPoint.Transform.Position = end;
        if (_boxCollider2D != null)
        {
            float length = Vector2.Distance(start, end);
            _boxCollider2D.Size = _boxCollider2D.Size with { Y = length };
            _boxCollider2D.Offset = _boxCollider2D.Offset with { Y = -length / 2f };
        }
    }
}
