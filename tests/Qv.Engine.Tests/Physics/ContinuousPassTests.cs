using System.Numerics;
using Qv.Engine.Physics;

namespace Qv.Engine.Tests.Physics;

/// <summary>
/// The continuous pass our layer takes in Aether's place: the impacts it takes (a fast jointed body
/// flung at the floor, shots already touching what they press into) end every step where Aether's own
/// pass ends them, bit for bit, and once warm none of them allocates.
/// </summary>
public class ContinuousPassTests
{
    private sealed class Scene
    {
        public required PhysicsWorld World;
        public required ContactRecorder Recorder;
        public readonly List<RigidBody> Bodies = new();
        public required Action<int> BeforeStep;
        public int StepCount;

        // A circle, a box and a triangle, free and marked continuous.
        public void AddShots(float size, Func<int, Vector2> at)
        {
            for (int i = 0; i < 3; i++)
            {
                RigidBody shot = TestWorld.Body(World, TriggerAndSweepTests.Shape(i, size), at(i));
                shot.ContinuousCollision = true;
                shot.LinearDrag = 0f;
                Bodies.Add(shot);
            }
        }

        public void Steps(int count, List<float>? poses = null)
        {
            for (int i = 0; i < count; i++, StepCount++)
            {
                BeforeStep(StepCount);
                TestWorld.Run(World, 1);
                Recorder.Collisions.Clear();
                Recorder.Triggers.Clear();
                if (poses != null)
                    foreach (RigidBody body in Bodies)
                        poses.AddRange([body.Position.X, body.Position.Y, body.Rotation, body.Velocity.X, body.Velocity.Y, body.AngularVelocity]);
            }
        }
    }

    // 0: a chassis on two tyres, every part marked continuous, flung spinning at the floor again and again.
    // 1: shots of every shape spinning fast as they skim the floor: a corner's first hit is our layer's,
    //    the impacts after it, with the shot touching the floor when the step starts, are the pass's.
    // 2: shots fired at a thin wall and driven on into it, touching it from the step after the hit.
    // The engine's pass to compare with: the plain engine's for the car (nothing of it is a free shot),
    // and for the shots the engine's own pass after our layer's holding and first hits.
    private static Scene Build(int kind, bool ownPass)
    {
        var (world, recorder) = TestWorld.Create();
        if (!ownPass && kind == 0)
            world.HoldsApartPairs = false;
        world.TakesContinuousPass = ownPass;
        TestWorld.Ground(world, new Vector2(0f, -5f), new Vector2(4000f, 10f));
        TestWorld.Ground(world, new Vector2(300f, 100f), new Vector2(1f, 200f));
        var scene = new Scene { World = world, Recorder = recorder, BeforeStep = _ => { } };
        switch (kind)
        {
            case 0:
            {
                RigidBody chassis = TestWorld.Body(world, new BoxCollider { Size = new Vector2(16f, 5f) }, new Vector2(0f, 80f));
                RigidBody rear = TestWorld.Body(world, new CircleCollider { Radius = 3f }, new Vector2(-6f, 75f));
                RigidBody front = TestWorld.Body(world, new CircleCollider { Radius = 3f }, new Vector2(6f, 75f));
                world.Attach(new WheelJoint { ConnectedBody = rear, Anchor = new Vector2(-6f, -5f) }, chassis);
                world.Attach(new WheelJoint { ConnectedBody = front, Anchor = new Vector2(6f, -5f) }, chassis);
                scene.Bodies.AddRange([chassis, rear, front]);
                foreach (RigidBody part in scene.Bodies)
                    part.ContinuousCollision = true;
                scene.BeforeStep = step =>
                {
                    if (step % 45 != 0)
                        return;
                    // The whole car thrown down together: each part keeps its place on the car.
                    float x = -300f + step % 7 * 40f;
                    chassis.Position = new Vector2(x, 80f);
                    rear.Position = new Vector2(x - 6f, 75f);
                    front.Position = new Vector2(x + 6f, 75f);
                    var throwing = new Vector2(250f + step % 5 * 60f, -1800f - step % 3 * 300f);
                    foreach (RigidBody part in scene.Bodies)
                    {
                        part.Rotation = 0f;
                        part.Velocity = throwing;
                        part.AngularVelocity = step % 2 == 0 ? 300f : -200f;
                    }
                };
                break;
            }
            case 1:
            {
                scene.AddShots(1.5f, i => new Vector2(-1500f + 30f * i, 1.5f));
                scene.BeforeStep = step =>
                {
                    for (int i = 0; i < scene.Bodies.Count; i++)
                    {
                        RigidBody shot = scene.Bodies[i];
                        shot.Velocity = new Vector2(900f + step % 4 * 100f, -50f * i);
                        shot.AngularVelocity = (step / 7 % 2 == 0 ? 3000f : -2500f) + 200f * i;
                    }
                };
                break;
            }
            default:
            {
                scene.AddShots(2f, i => new Vector2(-100f, 20f + 40f * i));
                scene.BeforeStep = step =>
                {
                    for (int i = 0; i < scene.Bodies.Count; i++)
                    {
                        RigidBody shot = scene.Bodies[i];
                        // Fired again every 30 steps, one after the other, and driven on into the wall.
                        if ((step + 10 * i) % 30 == 0)
                        {
                            shot.Position = new Vector2(-100f, 20f + 40f * i);
                            shot.Rotation = 15f * i;
                            shot.AngularVelocity = 0f;
                        }
                        shot.Velocity = new Vector2(1500f + 150f * i, 30f * i - 30f);
                    }
                };
                break;
            }
        }
        return scene;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_impacts_it_takes_end_each_step_where_the_engines_own_pass_ends_them(int kind)
    {
        Scene engine = Build(kind, ownPass: false), ours = Build(kind, ownPass: true);
        var expected = new List<float>();
        var actual = new List<float>();

        engine.Steps(180, expected);
        ours.Steps(180, actual);

        Assert.True(ours.World.ContinuousImpactsTaken >= 10, $"only {ours.World.ContinuousImpactsTaken} impacts taken by our pass");
        Assert.Equal(0, engine.World.ContinuousImpactsTaken);
        Assert.Equal(engine.World.ContinuousHitsResolved, ours.World.ContinuousHitsResolved);
        Assert.Equal(expected.Count, actual.Count);
        int values = ours.Bodies.Count * 6;
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i] == actual[i], $"value {i % 6} of body {i % values / 6} differs in step {i / values}: {actual[i]}, the engine's {expected[i]}");
    }

    [Fact]
    public void Once_warm_its_impacts_allocate_nothing()
    {
        Scene[] scenes = [Build(0, ownPass: true), Build(1, ownPass: true), Build(2, ownPass: true)];
        void Steps(int count)
        {
            foreach (Scene scene in scenes)
                scene.Steps(count);
        }
        Steps(180);
        long taken = scenes.Sum(s => s.World.ContinuousImpactsTaken);

        long allocated = SteadyState.AllocatedBytes(() => Steps(90));

        Assert.True(scenes.Sum(s => s.World.ContinuousImpactsTaken) - taken >= 20, "the window took hardly any impacts");
        Assert.Equal(0, allocated);
    }
}
