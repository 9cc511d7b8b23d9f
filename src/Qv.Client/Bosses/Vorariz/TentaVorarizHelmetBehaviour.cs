/*
 * Gives a car's head a boss fight with its own hit points, unless the car belongs to player 1.
 * Start launches Landing for the boss; from then on KillPlayer is the entry point, and each hit it
 * counts starts either PhaseOne, which raises minions and a jump under the shield, or Explode. The
 * routines share the car's torque and tyre values, saving them and putting them back, so their
 * overlap matters. RocketThrust and DeathSpin loop without end and must be stopped by the routine
 * that started them.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Vorariz;

/// <summary>
/// The tentacle Vorariz's head: the boss lands from the sky on its thrusters, answers each of three hits
/// with a shielded phase (minions, a rocket jump, its tyres stopped), and dies in a spinning explosion that
/// blows its car apart and counts the boss kill. On the player's car it is an ordinary, faster head.
/// </summary>
public sealed class TentaVorarizHelmetBehaviour : HelmetBehavior
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const int SmallJumpMissionVersion = 10;
    public const float LandingHeight = 59f;
    public const float RocketCeiling = 230f;
    static readonly string[] s_hits = ["robotboss_EyeHit1", "robotboss_EyeHit2"];

    public ParticleSystem? _particleSystem;
    public string blueStars = "";
    public string explosionSparks = "Effects/Bosses/BossGiantExplosion";
    public SpriteRenderer? energyShield;
    public string explosionPrefab = "Effects/Bosses/BossSmallExplosion";
    public string smokeTrail = "";
    public string blastWave = "";
    public SceneObject? damageSmoke1;
    public SceneObject? damageSmoke2;
    public int _hp = 3;
    /// <summary>
    /// Shields the boss in KillPlayer. It is separate from the immunity sources behind IsImmune,
    /// which CollisionRule and the player's branch consult.
    /// </summary>
    public bool _immune;
    public RigidBody? carBody;
    public RigidBody? carTop;
    public bool isBossVorariz = true;
    public vorarizGun[] guns = [];
    public ParticleSystem[] thrusters = [];

    bool _isJumping;
    /// <summary>
    /// Thrust of the large jump. SmallJump keeps its own handle in a local, so neither jump can
    /// stop the other's thrust by mistake.
    /// </summary>
    Routine? _rocket;
    Routine? _spin;

    public int Hp => _hp;
    public bool IsJumping => _isJumping;
    public bool KillReported { get; private set; }
    public bool Landed { get; private set; }

    protected override void Start()
    {
        base.Start();
        // On player 1's car the head gives up its boss role before any boss routine is started,
        // and the tyres turn 1.6 times as fast.
        if (_car is { Player: 1 } playerCar)
        {
            isBossVorariz = false;
            playerCar.tyreAngularVelocity *= 1.6f;
        }
        SetShieldLook(false);
        if (_missions?.Mission != null)
            SpawningMinions(false);
        Thrusters(false);
        if (!isBossVorariz)
            return;
        StartRoutine(Landing());
        // The repeat needs no cancelling at death, because SmallJump itself declines once _hp is
        // 0.
        if (_missions?.Mission is { MissionVersion: SmallJumpMissionVersion })
            CallRepeating(DoSmallJump, 12f, 8f);
    }

    /// <summary>
    /// Changes only what is seen and what collides, not _immune, so Start can hide the shield
    /// without touching the protection.
    /// </summary>
    void SetShieldLook(bool on)
    {
        if (energyShield == null)
            return;
        BossFx.SetAlpha(energyShield, on ? 1f : 0f);
        if (energyShield.Object.GetComponent<Collider>() is { } collider)
            collider.Enabled = on;
    }

    public void EnableEnergyShield()
    {
        SetShieldLook(true);
        _immune = true;
    }

    public void DisableEnergyShield()
    {
        SetShieldLook(false);
        _immune = false;
    }

    void Thrusters(bool on)
    {
        foreach (ParticleSystem thruster in thrusters)
        {
            if (on)
                thruster?.Play();
            else
                thruster?.Stop();
        }
    }

    protected override void CollisionRule(Collider other)
    {
        // Its own side's bullets pass; so does everything while the head is immune.
        if (other.Object.GetComponent<BulletBehaviour>() is { owner: { } shooter } && _car != null && shooter.Player == _car.Player)
            return;
        if (IsImmune())
            return;
        base.CollisionRule(other);
    }

    public override void KillPlayer()
    {
        if (!isBossVorariz)
        {
            if (!IsImmune())
                base.KillPlayer();
            return;
        }
        // Hits under the shield cost nothing. That also keeps a second PhaseOne from starting
        // while the first still holds the car's tyre speed.
        if (_immune)
            return;
        _hp--;
        BossFx.Spawn(World, blueStars, Transform.Position, null);
        // The third hit takes _hp from 1 to 0. The base kill is not called for the boss; Explode
        // takes the car apart instead, and _immune keeps another hit from starting it twice.
        if (_hp < 1)
        {
            _immune = true;
            StartRoutine(Explode());
            return;
        }
        EnableEnergyShield();
        BossFx.PlayRandom(s_hits);
        StartRoutine(PhaseOne());
        // Hits one and two leave 2 and 1 points, and each switches on one more smoke, which stays
        // until Explode.
        if (_hp == 2)
            damageSmoke1?.SetActive(true);
        else if (_hp == 1)
            damageSmoke2?.SetActive(true);
    }

    public void SpawningMinions(bool toggle) => BossFx.Minions(toggle);

    IEnumerator Landing()
    {
        float kept = _car?.bodyTorqueFactorAir ?? 0f;
        // Air torque is off during the descent so the car does not turn itself; the old value
        // returns on landing.
        if (_car != null)
            _car.bodyTorqueFactorAir = 0f;
        Thrusters(true);
        // Thrust acts only above LandingHeight. At 60 frames a second it is a force of 500 times
        // the mass, so heavy and light cars brake alike. Without a carTop the landing counts as
        // done at once.
        while (carTop != null && carTop.Transform.Position.Y > LandingHeight)
        {
            carTop.AddForce(new Vector2(0f, carTop.Mass * 30000f * Clock.DeltaTime));
            yield return null;
        }
        Thrusters(false);
        if (_car != null)
            _car.bodyTorqueFactorAir = kept;
        Landed = true;
    }

    /// <summary>
    /// Timeline from the hit: minions at 0 s, jump and stopped tyres at 1 s, minions off at 5 s,
    /// tyres back at 9 s, shield down at 11 s. The shield must fall last, since a new phase begun
    /// earlier would save a tyre speed of 0 and restore that.
    /// </summary>
    IEnumerator PhaseOne()
    {
        SpawningMinions(true);
        yield return Wait.Seconds(1f);
        StartRoutine(Jump());
        float tyres = _car?.tyreAngularVelocity ?? 0f;
        if (_car != null)
            _car.tyreAngularVelocity = 0f;
        yield return Wait.Seconds(4f);
        SpawningMinions(false);
        yield return Wait.Seconds(4f);
        if (_car != null)
            _car.tyreAngularVelocity = tyres;
        yield return Wait.Seconds(2f);
        DisableEnergyShield();
    }

    IEnumerator Jump()
    {
        if (_isJumping)
            yield break;
        _rocket = StartRoutine(RocketThrust());
        _isJumping = true;
        Thrusters(true);
        yield return Wait.Seconds(3.5f);
        // RocketThrust has no end of its own; without this the car would stay pinned near the
        // ceiling.
        StopRoutine(_rocket);
        _isJumping = false;
        Thrusters(false);
    }

    public void DoSmallJump() => StartRoutine(SmallJump());

    IEnumerator SmallJump()
    {
        // A small jump is skipped, not postponed, when a large one is running, the car is off the
        // ground or the boss is dead.
        if (_isJumping || _car is not { } car || !car.IsOnGround() || _hp == 0)
            yield break;
        float kept = car.bodyTorqueFactorAir;
        car.bodyTorqueFactorAir = 0f;
        Thrusters(true);
        Routine rocket = StartRoutine(RocketThrust());
        yield return Wait.Seconds(0.8f);
        Thrusters(false);
        StopRoutine(rocket);
        car.bodyTorqueFactorAir = kept;
    }

    /// <summary>Lifts the top part until stopped: no faster than 120 up, and never above the ceiling.</summary>
    public IEnumerator RocketThrust()
    {
        if (carTop == null)
            yield break;
        while (true)
        {
            // At the ceiling only the vertical speed is cleared, so sideways motion goes on. Below
            // it, thrust pauses at 120 or more and resumes when the speed drops.
            if (carTop.Transform.Position.Y >= RocketCeiling)
                carTop.Velocity = new Vector2(carTop.Velocity.X, 0f);
            else if (carTop.Velocity.Y < 120f)
                carTop.AddForce(new Vector2(0f, carTop.Mass * 90000f * Clock.DeltaTime));
            yield return null;
        }
    }

    IEnumerator DeathSpin()
    {
        if (carTop == null)
            yield break;
        // Chosen once, so the spin keeps its direction when the car crosses the middle; exactly 0
        // counts as the left side.
        float dir = carTop.Transform.Position.X > 0f ? 1f : -1f;
        while (true)
        {
            float dt = Clock.DeltaTime;
            float mass = carTop.Mass;
            // The push follows the top's own up axis, so it turns with the spinning car and throws
            // it about instead of simply lifting it.
            carTop.AddForce(carTop.Transform.Up * dt * mass * 90000f);
            carBody?.AddTorque(mass * 680000f * dt * dir);
            carTop.AddTorque(mass * 680000f * dt * dir);
            yield return null;
        }
    }

    IEnumerator Explode()
    {
        if (BaseScene.instance is { } match)
        {
            foreach (CarBehavior car in match.cars)
            {
                // Looks for the first live car of player 1 that has a head and protects it, so the
                // player can't die while the boss is blowing up.
                if (car.Player != 1 || car.IsDestroyed || car.HelmetBehaviour is not { } head)
                    continue;
                head.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
                if (head is TentaVorarizHelmetBehaviour)
                    head.SetImmunity(true, HelmetImmunitySource.CampaignBossDeathImmunity);
                break;
            }
        }
        if (_car != null)
        {
            // The engine is silenced first, leaving DeathSpin as the one that turns the car.
            _car.tyreAngularVelocity = 0f;
            _car.bodyTorqueFactorAir = 0f;
            _car.bodyTorqueFactorGround = 0f;
        }
        BossFx.Play("robotboss_RoBossShutDown");
        _spin = StartRoutine(DeathSpin());
        Thrusters(true);
        Transform body = carBody?.Transform ?? Transform;
        // Twenty puffs of 0.15 seconds give 3 seconds of spinning. They hang on the body's parent
        // so that they don't turn with the car.
        for (int i = 0; i < 20; i++)
        {
            BossFx.Spawn(World, explosionPrefab, body.Position + new Vector2(GameRandom.Range(-30f, 30f), GameRandom.Range(-10f, 30f)), body.Parent);
            BossFx.Play("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f));
            yield return Wait.Seconds(0.15f);
        }
        damageSmoke1?.SetActive(false);
        damageSmoke2?.SetActive(false);
        // Stopped before BreakApart, so the endless spin does not go on pushing the loose pieces.
        StopRoutine(_spin);
        Thrusters(false);
        BossFx.Play("Explo_Medium_Vehicle4", 2f, GameRandom.Range(0.7f, 1f));
        Vector2 p = body.Position + body.Up * 15f;
        BossFx.Spawn(World, explosionSparks, p, null);
        BossFx.Spawn(World, blastWave, p, null);
        BossFx.BreakApart(_car, p, 220f, freeWheels: false);
        for (int i = 0; i < 6; i++)
        {
            SceneObject? smoke = BossFx.Spawn(World, smokeTrail, body.Position + new Vector2(GameRandom.Range(-20f, 20f), 0f), null, 4f);
            smoke?.GetComponent<RigidBody>()?.AddForce(new Vector2(GameRandom.Range(-15000f, 15000f), GameRandom.Range(0, 40000)), ForceMode.Impulse);
        }
        // The kill is reported 5 seconds after the blast, about 8 after the last hit.
        yield return Wait.Seconds(5f);
        BossFx.ReportKill();
        KillReported = true;
    }
}
