using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A background scene of the menus and the days it is shown on.</summary>
[MetaSerializable]
public sealed partial class LogicBackgroundSceneInfo : IGameConfigData<LogicBackgroundSceneId>
{
    [MetaMember(1)] public LogicBackgroundSceneId? Id;
    [MetaMember(2)] public List<LogicCarId> Cars = [];
    [MetaMember(3)] public List<LogicHelmetId> Helmets = [];
    [MetaMember(4)] public LogicArenaId? ArenaId;
    [MetaMember(5)] public List<string> Days = [];

    public LogicBackgroundSceneId ConfigKey => Id!;
}
