/*
 * Plays out the end of a run and collects the event rewards it earned. StartAnimations runs one
 * coroutine through the steps, while TimeAttackGameOverAnimations times the named states and calls
 * back into the panel to show the next badge, end the glance or start the multiplier count. The
 * coroutine polls the flags those calls set, fills the score bar and ends in FinishAnimations,
 * which the skip button also calls directly. The completion callback is held back while dialogs
 * are shown. TimeAttackGameOverView builds the widgets and links panel and timeline. Reset has to
 * run between runs, because the badge counters carry over.
 */
using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Social.Leaderboards;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// The panel that closes a run: the score bar moves from the old score, the evolution badges count up to
/// the level the run reached with their tokens and trophies, the bet multiplier applies, the new score
/// fills in, and every event score reward now reached is collected and shown.
/// </summary>
public sealed class TimeAttackGameOver : Component, IRiftGameOverPanel
{
    public SceneObject? gameOverContainer;
    public SceneObject? replayButton;
    public SceneObject? invisibleAnimationSkipButton;
    public SceneObject? keepPlayingBubble;
    public SceneObject? gameOverButtons;
    public SceneObject? ticketMultiplier;
    public ProgressBarBehaviour? progressBarBehaviour;
    public TimeAttackGameOverAnimations? gameOverScreenAnimator;
    public UIText? playButtonTicketCounter;
    public SceneObject? backButton;
    public UIText? gameOverTokenRewards;
    public UIText? gameOverTrophyRewards;
    public UIText? gameOverTicketMultiplier;
    public ParticleSystem? gameOverEvolutionParticles;
    public TimeAttackBadgeSwitcher? badgeSwitcher;
    public LeaderboardUpdatedPopup? leaderboardProgressUpdatedPopup;
    public Curve endMarkerCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public readonly List<SceneObject?> _goalMarkers = [];

    public const string HowToCraftGuide = "HowToCraftZipstreakGuide";
    public const string KeepPlayingGuidePrefix = "TimeAttackKeepPlayingTutorialBubble";

    /// <summary>
    /// Set while the timeline coroutine runs. FinishAnimations reads it to tell a skip from the
    /// timeline's own end.
    /// </summary>
    Routine? _gameOverAnimationsCoroutine;
    /// <summary>
    /// Holds whichever count is running, for a badge step or for the multiplier. StartCount stops
    /// the earlier one first, so two counts never write to the same labels.
    /// </summary>
    Routine? _multiplierCoroutine;
    bool _badgeAnimationDone;
    /// <summary>
    /// Counts the badges shown so far, and so is also the zero-based index of the next evolution
    /// row.
    /// </summary>
    int _badgeIndex;
    int _multiplier;
    IReadOnlyList<LogicZaveVodezeEvolutionData> _bossEvolutionData = [];
    /// <summary>
    /// A level counted from 1, while Row takes an index from 0, hence the "- 1" wherever the two
    /// meet. It is 0 after Reset.
    /// </summary>
    int _targetBossLevel;
    bool _newHighScoreThisRound;
    bool _showingAds;
    bool _waitingForAds;
    Action? _onAnimationComplete;
    /// <summary>
    /// Goes up as each reward popup is shown and down as it closes. AdRoutine holds its advert back
    /// until this is 0.
    /// </summary>
    int _rewardDialogsRemaining;
    /// <summary>
    /// Tells the reward popups apart from other dialogs, since the close event reports those too.
    /// </summary>
    readonly HashSet<QVDialog> _openRewardDialogs = [];
    readonly Action _completion;
    readonly QVDialogManager.DialogAction _dialogClosed;

    public bool GlanceAnimationDone;
    public bool IsAnimating { get; private set; }
    public bool BadgeAnimationDone => _badgeAnimationDone;
    public int BadgeIndex => _badgeIndex;
    public int Multiplier => _multiplier;
    public int TargetBossLevel => _targetBossLevel;
    public bool ShowingAds => _showingAds;
    public int RewardDialogsRemaining => _rewardDialogsRemaining;
    public string TokenText => gameOverTokenRewards?.Text ?? "";
    public string TrophyText => gameOverTrophyRewards?.Text ?? "";
    /// <summary>How long the last score fill was to take, in seconds.</summary>
    public float LastFillDuration { get; private set; }
    /// <summary>The token and trophy values each badge step counted to, in order.</summary>
    public List<(int Tokens, int Trophies)> CountedSteps { get; } = [];
    public List<RewardData> LastShownRewards { get; } = [];

