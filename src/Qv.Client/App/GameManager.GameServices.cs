using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The lifetime manager's game services that match ends call: reward multiplier, rate-us and contextual offers.</summary>
public sealed partial class GameManager
{
    /// <summary>The helmet whose owner earns double coins.</summary>
    public const int CoinDoublingHelmet = 999;

    int _winStreak;

    /// <summary>Set when a streak of wins makes the rate-us popup due.</summary>
    public bool showRateUsPopup;

    public int WinStreak => _winStreak;

    /// <summary>2 when the player owns the coin-doubling helmet, else 1.</summary>
    public int GetRewardMultiplier()
    {
        PlayerModel? player = UserStateManager.Instance?.PlayerModel;
        return player != null && player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(CoinDoublingHelmet)) ? 2 : 1;
    }

    /// <summary>Counts the win streak (a loss resets it) and flags the rate-us popup when it is due.</summary>
    public void HandleRateUsPopupWinstreak(bool matchWon)
    {
        PlayerModel? player = UserStateManager.Instance?.PlayerModel;
        if (player == null || player.Tutorial.RateUsPopupShown)
            return;
        _winStreak = matchWon ? _winStreak + 1 : 0;
        RemoteSettingsManager? remote = RemoteSettingsManager.Instance;
        int streak = remote?.RateUsPopupWinStreak ?? 3;
        int cooldownDays = remote?.RateUsPopupCooldownDays ?? 1;
        int minimumWins = remote?.RateUsPopupMinimumWins ?? 3;
        DateTime lastSeen = PlayerDataManager.Instance?.PlayerData?.rateUsPopupLastSeen ?? DateTime.MinValue;
        double days = (player.CurrentTime.ToDateTime() - lastSeen).TotalDays;
        int games = Math.Max(player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P),
            player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena));
        bool online = OnlineManager.Instance is { InOfflineMode: false };
        if (_winStreak >= streak && days > cooldownDays && games >= minimumWins && online && PlayerDataManager.IsTutorialCompleted())
            showRateUsPopup = true;
    }

    /// <summary>The rate-us popup is not offered in this build: always false.</summary>
    public bool TryShowRateUs(Action? closeAction)
    {
        _ = closeAction;
        return false;
    }

    /// <summary>
    /// Opens the contextual offer of a trigger when it fires. The shipped configuration carries no
    /// contextual-trigger settings, which leaves triggers disabled, so this answers false at its first step.
    /// </summary>
    public bool TryShowTriggeredContextualOffer(PlayerModel player, LogicContextualTriggerId? triggerId)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (triggerId == null || string.IsNullOrEmpty(triggerId.ToString()))
            return false;
        // The contextual-trigger rows and their settings are not part of the configuration yet: disabled.
        return false;
    }
}
