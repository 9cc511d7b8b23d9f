/*
 * Refuses quest rows that quest generation could not use. Check calls RequireQuestRows once the
 * config has been read; it goes through templates, requirements and battle pass quests in that
 * order. The first bad row throws, with LocateRow turning its id into a place in the sheet, so one
 * build reports one problem.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Sheets;

namespace Qv.ConfigBuild;

internal static partial class ConfigRules
{
    // Quest generation reads a secondary condition of every quest, a count from every requirement
    // row it draws, and the tab row of every kind it generates.
    private static void RequireQuestRows(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        foreach (LogicQuestTemplateInfo template in config.QuestTemplateInfos.Values)
        {
            // The negated pattern catches a missing list and an empty one alike.
            if (template.OptionalSecondaryConditions is not { Count: > 0 })
            {
                throw new ConfigBuildException(
                    $"{LocateRow(sheets, "QuestTemplateInfos", template.Id?.ToString())}: template '{template.Id}' has no OptionalSecondaryConditions; every quest template needs at least one");
            }
        }
        foreach (LogicQuestRequirementInfo requirement in config.QuestRequirementInfos.Values)
        {
            if (requirement.CompletionRequirements is not { Length: > 0 })
            {
                throw new ConfigBuildException(
                    $"{LocateRow(sheets, "QuestRequirementInfos", requirement.Id?.ToString())}: requirement '{requirement.Id}' has no CompletionRequirements; a requirement needs at least one count");
            }
        }
        foreach (LogicBattlePassQuestInfo row in config.BattlePassQuestInfos.Values)
        {
            // Only these three battle pass types need a tab row of their own type; a row of
            // another type passes without one.
            if (row.Type is QuestType.BattlePassDaily or QuestType.BattlePassSeasonal or QuestType.BattlePassAchievement
                && !config.QuestTabInfos.Values.Any(tab => tab.Type == row.Type))
            {
                throw new ConfigBuildException(
                    $"{LocateRow(sheets, "BattlePassQuestInfos", row.Id?.ToString())}: quest row '{row.Id}' is a {row.Type} quest, but QuestTabInfos has no row of type {row.Type}");
            }
        }
    }
}
