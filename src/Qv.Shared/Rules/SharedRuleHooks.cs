namespace Qv.Shared.Rules;

/// <summary>
/// Where the rules of the pools and the quests plug into the inventory. Each is installed once at
/// start-up, identically on client and server; until its rules exist the inventory skips those
/// steps (pools are then neither created nor recharged, and spending counts for no quest).
/// </summary>
public static class SharedRuleHooks
{
    public static ICurrencyPoolRules? CurrencyPools { get; set; }

    public static IQuestProgressRules? Quests { get; set; }
}
