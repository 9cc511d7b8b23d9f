using Qv.Client.Car;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Gadgets;

/// <summary>The execution a penguin assassin carries out on a head, and the driver thrown at the end.</summary>
public sealed class ExecutionTests
{
    [Fact]
    public void An_execution_warns_for_a_second_and_ends_the_car_half_a_second_later()
    {
        GameRandom.InitState(2);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        HelmetBehavior head = red.HelmetBehaviour!;

        head.ExecuteHelmet();
        world.StepSeconds(0.9);
        Assert.Null(FindEffect(head));
        world.StepSeconds(0.2);
        Assert.NotNull(FindEffect(head));
        Assert.True(red.alive);
        world.StepSeconds(0.5);
        Assert.False(red.alive);
        Assert.Equal(0f, head.GetCurrentHealth());
    }

    static SceneObject? FindEffect(HelmetBehavior head)
    {
        for (int i = 0; i < head.Transform.ChildCount; i++)
            if (head.Transform.GetChild(i).Object.Name.StartsWith("PenguinAssassinEffect", StringComparison.Ordinal))
                return head.Transform.GetChild(i).Object;
        return null;
    }

    [Fact]
    public void The_thrown_driver_wears_the_heads_picture()
    {
        GameRandom.InitState(2);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        HelmetBehavior head = blue.HelmetBehaviour!;
        // The heads of these cars draw themselves; they have no child pictures.
        Sprite? face = head.GetComponent<SpriteRenderer>()?.Sprite;
        Assert.NotNull(face);

        head.KillPlayer();
        // The end of a car plays in slow motion.
        world.StepSeconds(2.5);

        var renderers = new List<SpriteRenderer>();
        world.World.FindComponents(renderers);
        Assert.Contains(renderers, r => ReferenceEquals(r.Sprite, face) && r.Object != head.Object);
    }
}

/// <summary>Penguin assassins on a head strike the damaged opponents of the car carrying them, in turn.</summary>
public sealed class PenguinAssassinTests
{
    [Fact]
    public void A_penguin_on_the_red_car_executes_the_damaged_blue_car_and_spares_its_own_side()
    {
        GameRandom.InitState(8);
        using var world = MatchWorld.WithHealth();
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior blue = world.Scene.cars.Single(c => c.Player == 1);
        CarBehavior red = world.Scene.cars.Single(c => c.Player == 2);
        foreach (CarBehavior car in new[] { blue, red })
        {
            car.SetHealth(100f);
            car.HelmetBehaviour!.SetCurrentHealth(50f);
        }
        world.Scene.ActivatePowerUp(Qv.Client.Content.PowerUpId.PenguinAssassin, 2, false, false, null);
        world.Scene.ActivatePowerUp(Qv.Client.Content.PowerUpId.PenguinAssassin, 2, false, false, null);
        var penguins = red.HelmetBehaviour!.PenguinAssassins;
        Assert.Equal(2, penguins.Count);
        Assert.Equal(0f, penguins[0]._timer);
        Assert.Equal(penguins[1]._secondsToTrigger / 2f, penguins[1]._timer, 3);

        // The second penguin's turn comes first, after half a period; the execution takes 1.5 s.
        world.StepSeconds(penguins[1]._secondsToTrigger / 2f + 1.7);

        Assert.False(blue.alive);
        Assert.True(red.alive);
        Assert.Equal(1, penguins[1].Strikes);
    }
}
