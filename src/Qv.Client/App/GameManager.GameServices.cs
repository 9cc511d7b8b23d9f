using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The lifetime manager's game services that match ends call: reward multiplier, rate-us and contextual offers.</summary>
public sealed partial class GameManager
{
    /// <summary>The helmet whose owner earns double coins.</summary>
    public const int CoinDoublingHelmet = 999;

    /// <summary>Consecutive match wins; a loss sets it back to 0.</summary>
    public int winStreak;

    /// <summary>Set when a streak of wins makes the rate-us popup due.</summary>
    public bool showRateUsPopup;

    public int WinStreak => winStreak;

    /// <summary>Hands leaderboard answers to the screens; made with the game manager and kept across scenes.</summary>
    public LeaderboardManager LeaderboardManager { get; } = new();

    /// <summary>2 when the player owns the coin-doubling helmet, else 1.</summary>
    public int GetRewardMultiplier()
    {
        return UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(CoinDoublingHelmet)) ? 2 : 1;
    }

    /// <summary>The publisher's privacy policy.</summary>
    public static void OpenPrivacyPolicy() => Services.JadeportApp.ShowPrivacyPolicy();

    /// <summary>Counts the win streak (a loss resets it) and flags the rate-us popup when it is due.</summary>
    public void HandleRateUsPopupWinstreak(bool matchWon)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // The streak counts on after the prompt was shown: the lobby's streak notice reads it too.
        winStreak = matchWon ? winStreak + 1 : 0;
        if (player.Tutorial.RateUsPopupShown)
            return;
        RemoteSettingsManager? remote = RemoteSettingsManager.Instance;
        int streak = remote?.RateUsPopupWinStreak ?? 3;
        int cooldownDays = remote?.RateUsPopupCooldownDays ?? 1;
        int minimumWins = remote?.RateUsPopupMinimumWins ?? 3;
        DateTime lastSeen = PlayerDataManager.Instance?.PlayerData?.rateUsPopupLastSeen ?? DateTime.MinValue;
        double days = (player.CurrentTime.ToDateTime() - lastSeen).TotalDays;
        int games = Math.Max(player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P),
            player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena));
        bool online = OnlineManager.Instance is { InOfflineMode: false };
        if (winStreak >= streak && days > cooldownDays && games >= minimumWins && online && PlayerDataManager.IsTutorialCompleted())
            showRateUsPopup = true;
    }

    /// <summary>
    /// After half a second of frame time: remembers now as the last time the prompt was seen and
    /// queues the rate-us dialog, which runs <paramref name="closeAction"/> when it closes.
    /// </summary>
    public void ShowRateUsWDelay(Action? closeAction) => StartRoutine(ShowRateUsAfterDelay(closeAction));

    System.Collections.IEnumerator ShowRateUsAfterDelay(Action? closeAction)
    {
        float waited = 0f;
        while (waited < RateUsDelaySeconds)
        {
            waited += Clock.DeltaTime;
            yield return null;
        }
        if (PlayerDataManager.Instance?.PlayerData is { } data && UserStateManager.TryGetPlayer(out PlayerModel? player))
            data.rateUsPopupLastSeen = player.CurrentTime.ToDateTime();
        Presenters.RateUs?.OpenRateUs(closeAction);
    }

    public const float RateUsDelaySeconds = 0.5f;

    bool _rateUsOpening;

    /// <summary>
    /// Opens the rate-us prompt after its short delay when a win streak has made it due, the tutorial
    /// is over and it was never marked shown; true when it is on its way. One opening at a time.
    /// </summary>
    public bool TryShowRateUs(Action? closeAction)
    {
        if (!showRateUsPopup || _rateUsOpening || Presenters.RateUs == null || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || player.Tutorial.RateUsPopupShown || player.Tutorial.IsTutorialRunning())
        {
            return false;
        }
        _rateUsOpening = true;
        showRateUsPopup = false;
        ShowRateUsWDelay(() =>
        {
            _rateUsOpening = false;
            closeAction?.Invoke();
        });
        return true;
    }

    /// <summary>The offer dialog has opened by itself in this run; it does so once.</summary>
    public bool GenericIAPOfferShownThisSession { get; set; }

    /// <summary>The progressive-ads menu has opened by itself in this run; it does so at most once.</summary>
    public bool ProgressiveAdsShownThisSession { get; set; }

    /// <summary>A classic match of this run has ended with the football preview's offer; it does so at most once.</summary>
    public bool SoccerPreviewOfferedThisSession { get; set; }

    /// <summary>
    /// Fires a contextual trigger: rolls its chance and, when the trigger may fire, starts its first
    /// offer that may start and opens the contextual offer dialog on it, presented by the trigger's
    /// character. True when the dialog opened.
    /// </summary>
    public bool TryShowTriggeredContextualOffer(PlayerModel player, LogicContextualTriggerId? triggerId)
    {
        if (!TryFireContextualTrigger(player, triggerId, out _, out ShopOfferId? offerId))
            return false;
        Log.Info($"#C - Contextual offer {offerId} started by {triggerId}");
        if (offerId == null)
            return false;
        if (Presenters.Offers is not { } offers)
        {
            Log.Info($"#GameManager - No offer screen attached; offer {offerId} stays started without its dialog");
            return false;
        }
        offers.ShowContextualOffer(triggerId, offerId);
        return true;
    }

    /// <summary>Fires the trigger as <see cref="TryShowTriggeredContextualOffer"/> does and gives its row when it started an offer.</summary>
    public bool TryGetTriggeredContextualOfferInfo(PlayerModel player, LogicContextualTriggerId? triggerId, out LogicContextualTriggerInfo? info) =>
        TryFireContextualTrigger(player, triggerId, out info, out _);

    bool TryFireContextualTrigger(PlayerModel player, LogicContextualTriggerId? triggerId, out LogicContextualTriggerInfo? info, out ShopOfferId? offerId)
    {
        ArgumentNullException.ThrowIfNull(player);
        info = null;
        offerId = null;
        if (triggerId == null || string.IsNullOrEmpty(triggerId.ToString()))
        {
            Log.Error("trigger id null");
            return false;
        }
        if (!player.GameConfig.ContextualTriggerSettings.Enabled)
        {
            Log.Error("contextual triggers not enabled");
            return false;
        }
        if (!player.GameConfig.ContextualTriggers.TryGetValue(triggerId, out LogicContextualTriggerInfo? row))
        {
            Log.Error("offer not found: " + triggerId);
            return false;
        }
        UserStateManager users = UserStateManager.Require();
        users.ExecuteAction(new PlayerRollContextualChanceAction(triggerId));
        var trigger = new PlayerTriggerContextualsAction(triggerId);
        if (!users.DryExecuteAction(trigger, out MetaActionResult result))
        {
            // A chance that said no or a cooldown still running is the ordinary answer, not a fault.
            bool ordinary = result == ActionResult.ContextualTriggerActivationNotValid || result == ActionResult.ContextualTriggerGlobalCooldown
                || result == ActionResult.ContextualTriggerNoValidOffers;
            if (ordinary)
                Log.Info("#GameManager - No contextual offer for " + triggerId + ": " + result);
            else
                Log.Error("couldn't execute action: " + result);
            return false;
        }
        users.ExecuteAction(trigger);
        player.ContextualTriggers.TriggerStates!.TryGetValue(triggerId, out ContextualTriggerState? state);
        offerId = PlayerContextualTriggersModel.GetActiveOfferIdFromTriggerState(player, state);
        if (offerId == null)
        {
            Log.Error("shop offer id null");
            return false;
        }
        info = row;
        return true;
    }
}
