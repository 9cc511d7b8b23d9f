using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Debug;

/// <summary>The debug tools menu's five tabs.</summary>
public enum DebugToolsTabID
{
    GENERAL = 0,
    CARS = 1,
    HELMETS = 2,
    LEVELS = 3,
    MISSIONS = 4,
}

/// <summary>Marks an object that exists only for developers: in a release build it removes itself when made.</summary>
public sealed class DebugOnlyObject : Component
{
    protected override void OnCreate()
    {
        if (DevelopmentBuild.Enabled)
            return;
        Object.SetActive(false);
        Object.Destroy();
    }
}

/// <summary>The key that opens and closes the debug tools menu.</summary>
public sealed class DebugActivation : Component
{
    public Key key = Key.F10;
}

/// <summary>Marks the menu's apply button, which makes every tool read the player's state again.</summary>
public sealed class DebugToolsApplyButton : Component;

/// <summary>One page of the menu.</summary>
public sealed class DebugToolsTab : Component
{
    public DebugToolsTabID tabID;

    public void SetTabActive(bool active) => Object.SetActive(active);
}

/// <summary>A tab's button: painted in its own colour while its tab is shown, at 60 % while not.</summary>
public sealed class DebugToolsTabButton : Component
{
    public DebugToolsTabID id;
    UIImage? _buttonImage;
    Color _activeButtonColor = Color.White;
    Color _inactiveButtonColor = Color.White;

    protected override void OnCreate()
    {
        _buttonImage = GetComponent<UIImage>();
        _activeButtonColor = _buttonImage?.Color ?? Color.White;
        _inactiveButtonColor = new Color(_activeButtonColor.R * 0.6f, _activeButtonColor.G * 0.6f, _activeButtonColor.B * 0.6f, 1f);
    }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
            button.Clicked += OnTabButtonClick;
    }

    public void SetTabButtonActive(bool active)
    {
        if (_buttonImage != null)
            _buttonImage.Color = active ? _activeButtonColor : _inactiveButtonColor;
    }

    public bool IsPaintedActive => _buttonImage?.Color == _activeButtonColor;

    public void OnTabButtonClick() => Object.GetComponentInParent<DebugToolsTabViewController>()?.ChangeTab(id);
}

/// <summary>Switches the menu's pages: exactly one is shown, its button painted active.</summary>
public sealed class DebugToolsTabViewController : Component
{
    public DebugToolsTabID defaultTab = DebugToolsTabID.GENERAL;
    Dictionary<DebugToolsTabID, DebugToolsTab>? _tabs;
    Dictionary<DebugToolsTabID, DebugToolsTabButton>? _tabButtons;
    DebugToolsTabID _currentTab = DebugToolsTabID.GENERAL;

    public DebugToolsTabID CurrentTab => _currentTab;

    bool _registered;

    protected override void Start() => Register();

    // At the start, or at the first change of tab when one comes before the start (the menu opened on a tab).
    void Register()
    {
        if (_registered)
            return;
        _registered = true;
        _tabs ??= [];
        _tabButtons ??= [];
        var tabs = new List<DebugToolsTab>();
        var buttons = new List<DebugToolsTabButton>();
        Object.GetComponentsInChildren(tabs);
        Object.GetComponentsInChildren(buttons);
        Log.Info("Tab count " + tabs.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info("tab buttons count " + buttons.Count.ToString(CultureInfo.InvariantCulture));
        foreach (DebugToolsTab tab in tabs)
        {
            AddTab(tab.tabID, tab);
            if (tab.tabID == defaultTab)
                _currentTab = tab.tabID;
            else
                tab.SetTabActive(false);
        }
        foreach (DebugToolsTabButton button in buttons)
        {
            AddButton(button.id, button);
            button.SetTabButtonActive(button.id == defaultTab);
        }
    }

    public void AddTab(DebugToolsTabID tabID, DebugToolsTab tab)
    {
        _tabs ??= [];
        if (!_tabs.TryAdd(tabID, tab))
            Log.Error("ERROR! Debug Tools View already contains tab with id " + tabID);
    }

    public void AddButton(DebugToolsTabID buttonID, DebugToolsTabButton button)
    {
        _tabButtons ??= [];
        if (!_tabButtons.TryAdd(buttonID, button))
            Log.Error("ERROR! Debug Tools View already contains tab button with id " + buttonID);
    }

    public bool HasTab(DebugToolsTabID tabID) => _tabs?.ContainsKey(tabID) == true;

    /// <summary>Shows the tab; choosing the current one hides and shows it again, so its tools read their state anew.</summary>
    public void ChangeTab(DebugToolsTabID tabID)
    {
        Register();
        if (_tabs == null || _tabButtons == null || !_tabs.TryGetValue(tabID, out DebugToolsTab? tab) || !_tabButtons.TryGetValue(tabID, out DebugToolsTabButton? button))
        {
            Log.Error("ERROR! tab or tab button not found!");
            return;
        }
        if (_tabs.TryGetValue(_currentTab, out DebugToolsTab? current))
            current.SetTabActive(false);
        if (_tabButtons.TryGetValue(_currentTab, out DebugToolsTabButton? currentButton))
            currentButton.SetTabButtonActive(false);
        _currentTab = tabID;
        tab.SetTabActive(true);
        button.SetTabButtonActive(true);
    }
}

/// <summary>
/// A whole number between a minimum and a maximum, shown on a label, with up and down buttons and two
/// buttons for the owner's "all" operations (children "UpButton", "DownButton", "CloseAllButton", "openAllButton").
/// </summary>
public sealed class DebugToolsNumberSelector : Component
{
    public int initialValue;
    public int minValue;
    public int maxValue = 10;
    public UIText? numberLabel;
    public UIText? label;
    int _value;
    bool _created;

