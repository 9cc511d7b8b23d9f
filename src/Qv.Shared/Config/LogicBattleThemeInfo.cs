using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A battle theme: its arenas, looks and background content.</summary>
public sealed class LogicBattleThemeInfo : IGameConfigData<LogicBattleThemeId>
{
    public LogicBattleThemeId? Id;
    public string? NameKey;
    public string? ThemeIcon;
    public string? Illustration;
    public List<LogicArenaId> ArenaIds = [];
    public string? DoorFill;
    public string? DoorFrame;
    public LogicArenaId? BackgroundArenaId;
    public List<LogicCarId> BackgroundCarIds = [];
    public List<LogicHelmetId> BackgroundHelmetIds = [];
    public List<int> RecommendedTraitIds = [];

    public LogicBattleThemeId ConfigKey => Id!;
}
