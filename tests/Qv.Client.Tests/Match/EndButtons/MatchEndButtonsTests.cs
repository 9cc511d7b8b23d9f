using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.EndButtons;
using Qv.Client.Tests.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.EndButtons;

/// <summary>The match's leave and development buttons on their own: cars on a floor with a bare scene.</summary>
public sealed class MatchEndButtonsTests
{
    sealed class CountingBoss : Component, IBossHitArea
    {
        public List<Vector2> Hits { get; } = new();

        public void TakeHit(Vector2 point) => Hits.Add(point);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_one_sides_cars_ends_every_car_of_that_side_and_no_other(bool computer)
    {
        using var world = new CarWorld();
        CarBehavior human = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior ai = world.SpawnCar(19, 2, new Vector2(60f, 16f), ai: true);
        CarBehavior ai2 = world.SpawnCar(19, 2, new Vector2(120f, 16f), ai: true);
        world.Step(2);
        var buttons = new MatchEndButtons(world.Scene, () => null);

        buttons.KillCars(computer);

        Assert.Equal(!computer, ai.alive && ai2.alive);
        Assert.Equal(computer, human.alive);
        Assert.Equal(computer ? 2 : 1, world.Scene.Hits.Count);
    }

    [Fact]
    public void The_boss_hit_lands_at_the_origin_of_the_boss_in_the_scene_and_without_one_does_nothing()
    {
        using var world = new CarWorld(withFloor: false);
        var buttons = new MatchEndButtons(world.Scene, () => null);
        buttons.HitBoss();

        CountingBoss boss = world.World.CreateObject("Boss").AddComponent<CountingBoss>();
        buttons.HitBoss();
        buttons.HitBoss();

        Assert.Equal([Vector2.Zero, Vector2.Zero], boss.Hits);
    }

    // Leaving from an end screen in slow motion: the game runs at full speed again and the menu is asked for
    // (this world registers no scenes, so the request is refused aloud).
    [Fact]
    public void Going_to_the_collection_ends_the_slow_motion_and_asks_for_the_menu()
    {
        using var world = new CarWorld(withFloor: false);
        world.Scene.slowmotionSpeed = 0.2f;
        world.Scene.StartSlowMotion();
        var buttons = new MatchEndButtons(world.Scene, () => null);
        using var log = new LogCapture();

        buttons.OnClickGoCollection();

        Assert.False(world.Scene.SlowMotionActive);
        Assert.Equal(1f, world.World.Clock.TimeScale);
        Assert.Contains(log.Errors, line => line.Contains("No scene \"" + Qv.Client.Match.MenuReturn.MenuSceneName + "\" to return to", StringComparison.Ordinal));
    }
}
