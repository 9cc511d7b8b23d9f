using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A small script that acts on its car when one of the car's triggers activates it. Subclasses that
/// count their activations call the base <see cref="Activate"/>.
/// </summary>
public abstract class CarTriggerScript : Component
{
    public CarBehavior? _carScript;
    protected int _timesTriggered;
    protected bool _payloadReceived;

    public CarBehavior? Car => _carScript;

    protected override void OnCreate() => _carScript ??= GetComponent<CarBehavior>();

    /// <summary>Extra data about the activation; ignored unless a subclass wants it.</summary>
    public virtual void SendPayload(object payload)
    {
    }

    public virtual void Activate() => _timesTriggered++;

    public void SetCarScript(CarBehavior? car) => _carScript = car;

    public int GetTimesTriggered() => _timesTriggered;

    /// <summary>Replays <paramref name="value"/> activations (it does not set the counter).</summary>
    public void SetTriggeredTimes(int value)
    {
        for (int i = 0; i < value; i++)
            Activate();
    }

    /// <summary>Lets the car that holds <paramref name="hit"/> answer an ability of this car with its counter-measure.</summary>
    public void LookForCounterTrigger(SceneObject hit) => LookForCounterTrigger(_carScript?.Match, hit);

    public static void LookForCounterTrigger(ICarMatch? match, SceneObject hit)
    {
        if (match?.LookForCar(hit, false) is { } attacked && attacked.GetComponent<CarCounterTrigger>() is { } counter)
            counter.ActivateCounter();
    }
}
