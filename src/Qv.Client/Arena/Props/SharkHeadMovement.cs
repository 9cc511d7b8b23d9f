/*
 * A routine and the physics step share the work through isRising: Loop switches it on and off by
 * time, and FixedUpdate pushes the body upwards while it is on. Between rising and sinking, Loop
 * can take over the body and shake it in place.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Props;

/// <summary>A shark head that rises out of the water, shakes, sinks and rises again, for as long as the arena stands.</summary>
public sealed class SharkHeadMovement : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const string ShakeSound = "Jaws anticipate Shake";
    public const string LoadSound = "Jaws Load";

    public float riseTime = 6f;
    public float relaxTime = 3f;

    /// <summary>Per unit of mass and second.</summary>
    public float riseForce = 100f;
    public bool shakeBeforeFall = true;
    public bool isRising = true;
    public RigidBody? rigidBody;

    protected override void OnCreate() => rigidBody ??= GetComponent<RigidBody>();

    // From the first frame, so a head built in code runs with the values it was given.
    protected override void Start() => StartRoutine(Loop());

    protected override void FixedUpdate()
    {
        // Scaling by mass makes heavy and light heads rise alike; mass 3 with a 0.02 second step
        // and riseForce 100 gives 6.
        if (isRising && rigidBody != null)
            rigidBody.AddForce(new Vector2(0f, rigidBody.Mass * riseForce * Clock.FixedDeltaTime));
    }

    IEnumerator Loop()
    {
        bool first = true;
        while (true)
        {
            if (!first)
                _audioManager?.FXPlayOneShot(LoadSound);
            first = false;
            isRising = true;
            // A riseTime of 6 waits between 5.5 and 6.5 seconds; the lower bound keeps a riseTime
            // under 0.5 from giving a negative wait.
            yield return Wait.Seconds(MathF.Max(0f, riseTime + GameRandom.Range(-0.5f, 0.5f)));
            isRising = false;
            if (shakeBeforeFall && rigidBody != null)
            {
                _audioManager?.FXPlayOneShot(ShakeSound);
                Vector2 at = rigidBody.Position;
                BodyType type = rigidBody.Type;
                // Kinematic for the shake, so forces and gravity do not move the head between
                // teleports; the earlier type is put back afterwards so it can sink.
                rigidBody.Type = BodyType.Kinematic;
                for (int cycle = 0; cycle < 8; cycle++)
                {
                    // Eight cycles of four offsets take 32 frames, so the shake lasts about half a
                    // second at 60 frames per second. Each offset is added to the saved position,
                    // so the head does not drift.
                    foreach (float offset in s_jitter)
                    {
                        rigidBody.Teleport(at + new Vector2(offset, 0f), rigidBody.Rotation);
                        yield return null;
                    }
                }
                rigidBody.Teleport(at, rigidBody.Rotation);
                rigidBody.Type = type;
            }
            yield return Wait.Seconds(MathF.Max(0f, relaxTime + GameRandom.Range(-0.5f, 0.5f)));
        }
    }

    static readonly float[] s_jitter = [-1f, 0f, 1f, 0f];
}
