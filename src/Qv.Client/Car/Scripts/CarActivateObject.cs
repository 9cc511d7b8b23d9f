using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>Shows hidden car parts for a while when activated; a new activation starts the time again.</summary>
public sealed class CarActivateObject : CarTriggerScript
{
    public List<SceneObject> _objects = new();
    public float _duration = 15f;
    Routine? _routine;

    protected override void Start() => SetShown(false);

    public override void Activate()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Show());
    }

    IEnumerator Show()
    {
        SetShown(true);
        yield return Wait.Seconds(_duration);
        SetShown(false);
    }

    void SetShown(bool shown)
    {
        foreach (SceneObject each in _objects)
            each.SetActive(shown);
    }
}
