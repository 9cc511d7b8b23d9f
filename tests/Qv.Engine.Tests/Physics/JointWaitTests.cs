using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// A joint whose connected body is out of the world waits and is made before the first step after the
/// body is back, however many steps it waited and whatever stepped meanwhile: a ball pinned under a static
/// anchor hangs there once its pin is made, and falls freely while it is not.
/// </summary>
public class JointWaitTests
{
    private static readonly Vector2 Pin = new(0f, -10f);

    public static TheoryData<string> Cases => new()
    {
        "joins late",
        "leaves and comes back",
        "leaves twice",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pinned_ball_hangs_again_once_it_is_back(string journey)
    {
        var (world, _) = TestWorld.Create();
        RigidBody anchor = TestWorld.Body(world, new BoxCollider { Size = new Vector2(4f, 4f) }, Vector2.Zero, type: BodyType.Static);
        var ball = new RigidBody();
        var pin = new HingeJoint { ConnectedBody = ball, Anchor = Pin };
        void Join()
        {
            world.Add(ball, Pin, 0f);
            if (ball.Colliders.Count == 0)
                world.Attach(new CircleCollider { Radius = 2f }, ball, Matrix3x2.Identity);
        }
        void Leave(int steps)
        {
            world.Remove(ball);
            TestWorld.Run(world, steps);
            Assert.Null(pin.Native);
        }
        if (journey == "joins late")
        {
            world.Attach(pin, anchor);
            TestWorld.Run(world, 5);
            Assert.Null(pin.Native);
            Join();
        }
        else
        {
            Join();
            world.Attach(pin, anchor);
            // Steps in which nothing waits, then the ball leaves.
            TestWorld.Run(world, 20);
            Leave(5);
            Join();
            if (journey == "leaves twice")
            {
                TestWorld.Run(world, 3);
                Leave(1);
                Join();
            }
        }

        TestWorld.Run(world, 50);

        Assert.NotNull(pin.Native);
        // A second of free fall would have taken it 75 units down.
        Assert.Equal(Pin.X, ball.Position.X, 0.5f);
        Assert.Equal(Pin.Y, ball.Position.Y, 0.5f);
    }
}
