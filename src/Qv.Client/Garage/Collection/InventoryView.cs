/*
 * Builds and runs the collection book: three tabs, each with its own page list, sharing one
 * crafting dialog. OnCreate builds the tree and subscribes to the game's player data event, and
 * OnDestroy detaches from it. A payload is stored by SetPayload, consumed by Initialize or Show,
 * and acted on at the end of that frame by a coroutine that selects the tab and then turns the
 * page. One tab index ties TabKeys, TabTypes and _views together, and _activeTab holds the index
 * that the progress counter reads. Objects inside the book find it or its dialog through the
 * static lookups, and ask it for rarity borders and popups.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Screens.Currency;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>What the collection book opens on: a tab (0 cars, 1 arenas, 2 helmets) and a content number to turn to (-1 for none).</summary>
public sealed class InventoryPayload
{
    public int TabKey { get; set; }
    public int ItemId { get; set; } = -1;
}

/// <summary>
/// The collection book (menu <see cref="LogicMenuType.LegacyInventory"/>): tabs of cars, arenas and helmets,
/// each a page list by theme, over one crafting dialog. It also hands its pages their rarity borders and
/// the legacy popups they open.
/// </summary>
public sealed class InventoryView : AsyncMenuBase
{
    /// <summary>
    /// Opening the book with at least this many bolts clears the game's showGaragePopup flag: 250
    /// clears it, 249 leaves it as it was.
    /// </summary>
    public const int GaragePopupBolts = 250;
    /// <summary>
    /// Text keys of the tab labels, in the same order as TabTypes; Build reads both arrays with one
    /// index.
    /// </summary>
    public static readonly string[] TabKeys = ["collection_tab_cars", "collection_tab_arenas", "collection_tab_helmets"];
    /// <summary>
    /// The position here is the tab number used by payloads, _views and TabKeys, so reordering it
    /// changes which tab a payload's TabKey opens.
    /// </summary>
    static readonly ItemType[] TabTypes = [ItemType.Car, ItemType.Level, ItemType.Helmet];

    /// <summary>
    /// The five borders stay null until Build draws them; GetRarityBorderImage chooses among them.
    /// </summary>
    public Sprite? _rarityBorderLegendary;
    public Sprite? _rarityBorderEpic;
    public Sprite? _rarityBorderRare;
    public Sprite? _rarityBorderUncommon;
    public Sprite? _rarityBorderAchievement;

    InventoryDialogManager? _inventoryDialogManager;
    /// <summary>
    /// The payload still waiting to be acted on; null once ConsumePayload has taken it.
    /// </summary>
    InventoryPayload? _inventoryPayload;
    /// <summary>
    /// Indexed by tab number and filled in Build; its length must match TabTypes, and SelectTab
    /// uses it as the range check.
    /// </summary>
    readonly InventoryScrollView?[] _views = new InventoryScrollView?[3];
    TabController? _tabController;

    /// <summary>
    /// The tab pictures are static and lazy, so they are drawn at the first Build and shared by
    /// later books.
    /// </summary>
    static readonly Lazy<Sprite> LitTab = new(() => Pill(Color.Parse("#FFFFFF"), Color.Parse("#CFD8DC"), Ink, 24f));
    static readonly Lazy<Sprite> DimTab = new(() => Pill(Color.Parse("#78909C"), Color.Parse("#455A64"), Ink, 24f));
    UIText? _boltCounter;
    UIText? _progress;
    int _activeTab;
    bool _built;
    /// <summary>
    /// The instance that was subscribed to, kept so that OnDestroy detaches from that same object
    /// even if GameManager.Instance has changed by then.
    /// </summary>
    GameManager? _subscribedGame;

    public InventoryDialogManager? InventoryDialogManager => _inventoryDialogManager;

    public int ActiveTab => _activeTab;

    /// <summary>
    /// Takes only a kind listed in TabTypes: IndexOf gives -1 for any other, and the array access
    /// then throws. The result is null before Build.
    /// </summary>
    public InventoryScrollView? ScrollView(ItemType itemType) => _views[Array.IndexOf(TabTypes, itemType)];

    public InventoryScrollView? ActiveScrollView => _views[_activeTab];

    /// <summary>The book that is the current menu, else the one above <paramref name="inside"/>.</summary>
    public static InventoryView? Current(SceneObject inside) =>
        AsyncMenuHandler.Instance?.CurrentMenu as InventoryView ?? inside.GetComponentInParent<InventoryView>();

    /// <summary>The crafting dialog of the book or page host above <paramref name="inside"/>.</summary>
    public static InventoryDialogManager? DialogManagerAbove(SceneObject inside) =>
        inside.GetComponentInParent<InventoryScrollView>()?.DialogManager
        ?? inside.GetComponentInParent<InventoryView>()?.InventoryDialogManager
        ?? BesideAbove(inside)
        ?? (AsyncMenuHandler.Instance?.CurrentMenu as InventoryView)?.InventoryDialogManager;

    // A page hosted outside the book (the event arena page) finds the crafting dialog its host laid beside it.
    static InventoryDialogManager? BesideAbove(SceneObject inside)
    {
        // Climbs from the parent to the root and looks at the direct children of each ancestor, so
        // the dialog laid closest above the object wins. Deeper descendants are not searched.
        for (Transform? t = inside.Transform.Parent; t != null; t = t.Parent)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).Object.GetComponent<InventoryDialogManager>() is { } manager)
                    return manager;
            }
        }
        return null;
    }

    protected override void OnCreate()
    {
        // Built before subscribing, so the progress label exists by the time a data change calls
        // RefreshCounters.
        Build();
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Inventory.NumBolts >= GaragePopupBolts && GameManager.Instance is { } game)
            game.showGaragePopup = false;
        if (GameManager.Instance is { } manager)
        {
            _subscribedGame = manager;
            manager.OnPlayerDataChange += RefreshCounters;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedGame != null)
            _subscribedGame.OnPlayerDataChange -= RefreshCounters;
    }

    /// <summary>
    /// A payload of another type is stored as null, which also drops one that was still waiting.
    /// </summary>
    public override void SetPayload(object? payload) => _inventoryPayload = payload as InventoryPayload;

    public override void Initialize() => ConsumePayload();

    // The menu handler hands the payload over after the menu's set-up, so it is taken when the menu shows as well; once.
    public override void Show() => ConsumePayload();

    void ConsumePayload()
    {
        if (_inventoryPayload is { } payload)
        {
            // Cleared before the routine starts, so when both Initialize and Show run for one
            // payload, the second finds nothing and the page is not turned twice.
            _inventoryPayload = null;
            StartRoutine(DelayedTabChange(payload.TabKey, payload.ItemId));
        }
    }

    IEnumerator DelayedTabChange(int tabKey, int itemId)
    {
        // The change waits for the end of the frame, so it overrides a tab selected earlier in the
        // same frame, such as the first tab chosen by Build.
        yield return Wait.EndOfFrame;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DelayedTabChange 1 - tabKey {0}, itemId {1}", tabKey, itemId));
        SelectTab(tabKey);
        // SelectTab ignores a tab out of range, but the array access here needs its own check.
        // With tabKey 1 and itemId -1 the arenas open without turning a page; with tabKey 5
        // nothing changes.
        if (itemId >= 0 && tabKey >= 0 && tabKey < _views.Length && _views[tabKey] is { } view)
        {
            Log.Info("DelayedTabChange 2");
            view.JumpToPage(view.GetItemPageIndex(itemId));
        }
    }

    public override void OnEnterMenu()
    {
        AnalyticsController.SendUIFlowEvent("crafting");
        var pages = new List<InventoryPage>();
        // Inactive pages are included, so slots on pages that are not showing are repainted too
        // and do not keep an old state when their tab opens.
        Object.GetComponentsInChildren(pages, includeInactive: true);
        foreach (InventoryPage page in pages)
        {
            // A copy: a slot whose item must not show is replaced by an empty one while repainting.
            foreach (InventoryPageSlot slot in page.Slots.ToList())
                slot.Refresh();
        }
        RefreshCounters();
        StartRoutine(DelayedTutorialAdvance());
    }

    static IEnumerator DelayedTutorialAdvance()
    {
        yield return Wait.EndOfFrame;
        // The step is read after the wait, so the phase advances only if crafting a car is still
        // the current step at the end of the frame.
        if (TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar)
            TutorialSteps.CurrentStepObject?.NextPhase();
    }

    public override void Hide()
    {
        // A craft the player paid for in the animation is carried out before the book goes.
        _inventoryDialogManager?.FinishPendingCraft();
        // Leaving the book during the car crafting step ends the tutorial. The step is read after
        // the pending craft has been finished, so it is the one in force at that point.
        if (TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar)
            TutorialSteps.EndTutorial();
    }

    /// <summary>
    /// Goes back one layer at a time: with the dialog open it closes only the dialog, and the next
    /// call closes the book. It returns true on both paths, and the Back button on the screen uses
    /// it too.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        if (_inventoryDialogManager?.Dialog is { IsActive: true })
        {
            _inventoryDialogManager.Dialog.HideDialog();
            return true;
        }
        AsyncMenuHandler.Require().CloseMenu(null, 1);
        return true;
    }

    /// <summary>
    /// A kind without a tab gives -1 here, which the overload below ignores.
    /// </summary>
    public void SelectTab(ItemType itemType) => SelectTab(Array.IndexOf(TabTypes, itemType));

    public void SelectTab(int tab)
    {
        if (tab < 0 || tab >= _views.Length)
            return;
        // Set before RefreshCounters, which reads it to decide which kind of item to count.
        _activeTab = tab;
        _tabController?.ChangeTab(tab);
        RefreshCounters();
    }

    void RefreshCounters()
    {
        // Without a player the label keeps its last text. The bolt count is not refreshed here,
        // since its own PlayerDataLabel does that.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        SetText(_progress, GetContentItemString(TabTypes[_activeTab], false));
    }

    /// <summary>"owned/total" of a kind of item (the collection's one count); with <paramref name="addItem"/> the owned count one lower (the item about to arrive).</summary>
    public static string GetContentItemString(ItemType itemType, bool addItem)
    {
        // Both counts stay zero when there is no player. With 7 of 40 owned the result is "7/40",
        // or "6/40" with addItem, which lets a counter start one below the real count and then
        // step up.
        int owned = 0, total = 0;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player))
            (owned, total) = ResourceManagerMono.CollectionCount(itemType, player, ResourceManagerMono.Instance);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", addItem ? owned - 1 : owned, total);
    }

    /// <summary>
    /// The reward source is checked before the rarity, so a real-money item gets the legendary
    /// border and an achievement its own, whatever their rarity. A common item from another source
    /// gets null, meaning no border.
    /// </summary>
    public Sprite? GetRarityBorderImage(LogicRarity rarity, LogicRewardSource rewardSource) => rewardSource switch
    {
        LogicRewardSource.Achievement => _rarityBorderAchievement,
        LogicRewardSource.IAP => _rarityBorderLegendary,
        _ => rarity switch
        {
            LogicRarity.Uncommon => _rarityBorderUncommon,
            LogicRarity.Rare => _rarityBorderRare,
            LogicRarity.Epic => _rarityBorderEpic,
            LogicRarity.Legendary => _rarityBorderLegendary,
            _ => null,
        },
    };

    /// <summary>The popup's template by kind: the not-enough-currency popup, the event collect popup, or the info popup for any other.</summary>
    public static string PopupResourceName(Popups type) => type switch
    {
        Popups.NotEnoughCurrencyPopup => "NotEnoughCurrencyPopup",
        Popups.vavaviZaVevivozevInfo3 => "ZipStreakWednesdayWheelsEventInfoPopup03_Collect",
        _ => "InfoPopup",
    };

    /// <summary>
    /// Makes a new popup under the book on each call, with no reuse, and returns null after logging
    /// when the template is missing.
    /// </summary>
    public SceneObject? GetPopupByType(Popups type)
    {
        string name = PopupResourceName(type);
        ObjectTemplate? template = World.GetSystem<AssetStore>()?.LoadResourceTemplate(MenuHandler.PopupFolder + name);
        if (template is null)
        {
            Log.Error("#InventoryView - No popup template " + MenuHandler.PopupFolder + name);
            return null;
        }
        SceneObject popup = TemplateLoader.Instantiate(template, World, Transform);
        // Handed back inactive so the caller can fill it in first; ShowPopup then makes it
        // visible.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Null when the template is missing, and also when the instantiated object carries no Popup
    /// component.
    /// </summary>
    public Popup? GetPopup(Popups type) => GetPopupByType(type)?.GetComponent<Popup>();

    public static void ShowPopup(PopupBase popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        // The sorting order is set before activation, so the popup already has it when it first
        // appears.
        popup.SetSortingOrder(1000);
        popup.Object.SetActive(true);
    }

    public void ShowNoCurrencyPopup(InAppCurrencyType currencyType)
    {
        if (GetPopup(Popups.NotEnoughCurrencyPopup) is not { } popup)
            return;
        // Init gets blank texts because the content that depends on the currency comes from
        // SetTextAndImage on the next line. Both run while the popup is still inactive.
        popup.Init("", "", "", "", "", null, Vector2.Zero, null, null, -1f);
        popup.GetComponent<ICurrencyShortPopup>()?.SetTextAndImage(currencyType);
        ShowPopup(popup);
    }

    void Build()
    {
        // A second call returns here; running on would add another screen, dialog and set of tabs.
        if (_built)
            return;
        _built = true;
        // Each border has a clear fill and a 6 unit outline, so the item under it stays visible.
        // Common has none.
        _rarityBorderUncommon = Panel(Color.Clear, 18f, HelperMethods.GetRarityColor(LogicRarity.Uncommon), 6f);
        _rarityBorderRare = Panel(Color.Clear, 18f, HelperMethods.GetRarityColor(LogicRarity.Rare), 6f);
        _rarityBorderEpic = Panel(Color.Clear, 18f, HelperMethods.GetRarityColor(LogicRarity.Epic), 6f);
        _rarityBorderLegendary = Panel(Color.Clear, 18f, HelperMethods.GetRarityColor(LogicRarity.Legendary), 6f);
        _rarityBorderAchievement = Panel(Color.Clear, 18f, Color.Parse("#26C6DA"), 6f);

        SceneObject screen = Fill(Object, "Screen");
        Image(screen, Sprite.Rectangle(1f, 1f, Color.Parse("#3B5A8A"), 0f) with { GradientEnd = Color.Parse("#14213D") }, Color.White, raycast: true);
        SceneObject header = Node(screen, "Title", new Vector2(0.5f, 1f), new Vector2(380f, 70f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        UIBuild.Label(header, "Label", Text("collection_book_title"), 38f, Gold, new Vector2(360f, 64f));

        // Calls the same method as the menu's back action, so an open dialog closes before the
        // book does.
        TextButton(screen, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 60f), new Vector2(100f, -52f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, () => OnClickBackButtonClick(), 24f);

        SceneObject wallet = Node(screen, "Bolts", new Vector2(1f, 1f), new Vector2(200f, 56f), new Vector2(-130f, -110f));
        Image(wallet, Panel(Ink.WithAlpha(0.85f), 26f, Gold, 2f), Color.White);
        Image(Node(wallet, "Icon", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(34f, 0f)), InventoryDialog.BoltIcon(Gold), Color.White);
        _boltCounter = UIBuild.Label(wallet, "Count", "0", 28f, Color.White, new Vector2(130f, 50f), new Vector2(24f, 0f));
        // The wallet follows the player's data on its own, like every other count of the player model.
        PlayerDataLabel bolts = _boltCounter.Object.AddComponent<PlayerDataLabel>();
        // The data type is chosen before Refresh, so the first refresh already replaces the "0"
        // placeholder with the bolt balance.
        bolts._dataType = PlayerDataLabel.DataType.Bolts;
        bolts.Refresh();
        CollectionInfoButton.Create(screen, new Vector2(1f, 1f), new Vector2(-90f, -110f));
        SceneObject progress = Node(screen, "Progress", new Vector2(0f, 1f), new Vector2(150f, 52f), new Vector2(100f, -118f));
        Image(progress, Panel(Ink.WithAlpha(0.7f), 24f, Color.Parse("#90A4AE"), 2f), Color.White);
        // Empty until SelectTab(0) at the end of Build fills it through RefreshCounters.
        _progress = UIBuild.Label(progress, "Count", "", 24f, Color.White, new Vector2(140f, 46f));

        // The dialog lies over every tab, so it is made first and placed last.
        InventoryDialogManager manager = _inventoryDialogManager = InventoryDialogManager.Create(Object);
        // The buttons sit at x offsets -196, 0 and 196; at 180 wide, that leaves 16 between
        // neighbours.
        for (int i = 0; i < TabTypes.Length; i++)
        {
            // The click handler captures this copy. Capturing i itself would leave all the
            // handlers with its final value 3, which SelectTab ignores as out of range.
            int tab = i;
            // The tab bar pairs each button with its page list by name.
            SceneObject button = Node(screen, TabTypes[i] + TabController.ButtonSuffix, new Vector2(0.5f, 1f), new Vector2(180f, 52f), new Vector2((i - 1) * 196f, -118f));
            Image(button, DimTab.Value, Color.White, raycast: true);
            ClickButton(button, () => SelectTab(tab));
            TabSpriteButton look = button.AddComponent<TabSpriteButton>();
            look.activeSprite = LitTab.Value;
            look.inactiveSprite = DimTab.Value;
            UIBuild.Label(button, "Label", Text(TabKeys[i]), 24f, Ink, new Vector2(170f, 46f));
            InventoryScrollView view = _views[i] = InventoryScrollView.Create(screen, TabTypes[i], manager);
            // Uses the same TabTypes prefix as the button above; the two names must keep matching
            // for the tab bar to pair them.
            view.Object.Name = TabTypes[i] + TabController.ViewSuffix;
            view.Object.AddComponent<TabView>();
        }
        manager.Object.Transform.SetAsLastSibling();
        // Added after the loop, when the buttons and views that it pairs by name exist, and before
        // SelectTab, which passes the tab on to it.
        _tabController = screen.AddComponent<TabController>();
        SelectTab(0);
    }
}
