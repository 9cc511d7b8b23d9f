using System.Collections;
using Qv.Client.App;
using Qv.Client.Screens.Currency;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// Decides when the sidebar shows what the player gained: after a menu loads and after the player
/// data changes, it plays battle pass experience, then currencies, then player experience, one
/// after the other in real time. Reward screens hold it back while they run their actions.
/// </summary>
public sealed class RewardVisualizer : Component
{
    static readonly StateSlot<RewardVisualizer?> s_instance = new();
    static readonly StateSlot<bool> s_inited = new();
    static readonly StateSlot<bool> s_withholdRefresh = new();
    static readonly StateSlot<bool> s_forceRewardsAfterInit = new();

    static readonly HashSet<LogicMenuType> s_lobbyMenus =
    [
        LogicMenuType.MissionCards, LogicMenuType.Calendar, LogicMenuType.BattleArena, LogicMenuType.ZaveVodeze,
        LogicMenuType.Arcade, LogicMenuType.SagaMap, LogicMenuType.BossHunt, LogicMenuType.LegacyCarSelection,
    ];

    public SidebarPlayer? SidebarPlayer;
    public SidebarPrizeMachine? SidebarPrizeMachine;
    public CurrencyBarHandler? CurrencyBarHandler;
    /// <summary>The ladder button; the shop's force-show check opens the ladder through it.</summary>
    public SidebarProgressiveAd? SidebarProgressiveAd;
    public LogicMenuType DefaultMenu = LogicMenuType.Unknown;

    LogicMenuType _lastKnownMenuType = LogicMenuType.Unknown;
    bool _routineRunning;
    bool _pendingUpdate;
    bool _listeningForData;
    Routine? _sequence;
    Routine? _currencyRoutine;

    public static RewardVisualizer? Instance => s_instance.Value;

    /// <summary>While set, the parameterless <see cref="Refresh()"/> and the player-data reaction play nothing; the next menu refresh clears it.</summary>
    public static bool WithholdRefresh
    {
        get => s_withholdRefresh.Value;
        set => s_withholdRefresh.Value = value;
    }

    /// <summary>Set when the tutorial returns to the menu: the next initialisation starts the sidebar from zero.</summary>
    public static bool ForceRewardsAfterInit
    {
        get => s_forceRewardsAfterInit.Value;
        set => s_forceRewardsAfterInit.Value = value;
    }

    public bool IsRunning => _routineRunning;

    /// <summary>Menus whose sequence ran, in order; read by tests and the smoke log.</summary>
    public int SequencesStarted { get; private set; }

    /// <summary>Times a sequence played the battle lobby's trophy gain; read by tests.</summary>
    public int TrophyStepsPlayed { get; private set; }

    public static void ForceInit() => s_inited.Value = false;

    public void Refresh()
    {
        if (WithholdRefresh)
            return;
        _pendingUpdate = true;
        Refresh(AsyncMenuHandler.Instance?.CurrentMenuType ?? DefaultMenu);
    }

    public void Refresh(LogicMenuType menu)
    {
        WithholdRefresh = false;
        if (_routineRunning)
            StopSequence();
        _pendingUpdate = true;
        _sequence = StartRoutine(GainSequence(menu));
        _lastKnownMenuType = menu;
    }

    // The player data changed. A claim that holds the sidebar back must not have its gains played
    // under the screen that shows them; the claim screen refreshes when it is done.
    void RefreshEverything()
    {
        if (WithholdRefresh)
            return;
        Refresh(_lastKnownMenuType);
        Init();
    }

