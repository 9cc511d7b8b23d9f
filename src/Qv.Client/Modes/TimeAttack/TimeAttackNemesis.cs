/*
 * Runs the scripted nemesis of a special phase, the mini boss's controller and the destructible
 * rift items. A touch or shot reaches TimeAttackNemesisHitArea, which works out the damage and
 * passes it to TimeAttackNemesisController.TakeHit; that spawns souls, reports the damage to the
 * scene and takes one health. The nemesis leaves through FinalEscape or DoDeathActions, and both
 * share _isEscaping so that just one of them runs; each tells the scene through KillNemesis before
 * destroying the object. Rift items follow a similar but separate path, from ZaveVodezeItemHitArea
 * to KillItem and Remove.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// The nemesis of a special phase: a scripted boss, not one of the match's cars, that takes a few hits
/// through its hit areas (each hit five rage souls), dies or leaves when the phase's time is over, and
/// ends its phase when it goes.
/// </summary>
public class TimeAttackNemesisController : BossController
{
    public const int SoulsPerHit = 5;
    public const float SoulSpread = 20f;

    /// <summary>
    /// Counts hits, not damage: each accepted hit takes one, however strong it is. The damage
    /// figure feeds the souls and the scene's rage instead.
    /// </summary>
    public int _bossHealth = 2;
    /// <summary>
    /// Where the souls appear; the nemesis's own position is used when this is not set.
    /// </summary>
    public Transform? _overheadTextTarget;
    public BossBurstTurret[] _turrets = [];
    public bool _destroyWhenPhaseEnds = true;
    public int _killScore = 1000;
    public int _belongsToPhase;
    public TimeAttackNemesisAnimations? _animations;
    /// <summary>
    /// Set once by whichever exit starts first, escape or death, and not cleared again. It keeps
    /// the other exit from starting and KillNemesis from being reported twice.
    /// </summary>
    bool _isEscaping;
    Routine? _ownDeath;

    public bool IsEscaping => _isEscaping;

    public int BelongsToPhase => _belongsToPhase;

    /// <summary>
    /// Null when the current scene is not a timed survival run. The nemesis can still be hit and
    /// die there, but spawns no souls and reports no phase end.
    /// </summary>
    static TimeAttackScene? Scene => BaseScene.instance as TimeAttackScene;

    protected override void Start()
    {
        base.Start();
        _animations ??= GetComponent<TimeAttackNemesisAnimations>();
    }

    // No final escape by the event clock: the special phase decides when the nemesis leaves.
    protected override void Update()
    {
    }

    public void SetProperties(int killScore, int phase)
    {
        _killScore = killScore;
        _belongsToPhase = phase;
    }

    /// <summary>The special phase's time is over: the nemesis leaves, when it is set to.</summary>
    public void ActivateEscape()
    {
        if (_destroyWhenPhaseEnds)
            StartFinalEscape();
    }

    /// <summary>
    /// Flag and immunity are set before any routine starts, so a hit during the escape is refused
    /// and a second call returns at once. The continuous attack run is stopped before the escape
    /// actions take over.
    /// </summary>
    public override void StartFinalEscape()
    {
        if (_isEscaping)
            return;
        _isEscaping = true;
        isImmune = true;
        InterruptContinuousLoop = true;
        StopRoutine(_continuousRun);
        _animations?.PlayEscapeAnimation();
        _finalEscapeRun = StartRoutine(FinalEscape());
    }

    /// <summary>
    /// Waits for all escape actions, then reports the phase this nemesis belongs to while the
    /// object still exists.
    /// </summary>
    IEnumerator FinalEscape()
    {
        yield return StartRoutine(ActionLoop(FinalEscapeActions, false, false));
        Scene?.KillNemesis(_belongsToPhase);
        Object.Destroy();
    }

    /// <summary>
    /// Handles one accepted hit. With _bossHealth 2 the first hit leaves 1 and plays the after-hit
    /// actions; the second leaves 0 and starts the death. The critical flag has no effect on this
    /// boss.
    /// </summary>
    public override void TakeHit(float damage, bool critical)
    {
        _ = critical;
        if (isImmune)
            return;
        TimeAttackScene? scene = Scene;
        // Souls and quest progress belong to the time attack mode; in other modes a hit just costs
        // health.
        if (MatchSettings.Instance is { gameMode: GameMode.TimeAttack })
        {
            SpawnSouls(scene, damage);
            if (scene?.GetPlayerCar(1) is { } car)
                IncrementQuest(QuestCondition.RiftBossHit, car);
        }
        Sounds?.PlaySound(BossSound.Damage);
        BossEffects.ShakeCamera(World);
        hitsTaken++;
        // The scene is told of the damage before the setting is looked at, so it hears of each hit
        // even when the setting is off. When both are true the health becomes 0, and the decrease
        // below takes it to -1, so this hit ends the fight whatever was left.
        if (scene != null && scene.DidBossGainRage(damage, _belongsToPhase) && MatchSettings.Instance is { BossLeavesAfterRageIncrease: true })
            _bossHealth = 0;
        DecreaseHealth();
        if (GetHealth() < 1)
        {
            _ownDeath = StartRoutine(DoDeathActions());
            return;
        }
        _afterHitRun = StartRoutine(ActionLoop(AfterHitActions, false, false));
        _animations?.PlayAfterHitAnimation();
    }

    /// <summary>
    /// Splits the hit's damage evenly over its souls: a hit of 100 gives five souls worth 20 each.
    /// They are spread up to 20 to either side and turned at random. Without a soul template none
    /// are added, and the hit goes on as usual.
    /// </summary>
    void SpawnSouls(TimeAttackScene? scene, float damage)
    {
        if (scene == null)
            return;
        ObjectTemplate? soul = ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarSoul);
        Vector2 at = (_overheadTextTarget ?? Transform).Position;
        for (int i = 0; i < SoulsPerHit; i++)
        {
            SceneObject? o = null;
            if (soul != null)
            {
                Vector2 p = at + new Vector2(GameRandom.Range(-SoulSpread, SoulSpread), 0f);
                o = TemplateLoader.Instantiate(soul, World, p, GameRandom.Range(0f, 360f));
            }
            if (o != null)
                scene.AddSoul(o, damage / SoulsPerHit);
        }
    }

    /// <summary>One rift boss hit for the player's quests: only for player 1's own car, with the player online. The crew's quests take no part.</summary>
    static void IncrementQuest(QuestCondition condition, CarBehavior car)
    {
        if (car.Player != 1 || car.AIControlled || car.Match is not { PlayerOnline: true } match)
            return;
        match.ReportQuestCondition(condition, LogicCarId.FromContentNumber(car.id), 1);
    }

    public override void DecreaseHealth() => _bossHealth--;

    public override int GetHealth() => _bossHealth;

    /// <summary>
    /// The effect flag is ignored: this nemesis shows nothing when its immunity changes.
    /// </summary>
    public override void SetImmunity(bool value, bool effect)
    {
        _ = effect;
        isImmune = value;
    }

    /// <summary>
    /// Death after the last hit. If the escape has already begun this ends at once, and the escape
    /// finishes the phase.
    /// </summary>
    public override IEnumerator DoDeathActions()
    {
        if (_isEscaping)
            yield break;
        _isEscaping = true;
        isImmune = true;
        Sounds?.PlaySound(BossSound.Death);
        foreach (BossBurstTurret turret in _turrets)
        {
            // A turret may have been destroyed before the nemesis, so empty and destroyed entries
            // are passed over. The others lose their bullets and routines here, so that they stop
            // firing during the death actions.
            if (turret == null || turret.IsDestroyed)
                continue;
            turret.DisableAllBullets();
            turret.StopAllRoutines();
        }
        stopActions();
        // Also sets BossLeavingStarted, so a late after-hit or appear animation cannot replace the
        // exit.
        _animations?.PlayEscapeAnimation();
        yield return StartRoutine(ActionLoop(DeathActions, false, false));
        Scene?.KillNemesis(_belongsToPhase);
        Object.Destroy();
        yield return null;
    }
}

/// <summary>A collider of the nemesis: what the player's car, its bullets or a boss killer touch becomes a hit.</summary>
public sealed class TimeAttackNemesisHitArea : Component, ICollisionListener, ITriggerListener, IBossHitArea
{
    public TimeAttackNemesisController? _controller;
    /// <summary>
    /// Lets computer cars and their bullets do damage by collision. Trigger does not read it and
    /// turns computer cars away regardless.
    /// </summary>
    public bool _canBeDamagedByEnemies;
    public bool _explosionWhenHit;
    public float _explosionPower = 1000f;
    public float _explosionPowerRandom = 0.25f;
    public float _explosionRadius = 100f;
    public bool _explosionAffectsNonBossPieces;
    public Vector2 _offset;
    /// <summary>
    /// Reused result list for Push.
    /// </summary>
    readonly List<Collider> _pushed = new();

    protected override void Start()
    {
        _controller ??= Object.GetComponentInParent<TimeAttackNemesisController>();
        // Outside time attack, without settings, or when the computer drives both sides, computer
        // cars must be able to hurt the boss. Otherwise the configured value stands.
        if (MatchSettings.Instance is not { gameMode: GameMode.TimeAttack } || MatchSettings.Instance is { p1AIOn: true, p2AIOn: true })
            _canBeDamagedByEnemies = true;
    }

    /// <summary>
    /// A hit area without a controller counts as immune, so contacts end here.
    /// </summary>
    bool Immune => _controller == null || _controller.IsImmune;

    public void OnTriggerEnter(Collider other) => Trigger(other);

    /// <summary>
    /// Staying inside counts like entering, so a car that was already touching when immunity ended
    /// can still land its hit.
    /// </summary>
    public void OnTriggerStay(Collider other) => Trigger(other);

    void Trigger(Collider other)
    {
        if (Immune)
            return;
        if (BaseScene.instance?.LookForCar(other.Object, false) is { } car)
        {
            if (!car.AIControlled)
                TakeHit(other.Object.Transform.Position);
            // A car ends the check even when it did no damage; only objects that are not cars go
            // on to the boss killer test.
            return;
        }
        BossKillerTest(other.Object);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (Immune)
            return;
        SceneObject other = collision.OtherCollider.Object;
        // A collision may come without contact points. The zero point then used affects just where
        // the explosion push is centred, not the damage.
        Vector2 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Vector2.Zero;
        if (BaseScene.instance?.LookForCar(other, false) is { } car)
        {
            if (!car.alive || (car.AIControlled && !_canBeDamagedByEnemies))
                return;
            TakeHit(point);
            return;
        }
        if (other.Tag == "Bullet" && other.GetComponent<BulletBehaviour>() is { } bullet)
        {
            // A bullet without an owner does nothing. With one, its owner decides under the same
            // rule as a touching car.
            if (bullet.owner is { } owner && (!owner.AIControlled || _canBeDamagedByEnemies))
                TakeHit(point);
            return;
        }
        BossKillerTest(other);
    }

    void BossKillerTest(SceneObject other)
    {
        if (other.GetComponent<PropertyList>() is { } list && list.HasProperty(GameObjectProperties.BossKiller))
            TakeHit(other.Transform.Position);
    }

    /// <summary>One hit at a world point: player 1's full-hit damage, raised by the car's level and rarity.</summary>
    public void TakeHit(Vector2 point)
    {
        // Whoever made the hit, the damage is based on player 1. With made-up values of 100 base
        // damage, level 3, 0.1 per level and a rarity bonus of 0.25: 100 + 100 * 2 * 0.1 = 120,
        // then 120 * 1.25 = 150. Without a scene the base is 1; without a car or settings nothing
        // is added.
        if (_controller == null)
            return;
        BaseScene? scene = BaseScene.instance;
        MatchSettings? settings = MatchSettings.Instance;
        float damage = scene?.GetPlayerDamage(1) ?? 1f;
        if (scene?.GetPlayerCar(1) is { } car && settings != null)
        {
            int level = 1;
            CarContentInfoScriptable? record = ResourceManagerMono.Instance?.GetCarContentInfo(car.id);
            try
            {
                level = record?.UpgradeLevel ?? 1;
            }
            catch (InvalidOperationException)
            {
                // Without a player session a car has no level of its own.
            }
            damage += damage * (level - 1) * settings.AdditionalBossDamagePerCarLevel;
            // The rarity values are bonuses (0 for a common car): a common car's hit keeps its damage.
            if (record != null)
                damage *= 1f + settings.GetCarRarityMultiplier(record.Rarity);
        }
        _controller.TakeHit(damage, false);
        if (_explosionWhenHit)
            Push(point + _offset);
    }

    /// <summary>
    /// Pushes bodies near the hit away from it. A collider without a body cannot be pushed, and
    /// unless _explosionAffectsNonBossPieces is set, just pieces under a boss controller are moved.
    /// </summary>
    void Push(Vector2 point)
    {
        _pushed.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(point, _explosionRadius, LayerMask.All, _pushed, hitTriggers: false);
        foreach (Collider collider in _pushed)
        {
            if (collider.AttachedBody is not { } body)
                continue;
            if (!_explosionAffectsNonBossPieces && collider.Object.GetComponentInParent<BossController>() == null)
                continue;
            Vector2 away = body.Position - point;
            // A body exactly at the centre has no direction. Normalizing a zero vector would give
            // NaN, so it stays zero and the body gets no force.
            if (away.LengthSquared() > 0f)
                away = Vector2.Normalize(away);
            // Varies the strength by a quarter either way: 1000 becomes 750 to 1250. Multiplying
            // by the mass gives light and heavy pieces the same acceleration.
            float r = GameRandom.Range(1f - _explosionPowerRandom, 1f + _explosionPowerRandom);
            body.AddForce(away * _explosionPower * r * body.Mass);
        }
    }
}

/// <summary>The nemesis's animator states: appear, death, escape and after-hit; leaving or dying plays once.</summary>
public class TimeAttackNemesisAnimations : Component
{
    public string _appearAnimation = "appear";
    public string _deathAnimation = "death";
    public string _escapeAnimation = "escape";
    public string _afterhitAnimation = "afterhit";
    /// <summary>
    /// One-way latch set by the escape or death animation. Once set, no animation method here
    /// starts another one.
    /// </summary>
    public bool BossLeavingStarted;
    public Animator? _animator;

    protected override void Start() => _animator ??= GetComponent<Animator>();

    /// <summary>
    /// Looks the animator up on first use, so an animation can be played before Start has run.
    /// </summary>
    protected Animator? Anim => _animator ??= GetComponent<Animator>();

    public virtual void PlayEscapeAnimation()
    {
        if (BossLeavingStarted)
            return;
        BossLeavingStarted = true;
        Anim?.Play(_escapeAnimation);
    }

    public virtual void PlayAppearAnimation()
    {
        if (!BossLeavingStarted)
            Anim?.Play(_appearAnimation);
    }

    public virtual void PlayAfterHitAnimation()
    {
        if (!BossLeavingStarted)
            Anim?.Play(_afterhitAnimation);
    }

    public virtual void PlayDeathAnimation()
    {
        if (BossLeavingStarted)
            return;
        BossLeavingStarted = true;
        Anim?.Play(_deathAnimation);
    }
}

/// <summary>The same animations driven by animator triggers of the escape, appear and death names instead of states.</summary>
public sealed class TimeAttackTransitionAnimations : TimeAttackNemesisAnimations
{
    /// <summary>
    /// Does not call the base method, so it has to check and set the latch itself. The after-hit
    /// animation is not overridden and is still played as a state.
    /// </summary>
    public override void PlayEscapeAnimation()
    {
        if (BossLeavingStarted)
            return;
        BossLeavingStarted = true;
        Anim?.SetTrigger(_escapeAnimation);
    }

    public override void PlayAppearAnimation()
    {
        if (!BossLeavingStarted)
            Anim?.SetTrigger(_appearAnimation);
    }

    public override void PlayDeathAnimation()
    {
        if (BossLeavingStarted)
            return;
        BossLeavingStarted = true;
        Anim?.SetTrigger(_deathAnimation);
    }
}

/// <summary>The mini boss's controller on its boss car: a health of its own, and a death like a car's.</summary>
public sealed class TimeAttackBossController : BossController
{
    /// <summary>
    /// Hits left, lowered by one per DecreaseHealth call and kept apart from the nemesis's
    /// _bossHealth.
    /// </summary>
    public int bossHealth = 2;

    /// <summary>
    /// Empty on purpose of the override: the base controller's per-frame work does not run for this
    /// boss.
    /// </summary>
    protected override void Update()
    {
    }

    public override void DecreaseHealth() => bossHealth--;

    public override int GetHealth() => bossHealth;

    /// <summary>
    /// Takes the controller off the car and stops the boss's actions before the head is killed, so
    /// that no attack goes on during the death. Without a helmet the kill step is skipped.
    /// </summary>
    public override IEnumerator DoDeathActions()
    {
        bossHelmet?.SetImmunity(true, HelmetImmunitySource.BossControllerDeathImmunity);
        Sounds?.PlaySound(BossSound.Death);
        if (Object.GetComponentInParent<CarBehavior>() is { } car)
            car.setController(null);
        stopActions();
        // Marked dead, the boss head's kill is a car's kill: its explosion and the head hit that the scene counts.
        if (bossHelmet != null)
        {
            bossHelmet.isDead = true;
            bossHelmet.KillPlayer();
        }
        yield return null;
    }
}

/// <summary>A rift item: the player destroys it by touching or shooting it once its first two seconds are over; it goes by itself after its time.</summary>
public sealed class ZaveVodezeItemBehaviour : Component
{
    public Animator? _animator;
    /// <summary>
    /// Seconds until the item leaves by itself. With the other defaults it can be destroyed between
    /// 2 s and 5 s after its start, and is gone at 6 s, after the one-second destroy animation.
    /// </summary>
    public float _duration = 5f;
    public string _destroyAnimationString = "destroy";
    public float _destroyTime = 1f;
    public float _spawnInvulnerabilityTime = 2f;
    public ParticleEffectID _killEffect;
    public Transform? _killEffectSpawnPosition;
    bool _dead;
    float _startTime;
    Routine? _timeout;

    public bool IsDead => _dead;

    protected override void Start()
    {
        _startTime = Clock.Time;
        _timeout = StartRoutine(Timeout());
    }

    /// <summary>
    /// The timeout goes straight to Remove, so an item that runs out shows no kill effect and no
    /// camera shake.
    /// </summary>
    IEnumerator Timeout()
    {
        yield return Wait.Seconds(_duration);
        StartRoutine(Remove());
    }

    /// <summary>
    /// Hits in the first two seconds, or after the item is already dying, are ignored. Repeated
    /// trigger calls from one car therefore destroy it once.
    /// </summary>
    public void KillItem()
    {
        if (_dead || Clock.Time - _startTime < _spawnInvulnerabilityTime)
            return;
        _dead = true;
        if (BaseScene.instance?.CarMatch is { } match)
            match.ShakeCamera("gentle");
        if (World.GetSystem<Qv.Engine.Assets.AssetStore>() is { } assets
            && ResourceManagerMono.Instance?.GetParticleEffectInfo(_killEffect)?.BluePrefab(assets) is { } effect)
            TemplateLoader.Instantiate(effect, World, (_killEffectSpawnPosition ?? Transform).Position, 0f);
        // Without this a kill at 4.5 s would be followed by the timeout at 5 s, which would start
        // Remove a second time before the object goes at 5.5 s.
        StopRoutine(_timeout);
        StartRoutine(Remove());
    }

    IEnumerator Remove()
    {
        // Set here as well for the timeout path, which does not pass through KillItem; it blocks
        // kills during the destroy animation.
        _dead = true;
        if (_animator != null && _destroyAnimationString.Length > 0)
            _animator.Play(_destroyAnimationString);
        yield return Wait.Seconds(_destroyTime);
        Object.Destroy();
    }
}

/// <summary>A collider of a rift item: the player's car, its bullets and boss killers destroy the item; computer cars never do.</summary>
public sealed class ZaveVodezeItemHitArea : Component, ICollisionListener, ITriggerListener
{
    public ZaveVodezeItemBehaviour? _itemBehaviour;

    protected override void Start() => _itemBehaviour ??= Object.GetComponentInParent<ZaveVodezeItemBehaviour>();

    public void OnTriggerEnter(Collider other) => Trigger(other);

    public void OnTriggerStay(Collider other) => Trigger(other);

    void Trigger(Collider other)
    {
        // A car settles the matter here: a computer car is turned away without a boss killer test.
        if (BaseScene.instance?.LookForCar(other.Object, false) is { } car)
        {
            if (!car.AIControlled)
                _itemBehaviour?.KillItem();
            return;
        }
        if (IsBossKiller(other.Object))
            _itemBehaviour?.KillItem();
    }

    public void OnCollisionEnter(in Collision collision)
    {
        SceneObject other = collision.OtherCollider.Object;
        if (BaseScene.instance?.LookForCar(other, false) is { } car)
        {
            if (car.alive && !car.AIControlled)
                _itemBehaviour?.KillItem();
            return;
        }
        // A bullet with no owner or a computer's bullet does not match, and goes on to the boss
        // killer test below.
        if (other.Tag == "Bullet" && other.GetComponent<BulletBehaviour>() is { owner: { AIControlled: false } })
        {
            _itemBehaviour?.KillItem();
            return;
        }
        if (IsBossKiller(other))
            _itemBehaviour?.KillItem();
    }

    static bool IsBossKiller(SceneObject other) =>
        other.GetComponent<PropertyList>() is { } list && list.HasProperty(GameObjectProperties.BossKiller);
}
