/*
 * Decides which currency counters are visible, where they stand and when they animate. A loaded
 * menu leads through ShowSelectedCurrencies, which switches counters on or off and records the
 * menu's own set in _menuShown, to LayOut, which places them by that set. A balance change starts
 * CurrenciesGainedRoutine, which shows and counts each changed counter in turn, hides the ones the
 * menu does not list and at the end restores the menu's set. The counter and menu lists must be
 * filled before the component awakes, since Init reads the menu rows only once.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Client.UI;

namespace Qv.Client.Screens.Currency;

/// <summary>Which currencies the bar shows on one menu.</summary>
public sealed class MenuCurrency
{
    public Menus menuName;
    public LogicMenuType menu = LogicMenuType.Unknown;
    public List<CurrencyType> currencies = [];
}

/// <summary>
/// The currency bar of the menu scene: one counter per currency, the set each menu shows, and the
/// gain animation after the player's balances change (counters one after the other). In offline
/// mode, with no server balances to show, the bar stays empty.
/// </summary>
public sealed class CurrencyBarHandler : SingletonBase<CurrencyBarHandler>
{
    const float HideDelaySeconds = 1f;

    /// <summary>
    /// The menus on which the mainMenuOnlyObjects may show; OnMenuLoaded hides those objects on
    /// other menus.
    /// </summary>
    static readonly HashSet<LogicMenuType> s_lobbyMenus =
    [
        LogicMenuType.MissionCards, LogicMenuType.Calendar, LogicMenuType.BattleArena, LogicMenuType.ZaveVodeze,
        LogicMenuType.Arcade, LogicMenuType.SagaMap, LogicMenuType.BossHunt,
    ];

    /// <summary>
    /// Gems show on menus outside this set even when the menu's currency list lacks them.
    /// </summary>
    static readonly HashSet<LogicMenuType> s_menusWithoutGems =
    [
        LogicMenuType.ProgressiveAds, LogicMenuType.Leaderboards, LogicMenuType.CommunityHub, LogicMenuType.Quests,
    ];

    /// <summary>
    /// The order here matters: LayOut hands out slots from the right-hand corner in this order, and
    /// gains are animated in it too.
    /// </summary>
    public List<MenuCurrencyCounter> _currencyObjects = [];
    public List<MenuCurrency> menuCurrencies = [];
    public List<CurrencyType> defaultCurrencies = [];
    public List<SceneObject?> mainMenuOnlyObjects = [];

    /// <summary>
    /// Answers GetMenuCurrencies; a menu without an entry gets defaultCurrencies.
    /// </summary>
    readonly Dictionary<LogicMenuType, List<CurrencyType>> _menuCurrenciesDictionary = [];
    /// <summary>
    /// Serves only to detect two rows with the same menuName in Init.
    /// </summary>
    readonly Dictionary<Menus, List<CurrencyType>> _menuCurrencyDictionary = [];
    // The counters the menu (or an offer over it) shows; any other counter shown is counting a gain.
    readonly HashSet<MenuCurrencyCounter> _menuShown = [];
    bool _inited;
    /// <summary>
    /// The latest gain routine, kept so that a newer balance change can stop it and IsRunningGain
    /// can report on it.
    /// </summary>
    Routine? _currencyRoutine;

    public CurrencyBarHandler() => _dontDestroyOnLoad = false;

    /// <summary>The currencies whose changes animate; wrenches and tokens do not take part.</summary>
    public static List<CurrencyType> AllCurrencies =>
    [
        CurrencyType.Gems, CurrencyType.Coins, CurrencyType.EventBolts, CurrencyType.Bolts,
        CurrencyType.Tickets, CurrencyType.EventTickets, CurrencyType.MissionTickets, CurrencyType.Keys,
    ];

    /// <summary>
    /// Without an OnlineManager the bar counts as offline, so no counter is shown.
    /// </summary>
    static bool Offline => OnlineManager.Instance?.InOfflineMode ?? true;

    public bool IsRunningGain => _currencyRoutine is { IsRunning: true };

    protected override void OnAwake() => Init();

    public void Init()
    {
        if (_inited)
            return;
        // With no menu handler there may be no menu-loaded event to wait for, so the counters are
        // set here. The rows below are not yet in the dictionary, so this first pass uses
        // defaultCurrencies.
        if (AsyncMenuHandler.Instance is null)
            ShowCurrenciesForThisMenu();
        foreach (MenuCurrency row in menuCurrencies)
        {
            if (!_menuCurrencyDictionary.TryAdd(row.menuName, row.currencies))
                Log.Error($"#CurrencyBarHandler - Menu {row.menuName} has two rows");
            // If two rows share a menu, the later one wins here, whereas the menuName dictionary
            // keeps the first.
            if (row.menu != LogicMenuType.Unknown)
                _menuCurrenciesDictionary[row.menu] = row.currencies;
        }
        _inited = true;
    }

    PlayerDataManager.ValueChanged? _onBalanceChanged;

    // Every balance change the model reports moves the counters at once, on whatever screen the bar
    // is (a purchase or an advert in the shop included), not only the changes a reward announces.
    void ListenToBalances(bool on)
    {
        // The delegate is created once and kept, because removing a handler from an event needs an
        // equal delegate; a new lambda on each call would not match the one added before.
        _onBalanceChanged ??= change =>
        {
            if (change != 0)
                OnPlayerDataChangedListener();
        };
        // Removing comes first for both values of the flag. Removing a handler that is not there
        // does nothing, so repeated enabling still leaves one subscription per event.
        PlayerDataManager.CoinsChanged -= _onBalanceChanged;
        PlayerDataManager.GemsChanged -= _onBalanceChanged;
        PlayerDataManager.BoltsChanged -= _onBalanceChanged;
        PlayerDataManager.TicketsChanged -= _onBalanceChanged;
        PlayerDataManager.RiftBoltsChanged -= _onBalanceChanged;
        PlayerDataManager.RiftTicketsChanged -= _onBalanceChanged;
        PlayerDataManager.MissionTicketsChanged -= _onBalanceChanged;
        if (!on)
            return;
        PlayerDataManager.CoinsChanged += _onBalanceChanged;
        PlayerDataManager.GemsChanged += _onBalanceChanged;
        PlayerDataManager.BoltsChanged += _onBalanceChanged;
        PlayerDataManager.TicketsChanged += _onBalanceChanged;
        PlayerDataManager.RiftBoltsChanged += _onBalanceChanged;
        PlayerDataManager.RiftTicketsChanged += _onBalanceChanged;
        PlayerDataManager.MissionTicketsChanged += _onBalanceChanged;
    }

    protected override void OnEnable()
    {
        ListenToBalances(true);
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
        AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;
        // The two managers' events belong to instances, so they are hooked only if the instance
        // exists when the bar is enabled.
        if (GameManager.Instance is { } game)
        {
            game.OnPlayerDataChange -= OnPlayerDataChangedListener;
            game.OnPlayerDataChange += OnPlayerDataChangedListener;
        }
        if (OnlineManager.Instance is { } online)
        {
            online.OnUserStateManagerReady -= OnSessionReady;
            online.OnUserStateManagerReady += OnSessionReady;
        }
    }

    // A menu opened before the session delivered the balances showed none: show them now, settled.
    void OnSessionReady()
    {
        RefreshAllCurrencies(false);
        ShowCurrenciesForThisMenu();
    }

    protected override void OnDisable()
    {
        ListenToBalances(false);
        AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;
        if (GameManager.Instance is { } game)
            game.OnPlayerDataChange -= OnPlayerDataChangedListener;
        if (OnlineManager.Instance is { } online)
            online.OnUserStateManagerReady -= OnSessionReady;
    }

    protected override void OnDestroy()
    {
        // Detaching twice is harmless, and it matters for the static events, which would otherwise
        // keep calling into a destroyed bar.
        OnDisable();
        Unregister();
    }

    static LogicMenuType CurrentMenu() => AsyncMenuHandler.Instance?.CurrentMenuType ?? LogicMenuType.Unknown;

    public void ShowCurrenciesForThisMenu() => ShowSelectedCurrencies(CurrentMenu());

    public void ShowSelectedCurrencies(LogicMenuType menu)
    {
        // An unknown menu is resolved from the scene's name; if that fails too, Unknown has no row
        // of its own and the default currencies apply.
        if (menu == LogicMenuType.Unknown)
            menu = GetMenuTypeFromSceneName();
        List<CurrencyType> list = GetMenuCurrencies(menu);
        bool offline = Offline;
        _menuShown.Clear();
        foreach (MenuCurrencyCounter counter in _currencyObjects)
        {
            // Gems show unless the menu is in s_menusWithoutGems and its list lacks them as well.
            // Other currencies need to be in the list, and keys are left out even if listed.
            bool show = !offline
                && ((counter.Currency == CurrencyType.Gems && !s_menusWithoutGems.Contains(menu))
                    || (counter.Currency != CurrencyType.Keys && list.Contains(counter.Currency)));
            if (counter.GetComponent<Coins.CoinCounter>() is { } coins)
            {
                if (show)
                    coins.Show();
                else
                    coins.Hide();
            }
            else
                counter.Object.SetActive(show);
            if (show)
                _menuShown.Add(counter);
        }
        LayOut();
    }

    // The menu's counters stand side by side from the corner, whichever of them show; a counter that
    // shows only while it counts a gain stands under the bar's right end, as the bar along the top has
    // no room left beside the lobby's title and buttons.
    void LayOut()
    {
        // Only active counters take a slot, so hidden ones leave no gap. With two menu counters
        // shown, they get x = -16 and x = -176, and the achievements button goes to slot 1's left
        // edge, -326, less the spacing of 10: -336.
        int top = 0, below = 0;
        foreach (MenuCurrencyCounter counter in _currencyObjects)
        {
            if (!counter.Object.ActiveSelf || counter.GetComponent<Qv.Engine.UI.RectLayout>() is not { } rect)
                continue;
            rect.AnchoredPosition = _menuShown.Contains(counter) ? CurrencyBar.SlotPosition(top++, 0) : CurrencyBar.SlotPosition(below++, 1);
        }
        PlaceAchievementsButton(top - 1);
    }

    // The achievements button sits left of the leftmost counter of the bar, so it never covers one.
    void PlaceAchievementsButton(int slot)
    {
        foreach (SceneObject? o in mainMenuOnlyObjects)
        {
            if (o?.Name != "Achievements" || o.GetComponent<Qv.Engine.UI.RectLayout>() is not { } layout)
                continue;
            // Slot -1 means that the top row is empty, so the button moves into the corner itself.
            // Only X changes; the height set at creation stays.
            float x = slot < 0 ? -CurrencyBar.CornerMargin : CurrencyBar.SlotLeftEdge(slot) - CurrencyBar.CounterSpacing;
            layout.AnchoredPosition = layout.AnchoredPosition with { X = x };
        }
    }

    /// <summary>
    /// With hideOthers the given currencies replace the shown set, otherwise they join it. They
    /// count as menu counters and stand in the top row until the next ShowSelectedCurrencies
    /// rebuilds the set. Offline, nothing is switched on, but hideOthers still hides.
    /// </summary>
    public void ShowSpecificCurrencies(CurrencyType[] currencyTypes, bool hideOthers)
    {
        bool offline = Offline;
        foreach (MenuCurrencyCounter counter in _currencyObjects)
        {
            if (hideOthers)
            {
                counter.Object.SetActive(false);
                _menuShown.Remove(counter);
            }
            if (!offline && Array.IndexOf(currencyTypes, counter.Currency) >= 0)
            {
                counter.Object.SetActive(true);
                _menuShown.Add(counter);
            }
        }
        LayOut();
    }

    public List<CurrencyType> GetMenuCurrencies(LogicMenuType menu) =>
        _menuCurrenciesDictionary.TryGetValue(menu, out List<CurrencyType>? list) ? list : defaultCurrencies;

    public LogicMenuType GetMenuTypeFromSceneName()
    {
        string? name = Object.Scene?.Name;
        // Enum.TryParse also accepts numeric text that matches no member, which IsDefined turns
        // down.
        return name != null && Enum.TryParse(name, out LogicMenuType menu) && Enum.IsDefined(menu) ? menu : LogicMenuType.Unknown;
    }

    /// <summary>
    /// Use the counter only when the result is true; on false it is null despite its non-nullable
    /// type.
    /// </summary>
    public bool TryGetMenuCurrencyCounter(CurrencyType currency, out MenuCurrencyCounter counter)
    {
        foreach (MenuCurrencyCounter c in _currencyObjects)
        {
            if (c.Currency == currency)
            {
                counter = c;
                return true;
            }
        }
        counter = null!;
        return false;
    }

    /// <summary>
    /// With requireDeltaChanged, counters that report no pending change are left out; the gain
    /// routine uses this to pick what to animate.
    /// </summary>
    public List<MenuCurrencyCounter> GetMenuCurrencyCounters(IReadOnlyCollection<CurrencyType> currencies, bool requireDeltaChanged)
    {
        var found = new List<MenuCurrencyCounter>();
        foreach (MenuCurrencyCounter c in _currencyObjects)
        {
            if (currencies.Contains(c.Currency) && (!requireDeltaChanged || c.DeltaChanged))
                found.Add(c);
        }
        return found;
    }

    public bool DeltaChanged => _currencyObjects.Exists(c => c.DeltaChanged);

    public void RefreshAllCurrencies(bool useCachedValues)
    {
        List<CurrencyType> all = AllCurrencies;
        foreach (MenuCurrencyCounter counter in _currencyObjects)
        {
            if (all.Contains(counter.Currency))
                counter.RefreshCounter(useCachedValues);
        }
    }

    /// <summary>
    /// Each counter's animation runs as a routine on the counter, not on the bar, so both sides
    /// have to be stopped. The refresh afterwards replaces numbers left halfway through a count.
    /// </summary>
    public void StopRoutines()
    {
        StopAllRoutines();
        foreach (MenuCurrencyCounter counter in _currencyObjects)
            counter.StopAllRoutines();
        _currencyRoutine = null;
        RefreshAllCurrencies(false);
    }

    /// <summary>The achievements button shows on the lobbies; it signs the player in first where needed.</summary>
    public static bool ShouldShowAchievements() => true;

    void OnMenuLoaded(LogicMenuType menu)
    {
        ShowSelectedCurrencies(menu);
        foreach (SceneObject? o in mainMenuOnlyObjects)
        {
            if (o is null)
                continue;
            // ShowSelectedCurrencies has already placed this button beside the counters; here only
            // its visibility is decided.
            if (o.Name == "Achievements")
                o.SetActive(ShouldShowAchievements() && s_lobbyMenus.Contains(menu));
            else if (o.Name == "CommunityHubButton" && Offline)
                o.SetActive(false);
            else
                o.SetActive(s_lobbyMenus.Contains(menu));
        }
    }

    void OnPlayerDataChangedListener()
    {
        // A claim in progress shows its own gains first.
        if (Sidebar.RewardVisualizer.WithholdRefresh)
            return;
        // A new change replaces the running sequence, and the new routine collects the changed
        // counters afresh. Changes to several balances in a row therefore do not pile up
        // sequences.
        if (_currencyRoutine != null)
            StopRoutine(_currencyRoutine);
        _currencyRoutine = StartRoutine(CurrenciesGainedRoutine());
    }

    public IEnumerator CurrenciesGainedRoutine()
    {
        if (Offline)
            yield break;
        List<MenuCurrencyCounter> changed = GetMenuCurrencyCounters(AllCurrencies, true);
        // One counter at a time: the wait below holds the next one back until this count has
        // ended. A counter outside the menu's set is switched on for its gain, and LayOut puts it
        // in the second row.
        foreach (MenuCurrencyCounter counter in changed)
        {
            counter.Object.SetActive(true);
            LayOut();
            counter.RefreshCounter(true);
            Routine count = counter.StartRoutine(counter.AnimateCurrencyRoutine());
            yield return Wait.Until(() => !count.IsRunning);
            counter.RefreshCounter(false);
            // Started without waiting, so the delay before hiding this counter overlaps with the
            // next one's count.
            StartRoutine(HideCounterRoutine(counter));
        }
        foreach (MenuCurrencyCounter counter in changed)
            counter.RefreshCounter(false);
        yield return Wait.RealSeconds(HideDelaySeconds);
        // Brings back the menu's full set, including any counter that HideCounterRoutine switched
        // off in the meantime.
        ShowCurrenciesForThisMenu();
    }

    public IEnumerator HideCounterRoutine(MenuCurrencyCounter counter)
    {
        yield return Wait.RealSeconds(HideDelaySeconds);
        // The counter can be destroyed during the wait, for instance with its scene, so this is
        // checked before it is touched.
        if (counter.IsDestroyed)
            yield break;
        LogicMenuType menu = CurrentMenu();
        if (menu == LogicMenuType.Unknown)
            menu = GetMenuTypeFromSceneName();
        // Without a known menu there is no list to judge by, so the counter stays as it is.
        if (menu == LogicMenuType.Unknown)
        {
            Log.Warning("Current menu couldn't be resolved!");
            yield break;
        }
        // A currency the menu lists stays visible after its gain. For the others, Remove returns
        // false if the counter was up only for the gain, and the second row then closes up.
        if (!GetMenuCurrencies(menu).Contains(counter.Currency))
        {
            counter.Object.SetActive(false);
            // A menu counter hidden for a moment (the gems) leaves its place open rather than shift the others.
            if (!_menuShown.Remove(counter))
                LayOut();
        }
    }
}
