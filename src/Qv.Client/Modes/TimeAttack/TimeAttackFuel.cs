/*
 * Keeps the fuel number a timed survival run lives on and turns it into warnings, a timeout death,
 * new cans and streaks. EnergyUpdate drains it frame by frame, while ItemCollected raises it
 * through addEnergy and queues the next can with PlaceCollectible. A can that overfills the gauge
 * starts doStreak, and while streakActive is set the drain stops and addEnergy refuses fuel.
 * ResetOverchargeMultiplier has to run before the first EnergyUpdate with a player car, because
 * energy begins at 0 and the first drain would already kill the player. ForceStopStreak cuts the
 * can and streak routines short.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// A timed survival run's fuel: the gauge that drains while the player drives, the cans that refill it and
/// the overcharge streak that overfilling it starts. Its routines run on the run's scene.
/// </summary>
public sealed class TimeAttackFuel
{
    public const string FuelPickUpTemplate = "Level Items/FuelPickUp";
    public const float StreakTyreBoost = 1.66f;
    public const float FuelBarHeight = 30f;
    public const float FuelCanClearance = 50f;

    readonly TimeAttackScene _scene;
    /// <summary>
    /// Reused by the physics query for each can spot and cleared before it, so hits from the
    /// previous spot do not count for the next.
    /// </summary>
    readonly List<Collider> _overlaps = new();

    /// <summary>
    /// Top of the gauge, in seconds of driving: the drain takes one unit per second of scene time,
    /// so a full 45 lasts 45 s.
    /// </summary>
    public float maxEnergy = 45f;
    public float energyFromPickup = 20f;
    public float startEnergy = 3f;
    public float lowEnergyThreshold = 8f;
    /// <summary>
    /// Share of maxEnergy up to which a can gives its full value: 45 * 0.5 = 22.5. The end of a
    /// streak also puts the gauge at this level.
    /// </summary>
    public float overchargeThreshold = 0.5f;
    /// <summary>
    /// What a unit of fuel is worth above the threshold. Each streak multiplies it by
    /// multiplierDecreasePerStreak (0.75, then 0.675, then 0.6075), so later streaks are harder to
    /// reach.
    /// </summary>
    public float overchargeAreaMultiplier = 0.75f;
    public float streakDuration = 12f;
    public float multiplierDecreasePerStreak = 0.9f;
    /// <summary>
    /// A negative value means the starting multiplier has not been saved yet; the first
    /// ResetOverchargeMultiplier stores it here.
    /// </summary>
    public float overchargeAreaMultiplierDefault = -1f;
    public float energy;
    /// <summary>
    /// Fuel at the end of the previous EnergyUpdate. Comparing it with energy finds the one frame
    /// in which the low-fuel threshold is crossed.
    /// </summary>
    public float oldEnergy;
    bool streakActive;
    public SceneObject? collectableLayout;
    public SceneObject? collectableItem;
    public ObjectTemplate? streakEffect;
    CarFuelBar? _fuelBar;
    Routine? _placeRoutine;
    Routine? _streakRoutine;
    readonly List<Vector2> _freeCanSpots = new();
    readonly List<CarBehavior> _streakCars = new();
    /// <summary>
    /// Runs parallel to _streakCars: entry i belongs to car i, and is null when that car got no
    /// effect.
    /// </summary>
    readonly List<SceneObject?> _streakEffects = new();

    public TimeAttackFuel(TimeAttackScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    public bool StreakActive => streakActive;

    public CarFuelBar? FuelBar => _fuelBar;

    /// <summary>
    /// Without match settings the run counts as fuel-free: nothing drains and no can is placed.
    /// </summary>
    static bool UseFuel => MatchSettings.Instance?.UseFuel ?? false;

    /// <summary>The next can, placed as soon as a spot is free.</summary>
    public void StartPlacing() => _placeRoutine = _scene.StartRoutine(PlaceCollectible());

    /// <summary>A fuel gauge above <paramref name="car"/>, shown for its first two seconds.</summary>
    public void CreatePlayerFuelBar(CarBehavior car)
    {
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarFuelBar) is not { } template)
            return;
        // The field holds a single bar, so the old one is destroyed first; left alive, it would
        // stay on screen without being updated.
        if (_fuelBar is { IsDestroyed: false } old)
            old.Object.Destroy();
        SceneObject bar = TemplateLoader.Instantiate(template, _scene.World, car.Transform.Position + new Vector2(0f, FuelBarHeight), 0f, car.Transform);
        _fuelBar = bar.GetComponentInChildren<CarFuelBar>();
        _fuelBar?.ShowFuelBarForTime(CarFuelBar.FuelBarShowingReason.Beginning, 2f);
    }

    /// <summary>
    /// Call at the start of a run. The first call saves the configured multiplier and later calls
    /// restore it, which undoes the reductions made by earlier streaks; each call also sets the
    /// fuel to startEnergy.
    /// </summary>
    public void ResetOverchargeMultiplier()
    {
        if (overchargeAreaMultiplierDefault < 0f)
            overchargeAreaMultiplierDefault = overchargeAreaMultiplier;
        else
            overchargeAreaMultiplier = overchargeAreaMultiplierDefault;
        energy = startEnergy;
    }

    /// <summary>The per-frame fuel step: the gauge drains while a player car drives; below 0 the chain's car dies of "timeout".</summary>
    public void EnergyUpdate()
    {
        if (!UseFuel)
            return;
        // The drain uses scene time, so it stands still while the time scale is 0.
        if (!streakActive && _scene.playerCars.Count > 0)
            energy -= _scene.Clock.DeltaTime;
        _fuelBar?.SetFuel(maxEnergy > 0f ? energy / maxEnergy : 0f);
        // Both branches need a crossing between two frames: 8.01 to 7.99 warns once, and the next
        // can switches it off. A fresh run starting at 3 with oldEnergy 0 shows no warning,
        // because it was not above 8 before.
        if (energy < lowEnergyThreshold && oldEnergy >= lowEnergyThreshold)
        {
            _fuelBar?.ToggleLowFuelEffects(true);
            _fuelBar?.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.LowFuel, true);
            LowFuelWarnings++;
        }
        else if (energy >= lowEnergyThreshold && oldEnergy < lowEnergyThreshold)
        {
            _fuelBar?.ToggleLowFuelEffects(false);
            _fuelBar?.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.LowFuel, false);
        }
        if (energy < 0f)
        {
            _scene.KillPlayer();
            // Written after KillPlayer, so the timeout replaces a reason set during that call.
            _scene.gameEndReason = TimeAttackScene.ReasonTimeout;
        }
        // Must follow both threshold checks, or they would compare the value with itself.
        oldEnergy = energy;
        if (_fuelBar is { IsDestroyed: false } bar)
        {
            // The bar is a child of the car but is placed in world space every frame, 30 above the
            // first car's body. With no car or body it is parked at height 1000.
            Vector2 body = _scene.playerCars.Count > 0 && _scene.playerCars[0].Body is { } b ? b.Transform.Position + new Vector2(0f, FuelBarHeight) : new Vector2(0f, 1000f);
            bar.Transform.Position = body;
        }
    }

    /// <summary>How many times the low-fuel warning came on in this run.</summary>
    public int LowFuelWarnings { get; private set; }

    /// <summary>A can was taken: its fuel, and the next can unless a streak runs.</summary>
    public void ItemCollected()
    {
        // Comes before the streak check because this can may be the one that starts a streak, and
        // the streak places the next can itself when it ends.
        addEnergy();
        if (!streakActive)
        {
            // Ends a placement still waiting for a free spot, so two routines do not place cans
            // side by side.
            _scene.StopRoutine(_placeRoutine);
            _placeRoutine = _scene.StartRoutine(PlaceCollectible());
        }
    }

    /// <summary>One can's fuel: full inside the lower part of the gauge, scaled by the area multiplier above it; overfilling starts a streak.</summary>
    public void addEnergy()
    {
        if (streakActive || _scene.state == TimeAttackScene.State.TimeAttackFinished)
            return;
        _fuelBar?.ShowFuelBarForTime(CarFuelBar.FuelBarShowingReason.CollectingCanister, 2f);
        float a = energy + energyFromPickup;
        float b = maxEnergy * overchargeThreshold;
        if (a < b)
        {
            energy = a;
            return;
        }
        // Fuel up to the threshold counts in full and the rest is scaled. From 10: a = 30, b =
        // 22.5, giving 22.5 + 7.5 * 0.75 = 28.125. From 35: a = 55, and the scaled part is capped
        // at one can, giving 35 + 20 * 0.75 = 50, which is over 45 and starts a streak.
        energy = MathF.Max(energy, b) + MathF.Min(a - b, energyFromPickup) * overchargeAreaMultiplier;
        if (energy > maxEnergy)
        {
            energy = maxEnergy;
            overchargeAreaMultiplier *= multiplierDecreasePerStreak;
            _streakRoutine = _scene.StartRoutine(doStreak());
        }
    }

    /// <summary>The overcharge streak: a short freeze, then faster, glowing, headproof cars while the gauge holds.</summary>
    IEnumerator doStreak()
    {
        streakActive = true;
        _fuelBar?.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.OverCharge, true);
        AssetStore? assets = _scene.World.GetSystem<AssetStore>();
        ObjectTemplate? strike = assets?.LoadResourceTemplate(Qv.Client.Match.Streak.OverchargeStreak.SlowStrikePath);
        _streakCars.Clear();
        foreach (CarBehavior car in _scene.playerCars)
        {
            if (car.IsDestroyed || !car.alive || car.Body == null)
                continue;
            _streakCars.Add(car);
            if (strike != null)
                TemplateLoader.Instantiate(strike, _scene.World, car.Body.Transform.Position, 0f, _scene.Level?.Transform);
        }
        _scene.CarMatch.ShakeCamera("default");
        AudioManager.Instance?.FXPlayOneShot("timeattack_energy", 1f, 1f, 0f);
        yield return Wait.RealSeconds(0.05f);
        // The level-up show may hold time still: the freeze gives back the scale it found.
        float found = _scene.World.Clock.TimeScale;
        _scene.World.Clock.TimeScale = 0f;
        // Waits in real seconds, since a scaled wait would not end while the time scale is 0.
        yield return Wait.RealSeconds(0.4f);
        AudioManager.Instance?.FXPlayOneShot("Jaws Bite");
        _scene.World.Clock.TimeScale = found;
        // Read before the loop multiplies the speeds, so that the value given back at the end is
        // the unboosted one.
        float tyreSpeed = _scene.p1Car?.tyreAngularVelocity ?? 0f;
        _streakEffects.Clear();
        foreach (CarBehavior car in _streakCars)
        {
            SceneObject? effect = null;
            if (!car.IsDestroyed && car.alive && car.Body != null)
            {
                car.tyreAngularVelocity *= StreakTyreBoost;
                if (streakEffect != null)
                    effect = TemplateLoader.Instantiate(streakEffect, _scene.World, car.Body.Transform.Position, 0f, car.Body.Transform);
                car.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.TimeAttackStreak);
            }
            // Added for skipped cars too, as null, to keep the indexes in step with _streakCars.
            _streakEffects.Add(effect);
        }
        // The last two seconds are kept for the blinking: 12 s splits into 10 + 2. A
        // streakDuration below 2 still gets the full two seconds of blinking.
        yield return Wait.Seconds(MathF.Max(0f, streakDuration - 2f));
        foreach (SceneObject? effect in _streakEffects)
        {
            if (effect is { IsDestroyed: false } && effect.GetComponentInChildren<Animator>() is { } animator)
                animator.SetTrigger(Qv.Client.Match.Streak.OverchargeStreak.StreakBlink);
        }
        yield return Wait.Seconds(2f);
        energy = maxEnergy * overchargeThreshold;
        for (int i = 0; i < _streakCars.Count; i++)
        {
            CarBehavior car = _streakCars[i];
            if (car.IsDestroyed || !car.alive)
                continue;
            car.tyreAngularVelocity = tyreSpeed;
            if (_streakEffects[i] is { IsDestroyed: false } effect && effect.GetComponentInChildren<ParticleSystem>() is { } particles)
                particles.Stop();
        }
        // Head immunity outlasts the speed boost by 1.2 s. streakActive is still set during that
        // time, so the gauge rests at 22.5 and does not drain yet.
        yield return Wait.Seconds(1.2f);
        foreach (CarBehavior car in _streakCars)
        {
            if (!car.IsDestroyed && car.alive)
                car.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.TimeAttackStreak);
        }
        streakActive = false;
        _fuelBar?.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.OverCharge, false);
        _scene.CountStreak();
        _streakRoutine = null;
        _scene.StopRoutine(_placeRoutine);
        _placeRoutine = _scene.StartRoutine(PlaceCollectible());
    }

    /// <summary>Stops the can and streak routines and ends the streak's immunity on every player car.</summary>
    public void ForceStopStreak()
    {
        _scene.StopRoutine(_placeRoutine);
        _placeRoutine = null;
        _scene.StopRoutine(_streakRoutine);
        _streakRoutine = null;
        foreach (CarBehavior car in _scene.playerCars)
        {
            if (!car.IsDestroyed)
                car.HelmetBehaviour?.SetImmunity(false, HelmetImmunitySource.TimeAttackStreak);
        }
        if (streakActive)
            _fuelBar?.ToggleFuelBar(CarFuelBar.FuelBarShowingReason.OverCharge, false);
        // The stopped routine can no longer clear this itself; left set, it would keep the gauge
        // from draining and addEnergy from accepting cans.
        streakActive = false;
    }

    /// <summary>Places one can at a random spot of the arena's layout that no player car is near; retries every 0.25 s.</summary>
    public IEnumerator PlaceCollectible()
    {
        if (!UseFuel)
            yield break;
        ObjectTemplate? can = _scene.World.GetSystem<AssetStore>()?.LoadResourceTemplate(FuelPickUpTemplate);
        if (can == null)
        {
            Log.Error("#TimeAttackScene - No fuel can template " + FuelPickUpTemplate);
            yield break;
        }
        Vector2? spot;
        // A missing layout also gives null, so the routine keeps waiting until collectableLayout
        // is set and a spot is free.
        while ((spot = FindFreeCollectableSpawn()) == null)
            yield return Wait.Seconds(TimeAttackScene.NoPositionRetry);
        // The old can stays until a new spot is known, then goes, so collectableItem is the one
        // can in the arena.
        if (collectableItem is { IsDestroyed: false } old)
            old.Destroy();
        collectableItem = TemplateLoader.Instantiate(can, _scene.World, spot.Value, 0f, _scene.Level?.Transform);
        _placeRoutine = null;
    }

    /// <summary>A uniformly random can spot with no player car within 50 of it; none when every spot is taken.</summary>
    public Vector2? FindFreeCollectableSpawn()
    {
        _freeCanSpots.Clear();
        if (collectableLayout is not { IsDestroyed: false } layout)
            return null;
        PhysicsWorld physics = PhysicsSystem.Of(_scene.World).Simulation;
        Transform holder = layout.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            Vector2 p = holder.GetChild(i).Position;
            _overlaps.Clear();
            physics.OverlapCircle(p, FuelCanClearance, TimeAttackScene.CarLayers, _overlaps, hitTriggers: true);
            bool taken = false;
            foreach (Collider collider in _overlaps)
            {
                // The car component is looked up on the parent of the object that was hit. Cars of
                // other players do not block a spot.
                if (collider.Object.Transform.Parent?.Object.GetComponent<CarBehavior>() is { Player: 1 })
                {
                    taken = true;
                    break;
                }
            }
            if (!taken)
                _freeCanSpots.Add(p);
        }
        return _freeCanSpots.Count == 0 ? null : _freeCanSpots[GameRandom.Range(0, _freeCanSpots.Count)];
    }
}
