using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A match mode: its peek reward, button size and how it becomes available.</summary>
[MetaSerializable]
public sealed partial class LogicGameModeInfo : IGameConfigData<LogicGameMode>
{
    [MetaMember(1)] public LogicGameMode GameMode;
    [MetaMember(2)] public int NumCoinsPeek;
    [MetaMember(3)] public int NumWrenchesPeek;
    [MetaMember(4)] public int NumGemsPeek;
    [MetaMember(5)] public int NumBossTicketsPeek;
    [MetaMember(6)] public int NumRiftTicketsPeek;
    [MetaMember(7)] public int NumTokensPeek;
    [MetaMember(8)] public LogicPreferredGameModeButtonSize PreferredButtonSize;
    [MetaMember(9)] public bool IsDefaultGameMode;
    [MetaMember(10)] public int NumTrophyRequirement;
    /// <summary>The shortest a real match of the mode lasts, in seconds: no match end or play report of it counts sooner.</summary>
    [MetaMember(11)] public int MinMatchSeconds;

    public LogicGameMode ConfigKey => GameMode;
}
