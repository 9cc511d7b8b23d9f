using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Qv.Engine.Physics;

public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle's radius must be finite and above 0");
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>The radius in world units: scaled by the larger of the object's two scales.</summary>
    public float WorldRadius(in Matrix3x2 toBody) => _radius * MathF.Max(ScaleX(toBody), ScaleY(toBody));

    internal override void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var circle = new CircleShape(PhysicsUnits.LengthToPhysics(WorldRadius(toBody)), density)
        {
            Position = PhysicsUnits.ToPhysics(Vector2.Transform(Offset, toBody)),
        };
        shapes.Add(circle);
    }

    private protected override bool ReshapeKept(in Matrix3x2 toBody, float density, List<Fixture> fixtures)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle)
            return false;
        // In the order a new circle is made: its mass is worked out from the last of them.
        circle.Density = density;
        circle.Radius = PhysicsUnits.LengthToPhysics(WorldRadius(toBody));
        circle.Position = PhysicsUnits.ToPhysics(Vector2.Transform(Offset, toBody));
        return true;
    }
}
