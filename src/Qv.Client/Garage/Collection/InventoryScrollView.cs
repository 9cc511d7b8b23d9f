using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Shared.Config;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>
/// The pages of one kind of item (cars, arenas or helmets), one at a time, with a tab per theme and arrows to
/// turn the pages. Pages are cloned from their templates when first shown and kept; the crafting dialog's
/// events switch paging off while it shows and repaint every slot after a craft.
/// </summary>
public sealed class InventoryScrollView : Component
{
    public ItemType itemType;
    public RadioButtonController? radioButtonController;
    public InventoryDialogManager? _dialogManager;

    readonly Dictionary<int, CollectionPageController?> _cache = [];
    readonly Dictionary<int, CollectionPageInfo> _pagesLookUpTable = [];
    readonly Dictionary<LevelTheme, int> themeStart = [];
    readonly Dictionary<int, int> _itemIdToPageIndexDictionary = [];
    SceneObject? _pageArea;
    UIText? _pageLabel;
    bool _built;
    bool _subscribed;
    int _current = -1;

    public event Action<LevelTheme> OnCategoryChange = _ => { };

    public int ItemCount => _pagesLookUpTable.Count;

    public int CurrentPage => _current;

    /// <summary>Paging by the arrows and the tabs; off while the crafting dialog shows.</summary>
    public bool TouchScrollingEnabled { get; set; } = true;

    public InventoryDialogManager? DialogManager => _dialogManager;

    public InventoryDialogManager? CollectionDialogManager => _dialogManager;

    /// <summary>The slot whose button was pressed last; it repaints after a craft.</summary>
    public InventoryPageSlot? ActiveSlot { get; set; }

    public IReadOnlyDictionary<LevelTheme, int> ThemeStart => themeStart;

    protected override void OnEnable()
    {
        // The list is made before its parts are given to it; it builds once it has them.
        if (_pageArea == null)
            return;
        if (!_built)
        {
            _built = true;
            CreateList(true);
        }
        Subscribe();
        if (TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar)
        {
            if (HasTheme(LevelTheme.Default))
                ScrollTo(LevelTheme.Default);
            TouchScrollingEnabled = false;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    void Subscribe()
    {
        if (_subscribed || _dialogManager == null)
            return;
        _subscribed = true;
        _dialogManager.OnShowInventoryDialogStartedEvent += OnShowDialog;
        _dialogManager.OnHideInventoryDialogCompletedEvent += OnHideDialog;
        _dialogManager.OnPurchase += OnInventoryDialogRefresh;
    }

    void Unsubscribe()
    {
        if (!_subscribed || _dialogManager == null)
            return;
        _subscribed = false;
        _dialogManager.OnShowInventoryDialogStartedEvent -= OnShowDialog;
        _dialogManager.OnHideInventoryDialogCompletedEvent -= OnHideDialog;
        _dialogManager.OnPurchase -= OnInventoryDialogRefresh;
    }

    public void OnShowDialog() => TouchScrollingEnabled = false;

    public void OnHideDialog()
    {
        if (TutorialSteps.CurrentStep != LogicTutorialStep.CraftCar)
            TouchScrollingEnabled = true;
    }

    public void OnInventoryDialogRefresh()
    {
        ActiveSlot?.Refresh();
        foreach (CollectionPageController? page in _cache.Values)
            page?.RefreshPage();
    }

    /// <summary>Builds the page list: the registry's pages of this kind, one theme after another by priority, pages of a theme by number.</summary>
    public void CreateList(bool resetPosition)
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        List<CollectionPageInfo> pages = registry?.GetCollectionPages(itemType) ?? [];
        List<CollectionPageInfo> sorted = pages
            .OrderBy(page => registry?.ThemePriorities.TryGetValue(page.theme, out int priority) == true ? priority : int.MaxValue)
            .ThenBy(page => page.id)
            .ToList();
        themeStart.Clear();
        _pagesLookUpTable.Clear();
        _itemIdToPageIndexDictionary.Clear();
        foreach (CollectionPageController? page in _cache.Values)
            page?.Object.Destroy();
        _cache.Clear();
        radioButtonController?.RemoveButtons();
        for (int i = 0; i < sorted.Count; i++)
        {
            if (!themeStart.ContainsKey(sorted[i].theme))
            {
                themeStart[sorted[i].theme] = i;
                radioButtonController?.SpawnRadioButton(sorted[i].theme, this, i);
            }
            _pagesLookUpTable[i] = sorted[i];
        }
        foreach ((int index, CollectionPageInfo page) in _pagesLookUpTable)
        {
            foreach ((ItemType _, int id) in page.GetCollectionSlotControllers())
                _itemIdToPageIndexDictionary[id] = index;
        }
        if (resetPosition || _current >= ItemCount)
            ShowPage(ItemCount > 0 ? 0 : -1);
    }

    /// <summary>The page at <paramref name="index"/>: the cached clone, or a fresh one when asked to load it.</summary>
    public CollectionPageController? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        if (_cache.TryGetValue(index, out CollectionPageController? cached))
            return cached;
        if (index >= ItemCount || index < 0 || !loadIfNotInCache)
            return null;
        CollectionPageController? page = LoadPage(index, itemType);
        _cache[index] = page;
        return page;
    }