    public TimeAttackGameOver()
    {
        _completion = OnCompleted;
        _dialogClosed = OnDialogClosed;
    }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate() => QVDialogManager.OnDialogClose += _dialogClosed;

    /// <summary>
    /// The dialog events are static and outlive this panel. Without these removals they would keep
    /// it in memory and call into it after it is destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        QVDialogManager.OnDialogsCleared.Remove(_completion);
        QVDialogManager.OnDialogClose -= _dialogClosed;
    }

    public void ResetPanel() => Reset();

    public void Reset()
    {
        gameOverContainer?.SetActive(false);
        replayButton?.SetActive(false);
        keepPlayingBubble?.SetActive(false);
        gameOverButtons?.SetActive(false);
        ticketMultiplier?.SetActive(false);
        if (playButtonTicketCounter != null && Player is { } player)
            playButtonTicketCounter.Text = PlayerEventModel.GetRiftTicketCost(player.GameConfig).ToString(CultureInfo.InvariantCulture);
        foreach (SceneObject? marker in _goalMarkers)
            marker?.SetActive(false);
        // A finished run leaves the index at the target and the done flag set. If they stayed so,
        // the next run would skip its badge steps.
        _badgeIndex = 0;
        _targetBossLevel = 0;
        _badgeAnimationDone = false;
        GlanceAnimationDone = false;
        CountedSteps.Clear();
    }

    public void FillProgressBar()
    {
        if (Player is not { } player || !player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
        {
            progressBarBehaviour?.ClearMarkers();
            return;
        }
        progressBarBehaviour?.SetGoalMarkers(TimeAttackMenu.EventRewardRows(player, rift), id => id != null && player.Events.HasCollectedZaveVodezeReward(id), 0f);
    }

    /// <summary>
    /// The amount is the distance the bar travels, not its end: a start of 1200 and an amount of
    /// 300 fill the bar to 1500. The callback runs once the panel is done and the dialogs are
    /// cleared.
    /// </summary>
    public void StartAnimations(float amount, float start, int bossLevel, bool highScoreUpdated, Action? onCompleteCallback)
    {
        _newHighScoreThisRound = highScoreUpdated;
        _gameOverAnimationsCoroutine = StartRoutine(GameOverAnimations(amount, start, bossLevel, onCompleteCallback));
        if (Content.ResourceManagerMono.IsVideoRecordingEnabled())
            replayButton?.SetActive(true);
    }

    IEnumerator GameOverAnimations(float amount, float start, int bossLevel, Action? onComplete)
    {
        _onAnimationComplete = onComplete;
        IsAnimating = true;
        foreach (SceneObject? marker in _goalMarkers)
            marker?.SetActive(true);
        gameOverContainer?.SetActive(true);
        PlayerModel? player = Player;
        _bossEvolutionData = player?.GameConfig.GetSortedZaveVodezeEvolutionData() ?? [];
        if (player != null)
        {
            (float progress, int level, int score, int next) = LeaderboardProgress(player.Events.NumZaveVodezeHighscore, _bossEvolutionData);
            leaderboardProgressUpdatedPopup?.SetProgress(progress, level, _newHighScoreThisRound, score, next);
        }
        progressBarBehaviour?.SetProgressBarLocation(start);
        // The level the panel counts to: at least the first badge, at most the last row.
        _targetBossLevel = Math.Clamp(bossLevel, 1, Math.Max(1, _bossEvolutionData.Count));
        invisibleAnimationSkipButton?.SetActive(true);
        // This call shows the first badge; after that the timeline calls the method again as each
        // pulse ends. For a target of 3, the first three calls show badges 1 to 3 and the fourth
        // sets the done flag that the loop below waits for.
        IterateBadgeLevels();
        while (!_badgeAnimationDone)
            yield return null;
        gameOverScreenAnimator?.Play(TimeAttackGameOverAnimations.BadgeGlance);
        // The flag comes from the timeline's GlanceDone, so this step needs a timeline that points
        // back to this panel.
        while (!GlanceAnimationDone)
            yield return null;
        // Has to be set before the multiplier state is played, because the timeline calls
        // ChangeMultipliers during that state and the count uses this value.
        _multiplier = player != null ? PlayerEventModel.GetRiftTicketMultiplier(player.GameConfig) : 1;
        ticketMultiplier?.SetActive(true);
        if (gameOverTicketMultiplier != null)
            gameOverTicketMultiplier.Text = _multiplier.ToString(CultureInfo.InvariantCulture);
        gameOverScreenAnimator?.Play(TimeAttackGameOverAnimations.MultiplierState);
        // Waits for the state to run its full length, not just for its event, so that the count
        // started by ChangeMultipliers has time to play. Without a timeline the wait is skipped.
        while (gameOverScreenAnimator != null && !(gameOverScreenAnimator.CurrentState == TimeAttackGameOverAnimations.MultiplierState && gameOverScreenAnimator.NormalizedTime >= 1f))
            yield return null;
        yield return Wait.RealSeconds(0.2f);
        float t = 0f;
        // With no points gained there is nothing to watch, so the fill ends almost at once instead
        // of holding the panel for 0.8 s.
        float duration = (int)amount == 0 ? 0.01f : 0.8f;
        LastFillDuration = duration;
        progressBarBehaviour?.SetParticleEffects(true);
        while (t < 1f)
        {
            // Here t is the share of the fill that is done, not seconds: a frame of 0.016 s adds
            // 0.016 / 0.8 = 0.02. The last frame can pass 1, which the Min below cuts off so that
            // the bar does not overshoot.
            t += Clock.UnscaledDeltaTime / duration;
            progressBarBehaviour?.SetProgressBarLocation(start + amount * endMarkerCurve.Evaluate(Math.Min(1f, t)));
            progressBarBehaviour?.CheckClaimedRewards((int)(start + amount));
            yield return null;
        }
        // Cleared before the call so that FinishAnimations does not take this for a skip.
        // Otherwise it would stop this coroutine and call Complete itself, and Complete could run
        // twice.
        _gameOverAnimationsCoroutine = null;
        FinishAnimations();
        Complete();
    }

    void Complete()
    {
        StopRoutine(_multiplierCoroutine);
        _multiplierCoroutine = null;
        if (QVDialogManager.Instance is { ShownDialogCount: > 0 })
        {
            // Removing before adding keeps a single entry in the list, even if an earlier one is
            // still waiting there.
            QVDialogManager.OnDialogsCleared.Remove(_completion);
            QVDialogManager.OnDialogsCleared.Add(_completion);
        }
        else
        {
            OnCompleted();
        }
    }

    void OnCompleted()
    {
        QVDialogManager.OnDialogsCleared.Remove(_completion);
        Action? done = _onAnimationComplete;
        // Taken out of the field before it is invoked, so a second call finds nothing to run, and
        // a callback that sets up another run does not have its own callback wiped afterwards.
        _onAnimationComplete = null;
        done?.Invoke();
    }

    /// <summary>The leaderboard popup's figures: (progress, rage level, high score, next level's score).</summary>
    public static (float Progress, int Level, int Score, int Next) LeaderboardProgress(int highScore, IReadOnlyList<LogicZaveVodezeEvolutionData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int level = 1;
        // Say level 2 needs 100 points, level 3 needs 300 and the high score is 150. The loop
        // passes level 2 and stops, so the result is level 2, next score 300 and progress 150 /
        // 300 = 0.5. The level starts at 1 and stays there when there are no rows.
        while (level < rows.Count && highScore >= PlayerEventModel.GetScoreForRageLevel(level + 1, rows))
            level++;
        int next = PlayerEventModel.GetScoreForRageLevel(level + 1, rows);
        // At the top level there is no next score: the fill shows full rather than a division by zero.
        float progress = next > 0 ? (float)highScore / next : 1f;
        return (progress, level, highScore, next);
    }

    /// <summary>Shows the next badge and counts its tokens and trophies in; marks the loop done at the target level.</summary>
    public void IterateBadgeLevels()
    {
        if (_badgeIndex >= _targetBossLevel)
        {
            _badgeAnimationDone = true;
            return;
        }
        // Badges are numbered from 1 and rows from 0, so index 2 shows badge 3 and counts from the
        // values of row 1 to those of row 2. The first badge counts up from zero.
        badgeSwitcher?.SetEvolution(_badgeIndex + 1);
        (int fromTokens, int fromTrophies) = _badgeIndex >= 1 ? Row(_badgeIndex - 1) : (0, 0);
        (int toTokens, int toTrophies) = Row(_badgeIndex);
        StartCount(fromTokens, toTokens, fromTrophies, toTrophies, 0.2f);
        CountedSteps.Add((toTokens, toTrophies));
        // The end of this pulse calls the method again, which is what carries the chain from badge
        // to badge. Play just sets the state, so the index below is raised before that next call
        // arrives.
        gameOverScreenAnimator?.Play(TimeAttackGameOverAnimations.EvolutionGained);
        gameOverEvolutionParticles?.Play();
        _badgeIndex++;
    }

    (int Tokens, int Trophies) Row(int index) =>
        index >= 0 && index < _bossEvolutionData.Count ? (_bossEvolutionData[index].Tokens, _bossEvolutionData[index].Trophies) : (0, 0);

    void StartCount(int fromTokens, int toTokens, int fromTrophies, int toTrophies, float duration)
    {
        StopRoutine(_multiplierCoroutine);
        _multiplierCoroutine = StartRoutine(Count(fromTokens, toTokens, fromTrophies, toTrophies, duration));
    }

    IEnumerator Count(int fromTokens, int toTokens, int fromTrophies, int toTrophies, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Clock.UnscaledDeltaTime;
            // The clamp makes the last pass land on the end values when a frame overshoots: 0.21 s
            // of a 0.2 s count gives 1, not 1.05.
            float k = Math.Clamp(elapsed / duration, 0f, 1f);
            ShowRewards((int)(fromTokens + (toTokens - fromTokens) * k), (int)(fromTrophies + (toTrophies - fromTrophies) * k));
            yield return null;
        }
        _multiplierCoroutine = null;
    }

    void ShowRewards(int tokens, int trophies)
    {
        if (gameOverTokenRewards != null)
            gameOverTokenRewards.Text = tokens.ToString(CultureInfo.InvariantCulture);
        if (gameOverTrophyRewards != null)
            gameOverTrophyRewards.Text = trophies.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The multiplier step: the reached level's tokens and trophies count up to their multiplied values.</summary>
    public void ChangeMultipliers()
    {
        (int tokens, int trophies) = Row(_targetBossLevel - 1);
        // For a row of 40 tokens and 5 trophies and a multiplier of 3, the labels run from 40 to
        // 120 and from 5 to 15.
        StartCount(tokens, tokens * _multiplier, trophies, trophies * _multiplier, 0.5f);
    }

    /// <summary>
    /// Ends the panel at once: the badge at the run's level, the rewards at their multiplied values, the
    /// bar at the player's points; collects every newly reached score reward, once.
    /// </summary>
    public void FinishAnimations()
    {
        IsAnimating = false;
        Log.Info("<color=red>FinishAnimations</color>");
        PlayerModel? player = Player;
        // A panel skipped before its multiplier step reads the multiplier here, so the figures are never times 0.
        if (player != null)
            _multiplier = PlayerEventModel.GetRiftTicketMultiplier(player.GameConfig);
        // Moving the index to the target ends the badge chain. A pulse still playing at the moment
        // of a skip will call IterateBadgeLevels once more, and that call now returns at its guard
        // instead of showing another badge.
        _badgeIndex = _targetBossLevel;
        _badgeAnimationDone = true;
        // The target is 0 when no run has started since Reset; there is then no badge or row to
        // show.
        if (_targetBossLevel >= 1)
        {
            badgeSwitcher?.SetEvolution(_targetBossLevel);
            (int tokens, int trophies) = Row(_targetBossLevel - 1);
            // A count still running would overwrite the final figures on its next frame, so it is
            // stopped before they are written.
            StopRoutine(_multiplierCoroutine);
            _multiplierCoroutine = null;
            ShowRewards(tokens * _multiplier, trophies * _multiplier);
        }
        progressBarBehaviour?.SetParticleEffects(false);
        invisibleAnimationSkipButton?.SetActive(false);
        if (player != null)
            progressBarBehaviour?.SetProgressBarLocation(player.Events.NumZaveVodezePoints);
        // Comes before Complete on both paths, so that the dialogs opened here can hold back the
        // completion callback.
        CollectRewards(player);
        EnableButtons();
        // A skip ends the timeline too: the panel reports that it is done without playing the rest.
        if (_gameOverAnimationsCoroutine is { } running)
        {
            StopRoutine(running);
            _gameOverAnimationsCoroutine = null;
            Complete();
        }
    }

    /// <summary>
    /// Works in three steps: dry runs find the rewards that can be collected, popups are requested
    /// for them, and only then do the real actions run. LastShownRewards is cleared first, so it
    /// describes the latest call even when there is no player or event.
    /// </summary>
    void CollectRewards(PlayerModel? player)
    {
        LastShownRewards.Clear();
        if (player is null || !player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
            return;
        UserStateManager users = UserStateManager.Require();
        var collect = new List<LogicCollectZaveVodezeRewardAction>();
        foreach (LogicScoreLimitedRewardId id in rift.RewardIds ?? [])
        {
            var action = new LogicCollectZaveVodezeRewardAction(id);
            // A failed dry run is the normal result for a reward that is not due, so it is not
            // logged. An id without a config row is passed over as well and is not collected.
            if (!users.DryExecuteAction(action, logFailed: false) || !player.GameConfig.ZaveVodezeEventRewards.TryGetValue(id, out LogicZaveVodezeEventRewardInfo? row))
                continue;
            collect.Add(action);
            RewardData? given = row.Reward?.MaybeRef;
            // The collect actions run after this loop, so the ticket count sent here is the one
            // before these rewards are added.
            AnalyticsController.GenericAnalyticsEventV2("progression_rift",
            [
                new("rift_stage", row.RequiredScore.ToString(CultureInfo.InvariantCulture)),
                new("event_id", rift.EventId?.ToString() ?? ""),
                new("inventory_unlock", given?.GetUnlockedRewardsString() ?? ""),
                new("currency_source", given?.GetCurrencySourceString() ?? ""),
                new("rift_tickets_left", player.Inventory.NumRiftTickets.ToString(CultureInfo.InvariantCulture)),
            ]);
            Log.Info("#TimeAttackGameOver - progression_rift " + row.RequiredScore.ToString(CultureInfo.InvariantCulture));
            // A row without reward data is still reported and collected; it just has no popup.
            if (given != null)
                LastShownRewards.Add(given);
        }
        // During an advert no popups are opened, though the rewards are still collected below. The
        // zero keeps AdRoutine from waiting for popups that will not come.
        if (LastShownRewards.Count == 0 || _showingAds)
        {
            _rewardDialogsRemaining = 0;
        }
        else if (QVDialogManager.Instance is { } dialogs)
        {
            dialogs.ShowRewardPopups(LastShownRewards, dialog =>
            {
                // Counts and remembers the popup as a pair. OnDialogClosed lowers the count only
                // for a dialog found in the set, so one without the other would leave AdRoutine
                // waiting.
                _rewardDialogsRemaining++;
                _openRewardDialogs.Add(dialog);
            });
            // The crafting guide opens along with the player's first reward popups and is marked
            // as seen at once, so later runs do not show it again.
            if (!player.Tutorial.HasSeenGuideItem(HowToCraftGuide))
            {
                dialogs.OpenDialog(QVDialogManager.QVDialogType.HowToCraftRift, true, null);
                users.ExecuteAction(new LogicMarkGuideItemSeenAction(HowToCraftGuide));
            }
        }
        // Runs whether or not popups were shown, so a reward does not depend on the dialogs being
        // available.
        foreach (LogicCollectZaveVodezeRewardAction action in collect)
            users.ExecuteAction(action);
        if (rift.IsEventActive(player))
        {
            // The event id is part of the key, so the bubble appears once for each event and not
            // once per player. It is considered only while the event is active.
            string guide = KeepPlayingGuidePrefix + rift.EventId;
            if (player.Tutorial.HasSeenGuideItem(guide))
            {
                keepPlayingBubble?.SetActive(false);
            }
            else
            {
                users.ExecuteAction(new LogicMarkGuideItemSeenAction(guide));
                keepPlayingBubble?.SetActive(true);
            }
        }
    }

    void OnDialogClosed(QVDialog dialog)
    {
        // Remove returns true just for tracked popups, so closing another dialog leaves the count
        // alone. The floor at 0 is needed because CollectRewards can reset the count while older
        // popups are still in the set.
        if (_openRewardDialogs.Remove(dialog))
            _rewardDialogsRemaining = Math.Max(0, _rewardDialogsRemaining - 1);
    }

    /// <summary>Shows the panel's buttons, then lets its back button pop in.</summary>
    public void EnableButtons()
    {
        gameOverButtons?.SetActive(true);
        if (backButton != null)
        {
            // Set to zero before the routine starts, so the button does not appear at full size
            // before it grows.
            backButton.Transform.LocalScale = System.Numerics.Vector2.Zero;
            StartRoutine(PopIn(backButton));
        }
    }

    IEnumerator PopIn(SceneObject button)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Clock.UnscaledDeltaTime / 0.25f;
            float s = Math.Min(1f, t);
            button.Transform.LocalScale = new System.Numerics.Vector2(s, s);
            yield return null;
        }
    }

    /// <summary>
    /// The end-of-run advert: once the reward popups are closed, a rate-us prompt, a spinner ad or an
    /// interstitial, waiting at most 60 s of game time for it to close.
    /// </summary>
    public IEnumerator AdRoutine()
    {
        Log.Info("<color=red>#AdRoutine - Start</color>");
        _waitingForAds = false;
        // Raised before the wait below, so that CollectRewards opens no further popups from this
        // point on.
        _showingAds = true;
        while (_rewardDialogsRemaining > 0)
            yield return null;
        // Shared by all four close callbacks of the payload, so whichever outcome is reported
        // releases the wait and lets reward popups open again.
        void Closed()
        {
            _waitingForAds = false;
            _showingAds = false;
            Log.Info("<color=red>#AdRoutine - CloseAction called</color>");
        }
        // The cooldown is respected only if the config switches it on for battle mode; without a
        // player it is ignored.
        bool ignoreCooldown = !(Player?.GameConfig.AdSettings.InterstitialCooldownInBattleMode ?? false);
        var payload = new AdsHelper.AdPayload
        {
            InterstitialHost = BaseScene.instance,
            IgnoreInterstitialCooldown = ignoreCooldown,
            RateUsCloseAction = Closed,
            SpinnerCloseAction = Closed,
            InterstitialCloseAction = Closed,
            FailCloseAction = Closed,
        };
        // With no advert helper or nothing to show, no close callback is waited for, so the flag
        // is cleared here.
        if (AdsHelper.Instance is not { } ads || !ads.TryShowSpinnerAdOrRateUsOrInterstitial(payload, out LogicAdType type))
        {
            _showingAds = false;
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=red>#AdRoutine - Show Ad Type: {0}</color>", type));
        _waitingForAds = true;
        float waited = 0f;
        while (_waitingForAds && waited < 60f)
        {
            waited += Clock.DeltaTime;
            yield return null;
        }
        // Also reached when the time limit runs out, so a missing close callback cannot block the
        // reward popups for good.
        _showingAds = false;
    }
}

