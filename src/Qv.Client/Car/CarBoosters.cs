using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// The booster areas and smart boosters under a car's tyres: which tyres stand in an area pushing
/// "right" or "left", the push while the car drives that way, and the booster's roar, heard at most
/// once per entry and half second.
/// </summary>
public sealed class CarBoosters
{
    static readonly string[] s_boosterSounds = ["SkidMotor1", "SkidMotor2", "SkidMotor3"];

    readonly CarBehavior _car;
    readonly HashSet<SceneObject> _rightBoostTyres = new();
    readonly HashSet<SceneObject> _leftBoostTyres = new();
    float lastBoosterSound = -99f;
    bool allowBoosterSound = true;

    public CarBoosters(CarBehavior car) => _car = car;

    /// <summary>A tyre entered a booster area pushing "right" or "left".</summary>
    public void Entered(SceneObject tyre, string direction)
    {
        (direction == "right" ? _rightBoostTyres : _leftBoostTyres).Add(tyre);
        allowBoosterSound = true;
    }

    public void Exited(SceneObject tyre, string direction) =>
        (direction == "right" ? _rightBoostTyres : _leftBoostTyres).Remove(tyre);

    // The strongest smart-booster push toward a direction among the tyres boosted toward it.
    float BoostPower(string direction)
    {
        float best = 0f;
        IReadOnlyList<TyreBehaviour> tyres = _car.TyreBehaviours();
        for (int i = 0; i < tyres.Count; i++)
        {
            TyreBehaviour tyre = tyres[i];
            if (!tyre.IsDestroyed && tyre.IsBoostedToDirection(direction))
                best = MathF.Max(best, tyre.GetBoostPower(direction));
        }
        return best;
    }

    /// <summary>Pushes the body along its <paramref name="localX"/> axis while <paramref name="control"/> drives toward a booster's push.</summary>
    public void Push(RigidBody body, float control, Vector2 localX)
    {
        // Smart boosters push with their own power, before the plain booster areas.
        if (control > 0.1f && BoostPower("left") is var left && MathF.Abs(left) > 0.1f)
            body.AddForce(-_car.totalMass * left * localX);
        if (control < -0.1f && BoostPower("right") is var right && MathF.Abs(right) > 0.1f)
            body.AddForce(_car.totalMass * right * localX);
        if (_leftBoostTyres.Count > 0 && control > 0.1f)
        {
            body.AddForce(-CarBehavior.BoosterAreaForce * _car.totalMass * localX);
            PlayBoosterSound();
        }
        if (_rightBoostTyres.Count > 0 && control < -0.1f)
        {
            body.AddForce(CarBehavior.BoosterAreaForce * _car.totalMass * localX);
            PlayBoosterSound();
        }
    }

    void PlayBoosterSound()
    {
        float now = _car.Clock.Time;
        if (now - lastBoosterSound <= 0.5f || !allowBoosterSound)
            return;
        lastBoosterSound = now;
        allowBoosterSound = false;
        _car.Sounds?.FXPlayOneShot(s_boosterSounds[GameRandom.Range(0, s_boosterSounds.Length)], 1f, GameRandom.Range(0.8f, 1.1f), 0f);
    }
}
