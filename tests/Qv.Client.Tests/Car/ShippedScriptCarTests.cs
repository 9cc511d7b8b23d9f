/*
 * Plays a whole classic match for each row of a table and checks that the script named there acted
 * at least once. A row gives the car, a label for failure messages and a probe that searches the
 * world for a component in a telling state. The test loads a seeded match with both sides driven
 * by AI, runs the probe on each step until the game-ended event is logged, and then checks the
 * probe's result and the score. Several rows may share a car, and each of them plays its own
 * match.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Effects;
using Qv.Client.Car.Gadgets;
using Qv.Client.Car.PowerUps;
using Qv.Client.Car.Scripts;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Modes;
using Qv.Client.UI.Effects;
using Qv.Client.UI.Particles;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

/// <summary>Each car built around a script plays a whole classic match, and its script does its thing in it.</summary>
public sealed class ShippedScriptCarTests
{
    // The car, and what its script leaves behind once it has acted at least once.
    static readonly (int Car, string Script, Func<World, bool> Fired)[] s_cars =
    [
        (41, "slime punch", world => Any<CowSlimePunch>(world, punch => punch.LastPunch > 0f)),
        (41, "slime hop", world => Any<SlimeBounce>(world, slime => slime.LastBounce > 0f)),
        (42, "timed bomb", world => Any<CarTimedBomb>(world, bomb => bomb.Exploded)),
        (43, "low rider hop", world => Any<LowRiderBounce>(world, rider => rider.dir < 0f)),
        (44, "bite", world => Any<CarBiteTrigger>(world, jaws => jaws.Bites > 0)),
        (45, "running saw", world => Any<TyreCutterActivation>(world, saw => saw.TyreCutterActive)),
        (46, "turret shot", world => Any<TurretBehaviour>(world, turret => turret.Shots > 0)),
        (47, "toast launch", world => Any<timedShooter>(world, toaster => toaster.Fired)),
        (48, "rocket fist", world => Any<FistShooter>(world, fist => fist.Flying)),
        (48, "exhaust while driven", world => Any<InputParticles>(world, smoke => smoke.GetComponent<ParticleSystem>()!.IsPlaying)),
        (49, "jet flight", world => Any<FlyingBehaviour>(world, jet => jet.CurrentState == FlyingBehaviour.State.Flying)),
        (49, "autopilot", world => Any<FlightAutoPilot>(world, pilot => pilot.Steering)),
        (49, "tyre flame", world => Any<FlameTrailTyre>(world, flame => flame.particles!.IsPlaying)),
        (49, "ground dust", world => Any<PlayOnGround>(world, dust => dust._particleSystems[0].IsPlaying)),
        (49, "bright jet glow", world => Any<ParticleAnimationToggleFade>(world, glow => glow.GetComponent<ParticleSystem>()!.StartColor.A > 0.9f)),
        (49, "tail fin held level", world => Any<TurnOffStabilator>(world, fin => fin._stabilator!.FreezeRotation)),
        (49, "ground lights off in flight", world => Any<OnlyActiveWhenGrounded>(world, lights => !lights._transforms[0].ActiveSelf)),
        (49, "jet flame fiercer at speed", world => Any<IntensityByVelocity>(world, flame => flame.GetComponent<ParticleSystem>()!.EmissionRate > 75f)),
        (49, "contrail lit on the pedal", world => Any<ToggleTrailRendererAlpha>(world, trail => trail.Alpha > 0.5f)),
        (50, "drone attack", world => Any<DroneMovement>(world, drone => drone.Attacking)),
        (50, "drone pulled down from up high", world => Any<GravityController>(world, drone => drone.GetComponent<RigidBody>()!.GravityScale > 1f)),
        (50, "beam under the drone lifting", world => Any<Qv.Client.Arena.Fields.ForceSetterArea>(world, beam => beam.Lifts > 0)),
        (50, "drone gone with its car", world => Any<DisableOnCarDeath>(world, drone => !drone.Object.ActiveSelf)),
        (51, "roller crush", world => Any<ConstantCrush>(world, roller => roller.Crushes > 0)),
        (51, "spinning roller", world => Any<ForceRotation>(world, roller => roller.GetComponent<RigidBody>()!.AngularVelocity != 0f)),
        (51, "sparks while the roller grinds", world => Any<CollidingParticleEffect>(world, roller => roller.playForeignSystem!.IsPlaying)),
        (51, "sparks turned with the roller", world => Any<ParticleStartRotation>(world, sparks => MathF.Abs(sparks._particleSystem!.StartRotation) > 5f)),
        (52, "gorilla catch", world => Any<GorillaCatchBehaviour>(world, arm => arm._isAttached)),
        (53, "cow placed", world => Any<PropDistanceSpawner>(world, spawner => spawner._props.Count > 0)),
        (53, "meal eaten", world => Any<EatTrigger>(world, mouth => mouth.Eating)),
        (53, "grown by a meal", world => Any<EnlargeBody>(world, growth => growth.Size > 1f)),
        (54, "spider step", world => Any<SpiderLeg>(world, leg => leg.IsMoving)),
        (55, "tentacle wave", world => Any<CultistTentacleSpawner>(world, portal => portal.Spawned > 0)),
        (55, "tentacle grown", world => Any<ItemExpander>(world, tentacle => tentacle.Transform.LocalScale.X > 1.2f)),
        (55, "tentacle chase", world => Any<ObjectPlayerChaser>(world, tentacle => tentacle.GetComponent<RigidBody>()!.Velocity.Length() > 1f)),
        (56, "spikes out after a hard hit", world => Any<CarActivateObject>(world, spikes => spikes._objects[0].ActiveSelf)),
        (56, "plate shed in a crash and growing back", world => Any<CarPartRespawner>(world, plate => plate.IsRespawning)),
        (56, "head immune at speed", world => Any<VelocityInvulnerability>(world, speed => speed._carScript!.HelmetBehaviour?.IsImmune() == true)),
        (57, "power-up over time", world => Any<AddPowerUpsOverTime>(world, drip => drip.Added > 0)),
        (57, "power-up for a hard knock", world => Any<PowerUpGiveTrigger>(world, gift => gift.GetTimesTriggered() > 0)),
        (57, "bumper kick", world => Any<ExtraPushForce>(world, bumper => bumper.Boosts > 0)),
        (57, "bumper flash on a hit", world => Any<PlayParticleEffectOnCollision>(world, bumper => bumper.Object.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0)),
        (58, "charge lit by a hard hit", world => Any<ExplosionTrigger>(world, charge => charge.IsExploding)),
        (58, "rocket hop after a crash", world => Any<CarTriggerPropulsion>(world, rocket => rocket.Pushing)),
        (58, "spirit left behind", world => Any<SpawnObjectOnDeath>(world, spirit => spirit.Spawned != null)),
        (59, "stripes quicken with speed", world => Any<FrameAnimationSpeedByCarSpeed>(world, stripes => Beat(stripes) < 0.2f)),
        (59, "wheel glow turns with the tyre", world => Any<ToggleAnimationFromTyre>(world, glow => Beat(glow) < 1f)),
        (59, "exhaust puffs faster under pedal", world => Any<ToggleAnimationSpeed>(world, exhaust => Beat(exhaust) < 0.5f)),
        (59, "headlight on the pedal", world => Any<ToggleRendererEffect>(world, light => light.GetComponent<SpriteRenderer>()!.Enabled)),
        (59, "speed lines at speed", world => Any<CarVelocityFade>(world, lines => lines.GetComponent<SpriteRenderer>()!.Color.A > 0.5f)),
        (59, "dancer dancing", world => Any<StaticCircleMover>(world, dancer => Vector2.Distance(dancer.Transform.LocalPosition, new Vector2(2f, 13f)) > 0.5f)),
        (59, "disco light shifting", world => Any<SpriteGradientShifter>(world, light => light.GetComponent<SpriteRenderer>()!.Color.B > 0.5f)),
        (59, "honk on setting off", world => Any<CarAnimatorActivator>(world, horn => horn.LastActivation > 0f)),
        (59, "notes from the honk", world => Any<AnimatorParticleByString>(world, horn => horn._particles[0].Particles[0].IsPlaying)),
        (59, "disco ball motor", world => Any<HingeJointMotor>(world, ball => ball.GetComponent<HingeJoint>()!.Motor.Speed != 0f)),
        (59, "roof spinner knocked loose", world => Any<Qv.Client.Arena.Hazards.BreakableJoint>(world, spinner => !spinner.GetComponent<HingeJoint>()!.Enabled)),
        (59, "roof spinner wound up", world => Any<SpinByVelocity>(world, spinner => MathF.Abs(spinner._rigidbody2D!.AngularVelocity) > 30f)),
        (60, "cone placed", world => Any<PropDistanceSpawner>(world, cones => cones._props.Count > 0)),
        (60, "prop turned into a mine", world => Any<ItemReplaceField>(world, wand => wand.LastReplacement != null)),
        (60, "haste after a hard knock", world => Any<CarTemporaryBuff>(world, haste => haste.BuffActive)),
        (61, "saw grinding", world => Any<SawTriggerEffect>(world, saw => saw.Grinding)),
        (61, "armour bolted on", world => Any<CarObjectSpawner>(world, armour => armour.LastSpawned != null)),
        (61, "crate burst open", world => Any<SpriteRenderer>(world, part => part.Object.Name == "Wrench" && part.Object.ActiveSelf)),
        (61, "boulder from the crate", world => Any<GiantDeathBallBehaviour>(world, boulder => boulder.GetComponent<RigidBody>()!.Velocity.Length() > 5f)),
        (61, "little wheel rolling after", world => Any<TyreFollow>(world, pup => MathF.Abs(pup._rigidbody!.AngularVelocity) > 30f)),
        (62, "periscope on the opponent", world => Any<RotateTowardsTarget>(world, periscope => MathF.Abs(periscope.Transform.Rotation) > 5f)),
        (62, "roof fan lifting", world => Any<StaticVelocitySetter>(world, fan => fan._collided.Count > 0)),
        (62, "dust kicked up at speed", world => Any<ParticleSystemVelocityActivator>(world, dust => dust._particles!.IsPlaying)),
        (63, "turning into another car", world => Any<CarTransformation>(world, shift => shift.Activated)),
        (63, "turned into another car", world => Any<CarBehavior>(world, car => car.Info?.ID is 44 or 46)),
    ];

    /// <summary>
    /// Gives one case per row and passes only its index, since a row holds a delegate that a test
    /// runner cannot show or store well. A new row becomes a case by itself; moving rows changes
    /// which index stands for which script.
    /// </summary>
    public static TheoryData<int> Cases => [.. Enumerable.Range(0, s_cars.Length)];

    /// <summary>
    /// Reads the time between two frames of the animation on the same object, so a smaller value
    /// means a faster animation and the rows test for a value below a limit. The object must carry
    /// a SimpleFrameAnimation, or the probe throws instead of answering false.
    /// </summary>
    static float Beat(Component animated) => ((IFrameAnimationBeat)animated.GetComponent<SimpleFrameAnimation>()!).TimeBetweenFrames;

    /// <summary>
    /// Asks whether at least one component of the given type is in the wanted state, on either car
    /// or anywhere else in the world. With no such component the answer is false, so probes can run
    /// before the thing they look for has been spawned.
    /// </summary>
    static bool Any<T>(World world, Func<T, bool> seen) where T : class
    {
        var found = new List<T>();
        // Inactive objects have to be searched too, because some rows look for just that state:
        // the drone that is gone with its car is found by its object being switched off.
        world.FindComponents(found, includeInactive: true);
        // One match is enough. The row for turning into another car, for example, holds as soon as
        // any car in the world has the ID 44 or 46.
        return found.Exists(c => seen(c));
    }

    /// <summary>
    /// Two things are required of each row: the match comes to a proper end with this car in it,
    /// and the script acts somewhere along the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_seeded_match_with_the_car_plays_to_its_end_and_its_script_acts(int index)
    {
        (int car, string script, Func<World, bool> fired) = s_cars[index];
        // The fixed seed keeps the match repeatable. Rows that wait for a hard hit or a crash rely
        // on this particular course of play, so a change to driving or physics can make such a row
        // fail although its script still works.
        using var world = new ClassicWorld(seed: 7);
        // With AI on both sides the match needs no input and can run to its end unattended.
        world.LoadMatch(car, 5, p1Ai: true, p2Ai: true);
        // Opened before the tutorial is clicked away, so that events raised by the click and by
        // the match after it are recorded.
        using var log = new EventLog();
        world.Ui.OnTutorialButtonClick();

        // Remembers a hit from any step, because many of the states probed, such as a playing
        // particle system or an attached arm, have passed again by the end of the match.
        bool seen = false;
        // The limit is 60 * 60 * 8 = 28,800 steps, which is eight minutes of play at 60 steps a
        // second. If it runs out, the message lists the events seen so far, which shows where the
        // match got stuck.
        Assert.True(world.StepUntil(() =>
        {
            // The probe runs before the check for the end, so a script that acts in the very last
            // step still counts. The operator does not short-circuit, so the probe goes on running
            // after its first hit.
            seen |= fired(world.World);
            return log.Entries.Contains(nameof(GameStateEvent.GameEnded));
        }, 60 * 60 * 8), $"car {car}: the match did not end: " + string.Join(", ", log.Entries));
        // Checked only after the match is known to have ended, so this failure means that the
        // script stayed idle and not that time ran out. The label stands in for the index, which
        // says little by itself.
        Assert.True(seen, $"car {car}: the {script} never happened in the match" + $" (after {world.World.Clock.Time:0.0} s: " + string.Join(", ", log.Entries) + ")");
        ClassicScene scene = world.Scene;
        // Exactly one side must have reached 5, as the comparisons bind tighter than the exclusive
        // or: 5:3 passes, while 5:5 and 4:3 fail.
        Assert.True(scene.p1Score == 5 ^ scene.p2Score == 5, $"score {scene.p1Score}:{scene.p2Score}");
    }
}