    public static void ObjectHidden(SceneObject item)
    {
    }

    public CollectionPageController? LoadPage(int index, ItemType type)
    {
        if (!_pagesLookUpTable.TryGetValue(index, out CollectionPageInfo? info) || _pageArea == null)
        {
            Log.Error("couldn't find a page with index " + index.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        CollectionPageController page = CollectionPageController.Create(_pageArea, info);
        page.RefreshPage();
        return page;
    }

    /// <summary>Shows the page at <paramref name="index"/> and tells the tabs its theme.</summary>
    public void ShowPage(int index)
    {
        if (index < 0 || index >= ItemCount)
        {
            _current = -1;
            SetText(_pageLabel, "");
            return;
        }
        foreach (CollectionPageController? page in _cache.Values)
            page?.Object.SetActive(false);
        _current = index;
        CollectionPageController? shown = ObjectAtIndex(index, true);
        shown?.Object.SetActive(true);
        SetText(_pageLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", index + 1, ItemCount));
        OnCategoryChange(_pagesLookUpTable[index].theme);
    }

    public void NextPage()
    {
        if (TouchScrollingEnabled && _current + 1 < ItemCount)
            ShowPage(_current + 1);
    }

    public void PreviousPage()
    {
        if (TouchScrollingEnabled && _current > 0)
            ShowPage(_current - 1);
    }

    public bool HasTheme(LevelTheme theme) => themeStart.ContainsKey(theme);

    public void ScrollTo(LevelTheme theme)
    {
        if (themeStart.TryGetValue(theme, out int index))
            ShowPage(index);
        else
            Log.Error("ERROR! Category for " + theme + " not found in collection!");
    }

    /// <summary>Jumps to a page without the paging switch: the payload's and the tutorial's jumps.</summary>
    public void JumpToPage(int index) => ShowPage(index);

    /// <summary>The page index of a content number; 0 when no page holds it.</summary>
    public int GetItemPageIndex(int id) => _itemIdToPageIndexDictionary.TryGetValue(id, out int index) ? index : 0;

    public static bool OwnsSomeZipstreakContent()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || ResourceManagerMono.Instance is not { } registry)
            return false;
        return player.Inventory.UnlockedCars.Keys.Any(car => registry.GetCarTheme(LegacyId.GetFor(car)) == LevelTheme.ZipStreak)
            || player.Inventory.UnlockedArenas.Keys.Any(arena => registry.GetArenaTheme(LegacyId.GetFor(arena)) == LevelTheme.ZipStreak);
    }

    /// <summary>The page list built in code: the theme strip above, the page in the middle, the arrows and the page number below.</summary>
    public static InventoryScrollView Create(SceneObject parent, ItemType itemType, InventoryDialogManager dialogManager)
    {
        SceneObject root = Fill(parent, "Pages" + itemType);
        var view = root.AddComponent<InventoryScrollView>();
        view.itemType = itemType;
        view._dialogManager = dialogManager;
        SceneObject strip = Node(root, "ThemeTabs", new Vector2(0.5f, 1f), new Vector2(900f, 50f), new Vector2(0f, -198f));
        view.radioButtonController = strip.AddComponent<RadioButtonController>();
        view._pageArea = Node(root, "PageArea", new Vector2(0.5f, 0.5f), CollectionPageController.PageSize, new Vector2(0f, -78f));
        SceneObject previous = TextButton(root, "Previous", "", new Vector2(0.5f, 0.5f), new Vector2(70f, 110f), new Vector2(-410f, -78f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, view.PreviousPage, 40f);
        SetText(previous.Transform.Find("Label")?.Object.GetComponent<UIText>(), "<");
        SceneObject next = TextButton(root, "Next", "", new Vector2(0.5f, 0.5f), new Vector2(70f, 110f), new Vector2(410f, -78f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, view.NextPage, 40f);
        SetText(next.Transform.Find("Label")?.Object.GetComponent<UIText>(), ">");
        view._pageLabel = Label(root, "PageNumber", "", 22f, Color.White, new Vector2(200f, 30f), new Vector2(0f, -292f));
        root.SetActive(false);
        return view;
    }
}

/// <summary>The strip of theme tabs: one tab per theme of a page list, one toggled at a time.</summary>
public sealed class RadioButtonController : Component
{
    public bool allowMultiSelection;
    readonly Dictionary<int, InventoryRadioButton> _radioButtons = [];
    int _toggledRadioButton;

    public IReadOnlyDictionary<int, InventoryRadioButton> RadioButtons => _radioButtons;

    public int Toggled => _toggledRadioButton;

    public void AddRadioButton(InventoryRadioButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _radioButtons.TryAdd(button.Id, button);
        Layout();
    }

    public void ToggleRadioButton(int id)
    {
        if (!_radioButtons.TryGetValue(id, out InventoryRadioButton? tab))
            return;
        if (allowMultiSelection)
        {
            tab.SetToggled(!tab.IsToggled);
            return;
        }
        // The previously toggled tab may be gone (its theme hidden in the region): only a registered one is switched off.
        if (_radioButtons.TryGetValue(_toggledRadioButton, out InventoryRadioButton? previous) && previous != tab)
            previous.SetToggled(false);
        _toggledRadioButton = id;
        tab.SetToggled(true);
    }

    public InventoryRadioButton? SpawnRadioButton(LevelTheme theme, InventoryScrollView targetScrollView, int id)
    {
        InventoryRadioButton tab = InventoryRadioButton.Create(Object, theme);
        tab.SetScrollView(targetScrollView);
        tab.InitRadioButton(id);
        return tab.Object.IsDestroyed ? null : tab;
    }

    public void RemoveButtons()
    {
        for (int i = Object.Transform.ChildCount - 1; i >= 0; i--)
            Object.Transform.GetChild(i).Object.Destroy();
        _radioButtons.Clear();
        _toggledRadioButton = 0;
    }

    void Layout()
    {
        const float width = 150f;
        int index = 0;
        foreach (InventoryRadioButton tab in _radioButtons.Values)
        {
            if (tab.Object.GetComponent<RectLayout>() is { } layout)
                layout.AnchoredPosition = new Vector2((index - (_radioButtons.Count - 1) / 2f) * (width + 10f), 0f);
            index++;
        }
    }
}

/// <summary>A theme's tab: a tap turns the page list to the theme's first page; it lights while a page of its theme shows.</summary>
public sealed class InventoryRadioButton : Component
{
    public InventoryScrollView? scrollView;
    public LevelTheme theme;
    RadioButtonController? _strip;
    IconRadioButton? _icon;

    static readonly Lazy<Sprite> LitTab = new(() => Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Ink, 20f));
    static readonly Lazy<Sprite> DimTab = new(() => Pill(Color.Parse("#546E7A"), Color.Parse("#37474F"), Ink, 20f));

    public int Id { get; private set; }

    public bool IsToggled { get; private set; }

    public void SetScrollView(InventoryScrollView targetScrollView)
    {
        if (scrollView != null)
            scrollView.OnCategoryChange -= OnCategoryChange;
        scrollView = targetScrollView;
        scrollView.OnCategoryChange += OnCategoryChange;
    }

    public void InitRadioButton(int ID)
    {
        if (ResourceManagerMono.Instance?.IsRestrictedTheme(theme) ?? false)
        {
            if (scrollView != null)
                scrollView.OnCategoryChange -= OnCategoryChange;
            Object.Destroy();
            return;
        }
        Id = ID;
        _strip = Object.GetComponentInParent<RadioButtonController>();
        _strip?.AddRadioButton(this);
    }

    public void OnRadioButtonClick()
    {
        if (scrollView is not { TouchScrollingEnabled: true })
            return;
        _strip?.ToggleRadioButton(Id);
        if (scrollView.HasTheme(theme))
            scrollView.ScrollTo(theme);
    }

    public void OnCategoryChange(LevelTheme currentTheme)
    {
        if (currentTheme == theme)
            _strip?.ToggleRadioButton(Id);
        else
            SetToggled(false);
    }

    public void SetToggled(bool toggled)
    {
        IsToggled = toggled;
        // The toolkit's icon radio button paints the lit or the dim tab.
        if (_icon != null)
            _icon.IsToggled = toggled;
    }

    protected override void OnDestroy()
    {
        if (scrollView != null)
            scrollView.OnCategoryChange -= OnCategoryChange;
    }

    public static InventoryRadioButton Create(SceneObject strip, LevelTheme theme)
    {
        SceneObject o = Node(strip, "Tab" + theme, new Vector2(0.5f, 0.5f), new Vector2(150f, 44f));
        var tab = o.AddComponent<InventoryRadioButton>();
        tab.theme = theme;
        Image(o, null, Color.White, raycast: true);
        tab._icon = o.AddComponent<IconRadioButton>();
        tab._icon.toggledIcon = LitTab.Value;
        tab._icon.untoggledIcon = DimTab.Value;
        tab.SetToggled(false);
        ClickButton(o, tab.OnRadioButtonClick);
        UIBuild.Label(o, "Label", UIBuild.Text(ThemeKey(theme)), 22f, Color.White, new Vector2(140f, 44f));
        return tab;
    }

    /// <summary>The localization key of a theme's tab.</summary>
    public static string ThemeKey(LevelTheme theme) => "collection_theme_" + theme.ToString().ToLowerInvariant();
}
