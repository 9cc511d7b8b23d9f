/*
 * Runs the penguin's flying head, its eye gun and bullets, and a separate turret. StartPhaseTwo
 * starts a routine that frees the head from physics, flies it off, lowers it back in, creates the
 * eye and then hovers until EndPhaseTwo stops it. Meanwhile LateUpdate sets the emperor body and
 * the helmet on the head. The eye fires by itself from its Start, and its bullets pass through the
 * colliders the head handed it. The turret has its own loop and shares no state with the head.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Penguin;

/// <summary>
/// The penguin's head in phase two: it flies off, drops back in from above, hovers and carries the eye gun;
/// the emperor body and the helmet (the target) ride along with it.
/// </summary>
public sealed class PenguinBossHead : Component
{
    public const float ReturnHeight = 210f;
    public const float HoverHeight = 65f;

    public SceneObject? flames;
    public string eyePrefab = "";
    public Transform? eyeLocation;
    public Transform? emperorBody;
    public Transform? helmet;
    public Transform? beak1;
    public Transform? beak2;
    public float verticalAmplitude = 8f;
    public float horizontalAmplitude = 90f;
    public float verticalSpeed = 1.5f;
    public float horizontalSpeed = 0.6f;
    /// <summary>
    /// The centre of the hover. PhaseTwo sets it on arrival, so a value given earlier is replaced.
    /// </summary>
    public Vector2 origo;
    public bool secondPhaseActive;
    public List<Collider> ignoreCollisionObjects = new();

    Routine? _movement;
    Routine? _shaking;

    public PenguinBossEye? Eye { get; private set; }
    public bool Hovering { get; private set; }

    public void StartPhaseTwo()
    {
        // The flag is not cleared again, so phase two runs once per head, and the parts go on
        // following during the final shake.
        if (secondPhaseActive)
            return;
        secondPhaseActive = true;
        _movement = StartRoutine(PhaseTwo());
    }

    /// <summary>The end of phase two: the eye goes, the head stops and shakes.</summary>
    public void EndPhaseTwo()
    {
        // There may be no eye: the phase can end before the hover, or the template can be missing.
        if (Eye is { IsDestroyed: false } eye)
            eye.Object.Destroy();
        Eye = null;
        // The flight has to stop before the shake starts, as both write the head's position.
        // Keeping _shaking stops a second call from adding another shake.
        StopRoutine(_movement);
        Hovering = false;
        _shaking ??= StartRoutine(Shake());
    }

    /// <summary>
    /// Hands a part over from physics to code: the hinge goes so that nothing drags on it, the body
    /// turns kinematic so that forces leave it alone, and its remaining speed is cleared so that it
    /// doesn't drift.
    /// </summary>
    static void Pin(Transform? part)
    {
        if (part == null)
            return;
        if (part.Object.GetComponent<HingeJoint>() is { } hinge)
            hinge.Destroy();
        if (part.Object.GetComponent<RigidBody>() is { } body)
        {
            body.Type = BodyType.Kinematic;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.FreezeRotation = true;
        }
    }

    // A transform moved by hand carries its kinematic body along.
    void MoveTo(Vector2 at) => Transform.Position = at;

    IEnumerator PhaseTwo()
    {
        flames?.SetActive(true);
        Pin(Transform);
        Transform.Rotation = 0f;
        Pin(helmet);
        // Starting at -10, the head dips for 10 / 250 = 0.04 s, then climbs ever faster until it
        // reaches height 500.
        for (float speed = -10f; Transform.Position.Y < 500f; speed += 250f * Clock.DeltaTime)
        {
            MoveTo(Transform.Position + new Vector2(0f, speed * Clock.DeltaTime));
            yield return null;
        }
        yield return Wait.Seconds(2f);
        // Jumps to the middle at height 210. The descent to 65 at 33 a second takes about 4.4 s,
        // with the laughs running alongside.
        MoveTo(new Vector2(0f, ReturnHeight));
        yield return null;
        StartRoutine(Laughs());
        while (Transform.Position.Y > HoverHeight)
        {
            MoveTo(Transform.Position - new Vector2(0f, 33f * Clock.DeltaTime));
            Beaks();
            yield return null;
        }
        origo = new Vector2(0f, HoverHeight);
        if (BossEffects.Template(World, null, eyePrefab) is { } eyeTemplate)
        {
            SceneObject eye = TemplateLoader.Instantiate(eyeTemplate, World, eyeLocation?.Position ?? Transform.Position, 0f, Transform);
            Eye = eye.GetComponent<PenguinBossEye>();
            // The colliders are copied into the eye's own list, so later changes to the head's
            // list don't reach it.
            Eye?.ignoreCollisionObjects.AddRange(ignoreCollisionObjects);
        }
        Hovering = true;
        // Both sines start at about 0, so the hover begins where the descent ended. Starting u at
        // pi makes the first vertical move go down. At the default speeds a full sideways swing
        // takes about 10.5 s and a vertical one about 4.2 s.
        float t = 0f;
        float u = MathF.PI;
        while (true)
        {
            t += horizontalSpeed * Clock.DeltaTime;
            u += verticalSpeed * Clock.DeltaTime;
            MoveTo(new Vector2(origo.X + MathF.Sin(t) * horizontalAmplitude, origo.Y + MathF.Sin(u) * verticalAmplitude));
            Beaks();
            yield return null;
        }
    }

    /// <summary>
    /// Called after each MoveTo, so the offsets are taken from the head's new place.
    /// </summary>
    void Beaks()
    {
        if (beak1 != null)
            beak1.Position = Transform.Position + new Vector2(-20f, 0f);
        if (beak2 != null)
            beak2.Position = Transform.Position + new Vector2(-20f, -10f);
    }

    static IEnumerator Laughs()
    {
        BossFx.Play("penguinboss_laugh1", 2f);
        yield return Wait.Seconds(1.1f);
        BossFx.Play("penguinboss_laugh2", 2f);
    }

    // Rides along after the head's own move, so the helmet stays the target.
    protected override void LateUpdate()
    {
        if (!secondPhaseActive)
            return;
        if (emperorBody != null)
            Place(emperorBody, Transform.Position + new Vector2(0f, 8f));
        if (helmet != null)
            Place(helmet, Transform.Position + new Vector2(0f, 17f));
    }

    static void Place(Transform part, Vector2 at) => part.Position = at;

    IEnumerator Shake()
    {
        // Three steps right and three left add up to 0, so the head is back in place every six
        // frames and doesn't wander off.
        int[] steps = [1, 1, 1, -1, -1, -1];
        for (int i = 0; ; i = (i + 1) % steps.Length)
        {
            MoveTo(Transform.Position + new Vector2(steps[i], 0f));
            yield return null;
        }
    }
}

/// <summary>The eye gun of the penguin's head: bursts of thirty bullets with a pause between.</summary>
public sealed class PenguinBossEye : Component
{
    public Transform? cannon;
    public string bulletPrefab = "";
    public SceneObject? fire;
    public List<Collider> ignoreCollisionObjects = new();

    readonly List<Collider> _bulletColliders = new();

    public int Fired { get; private set; }

    protected override void Start() => StartRoutine(Gun());

    /// <summary>
    /// The first burst comes 2 s after the start. Thirty shots 0.12 s apart take 3.6 s, and with
    /// the 1 s pause a round lasts 4.6 s.
    /// </summary>
    IEnumerator Gun()
    {
        yield return Wait.Seconds(1f);
        fire?.SetActive(false);
        yield return Wait.Seconds(1f);
        while (true)
        {
            fire?.SetActive(true);
            for (int i = 0; i < 30; i++)
            {
                Shoot();
                yield return Wait.Seconds(0.12f);
            }
            fire?.SetActive(false);
            yield return Wait.Seconds(1f);
        }
    }

    void Shoot()
    {
        if (BossEffects.Template(World, null, bulletPrefab) is not { } template)
            return;
        Transform muzzle = cannon ?? Transform;
        // Created far off, so it touches nothing near the head before the ignored pairs are
        // registered. It is moved to the muzzle afterwards.
        SceneObject bullet = TemplateLoader.Instantiate(template, World, new Vector2(5000f, 5000f), 0f, Transform);
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        _bulletColliders.Clear();
        bullet.GetComponentsInChildren(_bulletColliders, true);
        // Ignoring works pair by pair, so two bullet colliders and three ignored ones make six
        // entries. Destroyed colliders are passed over.
        foreach (Collider mine in _bulletColliders)
            foreach (Collider other in ignoreCollisionObjects)
                if (other is { IsDestroyed: false })
                    physics.IgnoreCollision(mine, other);
        // The random turn changes the bullet's own rotation; the impulse below follows the
        // muzzle's axis.
        float angle = muzzle.Rotation + GameRandom.Range(-20, 20);
        bullet.Transform.SetPositionAndRotation(muzzle.Position, angle);
        if (bullet.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(muzzle.Position, angle);
            // The muzzle's right axis already carries its mirror.
            body.AddForce(muzzle.Right * -200f, ForceMode.Impulse);
        }
        Fired++;
        BossFx.Play("penguinboss_laser", 0.7f);
    }
}

/// <summary>A bullet of the penguin's eye: knocks what it hits, shakes the camera, and goes.</summary>
public sealed class PenguinBossBullet : Component, ICollisionListener
{
    public Transform? particlesTransform;

    /// <summary>
    /// Limits the life of a bullet that hits nothing.
    /// </summary>
    protected override void Start() => Object.Destroy(8f);

    public void OnCollisionEnter(in Collision collision)
    {
        // A bullet can touch several things at once; after the first contact has destroyed it, the
        // others must not push or shake again.
        if (Object.IsDestroyed)
            return;
        Vector2 v = GetComponent<RigidBody>()?.Velocity ?? Vector2.Zero;
        // The push has a fixed size of 1000 along the bullet's flight, whatever its speed. A
        // bullet almost at rest has no direction and pushes nothing.
        if (collision.OtherBody is { } body && v.LengthSquared() > 1e-8f)
            body.AddForce(Vector2.Normalize(v) * 1000f, ForceMode.Impulse);
        if (particlesTransform != null)
        {
            particlesTransform.Object.SetActive(true);
            // The particles are taken off the bullet before it is destroyed, or they would vanish
            // with it. They get 2 s of their own.
            particlesTransform.SetParent(null);
            particlesTransform.Object.Destroy(2f);
        }
        BossEffects.ShakeCamera(World, 0.25f, 66f, 1.5f, null);
        Object.Destroy();
    }
}

/// <summary>A stand-alone gun: charges, fires one bullet along its facing with recoil on its body, and waits.</summary>
public sealed class PenguinTurret : Component
{
    public float initialDelay = 3f;
    public float delayBetweenShots = 2f;
    public float randomDelay = 0.25f;
    public float chargeTime = 0.8f;
    public ParticleSystem? chargeAnimation;
    public string bulletPrefab = "";
    public float bulletVelocity = 100f;
    public float recoil = 100f;
    public RigidBody? parentRigidBody;

    public int Shots { get; private set; }

    protected override void Start()
    {
        // Climbs to the nearest ancestor with a body. A body assigned beforehand skips the search,
        // and if none is found there is no recoil.
        for (Transform? t = Transform.Parent; parentRigidBody == null && t != null; t = t.Parent)
            parentRigidBody = t.Object.GetComponent<RigidBody>();
        StartRoutine(Fire());
    }

    IEnumerator Fire()
    {
        yield return Wait.Seconds(initialDelay + GameRandom.Range(0f, randomDelay));
        while (true)
        {
            BossParticles.Play(chargeAnimation);
            yield return Wait.Seconds(chargeTime);
            // Read after the charge, so a turn made while charging still counts.
            Vector2 facing = Transform.Right;
            // Scaled by mass, so a recoil of 100 changes the speed equally for light and heavy
            // bodies. The bullet's impulse is not scaled, so a heavier bullet leaves slower.
            parentRigidBody?.AddForce(-recoil * facing * parentRigidBody.Mass, ForceMode.Impulse);
            if (BossEffects.Template(World, null, bulletPrefab) is { } template)
            {
                SceneObject bullet = TemplateLoader.Instantiate(template, World, Transform.Position, Transform.Rotation, Transform.Parent?.Parent);
                bullet.GetComponent<RigidBody>()?.AddForce(bulletVelocity * facing, ForceMode.Impulse);
                Shots++;
            }
            BossFx.Play("EXPLOSION");
            yield return Wait.Seconds(delayBetweenShots + GameRandom.Range(0f, randomDelay));
        }
    }
}
