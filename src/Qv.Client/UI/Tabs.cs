/*
 * Switches between views by button, in two independent families. In the first, TabControllerBase
 * numbers its entries from 0 and gives each button its number and a reference to itself; a click
 * comes back through SelectTab, which hides the old view and shows the new one. It has no tabs
 * until Initialise or CreateTabs has run. In the second, TabController pairs buttons and views by
 * object name on first need, and a clicked button looks for its controller among its parents. Both
 * controllers keep a dictionary of tabs and the index of the active one, while the button
 * subclasses just change the look.
 */
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Indexed tabs: exactly one entry is selected and its view shown.</summary>
public class TabControllerBase : Component
{
    /// <summary>A tab's button and view, and whether it opens first.</summary>
    [Serializable]
    public sealed class TabEntry
    {
        public TabButtonBase? _tabButton;
        public TabViewBase? _tabView;
        public bool _isDefaultTab;

        public TabEntry()
        {
        }

        public TabEntry(TabButtonBase button, TabViewBase view, bool isDefaultTab = false)
        {
            _tabButton = button;
            _tabView = view;
            _isDefaultTab = isDefaultTab;
        }

        public TabButtonBase? TabButton => _tabButton;
        public TabViewBase? TabView => _tabView;
        public bool IsDefaultTab => _isDefaultTab;
    }

    public List<TabEntry> _tabEntries = [];
    /// <summary>
    /// Keyed by the entry's position in the list, which is also the id its button sends back on a
    /// click.
    /// </summary>
    Dictionary<int, TabEntry> _tabs = [];
    int _activeTab;

    public int ActiveTab => _activeTab;

    public int TabCount => _tabs.Count;

    /// <summary>Pairs the buttons and views (those below it when no entries are set) and selects the default tab.</summary>
    public virtual void Initialise()
    {
        List<TabEntry> entries = _tabEntries;
        if (entries.Count == 0)
        {
            var buttons = new List<TabButtonBase>();
            var views = new List<TabViewBase>();
            Object.GetComponentsInChildren(buttons, includeInactive: true);
            Object.GetComponentsInChildren(views, includeInactive: true);
            // Buttons and views are paired by the order in which the search finds them, so unequal
            // counts cannot be matched. The method then leaves before CreateTabs, and the tabs
            // stay as they were.
            if (buttons.Count != views.Count)
            {
                Log.Error("couldn't find matching number of tabs and views! check you have provided correct number of tabs and views");
                return;
            }
            entries = [];
            for (int i = 0; i < buttons.Count; i++)
                entries.Add(new TabEntry(buttons[i], views[i]));
        }
        CreateTabs(entries);
        // The first entry marked as default wins. With none marked, _activeTab keeps its value,
        // which is 0 on a first run.
        int firstDefault = entries.FindIndex(entry => entry.IsDefaultTab);
        if (firstDefault >= 0)
            _activeTab = firstDefault;
        SelectTab(_activeTab);
    }

    /// <summary>
    /// Numbers the entries, then unlights each button and hides each view. It selects nothing
    /// itself, so a direct caller has to follow it with SelectTab to show one.
    /// </summary>
    public void CreateTabs(List<TabEntry> tabEntries)
    {
        ArgumentNullException.ThrowIfNull(tabEntries);
        // A fresh dictionary drops ids of an earlier, longer list: going from five entries to
        // three must not leave 3 and 4 selectable.
        _tabs = [];
        for (int id = 0; id < tabEntries.Count; id++)
        {
            TabEntry entry = tabEntries[id];
            entry.TabButton?.Initialise(id, this);
            entry.TabButton?.SetSelected(false);
            entry.TabView?.EnableTabView(false);
            _tabs[id] = entry;
        }
    }

    public virtual void SelectTab(int tabIndex)
    {
        // An unknown index is turned away before anything is hidden, so the open tab stays open.
        if (!_tabs.TryGetValue(tabIndex, out TabEntry? next))
            return;
        // The old tab goes off before the new one comes on. When both are the same, as in the call
        // from Initialise, the tab therefore still ends up shown and lit; the reverse order would
        // leave it hidden.
        if (_tabs.TryGetValue(_activeTab, out TabEntry? active))
        {
            active.TabView?.EnableTabView(false);
            active.TabButton?.SetSelected(false);
        }
        _activeTab = tabIndex;
        next.TabView?.EnableTabView(true);
        next.TabButton?.SetSelected(true);
    }
}

