using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// A sudden death that showers the arena: once invoked it drops (or launches) one object every
/// fraction of a second from just outside the camera's view, as measured when the arena started,
/// until it is retracted or stopped. The objects are ordinary bodies; their templates decide what a
/// hit does. The kinds differ in their templates, waits and the push each object gets.
/// </summary>
public abstract class SuddenDeathShower : Component, ISuddenDeath
{
    /// <summary>The most objects a shower keeps; at the cap the five oldest go.</summary>
    public const int DefaultCap = 30;
    public const int RemovedAtCap = 5;

    /// <summary>Falling objects start this far above the view's top edge.</summary>
    public const float DropHeight = 100f;

    /// <summary>Launched objects start this far below the view's bottom edge.</summary>
    public const float LaunchDepth = 44f;

    /// <summary>Positions tried for one object before the shower skips it.</summary>
    public const int SpotTries = 8;

    /// <summary>A spawn spot must have no solid collider within this radius.</summary>
    public const float SpotRadius = 6f;

    /// <summary>The shortest wait between two objects; shorter authored waits are raised to it.</summary>
    public const float MinInterval = 0.05f;

    public bool active;
    public float screenTop;
    public float screenBottom;
    public float screenLeft;
    public float screenRight;

    /// <summary>Seconds to the next object.</summary>
    public float spawnTimer;

    readonly List<SceneObject> _spawned = new(DefaultCap / 2);
    // Each spawned object's body, found once at its spawn (null when it has none).
    readonly List<RigidBody?> _bodies = new(DefaultCap / 2);
    readonly List<Collider> _probe = new();
    bool _intervalLogged;

    /// <summary>The spawned objects, oldest first (some may be gone already: a mine that went off).</summary>
    public IReadOnlyList<SceneObject> Spawned => _spawned;

    /// <summary>Objects that found no free spot in <see cref="SpotTries"/> tries and were left out.</summary>
    public int SkippedSpawns { get; private set; }

    /// <summary>Factor on how fast the objects come: the countdown runs this much faster.</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    /// <summary>The view the shower keeps to: the camera's at the arena's start.</summary>
    public Rect View => new(screenLeft, screenBottom, screenRight - screenLeft, screenTop - screenBottom);

    /// <summary>Most objects kept at once; 0 keeps every one (the launching kinds: their objects burst by themselves).</summary>
    protected virtual int Cap => DefaultCap;

    /// <summary>True when the shower keeps at most <see cref="DefaultCap"/> objects.</summary>
    public bool HasCap => Cap > 0;

    /// <summary>True for the kinds that launch from below the view instead of dropping from above it.</summary>
    protected virtual bool Launches => false;

    protected Arena? Arena => GetComponent<Arena>();

    protected override void OnCreate()
    {
        Rect view = CameraView.Measure(World);
        screenLeft = view.X;
        screenRight = view.XMax;
        screenBottom = view.Y;
        screenTop = view.YMax;
        LoadTemplates(World.GetSystem<AssetStore>());
        Log.Info("#" + GetType().Name + " - capacity: " + _spawned.Capacity);
    }

    /// <summary>Loads the kind's templates from the resources.</summary>
    protected abstract void LoadTemplates(AssetStore? assets);

    protected ObjectTemplate? LoadTemplate(AssetStore? assets, string path)
    {
        ObjectTemplate? template = assets?.LoadResourceTemplate(path);
        if (template == null)
            Log.Error("#" + GetType().Name + " - No template at " + path);
        return template;
    }

    /// <summary>The wait before the first object after <see cref="Invoke"/>.</summary>
    protected abstract float FirstWait();

    /// <summary>The template of the next object and the wait after it.</summary>
    protected abstract ObjectTemplate? NextTemplate(out float interval);

    /// <summary>Gives a new object its push.</summary>
    protected abstract void Push(SceneObject spawned);

    /// <summary>Set-up of the kind when the shower starts.</summary>
    protected virtual void OnInvoke()
    {
    }

    /// <summary>Where the next object starts; false when no free spot was found.</summary>
    protected virtual bool TryPickSpot(out Vector2 spot)
    {
        PhysicsWorld physics = PhysicsSystem.Of(World).Simulation;
        for (int i = 0; i < SpotTries; i++)
        {
            float x = GameRandom.Range(screenLeft, screenRight);
            spot = Launches ? new Vector2(x, screenBottom - LaunchDepth) : new Vector2(x, screenTop + DropHeight);
            if (IsFree(physics, spot))
                return true;
        }
        spot = default;
        return false;
    }

