using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Match.Missions;

/// <summary>
/// A mission's round: its mode, arena, cars, helmets, clock, gravity and headlights before the arena loads,
/// and its pickups, sudden-death clock, camera and item spawners after.
/// </summary>
public sealed class MissionRound
{
    public const string ObjectLayoutsFolder = "SceneObjects/ObjectLayouts/";
    public const string LevelItemsFolder = "Level Items/";

    readonly BaseScene _scene;

    /// <param name="scene">The match whose rounds the mission sets up.</param>
    /// <param name="clockTick">Told the whole seconds left on the mission's clock each time they change.</param>
    public MissionRound(BaseScene scene, Action<int> clockTick)
    {
        _scene = scene;
        Clock = new MissionClock(clockTick);
    }

    public MissionClock Clock { get; }

    public MissionPickups Pickups { get; } = new();

    World World => _scene.World;

    // The mission manager's counters move only while a mission runs.
    static MissionManager? Running => MissionManager.Instance is { Mission: not null } missions ? missions : null;

    public void IncreaseEndCondition(EndConditionType type, int amount) => Running?.IncreaseConditionTypeBy(type, amount);

    public void SetEndConditionUpTo(EndConditionType type, int amount) => Running?.SetConditionTypeUpTo(type, amount);

    public void ResetMission() => Running?.Reset();

    /// <summary>The mission's mode, arena, cars, helmets, clock, gravity and headlights for the round; false without a mission or match settings.</summary>
    public bool ApplySettings(RuntimeMission? running, MatchSettings? matchSettings)
    {
        if (running is not { } mission || matchSettings is not { } settings)
            return false;
        settings.gameMode = mission.GameMode;
        if (mission.GameMode == GameMode.Koth)
            MissionManager.Instance?.Reset();
        mission.P2PoolIndex = 0;
        settings.level = mission.LevelPool is { Length: > 0 } levels ? levels[GameRandom.Range(0, levels.Length)] : 0;
        if (!mission.UseMultipleCarsSelectedByPlayer)
            settings.SetP1Cars([mission.CarPoolP1 is { Length: > 0 } p1 ? p1[GameRandom.Range(0, p1.Length)] : 0]);
        settings.SetP2Cars([PoolEntry(mission.CarPoolP2, mission)]);
        settings.p1Helmet = mission.HelmetPoolP1 is { Length: > 0 } h1
            ? h1[GameRandom.Range(0, h1.Length)]
            : UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameModes.SelectedHelmet is { } selected ? LegacyId.GetFor(selected) : 0;
        settings.p2Helmet = PoolEntry(mission.HelmetPoolP2, mission);
        Clock.Start(mission.WinByTime, mission.WinTime);
        PhysicsSystem.Of(World).Simulation.Gravity = new Vector2(0f, mission.Gravity);
        if (mission.HeadLightsOn && World.GetSystem<AssetStore>()?.LoadResourceTemplate(BaseScene.BeamOfLightPath) is { } beam)
            TemplateLoader.Instantiate(beam, World, Vector2.Zero, 0f);
        return true;
    }

    static int PoolEntry(int[]? pool, RuntimeMission mission)
    {
        if (pool is not { Length: > 0 })
            return 0;
        return mission.SummonP2CarsAndHelmetsInOrder ? pool[Math.Clamp(mission.P2PoolIndex, 0, pool.Length - 1)] : pool[GameRandom.Range(0, pool.Length)];
    }

    /// <summary>The rest of a mission round after its arena is loaded.</summary>
    public void SetUp(RuntimeMission mission)
    {
        SpawnPickups(mission);
        if (mission.OverrideSuddenDeathTime)
        {
            _scene.SuddenDeathClock.MissionChangedTime = true;
            _scene.SuddenDeathClock.Timer = mission.SuddenDeathTime;
            Log.Info("Overriding SD timer !!!!!");
        }
        else
        {
            _scene.SetDefaultSuddenDeathSettings();
            Log.Info("SD TIMER: " + _scene.SuddenDeathClock.Timer);
        }
        _scene.SetCameraDefaultSettings();
        _scene.SetDefaultSuddenDeathSettings();
        _scene.MissionBasedCameraSettings();
        if (_scene.Level?.ItemSpawnerHolder is { } holder && !string.IsNullOrEmpty(mission.CustomItemSpawnerLayout)
            && World.GetSystem<AssetStore>()?.LoadResourceTemplate(ObjectLayoutsFolder + mission.CustomItemSpawnerLayout) is { } layout)
        {
            holder.SetActive(false);
            SceneObject spawners = TemplateLoader.Instantiate(layout, World, Vector2.Zero, 0f);
            spawners.Transform.SetParent(_scene.Level.Object.Transform, true);
        }
    }

