using Qv.Client.App;
using Qv.Shared.Config;

namespace Qv.Client.Match;

/// <summary>
/// The play and win quests a finished match counts: the battle pass's for player 1's car, the crew's
/// for the mode. Quests move only online with a player.
/// </summary>
public sealed class MatchQuests
{
    readonly Func<UserStateManager?> _users;
    readonly Func<bool> _online;

    public MatchQuests(Func<UserStateManager?> users, Func<bool> online)
    {
        _users = users ?? throw new ArgumentNullException(nameof(users));
        _online = online ?? throw new ArgumentNullException(nameof(online));
    }

    /// <summary>
    /// Counts a play, and a win with <paramref name="win"/>: the battle pass's for the car drawn for player 1
    /// (or the chosen one when none was drawn) with <paramref name="battlePass"/>, the crew's with <paramref name="crew"/>.
    /// False when nothing could be counted.
    /// </summary>
    public bool Report(bool win, LogicGameMode gameMode, int drawnCar, int chosenCar, bool battlePass, bool crew)
    {
        if (_users() is not { PlayerModel: not null } users || !_online())
            return false;
        if (battlePass)
        {
            // A "random" card (0) names no car: the quest counts the one drawn for player 1 at its spawn.
            LogicCarId car = LogicCarId.FromContentNumber(drawnCar > 0 ? drawnCar : chosenCar);
            users.ReportQuestCondition(QuestCondition.PlayGame, car, gameMode, 0);
            if (win)
                users.ReportQuestCondition(QuestCondition.WinGame, car, gameMode, 0);
        }
        if (crew)
        {
            users.ReportCrewQuestCondition(QuestCondition.PlayGame, gameMode, 0);
            if (win)
                users.ReportCrewQuestCondition(QuestCondition.WinGame, gameMode, 0);
        }
        return true;
    }

    /// <summary>Reports a finished match for player 1's car (side 1's last car); nothing without match settings.</summary>
    public void ReportFor(MatchSettings? settings, bool win, LogicGameMode gameMode, IReadOnlyList<int> sideCars, bool checkBattlePassQuests, bool checkGuildQuests)
    {
        if (settings is { } known)
            Report(win, gameMode, sideCars[1], known.P1Car, checkBattlePassQuests, checkGuildQuests);
    }
}