    // A spot is free when nothing solid stands there and, for a launch, nothing solid lies between it
    // and the view: a rocket started under the floor would only push against it.
    protected bool IsFree(PhysicsWorld physics, Vector2 spot)
    {
        _probe.Clear();
        if (physics.OverlapCircle(spot, SpotRadius, LayerMask.All, _probe, hitTriggers: false) > 0)
            return false;
        if (Launches && physics.Raycast(spot, Vector2.UnitY, LaunchDepth + SpotRadius, LayerMask.All, out _, hitTriggers: false))
            return false;
        return true;
    }

    /// <summary>
    /// Objects that fell a whole view's height below the view and still fall never come back into play:
    /// they are put to rest (inactive, no longer simulated or drawn) but keep their place among the
    /// objects, so the cap removes what it removed before.
    /// </summary>
    public float LostBelow => screenBottom - (screenTop - screenBottom);

    /// <summary>Spawned objects put to rest after falling out of play.</summary>
    public int LostCount { get; private set; }

    protected override void Update()
    {
        RestLost();
        if (!active)
            return;
        spawnTimer -= Clock.DeltaTime * SpeedMultiplier;
        if (spawnTimer > 0f)
            return;
        if (!TryPickSpot(out Vector2 spot))
        {
            SkippedSpawns++;
            NextTemplate(out float skippedWait);
            spawnTimer = Interval(skippedWait);
            return;
        }
        ObjectTemplate? template = NextTemplate(out float interval);
        spawnTimer = Interval(interval);
        if (template == null)
            return;
        SceneObject spawned = TemplateLoader.Instantiate(template, World, spot, 0f, Transform);
        _spawned.Add(spawned);
        _bodies.Add(spawned.GetComponentInChildren<RigidBody>());
        Push(spawned);
        if (Cap > 0 && _spawned.Count == Cap)
        {
            for (int i = 0; i < RemovedAtCap; i++)
            {
                if (!_spawned[i].IsDestroyed)
                    _spawned[i].Destroy();
            }
            _spawned.RemoveRange(0, RemovedAtCap);
            _bodies.RemoveRange(0, RemovedAtCap);
        }
    }

    // A cow flung off the pasture falls for ever; simulated and placed every frame it costs as much as
    // one in play. Launched objects start below the view but rise, and are spared by the fall test.
    void RestLost()
    {
        float lostBelow = LostBelow;
        for (int i = 0; i < _spawned.Count; i++)
        {
            if (_bodies[i] is not { } body || _spawned[i] is not { IsDestroyed: false, ActiveSelf: true } spawned)
                continue;
            if (body.IsDestroyed || body.Position.Y >= lostBelow || body.Velocity.Y >= 0f)
                continue;
            spawned.SetActive(false);
            LostCount++;
        }
    }

    /// <summary>An authored wait, raised to <see cref="MinInterval"/> (logged once) so a shower never spawns every frame.</summary>
    protected float Interval(float seconds)
    {
        if (seconds >= MinInterval)
            return seconds;
        if (!_intervalLogged)
        {
            _intervalLogged = true;
            Log.Warning("#" + GetType().Name + " - Wait of " + seconds + " s raised to " + MinInterval + " s");
        }
        return MinInterval;
    }

    /// <summary>1 in 100: a whole number drawn from 0..99 is exactly 1.</summary>
    protected static bool OneInHundred() => GameRandom.Range(0, 100) == 1;

    protected static void AddForce(SceneObject spawned, Vector2 force, float torque = 0f)
    {
        if (spawned.GetComponent<RigidBody>() is not { } body)
            return;
        body.AddForce(force);
        if (torque != 0f)
            body.AddTorque(torque);
    }

    public void Invoke()
    {
        spawnTimer = FirstWait();
        OnInvoke();
        active = true;
    }

    /// <summary>Stops the shower; what fell stays and keeps falling.</summary>
    public void Retract(bool fastRetract) => active = false;

    public void Stop() => active = false;

    public void Reset()
    {
        foreach (SceneObject spawned in _spawned)
        {
            if (!spawned.IsDestroyed)
                spawned.Destroy();
        }
        _spawned.Clear();
        _bodies.Clear();
        active = false;
    }

    /// <summary>Showers block no spawn position.</summary>
    public List<Vector2> GetFreeSpawnPositions(List<Vector2> positions) => positions;

    public abstract SuddenDeathType GetSuddenDeathType();
}