/// <summary>
/// The panel's timeline: the badge pulse of each evolution step, the glance over the reached badge and
/// the multiplier's count, each reporting to the panel at its moment as an animation event would.
/// </summary>
public sealed class TimeAttackGameOverAnimations : Component
{
    public const string EvolutionGained = "evolutionGained";
    public const string BadgeGlance = "badgeGlance";
    public const string MultiplierState = "multiplier";

    public TimeAttackGameOver? gameOverPanel;
    public SceneObject? badge;
    public float evolutionLength = 0.35f;
    public float glanceLength = 0.5f;
    public float multiplierLength = 0.6f;
    /// <summary>
    /// In seconds from the start of the state. With these defaults the 0.5 s count of
    /// ChangeMultipliers starts at 0.1 s and ends at about 0.6 s, the length of the state. Change
    /// the three together, or the panel may move on before the count is finished.
    /// </summary>
    public float multiplierEventAt = 0.1f;

    string? _state;
    float _time;
    /// <summary>
    /// Lets each state report once. The state itself stays set after its end, so that the panel can
    /// still poll it.
    /// </summary>
    bool _fired;

    public string? CurrentState => _state;
    /// <summary>
    /// Not capped at 1: it keeps growing after the state ends, so the panel's "&gt;= 1" test holds
    /// until the next Play.
    /// </summary>
    public float NormalizedTime => _state is null ? 0f : _time / Length(_state);

