using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>
/// Which battle-pass quests the garage marks: those the player can progress now, narrowed to the
/// modes a screen plays. Offline nothing is marked, since progress only counts on the server.
/// </summary>
public static class BattlePassQuestMarkers
{
    // Read only for what is shown: with no session the widget shows its empty look.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    static bool Online => OnlineManager.Instance is { IsConnected: true };

    /// <summary>Whether a progressable quest is tied to exactly this mode (mode buttons, the lobbies' mode-select button).</summary>
    public static bool HasQuestForMode(LogicGameMode mode)
    {
        if (Player is not { } player || !Online || mode == LogicGameMode.None)
            return false;
        foreach (LogicBattlePassQuest quest in player.Quests.GetAllAvailableBattlePassQuests(player))
        {
            if (quest.ConditionParameters is { } p && p.GameMode != LogicGameMode.None && p.GameMode == mode && quest.CanBeProgressed(player))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The progressable quests that count in one of <paramref name="modes"/>: the quest's own mode is
    /// unset or listed, and its restrictions are empty or share a listed mode. Null modes keep them all.
    /// Evaluated anew on each enumeration, so a list sees the quests of the moment.
    /// </summary>
    public static IEnumerable<LogicBattlePassQuest> ProgressableQuests(PlayerModel player, IReadOnlyCollection<LogicGameMode>? modes)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (LogicBattlePassQuest quest in player.Quests.GetAllAvailableBattlePassQuests(player))
        {
            if (!quest.CanBeProgressed(player))
                continue;
            if (modes != null && quest.ConditionParameters is { } p
                && (p.GameMode != LogicGameMode.None && !modes.Contains(p.GameMode)
                    || p.GameModeRestrictions.Length > 0 && !p.GameModeRestrictions.Any(modes.Contains)))
                continue;
            yield return quest;
        }
    }

    /// <summary>Whether one of the quests asks for this car, by id or by its rarity; offline, or for an unknown car, false.</summary>
    public static bool NamesCar(IEnumerable<LogicBattlePassQuest>? quests, LogicCarId carId)
    {
        if (quests == null || Player is not { } player || !Online || !player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? row))
            return false;
        foreach (LogicBattlePassQuest quest in quests)
        {
            if (quest.ConditionParameters is not { } p)
                continue;
            if (p.CarId != null && p.CarId.Equals(carId) || p.Rarity is { } rarity && rarity == row.Rarity)
                return true;
        }
        return false;
    }
}
