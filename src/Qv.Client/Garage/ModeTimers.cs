using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>A mode button's event countdown: how long the mode's running event has left, empty otherwise.</summary>
public sealed class GameModeButtonTimer : Component
{
    public LogicGameMode _gameMode;
    public UIText? _text;
    Routine? _pollingRoutine;

    public bool IsPolling => _pollingRoutine is { IsRunning: true };

    bool _started;

    protected override void OnEnable()
    {
        _text ??= Object.GetComponent<UIText>();
        if (_text != null)
            _text.Text = "";
        // Shown again after being hidden: Start does not run twice, and the clock is read afresh.
        if (_started)
            StartPolling();
    }

    // The first poll waits for Start, once the builder has set the mode.
    protected override void Start()
    {
        _started = true;
        StartPolling();
    }

    void StartPolling()
    {
        StopRoutine(_pollingRoutine);
        _pollingRoutine = StartRoutine(Poll());
    }

    protected override void OnDisable()
    {
        StopRoutine(_pollingRoutine);
        _pollingRoutine = null;
    }

    // The clock is read once and then moves one second per real second.
    IEnumerator Poll()
    {
        MetaTime clock = ModeClock.Now();
        while (true)
        {
            if (_text != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
                _text.Text = TextFor(player, _gameMode, clock, Object.GetComponentInParent<GameModeButton>()?.SagaMapEventId);
            yield return Wait.RealSeconds(1f);
            clock += MetaDuration.FromSeconds(1);
        }
    }

    /// <summary>"ends_in: time left" for a running zave vodeze, boss hunt or saga event before its end; else empty.</summary>
    public static string TextFor(PlayerModel player, LogicGameMode mode, MetaTime now, LogicSagaMapEventId? buttonSagaEvent)
    {
        ArgumentNullException.ThrowIfNull(player);
        MetaTime? end = mode switch
        {
            LogicGameMode.ZaveVodeze when player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) && rift.IsEventActive(player) => rift.EndDate,
            LogicGameMode.BossHunt when player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? hunt) && hunt.IsEventActive(player) => hunt.EndDate,
            LogicGameMode.SagaMap => SagaEnd(player, buttonSagaEvent),
            _ => null,
        };
        if (end is not { } limit || now >= limit)
            return "";
        return Text("ends_in") + ": " + HelperMethods.GetFormattedTimeString((limit - now).ToTimeSpan());
    }

    static MetaTime? SagaEnd(PlayerModel player, LogicSagaMapEventId? buttonSagaEvent)
    {
        PlayerSagaEvent? running = player.Events.CurrentSagaMap();
        if (buttonSagaEvent != null && player.Events.GetRunningSagaEvent(buttonSagaEvent) is { } own)
            running = own;
        return running?.EventId is { } id && player.GameConfig.SagaMapEventInfos.TryGetValue(id, out LogicSagaMapEventInfo? row) ? row.EndDate : null;
    }
}

/// <summary>The countdown to the start of the announced zave vodeze event.</summary>
public sealed class HypeTimerLabel : Component
{
    public LogicGameMode _gameMode;
    public UIText? _textLabel;
    Routine? _timerRoutine;

    protected override void OnEnable()
    {
        StopRoutine(_timerRoutine);
        _timerRoutine = StartRoutine(Countdown());
    }

    protected override void OnDisable()
    {
        StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    IEnumerator Countdown()
    {
        if (_gameMode != LogicGameMode.ZaveVodeze)
            yield break;
        _textLabel ??= Object.GetComponent<UIText>();
        MetaTime clock = ModeClock.Now();
        MetaTime target = UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) ? rift.StartDate : clock;
        while (true)
        {
            if (_textLabel != null && LocalizationManager.Instance is { } texts)
                _textLabel.Text = texts.GetLocalizedTimerWithTwoValues(clock, target);
            yield return Wait.Seconds(1f);
            clock += MetaDuration.FromSeconds(1);
        }
    }
}
