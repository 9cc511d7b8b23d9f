using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Kit;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The rift's trial phase as the shipped run has it: crystals laid out by the enemy side's rage and an endless line of them ahead.</summary>
[Collection(nameof(AloneTests))]
public sealed class RiftTrialTests
{
    static TimeAttackPhase ShippedPhase(ClassicWorld world, string name) =>
        TimeAttackMissionRecords.Load(world.World.GetSystem<Qv.Engine.Assets.AssetStore>()!, "Records/Missions/RiftMission.json")!.Value.Mission.timeAttackPhase.Single(p => p.name == name);

    [Fact]
    public void The_trial_lays_out_crystals_by_rage_builds_a_line_ahead_and_a_touch_smashes_one()
    {
        using var world = new ClassicWorld(seed: 47);
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(ShippedPhase(world, "trial"), RiftRun.Enemies(0, 4f)));
        Assert.True(scene.RageLevel < 2);
        world.WaitUntil(() => world.World.FindComponent<UnlimitedObstacleCourse>() != null, 60 * 2, "the trial");
        UnlimitedObstacleCourse course = world.World.FindComponent<UnlimitedObstacleCourse>()!;
        SceneObject trial = course.Object;
        world.Host.StepFrames(60);

        // Below rage 2 the calm layout: two crystals of four; the bonus one waits for rage 3.
        SceneObject crystals = trial.Transform.Find("Crystals")!.Object;
        Assert.Equal(new[] { true, true, false, false }, "ABCD".Select(n => crystals.Transform.Find(n.ToString())!.Object.ActiveSelf));
        Assert.False(trial.Transform.Find("Bonus")!.Object.ActiveSelf);
        // The line runs ahead of the player's car.
        float carX = scene.p1Car!.Body!.Transform.Position.X;
        Assert.NotEmpty(course.Obstacles);
        Assert.All(course.Obstacles, o => Assert.True(o.Transform.Position.X > carX));

        ZaveVodezeItemBehaviour crystal = crystals.Transform.Find("A")!.Object.GetComponent<ZaveVodezeItemBehaviour>()!;
        scene.p1Car.Body!.Object.GetComponent<RigidBody>()!.Teleport(crystal.Transform.Position, 0f);
        world.WaitUntil(() => crystal.IsDead, 60, "the touched crystal to break");

        // The trial is gone with its phase.
        world.WaitUntil(() => trial.IsDestroyed, 60 * 22, "the trial to end");
    }

    // Grimhorn's looks come from animator triggers: its appearance, then its death, which marks it as leaving;
    // the clips' events pause the swell, shake the camera and flash the impact.
    [Fact]
    public void Grimhorn_plays_its_appearance_and_death_through_its_animator_triggers()
    {
        using var world = new ClassicWorld(seed: 48);
        // In a match, whose camera the clip's events shake.
        world.LoadMatch(1, 5, p1Ai: true, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(2);
        ObjectTemplate template = world.World.GetSystem<Qv.Engine.Assets.AssetStore>()!.LoadResourceTemplate("Level Items/Arena Objects/GrimhornNemesis")!;
        SceneObject grimhorn = TemplateLoader.Instantiate(template, world.World, new Vector2(0f, 300f), 0f);
        var animations = Assert.IsType<TimeAttackTransitionAnimations>(grimhorn.GetComponent<TimeAttackNemesisAnimations>());
        var animator = grimhorn.GetComponent<Qv.Engine.Time.Animator>()!;
        world.Host.StepFrames(2);

        var shake = world.World.FindObjectWithTag(Qv.Client.Match.BaseScene.MainCameraTag)!.GetComponent<Qv.Client.Match.CameraPerlinShake>()!;
        Transform body = grimhorn.Transform.Find("Body")!;
        var impact = grimhorn.Transform.Find("Impact")!.Object.GetComponent<Qv.Engine.Rendering.SpriteRenderer>()!;
        float Jolt(int frames)
        {
            float most = 0f;
            for (int f = 0; f < frames; f++)
            {
                world.Host.StepFrame();
                most = Math.Max(most, Math.Abs(shake.Offset));
            }
            return most;
        }

        animations.PlayAppearAnimation();
        world.Host.StepFrames(2);
        Assert.Equal("appear", animator.CurrentState);
        // The clip hangs at the top of its swell, then lands with a jolt of the camera.
        world.WaitUntil(() => animator.Speed == 0f, 60, "the pause at the swell's top");
        float top = body.LocalScale.X;
        world.Host.StepFrames(5);
        Assert.Equal(top, body.LocalScale.X);
        Assert.True(top > 1.1f, $"paused at {top}");
        Assert.Equal(0f, shake.Offset);
        float landing = Jolt(30);
        Assert.True(landing > 0.5f, $"the landing shook by {landing}");
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(1f, animator.Speed);
        world.Host.StepSeconds(1.0);

        // A hit plays the impact's stars once and leaves nothing shown.
        Assert.Null(impact.Sprite);
        animations.PlayAfterHitAnimation();
        world.Host.StepFrames(2);
        Assert.Equal(Qv.Engine.Rendering.ShapeKind.Polygon, impact.Sprite?.Kind);
        world.Host.StepSeconds(0.4);
        Assert.NotEqual(Qv.Engine.Rendering.ShapeKind.Polygon, impact.Sprite?.Kind);

        animations.PlayDeathAnimation();
        world.Host.StepFrames(2);
        Assert.Equal("death", animator.CurrentState);
        Assert.True(Jolt(20) > landing, "the death shook less than the landing");
        Assert.True(animations.BossLeavingStarted);
        // Leaving is once: a late appearance changes nothing.
        animations.PlayAppearAnimation();
        world.Host.StepFrames(2);
        Assert.Equal("death", animator.CurrentState);
    }
}
