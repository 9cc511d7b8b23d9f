using Qv.Client.App;
using Qv.Client.Match.Adverts;
using Qv.Client.Match.Analytics;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Match;

using Pairs = List<KeyValuePair<string, string>>;

// Quests, analytics records, interstitials and the way back to the menu.
public partial class BaseScene : IInterstitialHost
{
    MatchAnalytics? _analytics;

    /// <summary>The match's analytics records, made at their first use.</summary>
    MatchAnalytics Analytics => _analytics ??= new MatchAnalytics(() => _gman, () => Settings, () => Mission);

    MatchTotals Totals => new(Tally.RoundsWon, Tally.RoundsLost, Tally.PlayerScore, _enemiesSpawnedTotal, _enemiesDiedTotal, Tally.MatchTime, Tally.RoundTimeShortest, Tally.RoundTimeLongest);

    /// <summary>
    /// Counts the play and win quests of a finished match for player 1's car: the battle pass's with
    /// <paramref name="checkBattlePassQuests"/>, the crew's with <paramref name="checkGuildQuests"/>.
    /// Quests move only online with a player.
    /// </summary>
    public void CheckPlayAndWinQuests(bool win, LogicGameMode gameMode, bool checkBattlePassQuests, bool checkGuildQuests) =>
        Quests.ReportFor(Settings, win, gameMode, _sideCars, checkBattlePassQuests, checkGuildQuests);

    MatchQuests? _quests;

    MatchQuests Quests => _quests ??= new MatchQuests(() => UserStateManager.Instance, () => IsOnline);

    static bool IsOnline => OnlineManager.Instance is { IsConnected: true };

    internal void SendGameEndAnalytics(string matchResult, Pairs? extra)
    {
        if (!DemoMode)
            Analytics.SendGameEnded(Mode, Totals, _fps, matchResult, extra);
    }

    /// <summary>A round-start record: <paramref name="extraArgs"/> first, then the match's own pairs.</summary>
    public Pairs GetAnalyticsRoundStartedArgs(Pairs? extraArgs)
    {
        Pairs record = extraArgs == null ? new Pairs() : new Pairs(extraArgs);
        AddAnalyticsRoundStartedArgs(ref record);
        return record;
    }

    /// <summary>A round-end record: <paramref name="extraArgs"/> first, then the match's own pairs.</summary>
    public Pairs GetAnalyticsRoundEndedArgs(Pairs? extraArgs)
    {
        Pairs record = extraArgs == null ? new Pairs() : new Pairs(extraArgs);
        AddAnalyticsRoundEndedArgs(ref record);
        return record;
    }

    protected virtual void AddAnalyticsRoundStartedArgs(ref Pairs record) =>
        Analytics.AddRoundStarted(record, GetPlayerCar(1)?.GetHelmetId() ?? Settings?.p1Helmet ?? 0, GetPlayerCar(2)?.GetHelmetId() ?? Settings?.p2Helmet ?? 0);

    protected virtual void AddAnalyticsRoundEndedArgs(ref Pairs record) =>
        Analytics.AddRoundEnded(record, new RoundFigures(_suddenDeathActivated, _roundTime, _enemiesSpawned, _enemiesDied, _playerSpawnedAmount));

    /// <summary>The mode's own match-end record; modes without one send nothing.</summary>
    public void SendGameEndAnalyticsV2(GameMode gameMode, string matchResult, int roundsPlayed, int roundsWon, int fpsVariance, int fpsAverage, int gameDuration) =>
        Analytics.SendModeEnded(gameMode, matchResult, Totals, fpsVariance, fpsAverage, gameDuration);

    /// <summary>True when an interstitial will show and run <paramref name="closeCallback"/> when it closes.</summary>
    public virtual bool TryToShowInterstitialAndAdRemovalOffer(Action? closeCallback, bool ignoreCooldown) =>
        !((Settings?.showEndGameOffer ?? false) || Mode == GameMode.Multiplayer) && Interstitial.TryShow(closeCallback, ignoreCooldown);

    InterstitialBreak? _interstitial;

    /// <summary>The match's interstitial and its sponsor plate, made at their first use.</summary>
    InterstitialBreak Interstitial => _interstitial ??= new InterstitialBreak(this);

    /// <summary>The sponsor plate shown before an interstitial, or none.</summary>
    public SceneObject? SponsorPopup => _interstitial?.SponsorPopup;

    public bool TryShowAdRemovalOfferPopup() => false;

    /// <summary>Saves and goes back to the menu scene.</summary>
    public void LoadMenu() => Leaving.LoadMenu();

    public virtual void LoadMenuScene() => Leaving.LoadMenuScene();

    public virtual void FinishLoadMenu()
    {
    }
}
