using Qv.Client.Content;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Cars;

/// <summary>
/// What a car's driver keeps when the car is swapped for another model: its helmet, health, grace,
/// saga hit points, headlights, name and damage.
/// </summary>
public sealed class CarKeepsake
{
    public int Helmet { get; private init; }
    public int Player { get; private init; }
    public bool Ai { get; private init; }
    public bool Grace { get; private init; }
    public float Health { get; private init; }
    public float MaxHealth { get; private init; }
    public int SagaHitPoints { get; private init; }
    public bool Headlights { get; private init; }
    public float Damage { get; private init; }
    public string? Name { get; private init; }

    /// <summary>
    /// Takes <paramref name="car"/> out, and a frame later loads a car of <paramref name="resultCar"/> at
    /// <paramref name="spawnPos"/> for the same driver, who keeps what <see cref="Of"/> recorded.
    /// </summary>
    internal static System.Collections.IEnumerator Swap(BaseScene scene, CarBehavior car, CarContentInfoScriptable resultCar, System.Numerics.Vector2 spawnPos)
    {
        CarKeepsake kept = Of(car, scene.PlayerDamages[car.Player]);
        scene.RemoveCarImmediately(car.Object);
        yield return null;
        if (scene.LoadCar(resultCar.ID, kept.Helmet, kept.Player, kept.Ai, spawnPos, kept.Name) is not { } newCar)
            yield break;
        kept.RestoreDriver(newCar, scene.World);
        scene.ReAddPowerUps();
        if (kept.RestoreHealthBar(newCar))
            scene.PlayerDamages[kept.Player] = kept.Damage;
        scene.CarTransformComplete(newCar);
    }

    /// <summary>What the driver of <paramref name="car"/> (which has a head) keeps; <paramref name="damage"/> is what its hits dealt.</summary>
    public static CarKeepsake Of(CarBehavior car, float damage)
    {
        HelmetBehavior head = car.HelmetBehaviour ?? throw new ArgumentException("The car has no head", nameof(car));
        return new CarKeepsake
        {
            Helmet = car.GetHelmetId(),
            Player = car.Player,
            Ai = car.AIControlled,
            Grace = head.IsGraceTriggered,
            Health = head.GetCurrentHealth(),
            MaxHealth = car.GetCarMaxHealth(),
            SagaHitPoints = head.SagaHitPoints(),
            Headlights = car.HasHeadlights,
            Damage = damage,
            Name = car.CarName?.Name,
        };
    }

    /// <summary>Gives <paramref name="newCar"/> the driver's health, grace and hit points, a moment's immunity, and the headlights.</summary>
    public void RestoreDriver(CarBehavior newCar, World world)
    {
        newCar.SetHealth(MaxHealth);
        if (newCar.HelmetBehaviour is { } newHead)
        {
            newHead.SetCurrentHealth(Health);
            newHead.IsGraceTriggered = Grace;
            if (SagaHitPoints > 0)
                newHead.SetSagaHitPoints(SagaHitPoints, false, false);
            newHead.ImmunityForTime(1f, HelmetImmunitySource.WaterRescue);
        }
        if (Headlights && newCar.Body != null)
        {
            if (world.GetSystem<AssetStore>()?.LoadResourceTemplate(BaseScene.BeamOfLightPath) is { } beam)
                TemplateLoader.Instantiate(beam, world, newCar.Body.Position, 0f, newCar.Body.Transform);
            else
                Log.Error("#BaseScene - No template " + BaseScene.BeamOfLightPath);
            newCar.HasHeadlights = true;
        }
    }

    /// <summary>Sets <paramref name="newCar"/>'s health bar to the kept health; false when it has none.</summary>
    public bool RestoreHealthBar(CarBehavior newCar)
    {
        if (newCar.HealthBar() is not { } bar)
            return false;
        bar._target = newCar.GetCarMaxHealth() > 0f ? Health / newCar.GetCarMaxHealth() : 0f;
        return true;
    }
}
