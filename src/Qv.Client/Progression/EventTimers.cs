using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.App.Missions;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Progression;

/// <summary>The live events the menus advertise.</summary>
public enum LiveOpsEventType
{
    BossRaid = 0,
    TimeAttack = 1,
    SpecialTimeAttack = 2,
    BattleMode = 3,
}

/// <summary>
/// What the player's event model says of one live event: the current row (running or not) and the next
/// upcoming one (announced or not), read once so the texts are worked out from plain values.
/// </summary>
public readonly record struct LiveEventWindow(bool CurrentActive, MetaTime CurrentEnd, bool NextHyped, MetaTime NextStart)
{
    public static LiveEventWindow None => default;

    /// <summary>The zave vodeze (<see cref="LiveOpsEventType.SpecialTimeAttack"/>) or boss hunt rows; none for other kinds.</summary>
    public static LiveEventWindow Read(PlayerModel player, LiveOpsEventType type)
    {
        ArgumentNullException.ThrowIfNull(player);
        switch (type)
        {
            case LiveOpsEventType.SpecialTimeAttack:
            {
                bool hasCurrent = player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? current);
                bool hasNext = player.Events.TryGetNextZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? next);
                return new LiveEventWindow(hasCurrent && current!.IsEventActive(player), hasCurrent ? current!.EndDate : default,
                    hasNext && next!.CanEventBeHyped(player), hasNext ? next!.StartDate : default);
            }
            case LiveOpsEventType.BossRaid:
            {
                bool hasCurrent = player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? current);
                bool hasNext = player.Events.TryGetNextBossHuntEvent(player, out LogicBossHuntEventInfo? next);
                return new LiveEventWindow(hasCurrent && current!.IsEventActive(player), hasCurrent ? current!.EndDate : default,
                    hasNext && next!.CanEventBeHyped(player), hasNext ? next!.StartDate : default);
            }
            default:
                return None;
        }
    }
}

/// <summary>
/// A mode button for a live event that switches itself between hidden, locked below the mode's level,
/// counting down to an announced start, and running; re-checked every 10 seconds while enabled.
/// </summary>
public sealed class TimedEventButton : Component
{
    public enum NoInternetAction
    {
        Hide = 0,
        ShowNoInternetMessage = 1,
    }

    public const float CheckSeconds = 10f;

    public LiveOpsEventType _eventType;
    public string titleTranslationKey = "";
    public List<SceneObject?> itemsToDisableWhenNotActive = [];
    public List<SceneObject?> itemsToEnableWhenNotActive = [];
    public SceneObject? Content;
    public UIText? TitleText;
    public UIText? TimerText;
    public NoInternetAction actionForNoInternet;

    Button? _button;
    bool _isEventAvailable;
    bool _isEventActive;
    Routine? _checkRoutine;

    public bool IsEventAvailable => _isEventAvailable;
    public bool IsEventActive => _isEventActive;
    public bool IsVisible => Content?.ActiveSelf ?? GetComponent<UIImage>()?.Enabled ?? true;
    public bool IsInteractable => _button?.Interactable ?? false;

    // Only what the button shows depends on it; before a session it shows the event as unavailable.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnEnable()
    {
        StopRoutine(_checkRoutine);
        _checkRoutine = StartRoutine(CheckRoutine());
    }

    protected override void OnDisable()
    {
        StopRoutine(_checkRoutine);
        _checkRoutine = null;
    }

    /// <summary>The player level that opens the mode behind this kind of event.</summary>
    public static int RequiredLevel(LiveOpsEventType type)
    {
        RemoteGameModeUnlockLevel levels = RemoteSettingsManager.Instance?.gameModeUnlockLevel ?? new RemoteGameModeUnlockLevel();
        return type switch
        {
            LiveOpsEventType.BossRaid => levels.raidBoss,
            LiveOpsEventType.BattleMode => levels.battleArena,
            // The server refuses a rift ticket below the rift settings' level, so the lobby locks at the same one.
            LiveOpsEventType.SpecialTimeAttack when UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameConfig.ZaveVodezeSettings.UnlockLevel > 0
                => player.GameConfig.ZaveVodezeSettings.UnlockLevel,
            LiveOpsEventType.TimeAttack or LiveOpsEventType.SpecialTimeAttack => levels.specialEvent,
            _ => 0,
        };
    }

