using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>
/// The fuel gauge over a car in the timed survival mode: a needle turned by the fuel left and a red
/// background that blinks when fuel runs low. It shows while at least one reason to show it is held.
/// </summary>
public sealed class CarFuelBar : Component
{
    public enum FuelBarShowingReason
    {
        Beginning = 0,
        CollectingCanister = 1,
        LowFuel = 2,
        OverCharge = 3,
    }

    public Transform? _rotationPoint;
    public SceneObject? _fuelGameObject;
    public SceneObject? _fuelRedBg;

    Routine? _lowFuelCoroutine;
    readonly List<FuelBarShowingReason> _reasonsToShow = new();

    public bool IsShown => _fuelGameObject is { ActiveSelf: true };

    protected override void OnCreate()
    {
        _fuelRedBg?.SetActive(false);
        UpdateVisibility();
    }

    /// <summary>Turns the needle to the fuel left: 0 empty (−180°), 1 full (−360°).</summary>
    public void SetFuel(float amount)
    {
        if (_rotationPoint != null)
            _rotationPoint.LocalRotation = -180f * amount - 180f;
    }

    public void ToggleLowFuelEffects(bool value)
    {
        if (value)
        {
            _lowFuelCoroutine ??= StartRoutine(Blink());
            return;
        }
        StopRoutine(_lowFuelCoroutine);
        _lowFuelCoroutine = null;
        _fuelRedBg?.SetActive(false);
    }

    public void ToggleFuelBar(FuelBarShowingReason reason, bool value)
    {
        if (value && !_reasonsToShow.Contains(reason))
            _reasonsToShow.Add(reason);
        else if (!value)
            _reasonsToShow.Remove(reason);
        UpdateVisibility();
    }

    public void ShowFuelBarForTime(FuelBarShowingReason reason, float time) => StartRoutine(ShowFor(reason, time));

    IEnumerator ShowFor(FuelBarShowingReason reason, float time)
    {
        if (!_reasonsToShow.Contains(reason))
            _reasonsToShow.Add(reason);
        UpdateVisibility();
        yield return Wait.Seconds(time);
        _reasonsToShow.Remove(reason);
        UpdateVisibility();
    }

    IEnumerator Blink()
    {
        Wait blink = Wait.RealSeconds(CarHealthBar.BlinkSeconds);
        while (true)
        {
            _fuelRedBg?.SetActive(true);
            yield return blink;
            _fuelRedBg?.SetActive(false);
            yield return blink;
        }
    }

    void UpdateVisibility() => _fuelGameObject?.SetActive(_reasonsToShow.Count > 0);
}
