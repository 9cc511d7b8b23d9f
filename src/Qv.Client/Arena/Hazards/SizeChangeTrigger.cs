using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>Shrinks or grows a car that drives into it to a set size; the head keeps its size on screen.</summary>
public sealed class SizeChangeTrigger : Component, ITriggerListener
{
    public const float HeadLift = 5f;

    public float _size = 0.5f;
    public ObjectTemplate? _sizeChangeEffect;

    public void OnTriggerEnter(Collider other)
    {
        if (BaseScene.instance?.LookForCar(other.Object, false) is not { } car || MathF.Abs(car.GetSizeMultiplier() - _size) < 0.01f)
            return;
        EnlargeCar(car, _size);
        if (_sizeChangeEffect != null && car.Body != null)
        {
            SceneObject effect = TemplateLoader.Instantiate(_sizeChangeEffect, World, car.Body.Position, 0f, car.Body.Transform);
            CarEffects.PlayWithChildren(effect.GetComponent<ParticleSystem>(), true);
        }
    }

    /// <summary>Sets the car's size factor to <paramref name="baseSize"/> (times any growth it had); 1 changes nothing.</summary>
    public static void EnlargeCar(CarBehavior car, float baseSize)
    {
        if (MathF.Abs(baseSize - 1f) < 0.01f || car.Body == null)
            return;
        float previous = car.GetIncreasedSize() * car.GetSizeMultiplier();
        car.SetSizeMultiplier(baseSize);
        float s = car.GetIncreasedSize() * baseSize;
        Transform root = car.Transform;
        Vector2 bodyLocal = car.Body.Transform.LocalPosition;
        root.Position = car.Body.Position;
        for (int i = 0; i < root.ChildCount; i++)
            root.GetChild(i).LocalPosition -= bodyLocal;
        float mirror = car.Player == 1 ? 1f : -1f;
        if (car.Helmet is { } head)
        {
            // Only the change since the car's last size: the head moved by the earlier offsets already.
            float offset = HeadLift - HeadLift / s;
            float previousOffset = HeadLift - HeadLift / previous;
            head.Transform.Position += head.Transform.Up * -(offset - previousOffset);
            // The red car is mirrored at its root already; the head keeps the side it had under it.
            float side = head.Transform.LocalScale.X < 0f ? -1f : 1f;
            head.Transform.LocalScale = new Vector2(side / s, 1f / s);
        }
        root.LocalScale = new Vector2(mirror * s, s);
    }
}
