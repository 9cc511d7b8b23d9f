using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A match mode: its peek reward, button size and how it becomes available.</summary>
public sealed class LogicGameModeInfo : IGameConfigData<LogicGameMode>
{
    public LogicGameMode GameMode;
    public int NumCoinsPeek;
    public int NumWrenchesPeek;
    public int NumGemsPeek;
    public int NumBossTicketsPeek;
    public int NumRiftTicketsPeek;
    public int NumTokensPeek;
    public LogicPreferredGameModeButtonSize PreferredButtonSize;
    public bool IsDefaultGameMode;
    public int NumTrophyRequirement;

    public LogicGameMode ConfigKey => GameMode;
}
