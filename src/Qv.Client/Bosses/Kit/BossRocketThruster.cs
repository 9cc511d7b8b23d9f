/*
 * Lifts one body with a per-frame force while flames and a sound play. The coroutine looks the
 * body up once, then calls GiveForce each frame until its time is used up, and puts the flames out
 * on each of its own exits. Activate adds sound and flames to the base activation, and DeActivate
 * is the stop that also ends the flames. GiveForce is virtual, so a subclass can change the lift
 * and keep the timing.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Rocket flames that lift one piece of the boss towards a ceiling, pushing it back towards the arena's middle.</summary>
public class BossRocketThruster : BossComponent
{
    public const string NoPartError = "Boss rocket thrusters dont have assigned part to give force!";
    public const string NoBodyError = "Boss rocket thrusters assigned part dont have rigidbody!";
    /// <summary>How long a run without an override lifts.</summary>
    public const float EndlessRun = 9999f;

    public bool particlesStartStopped;
    public SceneObject? partToGiveForce;
    public SceneObject[] partsToGiveForce = [];
    public ParticleSystem[] thrusters = [];
    public float maxVelocity = 70f;
    public float forceY = 130000f;
    /// <summary>
    /// Off centre only its size counts, because GiveForce rewrites the sign; at exactly x = 0 the
    /// last sign stays in use.
    /// </summary>
    public float forceX = 40000f;
    public float maxPositionY = 230f;

    protected BossSounds? bossSounds;

    protected override void OnCreate()
    {
        bossSounds = GetComponent<BossSounds>();
    }

    protected override void Start()
    {
        // Looks again only when OnCreate found no sounds.
        bossSounds ??= GetComponent<BossSounds>();
        if (particlesStartStopped)
            StopRocketParticleEffect();
    }

    public override void Activate()
    {
        base.Activate();
        bossSounds?.PlaySound(BossSound.RocketThrusters);
        StartRocketParticleEffect();
    }

    /// <summary>Stops the kept lift and puts the flames out (the virtual stop leaves them burning).</summary>
    public void DeActivate()
    {
        base.Deactivate();
        StopRocketParticleEffect();
    }

    public void StartRocketParticleEffect()
    {
        foreach (ParticleSystem? flame in thrusters)
        {
            if (flame is { IsDestroyed: false })
                flame.Play();
        }
    }

    public void StopRocketParticleEffect()
    {
        foreach (ParticleSystem? flame in thrusters)
        {
            if (flame is { IsDestroyed: false })
                flame.Stop();
        }
    }

    protected override IEnumerator ComponentsCoroutine(float d)
    {
        bossSounds?.PlaySound(BossSound.RocketThrusters);
        StartRocketParticleEffect();
        // A negative duration means no override, whereas 0 is a real duration that ends the run
        // before any push.
        if (d < 0f)
            d = EndlessRun;
        if (partToGiveForce == null)
        {
            Log.Error(NoPartError);
            StopRocketParticleEffect();
            yield break;
        }
        RigidBody? body = partToGiveForce.GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Error(NoBodyError);
            StopRocketParticleEffect();
            yield break;
        }
        while (true)
        {
            if (d <= 0f)
            {
                StopRocketParticleEffect();
                yield break;
            }
            d -= Clock.DeltaTime;
            GiveForce(body);
            yield return null;
        }
    }

    /// <summary>One frame's lift on <paramref name="body"/>.</summary>
    public virtual void GiveForce(RigidBody body)
    {
        // At the ceiling the vertical speed is zeroed and sideways speed kept, so the piece stops
        // climbing but can still drift.
        if (body.Position.Y >= maxPositionY)
        {
            body.Velocity = new Vector2(body.Velocity.X, 0f);
            return;
        }
        // The speed cap skips the whole push, so a piece rising at 70 or more gets no sideways
        // force either.
        if (body.Velocity.Y >= maxVelocity)
            return;
        // Always towards x = 0, the arena's middle.
        if (body.Position.X > 0f)
            forceX = -MathF.Abs(forceX);
        else if (body.Position.X < 0f)
            forceX = MathF.Abs(forceX);
        // Scaling by mass gives light and heavy pieces the same acceleration. With a 0.02 s frame,
        // forceY of 130000 becomes 2600 per unit of mass.
        float dt = Clock.DeltaTime;
        body.AddForce(new Vector2(body.Mass * forceX * dt, body.Mass * forceY * dt));
    }
}
