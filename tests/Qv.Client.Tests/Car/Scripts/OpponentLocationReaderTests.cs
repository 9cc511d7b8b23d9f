/*
 * Checks how an OpponentLocationReader sorts cars into opponents and answers with the nearest
 * position, and how HideForPlayer picks the side a part belongs to. The reader tests spawn cars in
 * a CarWorld, add the reader through AddReader and step the world, because the reader gathers its
 * cars only once its first frame has passed. After that the scene's car-added and car-removed
 * events bring changes to it, so the tests raise them by hand.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Scripts;

public sealed class OpponentLocationReaderTests
{
    static OpponentLocationReader AddReader(CarWorld world, Vector2 position, CarBehavior? own = null, int targetPlayer = 0)
    {
        // The own car and target player are set before the world is stepped, so they are in place
        // when the reader first gathers cars.
        SceneObject holder = world.World.CreateObject("Reader");
        holder.Transform.Position = position;
        OpponentLocationReader reader = holder.AddComponent<OpponentLocationReader>();
        reader.SetCarScript(own);
        reader._targetPlayer = targetPlayer;
        return reader;
    }

    [Fact]
    public void Without_an_own_car_the_target_players_cars_are_the_opponents_and_the_nearest_head_answers()
    {
        using var world = new CarWorld();
        CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-150f, 16f));
        CarBehavior redFar = world.SpawnCar(19, 2, new Vector2(200f, 16f));
        CarBehavior redNear = world.SpawnCar(19, 2, new Vector2(60f, 16f));
        OpponentLocationReader reader = AddReader(world, new Vector2(0f, 20f), targetPlayer: 2);

        // Before its first frame has passed the reader knows no car.
        Assert.Empty(reader.AllCars);
        world.Step(2);

        Assert.Equal(new[] { redFar, redNear }, reader.Opponents);
        Assert.Equal(3, reader.AllCars.Count);
        Assert.Equal(redNear.Helmet!.Position, reader.ClosestEnemyPosition());

        // A car waiting to respawn (inactive) is never the nearest.
        redNear.Object.SetActive(false);
        // Blue stands 150 units away and the far red car 200, so this answer also shows that a
        // nearer car of another player than the target is passed over.
        Assert.Equal(redFar.Helmet!.Position, reader.ClosestEnemyPosition());

        // Cars that leave the match leave the lists.
        world.Scene.cars.Remove(redFar);
        world.Scene.RaiseCarRemoved(redFar);
        redNear.Object.SetActive(true);
        Assert.Equal(redNear.Helmet!.Position, reader.ClosestEnemyPosition());

        // Any player's car counts for the nearest car.
        reader.Transform.Position = new Vector2(-150f, 30f);
        // Blue is now about 14 units away but is no opponent, so only the query over all cars can
        // return it.
        Assert.Equal(blue.Helmet!.Position, reader.ClosestCarPosition());
    }

    [Fact]
    public void With_an_own_car_the_other_players_are_opponents_and_none_gives_the_origin()
    {
        using var world = new CarWorld();
        CarBehavior own = world.SpawnCar(19, 1, new Vector2(-100f, 16f));
        CarBehavior mate = world.SpawnCar(19, 1, new Vector2(100f, 16f));
        OpponentLocationReader reader = AddReader(world, new Vector2(-100f, 20f), own);
        world.Step(2);

        // The mate shares player 1 with the own car, which leaves no opponent, and the
        // nearest-enemy query then falls back to the origin.
        Assert.Empty(reader.Opponents);
        Assert.Equal(Vector2.Zero, reader.ClosestEnemyPosition());
        Assert.Equal(new[] { own.Body!.Position, mate.Body!.Position }, reader.GetAllCarPositions());

        CarBehavior red = world.SpawnCar(19, 2, new Vector2(150f, 16f));
        world.Scene.RaiseCarAdded(red);
        Assert.Equal(new[] { red }, reader.Opponents);

        Assert.True(reader.IsEnabled);
        own.alive = false;
        Assert.False(reader.IsEnabled);
        // The own car's death shows only in the property; the stored switch stays on.
        Assert.True(reader._isEnabled);
    }

    /// <summary>
    /// A positive X scale reads as player 1's side and a negative one as player 2's, and the part
    /// goes when that side matches hiddenFor. Player 3 matches neither, so the part stays.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, false)]
    [InlineData(1, -1f, true)]
    [InlineData(2, -1f, false)]
    [InlineData(2, 1f, true)]
    [InlineData(3, 1f, true)]
    public void Hide_for_player_reads_the_side_from_the_scale_without_a_car(int hiddenFor, float scaleX, bool stays)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject part = world.World.CreateObject("Part");
        part.Transform.LocalScale = new Vector2(scaleX, 1f);
        part.AddComponent<HideForPlayer>().hiddenForPlayer = hiddenFor;
        world.Step();
        Assert.Equal(stays, part.ActiveSelf);
    }
}
