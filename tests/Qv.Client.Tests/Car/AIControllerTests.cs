/*
 * Drives the computer players' controllers, and the zones that steer them, in a small physics
 * world. The cars are spawned with ai: true, the world is stepped, and the tests read the
 * controller's state, its list of opponents or the control value it returns. Some tests run whole
 * drives and look at the outcome, while others place one car in one zone and ask a single
 * question. Control values are positive for left and negative for right. Tests whose result
 * depends on chance seed GameRandom before they make a controller, so that a run can be repeated.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes;
using Qv.Client.Tests.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car;

public sealed class AIControllerTests
{
    /// <summary>
    /// Builds a tagged trigger box carrying a zone component. The setUp callback gets the component
    /// once it is attached, which is how a test sets its fields or keeps a reference, because the
    /// return value is the object and not the component.
    /// </summary>
    static SceneObject Zone<T>(CarWorld world, Vector2 position, Vector2 size, Action<T> setUp) where T : AIHelperZone, new()
    {
        SceneObject zone = world.World.CreateObject(typeof(T).Name);
        zone.Tag = AIHelperZone.ZoneTag;
        zone.Transform.Position = position;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        setUp(zone.AddComponent<T>());
        return zone;
    }

    /// <summary>
    /// The walls at x = -300 and x = 300 keep fighting cars from driving off the floor. The caller
    /// owns the returned world and has to dispose it.
    /// </summary>
    static CarWorld WalledFloor()
    {
        var world = new CarWorld();
        world.AddBlock("Left wall", new Vector2(-300f, 100f), new Vector2(20f, 400f), "Ground", GameLayers.Ground);
        world.AddBlock("Right wall", new Vector2(300f, 100f), new Vector2(20f, 400f), "Ground", GameLayers.Ground);
        world.Scene.SetPlayerDamage(1, 100f);
        world.Scene.SetPlayerDamage(2, 100f);
        return world;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_computer_car_drives_up_to_a_standing_car(int seed)
    {
        using CarWorld world = WalledFloor();
        // Seeding comes before the cars are spawned, so that draws made while a controller is set
        // up are repeated as well.
        GameRandom.InitState(seed);
        CarBehavior target = world.SpawnCar(19, 1, new Vector2(-120f, 16f));
        CarBehavior driver = world.SpawnCar(3, 2, new Vector2(120f, 16f), ai: true);
        Assert.IsType<AIController>(driver.GetController());
        world.Step();

        // The smallest distance of the whole run is kept because the driver may bounce or back
        // away again before the last step. The cars start 240 apart and have 600 steps to come
        // within 60.
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            world.Step();
            closest = MathF.Min(closest, Vector2.Distance(driver.Body!.Position, target.Body!.Position));
        }

        Assert.True(closest < 60f, $"the computer car came no closer than {closest}");
    }

    // Two computer cars fight it out: one of them ends the other's driver.
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(7, 1, 2)]
    [InlineData(5, 19, 2)]
    [InlineData(12, 1, 1)]
    public void Two_computer_cars_fight_until_a_driver_is_hit(int blue, int red, int seed)
    {
        using CarWorld world = WalledFloor();
        GameRandom.InitState(seed);
        CarBehavior c1 = world.SpawnCar(blue, 1, new Vector2(-150f, 16f), ai: true);
        CarBehavior c2 = world.SpawnCar(red, 2, new Vector2(150f, 16f), ai: true);
        // The first driver was made before the second car existed, so the event is raised to tell
        // it about its opponent. The second driver was made with the first car already there.
        new EventfulScene(world.Scene).Announce(c2);

        // The loop ends at the first hit or after 2400 steps. If time runs out, the NotEmpty check
        // fails before Hits[0] is read.
        for (int frame = 0; frame < 60 * 40 && world.Scene.Hits.Count == 0; frame++)
            world.Step();

        Assert.NotEmpty(world.Scene.Hits);
        Assert.Contains(world.Scene.Hits[0].Player, new[] { 1, 2 });
        Assert.True(world.Scene.Hits[0].Ai);
    }

    [Fact]
    public void A_computer_driver_follows_cars_joining_and_leaving_the_match_and_leaves_the_events_when_destroyed()
    {
        using var world = new CarWorld();
        GameRandom.InitState(7);
        CarBehavior driver = world.SpawnCar(19, 2, new Vector2(100f, 16f), ai: true);
        var ai = (AIController)driver.GetController()!;
        Assert.Empty(ai.Opponents);

        CarBehavior mate = world.SpawnCar(19, 2, new Vector2(200f, 16f));
        CarBehavior rival = world.SpawnCar(19, 1, new Vector2(-100f, 16f));
        // The mate is player 2 like the driver and the rival is player 1, so of the two cars
        // announced here just the rival may be listed as an opponent.
        var events = new EventfulScene(world.Scene);
        events.Add(mate);
        events.Add(rival);
        Assert.Equal(new[] { rival }, ai.Opponents);

        events.Remove(rival);
        Assert.Empty(ai.Opponents);

        // Adding the rival again both lists it and raises the event, so a controller that was
        // still subscribed after Destroy would show it in Opponents.
        ai.Destroy();
        events.Add(rival);
        Assert.Empty(ai.Opponents);
    }

    // The start state: now and then the driver opens by backing off, never on a deadly arena.
    [Theory]
    [InlineData("Cave", true)]
    [InlineData("", true)]
    [InlineData(AIController.TowerLevelType, false)]
    [InlineData(AIController.OutsideLevelType, false)]
    public void Only_arenas_that_forgive_driving_backwards_see_the_driver_start_by_escaping(string levelType, bool escapes)
    {
        using var world = new CarWorld();
        GameRandom.InitState(11);
        CarBehavior driver = world.SpawnCar(19, 2, new Vector2(100f, 16f), ai: true);
        var states = new HashSet<AIController.State>();
        // The start state is drawn at random, so 40 controllers are made for the same car and each
        // state is read straight after construction, with no step in between that could change it.
        // Where escaping is allowed the set must hold both Passive and Escape; in a deadly arena
        // not one of the 40 may be Escape.
        for (int i = 0; i < 40; i++)
            states.Add(new AIController(driver.Object, world.Scene.CarMatch, levelType).CurrentState);

        Assert.Contains(AIController.State.Passive, states);
        Assert.Equal(escapes, states.Contains(AIController.State.Escape));
        Assert.Equal(levelType is AIController.TowerLevelType or AIController.OutsideLevelType,
            new AIController(driver.Object, world.Scene.CarMatch, levelType).IsDeadlyArena);
    }

    // Once the start wait ends (the head moved away from x = 0) the car tags decide the state.
    [Theory]
    [InlineData(12, 19, AIController.State.Aggressive)] // protected front, facing the opponent
    [InlineData(7, 19, AIController.State.Escape)] // vulnerable front, facing the opponent
    [InlineData(19, 1, AIController.State.Aggressive)] // no tag that applies: the opponent's weak back is turned away
    [InlineData(19, 12, AIController.State.Escape)] // facing an opponent with a protected front
    public void The_tags_of_both_cars_pick_attack_or_escape(int own, int opponent, AIController.State expected)
    {
        using var world = new CarWorld();
        GameRandom.InitState(3);
        // Player 1 at the left faces right, toward the opponent; the opponent faces it back.
        CarBehavior rival = world.SpawnCar(opponent, 2, new Vector2(120f, 16f));
        // The rival is already in the world when this controller is made, since the test raises no
        // event for it afterwards.
        CarBehavior driver = world.SpawnCar(own, 1, new Vector2(-120f, 16f), ai: true);
        var ai = (AIController)driver.GetController()!;
        world.StepSeconds(2.5);

        Assert.Same(rival, ai.ClosestOpponent);
        Assert.Equal(expected, ai.CurrentState);
    }

    [Fact]
    public void A_forced_direction_wins_over_every_state()
    {
        using var world = new CarWorld();
        world.SpawnCar(19, 1, new Vector2(-120f, 16f));
        CarBehavior driver = world.SpawnCar(19, 2, new Vector2(120f, 16f), ai: true);
        driver.forcedDirection = -1;
        var ai = (AIController)driver.GetController()!;
        // The second of driving lets the driver get going with an opponent in front of it, so the
        // forced direction is tested against a running controller and not just a new one.
        world.StepSeconds(1);

        for (int i = 0; i < 20; i++)
        {
            world.Step();
            Assert.Equal(-1f, ai.GetControl());
        }
    }

    // A left-only limit of 75: moving left at 80 brakes (-1), moving right at any speed does not.
    [Theory]
    [InlineData(AISpeedLimitZone.Direction.Left, -80f, true, false)]
    [InlineData(AISpeedLimitZone.Direction.Left, 500f, false, false)]
    [InlineData(AISpeedLimitZone.Direction.Right, 80f, false, true)]
    [InlineData(AISpeedLimitZone.Direction.Both, -80f, true, false)]
    [InlineData(AISpeedLimitZone.Direction.Both, 70f, false, false)]
    public void Speed_zones_limit_the_speed_in_their_direction(AISpeedLimitZone.Direction direction, float vx, bool left, bool right)
    {
        using var world = new CarWorld();
        // The zone covers the car's spawn point. The five steps that follow let the physics report
        // the overlap before the speed limit is asked for.
        Zone<AISpeedLimitZone>(world, new Vector2(0f, 10f), new Vector2(400f, 40f), z => z._direction = direction);
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.Step(5);
        // The velocity is set after the last step and read at once, so drag or contact with the
        // floor cannot change it. The argument of CheckSpeedLimit is a control direction: 1 asks
        // about the left, -1 about the right, and 0 is never limited.
        car.Body!.Velocity = new Vector2(vx, 0f);

        Assert.Equal(left, car.CheckSpeedLimit(1));
        Assert.Equal(right, car.CheckSpeedLimit(-1));
        Assert.False(car.CheckSpeedLimit(0));
    }

    [Fact]
    public void A_sudden_death_danger_zone_counts_only_while_an_activator_is_inside_it()
    {
        using var world = new CarWorld();
        SceneObject zoneObject = Zone<AIDangerZone>(world, new Vector2(0f, 10f), new Vector2(400f, 40f), z =>
        {
            z._onlyActiveDuringSuddenDeath = true;
            z._forcedDirection = AIDangerZone.AIDirection.Right;
        });
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        world.Step(5);
        // The car is already inside the zone here, so 0 shows that its presence alone does not
        // switch the zone on.
        Assert.Equal(0, car.GetAIDangerZoneDirection());

        SceneObject water = world.World.CreateObject("Water");
        water.Tag = AIHelperZone.ActivatorTag;
        // The activator starts at y = 200, well above the zone around y = 10, and has no gravity,
        // so it stays outside until the test moves it. This separates an activator that merely
        // exists from one that is inside.
        water.Transform.Position = new Vector2(0f, 200f);
        BoxCollider box = water.AddComponent<BoxCollider>();
        box.Size = new Vector2(50f, 10f);
        box.IsTrigger = true;
        water.AddComponent<RigidBody>().GravityScale = 0f;
        world.Step(2);
        Assert.Equal(0, car.GetAIDangerZoneDirection());
        // The body is moved and the world then stepped, because the zone learns of the overlap
        // from the physics and not from the new position itself.
        water.GetComponent<RigidBody>()!.Position = new Vector2(0f, 10f);
        world.Step(3);

        Assert.True(zoneObject.GetComponent<AIDangerZone>()!.ZoneActive());
        // The forced direction Right comes back as -1 because the car reports it as a control
        // value, where right is negative.
        Assert.Equal(-1, car.GetAIDangerZoneDirection());
    }

    [Fact]
    public void A_danger_zone_away_from_the_opponent_points_to_the_side_the_opponent_is_not_on()
    {
        using var world = new CarWorld();
        AIDangerZone? zone = null;
        Zone<AIDangerZone>(world, new Vector2(0f, 10f), new Vector2(100f, 40f), z => zone = z);
        CarBehavior rival = world.SpawnCar(19, 1, new Vector2(-150f, 16f));
        // The zone is asked directly and no controller is listening, so the rival goes into the
        // scene's car list without an event.
        world.Scene.cars.Add(rival);
        world.Step(2);
        // The sign here is that of the x axis, not of the control: with the rival at x = -150 the
        // answer is 1, the right side, and with the rival at x = 150 it is -1.
        Assert.Equal(1, zone!.GetDirection(2, world.Scene.CarMatch));

        rival.Body!.Position = new Vector2(150f, 16f);
        world.Step();
        Assert.Equal(-1, zone.GetDirection(2, world.Scene.CarMatch));
    }

    // Player 2 pushes toward the red goal on the left. It drives on in full toward a ball on the ground
    // ahead of it, however high its head stands above the ball, and toward one above it; it only
    // pulses (2 of 40 polls) when it rides on the ball, the ball under its body.
    [Theory]
    [InlineData(-60f, -10f, 40)]   // on the ground ahead, below the head: full throttle
    [InlineData(-150f, 84f, 40)]   // far ahead and above
    [InlineData(0f, -12f, 2)]      // under the body: perched
    public void The_football_driver_heads_for_the_ball_and_pulses_only_when_riding_on_it(float dx, float dy, int fullPolls)
    {
        using var world = new CarWorld();
        // The mode has to be set before the car is spawned, because the kind of controller is
        // chosen then. The finally block sets it back even when an assertion fails, so the change
        // does not outlast the test.
        world.Settings.gameMode = GameMode.Football;
        try
        {
            SceneObject counterObject = world.World.CreateObject("ScoreCounter");
            ScoreCounter counter = counterObject.AddComponent<ScoreCounter>();
            counter.ball = world.World.CreateObject("Ball");
            counter.ball.AddComponent<CircleCollider>().Radius = 1f;
            counter.redGoal = world.World.CreateObject("RedGoal");
            counter.redGoal.Transform.Position = new Vector2(-280f, 0f);
            CarBehavior car = world.SpawnCar(19, 2, new Vector2(150f, 16f), ai: true);
            var ai = Assert.IsType<AIFootballController>(car.GetController());
            world.Step(10);
            Assert.True(car.IsOnGround());
            // The ball is placed relative to the body after the car has come to rest, so the
            // offsets in the rows hold whatever height the car settles at.
            Vector2 body = car.Body!.Transform.Position;
            if (dy < 0f)
                Assert.True(car.Helmet!.Transform.Position.Y > body.Y + dy + 5f, "the head stands above the ball");

            counter.ball.Transform.Position = body + new Vector2(dx, dy);
            // The controller is polled 40 times without stepping the world, so car and ball stay
            // where they are and the count depends on the controller alone. Only an exact 1, full
            // throttle to the left, is counted: 40 means steady driving and 2 means one poll in
            // 20.
            int ones = 0;
            for (int i = 0; i < 40; i++)
                ones += ai.GetControl() == 1f ? 1 : 0;
            Assert.Equal(fullPolls, ones);
        }
        finally
        {
            world.Settings.gameMode = GameMode.Classic;
        }
    }

    /// <summary>Raises the match's car events the way a match scene does when it adds and removes cars.</summary>
    sealed class EventfulScene
    {
        readonly RecordingScene _scene;

        public EventfulScene(RecordingScene scene) => _scene = scene;

        /// <summary>
        /// The list is changed before the event is raised, so a listener that reads the list
        /// already finds the car in it. Remove keeps the same order, and its listeners no longer
        /// find the car.
        /// </summary>
        public void Add(CarBehavior car)
        {
            _scene.cars.Add(car);
            _scene.RaiseCarAdded(car);
        }

        /// <summary>Raises the event for a car that is already in the list.</summary>
        public void Announce(CarBehavior car) => _scene.RaiseCarAdded(car);

        public void Remove(CarBehavior car)
        {
            _scene.cars.Remove(car);
            _scene.RaiseCarRemoved(car);
        }
    }
}
