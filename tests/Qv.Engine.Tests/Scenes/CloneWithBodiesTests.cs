/*
 * Builds a cart from a template, its body joined to a tyre by a wheel joint, lets it run for a
 * second, then clones it and steps both together. The copy has to behave like the first cart while
 * being joined only to its own parts.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Scenes;

public sealed class CloneWithBodiesTests
{
    /// <summary>
    /// The joint finds its tyre by name, and its anchor equals the tyre's position, so the two
    /// start out aligned.
    /// </summary>
    const string Cart = """
        {
          "name": "Cart", "position": [0, 40],
          "children": [
            { "name": "Body",
              "components": [
                { "type": "BoxCollider", "Size": [40, 10] },
                { "type": "RigidBody", "Mass": 4, "AngularDrag": 0 },
                { "type": "WheelJoint", "Anchor": [15, -8], "ConnectedBody": "Tyre",
                  "SuspensionFrequency": 10, "SuspensionDamping": 0.95, "SuspensionAngle": 90 }
              ] },
            { "name": "Tyre", "position": [15, -8],
              "components": [
                { "type": "CircleCollider", "Radius": 6 },
                { "type": "RigidBody", "Mass": 1 }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_cloned_jointed_cart_simulates_beside_its_original()
    {
        using var host = new HeadlessHost();
        SceneObject ground = host.World.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector2(1000f, 10f);
        SceneObject cart = TemplateLoader.Instantiate(TemplateLoader.Parse(Cart, "cart"), host.World);
        host.StepSeconds(1);
        SceneObject copy = cart.Clone();
        // Moved 100 aside so the carts don't overlap; the ground, 1000 wide, reaches under both.
        copy.Transform.Position = cart.Transform.Position + new Vector2(100, 0);
        host.StepSeconds(1);
        RigidBody t1 = cart.Transform.Find("Tyre")!.Object.GetComponent<RigidBody>()!;
        RigidBody t2 = copy.Transform.Find("Tyre")!.Object.GetComponent<RigidBody>()!;
        // A joint still pointing at the first cart's tyre would tie the two carts together.
        Assert.Same(t2, copy.Transform.Find("Body")!.Object.GetComponent<WheelJoint>()!.ConnectedBody);
        Assert.Equal(t1.Position.Y, t2.Position.Y, 0.5f);
        Assert.Equal(t1.Position.X + 100, t2.Position.X, 1f);
    }
}
