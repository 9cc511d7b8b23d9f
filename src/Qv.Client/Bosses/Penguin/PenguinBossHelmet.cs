/*
 * Counts the hits on the penguin boss and stages the fight around them. Start makes the head a
 * boss unless its car is player 1's. KillPlayer lowers _hp and starts the routine for the new
 * count, which directs the arm in phase one and the flying head in phase two. Each routine sets
 * _immune before its first wait, which keeps the stages from overlapping, and all but Destruction
 * clear it again. Destruction ends with the kill report.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Penguin;

/// <summary>
/// The penguin boss's head. As a boss it takes six hits: three in phase one behind a force field and a
/// charged saw swing, the third blowing the body apart and sending the head off; three more in phase two,
/// where the head hovers and its eye fires. Driven by player 1 it is an ordinary fast car.
/// </summary>
public sealed class PenguinBossHelmet : HelmetBehavior
{
    public const float ArmedShieldSeconds = 9.5f;
    public const float PhaseChangeShieldSeconds = 10f;
    public const float PhaseTwoShieldSeconds = 4f;
    public const float BlastRadius = 200f;
    static readonly string[] s_laughs = ["penguinboss_laugh1", "penguinboss_laugh2", "penguinboss_laugh3"];
    static readonly string[] s_hits = ["robotboss_EyeHit1", "robotboss_EyeHit2"];

    public SpriteRenderer? energyShield;
    public string explosionPrefab = "Effects/Bosses/BossSmallExplosion";
    public string energyShieldDamage = "";
    public PenguinBossArm? arm;
    public PenguinBossHead? head;
    public ParticleSystem? damageShards;
    public ParticleSystem? damagePenguins;
    public ParticleSystem? damageSmoke;
    public int _maxHp = 6;
    public SceneObject[] destructibleParts = [];
    public SceneObject[] destructiblePartsHead = [];
    public string bodyExplosion = "Effects/Bosses/BossGiantExplosion";
    public string headExplosion = "Effects/Bosses/BossGiantExplosion";
    public Transform? headExplosionPosition;
    public Transform? bodyExplosionPosition;
    public SpriteRenderer? bodySprite;
    public SpriteRenderer? headSprite;
    public Sprite? DamagedBody1;
    public Sprite? DamagedHead1;
    public Sprite? DamagedHead2;
    public SceneObject? damagedBodyAnimated;
    public Curve? shakeCurve;

    int _hp = 1;
    bool _isBoss;
    bool _immune;
    /// <summary>
    /// These two are kept for reuse and emptied at the start of each blast, so they hold nothing of
    /// use between calls.
    /// </summary>
    readonly List<Collider> _blastColliders = new();
    readonly HashSet<RigidBody> _blasted = new();

    public int Hp => _hp;
    public bool IsBoss => _isBoss;
    public bool ForceFieldOn => _immune;
    public bool Destroyed { get; private set; }

    protected override void Start()
    {
        base.Start();
        SetForceField(false);
        // A head without a car also takes the other branch and becomes a boss.
        if (_car is { Player: 1 } playerCar)
        {
            playerCar.tyreAngularVelocity *= 2f;
            _hp = 1;
        }
        else
        {
            _hp = _maxHp;
            _isBoss = true;
        }
        CallLater(Laugh, 0.25f);
    }

    static void Laugh() => BossFx.PlayRandom(s_laughs);

    protected override void Update()
    {
        // Steering stops at 3 hits left, when PhaseChange has brought the car to rest. Between
        // -100 and 100 the last direction is left alone, so a turn given at one edge holds until
        // the other is passed.
        base.Update();
        // Only the boss is kept inside the arena; the player steers a penguin of their own.
        if (!_isBoss || _car?.Body is not { } body || Destroyed || _hp <= 3)
            return;
        float x = body.Transform.Position.X;
        if (x > 100f)
            _car.forcedDirection = 1;
        else if (x < -100f)
            _car.forcedDirection = -1;
    }

    void SetForceField(bool on)
    {
        BossFx.SetAlpha(energyShield, on ? 1f : 0f);
        _immune = on;
    }

    public override void KillPlayer()
    {
        if (_immune)
            return;
        if (!_isBoss)
        {
            base.KillPlayer();
            return;
        }
        _hp--;
        // The cases go by the count after the hit: starting at 6, the first hit lands in case 5. A
        // higher _maxHp would make the early hits pass without any effect, since counts above 5
        // have no case.
        switch (_hp)
        {
            case 5:
                if (bodySprite != null && DamagedBody1 != null)
                    bodySprite.Sprite = DamagedBody1;
                if (headSprite != null && DamagedHead1 != null)
                    headSprite.Sprite = DamagedHead1;
                StartRoutine(ArmedSwing());
                break;
            case 4:
                damagedBodyAnimated?.SetActive(true);
                if (headSprite != null && DamagedHead2 != null)
                    headSprite.Sprite = DamagedHead2;
                StartRoutine(ArmedSwing());
                break;
            case 3:
                StartRoutine(PhaseChange());
                break;
            case 2:
            case 1:
                StartRoutine(PhaseTwoShield());
                break;
            case 0:
                StartRoutine(Destruction());
                break;
        }
    }

    void HitFeedback()
    {
        BossFx.PlayRandom(s_hits);
        BossFx.Play("penguinboss_damage");
    }

    IEnumerator ArmedSwing()
    {
        SetForceField(true);
        HitFeedback();
        damageShards?.Play();
        damagePenguins?.Play();
        damageSmoke?.Play();
        BossEffects.ShakeCamera(World);
        BossFx.Spawn(World, energyShieldDamage, Transform.Position, null);
        arm?.StartChargedSwing();
        // With the arm's default times the charged swing lasts 1 + 2 + 1 = 4 s. The shield's 9.5 s
        // leave 5.5 s for the arm to reach the bottom first; shortening it risks a second swing
        // starting inside the first.
        yield return Wait.Seconds(ArmedShieldSeconds);
        SetForceField(false);
    }

    IEnumerator PhaseChange()
    {
        if (_car != null)
        {
            // The car is stopped for good here, as phase two moves the head without it.
            _car.tyreAngularVelocity = 0f;
            _car.bodyTorqueFactorGround = 0f;
            _car.bodyTorqueFactorAir = 0f;
            _car.forcedDirection = 0;
        }
        SetForceField(true);
        // The player's head is protected for the whole change and released together with the
        // boss's shield.
        BossEffects.PlayerOneHead()?.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
        HitFeedback();
        BossEffects.ShakeCamera(World, 5f, 44f, 1.5f, shakeCurve);
        // Waits for all twenty blasts, about 3 s, before the big one. They fall between 20 and 100
        // below the head.
        yield return StartRoutine(SmallExplosions(-100f, -20f));
        BossFx.Spawn(World, bodyExplosion, bodyExplosionPosition?.Position ?? Transform.Position, null);
        BossFx.Play("Explo_Medium_Vehicle4", 2f, GameRandom.Range(0.7f, 1f));
        BossFx.Play("Firework_explosion_big", 2f, GameRandom.Range(0.7f, 1f));
        BossEffects.ShakeCamera(World, 1.5f, 66f, 9.5f, null);
        foreach (SceneObject part in destructibleParts)
            part?.SetActive(false);
        head?.StartPhaseTwo();
        // Counted from the start of the head's flight: its climb, 2 s wait and descent of about
        // 4.4 s run in this time. With the small blasts before it, the shield is up for about 13
        // s.
        yield return Wait.Seconds(PhaseChangeShieldSeconds);
        SetForceField(false);
        BossEffects.PlayerOneHead()?.SetImmunity(false, HelmetImmunitySource.CampaignBossPlayerImmunity);
    }

    IEnumerator SmallExplosions(float minY, float maxY)
    {
        // The effects hang beside the car, not on it. Without a car the helmet's own parent is
        // used.
        Transform? parent = (_car?.Transform ?? Transform).Parent;
        for (int i = 0; i < 20; i++)
        {
            Vector2 at = Transform.Position + new Vector2(GameRandom.Range(-40f, 40f), GameRandom.Range(minY, maxY));
            BossFx.Spawn(World, explosionPrefab, at, parent);
            BossFx.Play("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f));
            yield return Wait.Seconds(0.15f);
        }
    }

    IEnumerator PhaseTwoShield()
    {
        SetForceField(true);
        HitFeedback();
        // The collider is off as long as the shield is up, so nothing can strike the head's shape
        // meanwhile. The same reference is switched on again, if there was one.
        PolygonCollider? collider = GetComponent<PolygonCollider>();
        if (collider != null)
            collider.Enabled = false;
        BossEffects.ShakeCamera(World);
        BossFx.Spawn(World, energyShieldDamage, Transform.Position, null);
        yield return Wait.Seconds(PhaseTwoShieldSeconds);
        SetForceField(false);
        if (collider != null)
            collider.Enabled = true;
    }

    IEnumerator Destruction()
    {
        BossEffects.PlayerOneHead()?.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
        // Immune without showing the shield, and not cleared later, so the destruction runs once.
        _immune = true;
        Destroyed = true;
        // Ends the eye's fire and the hover. The helmet still follows the shaking head, so the
        // blasts placed around it stay with the head.
        head?.EndPhaseTwo();
        BossEffects.ShakeCamera(World, 5f, 44f, 1.5f, shakeCurve);
        BossFx.Play("penguinboss_damage");
        yield return StartRoutine(SmallExplosions(-40f, 0f));
        BossFx.Spawn(World, headExplosion, headExplosionPosition?.Position ?? Transform.Position, null);
        yield return Wait.Seconds(0.8f);
        BossEffects.ShakeCamera(World, 2f, 33f, 15f, null);
        BossFx.Play("Explo_Medium_Vehicle4", 2f, GameRandom.Range(0.7f, 1f));
        BossFx.Play("penguinboss_death");
        foreach (SceneObject part in destructiblePartsHead)
            part?.SetActive(false);
        Blast(Transform.Position);
        // The children are hidden, not the helmet itself, whose routine still has the kill to
        // report.
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetActive(false);
        // The kill counts about 7.8 s after the last hit (3 + 0.8 + 4).
        yield return Wait.Seconds(4f);
        BossFx.ReportKill();
        // The player's head was kept safe for the show; the mission's end decides from here.
        BossEffects.PlayerOneHead()?.SetImmunity(false, HelmetImmunitySource.CampaignBossPlayerImmunity);
    }

    /// <summary>The impulse a body of <paramref name="mass"/> at <paramref name="distance"/> gets from the blast; close bodies count as at 20.</summary>
    public static float BlastImpulse(float mass, float distance, float fixedStep) =>
        mass * 18000f * (Clock.DefaultFixedDeltaTime / fixedStep) / (distance < 50f ? 20f : distance);

    /// <summary>Pushes every body within <see cref="BlastRadius"/> of <paramref name="centre"/> away from it, once per body.</summary>
    public void Blast(Vector2 centre)
    {
        _blastColliders.Clear();
        _blasted.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(centre, BlastRadius, LayerMask.All, _blastColliders);
        float step = World.Clock.FixedDeltaTime;
        foreach (Collider collider in _blastColliders)
        {
            // A body with several colliders turns up several times; Add returns false after the
            // first, so it is pushed once. The body is looked for on the collider's own object, so
            // a collider without one there is skipped.
            if (collider.Object.GetComponent<RigidBody>() is not { } body || !_blasted.Add(body))
                continue;
            Vector2 away = body.Transform.Position - centre;
            float distance = away.Length();
            // A body right at the centre has no direction to be pushed in, and dividing by its
            // distance would fail.
            if (distance < 1e-4f)
                continue;
            // At the default step, a mass of 2 at distance 100 gets 2 * 18000 / 100 = 360. At 30
            // it counts as 20 away and gets 1800, while at 50 it gets 720. Half the step length
            // doubles the impulse.
            body.AddForce(away / distance * BlastImpulse(body.Mass, distance, step), ForceMode.Impulse);
        }
    }
}
