/*
 * Drives one spiked ceiling through a small state machine: Invoke, Retract and Stop choose the
 * state, and FixedUpdate carries it out each physics step through Move and Arrive. OnCreate must
 * run first, as it measures the view, fixes both end positions and creates the ceiling hidden.
 * With a view from -100 to 100 the ceiling waits at 150 and travels 250 units: 25 s down, 125 s
 * back up, or 10 s on a fast retract.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// A spiked ceiling that waits hidden just above the view and, once invoked, comes down at 10 units
/// a second to the view's bottom; retracted it climbs back (slowly, or fast) and hides. What it does
/// to what it meets is its template's.
/// </summary>
public sealed class SuddenDeathSpikes : Component, ISuddenDeath
{
    /// <summary>The hidden ceiling waits this far above the view's top.</summary>
    public const float HiddenRise = 50f;

    /// <summary>Spawn positions this close to a hazard collider are not free.</summary>
    public const float BlockRadius = 50f;

    public SuddenDeathState _state = SuddenDeathState.Inactive;
    public SceneObject? _spikes;
    public Transform? _spikesTransform;
    /// <summary>
    /// The three speeds are in units a second and are copied into the step vectors in OnCreate; a
    /// change after that has no effect.
    /// </summary>
    public float _descentSpeed = -10f;
    public float _ascentSpeed = 2f;
    public float _fastRetractSpeed = 25f;
    Vector2 _downStep;
    Vector2 _upStep;
    Vector2 _fastRetractStep;
    Vector2 _highestPosition;
    Vector2 _lowestPosition;
    RigidBody? _body;
    readonly List<Collider> _probe = new();

    /// <summary>
    /// Scales the descent alone; both climbs keep their own speed.
    /// </summary>
    public float SpeedMultiplier { get; set; } = 1f;

    public SuddenDeathState State => _state;

    public Vector2 HighestPosition => _highestPosition;

    public Vector2 LowestPosition => _lowestPosition;

    /// <summary>The ceiling's position; its bottom edge carries the spikes.</summary>
    public Vector2 Position => _spikesTransform?.Position ?? _highestPosition;

    protected override void OnCreate()
    {
        _downStep = new Vector2(0f, _descentSpeed);
        _upStep = new Vector2(0f, _ascentSpeed);
        _fastRetractStep = new Vector2(0f, _fastRetractSpeed);
        _state = SuddenDeathState.Inactive;
        Rect view = CameraView.Measure(World);
        float centre = view.X + view.Width * 0.5f;
        _highestPosition = new Vector2(centre, view.YMax + HiddenRise);
        _lowestPosition = new Vector2(centre, view.Y);
        ObjectTemplate? template = World.GetSystem<AssetStore>()?.LoadResourceTemplate(ShowerTemplates.Spikes);
        // Without a template the transform stays null, and FixedUpdate and Invoke return at once,
        // so the arena runs on without a ceiling.
        if (template == null)
        {
            Log.Error("#SuddenDeathSpikes - No template at " + ShowerTemplates.Spikes);
            return;
        }
        _spikes = TemplateLoader.Instantiate(template, World, _highestPosition, 0f, Transform);
        _spikesTransform = _spikes.Transform;
        _body = _spikes.GetComponent<RigidBody>();
        _spikes.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (_spikesTransform == null)
            return;
        float dt = Clock.DeltaTime;
        float y = _spikesTransform.Position.Y;
        switch (_state)
        {
            case SuddenDeathState.Descending:
                if (y <= _lowestPosition.Y)
                    Arrive(_lowestPosition, SuddenDeathState.Stationary, hide: false);
                else
                    Move(_downStep * SpeedMultiplier, dt, _lowestPosition.Y);
                break;
            case SuddenDeathState.Ascending:
                Climb(_upStep, dt, y);
                break;
            case SuddenDeathState.FastRetracting:
                Climb(_fastRetractStep, dt, y);
                break;
            default:
                // Stationary and Inactive set a zero velocity every step, so a ceiling with a body
                // does not drift when something hits it.
                Move(Vector2.Zero, dt, y);
                break;
        }
    }

    void Climb(Vector2 step, float dt, float y)
    {
        // The end is checked before moving, so arrival, and with it the hiding, comes one step
        // after the top is reached.
        if (y >= _highestPosition.Y)
            Arrive(_highestPosition, SuddenDeathState.Inactive, hide: true);
        else
            Move(step, dt, _highestPosition.Y);
    }

    // A kinematic ceiling moves by its velocity so that it pushes what it meets; one without a body is placed.
    void Move(Vector2 velocity, float dt, float limitY)
    {
        // The limit is not applied here: a body may pass its end by less than one step, and Arrive
        // puts it back exactly on the next.
        if (_body != null)
        {
            _body.Velocity = velocity;
            return;
        }
        if (velocity == Vector2.Zero)
            return;
        // Clamped on the side it moves towards: from -99.9 at -10 a second for 0.02 s it would
        // reach -100.1, and a limit of -100 holds it there.
        Vector2 next = _spikesTransform!.Position + velocity * dt;
        _spikesTransform.Position = velocity.Y < 0f ? next with { Y = MathF.Max(next.Y, limitY) } : next with { Y = MathF.Min(next.Y, limitY) };
    }

    void Arrive(Vector2 position, SuddenDeathState next, bool hide)
    {
        // The velocity is cleared before the teleport, or the body would move on from its end
        // position. The null checks let Reset pass through here when no ceiling was created.
        if (_body != null)
        {
            _body.Velocity = Vector2.Zero;
            _body.Teleport(position, 0f);
        }
        if (_spikesTransform != null)
            _spikesTransform.Position = position;
        _state = next;
        if (hide)
            _spikes?.SetActive(false);
    }

    public void Invoke()
    {
        if (_spikesTransform == null)
            return;
        float y = _spikesTransform.Position.Y;
        // Arrive sets the exact lowest position, so this equality holds for a ceiling already
        // down. From anywhere higher, even halfway through a retract, it heads down again.
        if (_spikesTransform.Position == _lowestPosition)
            _state = SuddenDeathState.Stationary;
        else if (y > _lowestPosition.Y)
            _state = SuddenDeathState.Descending;
        _spikes?.SetActive(true);
    }

    public void Retract(bool fastRetract)
    {
        // A hidden ceiling ignores the call and stays Inactive. In any other state the last call
        // wins, so a slow climb can be turned into a fast one.
        if (_state != SuddenDeathState.Inactive)
            _state = fastRetract ? SuddenDeathState.FastRetracting : SuddenDeathState.Ascending;
    }

    public void Stop()
    {
        // Holds the ceiling where it is, still visible; Invoke or Retract can set it moving again.
        _state = SuddenDeathState.Stationary;
        if (_body != null)
            _body.Velocity = Vector2.Zero;
    }

    public void Reset() => Arrive(_highestPosition, SuddenDeathState.Inactive, hide: true);

    /// <summary>The positions with no hazard collider within 50 units.</summary>
    public List<Vector2> GetFreeSpawnPositions(List<Vector2> positions)
    {
        // A new list in the same order as the input, which is left unchanged; it is empty when
        // every position is blocked.
        var free = new List<Vector2>(positions.Count);
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        foreach (Vector2 position in positions)
        {
            _probe.Clear();
            if (physics.OverlapCircle(position, BlockRadius, LayerMask.Of(GameLayers.Hazard), _probe) == 0)
                free.Add(position);
        }
        return free;
    }

    public SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Spikes;
}
