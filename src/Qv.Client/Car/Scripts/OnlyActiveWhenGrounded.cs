using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Shows its objects while the car is on the ground and hides them in the air.</summary>
public sealed class OnlyActiveWhenGrounded : Component
{
    public CarBehavior? _carScript;
    public List<SceneObject> _transforms = new();
    bool _active = true;

    protected override void Update()
    {
        if (_carScript == null)
            return;
        bool onGround = _carScript.IsOnGround();
        if (onGround != _active)
            SetActive(onGround);
    }

    public void SetActive(bool value)
    {
        _active = value;
        foreach (SceneObject each in _transforms)
            each.SetActive(value);
    }
}