    IEnumerator CheckRoutine()
    {
        _button = GetComponent<Button>();
        SetButtonActive(false, false);
        while (true)
        {
            Refresh();
            if (GameManager.Instance?.HasInternetConnection == true && RemoteSettingsManager.Instance is { RemoteSettingsLoaded: true }
                && (Player?.PlayerLevel ?? 0) >= RequiredLevel(_eventType))
                yield return null;
            yield return Wait.RealSeconds(CheckSeconds);
        }
    }

    /// <summary>One pass of the check: the event's state, then the look for level, connection and settings.</summary>
    public void Refresh()
    {
        _isEventAvailable = false;
        _isEventActive = false;
        int required = RequiredLevel(_eventType);
        CheckEvent();
        if (RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true })
        {
            SetButtonVisible(false);
            SetButtonActive(false, false);
            return;
        }
        if ((Player?.PlayerLevel ?? 0) < required)
        {
            SetTitle(LocalizationManager.Instance?.GetFormattedString("opens_at_level_x", [required.ToString(System.Globalization.CultureInfo.InvariantCulture)], false)
                ?? "opens_at_level_x");
            TimerText?.Object.SetActive(false);
            SetButtonActive(false, false);
            SetButtonVisible(_isEventAvailable);
            return;
        }
        if (GameManager.Instance?.HasInternetConnection == true)
        {
            SetButtonVisible(_isEventAvailable);
            if (_isEventActive)
                SetTitle(UI.UIBuild.Text(titleTranslationKey));
            SetButtonActive(_isEventActive, false);
            return;
        }
        SetTitle(UI.UIBuild.Text(titleTranslationKey));
        DoNoInternetActions();
    }

    public void DoNoInternetActions()
    {
        SetButtonActive(false, true);
        if (actionForNoInternet == NoInternetAction.Hide)
        {
            SetButtonVisible(false);
            return;
        }
        SetButtonVisible(true);
        if (TimerText is not null)
        {
            TimerText.Object.SetActive(true);
            TimerText.Text = UI.UIBuild.Text("no_internet");
        }
    }

    public void CheckEvent()
    {
        if (Player is not { } player || _eventType is not (LiveOpsEventType.SpecialTimeAttack or LiveOpsEventType.BossRaid))
            return;
        LiveEventWindow window = LiveEventWindow.Read(player, _eventType);
        if (window.CurrentActive)
        {
            UpdateTimer(window.CurrentEnd, UI.UIBuild.Text("ends_in"));
            _isEventAvailable = _isEventActive = true;
        }
        else if (window.NextHyped)
        {
            UpdateTimer(window.NextStart, UI.UIBuild.Text("starts_in"));
            _isEventAvailable = true;
        }
    }

    public void UpdateTimer(MetaTime targetTime, string description)
    {
        if (TimerText is null || Player is not { } player)
            return;
        if (player.CurrentTime >= targetTime)
        {
            TimerText.Object.SetActive(false);
            return;
        }
        TimerText.Object.SetActive(true);
        TimerText.Text = description + " " + EventTimerTexts.Short(player.CurrentTime, targetTime);
    }

    public void SetTitle(string text)
    {
        if (TitleText is not null)
            TitleText.Text = text;
    }

    /// <summary>
    /// Interactable as <paramref name="value"/>, except that a zave vodeze button stays tappable unless forced:
    /// its lobby explains a locked or announced event itself.
    /// </summary>
    public void SetButtonActive(bool value, bool forceState)
    {
        if (_button is not null)
            _button.Interactable = value || (_eventType == LiveOpsEventType.SpecialTimeAttack && !forceState);
        foreach (SceneObject? item in itemsToDisableWhenNotActive)
            item?.SetActive(value);
        foreach (SceneObject? item in itemsToEnableWhenNotActive)
            item?.SetActive(!value);
    }

    public void SetButtonVisible(bool value)
    {
        if (GetComponent<UIImage>() is { } image)
            image.Enabled = value;
        Content?.SetActive(value);
    }
}

/// <summary>The timer texts of the event labels, from the localization's timer forms.</summary>
public static class EventTimerTexts
{
    public static string Short(MetaTime now, MetaTime target) =>
        LocalizationManager.Instance?.GetLocalizedTimerShort(now.ToDateTime(), target.ToDateTime()) ?? "";

