using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.Modes.Battle;
using Qv.Client.Tests.Modes;
using Qv.Client.Tests.Modes.Battle;

namespace Qv.Client.Tests.Car;

public sealed class SideMarkerTests
{
    // Every shown arrow stands just over its own car's head, in its own side's colour; a car that is out shows none.
    static int AssertMarkersOverTheirCars(ClassicWorld world)
    {
        var markers = new List<SideMarker>();
        world.World.FindComponents(markers);
        int shown = 0;
        foreach (SideMarker marker in markers)
        {
            CarBehavior car = marker.Car ?? throw new InvalidOperationException("a marker without a car");
            Assert.Equal(SideMarker.ColorOf(car.Player), marker.Color);
            if (!car.alive || car.HelmetBehaviour is { IsDisabled: true })
            {
                Assert.False(marker.Shown, "a wrecked car keeps its arrow");
                continue;
            }
            Assert.True(marker.Shown);
            var anchor = (car.Helmet ?? car.Body)!.Transform.Position;
            Assert.True(MathF.Abs(marker.Transform.Position.X - anchor.X) < 0.5f, $"{car.Object.Name} of side {car.Player}: arrow at {marker.Transform.Position}, head at {anchor}");
            float rise = marker.Transform.Position.Y - anchor.Y;
            if (car.HealthBar() is { IsShown: true } bar)
            {
                // Over a shown gauge the arrow stands just clear of it, never lower than over the head.
                float bottom = marker.GetComponent<Qv.Engine.Rendering.TextRenderer>()!.Bounds.Y;
                Assert.True(rise >= SideMarker.Height - 0.5f, $"side {car.Player}: arrow {rise} over the head");
                Assert.True(bottom >= bar.ShownTop - 0.01f, $"side {car.Player}: arrow's foot {bottom} under the gauge's top {bar.ShownTop}");
                Assert.True(rise <= SideMarker.Height + 0.5f || bottom <= bar.ShownTop + SideMarker.GaugeGap + 0.5f, $"side {car.Player}: arrow {rise} risen further than the gauge needs");
            }
            else
                Assert.InRange(rise, SideMarker.Height - 0.5f, SideMarker.Height + 0.5f);
            shown++;
        }
        return shown;
    }