    IEnumerator GainSequence(LogicMenuType menu)
    {
        if (menu == LogicMenuType.Unknown)
            yield break;
        SequencesStarted++;
        _routineRunning = true;
        _pendingUpdate = false;
        bool lobby = s_lobbyMenus.Contains(menu);
        yield return Wait.RealSeconds(0.25f);

        if (SidebarPlayer is { } panel)
        {
            switch (menu)
            {
                case LogicMenuType.MissionCards or LogicMenuType.Calendar or LogicMenuType.ZaveVodeze or LogicMenuType.Quests
                    or LogicMenuType.BattleArena or LogicMenuType.SagaMap:
                    if (panel.BattlePassExperienceGained)
                    {
                        // Not awaited: the later steps start while the bar still fills.
                        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
                        yield return Wait.RealSeconds(0.5f);
                    }
                    break;
            }
        }

        if (menu is LogicMenuType.BattleArena or LogicMenuType.SagaMap && SidebarPlayer is { TrophiesGained: true } trophyPanel
            && RuntimeSettings.Instance is { trophiesGained: > 0 } gains
            && AsyncMenuHandler.Instance is { CurrentMenuType: LogicMenuType.BattleArena, CurrentMenu: Screens.Battle.BattleModeMenu arena })
        {
            TrophyStepsPlayed++;
            // The panel counts along with the lobby's slots, so the two totals agree when both stop.
            trophyPanel.StartRoutine(trophyPanel.TrophiesGainedRoutine());
            yield return arena.StartRoutine(arena.TrophiesGainedRoutine());
            yield return Wait.RealSeconds(1f);
            gains.trophiesGained = 0;
            gains.trophiesGainedPerCar.Clear();
            yield return Wait.RealSeconds(0.5f);
        }

        if (CurrencyBarHandler is { } bar && bar.DeltaChanged && !bar.IsRunningGain)
        {
            _currencyRoutine = bar.StartRoutine(bar.CurrenciesGainedRoutine());
            yield return _currencyRoutine;
            _currencyRoutine = null;
            yield return Wait.RealSeconds(0.5f);
        }

        if (SidebarPlayer is { } player)
        {
            if ((lobby || menu == LogicMenuType.ModeSelection) && player.ExperienceGained)
            {
                yield return player.StartRoutine(player.ExperienceGainedRoutine());
                yield return Wait.RealSeconds(0.5f);
            }
            player.RefreshExperience();
        }

        _routineRunning = false;
        _sequence = null;
        if (_pendingUpdate)
            Refresh();
    }

    /// <summary>Ends the running sequence and the panels' own, leaving each panel drawn from its cache.</summary>
    public void StopRoutines()
    {
        StopSequence();
        SidebarPrizeMachine?.StopRoutines();
        CurrencyBarHandler?.StopRoutines();
    }

    // The prize machine and the currency bar play their own changes as well; a new menu's sequence
    // leaves those running and stops only what the visualizer started.
    void StopSequence()
    {
        if (_sequence != null)
            StopRoutine(_sequence);
        _sequence = null;
        _routineRunning = false;
        _pendingUpdate = false;
        if (SidebarPlayer is { } panel)
        {
            panel.StopRoutines();
            panel.RefreshBattlePass(useCachedValues: true, overrideChecks: false, leavingScene: true);
        }
        if (_currencyRoutine != null)
            CurrencyBarHandler?.StopRoutine(_currencyRoutine);
        _currencyRoutine = null;
    }

    void Init()
    {
        // The menu hands the panel over only after adding this component, which already enables it:
        // the first drawing after start-up must wait for the panel, or it never reads the model and
        // the panel shows the empty cache until something else redraws it.
        if (!UserStateManager.TryGetPlayer(out _) || SidebarPlayer is not { } panel)
            return;
        panel.Refresh(useCachedValues: s_inited.Value);
        panel.RefreshBattlePass(useCachedValues: true, overrideChecks: false, leavingScene: false);
        if (ForceRewardsAfterInit)
        {
            SidebarPlayer.ResetCachedValues();
            panel.RefreshBattlePass(useCachedValues: true, overrideChecks: false, leavingScene: false);
            ForceRewardsAfterInit = false;
            Refresh();
        }
        s_inited.Value = true;
    }

    void OnMenuLoaded(LogicMenuType menu) => Refresh(menu);

    void OnPlayerDataChange()
    {
        RefreshEverything();
    }

    protected override void OnCreate()
    {
        s_instance.Value = this;
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
        Screens.Battle.BattleModeMenu.OnTrophyRankGained += OnTrophyRankGained;
    }

    // The prize machine shows the rank-up coins as its gain instead of the balance difference.
    void OnTrophyRankGained(int rewards)
    {
        if (SidebarPrizeMachine is { } machine)
            machine.GainedCurrencyOverride = rewards;
    }

    protected override void OnEnable()
    {
        if (!_listeningForData && GameManager.Instance is { } game)
        {
            game.OnPlayerDataChange += OnPlayerDataChange;
            _listeningForData = true;
        }
        Init();
    }

    protected override void Start() => StartRoutine(InitWhenReady());

    IEnumerator InitWhenReady()
    {
        while (!UserStateManager.TryGetPlayer(out _))
            yield return null;
        Init();
    }

    protected override void OnDisable()
    {
        if (_listeningForData && GameManager.Instance is { } game)
            game.OnPlayerDataChange -= OnPlayerDataChange;
        _listeningForData = false;
        StopRoutines();
    }

    protected override void OnDestroy()
    {
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
        Screens.Battle.BattleModeMenu.OnTrophyRankGained -= OnTrophyRankGained;
        if (s_instance.Value == this)
            s_instance.Value = null;
    }
}
