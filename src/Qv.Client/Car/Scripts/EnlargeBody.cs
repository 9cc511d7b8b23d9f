using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// Grows the car on each activation, each step less than the one before, while its head keeps its
/// size. The car is re-centred on its body first so that it grows about the body.
/// </summary>
public sealed class EnlargeBody : CarTriggerScript
{
    public const float HeadLift = 5f;

    public float _increase = 0.6f;
    public float _diminishingReturns = 0.85f;
    public float _tyreAngularIncrease;
    public float _bodyTorqueIncrease;
    public bool _screenShake = true;
    float _size = 1f;
    float _startSize = 1f;
    bool _startSizeSet;
    float _helmetStartSize = 1f;
    float _helmetSide = 1f;
    float _previousMove;

    public float Size => _size;

    public override void Activate()
    {
        base.Activate();
        if (_carScript is not { alive: true } car || car.Body == null)
            return;
        Transform root = car.Transform;
        var loose = new List<Transform>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).Object;
            if (child.CompareTag(CarBehavior.PropTag) || child.CompareTag(CarBehavior.DetachedPartTag) || child.CompareTag("Bullet"))
                loose.Add(child.Transform);
        }
        foreach (Transform part in loose)
            part.SetParent(null);

        Vector2 bodyLocal = car.Body.Transform.LocalPosition;
        root.Position = car.Body.Position;
        for (int i = 0; i < root.ChildCount; i++)
            root.GetChild(i).LocalPosition -= bodyLocal;

        if (!_startSizeSet)
        {
            _startSizeSet = true;
            _startSize = car.GetSizeMultiplier();
            _helmetStartSize = car.Helmet != null ? MathF.Abs(car.Helmet.Transform.LocalScale.X) : 1f;
            _helmetSide = car.Helmet != null && car.Helmet.Transform.LocalScale.X < 0f ? -1f : 1f;
        }
        _size += _increase;
        _increase *= _diminishingReturns;
        float d = MathF.Sqrt(_size);
        car.SetIncreasedSize(d);

        float mirror = car.Player == 2 ? -1f : 1f;
        if (car.Helmet is { } head)
        {
            // Only the change since the last growth: the head moved by the earlier offsets already.
            float offset = HeadLift - HeadLift / d;
            head.Transform.Position += head.Transform.Up * (_previousMove - offset);
            _previousMove = offset;
            // The red car is mirrored at its root already; the head keeps the side it had under it.
            head.Transform.LocalScale = new Vector2(_helmetSide * _helmetStartSize / d, _helmetStartSize / d);
        }
        root.LocalScale = new Vector2(mirror * d * _startSize, d * _startSize);

        foreach (Transform part in loose)
        {
            if (!part.Object.IsDestroyed)
                part.SetParent(root);
        }
        if (_tyreAngularIncrease > 0f)
            car.PermanentSpeedIncreaseByPercent(_tyreAngularIncrease);
        if (_bodyTorqueIncrease > 0f)
            car.IncreaseTorquebyPercent(_bodyTorqueIncrease);
        if (_screenShake)
            car.Match?.ShakeCamera(CarScriptShakes.Gentle);
    }
}
