/*
 * Tests the triggers that turn collisions into script activations, and the pulse that pushes
 * bodies around a car. CountingScript stands at the receiving end and records how often it ran and
 * what payloads came with it. Speeds are set directly on the bodies, then the world is stepped
 * long enough for contact, so positions, speeds and step times depend on one another. Checks that
 * nothing fired are paired, where possible, with evidence that a contact did happen.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class CarTriggerTests
{
    /// <summary>
    /// Gives a box with its own rigid body and returns that body; callers reach the scene object
    /// through its Object property. Position is the centre, so a box 8 high rests on the floor at Y
    /// = 4.
    /// </summary>
    static RigidBody AddBox(CarWorld world, string name, Vector2 position, Vector2 size, int layer = GameLayers.Default)
    {
        SceneObject box = world.World.CreateObject(name);
        box.Layer = layer;
        box.Transform.Position = position;
        RigidBody body = box.AddComponent<RigidBody>();
        box.AddComponent<BoxCollider>().Size = size;
        return body;
    }

    [Fact]
    public void A_collision_trigger_fires_on_the_speed_before_impact_and_never_for_a_body_at_rest()
    {
        using var world = new CarWorld();
        // Falling fast onto the floor: the speed before the contact counts.
        RigidBody falling = AddBox(world, "Falling", new Vector2(-100f, 60f), new Vector2(8f, 8f));
        CountingScript fallingScript = falling.Object.AddComponent<CountingScript>();
        CollisionTrigger fallingTrigger = falling.Object.AddComponent<CollisionTrigger>();
        fallingTrigger._requiredCollisionVelocity = 60f;
        fallingTrigger._triggerScript = fallingScript;
        // The underside has 56 units to fall, which at 90 units a second would take 0.62 s;
        // gravity shortens that enough to land within the 0.6 s stepped below.
        falling.Velocity = new Vector2(0f, -90f);

        // Resting on the floor, then struck hard from the side: its own body was at rest.
        RigidBody resting = AddBox(world, "Resting", new Vector2(100f, 4f), new Vector2(8f, 8f));
        CountingScript restingScript = resting.Object.AddComponent<CountingScript>();
        CollisionTrigger restingTrigger = resting.Object.AddComponent<CollisionTrigger>();
        restingTrigger._requiredCollisionVelocity = 60f;
        restingTrigger._triggerScript = restingScript;
        // Leaves floor contacts out, so that only the striker could set this trigger off.
        restingTrigger._ignoreGround = true;
        world.StepSeconds(0.6);
        Assert.Equal(1, fallingScript.GetTimesTriggered());
        Assert.Equal(0, restingScript.GetTimesTriggered());

        // The gap between the two boxes is 32 units, crossed in about 0.11 s at speed 300, so the
        // hit falls well inside the half second. Without gravity the striker arrives level.
        RigidBody striker = AddBox(world, "Striker", new Vector2(60f, 4f), new Vector2(8f, 8f));
        striker.GravityScale = 0f;
        striker.Velocity = new Vector2(300f, 0f);
        world.StepSeconds(0.5);
        Assert.Equal(0, restingScript.GetTimesTriggered());
    }

    /// <summary>
    /// Columns follow the parameters of the test below. Against the threshold of 100, the second
    /// row differs by only 220 - 180 = 40, while the third differs by 230 but fails on the own
    /// speed of 80.
    /// </summary>
    public static TheoryData<int, float, float, bool> Crashes => new()
    {
        // other player, own speed, other car's speed, fires
        { 2, 220f, 0f, true },
        { 2, 220f, 180f, false },   // side by side: the velocities differ by less than the threshold
        { 2, 80f, -150f, false },   // the own car was slower than the threshold
        { 1, 220f, 0f, false },     // a car of the same player
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_trigger_needs_speed_a_real_difference_and_an_opponent(int otherPlayer, float ownSpeed, float otherSpeed, bool fires)
    {
        using var world = new CarWorld();
        CarBehavior own = world.SpawnCar(19, 1, new Vector2(-80f, 16f));
        CarBehavior other = world.SpawnCar(19, otherPlayer, new Vector2(0f, 16f));
        world.StepSeconds(0.4);
        CountingScript script = own.Object.AddComponent<CountingScript>();
        CountingScript touched = own.Object.AddComponent<CountingScript>();
        // Tyres stick out past the body: every part of the car watches its contacts.
        foreach (RigidBody part in own.AllRigids)
        {
            CarCrashTrigger crash = part.Object.AddComponent<CarCrashTrigger>();
            crash._carScript = own;
            crash._velocity = 100f;
            crash._triggerScript = script;
            OpponentCollisionTrigger contact = part.Object.AddComponent<OpponentCollisionTrigger>();
            contact.SetCarScript(own);
            contact._triggerScript = [touched];
        }

        // Setting the speed on the tyres as well as the body moves the car as one piece, so its
        // joints do not eat up the speed before the crash.
        foreach (RigidBody body in own.AllRigids)
            body.Velocity = new Vector2(ownSpeed, 0f);
        foreach (RigidBody body in other.AllRigids)
            body.Velocity = new Vector2(otherSpeed, 0f);
        world.StepSeconds(1.0);

        // Several parts share one script and may touch in the same crash, so the count is only
        // compared with zero.
        Assert.Equal(fires, script.GetTimesTriggered() > 0);
        Assert.Equal(fires, script.Payloads.Count > 0);
        Assert.All(script.Payloads, payload => Assert.IsType<CrushPayload>(payload));
        // The contact trigger has no speed threshold. It shows that the cars did meet in the rows
        // where the crash trigger stayed silent against an opponent.
        Assert.Equal(otherPlayer != 1, touched.GetTimesTriggered() > 0);
    }

    [Fact]
    public void Replayed_activations_run_the_script_each_time_and_the_first_trait_stays()
    {
        using var world = new CarWorld();
        SceneObject holder = world.World.CreateObject("Holder");
        CountingScript script = holder.AddComponent<CountingScript>();
        // Setting the count runs the script that many times, so a fresh script ends at 3.
        script.SetTriggeredTimes(3);
        Assert.Equal(3, script.GetTimesTriggered());

        BaseTrigger trigger = holder.AddComponent<BaseTrigger>();
        trigger.SetTrait(CarTraits.Carnivore);
        trigger.SetTrait(CarTraits.Herbivore);
        Assert.Equal(CarTraits.Carnivore, trigger.Trait);
    }

    [Fact]
    public void A_pulse_pushes_each_body_once_and_spares_layer_21_and_its_own_parts()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject car = world.World.CreateObject("Car");
        RigidBody ownPart = AddBox(world, "OwnPart", new Vector2(5f, 0f), new Vector2(4f, 4f));
        // Being a child of the car that holds the pulse is what makes this box one of its own
        // parts; it is closer than the others and would otherwise be pushed.
        ownPart.Transform.SetParent(car.Transform);
        CarTriggerPulse pulse = car.AddComponent<CarTriggerPulse>();
        pulse._pulseAudio = "";
        pulse._force = 100f;
        RigidBody free = AddBox(world, "Free", new Vector2(30f, 0f), new Vector2(4f, 4f));
        RigidBody twoColliders = AddBox(world, "Twice", new Vector2(-30f, 0f), new Vector2(4f, 4f));
        // This box collider joins the parent's body, so a pulse that went through colliders
        // without remembering bodies would push that body twice.
        SceneObject second = world.World.CreateObject("Second", twoColliders.Transform);
        second.Transform.LocalPosition = new Vector2(0f, 6f);
        second.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        // As far from the pulse as the free body, so only its layer can explain why it stays
        // still.
        RigidBody ghost = AddBox(world, "Ghost", new Vector2(0f, 30f), new Vector2(4f, 4f), GameLayers.NoCollisions);
        foreach (RigidBody body in new[] { ownPart, free, twoColliders, ghost })
            body.GravityScale = 0f;
        world.Step(2);

        pulse.Activate();
        world.Step();

        // Exact zero is a fair check because gravity is off and nothing else touches these bodies.
        Assert.Equal(Vector2.Zero, ownPart.Velocity);
        Assert.Equal(Vector2.Zero, ghost.Velocity);
        Assert.True(free.Velocity.X > 50f, $"free body moves at {free.Velocity}");
        // The same push per unit of mass, not one per collider.
        Assert.InRange(twoColliders.Velocity.Length(), free.Velocity.Length() * 0.8f, free.Velocity.Length() * 1.2f);
    }
}
