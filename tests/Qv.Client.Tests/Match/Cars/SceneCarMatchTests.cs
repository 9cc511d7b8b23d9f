/*
 * Checks the ICarMatch that a scene gives to its cars, using a RecordingScene that notes what
 * reaches it. Calls on the match, such as hits and damage, arrive in the scene's overrides, while
 * properties such as RoundOver are read from the scene at the moment of asking. The match also
 * passes on the scene's car added and removed events to handlers that subscribe through it.
 */
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;

namespace Qv.Client.Tests.Match.Cars;

// The match a scene's cars see: what the modes decide goes to the scene's overrides, the rest is read
// from the scene's state as it stands.
public sealed class SceneCarMatchTests : IDisposable
{
    readonly CarWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_car_the_scene_loads_gets_its_match_and_its_hits_damage_and_searches_reach_the_scene()
    {
        RecordingScene scene = _world.Scene;
        CarBehavior car = scene.LoadCar(19, 1, 1, false, new Vector2(0f, 30f), "")!;
        CarBehavior rival = scene.LoadCar(19, 1, 2, true, new Vector2(300f, 30f), "")!;
        ICarMatch match = car.Match!;

        // All cars of the scene share one match object, which can also be found through the
        // ICarMatchHost component in the world.
        Assert.Same(scene.CarMatch, match);
        Assert.Same(match, rival.Match);
        Assert.Same(match, _world.World.FindComponent<ICarMatchHost>()!.CarMatch);
        Assert.Equal([car, rival], match.Cars);

        match.HelmetHit(2, true, rival.HelmetBehaviour!.Object);
        match.TookDamage(car);
        scene.SetPlayerDamage(1, 7f);
        Assert.Equal([(2, true, rival.HelmetBehaviour.Object)], scene.Hits);
        Assert.Equal([car], scene.Damaged);
        Assert.Equal(7f, match.GetPlayerDamage(1));
        Assert.Same(rival, match.LookForCar(rival.AllParts[^1], ignoreDetachedParts: false));
        // Side 1's own car was loaded at this very point. It is left out, so the rival 300 away is
        // the closest.
        Assert.Same(rival, match.GetClosestOpponent(new Vector2(0f, 30f), 1));
    }

    [Fact]
    public void The_round_pause_and_damage_flag_follow_the_scene_and_a_scene_without_an_arena_gives_the_defaults()
    {
        RecordingScene scene = _world.Scene;
        ICarMatch match = scene.CarMatch;

        // The flag is turned on and off again to show that the match does not keep its own copy.
        scene.roundOver = true;
        match.PlayerWasDamagedThisMatch = true;
        Assert.True(match.RoundOver);
        Assert.True(scene.PlayerWasDamagedThisMatch);
        scene.roundOver = false;
        Assert.False(match.RoundOver);
        Assert.Equal(scene.Paused, match.Paused);

        // With no arena loaded the level type is an empty string, not null, while the objects and
        // the water height are null.
        Assert.Equal(("", false, null, null, null, null), (match.LevelType, match.IsFootballArena, match.FootballObject, match.LevelBorders, match.MinWaterHeight, match.LevelRoot));
        Assert.Equal(LevelTheme.Default, match.TyreDustTheme);
        Assert.Equal(scene.LevelGravity, match.LevelGravity);
    }

    [Fact]
    public void A_handler_added_through_the_match_hears_the_scenes_cars_until_it_is_taken_off()
    {
        var added = new List<CarBehavior>();
        var removed = new List<CarBehavior>();
        CarAddedEventHandler onAdded = added.Add;
        CarRemovedEventHandler onRemoved = removed.Add;
        ICarMatch match = _world.Scene.CarMatch;
        // The car is spawned before the handlers are added, so only the raises below can fill the
        // two lists.
        CarBehavior car = _world.SpawnCar(19, 1, new Vector2(0f, 30f));

        match.CarAdded += onAdded;
        match.CarRemoved += onRemoved;
        _world.Scene.RaiseCarAdded(car);
        _world.Scene.RaiseCarRemoved(car);
        match.CarAdded -= onAdded;
        match.CarRemoved -= onRemoved;
        // These raises come after the handlers are off, so each list must still hold the car just
        // once.
        _world.Scene.RaiseCarAdded(car);
        _world.Scene.RaiseCarRemoved(car);

        Assert.Equal([car], added);
        Assert.Equal([car], removed);
    }
}