    float Length(string state) => state switch
    {
        EvolutionGained => evolutionLength,
        BadgeGlance => glanceLength,
        _ => multiplierLength,
    };

    /// <summary>
    /// Restarts even when the same state is already set. The badge chain relies on this, as it
    /// plays evolutionGained again for each level.
    /// </summary>
    public void Play(string state)
    {
        _state = state;
        _time = 0f;
        _fired = false;
    }

    protected override void Update()
    {
        if (_state is null)
            return;
        _time += Clock.UnscaledDeltaTime;
        float k = Math.Min(1f, NormalizedTime);
        if (badge != null)
        {
            // Half a sine wave: scale 1 at the start, 1.25 at k = 0.5 and back to 1 at the end.
            // The multiplier state holds the badge still.
            float pulse = _state == MultiplierState ? 1f : 1f + 0.25f * MathF.Sin(k * MathF.PI);
            badge.Transform.LocalScale = new System.Numerics.Vector2(pulse, pulse);
        }
        switch (_state)
        {
            case EvolutionGained when !_fired && k >= 1f:
                // Set before the call on purpose. EvolutionAnimationDone can lead to Play for the
                // next badge, which clears the flag; setting it afterwards would mark the new
                // pulse as already reported, and the badge chain would stop.
                _fired = true;
                EvolutionAnimationDone();
                break;
            case BadgeGlance when !_fired && k >= 1f:
                _fired = true;
                GlanceDone();
                break;
            // Unlike the other two, this state reports part-way through, by seconds and not by
            // share, since the count has to play while the state is still running.
            case MultiplierState when !_fired && _time >= multiplierEventAt:
                _fired = true;
                ChangeMultipliers();
                break;
        }
    }

