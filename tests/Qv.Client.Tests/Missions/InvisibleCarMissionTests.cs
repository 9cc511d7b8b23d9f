/*
 * Loads a match under a mission that makes one side's car invisible and reads sprite opacity as
 * time passes. PartsAlpha reduces a car to one number, and the test compares it shortly after the
 * start and again three seconds later, on both cars.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Missions;

/// <summary>A mission's invisible cars: the named side's car shows for a moment, then only its driver's head stays in sight.</summary>
public sealed class InvisibleCarMissionTests
{
    /// <summary>
    /// Looks only at the car's direct children that carry a sprite. It returns the value least
    /// favourable to the test: the faintest helmet sprite, or the most opaque other part. Body
    /// parts at 0.02 and 0.5 give 0.5, so one part that failed to fade is enough to fail the check.
    /// </summary>
    static float PartsAlpha(CarBehavior car, bool helmet)
    {
        var alphas = new List<float>();
        Transform root = car.Object.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject part = root.GetChild(i).Object;
            if ((part.Name == "Helmet") == helmet && part.GetComponent<SpriteRenderer>() is { } sprite)
                alphas.Add(sprite.Color.A);
        }
        Assert.NotEmpty(alphas);
        return helmet ? alphas.Min() : alphas.Max();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_named_sides_car_fades_away_and_its_head_stays(bool p1Invisible, bool p2Invisible)
    {
        using var world = new ClassicWorld(seed: 41, managers: GameManagers.Missions | GameManagers.PlayerData);
        var mission = new RuntimeMission
        {
            MissionID = 9,
            GameMode = GameMode.Classic,
            LevelPool = [1],
            CarPoolP1 = [1],
            CarPoolP2 = [5],
            UseInvisibleCarForP1 = p1Invisible,
            UseInvisibleCarForP2 = p2Invisible,
            EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
        };
        world.LoadMatch(1, 5, p1Ai: false, p2Ai: true, inMenu: () => MissionManager.Require().SetUp(mission));
        world.Ui.OnTutorialButtonClick();
        // The hidden car is the side the mission names, and the other car serves as the control
        // that must stay opaque.
        CarBehavior hidden = world.Scene.GetPlayerCar(p1Invisible ? 1 : 2)!;
        CarBehavior shown = world.Scene.GetPlayerCar(p1Invisible ? 2 : 1)!;
        // Half a second in, the body must still be fully opaque; by 3.5 seconds it may keep at
        // most 0.06.
        world.Host.StepSeconds(0.5);
        Assert.Equal(1f, PartsAlpha(hidden, helmet: false), 2);
        world.Host.StepSeconds(3);
        Assert.InRange(PartsAlpha(hidden, helmet: false), 0f, 0.06f);
        Assert.Equal(1f, PartsAlpha(hidden, helmet: true), 2);
        Assert.Equal(1f, PartsAlpha(shown, helmet: false), 2);
    }
}
