using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Rules;

/// <summary>One item earned by playing: enough games of a mode, which the player model counts itself.</summary>
public sealed record AchievementUnlockRule(string ItemId, LogicGameMode Mode, int GamesPlayed);

/// <summary>
/// The achievement unlocks that the server can confirm from the player model alone. The client offers
/// the unlock when the player enters a menu; the action table admits it only when the model has the
/// games, so the client's dry run and the server agree.
/// </summary>
public static class AchievementUnlockRules
{
    public static readonly IReadOnlyList<AchievementUnlockRule> Rules =
    [
        new("car55", LogicGameMode.Missions, 50),
        new("car56", LogicGameMode.Classic1P, 100),
        new("car172", LogicGameMode.Calendar, 100),
        new("helmet153", LogicGameMode.Calendar, 25),
        new("helmet165", LogicGameMode.Classic1P, 25),
    ];

    /// <summary>The rule of the item with config id text <paramref name="itemId"/>, or null.</summary>
    public static AchievementUnlockRule? RuleFor(string? itemId)
    {
        foreach (AchievementUnlockRule rule in Rules)
        {
            if (string.Equals(rule.ItemId, itemId, StringComparison.Ordinal))
                return rule;
        }
        return null;
    }

    /// <summary>Whether the player has played enough to earn the item; false for an item without a rule.</summary>
    public static bool IsMet(PlayerModel player, string? itemId)
    {
        ArgumentNullException.ThrowIfNull(player);
        return RuleFor(itemId) is { } rule && player.GameModes.GetGameModeGamesPlayedCount(rule.Mode) >= rule.GamesPlayed;
    }
}
