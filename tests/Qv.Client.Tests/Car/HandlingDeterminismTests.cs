using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Input;

namespace Qv.Client.Tests.Car;

/// <summary>The same car, start and keys give the same drive every run, however many games run beside it.</summary>
public sealed class HandlingDeterminismTests
{
    // Car 3 on its tail, driven forward: its own missile goes off beside it, and the blast may break a
    // tyre off; on its roof it dies and its parts are thrown. Both draw from the game's generator.
    static string Drive(float start, Key key)
    {
        using var world = new CarWorld();
        CarBehavior car = world.SpawnCar(3, 1, new Vector2(0f, 30f), rotation: start);
        world.StepSeconds(2);
        world.Keys.Press(key);
        world.StepSeconds(3);
        world.Keys.Release(key);
        world.StepSeconds(2);
        Vector2 p = car.Body!.Position;
        return $"{start} {key}: {p.X:R} {p.Y:R} {car.Body.Rotation:R} alive {car.alive} tyres {car.TyresOnGround}";
    }

    static string Drives() => Drive(-90f, Key.D) + "; " + Drive(180f, Key.A);

    [Fact]
    public void A_drive_gives_the_same_outcome_again_and_beside_other_games()
    {
        string first = Drives();
        Assert.Equal(first, Drives());

        var outcomes = new string[4];
        Thread[] threads = Enumerable.Range(0, outcomes.Length)
            .Select(slot => new Thread(() => outcomes[slot] = Drives()))
            .ToArray();
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();
        Assert.All(outcomes, outcome => Assert.Equal(first, outcome));
    }
}
