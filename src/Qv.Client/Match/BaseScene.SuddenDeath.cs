using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Content;

namespace Qv.Client.Match;

// The sudden-death countdown, water retreat, the saucer rescue of cars, and the round's camera framing.
public partial class BaseScene
{
    public const string BlueRescueUfoPath = "Level Items/WaterRescueUfo";
    public const string RedRescueUfoPath = "Level Items/WaterRescueUfoRed";
    public const string CarSpawnEffectPath = "Level Items/CarSpawnEffect_Blue";

    /// <summary>The countdown after a head hit in an arena with rising water.</summary>
    public const float SuddenDeathAfterRetract = 4f;
    public const float RescueHoverSeconds = 0.7f;
    public const float RescueSearchSeconds = 0.2f;
    public const int RescueSearches = 15;
    public const float ParkedHeight = 10_000f;

    readonly Dictionary<CarBehavior, Routine> _ufoRescueCoroutines = new();

    // Without an arena nothing starts; callers only read the answer.
    static readonly List<SuddenDeathType> s_noneStarted = new();

    /// <summary>Cars being carried by a saucer right now.</summary>
    public IReadOnlyCollection<CarBehavior> CarsBeingRescued => _ufoRescueCoroutines.Keys;

    /// <summary>Runs the sudden-death countdown for this frame; the kinds that started now, or none while it does not run.</summary>
    public virtual List<SuddenDeathType>? HandleSuddenDeath()
    {
        if ((Mission == null && (Settings?.UseSagaSuddenDeaths ?? false)) || roundOver)
            return null;
        int before = (int)MathF.Floor(_suddenDeathTimer);
        _suddenDeathTimer -= World.Clock.DeltaTime;
        int now = (int)MathF.Floor(_suddenDeathTimer);
        if (now != before)
            OnSuddenDeathTimerTick(now);
        List<SuddenDeathType> started = Level?.TryActivateSuddenDeath(_suddenDeathTimer) ?? s_noneStarted;
        if (_suddenDeathTimer <= 0f)
            _suddenDeathActivated = true;
        return started;
    }

    /// <summary>The countdown's start: the arena's own time when it sets one, else the game-wide time.</summary>
    public void SetDefaultSuddenDeathSettings()
    {
        if (MissionChangedSuddenDeathTime)
            return;
        if (!DemoMode && Settings?.Rules.SuddenDeathTime is > 0f and float ruleTime)
            _suddenDeathTimer = ruleTime;
        else if (Level != null && Level.overrideSuddenDeathTime)
        {
            _suddenDeathTimer = Level.suddenDeathTime;
            Log.Info("Sudden death: LEVEL");
        }
        else
        {
            _suddenDeathTimer = _gman?.suddenDeathTime ?? GameManager.DefaultSuddenDeathTime;
            Log.Info("Sudden death: GAMEMANAGER");
        }
    }

    /// <summary>Puts the round's sudden death back to its start: the water at rest and the full countdown again.</summary>
    public void ResetSuddenDeath()
    {
        Level?.ResetSuddenDeath();
        _suddenDeathActivated = false;
        MissionChangedSuddenDeathTime = false;
        SetDefaultSuddenDeathSettings();
    }

    /// <summary>Takes away what a round's end leaves behind without a new arena: saucer rescues and thrown drivers.</summary>
    protected void ClearRoundLeftovers()
    {
        StopAllRescues();
        _driverBodyPool?.HidePoolItems();
    }

    /// <summary>After a head hit: the rising water goes back fast and the countdown restarts short.</summary>
    public virtual void RetractWater()
    {
        if (Level != null && Array.IndexOf(Level.suddenDeathTypes, SuddenDeathType.Water) >= 0)
        {
            Level.RetractSuddenDeath(true);
            _suddenDeathTimer = SuddenDeathAfterRetract;
        }
        foreach (Qv.Client.Arena.SuddenDeaths.SagaSuddenDeath sagaSuddenDeath in _sagaSuddenDeaths)
            sagaSuddenDeath.Retract();
    }

    /// <summary>Hook run when a saucer has set its car down.</summary>
    public virtual void UfoRescueFinished()
    {
    }

    /// <summary>A saucer lifts the car out of the water (or back from outside the arena) onto free ground.</summary>
    public void MoveCarOutOfWater(CarBehavior? car)
    {
        if (car == null || car.IsDestroyed || car.HelmetBehaviour == null || !car.alive)
            return;
        // The head asks once per sinking; a second request while one runs is left alone.
        if (_ufoRescueCoroutines.ContainsKey(car))
            return;
        _ufoRescueCoroutines[car] = StartRoutine(RescueRoutine(car));
    }

    public void CancelRescueRoutine(CarBehavior car)
    {
        if (!_ufoRescueCoroutines.Remove(car, out Routine? routine))
            return;
        StopRoutine(routine);
    }

    void StopAllRescues()
    {
        foreach (Routine routine in _ufoRescueCoroutines.Values)
            StopRoutine(routine);
        _ufoRescueCoroutines.Clear();
    }

