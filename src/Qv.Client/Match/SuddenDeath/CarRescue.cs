using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Match.SuddenDeath;

/// <summary>
/// The saucer rescue: a car that sank (or stayed outside the arena) is lifted out of play and set down,
/// upright and still, on free ground. At most one rescue runs per car; the routines belong to the match
/// scene, so they stop with it.
/// </summary>
public sealed class CarRescue
{
    public const string BlueRescueUfoPath = "Level Items/WaterRescueUfo";
    public const string RedRescueUfoPath = "Level Items/WaterRescueUfoRed";
    public const string CarSpawnEffectPath = "Level Items/CarSpawnEffect_Blue";
    public const float RescueHoverSeconds = 0.7f;
    public const float RescueSearchSeconds = 0.2f;
    public const int RescueSearches = 15;
    public const float ParkedHeight = 10_000f;

    static readonly float[] s_rescueOffsets = [0f, 25f, 50f];

    readonly BaseScene _scene;
    readonly Dictionary<CarBehavior, Routine> _ufoRescueCoroutines = new();

    /// <param name="scene">Runs the routines, finds the free ground and hears when a car is set down.</param>
    public CarRescue(BaseScene scene) => _scene = scene;

    World World => _scene.World;

    /// <summary>Cars being carried by a saucer right now.</summary>
    public IReadOnlyCollection<CarBehavior> CarsBeingRescued => _ufoRescueCoroutines.Keys;

    /// <summary>A saucer lifts the car out of the water (or back from outside the arena) onto free ground.</summary>
    public void MoveCarOutOfWater(CarBehavior? car)
    {
        if (car == null || car.IsDestroyed || car.HelmetBehaviour == null || !car.alive)
            return;
        // The head asks once per sinking; a second request while one runs is left alone.
        if (_ufoRescueCoroutines.ContainsKey(car))
            return;
        _ufoRescueCoroutines[car] = _scene.StartRoutine(RescueRoutine(car));
    }

    public void CancelRescueRoutine(CarBehavior car)
    {
        if (!_ufoRescueCoroutines.Remove(car, out Routine? routine))
            return;
        _scene.StopRoutine(routine);
    }

    public void StopAllRescues()
    {
        foreach (Routine routine in _ufoRescueCoroutines.Values)
            _scene.StopRoutine(routine);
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
                List<Vector2> points = _scene.GetAllFreeSpawnPoints(true, offset, 0f);
                if (points.Count == 0)
                    continue;
                drop = points[GameRandom.Range(0, points.Count)];
                found = true;
                break;
            }
            if (!found && tries < RescueSearches - 1)
                yield return Wait.Seconds(RescueSearchSeconds);
        }
        if (!found && _scene.Level != null && _scene.Level.GetAllSpawnPositions() is { Count: > 0 } all)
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
        if (car.HealthBar() is { } bar && MatchSettings.Instance is { } settings
            && ((car.Player == 1 && settings.ShowHealthBarAtStart) || (car.Player == 2 && settings.ShowOpponentHealthBarAtStart)))
        {
            bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Beginning, 2f);
        }
        car.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.HealthHit);
        car.HelmetBehaviour?.WaterRescueFinished();
        _scene.UfoRescueFinished();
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
}
