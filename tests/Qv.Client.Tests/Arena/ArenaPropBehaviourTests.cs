/*
 * Places shipped arena props in a physics world and checks what they do to boxes, cars and rockets
 * over simulated steps. Each test builds its own world, instantiates the prop from the registry's
 * template, lets it settle or act for a while, and then reads positions, velocities or contacts.
 * Results are compared with ranges and thresholds instead of exact values. The cannon tests seed
 * the game's random generator first, so that their shots repeat.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Items;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Arena;

/// <summary>The shipped arena props that act: beam platforms and the firework cannon.</summary>
public sealed class ArenaPropBehaviourTests
{
    /// <summary>
    /// Throws when the registry has no template for the id, so a missing prop fails here with its
    /// name and not later as a null.
    /// </summary>
    static SceneObject Place(CarWorld world, ArenaPropID id, Vector2 position)
    {
        ObjectTemplate template = world.Registry.GetArenaPropTemplate(id) ?? throw new InvalidOperationException($"No prop {id}");
        return TemplateLoader.Instantiate(template, world.World, position, 0f);
    }

    static RigidBody Box(CarWorld world, Vector2 position) => world.AddLooseBox("Box", position, gravity: 1f, size: 8f);

    /// <summary>
    /// The box starts at height 14 in both cases and is thrown upward at 160. After 150 steps the
    /// pushing beam must hold it between 40 and 400, and the pulling beam must have it back at 16
    /// or lower.
    /// </summary>
    [Theory]
    [InlineData(ArenaPropID.BeamPlatformPush, 40f, 400f)]
    [InlineData(ArenaPropID.BeamPlatformPull, 0f, 16f)]
    public void A_beam_platform_lifts_or_holds_down_what_stands_in_its_beam(ArenaPropID id, float minHeight, float maxHeight)
    {
        using var world = new CarWorld();
        Place(world, id, new Vector2(0f, 0f));
        RigidBody box = Box(world, new Vector2(0f, 14f));
        world.StepSeconds(0.2);
        // Thrown upward it climbs far less than it would without the pull.
        box.Velocity = new Vector2(0f, 160f);
        float peak = 0f;
        // The highest point is tracked at every step, because the final height cannot show how far
        // the box climbed before it came down.
        for (int i = 0; i < 150; i++)
        {
            world.Step();
            peak = MathF.Max(peak, box.Position.Y);
        }
        Assert.InRange(box.Position.Y, minHeight, maxHeight);
        // Half the free climb v² / (2g) with g = 150: 160² / 300 is about 85.3, half of that about
        // 42.7, so the peak must stay below about 56.7.
        if (id == ArenaPropID.BeamPlatformPull)
            Assert.True(peak < 14f + 160f * 160f / (2f * 150f) * 0.5f, $"peak {peak}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rocket_ramp_boosts_a_car_climbing_it_either_way_so_a_mirrored_arena_keeps_it_working(bool mirrored)
    {
        using var world = new CarWorld();
        SceneObject ramp = Place(world, ArenaPropID.RocketRamp, new Vector2(0f, 0f));
        // A negative x scale mirrors the ramp, turning its left and right around.
        if (mirrored)
            ramp.Transform.LocalScale = new Vector2(-1f, 1f);
        Qv.Client.Car.CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 20f));
        world.StepSeconds(0.5);
        var tyres = new List<Qv.Client.Car.TyreBehaviour>();
        car.Object.GetComponentsInChildren(tyres);
        // One and the same tyre must be boosted in both directions; a left boost on one tyre and a
        // right boost on another would not pass.
        Assert.Contains(tyres, tyre => tyre.IsBoostedToDirection("left") && tyre.IsBoostedToDirection("right"));
    }

    [Fact]
    public void A_firework_cannon_fires_a_rocket_that_bursts_in_the_air_pushing_what_is_near_and_is_cleared_at_the_next_shot()
    {
        GameRandom.InitState(3);
        using var world = new CarWorld();
        SceneObject cannonObject = Place(world, ArenaPropID.FireworkCannon, new Vector2(0f, 0f));
        world.Step(2);
        FireworkCannon cannon = cannonObject.GetComponent<FireworkCannon>()!;
        Assert.False(cannon._rocket!.ActiveSelf);

        chineseRocket rocket = cannon.Shoot()!;
        Vector2 start = rocket.Transform.Position;
        world.StepSeconds(0.5);
        Assert.True(rocket.Object.ActiveSelf);
        Assert.True(rocket.Transform.Position.Y > start.Y + 40f, $"rocket at {rocket.Transform.Position}");

        // A box kept beside it as it flies is flung when it bursts.
        RigidBody box = Box(world, rocket.Transform.Position + new Vector2(20f, 0f));
        // Without gravity the box gains no speed by falling, so its speed after the burst comes
        // from the push.
        box.GravityScale = 0f;
        // Every frame before the burst puts the box back 20 to the rocket's right and at rest.
        // Once the rocket is inactive the condition returns before that reset, which leaves the
        // burst's velocity in place to be measured.
        world.Host.StepUntil(() =>
        {
            if (!rocket.Object.ActiveSelf)
                return true;
            box.Teleport(rocket.Transform.Position + new Vector2(20f, 0f), 0f);
            box.Velocity = Vector2.Zero;
            return false;
        }, 200);
        // The result of StepUntil is not used, so this is the assertion that fails if 200 frames
        // pass without a burst.
        Assert.False(rocket.Object.ActiveSelf);
        Assert.Contains(rocket.Pushed, hit => hit.Body == box);
        Assert.True(box.Velocity.Length() > 1f);

        // The burst rocket is inactive but its object remains until this second shot; one step
        // later it must be destroyed and the new rocket active.
        chineseRocket next = cannon.Shoot()!;
        world.Step();
        Assert.True(rocket.Object.IsDestroyed);
        Assert.True(next.Object.ActiveSelf);
        Assert.Equal(2, cannon.Shots);
    }
    /// <summary>
    /// Collects the names of the objects its owner touches. Stay is recorded as well as enter, and
    /// the set folds repeated contacts into one entry.
    /// </summary>
    sealed class TouchRecorder : Component, ICollisionListener
    {
        public readonly HashSet<string> Touched = [];

        public void OnCollisionEnter(in Collision collision) => Touched.Add(collision.OtherObject.Name);

        public void OnCollisionStay(in Collision collision) => Touched.Add(collision.OtherObject.Name);
    }

    // A rocket leaves from the mouth of the barrel, its body overlapping the barrel's end: it passes out
    // without striking the barrel, which would knock the cannon and turn the rocket. Without the ignorer it does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_firework_rocket_leaves_through_the_barrels_mouth_without_striking_it(bool ignorerOn)
    {
        GameRandom.InitState(3);
        using var world = new CarWorld();
        SceneObject cannonObject = Place(world, ArenaPropID.FireworkCannon, new Vector2(0f, 0f));
        world.StepSeconds(0.5);
        FireworkCannon cannon = cannonObject.GetComponent<FireworkCannon>()!;
        cannon._spread = 0f;
        // Removed from the cannon's own rocket before the shot, which leaves the fired rocket
        // without the ignored pair, as the IsIgnoringCollision assertion confirms.
        if (!ignorerOn)
            cannon._rocket!.GetComponent<IgnoreCollisions>()!.Destroy();
        world.Step();
        RigidBody body = cannonObject.GetComponent<RigidBody>()!;
        Collider barrel = cannonObject.Transform.Find("Barrel")!.Object.GetComponent<Collider>()!;
        // The cannon must be at rest before the shot, or the same limit after it would not show
        // whether the rocket knocked it.
        Assert.True(body.Velocity.Length() < 0.5f, $"the cannon stands still: {body.Velocity}");

        chineseRocket rocket = cannon.Shoot()!;
        // The recorder is added and the aim read before the next step, so the first contact is
        // caught and the heading has not yet been changed by one.
        TouchRecorder touches = rocket.Object.AddComponent<TouchRecorder>();
        Vector2 aim = Vector2.Normalize(rocket._rigidbody!.Velocity);
        Assert.Equal(ignorerOn, world.World.GetSystem<PhysicsSystem>()!.Simulation.IsIgnoringCollision(rocket.GetComponent<Collider>()!, barrel));
        world.Step(3);

        Vector2 heading = Vector2.Normalize(rocket._rigidbody.Velocity);
        if (ignorerOn)
        {
            Assert.DoesNotContain("Barrel", touches.Touched);
            // A dot product above 0.999 between unit vectors allows a turn of about 2.5 degrees
            // over the three steps.
            Assert.True(Vector2.Dot(aim, heading) > 0.999f, $"aim {aim}, heading {heading}");
            Assert.True(body.Velocity.Length() < 0.5f, $"the cannon is not knocked: {body.Velocity}");
        }
        else
        {
            // This is the control case: the contact shows that the path does meet the barrel, so
            // its absence in the other case is the ignorer's doing.
            Assert.Contains("Barrel", touches.Touched);
        }
    }
}