    IEnumerator RescueRoutine(CarBehavior car)
    {
        AssetStore? assets = World.GetSystem<AssetStore>();
        ObjectTemplate? saucer = assets?.LoadResourceTemplate(car.Player == 1 ? BlueRescueUfoPath : RedRescueUfoPath);
        SceneObject? first = saucer == null || car.Body == null ? null : TemplateLoader.Instantiate(saucer, World, car.Body.Position, 0f);
        float hover = RescueHoverSeconds;
        while (hover > 0f)
        {
            if (first != null && !car.IsDestroyed && car.Body != null)
                first.Transform.Position = car.Body.Position;
            yield return null;
            hover -= World.Clock.DeltaTime;
        }
        if (car.IsDestroyed || !car.alive || car.Body == null)
        {
            _ufoRescueCoroutines.Remove(car);
            yield break;
        }
        var loose = new List<RigidBody>();
        ParkOutOfPlay(car, loose);
        SpawnEffect(assets, car.Body.Position);
        car.Transform.Position += new Vector2(0f, ParkedHeight);
        yield return Wait.Seconds(RescueSearchSeconds);

        Vector2 drop = Vector2.Zero;
        bool found = false;
        for (int tries = 0; tries < RescueSearches && !found; tries++)
        {
            foreach (float offset in s_rescueOffsets)
            {
                List<Vector2> points = GetAllFreeSpawnPoints(true, offset, 0f);
                if (points.Count == 0)
                    continue;
                drop = points[GameRandom.Range(0, points.Count)];
                found = true;
                break;
            }
            if (!found && tries < RescueSearches - 1)
                yield return Wait.Seconds(RescueSearchSeconds);
        }
        if (!found && Level != null && Level.GetAllSpawnPositions() is { Count: > 0 } all)
            drop = all[GameRandom.Range(0, all.Count)];

        if (saucer != null)
            TemplateLoader.Instantiate(saucer, World, drop, 0f);
        yield return Wait.Seconds(RescueHoverSeconds);
        if (car.IsDestroyed || car.Body == null)
        {
            _ufoRescueCoroutines.Remove(car);
            yield break;
        }
        PutTogether(car, drop, loose);
        SpawnEffect(assets, drop);
        // The rescued car shows its health again for a moment, as at the start of the match.
        if (car.HealthBar() is { } bar && Settings is { } settings
            && ((car.Player == 1 && settings.ShowHealthBarAtStart) || (car.Player == 2 && settings.ShowOpponentHealthBarAtStart)))
        {
            bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Beginning, 2f);
        }
        car.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.HealthHit);
        car.HelmetBehaviour?.WaterRescueFinished();
        UfoRescueFinished();
        _ufoRescueCoroutines.Remove(car);
    }

    /// <summary>
    /// Takes a car out of play before it is moved away: its props, broken-off parts and bullets are let go
    /// into the world (collected in <paramref name="loose"/>), every other body stops taking part in physics.
    /// </summary>
    public static void ParkOutOfPlay(CarBehavior car, List<RigidBody> loose)
    {
        foreach (RigidBody rigid in car.AllRigids)
        {
            if (rigid.IsDestroyed)
                continue;
            SceneObject part = rigid.Object;
            if (part.CompareTag(CarBehavior.PropTag) || part.CompareTag(CarBehavior.DetachedPartTag) || part.CompareTag("Bullet"))
            {
                part.Transform.SetParent(null);
                loose.Add(rigid);
            }
            else
                rigid.Simulated = false;
        }
    }

    static readonly float[] s_rescueOffsets = [0f, 25f, 50f];

    // The body goes to the object's origin, upright and still, with its loose parts back on it.
    static void PutTogether(CarBehavior car, Vector2 drop, List<RigidBody> loose)
    {
        Transform root = car.Transform;
        Transform body = car.Body!.Transform;
        Vector2 shift = body.Parent == root ? body.LocalPosition : Vector2.Zero;
        for (int i = 0; i < root.ChildCount; i++)
            root.GetChild(i).LocalPosition -= shift;
        root.Position = drop;
        root.Rotation -= body.Rotation;
        foreach (RigidBody rigid in car.AllRigids)
        {
            if (rigid.IsDestroyed || loose.Contains(rigid))
                continue;
            rigid.Simulated = true;
            // A body switched off does not follow its moved transform; put it there.
            rigid.Teleport(rigid.Transform.Position, rigid.Transform.Rotation);
            rigid.Velocity = Vector2.Zero;
            rigid.AngularVelocity = 0f;
        }
        foreach (RigidBody part in loose)
        {
            if (!part.IsDestroyed)
                part.Transform.SetParent(root);
        }
    }

    void SpawnEffect(AssetStore? assets, Vector2 position)
    {
        if (assets?.LoadResourceTemplate(CarSpawnEffectPath) is { } effect)
            TemplateLoader.Instantiate(effect, World, position, 0f);
    }

    // ---- camera ----

    /// <summary>The mission turned or anchored the camera, so the normal framing is skipped.</summary>
    protected bool _missionBasedCameraSettingsInUse;

    public void SetCameraDefaultSettings()
    {
        _missionBasedCameraSettingsInUse = false;
        if (_levelCamera != null)
            _levelCamera.Transform.LocalRotation = 0f;
    }

    /// <summary>Frames the given cars with the camera rig and jumps there.</summary>
    public void StartDefaultCameraSpanning(SceneObject[] targets)
    {
        CameraMovementController? rig = _levelCamera?.Transform.Parent?.Object.GetComponent<CameraMovementController>();
        if (rig == null)
            return;
        if (!_missionBasedCameraSettingsInUse && Level != null)
        {
            rig._bgMoveAmount = Level.CameraParallaxAmount;
            Vector2 spanning = Level.CameraMovementVector;
            rig.SetSpanningAmount(spanning.X, spanning.Y);
            rig.SetSpanningTarget(targets);
            rig.StartNormalSpanning();
        }
        rig.SnapToTarget();
    }
}
