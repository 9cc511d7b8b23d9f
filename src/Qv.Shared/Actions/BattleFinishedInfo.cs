using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

using Qv.Shared.Collections;

/// <summary>
/// The outcome of one battle-arena match. Only the victory flag and the two knockout maps travel;
/// the rest is filled by the client for its own analytics.
/// </summary>
[MetaSerializable]
public sealed partial class BattleFinishedInfo
{
    [MetaMember(1)] public bool IsVictory;

    /// <summary>Per player car, the opponent cars it knocked out.</summary>
    [MetaMember(2)] public OrderedDictionary<LogicCarId, List<MatchmakingCarInfo>?>? CarKnockouts = new();

    /// <summary>Per player car, the opponent cars that knocked it out.</summary>
    [MetaMember(3)] public OrderedDictionary<LogicCarId, List<MatchmakingCarInfo>?>? CarDeaths = new();

    public bool RealOpponent;
    public int OpponentTrophies;
    public LogicBattleEventId? BattleEventId;
    public LogicBattleThemeId? BattleThemeId;
}