    public void EvolutionAnimationDone() => gameOverPanel?.IterateBadgeLevels();

    public void GlanceDone()
    {
        if (gameOverPanel != null)
            gameOverPanel.GlanceAnimationDone = true;
    }

    public void ChangeMultipliers() => gameOverPanel?.ChangeMultipliers();
}

/// <summary>The game-over panel drawn from shapes: the badge with its rewards, the multiplier, the standing and the score bar.</summary>
public static class TimeAttackGameOverView
{
    static readonly Color Rift = Color.Parse("#7C4DFF");
    static readonly Color Flame = Color.Parse("#FF7043");

    public static TimeAttackGameOver Build(SceneObject window)
    {
        ArgumentNullException.ThrowIfNull(window);
        SceneObject container = UIBuild.Fill(window, "GameOverContainer");
        container.SetActive(false);
        UIBuild.Image(container, UIBuild.Panel(Color.Parse("#211447"), 30f, Rift, 4f), Color.White, raycast: true);
        // The panel sits on the window and not on the container, because Reset hides the container
        // and the panel must be able to show it again.
        TimeAttackGameOver panel = window.AddComponent<TimeAttackGameOver>();
        panel.gameOverContainer = container;
        UIBuild.Label(container, "Title", UIBuild.Text("zv_game_over_title"), 40f, UIBuild.Gold, new System.Numerics.Vector2(600f, 56f), new System.Numerics.Vector2(0f, 205f));

        SceneObject badgeArea = UIBuild.Node(container, "Evolution", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200f, 200f), new System.Numerics.Vector2(-330f, 60f));
        panel.badgeSwitcher = TimeAttackBadgeSwitcher.Build(badgeArea, "Badge", new System.Numerics.Vector2(0.5f, 0.5f), 150f, new System.Numerics.Vector2(0f, 10f));
        UIBuild.Label(badgeArea, "Caption", UIBuild.Text("zv_rage_level"), 20f, Color.White.WithAlpha(0.85f), new System.Numerics.Vector2(200f, 28f), new System.Numerics.Vector2(0f, -88f));
        panel.gameOverEvolutionParticles = UI.Particles.GainBursts.Create(badgeArea, "EvolutionBurst", UIBuild.Gold);
        panel.gameOverEvolutionParticles.Bursts.Add(new ParticleBurst(0f, 20));
        panel.gameOverEvolutionParticles.EmissionSpread = 360f;

