/*
 * Exercises scripts that act on things around a car: a beam that takes loose items, a ball that
 * hunts an opponent, and a pad that kicks a car body when touched. Objects are built by hand in a
 * CarWorld, with positions and gravity chosen so that a wrong target or a missing push shows in
 * the measured velocity. Results are read from the physics bodies, from a CountingScript and from
 * captured log lines.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Tests.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class CarPartScriptTests
{
    [Fact]
    public void An_abducted_loose_item_rises_and_is_taken_even_without_a_parent()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(-300f, 0f));
        SceneObject beam = world.World.CreateObject("Beam");
        Abductor abductor = beam.AddComponent<Abductor>();
        abductor.SetCarScript(car);
        abductor._tags = ["Prop"];
        CountingScript done = beam.AddComponent<CountingScript>();
        abductor._scriptToActivate = done;

        SceneObject loose = world.World.CreateObject("Loose");
        loose.Tag = "Prop";
        loose.Transform.Position = new Vector2(0f, 100f);
        loose.AddComponent<RigidBody>();
        loose.AddComponent<CircleCollider>().Radius = 3f;
        world.Step();
        abductor.Abduct(loose);
        // The repeat call must not add a second entry, which would also risk activating the script
        // twice for one item.
        abductor.Abduct(loose);
        Assert.Single(abductor._abductedThings);
        // A negative gravity scale makes the item fall upwards, which is how it rises without
        // being moved by hand.
        Assert.Equal(-1f, loose.GetComponent<RigidBody>()!.GravityScale);

        world.StepSeconds(4);
        Assert.True(loose.IsDestroyed);
        Assert.Equal(1, done.GetTimesTriggered());
    }

    [Fact]
    public void A_death_ball_rolls_at_the_nearest_opponent_not_at_the_origin()
    {
        using var world = new CarWorld(withFloor: false);
        CarBehavior own = world.SpawnCar(19, 1, new Vector2(-200f, 100f));
        CarBehavior enemy = world.SpawnCar(19, 2, new Vector2(200f, 100f));
        // Static bodies keep both cars where they are, so the enemy's position is a fixed point to
        // compare the target with.
        foreach (RigidBody rigid in own.AllRigids.Concat(enemy.AllRigids))
            rigid.Type = BodyType.Static;
        SceneObject ball = world.World.CreateObject("Ball");
        ball.Transform.Position = new Vector2(-100f, 100f);
        RigidBody body = ball.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        ball.AddComponent<CircleCollider>().Radius = 10f;
        GiantDeathBallBehaviour death = ball.AddComponent<GiantDeathBallBehaviour>();
        death.SetCarScript(own);
        world.StepSeconds(0.5);

        Assert.Equal(enemy.Helmet!.Position.X, death.Target.X, 1);
        // The own car is nearer but lies to the left, so a positive X rules it out. Rolling at the
        // origin would mean heading along (100, -100), with X and Y equally large; the enemy lies
        // straight along X, so Y must stay the smaller.
        Assert.True(body.Velocity.X > 0f && MathF.Abs(body.Velocity.Y) < body.Velocity.X, $"the ball rolls at {body.Velocity}");
    }

    /// <summary>
    /// Counts contact beginnings independently of the pad script, so the test can prove there were
    /// many contacts before it judges the few log lines.
    /// </summary>
    sealed class ContactCounter : Component, ICollisionListener
    {
        public int Contacts;

        public void OnCollisionEnter(in Collision collision) => Contacts++;
    }

    [Fact]
    public void A_boost_pad_kicks_its_body_on_every_contact_but_logs_once_a_second()
    {
        using var world = new CarWorld();
        using var log = new LogCapture();
        SceneObject root = world.World.CreateObject("Rig");
        SceneObject body = world.World.CreateObject("Body", root.Transform);
        body.Tag = CarBehavior.BodyTag;
        // The body floats far from the pad under the same root, without gravity, so speed along X
        // can only come from the pad's script.
        body.Transform.Position = new Vector2(0f, 200f);
        RigidBody bodyRigid = body.AddComponent<RigidBody>();
        bodyRigid.GravityScale = 0f;
        SceneObject pad = world.World.CreateObject("Pad", root.Transform);
        pad.Transform.Position = new Vector2(-300f, 4f);
        RigidBody padRigid = pad.AddComponent<RigidBody>();
        CircleCollider ball = pad.AddComponent<CircleCollider>();
        ball.Radius = 3f;
        ball.Material = new PhysicsMaterial("Bouncy", friction: 0f, bounciness: 1f);
        pad.AddComponent<ExtraPushForce>().boostForce = 1f;
        ContactCounter counter = pad.AddComponent<ContactCounter>();
        world.Step();
        for (int i = 0; i < 30; i++)
        {
            // Dropped again and again: many contacts in well under two seconds.
            padRigid.Teleport(new Vector2(-300f, 4f), 0f);
            padRigid.Velocity = new Vector2(0f, -60f);
            world.Step(3);
        }

        Assert.True(counter.Contacts >= 10, $"{counter.Contacts} contacts");
        Assert.True(bodyRigid.Velocity.X > 0f, "every contact kicks the body along its facing");
        int lines = log.Infos.Count(line => line.StartsWith("#ExtraPushForce", StringComparison.Ordinal));
        // The 90 steps last less than two seconds, so a limit of one line a second leaves room for
        // two lines at most, however many contacts there were.
        Assert.InRange(lines, 1, 2);
    }
}
