using System.Collections;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// Under a mode's button: when its next play reward, token refill or key refill comes. The clock is
/// read once and then advanced a second per tick, so the text counts down evenly.
/// </summary>
public sealed class RewardText : Component
{
    public LogicGameMode _gameMode;
    public UIText? _label;
    Routine? _poll;

    public bool IsPolling => _poll is { IsRunning: true };

    bool _started;

    // Added while shown, the text is enabled before its builder sets the mode: polling then would write
    // the first mode's text (the arena's tokens) under another mode's card, where no later tick replaces it.
    protected override void OnEnable()
    {
        if (_started)
            StartPolling();
    }

    protected override void Start()
    {
        _started = true;
        StartPolling();
    }

    void StartPolling()
    {
        _label ??= Object.GetComponent<UIText>();
        StopRoutine(_poll);
        _poll = StartRoutine(Poll());
    }

    protected override void OnDisable()
    {
        StopRoutine(_poll);
        _poll = null;
    }

    IEnumerator Poll()
    {
        if (PlayerDataManager.GetGameModeRewardType(_gameMode) == LogicGameModePlayRewardType.None)
        {
            SetLabel(Text("mode_play_now"));
            yield break;
        }
        MetaTime clock = ModeClock.Now();
        while (true)
        {
            if (TextFor(_gameMode, clock) is { } text)
                SetLabel(text);
            yield return Wait.RealSeconds(1f);
            clock += MetaDuration.FromSeconds(1);
        }
    }

    void SetLabel(string text)
    {
        if (_label != null)
            _label.Text = text;
    }

    /// <summary>The label's text for a mode at a time; null leaves the label as it is.</summary>
    public static string? TextFor(LogicGameMode mode, MetaTime clock)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return null;
        LogicCurrencyPoolInfo pools = player.GameConfig.CurrencyPoolInfo;
        switch (mode)
        {
            case LogicGameMode.BattleArena:
                if (player.Inventory.TokenPool is not { } tokens || tokens.NumCurrency >= pools.TokenPoolMax)
                    return Text("play_to_get_tokens");
                return Prefix(mode, pools) + " " + Duration(tokens.NextRechargeAt - clock);
            case LogicGameMode.Classic1P or LogicGameMode.Classic2P or LogicGameMode.KOTH:
                if (PlayerDataManager.CanCollectRewardFromGameMode(mode))
                    return Text("mode_reward_available");
                return Prefix(mode, pools) + " " + Duration(PlayerDataManager.TimeUntilCanCollect(player, mode));
            case LogicGameMode.Missions:
                if (player.Inventory.NumMissionKeys < pools.MissionKeysMax && clock < player.Inventory.NextMissionTicketRechargeAt)
                    return Prefix(mode, pools) + " " + Duration(player.Inventory.NextMissionTicketRechargeAt - clock);
                return Text("mode_play_now");
            case LogicGameMode.BossHunt:
                if (player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? hunt) && hunt.IsEventActive(player) && clock < hunt.EndDate)
                    return Prefix(mode, pools) + ": " + Duration(hunt.EndDate - clock);
                return "";
            case LogicGameMode.ZaveVodeze:
                if (player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift) && rift.IsEventActive(player) && clock < rift.EndDate)
                    return Prefix(mode, pools) + ": " + Duration(rift.EndDate - clock);
                return "";
            case LogicGameMode.Calendar:
            {
                // Today's superstar mission, won already: the next one comes at the next midnight of this clock.
                DateTime now = clock.ToDateTime();
                LogicMissionId today = MissionManager.GetMissionIDFromDate(now, CalendarType.SuperStar);
                if (!MissionManager.IsMissionCompleted(player, today))
                    return Text("mode_play_now");
                return Prefix(mode, pools) + " " + Duration(MetaTime.FromDateTime(now.Date.AddDays(1)) - clock);
            }
            default:
                return null;
        }
    }

    static string Prefix(LogicGameMode mode, LogicCurrencyPoolInfo pools) => mode switch
    {
        LogicGameMode.BattleArena => Text("x_tokens_in").Replace("{0}", pools.TokenPoolRechargeAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
        LogicGameMode.Classic1P or LogicGameMode.Classic2P or LogicGameMode.KOTH => Text("next_reward_in"),
        LogicGameMode.Missions => Text("refill_keys"),
        LogicGameMode.ZaveVodeze or LogicGameMode.BossHunt => Text("ends_in"),
        LogicGameMode.Calendar => Text("next_mission_in"),
        _ => "",
    };

    static string Duration(MetaDuration left) =>
        HelperMethods.GetFormattedTimeString(left.Milliseconds < 0 ? TimeSpan.Zero : left.ToTimeSpan());
}

