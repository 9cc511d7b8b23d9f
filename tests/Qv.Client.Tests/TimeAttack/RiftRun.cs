using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Modes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>Starts rift runs headless on the game's own match scene, with missions made for each test.</summary>
static class RiftRun
{
    public static TimeAttackPhase Enemies(int amount = 5, float interval = 4f, int timeOut = 0, params int[] cars) => new()
    {
        timeAttackPhaseType = TimeAttackPhaseType.Enemies,
        enemyAmount = amount,
        enemySpawnInterval = interval,
        TimeOut = timeOut,
        enemyCars = cars.Length > 0 ? cars : [3],
        enemyHelmets = [-1],
    };

    public static RuntimeMission Mission(params TimeAttackPhase[] phases) => new()
    {
        MissionID = 9100,
        MissionName = "test_rift",
        GameMode = GameMode.TimeAttack,
        timeAttackPhase = phases,
        timeAttackLoopBack = 1,
    };

    /// <summary>
    /// Loads a run of <paramref name="mission"/> and steps until the player's car is in play. The run starts at
    /// level 1 (no starting rage) unless <paramref name="startingRage"/>; fuel is off unless asked.
    /// </summary>
    public static TimeAttackScene Load(ClassicWorld world, RuntimeMission mission, int[]? cars = null, bool p1Ai = false,
        bool useFuel = false, bool startingRage = false, bool immune = true)
    {
        world.Store.SetInt(Qv.Client.Screens.Classic.ArcadeMenu.OfflineTutorialKey, 1);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        Assert.True(TimeAttackRun.Prepare(world.Settings, MissionManager.Require(), mission, cars ?? [19, 3, 5], 1, 1));
        world.Settings.p1AIOn = p1Ai;
        world.Settings.UseFuel = useFuel;
        if (!startingRage)
            world.Settings.DifferenceToHighestLevelCar = 0;
        world.World.LoadScene(GameScene.Name);
        world.WaitUntilLoaded(() => BaseScene.instance is TimeAttackScene { playerCars.Count: 1 } s && s.Hud != null, "the rift run loading");
        // The versus intro holds the run, with time stopped, until it closes by itself.
        world.WaitUntil(() => world.World.FindComponent<BossVersusScreenBehaviour>() is null && world.World.Clock.TimeScale > 0f, 600, "the versus intro closing");
        var scene = (TimeAttackScene)BaseScene.instance!;
        if (immune)
            Shield(scene);
        return scene;
    }

    /// <summary>The player's car cannot lose its head unless the test hits it.</summary>
    public static void Shield(TimeAttackScene scene) =>
        scene.p1Car?.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);

    public static TimeAttackUI Hud(ClassicWorld world) => world.World.FindComponent<TimeAttackUI>()!;

    /// <summary>Moves the player to the rift's level, where its tickets may be spent, on the client and the in-process server alike.</summary>
    public static void ReachRiftLevel(ClassicWorld world)
    {
        int level = world.Player.GameConfig.ZaveVodezeSettings.UnlockLevel;
        world.Player.Avatar.Level = Math.Max(world.Player.PlayerLevel, level);
        Qv.Client.App.OnlineManager.Instance!.OfflineServer!.PlayerModel!.Avatar.Level = world.Player.PlayerLevel;
    }

    /// <summary>Rows of the evolution table: required scores with damage, health and minion rage derived from them.</summary>
    public static List<LogicZaveVodezeEvolutionData> Rows(params int[] required) =>
        required.Select((r, i) => new LogicZaveVodezeEvolutionData
        {
            RequiredScore = r,
            Damage = 10 + i,
            Health = 100 + 10 * i,
            MinionRage = 100_000,
        }).ToList();
}
