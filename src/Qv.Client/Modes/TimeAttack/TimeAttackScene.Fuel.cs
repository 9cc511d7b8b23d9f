using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.TimeAttack;

// The fuel lives in TimeAttackFuel; the scene keeps the operations the rest of the run calls.
public partial class TimeAttackScene
{
    public const string FuelPickUpTemplate = TimeAttackFuel.FuelPickUpTemplate;
    public const string StreakEffectTemplate = "Level Items/killStreakEffect";
    public const float StreakTyreBoost = TimeAttackFuel.StreakTyreBoost;
    public const float FuelBarHeight = TimeAttackFuel.FuelBarHeight;
    public const float FuelCanClearance = TimeAttackFuel.FuelCanClearance;

    /// <summary>The run's fuel gauge, cans and overcharge streak.</summary>
    public TimeAttackFuel Fuel { get; }

    public bool StreakActive => Fuel.StreakActive;

    public CarFuelBar? FuelBar => Fuel.FuelBar;

    /// <summary>How many times the low-fuel warning came on in this run.</summary>
    public int LowFuelWarnings => Fuel.LowFuelWarnings;

    public void CreatePlayerFuelBar(CarBehavior car) => Fuel.CreatePlayerFuelBar(car);

    public void EnergyUpdate() => Fuel.EnergyUpdate();

    public override void ItemCollected(SceneObject item)
    {
        base.ItemCollected(item);
        Fuel.ItemCollected();
        Stats.CountFuelCan();
    }

    public void addEnergy() => Fuel.addEnergy();

    /// <summary>Stops the can, streak, special-phase and phase-change routines and ends the streak's immunity on every player car.</summary>
    public void forceStopStreak()
    {
        StopRoutine(specialPhase);
        specialPhase = null;
        StopRoutine(_phaseChange);
        _phaseChange = null;
        Fuel.ForceStopStreak();
    }

    public IEnumerator PlaceCollectible() => Fuel.PlaceCollectible();

    public Vector2? FindFreeCollectableSpawn() => Fuel.FindFreeCollectableSpawn();

    // A streak ended: the run's statistics count it.
    internal void CountStreak() => Stats.CountStreak();
}
