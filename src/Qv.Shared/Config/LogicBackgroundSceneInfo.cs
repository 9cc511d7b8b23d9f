using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A background scene of the menus and the days it is shown on.</summary>
public sealed class LogicBackgroundSceneInfo : IGameConfigData<LogicBackgroundSceneId>
{
    public LogicBackgroundSceneId? Id;
    public List<LogicCarId> Cars = [];
    public List<LogicHelmetId> Helmets = [];
    public LogicArenaId? ArenaId;
    public List<string> Days = [];

    public LogicBackgroundSceneId ConfigKey => Id!;
}