        panel.gameOverTokenRewards = RewardRow(container, "Tokens", "zv_tokens", Color.Parse("#4FC3F7"), new System.Numerics.Vector2(-110f, 100f));
        panel.gameOverTrophyRewards = RewardRow(container, "Trophies", "zv_trophies", UIBuild.Gold, new System.Numerics.Vector2(-110f, 30f));
        // The multiplier stands midway between the reward rows and the standing, clear of both.
        panel.ticketMultiplier = UIBuild.Node(container, "Multiplier", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(104f, 104f), new System.Numerics.Vector2(73f, 65f));
        UIBuild.Image(panel.ticketMultiplier, Sprite.Circle(52f, Flame) with { OutlineWidth = 4f, Outline = Color.White }, Color.White);
        UIBuild.Label(panel.ticketMultiplier, "X", "×", 26f, Color.White, new System.Numerics.Vector2(40f, 40f), new System.Numerics.Vector2(-26f, 0f));
        panel.gameOverTicketMultiplier = UIBuild.Label(panel.ticketMultiplier, "Value", "1", 46f, Color.White, new System.Numerics.Vector2(60f, 60f), new System.Numerics.Vector2(14f, 0f));
        panel.ticketMultiplier.SetActive(false);

        SceneObject standing = UIBuild.Node(container, "Standing", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(340f, 120f), new System.Numerics.Vector2(312f, 65f));
        panel.leaderboardProgressUpdatedPopup = LeaderboardUpdatedPopup.Build(standing);

