/*
 * Counts hits on a monster's head and plays out what each one sets off. Start chooses between one
 * hit and _maxHp by the running mission's version. KillPlayer takes each hit and drops it while
 * _immune is set; a hit the boss survives raises the shield and runs TakeDamage, which lowers it
 * when the charge is over. The boss's last hit runs Explode, which ends with the kill report.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Monsters;

/// <summary>
/// The mega monster's head. In a boss mission (version 1) it takes three hits, each raising its shield and
/// sending it charging off; the last blows it apart and counts the boss kill. Anywhere else it is an
/// ordinary one-hit head that makes the player's monster faster.
/// </summary>
public sealed class MegaMonsterHelmet : HelmetBehavior
{
    /// <summary>
    /// Without a manager or a running mission the version test in Start fails, and the head stays
    /// an ordinary one.
    /// </summary>
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const int BossMissionVersion = 1;

    public SpriteRenderer? energyShield;
    public string explosionPrefab = "Effects/Bosses/BossSmallExplosion";
    public string blueStars = "";
    public ParticleSystem? sparksParticles;
    public ParticleSystem? smokeParticles;
    public string megaMonsterExplosion = "Effects/Bosses/BossGiantExplosion";
    public int _maxHp = 3;

    int _hp = 1;
    bool _isBoss;
    bool _immune;

    public int Hp => _hp;
    public bool IsBoss => _isBoss;
    public bool ShieldUp => _immune;
    public bool KillReported { get; private set; }

    protected override void Start()
    {
        base.Start();
        setForceField(false);
        BossParticles.Stop(sparksParticles);
        BossParticles.Stop(smokeParticles);
        _hp = 1;
        if (_car is { Player: 1 } playerCar)
            playerCar.tyreAngularVelocity *= 1.3f;
        if (_missions?.Mission is { MissionVersion: BossMissionVersion })
        {
            _isBoss = true;
            _hp = _maxHp;
        }
    }

    /// <summary>
    /// Keeps the picture and the immunity in step, so a visible shield means hits are ignored.
    /// </summary>
    public void setForceField(bool active)
    {
        BossFx.SetAlpha(energyShield, active ? 1f : 0f);
        _immune = active;
    }

    public override void KillPlayer()
    {
        if (_immune)
            return;
        // Judges by the count before the hit. From 3, the hits see 3, 2 and 1: the first two raise
        // the shield, and the third goes into the final branch.
        int before = _hp;
        _hp--;
        if (before < 2)
        {
            if (!_isBoss)
            {
                base.KillPlayer();
                return;
            }
            // Set directly, so the shield is not shown. Nothing clears it afterwards, which keeps
            // Explode to a single run.
            _immune = true;
            StartRoutine(Explode());
            return;
        }
        setForceField(true);
        BossFx.Spawn(World, blueStars, Transform.Position, null);
        // _hp is already lowered here: the hit from 3 to 2 charges with 1, the hit from 2 to 1
        // with -1, so the two charges run opposite ways.
        StartRoutine(TakeDamage(_hp == 2 ? 1 : -1));
    }

    /// <summary>The charge after a hit: sparks, a forced run in <paramref name="dir"/> at more than double tyre speed, then the shield drops.</summary>
    public IEnumerator TakeDamage(int dir)
    {
        BossParticles.Play(sparksParticles);
        BossParticles.Play(smokeParticles);
        yield return Wait.Seconds(0.5f);
        if (_car is { } car)
        {
            // The normal values are read here and put back after the charge. A second charge in
            // between would take the 2.2-fold speed for the normal one; the shield prevents that
            // by staying up for all 0.5 + 4 + 1.5 = 6 s.
            float torque = car.bodyTorqueFactorGround;
            float tyres = car.tyreAngularVelocity;
            car.forcedDirection = dir;
            car.bodyTorqueFactorGround = 0f;
            car.tyreAngularVelocity = tyres * 2.2f;
            yield return Wait.Seconds(4f);
            car.forcedDirection = 0;
            car.bodyTorqueFactorGround = torque;
            car.tyreAngularVelocity = tyres;
        }
        else
        {
            // The same wait without a car, so the shield lasts as long either way.
            yield return Wait.Seconds(4f);
        }
        BossParticles.Stop(sparksParticles);
        BossParticles.Stop(smokeParticles);
        yield return Wait.Seconds(1.5f);
        setForceField(false);
    }

    IEnumerator Explode()
    {
        BossEffects.PlayerOneHead()?.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
        if (_car != null)
        {
            _car.tyreAngularVelocity = 0f;
            _car.bodyTorqueFactorAir = 0f;
            _car.bodyTorqueFactorGround = 0f;
        }
        // Twenty small blasts 0.15 s apart take 3 s, spread up to 40 to each side of the head and
        // up to 40 below it.
        for (int i = 0; i < 20; i++)
        {
            BossFx.Spawn(World, explosionPrefab, Transform.Position + new Vector2(GameRandom.Range(-40f, 40f), GameRandom.Range(-40f, 0f)), Transform.Parent);
            BossFx.Play("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f));
            yield return Wait.Seconds(0.15f);
        }
        for (int i = 0; i < 2; i++)
        {
            BossFx.Spawn(World, megaMonsterExplosion, Transform.Position - new Vector2(0f, 40f), null);
            // The push starts 80 below the head, so parts above that point fly upward. The second
            // round finds the joints already off and adds another impulse.
            BossFx.BreakApart(_car, Transform.Position - new Vector2(0f, 80f), 200f, freeWheels: true);
            yield return Wait.Seconds(0.4f);
        }
        yield return Wait.Seconds(3f);
        // The report comes about 6.8 s after the last hit (3 + 0.8 + 3), when the show is over.
        BossFx.ReportKill();
        KillReported = true;
    }
}
