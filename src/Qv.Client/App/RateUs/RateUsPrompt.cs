using System.Collections;
using Qv.Client.App;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App.RateUs;

/// <summary>
/// The rate-us prompt: a streak of wins makes it due, and it opens after a short delay once the
/// tutorial is over. The lifetime manager makes one and holds it; its routines run on the manager.
/// </summary>
public sealed class RateUsPrompt
{
    readonly Func<IEnumerator, Routine> _startRoutine;
    readonly Func<float> _deltaTime;

    /// <param name="startRoutine">Runs the delayed opening on the owner, so it ends with the owner.</param>
    /// <param name="deltaTime">The frame time the delay counts.</param>
    public RateUsPrompt(Func<IEnumerator, Routine> startRoutine, Func<float> deltaTime)
    {
        ArgumentNullException.ThrowIfNull(startRoutine);
        ArgumentNullException.ThrowIfNull(deltaTime);
        _startRoutine = startRoutine;
        _deltaTime = deltaTime;
    }

    /// <summary>Consecutive match wins; a loss sets it back to 0.</summary>
    public int winStreak;

    /// <summary>Set when a streak of wins makes the rate-us popup due.</summary>
    public bool showRateUsPopup;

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
    public void ShowRateUsWDelay(Action? closeAction) => _startRoutine(ShowRateUsAfterDelay(closeAction));

    IEnumerator ShowRateUsAfterDelay(Action? closeAction)
    {
        float waited = 0f;
        while (waited < RateUsDelaySeconds)
        {
            waited += _deltaTime();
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
}
