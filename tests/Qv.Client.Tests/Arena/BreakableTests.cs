/*
 * Tests what breaks, cuts or blows up in an arena: boxes, touch props, hinged parts, weak spots,
 * mines and charges. Each test builds its own CarWorld, places simple blocks or flying balls as
 * the things that strike, and steps time until contact must have happened. The results are read
 * from whether objects are destroyed, merely deactivated or have a joint switched off, since the
 * components differ in how they end. Distances and speeds are chosen so that each contact falls
 * well inside the time stepped.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Hazards;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

public sealed class BreakableTests
{
    /// <summary>
    /// Makes a striker of radius 3 that ignores gravity and so flies straight until it hits
    /// something. Layer and tag are parameters because some breakables recognise a striker by its
    /// layer and others by its tag.
    /// </summary>
    static SceneObject Ball(CarWorld world, string name, Vector2 position, Vector2 velocity, int layer = GameLayers.Default, string tag = "Untagged")
    {
        SceneObject ball = world.World.CreateObject(name);
        ball.Layer = layer;
        ball.Tag = tag;
        ball.Transform.Position = position;
        RigidBody body = ball.AddComponent<RigidBody>();
        body.GravityScale = 0f;
        ball.AddComponent<CircleCollider>().Radius = 3f;
        body.Velocity = velocity;
        return ball;
    }

    /// <summary>
    /// The first case is the baseline that must not break the box; each of the others changes one
    /// thing, speed or size, and that alone is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 60f, false)]
    [InlineData(1, 260f, true)]
    [InlineData(5, 60f, true)]
    public void A_car_smashes_a_box_only_when_big_or_fast(int size, float speed, bool breaks)
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        car.size = size;
        // Gives the car time to settle before the box is put in its way.
        world.StepSeconds(0.3);
        SceneObject box = world.AddBlock("Box", new Vector2(70f, 12f), new Vector2(8f, 24f), "Untagged", GameLayers.Default);
        box.AddComponent<BreakableItem>();
        for (int i = 0; i < 120 && !box.IsDestroyed; i++)
        {
            // The speed is written again before each step, so friction and the push against the
            // box cannot slow the car below the speed under test. The vertical speed is left to
            // the physics.
            foreach (RigidBody rigid in car.AllRigids)
                rigid.Velocity = new Vector2(speed, rigid.Velocity.Y);
            world.Step();
        }
        Assert.Equal(breaks, box.IsDestroyed);
    }

    [Fact]
    public void Saw_blades_cut_a_box_and_water_sinks_one_half_a_second_later()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject sawn = world.AddBlock("Sawn", new Vector2(0f, 0f), new Vector2(8f, 8f), "Untagged", GameLayers.Default);
        sawn.AddComponent<BreakableItem>()._breaksToSawBlades = true;
        SceneObject sunk = world.AddBlock("Sunk", new Vector2(200f, 0f), new Vector2(8f, 8f), "Untagged", GameLayers.Default);
        BreakableItem sinking = sunk.AddComponent<BreakableItem>();
        sinking._breaksToWater = true;
        SceneObject pool = world.World.CreateObject("Water");
        pool.Layer = GameLayers.Water;
        pool.Transform.Position = new Vector2(200f, 0f);
        BoxCollider water = pool.AddComponent<BoxCollider>();
        water.Size = new Vector2(30f, 30f);
        water.IsTrigger = true;
        // Without gravity the box stays inside the pool, so it is the water's delay that ends it
        // and not a fall out of the world.
        RigidBody floating = sunk.AddComponent<RigidBody>();
        floating.GravityScale = 0f;
        // The blade is known by its Hazard layer, as its tag stays at the default. It has 13 units
        // to go before touching the box, which takes about 0.07 s at 200 units/s.
        Ball(world, "Blade", new Vector2(-20f, 0f), new Vector2(200f, 0f), GameLayers.Hazard);
        world.StepSeconds(0.2);

        Assert.True(sawn.IsDestroyed);
        // Water marks the box as broken at once but destroys it later: it still exists at 0.2 s
        // and is gone by 0.6 s.
        Assert.True(sinking.Broken);
        Assert.False(sunk.IsDestroyed);
        world.StepSeconds(0.4);
        Assert.True(sunk.IsDestroyed);
    }

    [Fact]
    public void Only_a_live_first_player_car_shatters_a_break_on_touch_prop()
    {
        using var world = new CarWorld();
        // Red belongs to player two and blue to player one; the two set-ups are otherwise the
        // same, 300 units apart.
        CarBehavior red = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(300f, 16f));
        SceneObject nearRed = world.AddBlock("Red prop", new Vector2(0f, 45f), new Vector2(10f, 4f), "Untagged", GameLayers.Default);
        nearRed.AddComponent<BreakOnCollision>();
        SceneObject nearBlue = world.AddBlock("Blue prop", new Vector2(300f, 45f), new Vector2(10f, 4f), "Untagged", GameLayers.Default);
        nearBlue.AddComponent<BreakOnCollision>();
        foreach (CarBehavior car in new[] { red, blue })
        {
            // The whole car is thrown upwards at its prop, which hangs 29 units above the spawn
            // height. At 200 units/s that is crossed in about 0.15 s.
            foreach (RigidBody rigid in car.AllRigids)
                rigid.Velocity = new Vector2(0f, 200f);
        }
        world.StepSeconds(0.3);
        Assert.True(nearRed.ActiveSelf);
        // A shattered prop is deactivated, not destroyed.
        Assert.False(nearBlue.ActiveSelf);
    }

    [Fact]
    public void A_hard_hit_frees_a_breakable_hinged_part_and_a_soft_one_does_not()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        CarBehavior other = world.SpawnCar(19, 2, new Vector2(400f, 16f));
        world.StepSeconds(0.3);
        SceneObject flap = world.World.CreateObject("Flap");
        flap.Transform.SetParent(car.Transform);
        flap.Transform.Position = car.Body!.Position + new Vector2(0f, 50f);
        RigidBody flapBody = flap.AddComponent<RigidBody>();
        flapBody.GravityScale = 0f;
        flap.AddComponent<BoxCollider>().Size = new Vector2(20f, 6f);
        HingeJoint hinge = flap.AddComponent<HingeJoint>();
        hinge.ConnectedBody = car.Body;
        // The anchor matches the flap's offset from the car body, so the hinge starts without
        // strain and only a hit can load it.
        hinge.ConnectedAnchor = new Vector2(0f, 50f);
        flap.AddComponent<BreakableJoint>();
        world.Step();

        // A part of another car (a child of its root) grazing it slowly leaves it on.
        SceneObject ram = Ball(world, "Ram", flapBody.Position + new Vector2(20f, 0f), new Vector2(-10f, 0f));
        ram.Transform.SetParent(other.Transform);
        RigidBody striker = ram.GetComponent<RigidBody>()!;
        world.StepSeconds(0.5);
        Assert.True(hinge.Enabled);
        // The striker is moved far off and stopped for three steps, so that the hard hit is a new
        // contact and not a continuation of the slow one.
        striker.Position = flapBody.Position + new Vector2(300f, 0f);
        striker.Velocity = Vector2.Zero;
        world.Step(3);

        // The flap reaches 10 units sideways and the ball 3, which leaves a gap of 47 units. At
        // 900 units/s it closes in about 0.05 s.
        striker.Position = flapBody.Position + new Vector2(60f, 0f);
        striker.Velocity = new Vector2(-900f, 0f);
        world.StepSeconds(0.2);
        // The part is freed by disabling its hinge; the joint itself is not looked for as
        // destroyed.
        Assert.False(hinge.Enabled);
    }

    [Fact]
    public void A_cutting_saw_cuts_a_weak_spot_once_and_ends_its_car()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.2);
        SceneObject spot = world.World.CreateObject("Weak spot");
        spot.Transform.Position = new Vector2(200f, 30f);
        BoxCollider area = spot.AddComponent<BoxCollider>();
        area.Size = new Vector2(10f, 10f);
        area.IsTrigger = true;
        BreakableWithSaw weak = spot.AddComponent<BreakableWithSaw>();
        // The car stands 200 units from the spot and nothing hits it, so its death below can only
        // come through this reference.
        weak._killCar = car;
        SceneObject plain = world.World.CreateObject("Plain");
        plain.Transform.Position = new Vector2(200f, 80f);
        BoxCollider plainArea = plain.AddComponent<BoxCollider>();
        plainArea.Size = new Vector2(10f, 10f);
        plainArea.IsTrigger = true;
        // This one has no car to end and is told to destroy itself, while the weak spot above
        // leaves that flag alone and must stay active after its cut.
        plain.AddComponent<BreakableWithSaw>()._destroy = true;

        // Here the tag makes a ball a saw; the layer stays Default, unlike the blade that cuts the
        // boxes.
        Ball(world, "Saw", new Vector2(170f, 30f), new Vector2(300f, 0f), tag: TyreBehaviour.TyreCuttingSawTag);
        Ball(world, "Saw 2", new Vector2(170f, 80f), new Vector2(300f, 0f), tag: TyreBehaviour.TyreCuttingSawTag);
        Ball(world, "Stone", new Vector2(230f, 30f), new Vector2(-300f, 0f));
        world.StepSeconds(0.3);

        Assert.True(weak.Cut);
        Assert.False(car.alive);
        Assert.True(spot.ActiveSelf);
        Assert.True(plain.IsDestroyed);
    }

    [Fact]
    public void A_pooled_mine_is_put_away_by_its_blast_and_comes_back_armed()
    {
        using var world = new CarWorld();
        SceneObject mineObject = world.World.CreateObject("Mine");
        mineObject.Transform.Position = new Vector2(0f, 3f);
        mineObject.AddComponent<RigidBody>();
        mineObject.AddComponent<CircleCollider>().Radius = 3f;
        BulletMine mine = mineObject.AddComponent<BulletMine>();
        // The mine is triggered within the first 0.1 s, so a fuse of 0.3 s burns out by 0.4 s,
        // ahead of the check at 0.5 s.
        mine.fuseLength = 0.3f;
        mine.beepInterval = 0.1f;
        mine.explosionRadius = 60f;
        mine.explosionForce = 100f;
        mine._fuseSound = "";
        mine._explosionSound = "";
        // No car or ball is in this world, so contact with the floor has to be what triggers the
        // mine.
        mine._triggerFromGround = true;
        world.StepSeconds(0.1);
        Assert.True(mine.IsTriggered);
        world.StepSeconds(0.4);
        // The object must survive its blast, since a pool hands the same one out again.
        Assert.False(mineObject.ActiveSelf);
        Assert.False(mineObject.IsDestroyed);

        // Activation alone has to clear both the triggered and the exploded state, or a reused
        // mine would come back spent.
        mineObject.SetActive(true);
        Assert.False(mine.IsTriggered);
        Assert.False(mine.Exploded);
    }

    [Fact]
    public void A_blast_picture_lets_its_smoke_go_when_its_animation_ends()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject blast = world.World.CreateObject("Blast");
        SceneObject smoke = world.World.CreateObject("Smoke");
        smoke.Transform.SetParent(blast.Transform);
        // The end of the animation is called by hand, so the hand-over of the smoke is tested
        // without playing anything.
        blast.AddComponent<MineExplosion>().OnExplosionAnimationFinished();
        world.Step();
        Assert.True(blast.IsDestroyed);
        Assert.False(smoke.IsDestroyed);
        // The smoke must be detached before the blast is destroyed, as a child would go with its
        // parent.
        Assert.Null(smoke.Transform.Parent);
    }

    [Fact]
    public void The_mine_blast_picture_ends_its_animation_and_its_smoke_still_goes()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject blast = CarEffects.Spawn(world.World, Qv.Client.Content.ParticleEffectID.MineExplosion, Vector2.Zero)!;
        var parts = new List<SceneObject>();
        // The parts are collected while they are still children; once the blast lets them go, they
        // could no longer be found through it.
        for (int i = 0; i < blast.Transform.ChildCount; i++)
            parts.Add(blast.Transform.GetChild(i).Object);
        Assert.NotEmpty(parts);
        world.StepSeconds(0.7);
        Assert.True(blast.IsDestroyed);
        Assert.All(parts, part => Assert.False(part.IsDestroyed));
        // By 1.7 s the released parts must have ended by themselves, so nothing is left behind in
        // the world.
        world.StepSeconds(1f);
        Assert.All(parts, part => Assert.True(part.IsDestroyed));
    }

    [Fact]
    public void A_touch_charge_blows_up_once_on_its_layers_or_after_its_time()
    {
        using var world = new CarWorld(withFloor: false);
        // Builds a charge that reacts to the Hazard layer only and otherwise goes off after
        // maxDuration seconds.
        ExplodeOnCollision Charge(Vector2 at, float maxDuration)
        {
            SceneObject charge = world.World.CreateObject("Charge");
            charge.Transform.Position = at;
            charge.AddComponent<CircleCollider>().Radius = 3f;
            ExplodeOnCollision explode = charge.AddComponent<ExplodeOnCollision>();
            explode._collisionLayers = [GameLayers.Hazard];
            explode._maxDuration = maxDuration;
            explode._explosionRadius = 80f;
            explode._explosionForce = 50f;
            return explode;
        }
        // Ten seconds is far beyond this test, so only a touch can set this charge off, while the
        // other has nothing on its layer near it and must wait for its time.
        ExplodeOnCollision touched = Charge(Vector2.Zero, 10f);
        ExplodeOnCollision timed = Charge(new Vector2(500f, 0f), 0.5f);
        SceneObject bystander = Ball(world, "Bystander", new Vector2(500f, 40f), Vector2.Zero);
        // This ball reaches the charge in about 0.07 s but is on the Default layer, so the charge
        // must ignore it.
        Ball(world, "Plain", new Vector2(0f, -20f), new Vector2(0f, 200f));
        world.StepSeconds(0.2);
        Assert.False(touched.IsDestroyed);

        Ball(world, "Blade", new Vector2(-20f, 0f), new Vector2(200f, 0f), GameLayers.Hazard);
        world.StepSeconds(0.2);
        Assert.True(touched.Object.IsDestroyed);
        // At 0.4 s the timed charge still has 0.1 s to run; the next 0.3 s take it past its 0.5 s.
        Assert.False(timed.Object.IsDestroyed);

        world.StepSeconds(0.3);
        Assert.True(timed.Object.IsDestroyed);
        // Straight up from the blast, at full force (the default curve) times its mass.
        RigidBody pushed = bystander.GetComponent<RigidBody>()!;
        Assert.Equal(0f, pushed.Velocity.X, 1);
        // A force of 50 times the mass changes the speed by 50 whatever the mass, so 40 leaves
        // some room below the full push.
        Assert.True(pushed.Velocity.Y > 40f, $"{pushed.Velocity}");
    }
}
