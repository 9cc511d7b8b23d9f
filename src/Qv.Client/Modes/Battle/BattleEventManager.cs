using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// Decides, for the battle event running now, which themes it offers and which theme the next battle
/// uses, writes that into the match settings, and does it again whenever the event or its rotation
/// changes. Lives in the menu scene, so the lobby finds the theme set before it starts a battle.
/// </summary>
public sealed class BattleEventManager : SingletonBase<BattleEventManager>
{
    public delegate void BattleEventUpdated(LogicBattleEventId? eventId, BattleThemeInfoWrapper? theme);

    static readonly StateSlot<BattleEventUpdated?> s_onBattleEventUpdated = new();

    public static event BattleEventUpdated? OnBattleEventUpdated
    {
        add => s_onBattleEventUpdated.Value += value;
        remove => s_onBattleEventUpdated.Value -= value;
    }

    readonly List<BattleThemeInfoWrapper> _eventThemes = [];
    int _activeThemeIndex = -1;
    LogicBattleEventInfo? _activeEvent;
    BattleThemeInfoWrapper? _activeTheme;
    Routine? _eventTimerRoutine;

    public BattleEventManager() => _dontDestroyOnLoad = false;

    public LogicBattleEventInfo? ActiveEvent => _activeEvent;

    public int ActiveThemeIndex => _activeThemeIndex;

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void Start()
    {
        if (OnlineManager.Instance is { } online)
            online.OnUserStateManagerReady += OnSessionReady;
        InitialiseBattleEvent(false);
    }

    // A menu opened before the session knew no player, so no event.
    void OnSessionReady() => InitialiseBattleEvent(true);

    protected override void OnDestroy()
    {
        if (OnlineManager.Instance is { } online)
            online.OnUserStateManagerReady -= OnSessionReady;
        Unregister();
    }

    public void InitialiseBattleEvent(bool triggerUpdateEvent)
    {
        StopRoutine(_eventTimerRoutine);
        _eventTimerRoutine = null;
        _eventThemes.Clear();
        _activeTheme = null;
        _activeThemeIndex = -1;
        _activeEvent = null;
        if (Player is not { } player)
            return;
        SharedGameConfig config = player.GameConfig;
        _activeEvent = ActiveBattleEvent(config.BattleEventInfos.Values, player.CurrentTime);
        if (_activeEvent is null)
            return;
        _activeThemeIndex = _activeEvent.GetThemeIndex(player);
        IEnumerable<LogicBattleThemeId> ids = _activeThemeIndex >= 0 && _activeThemeIndex < _activeEvent.BattleThemes.Count
            && config.BattleThemeInfos.ContainsKey(_activeEvent.BattleThemes[_activeThemeIndex])
            ? [_activeEvent.BattleThemes[_activeThemeIndex]]
            : _activeEvent.BattleThemes;
        BattleArenaAssetsScriptable? assets = ResourceManagerMono.Instance?.RegistryAssets.battleArenaAssets;
        foreach (LogicBattleThemeId id in ids)
        {
            if (config.BattleThemeInfos.TryGetValue(id, out LogicBattleThemeInfo? row))
                _eventThemes.Add(new BattleThemeInfoWrapper(assets, row));
        }
        ResourceManagerMono.Instance?.SetAvailableBattleArenaThemes(_eventThemes);
        // One theme left means the rotation's theme; otherwise the event's themes, one drawn for the next battle.
        _activeTheme = _eventThemes.Count == 1 ? _eventThemes[0]
            : _eventThemes.Count > 0 ? _eventThemes[GameRandom.Range(0, _eventThemes.Count)]
            : null;
        if (MatchSettings.Instance is { } settings)
        {
            settings.BattleEventId = _activeEvent.Id;
            settings.baThemeInfo = _activeTheme;
        }
        if (triggerUpdateEvent)
            s_onBattleEventUpdated.Value?.Invoke(_activeEvent.Id, _activeTheme);
        LogicBattleEventInfo? next = NextBattleEvent(config.BattleEventInfos.Values, player.CurrentTime);
        _eventTimerRoutine = StartRoutine(RefreshAt(BattleArenaEventTimer.GetClosestTimeLimit(_activeEvent, next, player.CurrentTime)));
    }

    public BattleThemeInfoWrapper? GetActiveBattleTheme() => _activeTheme;

    public IReadOnlyList<BattleThemeInfoWrapper> GetAllBattleThemes() => _eventThemes;

    IEnumerator RefreshAt(MetaTime time)
    {
        while (Player is { } player && player.CurrentTime < time)
            yield return Wait.Seconds(1f);
        yield return Wait.Seconds(1f);
        InitialiseBattleEvent(true);
    }

    /// <summary>Of the events running at <paramref name="now"/>, the one that started last (the first listed on a tie).</summary>
    public static LogicBattleEventInfo? ActiveBattleEvent(IEnumerable<LogicBattleEventInfo> events, MetaTime now)
    {
        LogicBattleEventInfo? active = null;
        foreach (LogicBattleEventInfo e in events)
        {
            if (e.StartTime <= now && now <= e.EndTime && (active is null || e.StartTime > active.StartTime))
                active = e;
        }
        return active;
    }

    /// <summary>The event that starts next after <paramref name="now"/>, or null.</summary>
    public static LogicBattleEventInfo? NextBattleEvent(IEnumerable<LogicBattleEventInfo> events, MetaTime now)
    {
        LogicBattleEventInfo? next = null;
        foreach (LogicBattleEventInfo e in events)
        {
            if (e.StartTime > now && (next is null || e.StartTime < next.StartTime))
                next = e;
        }
        return next;
    }
}
