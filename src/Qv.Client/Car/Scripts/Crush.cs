using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A stomp: when set off it hurts the heads of opposing cars whose bodies are near the crash point.</summary>
public sealed class Crush : CarTriggerScript
{
    public const float Cooldown = 0.5f;

    public float _crushRadius = 66f;
    public ParticleEffectID _crushEffect = ParticleEffectID.None;
    public float _damageMultiplier = 0.25f;
    public Transform? _crushSource;
    float _lastTime = -99f;
    Vector2? _crushPosition;

    public override void SendPayload(object payload)
    {
        base.SendPayload(payload);
        if (payload is CrushPayload crash)
            _crushPosition = crash.Position;
    }

    public override void Activate()
    {
        base.Activate();
        if (Clock.Time < _lastTime + Cooldown)
            return;
        _lastTime = Clock.Time;
        Vector2 point = _crushPosition ?? (_crushSource ?? Transform).Position;
        CarEffects.Spawn(World, _crushEffect, point);
        ICarMatch? match = _carScript?.Match ?? World.FindComponent<ICarMatchHost>()?.CarMatch;
        if (match == null)
            return;
        CrushNear(match, point, _crushRadius, _damageMultiplier, _carScript?.Player ?? NoPlayer);
    }

    /// <summary>Stands for "no friendly player": every car counts.</summary>
    internal const int NoPlayer = 0;

    /// <summary>Shakes the camera and hurts every live car's head whose body is within <paramref name="radius"/>, sparing <paramref name="friendlyPlayer"/>'s cars.</summary>
    /// <summary>Hurts every opposing head whose car's body is within the radius; returns how many were hurt.</summary>
    internal static int CrushNear(ICarMatch match, Vector2 point, float radius, float damage, int friendlyPlayer)
    {
        int hurt = 0;
        IReadOnlyList<CarBehavior> cars = match.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            CarBehavior car = cars[i];
            if (car == null || car.IsDestroyed || !car.alive || car.Body == null || car.HelmetBehaviour is not { } head
                || Vector2.Distance(car.Body.Position, point) >= radius || car.Player == friendlyPlayer)
                continue;
            match.ShakeCamera(CarScriptShakes.Default);
            head.TakeDamage(damage, true);
            hurt++;
        }
        return hurt;
    }
}
