namespace Qv.Shared.Rules;

/// <summary>
/// Where the quest rules plug into the inventory. Installed once at start-up, identically on
/// client and server; until the quest rules exist spending counts for no quest.
/// </summary>
public static class SharedRuleHooks
{
    public static IQuestProgressRules? Quests { get; set; }
}
