/*
 * Tests SceneCarRoster, which counts spawns and takes cars out of a scene's list. It works on the
 * scene it is given, so the results are read from the scene's counters and car list. Removal is
 * announced through the static BaseScene.CarRemoved event, so a test that listens must unsubscribe
 * in a finally block, or its handler would stay on for later tests.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Cars;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.Cars;

/// <summary>The match's car roster on its own: cars on a floor with a bare scene.</summary>
public sealed class SceneCarRosterTests
{
    /// <summary>
    /// Each row gives side, computer or not, then the expected enemy and player counts. A computer
    /// on side 1 and a human on side 2 count as neither.
    /// </summary>
    [Theory]
    [InlineData(2, true, 1, 0)]
    [InlineData(1, false, 0, 1)]
    [InlineData(3, false, 0, 1)]
    [InlineData(1, true, 0, 0)]
    [InlineData(2, false, 0, 0)]
    public void A_spawn_counts_as_an_enemy_only_for_side_2s_computer_and_as_a_player_only_for_a_human_on_1_or_3(int player, bool ai, int enemies, int players)
    {
        using var world = new CarWorld(withFloor: false);
        var roster = new SceneCarRoster(world.Scene);

        roster.CountSpawn(player, ai);

        Assert.Equal(enemies, world.Scene._enemiesSpawned);
        Assert.Equal(enemies, world.Scene._enemiesSpawnedTotal);
        Assert.Equal(players, world.Scene._playerSpawnedAmount);
    }

    [Fact]
    public void Removing_takes_only_that_car_out_of_play_once_and_tells_the_listeners()
    {
        using var world = new CarWorld();
        CarBehavior first = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior second = world.SpawnCar(19, 2, new Vector2(60f, 16f), ai: true);
        var removed = new List<CarBehavior>();
        void OnRemoved(CarBehavior car) => removed.Add(car);
        BaseScene.CarRemoved += OnRemoved;
        try
        {
            var roster = new SceneCarRoster(world.Scene);
            // The two calls differ in what happens to the object: RemoveImmediately destroys the
            // car, while Remove only takes it out of play and leaves it alive.
            roster.RemoveImmediately(first.Object);
            roster.Remove(second.Object);
            // The repeated call must not raise the event again, so the list of removed cars holds
            // two entries, not three.
            roster.Remove(second.Object);
            world.Step();

            Assert.Empty(world.Scene.cars);
            Assert.Equal([first, second], removed);
            Assert.True(first.IsDestroyed);
            Assert.False(second.IsDestroyed);
        }
        finally
        {
            BaseScene.CarRemoved -= OnRemoved;
        }
    }

    [Fact]
    public void Cleaning_up_destroys_every_car_of_the_round_without_telling_the_listeners()
    {
        using var world = new CarWorld();
        CarBehavior first = world.SpawnCar(19, 1, new Vector2(-60f, 16f));
        CarBehavior second = world.SpawnCar(19, 2, new Vector2(60f, 16f), ai: true);
        int removed = 0;
        void OnRemoved(CarBehavior car) => removed++;
        BaseScene.CarRemoved += OnRemoved;
        try
        {
            // CleanUp empties the list and destroys the cars in one go, and the handler's count
            // has to stay at 0.
            new SceneCarRoster(world.Scene).CleanUp();
            world.Step();

            Assert.Empty(world.Scene.cars);
            Assert.True(first.IsDestroyed && second.IsDestroyed);
            Assert.Equal(0, removed);
        }
        finally
        {
            BaseScene.CarRemoved -= OnRemoved;
        }
    }
}