/// <summary>A tab's button: a click selects its tab.</summary>
public class TabButtonBase : AbstractButton
{
    TabControllerBase? _controller;
    int _id = -1;

    public int Id => _id;

    public virtual void Initialise(int id, TabControllerBase controller)
    {
        _id = id;
        _controller = controller;
    }

    /// <summary>
    /// Does nothing here; subclasses paint the state. CreateTabs calls it with false for each
    /// button before any selection, so an override must work that early.
    /// </summary>
    public virtual void SetSelected(bool isSelected)
    {
    }

    public override void OnButtonOnClick() => _controller?.SelectTab(_id);
}

/// <summary>A tab button whose background and elements change colour with the selection.</summary>
public sealed class ColoredTabButton : TabButtonBase
{
    public Color _activeColor = Color.White;
    public Color _inActiveColor = Color.White;
    public UIImage? _buttonBGImage;
    public List<Graphic> _buttonElements = [];
    public Color _defaultElementTint = new(1f, 1f, 1f, 1f);
    public Color _darkenElementTint = new(0.6f, 0.6f, 0.6f, 1f);

    public override void SetSelected(bool isSelected)
    {
        if (isSelected)
            UpdateButtonVisuals(_activeColor, _defaultElementTint);
        else
            UpdateButtonVisuals(_inActiveColor, _darkenElementTint);
    }

    void UpdateButtonVisuals(Color buttonColor, Color elementTint)
    {
        if (_buttonBGImage is not null)
            _buttonBGImage.Color = buttonColor;
        foreach (Graphic element in _buttonElements)
            element.Color = elementTint;
    }
}

/// <summary>A tab button that shows a highlighted background while selected.</summary>
public sealed class HighlightedTabButton : TabButtonBase
{
    public Sprite? _defaultButtonBG;
    public Sprite? _highlightedBG;
    public UIImage? _image;

    public override void SetSelected(bool isSelected)
    {
        // CreateTabs may ask for a picture before anything has set _image, so the component is
        // looked up on demand and kept once found. Without one the call changes nothing.
        if ((_image ??= GetComponent<UIImage>()) is { } image)
            image.Sprite = isSelected ? _highlightedBG : _defaultButtonBG;
    }
}

/// <summary>The view of an indexed tab.</summary>
public class TabViewBase : Component
{
    public void EnableTabView(bool enable) => Object.SetActive(enable);
}

/// <summary>A name-matched tab: its button and view.</summary>
public sealed class TabEntry
{
    public TabButton? tabButton;
    public TabView? tabView;
}

/// <summary>
/// Tabs paired by name ("XTabButton" with "XTabView"), opened over a page with a back button that
/// closes the open view again.
/// </summary>
public sealed class TabController : Component
{
    public const string ViewSuffix = "TabView";
    public const string ButtonSuffix = "TabButton";

    /// <summary>The tab open at first, counted from 1.</summary>
    public int defaultTab = 1;
    public SceneObject? _backButton;

    /// <summary>
    /// Keyed by the view's position among the views found. A view without a matching button leaves
    /// a gap, so the keys need not be consecutive.
    /// </summary>
    readonly Dictionary<int, TabEntry> _tabs = [];
    int _activeTab;
    bool _started;

    public int ActiveTab => _activeTab;

    protected override void Start() => Pair();

    /// <summary>
    /// Builds the tabs once, on whichever comes first: Start, TryGetTabView or ChangeTab. Callers
    /// may thus use the controller before its Start has run.
    /// </summary>
    void Pair()
    {
        if (_started)
            return;
        _started = true;
        var views = new List<TabView>();
        var buttons = new List<TabButton>();
        Object.GetComponentsInChildren(views, includeInactive: true);
        Object.GetComponentsInChildren(buttons, includeInactive: true);
        // Keeps the 1-based number within the views found: with three views, 5 becomes 3 and
        // _activeTab 2. With no views it becomes 1, and _activeTab 0 then matches no entry.
        defaultTab = Math.Clamp(defaultTab, 1, Math.Max(1, views.Count));
        // The default tab is the one open from the start, so the first change closes it.
        _activeTab = defaultTab - 1;
        for (int i = 0; i < views.Count; i++)
        {
            TabView view = views[i];
            // Removing the suffixes leaves the shared name: "ShopTabView" and "ShopTabButton" both
            // give "Shop". The comparison is case-sensitive, and the first matching button is
            // taken.
            string key = view.Object.Name.Replace(ViewSuffix, "", StringComparison.Ordinal);
            TabButton? button = buttons.Find(candidate => candidate.Object.Name.Replace(ButtonSuffix, "", StringComparison.Ordinal) == key);
            if (button is null)
            {
                Log.Error("ERROR! Tab view for " + key + " coudn't be created! Check tab view controller has both tab button and tab view with a same name!");
                continue;
            }
            view.InitTabView(i);
            button.InitTabButton(i);
            _tabs[i] = new TabEntry { tabButton = button, tabView = view };
            // The other tabs are closed here, while the default one is left as the scene has it:
            // its view is not switched on, nor its button lit.
            if (i + 1 != defaultTab)
            {
                view.SetTabViewActive(false);
                button.ToggleTabButton(false);
            }
        }
    }

