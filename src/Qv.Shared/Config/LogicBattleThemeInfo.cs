/*
 * A data row that describes one battle theme and points to its arenas, cars and helmets by id
 * only, so a reader must look those rows up itself. LogicBattleEventInfo lists themes by the same
 * id type and picks one by elapsed time.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A battle theme: its arenas, looks and background content.</summary>
[MetaSerializable]
public sealed partial class LogicBattleThemeInfo : IGameConfigData<LogicBattleThemeId>
{
    [MetaMember(1)] public LogicBattleThemeId? Id;
    [MetaMember(2)] public string? NameKey;
    [MetaMember(3)] public string? ThemeIcon;
    [MetaMember(4)] public string? Illustration;
    /// <summary>
    /// Starts as an empty list, so a theme without arenas can be looped over without a null check.
    /// </summary>
    [MetaMember(5)] public List<LogicArenaId> ArenaIds = [];
    [MetaMember(6)] public string? DoorFill;
    [MetaMember(7)] public string? DoorFrame;
    [MetaMember(8)] public LogicArenaId? BackgroundArenaId;
    [MetaMember(9)] public List<LogicCarId> BackgroundCarIds = [];
    [MetaMember(10)] public List<LogicHelmetId> BackgroundHelmetIds = [];
    [MetaMember(11)] public List<int> RecommendedTraitIds = [];

    public LogicBattleThemeId ConfigKey => Id!;
}
