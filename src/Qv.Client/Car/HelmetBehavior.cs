using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car.Gadgets;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Car;

/// <summary>
/// The driver's head: decides what counts as a hit, holds the head's health, grace and immunity, and
/// tells the match about damage and about the end of the car. In a one-hit match the first
/// full-strength hit ends the car; in health matches each hit takes the attacker's damage off.
/// </summary>
public partial class HelmetBehavior : Component, ICollisionListener, ITriggerListener
{
    [Dependency] ResourceManagerMono _registry = null!;
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] GameManager? _game = null;
    [Dependency(Optional = true)] UserStateManager? _users = null;

    public const string SceneManagerName = "SceneManager";
    public const string ShieldEffectPath = "Level Items/HelmetShieldEffect";
    public const string SuperKillerTag = "SuperKiller";
    public const string KillerTag = "Killer";
    public const string SaveColliderTag = "SaveCollider";
    public const string DinosaurEggName = "Dinosaur_Egg";

    /// <summary>Hits above this strength count as full-strength hits.</summary>
    public const float FullHit = 0.99f;

    public const float HitCheerSeconds = 1.5f;
    public const float HitEffectSeconds = 2f;

    /// <summary>The share of the maximum health that grace leaves.</summary>
    public const float GraceHealth = 0.02f;

    /// <summary>Anchor, in the head's own space, of the hinge that joins the head to the body.</summary>
    public Vector2 jointPosition = new(0.03670646f, -0.2150278f);

    /// <summary>Content id of the helmet worn; set by the car.</summary>
    public int helmetID = -1;
    public bool addJointAutomatically = true;
    [TemplateField] protected bool _hitEffectsEnabled = true;

    /// <summary>True while at least one immunity source is held.</summary>
    public bool _immuneHelmet;
    readonly List<HelmetImmunitySource> _immunitySources = new();
    protected ICarMatch? _match;
    protected bool _isHit;
    protected int _waterLayerMask = GameLayers.Water;
    protected int _asteroidLayerMask = GameLayers.Asteroids;
    protected int _ufoLayerMask = GameLayers.Ufo;
    protected CarBehavior? _car;

    /// <summary>The shield shown while immune.</summary>
    public SceneObject? immuneEffect;
    protected float _currentHealth;
    protected float _maxHealth;
    protected float _originalMaxHealth;
    [TemplateField] protected float _maxTimeOutArena = 5f;
    bool _isGraceTriggered;
    int? _sagaHitPoints;
    bool _stayImmune;
    bool _immuneToGroundDamage;
    bool _isOneHealthCar;

    public CarBehavior? Car => _car;

    public bool IsGraceTriggered
    {
        get => _isGraceTriggered;
        set => _isGraceTriggered = value;
    }

    /// <summary>True once the head has been hit to death; it ignores everything from then on.</summary>
    public bool IsHit => _isHit;

    public IReadOnlyList<HelmetImmunitySource> ImmunitySources => _immunitySources;

    CarMatchRules? Settings => _match?.Rules;

    GameMode Mode => _match?.Mode ?? GameMode.Classic;

    protected override void OnCreate()
    {
        LayerNames layers = World.Layers;
        _waterLayerMask = IndexOr(layers, "Water", _waterLayerMask);
        _asteroidLayerMask = IndexOr(layers, "Asteroids", _asteroidLayerMask);
        _ufoLayerMask = IndexOr(layers, "Ufo", _ufoLayerMask);
        _car = Transform.Parent?.Object.GetComponent<CarBehavior>() ?? Transform.Parent?.Parent?.Object.GetComponent<CarBehavior>();
    }

    static int IndexOr(LayerNames layers, string name, int fallback)
    {
        int index = layers.IndexOf(name);
        return index >= 0 ? index : fallback;
    }

    protected override void Start()
    {
        _match = _car?.Match;
        int player = _car?.Player ?? 0;
        if (_match?.MissionHelmet(player) is { } mission)
        {
            if (mission.Invisible)
                DisableHelmet();
            if (mission.Immune)
                SetImmunity(true, HelmetImmunitySource.Mission);
        }
        else if (_match is { IsFootballArena: true } && Mode == GameMode.Classic)
            SetImmunity(true, HelmetImmunitySource.Arena);
        if (Mode == GameMode.Football)
            SetImmunity(true, HelmetImmunitySource.Mission);
    }

    // ---- immunity ----

    public bool IsImmune() => _immuneHelmet;

    /// <summary>Adds or removes one reason for immunity; the head is immune while any is held.</summary>
    public void SetImmunity(bool value, HelmetImmunitySource source)
    {
        if (value && !_immunitySources.Contains(source))
            _immunitySources.Add(source);
        else if (!value)
            _immunitySources.Remove(source);
        _immuneHelmet = _immunitySources.Count > 0;
        if (!_hitEffectsEnabled)
            return;
        if (_immuneHelmet && immuneEffect == null)
            ShowShield();
        else if (!_immuneHelmet && immuneEffect != null)
        {
            immuneEffect.Destroy();
            immuneEffect = null;
        }
    }

    void ShowShield()
    {
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(ShieldEffectPath) is not { } shield)
            return;
        immuneEffect = TemplateLoader.Instantiate(shield, World, Transform.Position, Transform.Rotation, Transform);
    }

    /// <summary>Holds <paramref name="source"/> for <paramref name="time"/> seconds of game time, from now.</summary>
    /// <remarks>Timers are not counted per source: the first to end lifts the source.</remarks>
    public void ImmunityForTime(float time, HelmetImmunitySource source)
    {
        SetImmunity(true, source);
        StartRoutine(LiftImmunityAfter(time, source));
    }

    IEnumerator LiftImmunityAfter(float time, HelmetImmunitySource source)
    {
        yield return Wait.Seconds(time);
        SetImmunity(false, source);
    }

    // ---- contacts ----

    public void OnCollisionEnter(in Collision collision) => CollisionRule(collision.OtherCollider);

    public void OnTriggerEnter(Collider other) => TriggerRule(other);

    public void OnTriggerStay(Collider other) => TriggerRule(other);

    /// <summary>Runs the collision rule as if <paramref name="collision"/>'s other collider had touched the head.</summary>
    public void SimulateColliderCollision(in Collision collision) => CollisionRule(collision.OtherCollider);

    /// <summary>Runs the trigger rule as if the head were inside <paramref name="collider"/>.</summary>
    public void SimulateTriggerCollision(Collider collider) => TriggerRule(collider);

    protected virtual void CollisionRule(Collider other)
    {
        SceneObject touching = other.Object;
        if (_match == null || _immuneHelmet || touching.Name == DinosaurEggName || touching.CompareTag(SaveColliderTag)
            || _isHit || _match.RoundOver)
            return;
        CarBehavior? source = _match.LookForCar(touching, false);
        // The car's own body, tyres and parts never hurt its head; its loose props and broken parts do.
        if (source == _car && source != null && !touching.CompareTag(CarBehavior.PropTag) && !touching.CompareTag(CarBehavior.DetachedPartTag))
            return;
        if (_match.PlayerOnline && _car is { AIControlled: false, Player: 1 })
            _match.PlayerWasDamagedThisMatch = true;
        if (touching.CompareTag(CarBehavior.HelmetTag) && source is { alive: true } && touching.GetComponent<HelmetBehavior>() is { } otherHead)
        {
            otherHead.HandleCarDamage(_car);
            IncrementQuest(QuestCondition.HeadButt, _car);
            IncrementQuest(QuestCondition.HeadButt, otherHead._car);
        }
        if (source is { alive: true } && source != _car)
        {
            HandleCarDamage(source);
            return;
        }
        RecordStatistics(touching);
        if (touching.GetComponent<IOwnedProjectile>() is { Owner: { } shooter })
        {
            if (!DemoMatch.Running)
                RecordHeadShot(shooter);
            HandleCarDamage(shooter);
            return;
        }
        // A saga hazard's deadly part: the hazards pull back and the head takes a hit without the push.
        if (touching.GetComponent<SagaSuddenDeathTag>() != null)
        {
            RetractSuddenDeath();
            TakeDamage(1f, false);
        }
        if (touching.Layer == GameLayers.Hazard)
            TakeDamage(1f, true);
        // One contact ends a car once: the hit that ended it is the last.
        if (_isHit)
            return;
        // Anything else the head runs into is the ground.
        if (((Settings?.EnemyGroundDamage ?? true) || !IsComputerDriven) && !_immuneToGroundDamage)
            TakeDamage(1f, true);
    }

    protected virtual void TriggerRule(Collider other)
    {
        if (_match == null)
            return;
        SceneObject touching = other.Object;
        if (touching.CompareTag(SuperKillerTag))
            KillPlayer();
        if (_isHit || _match.RoundOver)
            return;
        // A water hit belongs to the head's dive and rescue rules.
        if (touching.Layer == _waterLayerMask)
        {
            WaterHit();
            return;
        }
        if (_immuneHelmet)
            return;
        if (!touching.CompareTag(KillerTag) && !touching.CompareTag(TyreBehaviour.TyreCuttingSawTag))
            return;
        if (touching.GetComponent<NoFriendlyFireLaser>() is { } marker && marker.CheckFriendly(_car?.Player ?? 0))
            return;
        if (_match.LookForCar(touching, false) is { alive: true } source)
        {
            HandleCarDamage(source);
            return;
        }
        if (touching.GetComponentInParent<IOwnedProjectile>() is { Owner: { } shooter })
        {
            HandleCarDamage(shooter);
            return;
        }
        TakeDamage(1f, true);
    }

    bool IsComputerDriven => _car?.AIControlled ?? false;

    // Hit quests count for a human player 1 online, as stunts do.
    static void IncrementQuest(QuestCondition condition, CarBehavior? car)
    {
        if (car != null)
            CarBehavior.IncrementQuest(condition, car, 0);
    }

    // A bullet on a head is a head shot: the saved count grows whoever shot, a player who shot
    // their own head earns that achievement, and the shooter's head-shot quests count it.
    void RecordHeadShot(CarBehavior shooter)
    {
        if (!IsComputerDriven && shooter == _car)
            ReportAchievement(AchievementType.ShootSelf);
        if (_users != null && _match?.PlayerStatistics is { } statistics)
            statistics.Headshots++;
        IncrementQuest(QuestCondition.HeadShot, shooter);
    }

    // What the head ran into counts for the human driver's statistics and achievements.
    void RecordStatistics(SceneObject touching)
    {
        if (touching.Layer == _asteroidLayerMask || touching.Layer == _ufoLayerMask)
            RecordLayerStatistics(touching.Layer);
        if (touching.GetComponent<IMineHazard>() != null && !IsComputerDriven && !DemoMatch.Running)
            ReportAchievement(AchievementType.HitByMine);
    }

    /// <summary>The statistics of the layer that ended or hurt the head (meteors, water, the saucer).</summary>
    public void RecordLayerStatistics(int layer)
    {
        if (IsComputerDriven && layer == _waterLayerMask && !DemoMatch.Running)
            _game?.CurrentDailyChallenge?.IncreaseConditionTypeBy(Save.Mission.EndConditionType.WaterKills, 1);
        if (IsComputerDriven || _game == null)
            return;
        if (layer == _asteroidLayerMask)
        {
            if (_match?.PlayerStatistics is { } statistics)
                statistics.KilledByMeteor++;
            Log.Info("updated killed by meteor stat");
        }
        else if (layer == _waterLayerMask)
        {
            if (_match?.PlayerStatistics is { } statistics)
                statistics.KilledByWater++;
            Log.Info("updated killed by water stat");
        }
        else if (layer == _ufoLayerMask)
            ReportAchievement(AchievementType.HitByUfo);
        else
            Log.Error("ERROR!: Couldn't update stats");
    }

    void ReportAchievement(AchievementType type) => _game?.AchievementManager.SetAchievementValue(type, 1);

    /// <summary>A hit caused by <paramref name="source"/>'s car, under the match's friendly-fire rules.</summary>
    public void HandleCarDamage(CarBehavior? source)
    {
        if (source != null && _car != null)
        {
            if (!(Settings?.EnemyFriendlyFire ?? true) && source.Player == 2 && _car.Player == 2)
                return;
            if (!(Settings?.PlayerFriendlyFire ?? true) && !source.AIControlled && !_car.AIControlled)
                return;
        }
        IncrementQuest(QuestCondition.HitHelmet, source);
        TakeDamage(1f, true);
    }

    // ---- damage ----

    /// <summary>One hit on the head; <paramref name="pushDown"/> presses the car down on a full-strength hit.</summary>
    public virtual void TakeDamage(float damageMultiplier, bool pushDown)
    {
        if (_immuneHelmet)
            return;
        if (_car != null)
            _match?.TookDamage(_car);
        if ((Settings?.OneHitCars ?? true) || _isOneHealthCar)
        {
            if (damageMultiplier > FullHit)
                KillPlayer();
            return;
        }
        GetComponent<AdditionalHitEffects>()?.ActivateEffects();
        TellHitReactions();
        ShowHit(damageMultiplier);
        if (damageMultiplier > FullHit && pushDown)
            _car?.PushCarDown();
        if (_sagaHitPoints is { } points)
        {
            _sagaHitPoints = points - 1;
            if (_sagaHitPoints < 1)
                KillPlayer();
            else if (_stayImmune)
                SetImmunity(true, HelmetImmunitySource.SagaBossImmunity);
            else
                StartAfterHitImmunity();
            return;
        }
        float damage = HitDamage() * damageMultiplier;
        ShowNumber(damage, DamageTextType.Normal);
        if (Mode == GameMode.TimeAttack && IsComputerDriven)
            GiveSoul(damage);
        _currentHealth -= damage;
        if (_currentHealth >= 1f)
        {
            StartAfterHitImmunity();
            return;
        }
        bool human = !IsComputerDriven;
        bool graceGiven = false;
        if (!_isGraceTriggered && (human ? Settings?.UseGraceMechanicForPlayers : Settings?.UseGraceMechanicForEnemies) == true)
        {
            _isGraceTriggered = true;
            _currentHealth = GraceHealth * _maxHealth;
            graceGiven = true;
            if (_car?.HealthBar() is { } bar)
            {
                bar.StartLowHealthAnimation();
                bar.ToggleHealthBar(CarHealthBar.HealthBarShowingReason.LowHealth, true);
            }
        }
        if (graceGiven || (human && Settings?.EndlessGraceForPlayer == true))
        {
            StartAfterHitImmunity();
            return;
        }
        KillPlayer();
        if (Settings?.ShowHealthBarWhenDying == true && _car?.HealthBar() is { } dyingBar)
        {
            dyingBar.SetHealth(0f);
            dyingBar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Takinghit, CarHealthBar.TakingHitSeconds);
        }
    }

    // Indexed, so a hit allocates nothing.
    void TellHitReactions()
    {
        SceneObject head = Object;
        for (int i = 0; i < head.ComponentCount; i++)
        {
            if (head.GetComponentAt(i) is IHeadHitReaction reaction)
                reaction.OnHeadHit();
        }
    }

    float HitDamage()
    {
        if (_match == null)
            return 0f;
        int player = _car?.Player ?? 0;
        if (Mode is GameMode.TimeAttack or GameMode.SagaMission)
            return player == 2 ? _match.GetPlayerDamage(1) : _match.GetEnemyDamage();
        return player == 1 ? _match.GetPlayerDamage(2) : _match.GetPlayerDamage(1);
    }

    // A full hit shakes the screen; every hit makes the crowd cheer.
    void ShowHit(float damageMultiplier)
    {
        if (damageMultiplier > FullHit)
            _car?.ShakeMainCamera();
        _match?.AudienceCheer(HitCheerSeconds);
        if (_hitEffectsEnabled && World.GetSystem<AssetStore>() is { } assets
            && _registry.GetParticleEffectInfo(ParticleEffectID.HelmetDamage)?.BluePrefab(assets) is { } burst)
        {
            // A one-off burst on the head; it goes once its particles have had their time.
            TemplateLoader.Instantiate(burst, World, Transform.Position, 0f, Transform).Destroy(HitEffectSeconds);
        }
    }

    // In the timed survival mode a computer car's lost health becomes a rage soul for the player:
    // the level's rage reward times the share of its whole health this hit took.
    void GiveSoul(float damage)
    {
        if (_match == null || _maxHealth <= 0f)
            return;
        float taken = MathF.Floor(MathF.Min(damage, MathF.Max(0f, _currentHealth)));
        if (taken <= 0f)
            return;
        if (_registry.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarSoul) is not { } template)
            return;
        SceneObject soul = TemplateLoader.Instantiate(template, World, Transform.Position, 0f);
        _match.AddSoul(soul, _match.GetMinionRageReward() * taken / _maxHealth);
    }

    void StartAfterHitImmunity() => ImmunityForTime(Settings?.AfterHitImmunityDuration ?? 1f, HelmetImmunitySource.HealthHit);

    /// <summary>Ends the car, once: it stops driving and the match is told.</summary>
    public virtual void KillPlayer()
    {
        if (_isHit || (_match?.RoundOver ?? false))
            return;
        _car?.HealthBar()?.ForceHideHealthBar();
        if (_car != null)
            _car.alive = false;
        _isHit = true;
        _match?.HelmetHit(_car?.Player ?? 0, IsComputerDriven, Object);
        StartRoutine(DeathExplosion());
    }

    // ---- health ----

    public void SetInitialHealth(float health)
    {
        _currentHealth = health;
        _maxHealth = health;
        _originalMaxHealth = health;
    }

    public float GetCurrentHealth() => _currentHealth;

    public float GetMaxHealth() => _maxHealth;

    public void SetCurrentHealth(float value) => _currentHealth = value;

    /// <summary>Raises the maximum by <paramref name="amount"/> per cent of the starting maximum; the health stays.</summary>
    public void IncreaseMaxHealth(float amount)
    {
        _maxHealth += amount / 100f * _originalMaxHealth;
        _car?.HealthBar()?.SetMaximumHealthPoints(_maxHealth);
    }

    /// <summary>Scales the maximum by (amount + 100) / 100 (power-ups pass negative amounts); the health is cut to it.</summary>
    public void DecreaseMaxHealth(float amount)
    {
        float factor = (amount + 100f) / 100f;
        _maxHealth *= factor;
        _originalMaxHealth *= factor;
        _currentHealth = MathF.Truncate(MathF.Min(_maxHealth, _currentHealth));
        if (_car?.HealthBar() is { } bar)
        {
            bar.SetMaximumHealthPoints(_maxHealth);
            bar.SetHealth(_maxHealth > 0f ? _currentHealth / _maxHealth : 0f);
            bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.DecreasedMaxHealth, CarHealthBar.TakingHitSeconds);
        }
    }

    /// <summary>A floating number of the given kind at the head.</summary>
    void ShowNumber(float value, DamageTextType type)
    {
        if (_registry.GetDamageText(type) is not { } template)
            return;
        TemplateLoader.Instantiate(template, World, Transform.Position, 0f).GetComponent<FloatingNumberBehaviour>()?.SetNumber(value);
    }

    /// <summary>
    /// Heals by <paramref name="amount"/> of the maximum, only in matches with health bars; back above
    /// 99 per cent the grace can save the head once more.
    /// </summary>
    public void RestoreHealth(float amount)
    {
        if (_car?.HealthBar() is not { } bar || _maxHealth <= 0f)
            return;
        _currentHealth = MathF.Min(_currentHealth + _maxHealth * amount, _maxHealth);
        ShowNumber(_maxHealth * amount, DamageTextType.Heal);
        if (_currentHealth / _maxHealth > FullHit)
            _isGraceTriggered = false;
        bar.StopLowHealthAnimation();
        bar.ToggleHealthBar(CarHealthBar.HealthBarShowingReason.LowHealth, false);
        bar.SetHealth(_currentHealth / _maxHealth);
        bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.RestoredHealth, CarHealthBar.TakingHitSeconds);
    }

    public bool IsDamaged() => _currentHealth < FullHit * _maxHealth;

    /// <summary>This head dies to one full-strength hit even in a health match.</summary>
    public void SetOneHealth() => _isOneHealthCar = true;

    /// <summary>Gives the head a few saga hit points, which hits count down instead of health.</summary>
    public void SetSagaHitPoints(int hitPoints, bool stayImmune, bool immuneToGroundDamage)
    {
        _sagaHitPoints = hitPoints;
        _stayImmune = stayImmune;
        _immuneToGroundDamage = immuneToGroundDamage;
    }

    public int SagaHitPoints() => _sagaHitPoints ?? 0;
}
