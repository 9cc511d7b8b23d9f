using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// Pushes wait on a body for the next step. A body that leaves the simulation first (a pooled object put
/// away in the frame something pushed it) must not carry them into its next use; what that use gives
/// it must still act.
/// </summary>
public class UnspentPushTests
{
    private static readonly Vector2 BackAt = new(-40f, 120f);

    private static void Leave(SceneObject crate, string how)
    {
        if (how == "body switched off")
            crate.GetComponent<RigidBody>()!.Enabled = false;
        else
            crate.SetActive(false);
    }

    private static void Return(SceneObject crate, string how)
    {
        if (how == "body switched off")
            crate.GetComponent<RigidBody>()!.Enabled = true;
        else
            crate.SetActive(true);
    }

    private static void Push(RigidBody body, bool impulses)
    {
        body.AddForce(new Vector2(4000f, 6000f));
        body.AddForceAtPosition(new Vector2(0f, -3000f), body.Position + new Vector2(2f, 0f));
        body.AddTorque(2000f);
        if (!impulses)
            return;
        body.AddForce(new Vector2(-300f, 200f), ForceMode.Impulse);
        body.AddForceAtPosition(new Vector2(100f, 0f), body.Position + new Vector2(0f, 2f), ForceMode.Impulse);
        body.AddTorque(500f, ForceMode.Impulse);
    }

    /// <summary>
    /// A crate that fell for a while, is pushed (or moved) <paramref name="when"/> and then leaves
    /// <paramref name="how"/> before any step; it comes back elsewhere and is given
    /// <paramref name="nextUse"/>, at <paramref name="nextUseWhen"/>. Its poses over its next use.
    /// </summary>
    private static List<(Vector2 Position, float Rotation, Vector2 Velocity, float Spin)> NextUse(
        string when, string how, bool pushed, Action<RigidBody>? nextUse = null, string nextUseWhen = "on its return")
    {
        using var host = new HeadlessHost();
        SceneObject crate = host.World.CreateObject("Crate");
        crate.Transform.LocalPosition = new Vector2(0f, 100f);
        RigidBody body = crate.AddComponent<RigidBody>();
        if (when == "kinematic move")
            body.Type = BodyType.Kinematic;
        crate.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        host.StepFrames(10);
        if (when == "before joining")
        {
            // Taken from its pool again, launched and given back within one frame: it is pushed while it
            // waits to join.
            Leave(crate, how);
            host.StepFrames(2);
            Return(crate, how);
        }
        if (pushed)
        {
            if (when == "kinematic move")
            {
                body.MovePosition(new Vector2(80f, 100f));
                body.MoveRotation(90f);
            }
            else
            {
                // An impulse to a body in the simulation is its velocity at once, and a body keeps its velocity.
                Push(body, impulses: when == "before joining");
            }
        }
        Leave(crate, how);
        host.StepFrames(3);
        crate.Transform.LocalPosition = BackAt;
        if (nextUseWhen == "while off")
            nextUse?.Invoke(body);
        Return(crate, how);
        if (nextUseWhen == "on its return")
            nextUse?.Invoke(body);
        var poses = new List<(Vector2, float, Vector2, float)>();
        for (int i = 0; i < 40; i++)
        {
            host.StepFrames(1);
            poses.Add((body.Position, body.Rotation, body.Velocity, body.AngularVelocity));
        }
        return poses;
    }

    [Theory]
    [InlineData("in the world", "object deactivated")]
    [InlineData("in the world", "body switched off")]
    [InlineData("before joining", "object deactivated")]
    [InlineData("before joining", "body switched off")]
    [InlineData("kinematic move", "object deactivated")]
    public void A_body_that_left_before_a_step_comes_back_as_one_never_pushed(string when, string how)
    {
        var unpushed = NextUse(when, how, pushed: false);
        var pushed = NextUse(when, how, pushed: true);

        Assert.Equal(unpushed, pushed);
        // It came back where it was put and (dynamic) falls from there.
        Assert.Equal(BackAt.X, pushed[^1].Position.X, 3);
        if (when != "kinematic move")
            Assert.True(pushed[^1].Position.Y < BackAt.Y - 10f, $"at {pushed[^1].Position}");
        else
            Assert.Equal(BackAt.Y, pushed[^1].Position.Y, 3);
    }

    [Theory]
    [InlineData("on its return")]
    [InlineData("while off")]
    public void What_a_body_is_given_for_its_next_use_still_acts(string nextUseWhen)
    {
        static void Launch(RigidBody body)
        {
            body.AddForce(new Vector2(3000f, 0f));
            body.AddForce(new Vector2(0f, 250f), ForceMode.Impulse);
            body.AddTorque(800f);
        }

        var unpushed = NextUse("before joining", "object deactivated", pushed: false);
        var launchedOnly = NextUse("before joining", "object deactivated", pushed: false, Launch, nextUseWhen);
        var launchedAfterAPush = NextUse("before joining", "object deactivated", pushed: true, Launch, nextUseWhen);

        Assert.Equal(launchedOnly, launchedAfterAPush);
        // Given in its first step, with nothing in the way: 3000 for 0.02 s on a mass of 1 is 60 units/s
        // sideways, the impulse 250 up.
        Vector2 gained = launchedOnly[^1].Velocity - unpushed[^1].Velocity;
        Assert.Equal(60f, gained.X, 1);
        Assert.Equal(250f, gained.Y, 1);
        Assert.True(launchedOnly[^1].Spin > unpushed[^1].Spin + 1f, $"spin {launchedOnly[^1].Spin} against {unpushed[^1].Spin}");
    }
}
