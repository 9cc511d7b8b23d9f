/*
 * Moves one liquid between a low and a high level for sudden death. OnCreate spawns the liquid for
 * the water kind, works out both heights and lays it at the low one. Invoke, Retract, Stop and
 * Reset then set the shared state, which FixedUpdate reads to climb, sink or hold; reaching a
 * level changes the state to Stationary or Inactive. A routine started on enable swaps the wave
 * pictures independently of the movement.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena;

/// <summary>
/// The rising water of sudden death: a liquid that rests at the arena's low level from the start of
/// the round, rises to its high level once sudden death begins, and sinks back when retracted.
/// Static water is a pool that never moves.
/// </summary>
public sealed class SuddenDeathWater : Component, ISuddenDeath
{
    public const string TemplateFolder = "Sudden Death Prefabs/";

    /// <summary>Body offset of the self-animated liquids (lava, oil).</summary>
    public const float AnimatedLiquidOffset = -40f;
    public const float WaveFrameSeconds = 0.13f;

    public WaterType waterType = WaterType.Water;
    public bool isStatic;
    public SuddenDeathState state = SuddenDeathState.Inactive;
    Transform? _water;
    readonly List<SpriteRenderer> _waterFront = new();
    readonly List<SpriteRenderer> _waterBack = new();
    int _currentFrame = 1;
    /// <summary>
    /// Signed speeds in world units per second: negative sinks, positive climbs. OnCreate copies
    /// them into the step vectors, so changing them later has no effect.
    /// </summary>
    [TemplateField] float _descentSpeed = -2f;
    [TemplateField] float _ascentSpeed = 7f;
    [TemplateField] float _fastRetractSpeed = -25f;
    Vector2 _fastRetractStep;
    Vector2 _downStep;
    Vector2 _upStep;
    Vector2 _highestPosition;
    Vector2 _lowestPosition;
    SuddenDeathWaterSprites? _waterSprites;
    RigidBody? _liquidBody;
    readonly List<Collider> _probe = new();

    /// <summary>Factor on the climb of the water; the retreat keeps its own speed.</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    /// <summary>The liquid's object, created with the component.</summary>
    public Transform? Liquid => _water;

    public Vector2 HighestPosition => _highestPosition;

    public Vector2 LowestPosition => _lowestPosition;

    protected override void OnCreate()
    {
        Arena? arena = GetComponent<Arena>();
        if (arena != null)
            waterType = arena.suddenDeathWaterType;
        _downStep = new Vector2(0f, _descentSpeed);
        _upStep = new Vector2(0f, _ascentSpeed);
        _fastRetractStep = new Vector2(0f, _fastRetractSpeed);
        state = SuddenDeathState.Inactive;
        ObjectTemplate? template = World.GetSystem<AssetStore>()?.LoadResourceTemplate(TemplateFolder + TemplateName(waterType));
        if (template == null)
        {
            // Leaving here keeps _water null and both heights at zero; FixedUpdate, Invoke and
            // PlaceLiquid check for that null.
            Log.Error("#SuddenDeathWater - No liquid template for " + waterType);
            return;
        }
        SceneObject liquid = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f, Transform);
        _water = liquid.Transform;
        _liquidBody = liquid.GetComponent<RigidBody>();
        float bodyOffset = AnimatedLiquidOffset;
        if (!SelfAnimated(waterType))
        {
            // The picture set must be found before the children are walked, because the "bottom"
            // child takes its sprite from it.
            _waterSprites = liquid.GetComponent<SuddenDeathWaterSprites>();
            for (int i = 0; i < _water.ChildCount; i++)
            {
                SceneObject child = _water.GetChild(i).Object;
                if (child.GetComponent<SpriteRenderer>() is not { } renderer)
                    continue;
                if (child.Name.StartsWith("front", StringComparison.Ordinal))
                    _waterFront.Add(renderer);
                else if (child.Name.StartsWith("back", StringComparison.Ordinal))
                    _waterBack.Add(renderer);
                else if (child.Name == "bottom" && _waterSprites?.frontBottomSprite is { } bottom)
                    renderer.Sprite = bottom;
            }
            // Half the body picture's height, so that the upper edge of a centred picture, not its
            // middle, meets the water level; 0 when there is no picture.
            bodyOffset = (_waterSprites?.frontBottomSprite?.Size.Y ?? 0f) * 0.5f;
        }
        float halfHeight = GlobalConstants.LevelHeightInPixels * 0.5f;
        float max = arena?.maxWaterHeight ?? GlobalConstants.DefaultMaxWaterLevel;
        float min = arena?.minWaterHeight ?? GlobalConstants.DefaultMinWaterLevel;
        // Arena heights count from the level's bottom edge, while world y is 0 at its middle. With
        // a level 1000 high, a maximum of 400 and an offset of 150, the liquid's y is 400 - 500 -
        // 150 = -250, which puts its surface at -100.
        _highestPosition = new Vector2(0f, max - halfHeight - bodyOffset);
        _lowestPosition = new Vector2(0f, min - halfHeight - bodyOffset);
        PlaceLiquid(_lowestPosition);
    }

    static string TemplateName(WaterType type) => type switch
    {
        WaterType.Acid => "Acid",
        WaterType.PumpkinJuice => "PumpkinJuice",
        WaterType.Lava => "Lava",
        WaterType.Oil => "Oil",
        WaterType.BrightWater => "BrightWater",
        _ => "Water",
    };

    static bool SelfAnimated(WaterType type) => type is WaterType.Lava or WaterType.Oil;

    // The liquid hangs under the arena root, whose x may be mirrored; heights are world heights.
    void PlaceLiquid(Vector2 position)
    {
        if (_water != null)
            _water.Position = new Vector2(Transform.Position.X + position.X, position.Y);
    }

    float LiquidY => _water?.Position.Y ?? 0f;

    protected override void OnEnable() => StartRoutine(SwitchFrames());

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>
    /// Arrival is tested before moving, so a step may overshoot and the next one snaps the liquid
    /// back. With a top of 10, 7 units per second and a 0.02 s step, 9.95 goes to 10.09, then to 10
    /// and Stationary.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (isStatic || _water == null)
            return;
        float dt = Clock.DeltaTime;
        switch (state)
        {
            case SuddenDeathState.Ascending:
                if (LiquidY >= _highestPosition.Y)
                    Arrive(_highestPosition, SuddenDeathState.Stationary);
                else
                    Move(_upStep * SpeedMultiplier, dt);
                break;
            case SuddenDeathState.Descending:
                Sink(_downStep, dt);
                break;
            case SuddenDeathState.FastRetracting:
                Sink(_fastRetractStep, dt);
                break;
            // Inactive and Stationary write a zero velocity, so a body carries no speed over from
            // an earlier state.
            default:
                Move(Vector2.Zero, dt);
                break;
        }
    }

    void Sink(Vector2 velocity, float dt)
    {
        if (LiquidY <= _lowestPosition.Y)
            Arrive(_lowestPosition, SuddenDeathState.Inactive);
        else
            Move(velocity, dt);
    }

    // A liquid with a kinematic body moves by its velocity, so that it wakes the resting cars it reaches.
    void Move(Vector2 velocity, float dt)
    {
        // Physics applies a body's velocity over time, so dt counts only for a liquid without a
        // body. FixedUpdate has already ruled out a null _water.
        if (_liquidBody != null)
            _liquidBody.Velocity = velocity;
        else if (velocity != Vector2.Zero)
            _water!.Position += velocity * dt;
    }

    /// <summary>
    /// The speed is cleared along with the placing, else the body would drift off the height in the
    /// next physics step. With no liquid only the state changes.
    /// </summary>
    void Arrive(Vector2 position, SuddenDeathState next)
    {
        if (_liquidBody != null)
            _liquidBody.Velocity = Vector2.Zero;
        PlaceLiquid(position);
        state = next;
    }

    /// <summary>
    /// A stopped or sinking liquid climbs again from where it is; above the top level the state is
    /// left alone. Static water takes the state too, but FixedUpdate does not act on it.
    /// </summary>
    public void Invoke()
    {
        Log.Info("Water Invoke");
        if (_water == null)
            return;
        if (LiquidY == _highestPosition.Y)
            state = SuddenDeathState.Stationary;
        else if (LiquidY < _highestPosition.Y)
            state = SuddenDeathState.Ascending;
    }

    /// <summary>
    /// Ignored when Inactive, so a resting liquid stays at rest. A second call while sinking can
    /// change the speed either way.
    /// </summary>
    public void Retract(bool fastRetract)
    {
        Log.Info("Water Retract");
        if (state != SuddenDeathState.Inactive)
            state = fastRetract ? SuddenDeathState.FastRetracting : SuddenDeathState.Descending;
    }

    /// <summary>
    /// Freezes the liquid at its present height, even between the two levels; Invoke resumes a
    /// climb and Retract starts a descent.
    /// </summary>
    public void Stop()
    {
        state = SuddenDeathState.Stationary;
        if (_liquidBody != null)
            _liquidBody.Velocity = Vector2.Zero;
    }

    public void Reset() => Arrive(_lowestPosition, SuddenDeathState.Inactive);

    /// <summary>The positions at which no collider of the water layer lies.</summary>
    public List<Vector2> GetFreeSpawnPositions(List<Vector2> positions)
    {
        // The result keeps the input's order and duplicates. Only the point itself is tested, so a
        // position just above the surface counts as free.
        var free = new List<Vector2>(positions.Count);
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        foreach (Vector2 position in positions)
        {
            _probe.Clear();
            if (physics.OverlapPoint(position, LayerMask.Of(GameLayers.Water), _probe) == 0)
                free.Add(position);
        }
        return free;
    }

    public SuddenDeathType GetSuddenDeathType() => isStatic ? SuddenDeathType.StaticWater : SuddenDeathType.Water;

    IEnumerator SwitchFrames()
    {
        if (SelfAnimated(waterType) || _waterSprites == null)
            yield break;
        Wait wait = Wait.Seconds(WaveFrameSeconds);
        while (true)
        {
            Sprite? front = _currentFrame switch { 1 => _waterSprites.frontSprite1, 2 => _waterSprites.frontSprite2, _ => _waterSprites.frontSprite3 };
            Sprite? back = _currentFrame switch { 1 => _waterSprites.backSprite1, 2 => _waterSprites.backSprite2, _ => _waterSprites.backSprite3 };
            // A missing frame picture leaves the renderer's current one in place.
            foreach (SpriteRenderer renderer in _waterFront)
                renderer.Sprite = front ?? renderer.Sprite;
            foreach (SpriteRenderer renderer in _waterBack)
                renderer.Sprite = back ?? renderer.Sprite;
            // Runs 1, 2, 3, 1. The field outlives the routine, so after a disable and enable the
            // wave goes on from the next frame.
            _currentFrame = _currentFrame >= 3 ? 1 : _currentFrame + 1;
            yield return wait;
        }
    }
}
