using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;

namespace Qv.Client.Car;

/// <summary>
/// The root of a car in play: collects the body, tyres, driver head and parts of its template, joins
/// tyres and head to the body, takes its player and controller from the match, and turns the
/// controller's one control value into tyre spin and body torque every frame and physics step.
/// A positive control spins the tyres counter-clockwise and rolls the car toward negative x, so
/// "forward" is negative control for player 1 and positive control for player 2 (whose car is the
/// mirrored template).
/// </summary>
public sealed partial class CarBehavior : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency(Optional = true)] GameManager? _game = null;
    // A bare car may stand alone in a scene (a marker for what it drives into): it then has no record.
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public const string CarEffectsEnabledKey = "CarEffectsEnabled";
    public const string BodyTag = "Body";
    public const string TyreTag = "Tyre";
    public const string InvisibleTyreTag = "InvisibleTyre";
    public const string HelmetTag = "Helmet";
    public const string PartTag = "Part";
    public const string PropTag = "Prop";
    public const string DetachedPartTag = "DetachedPart";
    public const string KeepJointsTag = "KeepJoints";
    public const string NoCollisionsLayer = "NoCollisions";

    /// <summary>The head's hinge swings this far either way, in degrees.</summary>
    public const float HelmetJointLimit = 20f;

    /// <summary>Booster areas push with this force per unit of the car's total mass.</summary>
    public const float BoosterAreaForce = 333f;
    public const float JumpForce = 5000f;
    public const float PushDownForce = -4000f;
    public const float DashSpeed = 400f;
    public const float DashSeconds = 0.2f;
    public const float DashCooldown = 2f;
    public const float LabelHeight = 25f;
    public const string DashEffectPath = "Level Items/boost";

    /// <summary>The camera shake of a full head hit and of a cut tyre.</summary>
    public const string SharpShakePreset = "sharp";

    // ---- tuning, set on the template ----

    /// <summary>Content id of the car, the key of its content record.</summary>
    public int id = -1;
    public bool isWaterVehicle;

    /// <summary>Tyre spin: radians per second on the template, degrees per second once the car has started.</summary>
    public float tyreAngularVelocity = 30f;

    /// <summary>Limit of the body's turn rate under driving torque; times 70 once started (degrees per second).</summary>
    public float rotationSpeed = 2f;

    /// <summary>Tilt in degrees past which the car counts as resting on its body for the driving torque.</summary>
    public const float TippedAngle = 60f;

    /// <summary>Body torque per unit of mass on the ground; doubled once started.</summary>
    public float bodyTorqueFactorGround = 100f;
    public string engineSoundName = "engine2";

    /// <summary>Size class, read by arena hazards.</summary>
    public int size = 1;

    /// <summary>Downward force per unit of mass just after leaving the ground.</summary>
    public float glueForce = 5f;

    /// <summary>Seconds after a change of driving direction before the glue force may act.</summary>
    public float fullGlueForceTime = 0.3f;
    public bool autoAddJoints = true;
    public float suspensionDamping = 0.95f;
    public float suspensionFrequency = 10f;
    public float suspensionAngle = 90f;

    /// <summary>Tyre speed factor of winter tyres on ice.</summary>
    public float IceSpeedModifier = 2.5f;
    public float waterSpeed = 55f;
    public float bodyTorqueFactorWater = 100f;
    public float timeToReachFullAirFromWater = 0.5f;
    public float maximumWaterVelocity = 250f;
    public float waterAngleLimit = 45f;
    public float waterAngularDrag = 5f;

    /// <summary>Seconds the driver may stay under water.</summary>
    public float diveTime = 3f;

    /// <summary>Body torque per unit of mass in the air; doubled once started.</summary>
    public float bodyTorqueFactorAir = 7000f;

    /// <summary>Seconds from the last tyre leaving the ground to full air.</summary>
    public float timeToReachFullAir = 0.3f;

    /// <summary>Parts switched on by the car's upgrade level.</summary>
    [TemplateField] List<LevelAbility> _levelAbilities = new();

    // ---- state ----

    public RigidBody? Body { get; private set; }
    public RigidBody? Helmet { get; private set; }
    HelmetBehavior? _helmetBehaviour;
    // Sized for a car's tyres up front, so the first contact of a round does not grow them.
    readonly HashSet<SceneObject> _onGroundTyres = new(4);
    readonly HashSet<SceneObject> _onIceTyres = new(4);
    readonly HashSet<SceneObject> _inWaterTyres = new(4);

    /// <summary>False once the driver is dead; a dead car no longer drives.</summary>
    public bool alive = true;

    /// <summary>The enemy kind of a timed survival run's car; none for every other car.</summary>
    public TimeAttackCarProperties? TimeAttackProperties;
    public float totalMass;
    public bool IsPodiumCar { get; set; }

    /// <summary>A show car in a menu: its engine is never heard. Set before the car starts.</summary>
    public bool SilentEngine { get; set; }
    public bool AIControlled { get; set; }

    /// <summary>The match the car plays in, handed over when the match loads it; none outside a match.</summary>
    public ICarMatch? Match => _match;

    [TemplateField] float _timeUntilAiStarts = 0.6f;
    ICarMatch? _match;
    readonly List<SceneObject> _tyres = new();
    // The spinning driver of each of _tyres, index for index, found on first use and again once destroyed.
    readonly List<TyreBehaviour?> _tyreDrivers = new();
    float _lastTimeWithTwoTyresOnGround;
    float _lastTimeTyreOnGround;
    readonly List<SceneObject> _parts = new();
    ICarController? _controller;
    int _player;
    readonly List<TyreBehaviour> _tyreBehaviours = new();
    float _groundAirRatio;
    float _fullAirTimer;
    float _maxGroundVelocity;
    float _glueForceTimer;
    float _previousInput;
    float _input;
    bool _carIsOnWater;
    float _maxHealth;
    bool _statsOverriden;

    /// <summary>When not 0, the computer driver drives this way whatever it sees (set by bosses).</summary>
    public int forcedDirection;
    bool _isFlying;
    public bool HasHeadlights { get; set; }
    CarName? _carName;
    CarHealthBar? _healthBar;
    float _substanceSlowdownFactor = 1f;
    [TemplateField] float _defaultSlowdownFactor = 1f;
    [TemplateField] float _waterSlowdownFactor = 0.95f;

    /// <summary>Engine pitch change per second while driving.</summary>
    public float pitchSpeed = 0.5f;
    int _helmetId;
    int _effectsEnabled = 1;
    float _defaultAngularVelocity;
    float _originalAngularVelocity;
    float _originalBodyTorqueGround;
    float _originalBodyTorqueAir;
    readonly List<SceneObject> _allParts = new();
    readonly List<RigidBody> _allRigids = new();
    readonly List<Collider> _allColliders = new();
    float _previousVelocity;
    Vector2 _previousVelocityVector;
    float _touchedIceTime;
    CarContentInfoScriptable? _info;
    float _sizeMultiplier = 1f;
    float _increasedSize = 1f;
    readonly CarStunts _stunts;
    readonly CarWreck _wreck;
    readonly CarBoosters _boosters;
    readonly CarDash _dash;
    readonly CarEngineSound _engine;
    readonly CarCollisionSparks _sparks;

    public CarBehavior()
    {
        _stunts = new CarStunts(this);
        _wreck = new CarWreck(this);
        _boosters = new CarBoosters(this);
        _dash = new CarDash(this);
        _engine = new CarEngineSound(this);
        _sparks = new CarCollisionSparks(this);
    }

    /// <summary>The player's setting for car effects (wreck effects, hit sparks) is on.</summary>
    internal bool EffectsEnabled => _effectsEnabled == 1;

    /// <summary>The control value read last, kept when the controller is taken away (the dash's direction).</summary>
    internal float LastControl => _input;

    /// <summary>The sound manager the car was handed; none without a sound device.</summary>
    internal AudioManager? Sounds => _audioManager;

    // ---- identity and parts ----

    public int Player => _player;

    public int GetPlayer() => _player;

    public int GetHelmetId() => _helmetId;

    public ICarController? GetController() => _controller;

    /// <summary>Sets the controller; one set before is replaced without being destroyed.</summary>
    public void setController(ICarController? controller) => _controller = controller;

    public HelmetBehavior? HelmetBehaviour => _helmetBehaviour;

    public IReadOnlyList<SceneObject> GetTyres() => _tyres;

    public IReadOnlyList<TyreBehaviour> TyreBehaviours() => _tyreBehaviours;

    public IReadOnlyList<SceneObject> AllParts => _allParts;

    public IReadOnlyList<RigidBody> AllRigids => _allRigids;

    public IReadOnlyList<Collider> AllColliders => _allColliders;

    public IReadOnlyList<SceneObject> Parts => _parts;

    public CarContentInfoScriptable? Info => _info;

    /// <summary>The upgrade level of the car's content record; 1 for a car without a record.</summary>
    public int GetLevel() => _info?.UpgradeLevel ?? 1;

    public float LastTimeTyreOnGround => _lastTimeTyreOnGround;

    /// <summary>0 on the ground, rising to 1 over <see cref="timeToReachFullAir"/> seconds in the air.</summary>
    public float GroundAirRatio => _groundAirRatio;

    /// <summary>The last control value; 0 without a controller.</summary>
    public float Input => _controller == null ? 0f : _input;

    public bool IsFlying
    {
        get => _isFlying;
        set => _isFlying = value;
    }

    /// <summary>The tyre speed in force (degrees per second once started), for tyres and scripts.</summary>
    public float MaxGroundVelocity => _maxGroundVelocity;

    public bool IsOnGround() => _groundAirRatio < 1f;

    /// <summary>Two or more tyres touch the ground, or did less than 0.18 s ago.</summary>
    public bool SteadilyOnGround() => _onGroundTyres.Count >= 2 || Clock.Time - _lastTimeWithTwoTyresOnGround < 0.18f;

    public int TyresOnGround => _onGroundTyres.Count;

    /// <summary>The body velocity recorded after the last frame.</summary>
    public Vector2 GetVelocity() => _previousVelocityVector;

    public float GetVelocityMagnitude() => _previousVelocity;

    public void SetSizeMultiplier(float value) => _sizeMultiplier = value;

    public float GetSizeMultiplier() => _sizeMultiplier;

    public void SetIncreasedSize(float value) => _increasedSize = value;

    public float GetIncreasedSize() => _increasedSize;

    public void SetCarNameObject(CarName? carName) => _carName = carName;

    public CarName? CarName => _carName;

    /// <summary>The rigid bodies still attached: neither carried props nor parts that broke off.</summary>
    public List<RigidBody> AllConnectedRigids()
    {
        var connected = new List<RigidBody>(_allRigids.Count);
        foreach (RigidBody rigid in _allRigids)
        {
            if (rigid.IsDestroyed || rigid.Object.IsDestroyed)
                continue;
            if (rigid.Object.CompareTag(PropTag) || rigid.Object.CompareTag(DetachedPartTag))
                continue;
            connected.Add(rigid);
        }
        return connected;
    }

    // ---- set-up ----

    protected override void OnCreate()
    {
        _info = id > 0 ? _registry?.GetCarContentInfo(id) : null;
        _effectsEnabled = World.GetSystem<SettingsStore>()?.GetInt(CarEffectsEnabledKey, 1) ?? 1;
        CollectParts(Object);
        foreach (LevelAbility ability in _levelAbilities)
            ability.Resolve(Transform);
        if (autoAddJoints)
            AddJoints();
        _sparks.Add();
        AddOrbPickerForRobots();
    }

    // Parents before children; inactive objects are not collected.
    void CollectParts(SceneObject part)
    {
        if (!part.ActiveInHierarchy)
            return;
        if (part.CompareTag(TyreTag) || part.CompareTag(InvisibleTyreTag))
        {
            _tyres.Add(part);
            _tyreDrivers.Add(null);
        }
        else if (part.CompareTag(BodyTag))
            Body = part.GetComponent<RigidBody>();
        else if (part.CompareTag(HelmetTag))
        {
            Helmet = part.GetComponent<RigidBody>();
            _helmetBehaviour = part.GetComponent<HelmetBehavior>();
        }
        else if (part.CompareTag(PartTag))
            _parts.Add(part);
        if (part.GetComponent<Collider>() is { } collider)
            _allColliders.Add(collider);
        if (part.GetComponent<RigidBody>() is { } rigid)
        {
            _allRigids.Add(rigid);
            totalMass += rigid.Mass;
        }
        _allParts.Add(part);
        Transform t = part.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            CollectParts(t.GetChild(i).Object);
    }

    void AddJoints()
    {
        if (Body == null)
            return;
        Transform body = Body.Transform;
        foreach (SceneObject tyreObject in _tyres)
        {
            TyreBehaviour? tyre = tyreObject.GetComponent<TyreBehaviour>();
            RigidBody? tyreBody = tyreObject.GetComponent<RigidBody>();
            if (tyre == null || tyreBody == null)
                continue;
            if (!tyre.addWheelJointAutomatically)
            {
                tyre.wheelJoint = FindWheelJointTo(tyreBody);
                continue;
            }
            Transform t = tyreObject.Transform;
            WheelJoint joint = body.Object.AddComponent<WheelJoint>();
            // The x offset follows the body's mirroring; the y offset does not.
            joint.Anchor = new Vector2(body.LocalScale.X * t.LocalPosition.X - body.LocalPosition.X, t.LocalPosition.Y - body.LocalPosition.Y);
            joint.ConnectedAnchor = Vector2.Zero;
            joint.SuspensionDamping = suspensionDamping;
            joint.SuspensionFrequency = suspensionFrequency;
            joint.SuspensionAngle = suspensionAngle;
            joint.ConnectedBody = tyreBody;
            tyre.wheelJoint = joint;
        }
        if (Helmet != null && _helmetBehaviour is { addJointAutomatically: true } head)
        {
            HingeJoint hinge = Helmet.Object.AddComponent<HingeJoint>();
            hinge.SetLimits(-HelmetJointLimit, HelmetJointLimit);
            hinge.Anchor = head.jointPosition;
            hinge.ConnectedAnchor = Helmet.Transform.LocalPosition + head.jointPosition;
            hinge.ConnectedBody = Body;
        }
    }

    WheelJoint? FindWheelJointTo(RigidBody tyreBody)
    {
        var joints = new List<WheelJoint>();
        Object.GetComponentsInChildren(joints);
        foreach (WheelJoint joint in joints)
        {
            if (joint.ConnectedBody == tyreBody)
                return joint;
        }
        return null;
    }

    /// <summary>Gives the car its player, helmet, controller and the match it plays in; the match calls it right after creating the car.</summary>
    public void InitCar(int player, int helmetID, bool ai, ICarMatch? match = null)
    {
        _match = match;
        SetPlayer(player, helmetID, 0);
        AIControlled = ai;
        if (!ai)
        {
            _controller = new HumanController(player, World.GetSystem<InputSystem>());
            return;
        }
        _controller = match is { Mode: GameMode.Football }
            ? new AIFootballController(Object, match)
            : new AIController(Object, match, match?.LevelType ?? "");
    }

    // ---- computer-driver queries ----

    /// <summary>The escape direction of the first active danger zone a tyre of the car is in; 0 when none is.</summary>
    public int GetAIDangerZoneDirection()
    {
        foreach (TyreBehaviour tyre in _tyreBehaviours)
        {
            if (tyre.IsDestroyed || tyre.IsDetached())
                continue;
            foreach (AIDangerZone zone in tyre.GetAIDangerZones())
            {
                if (zone.ZoneActive())
                    return zone.GetDirection(_player, _match);
            }
        }
        return 0;
    }

    /// <summary>
    /// Whether the car drives faster than a speed zone under one of its tyres allows in
    /// <paramref name="direction"/> (1 toward negative x, −1 toward positive x).
    /// </summary>
    public bool CheckSpeedLimit(int direction)
    {
        float vx = Body?.Velocity.X ?? 0f;
        float speed = direction switch
        {
            1 => vx < 0f ? -vx : 0f,
            -1 => vx > 0f ? vx : 0f,
            _ => 0f,
        };
        foreach (TyreBehaviour tyre in _tyreBehaviours)
        {
            if (tyre.IsDestroyed || tyre.IsDetached())
                continue;
            foreach (AISpeedLimitZone zone in tyre.GetAISpeedLimitZones())
            {
                if (!zone.ZoneActive())
                    continue;
                float limit = direction == 1 ? zone.GetSpeedLimitLeft() : zone.GetSpeedLimitRight();
                if (speed > limit)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Sets the player number and dresses the driver head in the helmet's template.</summary>
    public void SetPlayer(int player, int helmetID, int playerSprite)
    {
        _ = playerSprite;
        _helmetId = helmetID;
        _player = player;
        HelmetBehavior? head = Object.GetComponentInChildren<HelmetBehavior>();
        if (head == null)
            return;
        head.helmetID = helmetID;
        // A head that draws itself (a boss's) asks for no helmet picture.
        if (helmetID < 0)
            return;
        ObjectTemplate? template = _registry?.GetHelmetPrefab(helmetID);
        if (template == null)
            return;
        // The copy sits on the head and mirrors with it; the head's own placeholder drawing hides.
        SceneObject copy = TemplateLoader.Instantiate(template, World, head.Transform);
        copy.Transform.LocalPosition = Vector2.Zero;
        copy.Transform.LocalRotation = 0f;
        copy.Transform.LocalScale = Vector2.One;
        if (head.GetComponent<SpriteRenderer>() is { } own)
        {
            var renderers = new List<Renderer>();
            copy.GetComponentsInChildren(renderers);
            foreach (Renderer r in renderers)
            {
                r.SortingLayerName = own.SortingLayerName;
                r.SortingOrder += own.SortingOrder;
            }
            own.Enabled = false;
        }
    }

    // ---- health (kept by the head) ----

    public void SetHealth(float health)
    {
        if (_statsOverriden)
            return;
        _maxHealth = health;
        _helmetBehaviour?.SetInitialHealth(health);
    }

    /// <summary>Fixes the health; later <see cref="SetHealth"/> calls are ignored.</summary>
    public void OverrideCarHealth(float health)
    {
        _maxHealth = health;
        _helmetBehaviour?.SetInitialHealth(health);
        _statsOverriden = true;
        _healthBar?.SetMaximumHealthPoints(_maxHealth);
    }

    public float GetCarMaxHealth() => _maxHealth;

    /// <summary>Heals the head by <paramref name="amount"/> of its maximum (1 is a full heal).</summary>
    public void RestoreHealth(float amount) => _helmetBehaviour?.RestoreHealth(amount);

    public void SetHealthBar(CarHealthBar? bar) => _healthBar = bar;

    /// <summary>The car's health bar; none in one-hit matches.</summary>
    public CarHealthBar? HealthBar() => _healthBar;

    // ---- speed and torque (tyre speeds in degrees per second once started) ----

    public void TemporarySpeedBoostByPercent(float value) => tyreAngularVelocity += value / 100f * _originalAngularVelocity;

    public void PermanentSpeedIncreaseByPercent(float value)
    {
        _defaultAngularVelocity += value / 100f * _originalAngularVelocity;
        if (tyreAngularVelocity < _defaultAngularVelocity)
            tyreAngularVelocity = _defaultAngularVelocity;
    }

    public void ChangeSpeed(float multiplier) => tyreAngularVelocity *= multiplier;

    public void ChangeTorque(float multiplier)
    {
        bodyTorqueFactorGround *= multiplier;
        bodyTorqueFactorAir *= multiplier;
    }

    public void IncreaseTorquebyPercent(float value)
    {
        bodyTorqueFactorGround += value / 100f * _originalBodyTorqueGround;
        bodyTorqueFactorAir += value / 100f * _originalBodyTorqueAir;
    }

    public void RestoreDefaultSpeed() => tyreAngularVelocity = _defaultAngularVelocity;

    // ---- start ----

    protected override void Start()
    {
        _engine.Start();
        float radiansPerSecond = tyreAngularVelocity;
        tyreAngularVelocity *= (float)GlobalConstants.TyreVelocityRatio;
        rotationSpeed *= GlobalConstants.BodyRotationSpeedRatio;
        bodyTorqueFactorGround *= GlobalConstants.BodyTorqueRatio;
        bodyTorqueFactorAir *= GlobalConstants.BodyTorqueRatio;
        _defaultAngularVelocity = _originalAngularVelocity = tyreAngularVelocity;
        _originalBodyTorqueGround = bodyTorqueFactorGround;
        _originalBodyTorqueAir = bodyTorqueFactorAir;
        float largestRadius = 0f;
        foreach (SceneObject tyre in _tyres)
        {
            if (tyre.GetComponent<TyreBehaviour>() is { } behaviour)
                largestRadius = MathF.Max(largestRadius, behaviour.Radius);
        }
        _maxGroundVelocity = radiansPerSecond * largestRadius;
        _substanceSlowdownFactor = _defaultSlowdownFactor;
        _stunts.Started(Clock.Time);
        if (_levelAbilities.Count > 0)
            ApplyLevelAbilities(GetLevel());
    }

    // Each tier reached switches its ability on; a tier marked so goes off when the next one is visited.
    void ApplyLevelAbilities(int level)
    {
        foreach (LevelAbility ability in _levelAbilities)
            ability.Switch(false);
        IReadOnlyList<int> thresholds = GlobalConstants.CarAbilityTierLevels;
        LevelAbility? previous = null;
        foreach (LevelAbility ability in _levelAbilities.OrderBy(a => a.Tier))
        {
            if (level >= thresholds[Math.Clamp(ability.Tier - 1, 0, thresholds.Count - 1)])
            {
                ability.Switch(true);
                if (previous is { DisableOnNextTier: true })
                    previous.Switch(false);
            }
            previous = ability;
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        PlaceLabels();
        if (_controller == null || Clock.TimeScale == 0f)
            return;
        float now = Clock.Time;
        if (_onGroundTyres.Count >= 2)
            _lastTimeWithTwoTyresOnGround = now;
        if (_onGroundTyres.Count > 0)
        {
            _stunts.OnGround(now);
            _lastTimeTyreOnGround = now;
        }
        if (_onGroundTyres.Count == 0 && _onIceTyres.Count > 0)
            _touchedIceTime = now;
        if (AIControlled && _timeUntilAiStarts > 0f)
        {
            _timeUntilAiStarts -= Clock.UnscaledDeltaTime;
            return;
        }
        float dt = Clock.DeltaTime;
        UpdateGroundAirRatio(dt);
        if (_glueForceTimer < fullGlueForceTime)
            _glueForceTimer += dt;
        _input = _controller.GetControl();
        _engine.Update(_input, dt);
        if ((_input >= 0f && _previousInput < 0f) || (_input <= 0f && _previousInput > 0f))
            _glueForceTimer = 0f;
        _previousInput = _input;
        _stunts.Watch(dt, _onGroundTyres.Count, _groundAirRatio, Body);
        if (_onGroundTyres.Count == 0)
            _stunts.InAir();
    }

    /// <summary>Reports a stunt of <paramref name="source"/> to the quests; only player 1's own car counts, and only online.</summary>
    public static void IncrementQuest(QuestCondition condition, CarBehavior source, int duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        source._stunts.CountForPlayerOne(condition, duration);
    }

    /// <summary>The car's stunts and the quest records the match has yet to read.</summary>
    public CarStunts Stunts => _stunts;

    /// <summary>
    /// Makes <paramref name="label"/> (the name label or the health bar) a part of this car, so it goes
    /// with the car. Under the red car's mirrored root it is mirrored back, so its text reads the right way.
    /// </summary>
    public void AttachLabel(Transform label)
    {
        label.SetParent(Transform);
        Vector2 scale = label.LocalScale;
        float x = MathF.Abs(scale.X);
        label.LocalScale = new Vector2(Transform.IsMirrored ? -x : x, scale.Y);
        PlaceLabels();
    }

    // The name label and the health bar float level above the body however the car turns.
    void PlaceLabels()
    {
        if (Body == null)
            return;
        Vector2 above = Body.Transform.Position + new Vector2(0f, LabelHeight);
        if (_carName != null && !_carName.IsDestroyed)
            _carName.Transform.SetPositionAndRotation(above, 0f);
        if (_healthBar != null && !_healthBar.IsDestroyed)
            _healthBar.Transform.SetPositionAndRotation(above, 0f);
    }

    void UpdateGroundAirRatio(float dt)
    {
        bool onGround = _onGroundTyres.Count > 0;
        if (!onGround && _fullAirTimer < timeToReachFullAir)
        {
            _fullAirTimer += dt;
            _groundAirRatio = MathF.Min(_fullAirTimer / timeToReachFullAir, 1f);
        }
        else if (onGround && _fullAirTimer > 0f)
        {
            _groundAirRatio = 0f;
            _fullAirTimer = 0f;
        }
        if (!isWaterVehicle)
            return;
        bool inWater = _inWaterTyres.Count > 0;
        if (!inWater && _fullAirTimer < timeToReachFullAirFromWater)
        {
            _fullAirTimer += dt;
            _groundAirRatio = MathF.Min(_fullAirTimer / timeToReachFullAirFromWater, 1f);
            if (_groundAirRatio > 0.99f)
                SetOnWater(false);
        }
        else if (inWater && _fullAirTimer > 0f)
        {
            SetOnWater(true);
            _groundAirRatio = 0f;
            _fullAirTimer = 0f;
        }
        if (!inWater && onGround)
            SetOnWater(false);
    }

    void SetOnWater(bool onWater)
    {
        _carIsOnWater = onWater;
        if (Body != null)
            Body.AngularDrag = onWater ? waterAngularDrag : 0f;
    }

    // ---- every physics step ----

    protected override void FixedUpdate()
    {
        if (Clock.TimeScale == 0f || !alive || (AIControlled && _timeUntilAiStarts > 0f) || _controller == null || Body == null)
            return;
        float control = _input = _controller.GetControl();
        RigidBody body = Body;
        float mass = body.Mass;
        float angle = NormalizedAngle(body.Rotation);
        if (_carIsOnWater && isWaterVehicle && MathF.Abs(control) < 0.1f)
            body.AddTorque(angle < 0f ? mass * bodyTorqueFactorWater : -mass * bodyTorqueFactorWater);
        if (MathF.Abs(control) < 0.01f)
            return;

        float theta = body.Rotation * MathF.PI / 180f;
        var localX = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        _boosters.Push(body, control, localX);

        float v = (control > 0f ? tyreAngularVelocity : -tyreAngularVelocity) * _substanceSlowdownFactor;
        for (int i = 0; i < _tyres.Count; i++)
        {
            if (!_tyres[i].IsDestroyed && TyreDriver(i) is { } behaviour)
                behaviour.SetVelocity(v);
        }

        // A car standing on its tail or lying on its roof rests on its body, not on its wheels: it
        // gets the air torque, so driving tips it back onto its wheels instead of leaving it stuck.
        float r = MathF.Max(_groundAirRatio, Math.Clamp((MathF.Abs(angle) - TippedAngle) / 30f, 0f, 1f));
        float torque = bodyTorqueFactorGround * (1f - r) + bodyTorqueFactorAir * r;
        // On ice the car cannot tip itself; the torque comes back within 0.25 s of leaving the ice.
        if (_touchedIceTime > 0f && !HasTrait(CarTraits.Winter))
            torque *= Math.Clamp((Clock.Time - _touchedIceTime) * 4f, 0f, 1f);
        bool waterSteering = _carIsOnWater && isWaterVehicle;
        if (waterSteering)
        {
            if (angle < waterAngleLimit && control < 0f)
                body.AddTorque(bodyTorqueFactorWater * mass);
            if (angle > -waterAngleLimit && control > 0f)
                body.AddTorque(-bodyTorqueFactorWater * mass);
        }
        else
        {
            if (_carIsOnWater)
                torque *= _substanceSlowdownFactor;
            float limit = rotationSpeed * 0.5f + rotationSpeed * r * 0.5f;
            if (v < 0f && body.AngularVelocity < limit)
                body.AddTorque(torque * mass);
            else if (v > 0f && body.AngularVelocity > -limit)
                body.AddTorque(-torque * mass);
        }

        if (_glueForceTimer >= fullGlueForceTime && r > 0f && r < 0.5f && Vector2.Dot(body.Velocity, localX) < _maxGroundVelocity)
            body.AddForce(mass * glueForce * new Vector2(MathF.Cos(theta - MathF.PI / 2f), MathF.Sin(theta - MathF.PI / 2f)));

        if (waterSteering)
        {
            var push = new Vector2(waterSpeed * 2000f * -control * (1f - r), 0f);
            if ((body.Velocity.X < maximumWaterVelocity && control < -0.1f) || (body.Velocity.X > -maximumWaterVelocity && control > 0.1f))
                body.AddForce(push);
        }
    }

    /// <summary>Shakes the match camera, when it has a shake, with <see cref="SharpShakePreset"/>.</summary>
    public void ShakeMainCamera() => _match?.ShakeCamera(SharpShakePreset);

    static float NormalizedAngle(float degrees)
    {
        float a = (degrees + 180f) % 360f;
        if (a < 0f)
            a += 360f;
        return a - 180f;
    }

    bool HasTrait(CarTraits trait) => _info != null && _info.GetTraits().Contains(trait);

    protected override void LateUpdate()
    {
        if (Body == null || Body.IsDestroyed)
        {
            _previousVelocity = 0f;
            _previousVelocityVector = Vector2.Zero;
            return;
        }
        _previousVelocityVector = Body.Velocity;
        _previousVelocity = _previousVelocityVector.Length();
    }

    // ---- motion commands ----

    /// <summary>Throws the whole car upward along the body's up axis, while it is not in full air.</summary>
    public void Jump()
    {
        if (_groundAirRatio >= 1f || Body == null)
            return;
        Vector2 up = BodyUp();
        foreach (RigidBody rigid in AllConnectedRigids())
            rigid.AddForce(up * rigid.Mass * JumpForce);
    }

    /// <summary>Presses the whole car down along the body's up axis; the head asks for it when hit.</summary>
    public void PushCarDown()
    {
        if (Body == null)
            return;
        Vector2 up = BodyUp();
        foreach (RigidBody rigid in AllConnectedRigids())
            rigid.AddForce(up * rigid.Mass * PushDownForce);
    }

    Vector2 BodyUp()
    {
        float theta = Body!.Rotation * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(theta), MathF.Cos(theta));
    }

    /// <summary>A short weightless burst sideways; human cars only, once per two seconds.</summary>
    public void Dash() => _dash.Dash();

    // ---- tyre reports ----

    public void AddTyreBehaviour(TyreBehaviour tyre) => _tyreBehaviours.Add(tyre);

    // The tyre's first live driver, as GetComponent finds it, without searching its components every
    // step: components are only ever added after the others, so the kept one stays first until destroyed.
    TyreBehaviour? TyreDriver(int i)
    {
        TyreBehaviour? driver = _tyreDrivers[i];
        if (driver == null || driver.IsDestroyed)
            _tyreDrivers[i] = driver = _tyres[i].GetComponent<TyreBehaviour>();
        return driver;
    }

    public void TyreTouchedGround(SceneObject tyre) => _onGroundTyres.Add(tyre);

    public void TyreLeftGround(SceneObject tyre) => _onGroundTyres.Remove(tyre);

    public void TyreTouchedIce(SceneObject tyre) => _onIceTyres.Add(tyre);

    public void TyreLeftIce(SceneObject tyre) => _onIceTyres.Remove(tyre);

    public void TyreEnteredWater(SceneObject tyre)
    {
        _inWaterTyres.Add(tyre);
        _substanceSlowdownFactor = _waterSlowdownFactor;
    }

    public void TyreExitedWater(SceneObject tyre)
    {
        _inWaterTyres.Remove(tyre);
        if (_inWaterTyres.Count == 0)
            _substanceSlowdownFactor = _defaultSlowdownFactor;
    }

    /// <summary>A tyre entered a booster area pushing "right" or "left".</summary>
    public void TyreEnteredBooster(SceneObject tyre, string direction) => _boosters.Entered(tyre, direction);

    public void TyreExitedBooster(SceneObject tyre, string direction) => _boosters.Exited(tyre, direction);

    /// <summary>A tyre broke off: its joints let go and it leaves the car's tyres.</summary>
    public void RemoveTyre(TyreBehaviour tyre)
    {
        if (tyre.wheelJoint is { } joint)
        {
            joint.ConnectedBody = null;
            joint.EnableCollision = true;
            joint.Enabled = false;
        }
        if (tyre.GetComponent<HingeJoint>() is { } hinge)
            hinge.Enabled = false;
        int at = _tyres.IndexOf(tyre.Object);
        if (at >= 0)
        {
            _tyres.RemoveAt(at);
            _tyreDrivers.RemoveAt(at);
        }
        if (_tyres.Count == 0 && _player == 1 && !DemoMatch.Running)
            _game?.AchievementManager.SetAchievementValue(Qv.Client.Services.AchievementManager.AchievementType.LoseAllWheels, 1);
    }

    // ---- death (the wreck does it) ----

    /// <summary>Attaches the match's wreck effect for this car's side to the body.</summary>
    public void Explode() => _wreck.Explode();

    /// <summary>Halves the red, green and blue of every drawing of the car, children first.</summary>
    public void DarkenCar() => _wreck.Darken();

    /// <summary>The car falls apart: joints let go, parts fly up and stop colliding with anything but the ground.</summary>
    public void CutJoints() => _wreck.CutJoints();

    /// <summary>Fades every drawing of the car out: what hangs under each part a little sooner than the part.</summary>
    public void FadeOut(float waitTime, float fadeTime) => _wreck.FadeOut(waitTime, fadeTime);

    protected override void OnDestroy()
    {
        _wreck.ReturnExplosion();
        _controller?.Destroy();
        _engine.Destroy();
        _sparks.Release();
    }
}
