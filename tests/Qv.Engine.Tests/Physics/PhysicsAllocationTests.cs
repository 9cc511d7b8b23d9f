/*
 * Drives two cars at each other between walls and requires that stepping them and handing out
 * their contacts allocates no memory once warmed up. Driver keeps the tyres spinning from
 * FixedUpdate and sums the contact points it hears, which shows that dispatch took place.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Spins a car's tyres every step and listens to their contacts, as a driving car does.</summary>
    private sealed class Driver : Component, ICollisionListener
    {
        public RigidBody[] Tyres = [];
        public float Speed;
        public int Contacts;

        protected override void FixedUpdate()
        {
            // Set anew in every fixed step, because friction with the ground would otherwise slow
            // the tyres.
            foreach (RigidBody tyre in Tyres)
                tyre.AngularVelocity = Speed;
        }

        public void OnCollisionStay(in Collision collision) => Contacts += collision.ContactCount;
    }

    [Fact]
    public void Two_driving_cars_step_and_dispatch_contacts_without_allocating()
    {
        using var host = new HeadlessHost();
        SceneObject ground = host.World.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector2(600f, 20f);
        foreach (float x in new[] { -250f, 250f })
        {
            SceneObject wall = host.World.CreateObject("Wall");
            wall.Transform.LocalPosition = new Vector2(x, 100f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(20f, 200f);
        }
        SceneCar blue = SceneCar.Build(host.World, new Vector2(-120f, 25f), mirrored: false, name: "Blue");
        SceneCar red = SceneCar.Build(host.World, new Vector2(120f, 25f), mirrored: true, name: "Red");
        Driver blueDriver = blue.RearTyre.Object.AddComponent<Driver>();
        blueDriver.Tyres = [blue.RearTyre, blue.FrontTyre];
        blueDriver.Speed = -900f;
        Driver redDriver = red.RearTyre.Object.AddComponent<Driver>();
        redDriver.Tyres = [red.RearTyre, red.FrontTyre];
        redDriver.Speed = 900f;
        // Lets start-up allocations, and the cars' drop onto the ground, happen before measuring
        // begins.
        host.StepFrames(600);

        long allocated = SteadyState.AllocatedBytes(() => host.StepFrames(300));

        // Zero bytes would say nothing about dispatch if no contact had ever been heard.
        Assert.True(blueDriver.Contacts > 0);
        Assert.Equal(0, allocated);
    }
}