    [Fact]
    public void In_a_classic_match_each_side_has_one_arrow_over_its_car_and_a_knocked_out_car_loses_it()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: true, p2Ai: true);
        world.Scene.StartGame();
        world.Host.StepFrames(30);
        Assert.Equal(2, AssertMarkersOverTheirCars(world));
        world.Scene.GetPlayerCar(2)!.HelmetBehaviour!.KillPlayer();
        // The wreck is blown apart and its head thrown high: the arrow does not go with it.
        for (int i = 0; i < 90; i++)
        {
            world.Host.StepFrame();
            AssertMarkersOverTheirCars(world);
        }
    }

    // In a health battle a hit shows the car's gauge with its number just over the head: the arrow once stood on the
    // number; it now rises above the gauge while it shows and comes back down after.
    [Fact]
    public void Over_a_shown_health_gauge_the_arrow_stands_clear_of_its_number()
    {
        using var world = new ClassicWorld(seed: 5);
        HealthBattleScene scene = BattleSceneTests.LoadBattle(world, winLimit: 1);
        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver && scene.GetPlayerCar(1)?.HealthBar() != null, 900), "no round");
        CarBehavior car = scene.GetPlayerCar(1)!;
        CarHealthBar bar = car.HealthBar()!;
        bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Takinghit, 1f);
        world.Host.StepFrames(2);
        Assert.True(bar.IsShown && bar._healthNumber!.Object.ActiveInHierarchy, "the gauge and its number show");
        SideMarker marker = MarkerOf(world, car);
        Qv.Engine.Rendering.Rect arrow = marker.GetComponent<Qv.Engine.Rendering.TextRenderer>()!.Bounds;
        Qv.Engine.Rendering.Rect number = bar._healthNumber.Bounds;
        Assert.False(arrow.Overlaps(number), $"the arrow {arrow} covers the health number {number}");
        AssertMarkersOverTheirCars(world);

        Assert.True(world.StepUntil(() => !bar.IsShown, 300), "the gauge stays");
        world.Host.StepFrame();
        Assert.InRange(marker.Transform.Position.Y - car.Helmet!.Transform.Position.Y, SideMarker.Height - 0.5f, SideMarker.Height + 0.5f);
    }

    static SideMarker MarkerOf(ClassicWorld world, CarBehavior car)
    {
        var markers = new List<SideMarker>();
        world.World.FindComponents(markers);
        return markers.Single(m => m.Car == car);
    }

    // In a mission the computer's cars go unmarked; the player's car keeps its arrow.
    [Fact]
    public void In_a_mission_only_the_players_car_is_marked()
    {
        using var world = new ClassicWorld();
        var mission = new Qv.Client.App.Missions.RuntimeMission
        {
            MissionID = 1,
            CarPoolP1 = [19],
            CarPoolP2 = [5],
            LevelPool = [1],
            EndConditions = [new Qv.Client.App.Missions.EndCondition(true, Qv.Client.App.Missions.EndConditionType.WinGames, 1)],
        };
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true, inMenu: () => Qv.Client.Tests.Modes.Koth.KothMatchTests.SetMission(mission));
        world.Host.StepFrames(3);
        var markers = new List<SideMarker>();
        world.World.FindComponents(markers, includeInactive: true);
        Assert.Equal(2, markers.Count);
        Assert.True(markers.Single(m => m.Car!.Player == 1).Object.ActiveSelf);
        Assert.False(markers.Single(m => m.Car!.Player == 2).Object.ActiveSelf);
    }

    // After a battle the computer cars behind the end screens fight on: one of each side, each with its own
    // arrow; the beaten car's arrow does not follow its head when the wreck is blown apart.
    [Fact]
    public void The_cars_fighting_behind_the_battle_end_screens_carry_their_own_sides_arrows()
    {
        using var world = new ClassicWorld(seed: 5);
        HealthBattleScene scene = BattleSceneTests.LoadBattle(world, winLimit: 1);
        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver && scene.GetPlayerCar(2)?.HelmetBehaviour != null, 900), "no round");
        CarBehavior beaten = scene.GetPlayerCar(2)!;
        beaten.HelmetBehaviour!.KillPlayer();
        world.Host.StepFrame();
        Assert.True(scene.GameOver);
        // From the deciding knockout on: the beaten wreck stays in the arena until the end screen clears it.
        Assert.True(world.StepUntil(() =>
        {
            AssertMarkersOverTheirCars(world);
            return scene.BackgroundCarsSpawned >= 2;
        }, 60 * 20), "no background fight");
        for (int i = 0; i < 120; i++)
        {
            world.Host.StepFrame();
            AssertMarkersOverTheirCars(world);
        }
        Assert.Contains(scene.cars, c => c.Player == 1);
        Assert.Contains(scene.cars, c => c.Player == 2);
    }

    // The person's controls go to the player's car of a round, never to a background fighter of side 1.
    [Fact]
    public void The_background_fighters_stay_computer_driven_when_the_player_drives()
    {
        using var world = new ClassicWorld(seed: 5);
        HealthBattleScene scene = BattleSceneTests.LoadBattle(world, winLimit: 1);
        world.Settings.p1AIOn = false;
        BattleSceneTests.KnockOut(world, scene, 2);
        Assert.True(world.StepUntil(() => scene.BackgroundCarsSpawned >= 2, 60 * 20), "no background fight");
        world.Host.StepFrames(30);
        Assert.NotEmpty(scene.cars);
        Assert.All(scene.cars, car => Assert.True(car.AIControlled, $"side {car.Player} is driven by the person"));
    }

    // The menus' panels stand over the match behind them: its arrows and health bars once showed through the
    // lobby's left panels. Its cars carry neither.
    [Fact]
    public void The_menus_background_match_draws_no_side_arrows_or_health_bars()
    {
        using var world = new ClassicWorld();
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is BackgroundScene { cars.Count: >= 2 }), "no background match");
        var markers = new List<SideMarker>();
        var bars = new List<CarHealthBar>();
        for (int i = 0; i < 120; i++)
        {
            world.Host.StepFrame();
            world.World.FindComponents(markers, includeInactive: true);
            world.World.FindComponents(bars, includeInactive: true);
            Assert.Empty(markers);
            Assert.Empty(bars);
        }
        Assert.Contains(((BackgroundScene)BaseScene.instance!).cars, c => c.alive && c.Player is 1 or 2);
    }
}
