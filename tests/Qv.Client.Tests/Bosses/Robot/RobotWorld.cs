/*
 * Builds the world for the robot tests: a CarWorld without its own floor, a mission manager, arena
 * 95 placed at the origin and the MasterComputer found inside it. Tests step it through StepUntil
 * or Cars and reach the robot through Boss, Part and Head, which throw on a missing object.
 * Disposing it disposes the CarWorld.
 */
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Robot;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Robot;

/// <summary>The robot boss's factory arena, as shipped, in a headless match world with a mission manager.</summary>
sealed class RobotWorld : IDisposable
{
    public RobotWorld(bool withMission = true)
    {
        Cars = new CarWorld(withFloor: false);
        Missions = Cars.AddManager<MissionManager>();
        // Without a mission the manager is still added but not set up, for tests that concern the
        // robot alone.
        if (withMission)
        {
            (RuntimeMission mission, int level) = RobotBossMission.Load(Cars.Assets) ?? throw new InvalidOperationException("no robot boss mission");
            // The mission must name the same arena that is loaded by number below.
            Assert.Equal(95, level);
            Missions.SetUp(mission);
        }
        ArenaContentInfoScriptable record = Cars.Registry.GetArenaContentInfo(95) ?? throw new InvalidOperationException("no arena 95");
        ObjectTemplate template = record.GetPrefab(Cars.Assets) ?? throw new InvalidOperationException("no arena 95 template");
        Arena = TemplateLoader.Instantiate(template, Cars.World, Vector2.Zero, 0f);
        Boss = Arena.GetComponentInChildren<MasterComputer>() ?? throw new InvalidOperationException("no robot in arena 95");
    }

    public CarWorld Cars { get; }
    public MissionManager Missions { get; }
    public SceneObject Arena { get; }
    public MasterComputer Boss { get; }

    public SceneObject Part(int index) => Boss.robotParts[index] ?? throw new InvalidOperationException($"no robot part {index}");

    public SceneObject Head => Boss.head ?? throw new InvalidOperationException("no robot head");

    /// <summary>Player 1's car at the arena's left start mark.</summary>
    public CarBehavior SpawnPlayer(float x = -150f) => Cars.SpawnCar(19, 1, new Vector2(x, -61f));

    /// <summary>
    /// Turns seconds into steps at 60 a second, dropping any fraction: 4 s allows 240 steps.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double seconds) => Cars.Host.StepUntil(condition, (int)(seconds * 60));

    public void Dispose() => Cars.Dispose();
}
