using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.App.Missions;

/// <summary>The timed survival (rift) missions written as content records: phases, fuel and streak tuning, the arena.</summary>
public static class TimeAttackMissionRecords
{
    /// <summary>The rift mission's record, where the event's mission is looked up when the registry has none of its number.</summary>
    public const string DefaultPath = "Records/Missions/RiftMission.json";

    /// <summary>A rift mission's record as the content files write it.</summary>
    sealed class Record
    {
        public int MissionID { get; set; }
        public string MissionName { get; set; } = "";
        public int Level { get; set; }
        public int timeAttackLoopBack { get; set; } = 1;
        public bool timeAttackContinueFromLastReachedPhase { get; set; }
        public float TimeAttackMaxEnergy { get; set; } = 45f;
        public float TimeAttackEnergyFromPickup { get; set; } = 20f;
        public float TimeAttackStartEnergy { get; set; } = 30f;
        public float TimeAttackLowEnergyThreshold { get; set; } = 8f;
        public float TimeAttackOverchargeThreshold { get; set; } = 0.5f;
        public float TimeAttackOverchargeAreaMultiplier { get; set; } = 0.75f;
        public float TimeAttackStreakDuration { get; set; } = 12f;
        public float TimeAttackMultiplierDecreasePerStreak { get; set; } = 0.9f;
        public int[] CarPoolP1 { get; set; } = [];
        public string BossName { get; set; } = "";
        public TimeAttackPhase[] timeAttackPhase { get; set; } = [];
    }

    /// <summary>
    /// A fresh rift mission from the record at <paramref name="path"/> and the arena it names; null, logged,
    /// when the record is missing, unreadable or has no phases. Special objects are resolved from their paths.
    /// </summary>
    public static (RuntimeMission Mission, int Level)? Load(AssetStore assets, string path)
    {
        if (MissionRecords.Read<Record>(assets, path, "#TimeAttackMissionRecords") is not { } record)
            return null;
        if (record.timeAttackPhase.Length == 0)
        {
            Log.Error($"#TimeAttackMissionRecords - {path} has no phases");
            return null;
        }
        foreach (TimeAttackPhase phase in record.timeAttackPhase)
        {
            var specials = new ObjectTemplate?[phase.timeAttackSpecialPaths.Length];
            for (int i = 0; i < specials.Length; i++)
                specials[i] = ResolveSpecial(assets, phase.timeAttackSpecialPaths[i]);
            phase.timeAttackSpecials = specials;
        }
        var mission = new RuntimeMission
        {
            MissionID = record.MissionID,
            MissionName = record.MissionName,
            GameMode = GameMode.TimeAttack,
            timeAttackPhase = record.timeAttackPhase,
            timeAttackLoopBack = record.timeAttackLoopBack,
            timeAttackContinueFromLastReachedPhase = record.timeAttackContinueFromLastReachedPhase,
            TimeAttackMaxEnergy = record.TimeAttackMaxEnergy,
            TimeAttackEnergyFromPickup = record.TimeAttackEnergyFromPickup,
            TimeAttackStartEnergy = record.TimeAttackStartEnergy,
            TimeAttackLowEnergyThreshold = record.TimeAttackLowEnergyThreshold,
            TimeAttackOverchargeThreshold = record.TimeAttackOverchargeThreshold,
            TimeAttackOverchargeAreaMultiplier = record.TimeAttackOverchargeAreaMultiplier,
            TimeAttackStreakDuration = record.TimeAttackStreakDuration,
            TimeAttackMultiplierDecreasePerStreak = record.TimeAttackMultiplierDecreasePerStreak,
            CarPoolP1 = record.CarPoolP1,
            // The run plays in the record's arena: the pool's one entry, as for any record mission.
            LevelPool = record.Level > 0 ? [record.Level] : null,
        };
        if (record.BossName.Length > 0)
            mission.BossInfo = ResourceManagerMono.Instance?.ContentInfoReferencesAsset?.BossContentInfoEntries.FirstOrDefault(b => b.BossName == record.BossName);
        return (mission, record.Level);
    }

    // A special is a resource template path, or the key of a shared match object (a nemesis).
    static ObjectTemplate? ResolveSpecial(AssetStore assets, string path)
    {
        if (Enum.TryParse(path, out ObjectSpawner.Spawnable key) && !int.TryParse(path, out _))
            return ResourceManagerMono.Instance?.GetMultiplayerArenaObject(key);
        ObjectTemplate? template = assets.LoadResourceTemplate(path);
        if (template == null)
            Log.Error("#TimeAttackMissionRecords - No special object " + path);
        return template;
    }
}
