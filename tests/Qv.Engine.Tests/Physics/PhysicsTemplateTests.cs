/*
 * Checks that a cart described in a JSON template comes to life as working physics, and that it
 * survives being captured and written out again. Both tests parse the same template, instantiate
 * it into a headless host's world and step that host. They then look the parts up by child name
 * and compare joints, materials and positions with the values in the template, allowing for the
 * cart's mirrored x axis.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Physics;

public class PhysicsTemplateTests
{
    /// <summary>
    /// Each joint gives its partner as an object name, and its anchor equals that partner's
    /// position, so wheel and flag start where their joints want them. The scale of -1 flips x for
    /// the whole cart.
    /// </summary>
    private const string MirroredCart = """
        {
          "name": "Cart", "position": [0, 40], "scale": [-1, 1],
          "children": [
            { "name": "Body",
              "components": [
                { "type": "BoxCollider", "Size": [40, 10] },
                { "type": "RigidBody", "Mass": 4, "AngularDrag": 0 },
                { "type": "WheelJoint", "Anchor": [15, -8], "ConnectedBody": "Tyre",
                  "SuspensionFrequency": 10, "SuspensionDamping": 0.95, "SuspensionAngle": 90 },
                { "type": "HingeJoint", "Anchor": [-10, 8], "ConnectedBody": "Flag",
                  "UseLimits": true, "LowerAngle": -20, "UpperAngle": 5 }
              ] },
            { "name": "Tyre", "position": [15, -8],
              "components": [
                { "type": "CircleCollider", "Radius": 6, "Material": { "Name": "Rubber", "Friction": 1, "Bounciness": 0 } },
                { "type": "RigidBody", "Mass": 1 }
              ] },
            { "name": "Flag", "position": [-10, 8],
              "components": [
                { "type": "PolygonCollider", "Points": [[0, 0], [4, 0], [0, 8]], "IsTrigger": true },
                { "type": "RigidBody", "Mass": 0.1 }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_template_declares_bodies_colliders_materials_and_joints_and_they_simulate()
    {
        using var host = new HeadlessHost();
        SceneObject ground = host.World.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector2(400f, 10f);
        SceneObject cart = TemplateLoader.Instantiate(TemplateLoader.Parse(MirroredCart, "cart"), host.World);

        host.StepSeconds(1);

        RigidBody tyre = cart.Transform.Find("Tyre")!.Object.GetComponent<RigidBody>()!;
        var wheel = cart.Transform.Find("Body")!.Object.GetComponent<WheelJoint>()!;
        var hinge = cart.Transform.Find("Body")!.Object.GetComponent<HingeJoint>()!;
        Assert.True(wheel.IsActive);
        Assert.Same(tyre, wheel.ConnectedBody);
        Assert.Equal(1f, tyre.Object.GetComponent<CircleCollider>()!.Friction);
        // Mirroring reverses the sense of rotation, so the declared range of -20 to 5 is negated
        // and its ends change places.
        Assert.Equal((-5f, 20f), hinge.EffectiveLimits);
        // Mirrored: the tyre declared at +15 sits at -15, resting on the ground.
        Assert.Equal(-15f, tyre.Position.X, 3f);
        // The ground's top is at 5, half its height, and the tyre's radius of 6 puts its centre at
        // 11.
        Assert.Equal(11f, tyre.Position.Y, 1f);
    }

    [Fact]
    public void A_captured_physics_object_writes_and_loads_back()
    {
        using var host = new HeadlessHost();
        SceneObject cart = TemplateLoader.Instantiate(TemplateLoader.Parse(MirroredCart, "cart"), host.World);
        host.StepFrames(2);

        string written = TemplateLoader.Write(TemplateLoader.Capture(cart));
        SceneObject copy = TemplateLoader.Instantiate(TemplateLoader.Parse(written, "captured cart"), host.World);
        host.StepFrames(2);

        var wheel = copy.Transform.Find("Body")!.Object.GetComponent<WheelJoint>()!;
        Assert.True(wheel.IsActive);
        // The first cart is still in this world with a Tyre of its own, so the copy's joint must
        // have found the one beside it.
        Assert.Same(copy.Transform.Find("Tyre")!.Object.GetComponent<RigidBody>(), wheel.ConnectedBody);
        Assert.Equal(10f, wheel.SuspensionFrequency);
        Assert.Equal(3, copy.Transform.Find("Flag")!.Object.GetComponent<PolygonCollider>()!.Points.Length);
        Assert.Equal("Rubber", copy.Transform.Find("Tyre")!.Object.GetComponent<CircleCollider>()!.Material!.Name);
    }
}
