using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Car;

/// <summary>
/// One tyre of a car: spins at the speed its car gives it in each physics step, tells the car when it
/// touches ground, ice, water or a booster area, pulls itself back out when pushed inside solid
/// ground, and can be cut off by a saw or broken off by a blast.
/// </summary>
public sealed class TyreBehaviour : Component, ICollisionListener, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;
    [Dependency] ResourceManagerMono _registry = null!;

    public const string GroundTag = "Ground";
    public const string IceSurfaceTag = "IceSurface";
    public const string TyreCuttingSawTag = "TyreCuttingSaw";
    public const string SlashSound = "Ylarima";
    public const float SlashEffectSeconds = 3f;

    /// <summary>Seconds after touching ice during which a winter tyre spins faster.</summary>
    public const float IceBoostSeconds = 0.15f;

    /// <summary>The stuck check waits this long after start, so a car dropped in at spawn settles first.</summary>
    public const float StuckCheckDelay = 0.1f;

    static readonly Color DetachedTint = new(0.55f, 0.55f, 0.55f);

    /// <summary>The joint that holds the tyre to the body, made or found by the car.</summary>
    public WheelJoint? wheelJoint;
    CarBehavior? _carScript;
    int _waterLayerMask = GameLayers.Water;
    int _rightBoosterLayerMask = GameLayers.BoosterRight;
    int _leftBoosterLayerMask = GameLayers.BoosterLeft;
    bool _onGround;
    bool _onIce;
    float _lastTimeOnGround = -99f;

    /// <summary>Game time at which the tyre last left the ground.</summary>
    public float LastTimeOnGround => _lastTimeOnGround;
    RigidBody? _rigidBody2D;
    float _radius;
    float _givenVelocity;

    public bool addWheelJointAutomatically = true;
    public bool useCustomSuspensionAngle;
    public float customSuspensionAngle = 90f;
    bool _isDetached;
    readonly List<AIDangerZone> _AIDangerZones = new();
    readonly List<AISpeedLimitZone> _AISpeedLimitZones = new();
    [TemplateField] bool _makeJointBreakable = true;
    [TemplateField] float _cuttingTime = 1f;
    [TemplateField] float _tyreSpeedMultiplier = 1f;
    /// <summary>A smart tyre keeps spinning at its last speed when no new speed arrives.</summary>
    public bool _isSmartTyre;

    /// <summary>A self-driving tyre rolls toward the closest opponent by itself, whatever the car's control.</summary>
    [TemplateField] bool _isAITyre = false;
    readonly List<CarBehavior> _opponentCarBehaviours = new();
    ICarMatch? _match;
    CarAddedEventHandler? _onCarAdded;
    CarRemovedEventHandler? _onCarRemoved;
    float _oldVelocity;
    float _time;
    // The world's physics, looked up on the first ground test: the tyre never changes world.
    PhysicsWorld? _physics;
    float _exceptedGroundSpeed;
    float _cuttingTimer;
    PhysicsMaterial? _defaultMaterial;
    CarContentInfoScriptable? _carInfo;
    Collider? _collider;
    bool _isWinterTyre;
    float _lastTimeOnIce = -99f;
    int _effectsEnabled = 1;
    TyreEffects? _effects;
    int _groundContacts;
    int _iceContacts;

    public CarBehavior? Car => _carScript;

    /// <summary>Radius of the tyre's circle in world units.</summary>
    public float Radius => _radius;

    public bool isGrounded() => _onGround;

    /// <summary>The computer-driver zones the tyre is inside, in the order it entered them.</summary>
    public List<AIDangerZone> GetAIDangerZones() => _AIDangerZones;

    public List<AISpeedLimitZone> GetAISpeedLimitZones() => _AISpeedLimitZones;

    public bool IsDetached() => _isDetached;

    public bool IsOnIce => _onIce;

    /// <summary>Game time at which the tyre last touched ice.</summary>
    public float LastTimeOnIce => _lastTimeOnIce;

    /// <summary>How fast the tyre moves, in units per second.</summary>
    public float Speed => _rigidBody2D?.Velocity.Length() ?? 0f;

    /// <summary>The dust and spark effects; none while car effects are switched off.</summary>
    internal TyreEffects? Effects => _effects;

    /// <summary>Half the rim speed at the present spin; a tyre rolling slower than this on the ground spins through.</summary>
    public float ExpectedGroundSpeed => _exceptedGroundSpeed;

    protected override void OnCreate()
    {
        LayerNames layers = World.Layers;
        _waterLayerMask = LayerOr(layers, "Water", _waterLayerMask);
        _rightBoosterLayerMask = LayerOr(layers, "BoosterRight", _rightBoosterLayerMask);
        _leftBoosterLayerMask = LayerOr(layers, "BoosterLeft", _leftBoosterLayerMask);
        _rigidBody2D = GetComponent<RigidBody>();
        _collider = GetComponent<Collider>();
        _defaultMaterial = _collider?.Material;
        if (_collider is CircleCollider circle)
        {
            Vector2 scale = Transform.LossyScale;
            _radius = circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
        _carScript = Transform.Parent?.Object.GetComponent<CarBehavior>() ?? Transform.Parent?.Parent?.Object.GetComponent<CarBehavior>();
        _carScript?.AddTyreBehaviour(this);
        _carInfo = _carScript?.Info;
        _isWinterTyre = _carInfo != null && _carInfo.GetTraits().Contains(CarTraits.Winter);
    }

    static int LayerOr(LayerNames layers, string name, int fallback)
    {
        int index = layers.IndexOf(name);
        return index >= 0 ? index : fallback;
    }

    protected override void Start()
    {
        if (useCustomSuspensionAngle && wheelJoint != null)
            wheelJoint.SuspensionAngle = customSuspensionAngle;
        if (_isAITyre)
            FollowOpponents();
        _time = Clock.Time;
        _effectsEnabled = World.GetSystem<SettingsStore>()?.GetInt(CarBehavior.CarEffectsEnabledKey, 1) ?? 1;
        if (_effectsEnabled == 1 && _carScript != null)
            _effects = TyreEffects.Create(this, _registry, _carScript.Transform, DustTheme());
    }

    void FollowOpponents()
    {
        if (_carScript?.Match is not { } match)
            return;
        _match = match;
        IReadOnlyList<CarBehavior> cars = match.Cars;
        for (int i = 0; i < cars.Count; i++)
            CarAdded(cars[i]);
        _onCarAdded = CarAdded;
        _onCarRemoved = CarRemoved;
        match.CarAdded += _onCarAdded;
        match.CarRemoved += _onCarRemoved;
    }

    /// <summary>A car joined the match: a self-driving tyre takes it as an opponent when it is the other side's.</summary>
    public void CarAdded(CarBehavior car)
    {
        if (car != null && _carScript != null && car.Player != _carScript.Player && !_opponentCarBehaviours.Contains(car))
            _opponentCarBehaviours.Add(car);
    }

    public void CarRemoved(CarBehavior car) => _opponentCarBehaviours.Remove(car);

    // +1 rolls toward negative x: toward the nearest active opponent's body (x = 0 when none is active).
    float DirectionToClosestOpponent()
    {
        if (_opponentCarBehaviours.Count == 0)
            return 0f;
        Vector2 position = Transform.Position;
        float targetX = 0f;
        float nearest = float.MaxValue;
        foreach (CarBehavior car in _opponentCarBehaviours)
        {
            if (car.IsDestroyed || !car.Object.ActiveInHierarchy)
                continue;
            Vector2 body = car.Body is { IsDestroyed: false } b ? b.Transform.Position : Vector2.Zero;
            float distance = Vector2.DistanceSquared(body, position);
            if (distance < nearest)
            {
                nearest = distance;
                targetX = body.X;
            }
        }
        return targetX < position.X ? 1f : -1f;
    }

    // The arena's look decides the dust; outside a match the default look applies.
    LevelTheme DustTheme() => _carScript?.Match?.TyreDustTheme ?? LevelTheme.Default;

    /// <summary>The skid sparks lose any rotation (the match calls it when it lifts a car out of water).</summary>
    public void StraightSparkSystems() => _effects?.Straighten();

    /// <summary>The spin (degrees per second) for the next frame; the car gives it every physics step.</summary>
    public void SetVelocity(float velocity)
    {
        _givenVelocity = velocity;
        if (_rigidBody2D != null)
            _exceptedGroundSpeed = MathF.Abs(_rigidBody2D.AngularVelocity / 360f * _radius * 2f * MathF.PI) * 0.5f;
    }

    protected override void Update()
    {
        ApplySpin();
        if (!_isDetached && Clock.Time - _time >= StuckCheckDelay)
            PullOutOfGround();
        if (!_isDetached && _effects != null && _carScript != null)
            _effects.Update(_carScript.Input, Clock.Time);
    }

    void ApplySpin()
    {
        float w = _givenVelocity;
        _givenVelocity = 0f;
        if (_rigidBody2D == null || _rigidBody2D.Type == BodyType.Static)
            return;
        if (_isAITyre)
        {
            _rigidBody2D.AngularVelocity = (_carScript?.tyreAngularVelocity ?? 0f) * _tyreSpeedMultiplier * DirectionToClosestOpponent();
            return;
        }
        if (_isSmartTyre)
            _rigidBody2D.AngularVelocity = _oldVelocity;
        if (w == 0f)
            return;
        float spin = _tyreSpeedMultiplier * w;
        if (_isWinterTyre && Clock.Time - _lastTimeOnIce < IceBoostSeconds && _carScript != null)
            spin *= _carScript.IceSpeedModifier;
        _oldVelocity = spin;
        _rigidBody2D.AngularVelocity = spin;
    }

    // A tyre pressed into solid ground is put back just outside it, on the body's side.
    void PullOutOfGround()
    {
        if (_carScript?.Body is not { } body)
            return;
        PhysicsWorld physics = _physics ??= PhysicsSystem.Of(World).Simulation;
        Vector2 centre = Transform.Position;
        if (!physics.OverlapsPoint(centre, GameLayers.SolidGround, hitTriggers: false))
            return;
        Vector2 from = body.Transform.Position;
        Vector2 toTyre = centre - from;
        float distance = toTyre.Length();
        if (!(distance > 0f))
            return;
        if (physics.Raycast(from, toTyre, distance, GameLayers.SolidGround, out RayHit hit, hitTriggers: false))
            Transform.Position = hit.Point - toTyre / distance;
    }

    // ---- contacts ----

    public void OnCollisionEnter(in Collision collision)
    {
        if (_isDetached)
            return;
        SceneObject other = collision.OtherCollider.Object;
        if (IsGround(other))
        {
            _groundContacts++;
            TouchedGround();
        }
        else if (other.CompareTag(IceSurfaceTag))
        {
            _iceContacts++;
            if (_isWinterTyre)
            {
                _groundContacts++;
                TouchedGround();
            }
            else
                LeftGround();
            TouchedIce();
        }
    }

    public void OnCollisionExit(in Collision collision)
    {
        SceneObject other = collision.OtherCollider.Object;
        if (IsGround(other))
            LeaveGroundContact();
        else if (other.CompareTag(IceSurfaceTag))
        {
            if (_isWinterTyre)
                LeaveGroundContact();
            _iceContacts = Math.Max(0, _iceContacts - 1);
            if (_iceContacts == 0)
                LeftIce();
        }
    }

    // Arenas are built of several pieces: rolling from the floor onto a ramp ends one contact while
    // another holds, and the tyre is only off the ground once the last one ends.
    void LeaveGroundContact()
    {
        _groundContacts = Math.Max(0, _groundContacts - 1);
        if (_groundContacts == 0)
            LeftGround();
    }

    static bool IsGround(SceneObject other) =>
        other.CompareTag(GroundTag) || other.CompareTag(CarBehavior.DetachedPartTag) || other.CompareTag(CarBehavior.PropTag);

    void TouchedGround()
    {
        _carScript?.TyreTouchedGround(Object);
        _onGround = true;
    }

    void LeftGround()
    {
        _carScript?.TyreLeftGround(Object);
        _onGround = false;
        _lastTimeOnGround = Clock.Time;
    }

    void TouchedIce()
    {
        _effects?.TouchedIce(_isWinterTyre);
        _lastTimeOnIce = Clock.Time;
        _onIce = true;
        _carScript?.TyreTouchedIce(Object);
        if (_collider != null)
            _collider.Material = _isWinterTyre ? _registry.WinterTyreOnIceSurfaceMaterial() : _registry.TyreOnIceSurfaceMaterial();
    }

    void LeftIce()
    {
        _onIce = false;
        _carScript?.TyreLeftIce(Object);
        if (_collider != null)
            _collider.Material = _defaultMaterial;
    }

    readonly List<BoosterBehaviour> _affectingBoosters = new();

    /// <summary>The tyre is inside at least one smart booster.</summary>
    public bool IsBoosted() => _affectingBoosters.Count > 0;

    /// <summary>Some smart booster the tyre is in pushes toward <paramref name="direction"/> ("left" or "right").</summary>
    public bool IsBoostedToDirection(string direction)
    {
        foreach (BoosterBehaviour booster in _affectingBoosters)
            if (direction == "right" ? booster.IsRight : direction == "left" && booster.IsLeft)
                return true;
        return false;
    }

    /// <summary>The strongest push toward <paramref name="direction"/> among the boosters the tyre is in; 0 without one.</summary>
    public float GetBoostPower(string direction)
    {
        float best = 0f;
        foreach (BoosterBehaviour booster in _affectingBoosters)
            if ((direction == "right" ? booster.IsRight : direction == "left" && booster.IsLeft) && booster.Power > best)
                best = booster.Power;
        return best;
    }

    public void OnTriggerEnter(Collider other)
    {
        int layer = other.Object.Layer;
        if (_carScript == null || _isAITyre)
            return;
        if (other.Object.CompareTag(BoosterBehaviour.ControllerTag) && other.Object.GetComponent<BoosterBehaviour>() is { } booster
            && !_affectingBoosters.Contains(booster))
            _affectingBoosters.Add(booster);
        if (layer == _waterLayerMask)
            _carScript.TyreEnteredWater(Object);
        else if (layer == _leftBoosterLayerMask)
            _carScript.TyreEnteredBooster(Object, "left");
        else if (layer == _rightBoosterLayerMask)
            _carScript.TyreEnteredBooster(Object, "right");
        if (other.Object.CompareTag(AIHelperZone.ZoneTag))
            AddZones(other.Object);
    }

    void AddZones(SceneObject zone)
    {
        if (zone.GetComponent<AIDangerZone>() is { } danger && !_AIDangerZones.Contains(danger))
            _AIDangerZones.Add(danger);
        if (zone.GetComponent<AISpeedLimitZone>() is { } limit && !_AISpeedLimitZones.Contains(limit))
            _AISpeedLimitZones.Add(limit);
    }

    public void OnTriggerExit(Collider other)
    {
        int layer = other.Object.Layer;
        if (_carScript == null || _isAITyre)
            return;
        if (other.Object.GetComponent<BoosterBehaviour>() is { } booster)
            _affectingBoosters.Remove(booster);
        if (layer == _waterLayerMask)
            _carScript.TyreExitedWater(Object);
        else if (layer == _leftBoosterLayerMask)
            _carScript.TyreExitedBooster(Object, "left");
        else if (layer == _rightBoosterLayerMask)
            _carScript.TyreExitedBooster(Object, "right");
        if (other.Object.CompareTag(AIHelperZone.ZoneTag))
        {
            if (other.Object.GetComponent<AIDangerZone>() is { } danger)
                _AIDangerZones.Remove(danger);
            if (other.Object.GetComponent<AISpeedLimitZone>() is { } limit)
                _AISpeedLimitZones.Remove(limit);
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (_isDetached || Object.CompareTag(CarBehavior.InvisibleTyreTag))
            return;
        if (other.Object.CompareTag(TyreCuttingSawTag))
        {
            // Time in saws adds up over several contacts; leaving a saw does not reset it.
            _cuttingTimer += Clock.DeltaTime;
            if (_cuttingTimer > _cuttingTime)
                CutTyre();
        }
        if (!_isAITyre && other.Object.CompareTag(AIHelperZone.ZoneTag))
            AddZones(other.Object);
    }

    // ---- cutting and breaking off ----

    /// <summary>Cut off by a saw or a hook: a slash sound, and the tyre breaks off whatever its setting.</summary>
    public void CutTyre()
    {
        if (World.GetSystem<AssetStore>() is { } assets
            && _registry.GetParticleEffectInfo(ParticleEffectID.TyreSlashEffect)?.BluePrefab(assets) is { } slash)
        {
            // A one-off burst: it goes once its particles have had their time.
            TemplateLoader.Instantiate(slash, World, Transform.Position, 0f).Destroy(SlashEffectSeconds);
        }
        _carScript?.ShakeMainCamera();
        _audioManager?.FXPlayOneShot(SlashSound, 0.8f, GameRandom.Range(0.7f, 1f), 0f);
        BreakJoint(true);
    }

    protected override void OnDestroy()
    {
        _effects?.Destroy();
        if (_match != null)
        {
            _match.CarAdded -= _onCarAdded;
            _match.CarRemoved -= _onCarRemoved;
        }
    }

    /// <summary>Breaks the tyre off its car; true also breaks a tyre whose joint is not breakable.</summary>
    public void BreakJoint(bool ignoreBreakableSetting)
    {
        if (_isDetached || Object.CompareTag(CarBehavior.InvisibleTyreTag))
            return;
        if (_carScript?.Match is { Mode: GameMode.Football })
            return;
        if (!_makeJointBreakable && !ignoreBreakableSetting)
            return;
        _isDetached = true;
        _carScript?.RemoveTyre(this);
        _effects?.Stop();
        Object.Tag = CarBehavior.DetachedPartTag;
        if (_rigidBody2D != null)
        {
            _rigidBody2D.ContinuousCollision = true;
            _rigidBody2D.UseAutoMass = true;
        }
        if (_collider != null)
        {
            _collider.Density = 0.5f;
            _collider.Material = _registry.DetachedTyreMaterial();
        }
        if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = DetachedTint with { A = sprite.Color.A };
        CallLater(KeepSweeping, 2f);
    }

    void KeepSweeping()
    {
        if (_rigidBody2D != null)
            _rigidBody2D.ContinuousCollision = true;
    }
}