        panel.progressBarBehaviour = ProgressBarBehaviour.Build(container, "ScoreBar", new System.Numerics.Vector2(0f, -110f), 760f);
        panel.progressBarBehaviour.markerOffset = 44f;
        // Listing the bar among the goal markers makes Reset hide it and the start of the timeline
        // show it.
        panel._goalMarkers.Add(panel.progressBarBehaviour.Object);

        panel.keepPlayingBubble = UIBuild.Node(container, "KeepPlaying", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(520f, 46f), new System.Numerics.Vector2(0f, -190f));
        UIBuild.Image(panel.keepPlayingBubble, UIBuild.Panel(Color.White, 20f, Rift, 3f), Color.White);
        UIBuild.Label(panel.keepPlayingBubble, "Text", UIBuild.Text("zv_keep_playing"), 22f, UIBuild.Ink, new System.Numerics.Vector2(500f, 40f));
        panel.keepPlayingBubble.SetActive(false);
        panel.replayButton = UIBuild.Node(container, "Replay", new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(150f, 60f), new System.Numerics.Vector2(-90f, -50f));
        UIBuild.Image(panel.replayButton, UIBuild.Panel(Color.Parse("#B39DDB"), 18f, Color.Parse("#5E35B1"), 3f), Color.White, raycast: true);
        UIBuild.Label(panel.replayButton, "Label", UIBuild.Text("watch_replay"), 22f, UIBuild.Ink, new System.Numerics.Vector2(140f, 50f));
        Social.Replays.PlayReplayVideoButton replay = panel.replayButton.AddComponent<Social.Replays.PlayReplayVideoButton>();
        UIBuild.ClickButton(panel.replayButton, replay.PlayLastRecording);
        panel.replayButton.SetActive(false);