    public event Action? UpOnClick;
    public event Action? DownOnClick;
    public event Action? CloseAllOnClick;
    public event Action? OpenAllOnClick;

    public int Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, minValue, Math.Max(minValue, maxValue));
            UpdateNumber();
        }
    }

    public int MinValue { get => minValue; set => minValue = value; }
    public int MaxValue { get => maxValue; set => maxValue = value; }

    public string LabelText
    {
        get => label?.Text ?? "";
        set
        {
            if (label != null)
                label.Text = value;
        }
    }

    protected override void OnCreate() => Create();

    /// <summary>Orders the bounds (a minimum above the maximum is lowered to it) and takes the initial value.</summary>
    public void Create()
    {
        _created = true;
        minValue = Math.Min(minValue, maxValue);
        maxValue = Math.Max(minValue, maxValue);
        Value = initialValue;
    }

    public bool IsCreated => _created;

    public void UpButtonPressed() => Value += 1;

    public void DownButtonPressed() => Value -= 1;

    public void UpdateNumber()
    {
        if (numberLabel != null)
            numberLabel.Text = _value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A selector laid out in a row: name, value, up and down; with <paramref name="allButtons"/> also close-all and open-all.</summary>
    public static DebugToolsNumberSelector Build(SceneObject parent, string name, string text, int min, int max, int initial, Vector2 offset,
        bool allButtons = false, bool stepButtons = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject row = DebugUI.Area(parent, name, new Vector2(allButtons ? 560f : 300f, 34f), offset);
        var selector = row.AddComponent<DebugToolsNumberSelector>();
        selector.label = DebugUI.Text(row, "Label", text, new Vector2(allButtons ? 250f : 110f, 34f), Vector2.Zero, 16f);
        float x = allButtons ? 254f : 114f;
        DebugUI.Box(row, "Number", new Vector2(64f, 34f), new Vector2(x, 0f), Color.Parse("#263238"), DebugUI.ButtonEdge);
        selector.numberLabel = DebugUI.Text(row.Transform.Find("Number")!.Object, "Value", "", new Vector2(64f, 34f), Vector2.Zero, 18f, DebugUI.Accent,
            Qv.Engine.Rendering.Text.TextAlignment.Center);
        if (stepButtons)
        {
            DebugUI.Button(row, "DownButton", "−", new Vector2(40f, 34f), new Vector2(x + 70f, 0f), () => selector.DownOnClick?.Invoke(), 20f);
            DebugUI.Button(row, "UpButton", "+", new Vector2(40f, 34f), new Vector2(x + 114f, 0f), () => selector.UpOnClick?.Invoke(), 20f);
        }
        if (allButtons)
        {
            DebugUI.Button(row, "CloseAllButton", "全锁 Lock all", new Vector2(70f, 34f), new Vector2(x + 160f, 0f), () => selector.CloseAllOnClick?.Invoke(), 12f);
            DebugUI.Button(row, "openAllButton", "全开 Open all", new Vector2(70f, 34f), new Vector2(x + 234f, 0f), () => selector.OpenAllOnClick?.Invoke(), 12f);
        }
        selector.minValue = min;
        selector.maxValue = max;
        selector.initialValue = initial;
        selector.Create();
        return selector;
    }

    /// <summary>A selector whose own up and down buttons step its value.</summary>
    public static DebugToolsNumberSelector Stepper(SceneObject parent, string name, string text, int min, int max, int initial, Vector2 offset)
    {
        DebugToolsNumberSelector selector = Build(parent, name, text, min, max, initial, offset);
        selector.UpOnClick += selector.UpButtonPressed;
        selector.DownOnClick += selector.DownButtonPressed;
        return selector;
    }
}

/// <summary>A button that makes a copy of a template at the template's place, at the scene's root.</summary>
public sealed class DebugToolsCreateGameObject : Component
{
    public ObjectTemplate? _prefab;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
            button.Clicked += OnButtonOnClick;
    }

    public void OnButtonOnClick()
    {
        if (_prefab != null)
            TemplateLoader.Instantiate(_prefab, Object.Scene);
    }
}
