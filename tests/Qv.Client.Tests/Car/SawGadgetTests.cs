/*
 * Tests three moving hazards on hand-built objects: a tyre cutter that switches its saw on and
 * off, a saw that grinds on what it touches, and a spider leg that steps after its body. Each test
 * assembles the objects, assigns the script's fields directly and then steps a CarWorld. The
 * fields must be set before the first step, since the scripts work on them from then on.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class SawGadgetTests
{
    [Fact]
    public void A_tyre_cutter_rests_then_runs_its_saw_and_cuts_a_tyre_only_while_running()
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        world.StepSeconds(0.3);
        TyreBehaviour tyre = car.TyreBehaviours()[0];
        SceneObject cutter = world.World.CreateObject("Cutter");
        TyreCutterActivation activation = cutter.AddComponent<TyreCutterActivation>();
        SceneObject saw = world.World.CreateObject("Saw");
        // The tag is what the tyre recognises as a cutting saw.
        saw.Tag = TyreBehaviour.TyreCuttingSawTag;
        saw.Transform.SetParent(cutter.Transform);
        // Placed after parenting and in world space, so the saw overlaps the tyre although its
        // cutter stays elsewhere.
        saw.Transform.Position = tyre.Transform.Position;
        BoxCollider box = saw.AddComponent<BoxCollider>();
        box.Size = new Vector2(6f, 6f);
        box.IsTrigger = true;
        // Starts switched off, so that the saw being active later can only be the cutter's doing.
        saw.SetActive(false);
        TyreCutterBehaviour behaviour = cutter.AddComponent<TyreCutterBehaviour>();
        behaviour._spinningSawObject = saw;
        behaviour._activationComponent = activation;

        // The rest lasts about five seconds from when the cutter is added: still off at 4.9 s,
        // running at 5.1 s. The tyre is whole until then, although the saw has been lying over it
        // all along.
        world.StepSeconds(4.9);
        Assert.False(saw.ActiveSelf);
        Assert.False(tyre.IsDetached());
        world.StepSeconds(0.2);
        Assert.True(saw.ActiveSelf);
        Assert.True(activation.TyreCutterActive);
        // A parked car falls asleep in the physics and meets no newly switched-on trigger; keep it awake as in play.
        RigidBody tyreBody = tyre.GetComponent<RigidBody>()!;
        for (int i = 0; i < 120; i++)
        {
            tyreBody.WakeUp();
            world.Step();
        }
        // The 120 frames cover the whole run, so the saw is off again here and the cut must have
        // happened in between.
        Assert.False(saw.ActiveSelf);
        Assert.False(activation.TyreCutterActive);
        Assert.True(tyre.IsDetached());
    }

    /// <summary>
    /// An untagged block on the default layer grinds; ground does not, and neither does a booster
    /// area, even though it is untagged as well.
    /// </summary>
    [Theory]
    [InlineData("Untagged", GameLayers.Default, true)]
    [InlineData("Ground", GameLayers.Ground, false)]
    [InlineData("Untagged", GameLayers.BoosterLeft, false)]
    public void A_grinding_saw_sparks_and_drags_only_on_solid_things(string tag, int layer, bool grinds)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject saw = world.World.CreateObject("Saw");
        RigidBody body = saw.AddComponent<RigidBody>();
        // Keeps the saw in place over the block, as there is no floor to hold it.
        body.GravityScale = 0f;
        CircleCollider area = saw.AddComponent<CircleCollider>();
        area.Radius = 10f;
        area.IsTrigger = true;
        SawTriggerEffect effect = saw.AddComponent<SawTriggerEffect>();
        effect._draggingRigidBody = body;
        SceneObject thing = world.AddBlock("Thing", new Vector2(0f, 0f), new Vector2(4f, 4f), tag, layer);
        world.StepSeconds(0.1);
        Assert.Equal(grinds, effect.Grinding);
        // Grinding raises the saw body's drag to 10; otherwise it keeps its resting value of 0.
        Assert.Equal(grinds ? 10f : 0f, body.LinearDrag);

        // Taken away: the drag goes back to rest once the saw notices.
        thing.SetActive(false);
        // Switching the block off is not noticed at once, so the wait is longer than the one for
        // the first contact.
        world.StepSeconds(0.6);
        Assert.False(effect.Grinding);
        Assert.Equal(0f, body.LinearDrag);
    }

    [Fact]
    public void A_spider_leg_steps_across_when_its_body_walks_too_far_and_its_tip_goes_with_it()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject root = world.World.CreateObject("Spider");
        SceneObject attach = world.World.CreateObject("Attach");
        attach.Transform.SetParent(root.Transform);
        SceneObject middle = world.World.CreateObject("Middle");
        middle.Transform.SetParent(attach.Transform);
        SceneObject tip = world.World.CreateObject("Tip");
        tip.Transform.SetParent(attach.Transform);
        SpiderLeg leg = attach.AddComponent<SpiderLeg>();
        leg._legAttachPoint = attach;
        leg._legMiddle = middle;
        leg._legTip = tip;
        world.Step();
        // The leg unparents its tip on starting; otherwise the tip would be carried along by the
        // body and could not stay planted.
        Assert.Null(tip.Transform.Parent);
        world.StepSeconds(0.5);
        Vector2 planted = tip.Transform.Position;

        // A short walk leaves the tip planted; a long one makes it step to the far side.
        root.Transform.Position = planted + Vector2.Normalize(-planted) * 5f;
        world.Step(3);
        Assert.Equal(planted, tip.Transform.Position);
        // Moves the root across the origin to 2.2 times the tip's distance: a tip at (10, 0) and a
        // root at (-12, 0) lie 22 apart. The half second lets the step finish before the leg is
        // checked.
        root.Transform.Position = planted * -1.2f;
        world.StepSeconds(0.5);
        Assert.False(leg.IsMoving);
        Assert.True(Vector2.Distance(attach.Transform.Position, tip.Transform.Position) <= leg._legMaxDistance);

        // The tip is no longer a child of the attach point, so it does not go with it by itself;
        // the leg has to destroy it, or it would be left behind in the scene.
        attach.Destroy();
        world.Step();
        Assert.True(tip.IsDestroyed);
    }
}