        // A tap anywhere on the panel while it counts ends it at once.
        SceneObject skip = UIBuild.Fill(window, "SkipAnimations");
        UIBuild.Image(skip, null, Color.Clear, raycast: true);
        UIBuild.ClickButton(skip, panel.FinishAnimations);
        // It covers the whole window and takes taps, so it is active only from the start of the
        // timeline until FinishAnimations; left on, it could catch taps meant for the panel's
        // buttons.
        skip.SetActive(false);
        panel.invisibleAnimationSkipButton = skip;

        TimeAttackGameOverAnimations animations = window.AddComponent<TimeAttackGameOverAnimations>();
        // The link is needed both ways: the panel plays states on the timeline, and the timeline
        // reports back to the panel to move the sequence on.
        animations.gameOverPanel = panel;
        animations.badge = panel.badgeSwitcher.Object;
        panel.gameOverScreenAnimator = animations;
        return panel;
    }

    /// <summary>
    /// Returns the value label, not the row, because the panel keeps it to write the counted
    /// figures into.
    /// </summary>
    static UIText RewardRow(SceneObject parent, string name, string key, Color color, System.Numerics.Vector2 offset)
    {
        SceneObject row = UIBuild.Node(parent, name, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(230f, 56f), offset);
        UIBuild.Image(row, UIBuild.Panel(UIBuild.Ink.WithAlpha(0.7f), 18f, color, 2f), Color.White);
        UIBuild.Image(UIBuild.Node(row, "Icon", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(36f, 36f), new System.Numerics.Vector2(30f, 0f)), UI.UIShapes.Star(18f, color), Color.White);
        UIBuild.Label(row, "Caption", UIBuild.Text(key), 18f, Color.White.WithAlpha(0.8f), new System.Numerics.Vector2(90f, 40f), new System.Numerics.Vector2(-20f, 0f));
        return UIBuild.Label(row, "Value", "0", 30f, color, new System.Numerics.Vector2(90f, 44f), new System.Numerics.Vector2(62f, 0f));
    }
}
