/*
 * Drives StadiumScreen by hand to check where its BgScreen hangs and what its camera shows. Hang
 * puts the screen on a round's background, Keep saves it from that background's end, and Drive
 * moves time on and picks the next view. The chosen view is seen in two ways: the teams noted in
 * _asked whenever the screen looks for a car to follow, and the camera size, close-up or far away.
 * Most checks depend on the exact seconds given to Drive.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Replay;
using Qv.Client.Tests.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Match.Replay;

/// <summary>The stadium screen driven on its own: hung on backgrounds, kept between rounds, and its choice of view.</summary>
public sealed class StadiumScreenTests : IDisposable
{
    readonly CarWorld _world = new();
    readonly List<CarBehavior> _cars = new();
    readonly List<int> _asked = new();
    readonly StadiumScreen _stadium;

    public StadiumScreenTests()
    {
        // Notes every team asked for, even when no car is found and null goes back.
        _stadium = new StadiumScreen(_world.World, _cars, team =>
        {
            _asked.Add(team);
            return _cars.Find(car => car.Player == team);
        });
    }

    public void Dispose() => _world.Dispose();

    ArenaBackground Background(Vector2 screenPlace)
    {
        SceneObject root = _world.World.CreateObject("Background");
        ArenaBackground background = root.AddComponent<ArenaBackground>();
        background.screenPlaceHolder = _world.World.CreateObject("ScreenPlace", root.Transform);
        background.screenPlaceHolder.Transform.Position = screenPlace;
        return background;
    }

    /// <summary>
    /// Hangs a screen on a fresh background and fails at once if none was made, so the tests that
    /// follow can rely on it.
    /// </summary>
    BgScreen Hung()
    {
        _stadium.Hang(Background(new Vector2(10f, 40f)), BaseScene.BgScreenPath);
        return Assert.IsType<BgScreen>(_stadium.Screen);
    }

    float ViewSize(BgScreen screen) => screen.screenCamera!.OrthographicSize;

    [Fact]
    public void One_screen_hangs_at_each_rounds_background_and_outlives_the_background_it_left()
    {
        _stadium.Hang(null, BaseScene.BgScreenPath);
        Assert.Null(_stadium.Screen);
        // Neither a missing background nor an unknown screen path may throw; both simply leave no
        // screen.
        _stadium.Hang(Background(Vector2.Zero), "Scene/NoSuchScreen");
        Assert.Null(_stadium.Screen);

        ArenaBackground first = Background(new Vector2(10f, 40f));
        _stadium.Hang(first, BaseScene.BgScreenPath);
        BgScreen screen = Assert.IsType<BgScreen>(_stadium.Screen);
        Transform root = screen.Transform.Parent!;
        Assert.Same(first.Transform, root.Parent);
        Assert.Equal(new Vector2(10f, 40f), root.Position);

        // Has to come before the background is destroyed, because the screen's root is its child
        // and would go with it.
        _stadium.Keep();
        first.Object.Destroy();
        _world.Step();
        Assert.False(screen.IsDestroyed);

        ArenaBackground second = Background(new Vector2(-20f, 60f));
        _stadium.Hang(second, BaseScene.BgScreenPath);
        // The same screen object moves to the new background instead of a second one being made.
        Assert.Same(screen, _stadium.Screen);
        Assert.Same(second.Transform, root.Parent);
        Assert.Equal(new Vector2(-20f, 60f), root.Position);
    }

    [Fact]
    public void A_round_start_plays_the_recording_once_and_only_when_told()
    {
        BgScreen screen = Hung();
        _stadium.Drive(0.1f, GameMode.Classic);
        Assert.False(screen.IsPlayingBack);

        // The request is only remembered here; the next Drive starts the playback.
        _stadium.PlayRecordingNext();
        _stadium.Drive(0.1f, GameMode.Classic);
        Assert.True(screen.IsPlayingBack);
        Assert.False(screen.CanShowRecording());
    }

    [Fact]
    public void Views_follow_each_team_for_three_seconds_then_the_whole_arena_and_a_high_head_holds_the_screen()
    {
        BgScreen screen = Hung();
        _cars.Add(_world.SpawnCar(19, 1, new Vector2(-40f, 16f)));
        _cars.Add(_world.SpawnCar(19, 2, new Vector2(40f, 16f)));

        _stadium.Drive(0.5f, GameMode.Classic);
        Assert.Equal([1], _asked);
        // The first Drive chose the view and its 0.5 seconds do not count against it. This one
        // ends 0.1 seconds before the view does, and the 0.2 after it crosses over to team 2.
        _stadium.Drive(StadiumScreen.ViewSeconds - 0.1f, GameMode.Classic);
        Assert.Equal([1], _asked);
        _stadium.Drive(0.2f, GameMode.Classic);
        Assert.Equal([1, 2], _asked);
        Assert.Equal(screen.closeUpCameraSize, ViewSize(screen));
        // The third view is the whole arena, which needs no car, so _asked does not grow.
        _stadium.Drive(StadiumScreen.ViewSeconds, GameMode.Classic);
        Assert.Equal([1, 2], _asked);
        Assert.Equal(screen.farAwayCameraSize, ViewSize(screen));

        // A head above half the level's height keeps the screen on it however long it flies.
        _cars[1].HelmetBehaviour!.Transform.Position = new Vector2(40f, 200f);
        // Ten seconds in all, far longer than an ordinary view, with the head up throughout.
        for (int i = 0; i < 20; i++)
            _stadium.Drive(0.5f, GameMode.Classic);
        Assert.Equal([1, 2], _asked);
        Assert.Equal(screen.closeUpCameraSize, ViewSize(screen));

        // Back down, the screen stays on it for the rest of its second, then moves on.
        _cars[1].HelmetBehaviour!.Transform.Position = new Vector2(40f, 16f);
        // About HighHeadSeconds less 0.5 is left of the hold when the loop ends. This drive stops
        // 0.1 seconds short of that and the next 0.2 passes it, which brings team 1 back.
        _stadium.Drive(StadiumScreen.HighHeadSeconds - 0.5f - 0.1f, GameMode.Classic);
        Assert.Equal([1, 2], _asked);
        _stadium.Drive(0.2f, GameMode.Classic);
        Assert.Equal([1, 2, 1], _asked);
    }

    [Fact]
    public void Football_alternates_the_ball_and_the_whole_pitch_and_never_follows_a_team()
    {
        BgScreen screen = Hung();
        // A car to follow is there, so an empty _asked shows that football never looked for it.
        _cars.Add(_world.SpawnCar(19, 1, new Vector2(-40f, 16f)));
        for (int i = 0; i < 4; i++)
            _stadium.Drive(StadiumScreen.ViewSeconds, GameMode.Football);
        Assert.Empty(_asked);
        Assert.Equal(screen.farAwayCameraSize, ViewSize(screen));
    }

    [Fact]
    public void A_rounds_end_watches_player_ones_head_or_the_whole_arena_without_one()
    {
        BgScreen screen = Hung();
        _cars.Add(_world.SpawnCar(19, 2, new Vector2(40f, 16f)));
        _stadium.ShowRoundEnd();
        // Player one is asked for even without a car; the null answer makes the screen fall back
        // to the wide view.
        Assert.Equal([1], _asked);
        Assert.Equal(screen.farAwayCameraSize, ViewSize(screen));

        _cars.Add(_world.SpawnCar(19, 1, new Vector2(-40f, 16f)));
        _stadium.ShowRoundEnd();
        Assert.Equal(screen.closeUpCameraSize, ViewSize(screen));
    }

    [Fact]
    public void Without_a_screen_nothing_is_driven_or_asked()
    {
        // With a car present, only the missing screen can keep _asked empty.
        _cars.Add(_world.SpawnCar(19, 1, new Vector2(-40f, 16f)));
        _stadium.PlayRecordingNext();
        _stadium.Drive(StadiumScreen.ViewSeconds, GameMode.Classic);
        _stadium.ShowRoundEnd();
        _stadium.Keep();
        Assert.Empty(_asked);
        Assert.Null(_stadium.Screen);
    }
}
