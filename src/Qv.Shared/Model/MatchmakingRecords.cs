using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>One opponent car as matchmaking handed it out: the car, its trophies and its level.</summary>
[MetaSerializable]
public sealed partial class MatchmakingCarInfo
{
    [MetaMember(1)] public LogicCarId? CarId;
    [MetaMember(2)] public int NumTrophies;
    [MetaMember(3)] public int Level;

    public MatchmakingCarInfo()
    {
    }

    public MatchmakingCarInfo(LogicCarId? carId, int numTrophies, int level)
    {
        CarId = carId;
        NumTrophies = numTrophies;
        Level = level;
    }
}

/// <summary>The small crew badge shown beside a player: the crew's name and emblem.</summary>
[MetaSerializable]
public sealed partial class LogicPlayerCrewData
{
    [MetaMember(1)] public string? Name;
    [MetaMember(2)] public LogicEmblemData? EmblemData;
}

/// <summary>An opponent's deck for a battle-arena match; <see cref="DeckPower"/> is the sum of the cars' trophies.</summary>
[MetaSerializable]
public sealed partial class MatchmakingData
{
    [MetaMember(1)] public int DeckPower;
    [MetaMember(2)] public List<MatchmakingCarInfo>? CarInfos;
    [MetaMember(3)] public LogicHelmetId? HelmetId;
    [MetaMember(4)] public LogicEmblemData? EmblemData;
    [MetaMember(5)] public LogicPlayerCrewData? CrewData;
}

/// <summary>One row of a player leaderboard.</summary>
[MetaSerializable]
public sealed partial class PlayerScore
{
    [MetaMember(1)] public int Rank;
    [MetaMember(2)] public int Score;
    [MetaMember(3)] public string? PlayerName;
    [MetaMember(4)] public string? Country;
    [MetaMember(5)] public List<LogicCarId>? CarIds;
    [MetaMember(6)] public LogicHelmetId? HelmetId;
    [MetaMember(7)] public LogicEmblemData? PlayerEmblem;
    [MetaMember(8)] public LogicPlayerCrewData? CrewData;
}

/// <summary>Which player or crew leaderboard a request asks for. None is -1, not 0.</summary>
public enum LogicLeaderboardType
{
    None = -1,
    ZaveVodezeTotalScoreGlobal = 0,
    ZaveVodezeTotalScoreLocal = 1,
    ZaveVodezeHighScoreGlobal = 2,
    ZaveVodezeHighScoreLocal = 3,
    BattleArenaTotalTrophiesGlobal = 4,
    BattleArenaBestTeamGlobal = 5,
    BattleArenaTotalTrophiesLocal = 6,
    BattleArenaBestTeamLocal = 7,
    ZaveVodezeTotalScoreByTag = 8,
    ZaveVodezeHighScoreByTag = 9,
    BattleArenaTotalTrophiesByTag = 10,
    BattleArenaBestTeamByTag = 11,
    CrewTotalTrophies = 12,
    CrewPassLevel = 13,
}