    void SpawnPickups(RuntimeMission mission)
    {
        Pickups.Clear();
        if (mission.CollectableLayouts is not { Length: > 0 } layouts)
            return;
        for (int i = 0; i < layouts.Length; i++)
        {
            if (string.IsNullOrEmpty(layouts[i]))
                Log.Info("Null element " + i);
        }
        AssetStore? assets = World.GetSystem<AssetStore>();
        ObjectTemplate? layout = string.IsNullOrEmpty(layouts[0]) ? null : assets?.LoadResourceTemplate(ObjectLayoutsFolder + layouts[0]);
        ObjectTemplate? pickup = string.IsNullOrEmpty(mission.CollectableObject) ? null : assets?.LoadResourceTemplate(LevelItemsFolder + mission.CollectableObject);
        if (layout == null || pickup == null)
        {
            Log.Error("#MissionRound - The mission's pickups cannot be placed: layout " + layouts[0] + ", pickup " + mission.CollectableObject);
            return;
        }
        Pickups.Place(World, layout, pickup, _scene.Level?.Object.Transform, _scene.LevelMirrored, mission.CollectablesSpawnInOrder);
    }

    /// <summary>The mission clock ran out: the side the mission names takes the round and the game.</summary>
    public void TimeUp(RuntimeMission mission)
    {
        if (_scene.roundOver)
            return;
        if (mission.PlayerToWinByTime == 1)
        {
            IncreaseEndCondition(EndConditionType.WinRounds, 1);
            _scene.AnnounceScore(1, 0, true);
            _scene.EndRound(true, "win");
        }
        else
        {
            IncreaseEndCondition(EndConditionType.LoseRounds, 1);
            _scene.AnnounceScore(2, 0, true);
            _scene.EndRound(true, "lose");
        }
    }

    /// <summary>A mission pickup was taken by the player: counted, and in an in-order mission the next one shows.</summary>
    public void CollectableTaken(SceneObject item)
    {
        BaseScene scene = _scene;
        scene.ItemCollected(item);
        Pickups.Taken(item, BaseScene.Mission is { CollectablesSpawnInOrder: true });
        if (BaseScene.Mission is { WinByCollectingItems: true } won && scene.ItemsCollectedCount >= won.ItemsToCollect && !scene.roundOver)
        {
            scene.Tally.Scored(1, 0, true);
            scene.EndRound(true, "win");
        }
    }

    // The mission clock counts game time while a mission runs (a raid boss's only while its event runs).
    // A match without a mission never starts the clock, so it makes no mission round for it.
    public static void RunClock(BaseScene scene, MissionRound? round, float dt)
    {
        float before = scene._gameTimer;
        if (BaseScene.Mission != null && (BaseScene.Mode != GameMode.RaidBoss || (MissionManager.Instance?.IsEventRunning ?? false)))
            scene._gameTimer += dt;
        if (round is { } running && running.Clock.Advance(before, scene._gameTimer) && BaseScene.Mission is { } mission)
            running.TimeUp(mission);
    }

    /// <summary>A mission collectable was picked up; missions won by collecting count it.</summary>
    public void ItemCollected()
    {
        _scene._itemsCollected++;
        IncreaseEndCondition(EndConditionType.CollectItems, 1);
    }

    /// <summary>The mission's settings for the match; a mission that applies them starts its pickups' count again.</summary>
    public void ApplyMatchSettings()
    {
        if (ApplySettings(BaseScene.Mission, BaseScene.Settings))
            _scene._itemsCollected = 0;
    }
}
