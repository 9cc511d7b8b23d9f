using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Match;

// A mission's round: its cars, helmets, arena, clock, gravity, pickups, sudden-death clock and camera,
// and the bridge to the mission manager's counters.
public abstract partial class BaseScene
{
    public const string ObjectLayoutsFolder = "SceneObjects/ObjectLayouts/";
    public const string LevelItemsFolder = "Level Items/";

    readonly List<SceneObject> _missionCollectables = [];

    /// <summary>The pickups of the mission's round, in layout order (destroyed ones drop out).</summary>
    public IReadOnlyList<SceneObject> MissionCollectables => _missionCollectables;

    /// <summary>The mission's mode, arena, cars, helmets, clock, gravity and headlights for the round.</summary>
    public void SetMissionBasedSettings()
    {
        if (Mission is not { } mission || Settings is not { } settings)
            return;
        settings.gameMode = mission.GameMode;
        if (mission.GameMode == GameMode.Koth)
            MissionManager.Instance?.Reset();
        _itemsCollected = 0;
        mission.P2PoolIndex = 0;
        settings.level = mission.LevelPool is { Length: > 0 } levels ? levels[GameRandom.Range(0, levels.Length)] : 0;
        if (!mission.UseMultipleCarsSelectedByPlayer)
            settings.SetP1Cars([mission.CarPoolP1 is { Length: > 0 } p1 ? p1[GameRandom.Range(0, p1.Length)] : 0]);
        settings.SetP2Cars([PoolEntry(mission.CarPoolP2, mission)]);
        settings.p1Helmet = mission.HelmetPoolP1 is { Length: > 0 } h1
            ? h1[GameRandom.Range(0, h1.Length)]
            : UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameModes.SelectedHelmet is { } selected ? LegacyId.GetFor(selected) : 0;
        settings.p2Helmet = PoolEntry(mission.HelmetPoolP2, mission);
        _missionTimerEnabled = mission.WinByTime;
        _missionEndTime = mission.WinTime;
        if (mission.WinByTime)
            OnMissionTimerTick((int)mission.WinTime);
        PhysicsSystem.Of(World).Simulation.Gravity = new Vector2(0f, mission.Gravity);
        if (mission.HeadLightsOn && World.GetSystem<AssetStore>()?.LoadResourceTemplate(BeamOfLightPath) is { } beam)
            TemplateLoader.Instantiate(beam, World, Vector2.Zero, 0f);
    }

    static int PoolEntry(int[]? pool, RuntimeMission mission)
    {
        if (pool is not { Length: > 0 })
            return 0;
        return mission.SummonP2CarsAndHelmetsInOrder ? pool[Math.Clamp(mission.P2PoolIndex, 0, pool.Length - 1)] : pool[GameRandom.Range(0, pool.Length)];
    }

    // The rest of a mission round after its arena is loaded.
    void SetUpMissionRound(RuntimeMission mission)
    {
        SpawnMissionCollectables(mission);
        if (mission.OverrideSuddenDeathTime)
        {
            MissionChangedSuddenDeathTime = true;
            _suddenDeathTimer = mission.SuddenDeathTime;
            Log.Info("Overriding SD timer !!!!!");
        }
        else
        {
            SetDefaultSuddenDeathSettings();
            Log.Info("SD TIMER: " + _suddenDeathTimer);
        }
        SetCameraDefaultSettings();
        SetDefaultSuddenDeathSettings();
        MissionBasedCameraSettings();
        if (Level?.ItemSpawnerHolder is { } holder && !string.IsNullOrEmpty(mission.CustomItemSpawnerLayout)
            && World.GetSystem<AssetStore>()?.LoadResourceTemplate(ObjectLayoutsFolder + mission.CustomItemSpawnerLayout) is { } layout)
        {
            holder.SetActive(false);
            SceneObject spawners = TemplateLoader.Instantiate(layout, World, Vector2.Zero, 0f);
            spawners.Transform.SetParent(Level.Object.Transform, true);
        }
    }

    void SpawnMissionCollectables(RuntimeMission mission)
    {
        foreach (SceneObject old in _missionCollectables)
        {
            if (!old.IsDestroyed)
                old.Destroy();
        }
        _missionCollectables.Clear();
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
            Log.Error("#BaseScene - The mission's pickups cannot be placed: layout " + layouts[0] + ", pickup " + mission.CollectableObject);
            return;
        }
        foreach (ObjectTemplate point in layout.Children)
        {
            Vector2 at = point.Position;
            if (LevelMirrored)
                at.X = -at.X;
            SceneObject item = TemplateLoader.Instantiate(pickup, World, at, 0f, Level?.Object.Transform);
            _missionCollectables.Add(item);
        }
        // In order: one pickup at a time, the next when it is taken.
        if (mission.CollectablesSpawnInOrder)
        {
            for (int i = 1; i < _missionCollectables.Count; i++)
                _missionCollectables[i].SetActive(false);
        }
    }

    /// <summary>The mission's camera turns: anchored to the rotating arena, or upside down.</summary>
    public void MissionBasedCameraSettings() => CameraFraming.ApplyMission(Mission, _levelCamera, Level);

    public void IncreaseMissionEndCondition(EndConditionType type, int amount)
    {
        if (Mission != null)
            MissionManager.Instance?.IncreaseConditionTypeBy(type, amount);
    }

    public void SetMissionEndConditionUpTo(EndConditionType type, int amount)
    {
        if (Mission != null)
            MissionManager.Instance?.SetConditionTypeUpTo(type, amount);
    }

    public void ResetMission()
    {
        if (Mission != null)
            MissionManager.Instance?.Reset();
    }

    /// <summary>More time on the mission clock (the time pick-up).</summary>
    public void AddToGameTimer(int add) => _missionEndTime += add;

    /// <summary>A mission pickup was taken by the player: counted, and in an in-order mission the next one shows.</summary>
    public void MissionCollectableTaken(SceneObject item)
    {
        ItemCollected(item);
        int at = _missionCollectables.IndexOf(item);
        if (at >= 0 && at + 1 < _missionCollectables.Count && Mission is { CollectablesSpawnInOrder: true })
            _missionCollectables[at + 1].SetActive(true);
        if (at >= 0)
            _missionCollectables.RemoveAt(at);
        if (!item.IsDestroyed)
            item.Destroy();
        if (Mission is { WinByCollectingItems: true } mission && _itemsCollected >= mission.ItemsToCollect && !roundOver)
        {
            OnPlayerScored(1, 0, true);
            EndRound(true, "win");
        }
    }

    // The mission clock ran out: the side the mission names takes the round and the game.
    void MissionTimeUp(RuntimeMission mission)
    {
        if (roundOver)
            return;
        if (mission.PlayerToWinByTime == 1)
        {
            IncreaseMissionEndCondition(EndConditionType.WinRounds, 1);
            s_playerScored.Value?.Invoke(1, 0, true);
            EndRound(true, "win");
        }
        else
        {
            IncreaseMissionEndCondition(EndConditionType.LoseRounds, 1);
            s_playerScored.Value?.Invoke(2, 0, true);
            EndRound(true, "lose");
        }
    }
}