/// <summary>Shows one set of objects while a mode's play reward waits to be collected, another with the wait otherwise.</summary>
public sealed class GameModeRewardAvailabilityIndicator : Component
{
    public LogicGameMode _gameMode;
    public UIText? _timerLabel;
    public List<SceneObject> _activeObjects = [];
    public List<SceneObject> _inactiveObjects = [];
    Routine? _updateCoroutine;

    protected override void OnEnable()
    {
        StopRoutine(_updateCoroutine);
        _updateCoroutine = StartRoutine(Poll());
    }

    protected override void OnDisable()
    {
        StopRoutine(_updateCoroutine);
        _updateCoroutine = null;
    }

    IEnumerator Poll()
    {
        while (true)
        {
            Refresh();
            yield return Wait.RealSeconds(1f);
        }
    }

    public void Refresh()
    {
        bool collectable = PlayerDataManager.CanCollectRewardFromGameMode(_gameMode);
        foreach (SceneObject active in _activeObjects)
            active.SetActive(collectable);
        foreach (SceneObject inactive in _inactiveObjects)
            inactive.SetActive(!collectable);
        if (!collectable && _timerLabel != null)
        {
            MetaDuration wait = PlayerDataManager.TimeUntilCanCollect(_gameMode);
            _timerLabel.Text = LocalizationManager.GetCountdownTimer(wait.Milliseconds < 0 ? MetaDuration.Zero : wait);
        }
    }
}

/// <summary>The lobby's mark that some play reward or mission key waits, unless the screen shown already offers it.</summary>
public sealed class RewardsAvailableExclamationMark : Component
{
    UIImage? _graphic;
    UIText? _glyph;
    readonly AsyncMenuHandler.MenuLoadedEvent _onMenuLoaded;

    public RewardsAvailableExclamationMark() => _onMenuLoaded = _ => Refresh();

    protected override void OnCreate()
    {
        _graphic = Object.GetComponent<UIImage>();
        _glyph = Object.GetComponentInChildren<UIText>();
    }

    protected override void OnEnable()
    {
        Refresh();
        AsyncMenuHandler.OnMenuLoaded -= _onMenuLoaded;
        AsyncMenuHandler.OnMenuLoaded += _onMenuLoaded;
    }

    protected override void OnDisable() => AsyncMenuHandler.OnMenuLoaded -= _onMenuLoaded;

    public bool Shown => _graphic is { Enabled: true };

    public void Refresh()
    {
        if (_graphic == null)
            return;
        bool c1 = PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic1P);
        bool c2 = PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.Classic2P);
        bool ck = PlayerDataManager.CanCollectRewardFromGameMode(LogicGameMode.KOTH);
        int keys = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumMissionKeys : 0;
        _graphic.Enabled = IsShown(AsyncMenuHandler.Instance?.CurrentMenuType ?? LogicMenuType.Unknown, c1, c2, ck,
            MatchSettings.Instance?.gameModeName, keys);
        // The mark's glyph goes with its disc.
        if (_glyph != null)
            _glyph.Enabled = _graphic.Enabled;
    }

    /// <summary>The mark's rule for the menu shown, the three classic rewards, the lobby's mode and the keys left.</summary>
    public static bool IsShown(LogicMenuType menu, bool c1, bool c2, bool ck, string? gameModeName, int missionKeys)
    {
        bool anyCollectable = c1 || c2 || ck;
        bool anything = anyCollectable || missionKeys > 0;
        return menu switch
        {
            LogicMenuType.Missions or LogicMenuType.MissionCards => anyCollectable && missionKeys <= 0,
            LogicMenuType.ModeSelection or LogicMenuType.LegacyCarSelection => anything && gameModeName switch
            {
                "classic-1p" => !c1,
                "classic-2p" => !c2,
                "KOTH" => !ck,
                _ => false,
            },
            _ => anything,
        };
    }
}

/// <summary>The mode texts' clock: the server's time when known, else the device's.</summary>
static class ModeClock
{
    public static MetaTime Now() => GameManager.Instance is { } game
        ? MetaTime.FromDateTime(game.GetServerOrDeviceTime())
        : UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.CurrentTime : MetaTime.FromDateTime(DateTime.UtcNow);
}
