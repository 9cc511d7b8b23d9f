using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Rules;

/// <summary>
/// What one member's crew quest reports of play have counted in the member's current match: the
/// server keeps one per player to bound them, and the client one of its own, so it sends only what
/// the server counts.
/// </summary>
public sealed class CrewReportTally
{
    private MetaTime _matchStartedAt;
    private LogicGameMode _matchMode = LogicGameMode.None;
    private readonly Dictionary<QuestCondition, int> _given = new();

    /// <summary>
    /// Null when a report of <paramref name="condition"/> in <paramref name="mode"/> may count now,
    /// with <paramref name="progress"/> cut to what it may add (0 stays a single completion); the
    /// tally counts it. Otherwise why not, and nothing is counted.
    /// </summary>
    public string? Admit(PlayerModel player, QuestCondition condition, LogicGameMode mode, ref int progress)
    {
        ArgumentNullException.ThrowIfNull(player);
        PlayerQuestModel quests = player.Quests;
        if (_matchStartedAt != quests.QuestMatchStartedAt || _matchMode != quests.QuestMatchMode)
        {
            _matchStartedAt = quests.QuestMatchStartedAt;
            _matchMode = quests.QuestMatchMode;
            _given.Clear();
        }
        _given.TryGetValue(condition, out int given);
        if (QuestReportRules.CrewCheck(player, condition, mode, progress, given, out int amount) is { } refusal)
            return refusal;
        _given[condition] = given + amount;
        if (progress != 0)
            progress = amount;
        return null;
    }
}