    public bool TryGetTabView(int tabKey, out TabView? tabView)
    {
        Pair();
        tabView = _tabs.TryGetValue(tabKey, out TabEntry? entry) ? entry.tabView : null;
        return tabView is not null;
    }

    public void ChangeTab(int tabKey)
    {
        Pair();
        if (!_tabs.TryGetValue(tabKey, out TabEntry? next))
        {
            Log.Error("ERROR! tab or tab button not found!");
            return;
        }
        // The open tab asked again (a screen's own handler and the tab's click both ask) is only shown lit,
        // not closed and reopened.
        if (tabKey == _activeTab && next.tabView is { } open && open.Object.ActiveSelf)
        {
            next.tabButton?.ToggleTabButton(true);
            _backButton?.SetActive(true);
            return;
        }
        // Reached for a different tab, or for the active one after its view was closed. Closing
        // before opening lets that second case end with the view shown.
        if (_tabs.TryGetValue(_activeTab, out TabEntry? active))
        {
            active.tabView?.SetTabViewActive(false);
            active.tabButton?.ToggleTabButton(false);
        }
        _activeTab = tabKey;
        next.tabView?.SetTabViewActive(true);
        next.tabButton?.ToggleTabButton(true);
        _backButton?.SetActive(true);
    }

    /// <summary>
    /// Closes the open view but leaves _activeTab unchanged. ChangeTab with the same key then finds
    /// the view inactive, passes its early exit and opens it again.
    /// </summary>
    public void OnClickBack()
    {
        if (_tabs.TryGetValue(_activeTab, out TabEntry? active))
        {
            active.tabView?.SetTabViewActive(false);
            active.tabButton?.ToggleTabButton(false);
        }
        _backButton?.SetActive(false);
    }
}

/// <summary>A name-matched tab's button: a click opens its tab.</summary>
public class TabButton : Component
{
    int _tabID;
    UIImage? _image;
    Button? _button;
    Action? _onClick;

    public int TabID => _tabID;

    protected UIImage? Image => _image;

    public virtual void InitTabButton(int tabID)
    {
        _tabID = tabID;
        _image = GetComponent<UIImage>();
        // Subscribes once however often the tab is initialised, since a second handler would run
        // ChangeTab twice per click. The id and image are refreshed each time.
        if (_button is null && GetComponent<Button>() is { } button)
        {
            _button = button;
            _onClick ??= OnTabButtonClick;
            button.Clicked += _onClick;
        }
    }

    public virtual void ToggleTabButton(bool isToggled)
    {
    }

    /// <summary>
    /// The controller is looked up at click time, so the button stores no reference to it; with
    /// none above it, the click does nothing.
    /// </summary>
    public void OnTabButtonClick() => Object.GetComponentInParent<TabController>()?.ChangeTab(_tabID);

    protected override void OnDestroy()
    {
        if (_button is not null && _onClick is not null)
            _button.Clicked -= _onClick;
    }
}

/// <summary>A name-matched tab button that shows one picture while its tab is open and another otherwise.</summary>
public sealed class TabSpriteButton : TabButton
{
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;

    public override void ToggleTabButton(bool isToggled)
    {
        if (Image is { } image)
            image.Sprite = isToggled ? activeSprite : inactiveSprite;
    }
}

/// <summary>A name-matched tab's view.</summary>
public class TabView : Component
{
    int _tabID;

    public int TabID => _tabID;

    public void InitTabView(int tabID) => _tabID = tabID;

    public void SetTabViewActive(bool active) => Object.SetActive(active);
}
