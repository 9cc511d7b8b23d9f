using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Rules;

/// <summary>The quests' own rules, called by the inventory when currency is spent.</summary>
public interface IQuestProgressRules
{
    /// <summary>
    /// Adds <paramref name="amount"/> to every open quest whose primary condition is
    /// <paramref name="condition"/> and whose restrictions hold without a car or mode.
    /// </summary>
    void AddSpendQuestCompletions(PlayerModel player, QuestCondition condition, int amount);
}