    public static string Full(MetaTime now, MetaTime target) =>
        LocalizationManager.Instance?.GetLocalizedTimerWithAllValues(now.ToDateTime(), target.ToDateTime()) ?? "";
}

/// <summary>
/// A label counting down, on a clock of its own started from the real time when enabled, to the end of the
/// running event, or to tomorrow's calendar mission once today's is completed.
/// </summary>
public sealed class EventTimer : Component
{
    public enum EventType
    {
        BossHunt = 0,
        ZaveVodeze = 1,
        Calendar = 2,
    }

    public EventType _eventType;
    public UIText? _text;

    MetaTime _startTime;
    MetaTime _endTime;
    Routine? _pollingRoutine;

    public MetaTime StartTime => _startTime;
    public MetaTime EndTime => _endTime;

    protected override void OnEnable()
    {
        _startTime = Now();
        _text ??= GetComponent<UIText>();
        StopRoutine(_pollingRoutine);
        _pollingRoutine = StartRoutine(Poll());
    }

    protected override void OnDisable()
    {
        StopRoutine(_pollingRoutine);
        _pollingRoutine = null;
    }

    static MetaTime Now() => Garage.ModeClock.Now();

    IEnumerator Poll()
    {
        yield return null;
        _startTime = Now();
        _endTime = TargetFor(_eventType, _startTime, UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null);
        while (true)
        {
            _startTime += MetaDuration.FromSeconds(1);
            UpdateText();
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>Where the label counts to; the start itself when there is nothing to count to.</summary>
    public static MetaTime TargetFor(EventType type, MetaTime start, PlayerModel? player)
    {
        switch (type)
        {
            case EventType.Calendar:
            {
                RuntimeMission? today = MissionManager.Instance?.GetDailyMission(start.ToDateTime(), CalendarType.SuperStar);
                bool completed = today?.BackendCompliantId is { } id && MissionManager.IsMissionCompleted(player, id);
                return CalendarTarget(start, completed);
            }
            case EventType.ZaveVodeze when player is not null:
                return LiveEventWindow.Read(player, LiveOpsEventType.SpecialTimeAttack) is { CurrentActive: true } rift ? rift.CurrentEnd : start;
            case EventType.BossHunt when player is not null:
                return LiveEventWindow.Read(player, LiveOpsEventType.BossRaid) is { CurrentActive: true } hunt ? hunt.CurrentEnd : start;
            default:
                return start;
        }
    }

    /// <summary>Midnight at the start of the next calendar day once today's mission is done; otherwise now.</summary>
    public static MetaTime CalendarTarget(MetaTime start, bool completed) =>
        completed ? MetaTime.FromDateTime(start.ToDateTime().Date.AddDays(1)) : start;

    public void UpdateText()
    {
        if (_text is not null)
            _text.Text = Text(_eventType, _startTime, _endTime);
    }

    public static string Text(EventType type, MetaTime start, MetaTime end) =>
        end > start ? EventTimerTexts.Full(start, end) : UI.UIBuild.Text(type == EventType.Calendar ? "play_now" : "not_available");
}

/// <summary>A label with the short remaining time of the zave vodeze event, or the time to the announced one.</summary>
public sealed class RemoteEventTimer : Component
{
    public LiveOpsEventType _eventType = LiveOpsEventType.SpecialTimeAttack;
    public UIText? _timer;

    Routine? _routine;

    protected override void OnEnable()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Run());
    }

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    IEnumerator Run()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            Refresh();
        }
    }

    public void Refresh()
    {
        if (_timer is null)
            return;
        if (GameManager.Instance?.HasInternetConnection != true)
        {
            _timer.Text = UI.UIBuild.Text("no_internet");
            return;
        }
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true })
        {
            VisualizeTimerUnavailable();
            return;
        }
        if (_eventType != LiveOpsEventType.SpecialTimeAttack)
            return;
        _timer.Text = Text(LiveEventWindow.Read(player, _eventType), player.CurrentTime);
    }

    public static string Text(LiveEventWindow window, MetaTime now)
    {
        if (window.CurrentActive)
            return EventTimerTexts.Short(now, window.CurrentEnd);
        if (window.NextHyped)
            return EventTimerTexts.Short(now, window.NextStart);
        return "--";
    }

    public void VisualizeTimerUnavailable()
    {
        if (_timer is not null)
            _timer.Text = "--";
    }
}
