/*
 * Tests the abilities that act on other bodies: slime punch, tractor beam, gorilla arm, object
 * spawner, item replace field, prop placer and tentacle portal. Most tests build the ability on a
 * bare scene object, set its fields, step the world so that components and physics are ready, and
 * then call its trigger handler, Bite or Activate directly, so no real overlap has to be arranged.
 * The prop placer and the portal run on the clock alone. Destruction and forces are checked after
 * a further step, since they take effect there.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

/// <summary>The car abilities that punch, pull, catch, place and mount things for their car.</summary>
public sealed class SpecialAbilityTests
{
    /// <summary>
    /// Hands back the scene object instead of the body, so that callers can tag it, reparent it or
    /// look up its collider.
    /// </summary>
    static SceneObject LooseBox(CarWorld world, string name, Vector2 position) => world.AddLooseBox(name, position).Object;

    [Fact]
    public void A_slime_punch_flings_loose_bodies_at_its_target_and_rests_before_the_next()
    {
        using var world = new CarWorld(withFloor: false);
        // Takes the clock past one second first, so that the time stamp of a punch stands clearly
        // apart from the 0 of a punch that has not happened.
        world.StepSeconds(1.1);
        SceneObject punchObject = world.World.CreateObject("SlimePunch");
        punchObject.Transform.Position = new Vector2(0f, 500f);
        SceneObject target = world.World.CreateObject("Target");
        target.Transform.Position = new Vector2(0f, 600f);
        CowSlimePunch punch = punchObject.AddComponent<CowSlimePunch>();
        punch._forceTarget = target.Transform;
        punch._force = 300f;
        SceneObject box = LooseBox(world, "Box", new Vector2(5f, 500f));
        SceneObject trigger = world.World.CreateObject("Trigger");
        CircleCollider triggerCollider = trigger.AddComponent<CircleCollider>();
        triggerCollider.IsTrigger = true;
        world.Step(3);

        // A trigger touching it does not set it off; a loose box does.
        punch.OnTriggerEnter(triggerCollider);
        Assert.Equal(0f, punch.LastPunch);
        punch.OnTriggerEnter(box.GetComponent<Collider>()!);
        RigidBody body = box.GetComponent<RigidBody>()!;
        // The direction runs from the box, not from the punch, to the target: (0, 600) - (5, 500)
        // = (-5, 100). Scaled to the force of 300 that gives a velocity of about (-15.0, 299.6).
        Vector2 expected = Vector2.Normalize(new Vector2(-5f, 100f)) * 300f;
        Assert.Equal(expected.X, body.Velocity.X, 1);
        Assert.Equal(expected.Y, body.Velocity.Y, 1);
        float first = punch.LastPunch;
        Assert.True(first > 1f);

        // Within its rest a second touch does nothing.
        body.Velocity = Vector2.Zero;
        // Half a second after the punch still lies within its rest. The 0.6 seconds further down
        // bring the total to about 1.1, when a touch works again.
        world.StepSeconds(0.5);
        punch.OnTriggerEnter(box.GetComponent<Collider>()!);
        Assert.Equal(Vector2.Zero, body.Velocity);
        world.StepSeconds(0.6);
        punch.OnTriggerEnter(box.GetComponent<Collider>()!);
        Assert.True(punch.LastPunch > first);
    }

    [Fact]
    public void A_slime_punch_that_reaches_only_its_own_ignored_parts_changes_nothing_and_does_not_rest()
    {
        using var world = new CarWorld(withFloor: false);
        world.StepSeconds(1.1);
        SceneObject punchObject = world.World.CreateObject("SlimePunch");
        CowSlimePunch punch = punchObject.AddComponent<CowSlimePunch>();
        punch._force = 300f;
        SceneObject own = LooseBox(world, "OwnPart", new Vector2(3f, 0f));
        // The only loose body near the punch is on its ignored list, so the bite finds nothing to
        // fling.
        punch._ignoredParts.Add(own.GetComponent<RigidBody>()!);
        world.Step(3);

        punch.Bite();

        Assert.Equal(Vector2.Zero, own.GetComponent<RigidBody>()!.Velocity);
        // The stamp stays at 0, so a bite without a victim costs no rest and the next real touch
        // can punch at once.
        Assert.Equal(0f, punch.LastPunch);
    }

    [Fact]
    public void A_slime_punch_spins_a_body_once_however_many_of_its_colliders_are_in_reach()
    {
        using var world = new CarWorld(withFloor: false);
        world.StepSeconds(1.1);
        CowSlimePunch punch = world.World.CreateObject("SlimePunch").AddComponent<CowSlimePunch>();
        punch._torque = 2000f;
        // Two like bodies of two boxes each: both boxes of the first are in reach, one of the second.
        RigidBody Twin(string name, Vector2 at)
        {
            SceneObject twin = world.World.CreateObject(name);
            twin.Transform.Position = at;
            RigidBody body = twin.AddComponent<RigidBody>();
            body.GravityScale = 0f;
            // Both twins get the same two boxes, so they have the same mass and inertia and their
            // spins can be compared directly.
            foreach (float x in new[] { -3f, 3f })
            {
                BoxCollider box = twin.AddComponent<BoxCollider>();
                box.Size = new Vector2(2f, 2f);
                box.Offset = new Vector2(x, 0f);
            }
            return body;
        }
        RigidBody both = Twin("Both", Vector2.Zero);
        // The boxes of this twin sit at x = 9 and x = 15, so their near edges are 8 and 14 units
        // from the punch; only the first is within reach.
        RigidBody one = Twin("One", new Vector2(12f, 0f));
        world.Step(3);

        punch.Bite();
        world.Step(2);

        // Rules out the empty case in which neither twin was spun and the comparison below would
        // hold with two zeros.
        Assert.True(MathF.Abs(one.AngularVelocity) > 0f);
        // Applying the torque once per collider would spin the first twin twice as fast as the
        // second. Equal speeds show that it is applied once per body.
        Assert.Equal(one.AngularVelocity, both.AngularVelocity, 2);
    }

    [Fact]
    public void A_tractor_beam_pulls_falling_bodies_harder_and_lets_laser_shots_through()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject origo = world.World.CreateObject("Origo");
        origo.Transform.Position = new Vector2(0f, 1000f);
        SceneObject beamObject = world.World.CreateObject("Beam");
        TractorBeam beam = beamObject.AddComponent<TractorBeam>();
        beam.origoObj = origo;
        beam.pullForce = 1000f;
        beam._extraForceForDownwardsTargets = 1000f;
        // This box is level with the origo, so its pull is purely horizontal and its X velocity
        // alone measures the gain.
        SceneObject falling = LooseBox(world, "Falling", new Vector2(-100f, 1000f));
        SceneObject rising = LooseBox(world, "Rising", new Vector2(-100f, 1200f));
        // Besides its height, only the name sets this box apart from the falling one, and it also
        // moves downwards, so the beam would pull it hard if it did not let it through.
        SceneObject laser = LooseBox(world, "BlueLaser(Clone)", new Vector2(-100f, 1400f));
        world.Step(3);
        falling.GetComponent<RigidBody>()!.Velocity = new Vector2(0f, -1f);
        rising.GetComponent<RigidBody>()!.Velocity = new Vector2(0f, 1f);
        laser.GetComponent<RigidBody>()!.Velocity = new Vector2(0f, -1f);

        foreach (SceneObject each in new[] { falling, rising, laser })
            beam.OnTriggerStay(each.GetComponent<Collider>()!);
        world.Step(2);

        Assert.True(falling.GetComponent<RigidBody>()!.Velocity.X > 0f);
        Assert.True(rising.GetComponent<RigidBody>()!.Velocity.Y < 1f);
        // Twice the pull for the falling body, all of it toward the origo to its right.
        float fallingGain = falling.GetComponent<RigidBody>()!.Velocity.X;
        float risingGain = Vector2.Distance(rising.GetComponent<RigidBody>()!.Velocity, new Vector2(0f, 1f));
        // The falling body is pulled with 1000 + 1000 and the rising one with 1000, a ratio of 2.
        // They are 100 and about 224 units from the origo, so the ratio also depends on the pull
        // not weakening with distance.
        Assert.Equal(2f, fallingGain / risingGain, 1);
        Assert.Equal(new Vector2(0f, -1f), laser.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void A_gorilla_punches_a_caught_car_away_from_its_own_side_and_spins_it_the_other_way()
    {
        // Runs the same scene for either owner. The cars stand in the same places both times, so
        // the direction of the punch has to follow the owner's player number and not the
        // positions.
        foreach ((int gorillaPlayer, float sign) in new[] { (1, 1f), (2, -1f) })
        {
            using var world = new CarWorld();
            CarBehavior own = world.SpawnCar(19, gorillaPlayer, new Vector2(-300f, 16f));
            // 3 - gorillaPlayer gives the other player: 2 for player 1 and 1 for player 2.
            CarBehavior caught = world.SpawnCar(19, 3 - gorillaPlayer, new Vector2(300f, 16f));
            world.StepSeconds(0.3);
            SceneObject arm = world.World.CreateObject("GorillaArm");
            GorillaCatchBehaviour gorilla = arm.AddComponent<GorillaCatchBehaviour>();
            gorilla._carScript = own;

            gorilla.OnTriggerEnter(caught.Body!.GetComponent<Collider>()!);
            Assert.True(gorilla._isAttached);
            // The punch comes about a second after the catch, so the wait goes slightly past it
            // and the speed is read before friction takes much of it.
            world.StepSeconds(1.05);

            // Multiplying by the sign lets one range serve both directions: a velocity of -200
            // from player 2's gorilla counts as 200.
            Assert.InRange(sign * caught.Body.Velocity.X, 170f, 230f);
            Assert.Equal(MathF.Sign(-sign), MathF.Sign(caught.Body.AngularVelocity));
            // Engaged until a second after the punch.
            Assert.True(gorilla._isAttached);
            world.StepSeconds(1.05);
            // About 2.1 seconds after the catch the arm lets go and can catch again.
            Assert.False(gorilla._isAttached);
        }
    }

    [Fact]
    public void A_gorilla_catch_of_an_armoured_car_fires_its_counter_and_frees_the_gorilla_at_once()
    {
        using var world = new CarWorld();
        CarBehavior own = world.SpawnCar(19, 1, new Vector2(-300f, 16f));
        CarBehavior armoured = world.SpawnCar(19, 2, new Vector2(300f, 16f));
        ArmoredCar armour = armoured.Object.AddComponent<ArmoredCar>();
        Crush counter = armoured.Object.AddComponent<Crush>();
        // The armour answers a catch through this trigger, so its count shows how often the answer
        // was asked for.
        armour._counterTrigger = counter;
        world.StepSeconds(0.3);
        SceneObject arm = world.World.CreateObject("GorillaArm");
        GorillaCatchBehaviour gorilla = arm.AddComponent<GorillaCatchBehaviour>();
        gorilla._carScript = own;

        gorilla.OnTriggerEnter(armoured.Body!.GetComponent<Collider>()!);
        world.StepSeconds(1.05);

        Assert.Equal(1, counter.GetTimesTriggered());
        // At this moment a gorilla holding a plain car would still be attached. Here the counter
        // ends the catch early, and the low speed below shows that the punch did not land.
        Assert.False(gorilla._isAttached);
        Assert.True(MathF.Abs(armoured.Body.Velocity.X) < 50f);
        // Its own car's parts are never caught.
        gorilla.OnTriggerEnter(own.Body!.GetComponent<Collider>()!);
        Assert.False(gorilla._isAttached);
    }

    [Fact]
    public void An_object_spawner_mounts_its_object_on_the_spot_turned_round_on_the_red_car()
    {
        // Player 2's objects get a half turn on top of the set rotation, so 30 becomes 210. The
        // last row expects a tiny rotation of 0.05 to leave the object unturned.
        foreach ((int player, float rotation, float expected) in new[] { (1, 0f, 0f), (2, 0f, 180f), (2, 30f, 210f), (1, 0.05f, 0f) })
        {
            using var world = new CarWorld();
            CarBehavior car = world.SpawnCar(19, player, new Vector2(0f, 16f));
            world.StepSeconds(0.2);
            SceneObject spot = world.World.CreateObject("Spot");
            spot.Transform.Position = new Vector2(0f, 300f);
            CarObjectSpawner spawner = spot.AddComponent<CarObjectSpawner>();
            spawner.SetCarScript(car);
            spawner._rotation = rotation;

            spawner.Activate();

            SceneObject mounted = spawner.LastSpawned ?? throw new Xunit.Sdk.XunitException("nothing mounted");
            Assert.Equal(spot.Transform, mounted.Transform.Parent);
            Assert.Equal(new Vector2(0f, 300f), mounted.Transform.Position);
            // Brings the angle into 0 to 360 before comparing, since it may be reported as
            // negative: -150 % 360 + 360 = 210.
            Assert.Equal(expected, ((mounted.Transform.Rotation % 360f) + 360f) % 360f, 1);
        }
    }

    [Fact]
    public void An_object_spawner_welds_its_object_where_it_mounted_it_and_logs_an_unknown_kind()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        // The spot is a child of the car's body and so rides along with it, 20 units above its
        // centre.
        SceneObject spot = world.World.CreateObject("Spot", car.Body!.Transform);
        spot.Transform.LocalPosition = new Vector2(0f, 20f);
        CarObjectSpawner spawner = spot.AddComponent<CarObjectSpawner>();
        spawner.SetCarScript(car);
        spawner._connectToRigidBody = car.Body;
        spawner._item = ObjectSpawner.Spawnable.HelmetSpinningSaw;
        spawner.Activate();
        SceneObject mounted = spawner.LastSpawned!;
        // The saw's own weld (to the driver's head in play) is taken off: only the spawner's holds it here.
        var joints = new List<FixedJoint>();
        mounted.GetComponents(joints);
        Assert.Contains(joints, joint => joint.ConnectedBody == car.Body);
        foreach (FixedJoint joint in joints.Where(joint => joint.ConnectedBody != car.Body))
            joint.Destroy();
        // The offset is measured right after mounting. Half a second of physics may shift it by
        // less than 2 units, which a saw without a working weld to the body would not keep to.
        Vector2 offset = mounted.Transform.Position - car.Body.Position;
        world.StepSeconds(0.5);
        Assert.True(Vector2.Distance(offset, mounted.Transform.Position - car.Body.Position) < 2f);

        using var log = new LogCapture();
        // The cast makes a value that stands for no known item, to reach the path where nothing
        // can be looked up.
        spawner._item = (ObjectSpawner.Spawnable)999;
        spawner.Activate();
        // The failed call has to clear the reference to the saw mounted earlier, or callers would
        // take the old object for a new one.
        Assert.Null(spawner.LastSpawned);
        Assert.Contains(log.Warnings.Concat(log.Errors), line => line.Contains("Unable to find MultiplayerArenaObject 999"));
    }

    [Fact]
    public void An_item_replace_field_turns_a_whole_prop_into_its_own_prop_that_spares_the_car()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        SceneObject fieldObject = world.World.CreateObject("Field");
        ItemReplaceField field = fieldObject.AddComponent<ItemReplaceField>();
        field.SetCarScript(car);
        field._tags.Add(CarBehavior.PropTag);
        field._propID = ArenaPropID.Cone;
        SceneObject prop = world.World.CreateObject("Barrel");
        prop.Tag = CarBehavior.PropTag;
        SceneObject piece = LooseBox(world, "Lid", new Vector2(200f, 50f));
        piece.Tag = CarBehavior.PropTag;
        // The lid becomes part of the barrel. Touching the lid alone must therefore remove the
        // whole barrel, not just the piece with the collider.
        piece.Transform.SetParent(prop.Transform);
        world.Step(3);

        field.OnTriggerEnter(piece.GetComponent<Collider>()!);
        SceneObject cone = field.LastReplacement ?? throw new Xunit.Sdk.XunitException("no cone");
        // The new prop appears where the touched lid is, not at the barrel's own position, which
        // was never set.
        Assert.Equal(new Vector2(200f, 50f), cone.Transform.Position);
        world.Step();
        Assert.True(prop.IsDestroyed);
        // The cone passes through its own car and its driver's head.
        PhysicsWorld simulation = PhysicsSystem.Of(world.World).Simulation;
        Collider coneCollider = cone.GetComponent<Collider>()!;
        // Collisions are ignored per pair of colliders, so the cone is checked against each part
        // of the car and then against the helmet.
        Assert.All(car.AllColliders, part => Assert.True(simulation.IsIgnoringCollision(coneCollider, part)));
        Assert.True(simulation.IsIgnoringCollision(coneCollider, car.Helmet!.Object.GetComponent<Collider>()!));

        // A prop without a template is logged; the touched item still goes.
        field._propID = ArenaPropID.TyrePile;
        SceneObject unknown = LooseBox(world, "Unknown", new Vector2(-300f, 50f));
        unknown.Tag = CarBehavior.PropTag;
        world.Step(3);
        using (var log = new LogCapture())
        {
            field.OnTriggerEnter(unknown.GetComponent<Collider>()!);
            Assert.Contains(log.Warnings, line => line.Contains("No template for arena prop TyrePile"));
        }
        // The earlier cone must not linger here as the result of a replacement that failed.
        Assert.Null(field.LastReplacement);
        world.Step();
        Assert.True(unknown.IsDestroyed);

        // Without a prop to make, nothing is replaced.
        field._propID = ArenaPropID.None;
        SceneObject other = LooseBox(world, "Loose", new Vector2(-200f, 50f));
        other.Tag = CarBehavior.PropTag;
        world.Step(3);
        field.OnTriggerEnter(other.GetComponent<Collider>()!);
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void An_item_replace_field_leaves_a_lit_mine_to_its_blast_and_puts_a_pooled_mine_back_in_its_pool()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        ItemReplaceField field = world.World.CreateObject("Field").AddComponent<ItemReplaceField>();
        field.SetCarScript(car);
        field._tags.Add(CarBehavior.PropTag);
        field._propID = ArenaPropID.Cone;
        // Uses the real mine template, because the test depends on the mine's own fuse and on how
        // it is put away.
        ObjectTemplate template = world.Assets.LoadResourceTemplate("Level Items/Props/BulletMine")!;
        SceneObject lit = TemplateLoader.Instantiate(template, world.World, new Vector2(200f, 8f), 0f);
        // Lets this mine be set off by the ground, so it lights itself within a few steps while
        // the other one stays at rest.
        lit.GetComponent<Qv.Client.Arena.Hazards.BulletMine>()!._triggerFromGround = true;
        SceneObject unlit = TemplateLoader.Instantiate(template, world.World, new Vector2(-200f, 8f), 0f);
        var litMine = lit.GetComponent<Qv.Client.Arena.Hazards.BulletMine>()!;
        Assert.True(world.Host.StepUntil(() => litMine.IsTriggered, 60));
        Assert.False(unlit.GetComponent<Qv.Client.Arena.Hazards.BulletMine>()!.IsTriggered);

        // The burning fuse is not put out by the wand: the mine still goes off, and only into its pool.
        field.OnTriggerEnter(lit.GetComponent<Collider>()!);
        Assert.Null(field.LastReplacement);
        // Steps on until the fuse has run out, to prove that the field's touch did not stop it.
        // The mine is then inactive but not destroyed.
        Assert.True(world.Host.StepUntil(() => litMine.Exploded, 120));
        world.Step();
        Assert.False(lit.IsDestroyed);
        Assert.False(lit.ActiveSelf);

        // A mine at rest is turned into the field's prop and put away, not destroyed, so its pool can hand it out again.
        field.OnTriggerEnter(unlit.GetComponent<Collider>()!);
        Assert.NotNull(field.LastReplacement);
        world.Step();
        Assert.False(unlit.IsDestroyed);
        Assert.False(unlit.ActiveSelf);
    }

    [Fact]
    public void A_prop_placer_stands_at_most_one_more_than_its_maximum_and_refills_soon_after_a_loss()
    {
        using var world = new CarWorld();
        // Far from where the props land (this scene has no spawn points: they come down at the origin).
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(600f, 16f));
        SceneObject placerObject = world.World.CreateObject("Placer");
        PropDistanceSpawner placer = placerObject.AddComponent<PropDistanceSpawner>();
        placer._carScript = car;
        placer._prop = ArenaPropID.Cone;
        placer._time = 0.5f;

        // At one prop per half second, ten seconds leave time for far more than four, so the count
        // shows the limit and not a lack of time.
        world.StepSeconds(10);
        Assert.Equal(4, placer._props.Count);
        Assert.All(placer._props, prop => Assert.False(prop.IsDestroyed));

        placer._props[0].Destroy();
        // Allows three intervals of 0.5 seconds plus a small margin, 1.6 seconds in all, for the
        // lost prop to be replaced.
        world.StepSeconds(0.5 + 0.5 + 0.5 + 0.1);
        // Counts only props that still exist, so the result holds whether or not destroyed ones
        // stay in the list.
        Assert.Equal(4, placer._props.Count(prop => !prop.IsDestroyed));

        // Its car gone, it places no more.
        car.alive = false;
        placer._props[1].Destroy();
        world.StepSeconds(5);
        // One of the four was removed after the car's death, and ten intervals later there are
        // still three.
        Assert.Equal(3, placer._props.Count(prop => !prop.IsDestroyed));
    }

    [Fact]
    public void A_cultist_portal_sends_fans_of_tentacles_after_a_telegraph_until_its_car_dies()
    {
        // Fixes the random sequence so that the tentacles come out the same on each run.
        GameRandom.InitState(4);
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        SceneObject portal = world.World.CreateObject("Portal");
        portal.Transform.Position = new Vector2(0f, 400f);
        CultistTentacleSpawner spawner = portal.AddComponent<CultistTentacleSpawner>();
        spawner._carScript = car;
        // A template with nothing but a name is enough, since only the number and the rotation of
        // the tentacles are checked.
        spawner._tentaclePrefab = TemplateLoader.Parse("{\"name\":\"Tentacle\"}", "test");
        SceneObject telegraph = world.World.CreateObject("Telegraph");
        spawner._telegraphParticles = telegraph.AddComponent<ParticleSystem>();
        spawner._telegraphParticles.PlayOnStart = false;

        world.StepSeconds(4.9);
        Assert.False(spawner._telegraphParticles.IsPlaying);
        // The two waits bracket the start of the telegraph between 4.9 and 5.1 seconds, and at
        // that point no tentacle may exist yet.
        world.StepSeconds(0.2);
        Assert.True(spawner._telegraphParticles.IsPlaying);
        Assert.Equal(0, portal.Transform.ChildCount);

        world.StepSeconds(2.0 + 2.5);
        Assert.Equal(10, spawner.Spawned);
        // Tentacles are children of the portal. Adding 540, taking the remainder by 360 and
        // subtracting 180 maps an angle to -180 to 180, so 350 becomes -10 and falls inside the
        // fan of 45 degrees to either side.
        for (int i = 0; i < portal.Transform.ChildCount; i++)
            Assert.InRange((portal.Transform.GetChild(i).Rotation + 540f) % 360f - 180f, -45f, 45f);

        car.alive = false;
        world.StepSeconds(10);
        // Ten more seconds exceed the time the first waves took, so an unchanged count means that
        // the spawner stopped with its car.
        Assert.Equal(10, spawner.Spawned);
    }
}
