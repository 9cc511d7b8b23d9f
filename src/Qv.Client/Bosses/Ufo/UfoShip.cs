/*
 * Runs a saucer that descends to its spawn point, sways there on two sine phases and, when armed,
 * fires a timed laser. Update drives everything through flags: FlyIn ends by switching on Hover
 * and Shooting, and Restart switches them off again so that FlyIn repeats. Bullets and ground
 * arrive through the collision and trigger callbacks, which both lead to Contact and from there to
 * Hit. A hit that leaves hp above zero starts a retreat inside Hover; the last one hands the ship
 * to physics and to the Crash routine, after which Update no longer moves it.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Ufo;

/// <summary>
/// A flying saucer of mission levels: it flies in from above, hovers over its spawn point and fires a
/// vertical laser every cycle. Three bullet hits, each after it has come back from a retreat with the
/// mission's minions, bring it down; the crash counts the boss kill.
/// </summary>
public abstract class UfoShipBehaviour : Component, ICollisionListener, ITriggerListener
{
    public const string BulletTag = "Bullet";
    public const string GroundTag = "Ground";
    public const float RetreatSeconds = 6f;
    public const float CrashFloor = -150f;
    static readonly string[] s_laughs = ["AlienRobot_Laugh1", "AlienRobot_Laugh2", "AlienRobot_Laugh3"];

    public SceneObject? beamObj;
    public bool isEvilUfo = true;
    public float verticalAmplitude = 10f;
    public float horizontalAmplitude = 60f;
    public float verticalSpeed = 1.2f;
    public float horizontalSpeed = 0.5f;
    public float initialDescentSpeed = 60f;
    public SceneObject? laserContainer;
    public Transform? laserBeamTop;
    public Transform? laser;
    public SceneObject? laserChargingEffect;
    public Transform? laserGroundHitEffect;
    public string explosionPrefab = "Effects/Bosses/BossSmallExplosion";
    /// <summary>
    /// Spawn position taken in Start before the ship is lifted out of view; FlyIn steers to it and
    /// Hover swings around it.
    /// </summary>
    public Vector2 origo;
    /// <summary>
    /// Length of a full laser cycle in seconds. With 16 the beam burns for 8, the ship is quiet for
    /// 5.6 and the charge shows for the last 2.4.
    /// </summary>
    public float shootDelay = 16f;
    /// <summary>
    /// Seconds until the next shot. It starts at 8, so the first beam comes 8 seconds after the
    /// first arrival, and it only runs down while Shooting is called.
    /// </summary>
    public float shootingTimer = 8f;
    public bool shooting;
    public bool laserChargeVisible;
    public int hp;
    public float hidingTime;
    /// <summary>
    /// A request rather than a state: Hover raises it when a retreat is over, and the next Update
    /// clears it and calls Restart.
    /// </summary>
    public bool stopAllCoroutines;
    /// <summary>
    /// Set by every counted hit and cleared by FlyIn on arrival, so one approach costs the ship at
    /// most one point of hp after the first hit.
    /// </summary>
    public bool immune;
    public bool exploding;
    public string ufoBossExplosionTrail = "";
    public string ufoBossExplosionParticles = "Effects/Bosses/BossGiantExplosion";
    public string ufoBossDamage = "";
    public SceneObject? crashSmoke;
    /// <summary>
    /// True for the normal bobbing, false during a retreat, when Hover climbs instead and counts
    /// hidingTime.
    /// </summary>
    public bool continuousTime = true;

    bool _startLeft;
    bool _moveInSequenceFinished;
    bool _landingSoundPlayed;
    bool _approachPlayed;
    bool _hovering;
    bool _shootingOn;
    bool _groundHit;
    /// <summary>
    /// Phase of the sideways swing in radians; _u is the phase of the vertical one. FlyIn sets both
    /// where the sine is zero, so hovering begins exactly at origo without a jump.
    /// </summary>
    float _t;
    float _u;
    ParticleSystem? _damageParticles;
    SceneObject? _damageInstance;
    /// <summary>
    /// Stays set once the crash has begun, which is what keeps Update from moving the falling ship.
    /// </summary>
    Routine? _crash;

    public bool MoveInFinished => _moveInSequenceFinished;
    public bool Crashing => _crash != null;
    public bool KillReported { get; private set; }
    public int LasersFired { get; private set; }

    protected override void Start()
    {
        _startLeft = GameRandom.Range(0, 2) == 0;
        origo = Transform.Position;
        Transform.Position = new Vector2(origo.X, GlobalConstants.LevelHeightInPixels * 0.5f + 30f);
        beamObj?.SetActive(false);
        HideLaser();
        HidePreShootinEffect();
        // An unarmed saucer stops here: it keeps hp at its field value, leaves the minions alone
        // and gets no damage sparks.
        if (!isEvilUfo)
            return;
        hp = 3;
        BossFx.Minions(false);
        if (BossEffects.Template(World, null, ufoBossDamage) is { } sparks)
        {
            _damageInstance = TemplateLoader.Instantiate(sparks, World, Transform.Position, 0f, Transform);
            // The sparks are made once, parked far to the side and stopped; Hit later moves the
            // same instance to the point of impact.
            _damageInstance.Transform.Position = new Vector2(1000f, 0f);
            _damageParticles = _damageInstance.GetComponentInChildren<ParticleSystem>();
            BossParticles.Stop(_damageParticles);
        }
    }

    protected override void OnDisable() => beamObj?.SetActive(false);

    protected override void Update()
    {
        if (Clock.TimeScale == 0f)
            return;
        if (!_approachPlayed)
        {
            _approachPlayed = true;
            BossFx.Play("ufo_approaching", 0.35f);
        }
        // From here on the rigid body moves the ship, and writing the position in FlyIn or Hover
        // would fight it.
        if (_crash != null)
            return;
        if (!_moveInSequenceFinished)
            FlyIn();
        // Checked after FlyIn and before Hover, so a restart leaves the ship still for this frame
        // and the flight back begins in the next one.
        if (stopAllCoroutines)
        {
            stopAllCoroutines = false;
            Restart();
        }
        if (_hovering)
            Hover();
        if (_shootingOn)
            Shooting();
    }

    void Restart()
    {
        hidingTime = 0f;
        continuousTime = true;
        verticalAmplitude = 10f;
        _moveInSequenceFinished = false;
        _hovering = false;
        _shootingOn = false;
        StopAllRoutines();
    }

    void FlyIn()
    {
        Vector2 at = Transform.Position;
        float step = initialDescentSpeed * Clock.DeltaTime;
        Vector2 to = origo - at;
        float left = to.Length();
        // The last step is snapped to origo instead of overshooting. It also covers a distance of
        // zero, so the division below never sees it.
        if (left > step)
        {
            Transform.Position = at + to / left * step;
            return;
        }
        Transform.Position = origo;
        if (beamObj != null)
        {
            beamObj.SetActive(true);
            // The beam is switched on at every arrival, but its opening sound belongs to the first
            // one only.
            if (!_landingSoundPlayed)
                BossFx.Play("ufo_open_beam", 0.05f);
        }
        _landingSoundPlayed = true;
        // From pi the sine falls first, so the ship swings left; from 0 it rises and the ship
        // swings right. The pi in _u makes it dip first.
        _t = _startLeft ? MathF.PI : 0f;
        _u = MathF.PI;
        _hovering = true;
        _moveInSequenceFinished = true;
        if (!isEvilUfo)
            return;
        immune = false;
        BossFx.Minions(false);
        BossFx.PlayRandom(s_laughs);
        _shootingOn = true;
    }

    void Hover()
    {
        float dt = Clock.DeltaTime;
        _t += dt * horizontalSpeed;
        if (continuousTime)
        {
            _u += dt * verticalSpeed;
        }
        else
        {
            // Runs the bob at triple speed until the sine passes 0.8 and then holds it there, near
            // the top of the swing.
            if (MathF.Sin(_u) <= 0.8f)
                _u += dt * verticalSpeed * 3f;
            // Widening the swing only while the ship is above origo turns the growth into a climb.
            // From 10 to 300 at 60 a second takes about 4.8 seconds, so before the 6 seconds are
            // over the ship hangs some 240 above origo.
            if (MathF.Sin(_u) > 0f)
                verticalAmplitude = MathF.Min(300f, verticalAmplitude + 60f * dt);
            hidingTime += dt;
            if (hidingTime > RetreatSeconds)
                stopAllCoroutines = true;
        }
        Transform.Position = new Vector2(origo.X + MathF.Sin(_t) * horizontalAmplitude, origo.Y + MathF.Sin(_u) * verticalAmplitude);
    }

    void Shooting()
    {
        shootingTimer -= Clock.DeltaTime;
        // With a delay of 16 the beam goes out when the timer falls to 8. The branches exclude
        // each other, so a frame makes one change, and the charge effect has to be showing before
        // the shot branch can be reached.
        if (shootingTimer <= shootDelay * 0.5f && shooting)
        {
            HideLaser();
        }
        else if (shootingTimer <= 2.4f && !laserChargeVisible)
        {
            ShowPreShootingEffect();
        }
        else if (shootingTimer <= 0f && !shooting)
        {
            HidePreShootinEffect();
            ShowLaser();
            LasersFired++;
            shootingTimer = shootDelay;
        }
        if (shooting)
            FireLaser();
    }

    /// <summary>
    /// Objects on these layers neither stop the beam nor shorten it.
    /// </summary>
    static readonly LayerMask s_laserMask = LayerMask.All.Without(GameLayers.Ufo).Without(GameLayers.NoCollisions).Without(GameLayers.NoCollisionsForReal);

    void FireLaser()
    {
        Vector2 top = laserBeamTop?.Position ?? Transform.Position;
        // With nothing hit within 2000 units the beam keeps its last place and length, and no head
        // is tested.
        if (!PhysicsSystem.Of(World).Simulation.Raycast(top, -Vector2.UnitY, 2000f, s_laserMask, out RayHit hit, hitTriggers: false))
            return;
        float d = top.Y - hit.Point.Y;
        if (laser != null)
        {
            // The beam is centred between muzzle and hit and scaled by the distance: from 200 down
            // to 20, d is 180 and the centre lies at 110.
            laser.Position = new Vector2(top.X, top.Y - d / 2f);
            laser.LocalScale = laser.LocalScale with { Y = d };
        }
        if (laserGroundHitEffect != null)
            laserGroundHitEffect.Position = new Vector2(top.X, top.Y - d + 5f);
        // The beam ends a head it touches, as a killer would; an immune head is spared.
        if (hit.Collider.Object.GetComponent<HelmetBehavior>() is { IsHit: false } head && !head.IsImmune())
            head.KillPlayer();
    }

    public void ShowLaser()
    {
        shooting = true;
        laserContainer?.SetActive(true);
    }

    public void HideLaser()
    {
        shooting = false;
        laserContainer?.SetActive(false);
    }

    public void ShowPreShootingEffect()
    {
        laserChargeVisible = true;
        laserChargingEffect?.SetActive(true);
        BossFx.Play("LaserBeam_Charge_Loop1", 0.35f);
    }

    public void HidePreShootinEffect()
    {
        laserChargeVisible = false;
        laserChargingEffect?.SetActive(false);
    }

    public void OnCollisionEnter(in Collision collision) => Contact(collision.OtherObject);

    public void OnTriggerEnter(Collider other) => Contact(other.Object);

    public void OnTriggerStay(Collider other)
    {
    }

    /// <summary>What touching <paramref name="other"/> does to an armed ship: a bullet is a hit, the ground ends the fall.</summary>
    public void Contact(SceneObject other)
    {
        if (!isEvilUfo)
            return;
        if (other.CompareTag(BulletTag))
            Hit(other.Transform.Position);
        else if (other.CompareTag(GroundTag))
        {
            // Only the first ground contact is heard; a tumbling ship may touch the ground several
            // times.
            if (!_groundHit)
                BossFx.Play("Explo_Medium_Vehicle4");
            _groundHit = true;
            exploding = true;
        }
    }

    void Hit(Vector2 bullet)
    {
        // One bullet may be reported as both collision and trigger; immune, set at the end of this
        // method, makes the second report count for nothing.
        if (immune || hp <= 0)
            return;
        Log.Info("Ufo took a hit");
        hp--;
        HideLaser();
        HidePreShootinEffect();
        // Restarts the whole cycle, so a ship hit while charging or firing has a full delay before
        // its next beam, minus the time spent retreating.
        shootingTimer = shootDelay;
        BossFx.Spawn(World, explosionPrefab, bullet, null);
        BossFx.Play("Explo_Small_LargeEnergyRifle");
        if (hp < 1)
        {
            stopAllCoroutines = false;
            hidingTime = 0f;
            continuousTime = true;
            verticalAmplitude = 10f;
            _hovering = false;
            _shootingOn = false;
            // Must come before Crash is started, or it would stop that routine too.
            StopAllRoutines();
            if (GetComponent<RigidBody>() is { } body)
            {
                body.Type = BodyType.Dynamic;
                body.GravityScale = 0.2f;
                body.AddTorque(body.Mass * 800f, ForceMode.Impulse);
                // Pushes the wreck towards x = 0 with a speed change of a fifth of its offset: at
                // x = 100 that is 20 units a second to the left.
                body.AddForce(new Vector2(-Transform.Position.X * body.Mass / 5f, 0f), ForceMode.Impulse);
            }
            Object.Layer = GameLayers.NoCollisions;
            _crash = StartRoutine(Crash());
        }
        else
        {
            BossFx.Play("AlienRobot_Hurt");
            if (_damageInstance != null)
            {
                _damageInstance.Transform.Position = bullet + (Transform.Position - bullet) * 0.1f;
                BossParticles.Play(_damageParticles);
            }
            BossFx.Minions(true);
            continuousTime = false;
        }
        immune = true;
    }

    IEnumerator Crash()
    {
        HelmetBehavior? playerHead = BossEffects.PlayerOneHead();
        playerHead?.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
        BossFx.Play("robotboss_RoBossShutDown");
        crashSmoke?.SetActive(true);
        Transform? parent = Transform.Parent;
        // Ends when the wreck falls below CrashFloor, or after 60 puffs of 0.15 seconds, so a ship
        // resting on the ground still finishes within about 9 seconds.
        for (int i = 0; i < 60 && Transform.Position.Y > CrashFloor; i++)
        {
            BossFx.Spawn(World, explosionPrefab, Transform.Position + new Vector2(GameRandom.Range(-40f, 40f), GameRandom.Range(-20f, 20f)), parent);
            BossFx.Play("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f));
            yield return Wait.Seconds(0.15f);
        }
        BossFx.Play("Explo_Medium_Vehicle4", 2f, GameRandom.Range(0.7f, 1f));
        for (int i = 0; i < 10; i++)
        {
            SceneObject? trail = BossFx.Spawn(World, ufoBossExplosionTrail, new Vector2(Transform.Position.X + GameRandom.Range(-20f, 20f), Transform.Position.Y), Transform, 4f);
            trail?.GetComponent<RigidBody>()?.AddForce(new Vector2(GameRandom.Range(-9000f, 9000f), GameRandom.Range(30000, 60000)), ForceMode.Impulse);
        }
        if (BossFx.Spawn(World, ufoBossExplosionParticles, Transform.Position, Transform, 4f) is { } big)
            BossParticles.Play(big.GetComponentInChildren<ParticleSystem>());
        yield return Wait.Seconds(3f);
        BossFx.ReportKill();
        KillReported = true;
        // The crash's safety ends with the report, so a later ship can hurt the player again.
        (BossEffects.PlayerOneHead() ?? playerHead)?.SetImmunity(false, HelmetImmunitySource.CampaignBossPlayerImmunity);
        // The player's head may have been replaced during the crash, so the one made immune at the
        // start is released as well.
        playerHead?.SetImmunity(false, HelmetImmunitySource.CampaignBossPlayerImmunity);
    }
}

/// <summary>The saucer of "SceneObjects/EvilUfo" and "SceneObjects/EvilUfo_lessMovement".</summary>
public sealed class UfoShip : UfoShipBehaviour
{
}

/// <summary>The saucer of "SceneObjects/EvilUfo_hc": the same ship, kept apart so its template can be tuned on its own.</summary>
public sealed class UfoShipHC : UfoShipBehaviour
{
}
