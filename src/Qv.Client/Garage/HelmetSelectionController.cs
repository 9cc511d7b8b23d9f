/*
 * Runs a window in which the player looks through helmets and picks the one to wear. Build creates
 * it hidden and wires its buttons; OpenHelmetSelection activates it, reads the worn helmet, fills
 * the panel and the grid, and plays the opening. A tap in the grid goes through OnHelmetSelected
 * to UpdateHelmetInfo, while SelectHelmet sends the shown helmet to the player state. _helmetInfo
 * is the helmet on show and _selectedHelmet the worn one; comparing them decides between the
 * select button and the worn mark. OnEnable and OnDisable tie the escape key, the sort handler and
 * IsActive to the window's active time.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The profile's helmet window: the collectable helmets in a grid, the tapped one on a podium with its name
/// and punchline, and a select button that makes an owned helmet the one the player wears.
/// </summary>
public sealed class HelmetSelectionController : Component
{
    public const string BackKeyId = "HelmetSelection";
    const float PunchSeconds = 0.2f;

    /// <summary>
    /// Narrows the grid to helmets unlocked in one of these ways. The worn helmet is fetched by its
    /// id, so it can stand on the podium without being in the grid.
    /// </summary>
    static readonly UnlockedBy[] ListedAvailabilities = [UnlockedBy.Achievement, UnlockedBy.SlotMachine, UnlockedBy.IAP];
    static readonly StateSlot<bool> s_isActive = new();

    public UIText? _helmetNameLabel;
    public UIText? _helmetPunchlineLabel;
    public WindowController? _windowController;
    public DynamicContentItemList? _helmetList;
    public ContentItemListButtonBattle? _helmetPodium;
    public Button? _selectButton;
    public SceneObject? _selectedLabel;
    public SceneObject? _helmetInfoPanel;
    /// <summary>The bump of the info panel when another helmet is tapped, so the change catches the eye.</summary>
    public PunchableItem? _helmetPunch;
    public Dropdown? _sortingDropDown;
    HelmetContentInfoScriptable? _helmetInfo;
    LogicHelmetId? _selectedHelmet;
    bool _listening;

    /// <summary>True while a helmet window is enabled.</summary>
    public static bool IsActive => s_isActive.Value;

    public HelmetContentInfoScriptable? ShownHelmet => _helmetInfo;

    public LogicHelmetId? SelectedHelmet => _selectedHelmet;

    public void OpenHelmetSelection()
    {
        Object.SetActive(true);
        _selectedHelmet = UserStateManager.RequirePlayer().GameModes.SelectedHelmet;
        UpdateHelmetInfo(_selectedHelmet is { } selected ? ResourceManagerMono.Instance?.GetHelmetContentInfo(LegacyId.GetFor(selected)) : null);
        if (_helmetList != null)
        {
            // Matches option 0 of the dropdown, which is set without a notification below; the two
            // must agree, or the caption would name another order than the grid has.
            _helmetList.SortValue = DynamicContentItemList.SORT_VALUE_RARITY;
            _helmetList.SortReverse = true;
            IReadOnlyList<ContentInfoScriptable> items = ResourceManagerMono.Instance?.GetHelmetContentInfos(ListedAvailabilities) ?? [];
            _helmetList.Setup(items, _helmetInfo is { } current ? [current] : [], OnHelmetSelected, showStats: false, playerIndex: 1,
                allowRandom: false, helmet: -1, itemScale: 0.8f, lockedItemSelectedCallback: info => OnHelmetSelected(info), showName: false);
            _helmetList.Initialize();
            _helmetList.Refresh();
        }
        if (_sortingDropDown != null)
        {
            LocalizationManager? texts = LocalizationManager.Instance;
            // The options are added on each opening, so without the clearing a second one would
            // list four. Their order is a contract with OnSortingDropdownValueChanged: 0 is
            // rarity, 1 is name.
            _sortingDropDown.ClearOptions();
            _sortingDropDown.AddOptions([texts?.GetString("rarity") ?? "rarity", texts?.GetString("name") ?? "name"]);
            _sortingDropDown.SetValueWithoutNotify(0);
        }
        // The grid decides what is in view from its viewport, whose size is final once the window has opened.
        _windowController?.OpenWindow(() => _helmetList?.Initialize());
        AnalyticsController.SendUIFlowEvent("player_profile_helmet_selection");
    }

    /// <summary>Shows the helmet on the podium; without a record nothing else changes.</summary>
    public void UpdateHelmetInfo(HelmetContentInfoScriptable? info)
    {
        if (info == null)
        {
            _helmetInfo = null;
            return;
        }
        LogicHelmetId id = info.BackendCompliantId;
        LogicHelmetInfo? row = null;
        // Without a player or a config row the row stays null: the rarity falls back to Common and
        // the punchline to empty text. Without a player the select button is also disabled.
        UserStateManager.TryGetPlayer(out var player);
        player?.GameConfig.HelmetData.TryGetValue(id, out row);
        _helmetPodium?.SetupButton(info, row?.Rarity ?? LogicRarity.Common, false, () => { }, false, 1, -1, 1f, null, false, null, static _ => false);
        SetText(_helmetNameLabel, Text(info.LocalizationKey));
        SetText(_helmetPunchlineLabel, string.IsNullOrEmpty(row?.PunchlineKey) ? "" : Text(row.PunchlineKey));
        if (_selectButton != null)
            _selectButton.Interactable = player?.Inventory.IsHelmetUnlocked(id) ?? false;
        _helmetInfo = info;
        // Ids are compared by their text, so two separate id objects with the same text count as
        // one helmet. With no worn helmet the result is false and the select button shows.
        bool selected = _selectedHelmet is { } worn && worn.ToString() == id.ToString();
        _selectedLabel?.SetActive(selected);
        _selectButton?.Object.SetActive(!selected);
    }

    /// <summary>The list's answer to any tapped helmet, locked ones included.</summary>
    public void OnHelmetSelected(ContentInfoScriptable? info)
    {
        UpdateHelmetInfo(info as HelmetContentInfoScriptable);
        _helmetPunch?.PunchItem();
    }

    /// <summary>Makes the shown helmet the one the player wears; a helmet the player lacks is refused by the action.</summary>
    public void SelectHelmet()
    {
        UserStateManager users = UserStateManager.Require();
        LogicHelmetId id = _helmetInfo?.BackendCompliantId ?? HelmetContentInfoScriptable.LegacyIdToBackendCompliantId(0);
        var select = new LogicSetSelectedHelmetAction(id);
        // The dry run asks whether the action would pass. On a refusal the method leaves with the
        // grid, the label and _selectedHelmet untouched, so the window keeps showing the helmet
        // that is really worn.
        if (!users.DryExecuteAction(select, logFailed: true))
            return;
        users.ExecuteAction(select);
        if (_helmetList != null && _helmetInfo != null)
            _helmetList.SelectedItems = [_helmetInfo];
        // Kept in step by hand, as the player's value is read just on opening. With the old id
        // here, the next tap could put the worn mark on the former helmet.
        _selectedHelmet = id;
        _selectButton?.Object.SetActive(false);
        _selectedLabel?.SetActive(true);
        new SelectedHelmetUpdatedCommand().Execute();
    }

    public void OnSortingDropdownValueChanged(int option)
    {
        if (_helmetList == null)
            return;
        if (option == 0)
            _helmetList.SortValue = DynamicContentItemList.SORT_VALUE_RARITY;
        else if (option == 1)
            _helmetList.SortValue = DynamicContentItemList.SORT_VALUE_NAME;
        _helmetList.Refresh();
        _helmetList.Initialize();
        // The new order moves the helmets about, so the view returns to the first one.
        _helmetList.CenterToItem(0, true);
    }

    public void CloseHelmetSelection()
    {
        // Handed to CloseWindow as its callback; the window may be destroyed before it is called,
        // hence the check. Deactivating leads to OnDisable, so IsActive and the escape key last
        // until this has run.
        void Hide()
        {
            if (!Object.IsDestroyed)
                Object.SetActive(false);
        }
        if (_windowController != null)
            _windowController.CloseWindow(Hide);
        else
            Hide();
        AnalyticsController.SendUIFlowEventPrevious();
    }

    protected override void OnEnable()
    {
        // Build adds this component before it makes the dropdown, so the field can be null here.
        // _listening then stays false, and the enable in OpenHelmetSelection attaches the handler.
        if (_sortingDropDown != null && !_listening)
        {
            _sortingDropDown.ValueChanged += OnSortingDropdownValueChanged;
            _listening = true;
        }
        if (InputManager.Instance is { } input)
        {
            // Clears an entry left under the same key, so that one escape action stands for this
            // window however often it is enabled.
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, () =>
            {
                CloseHelmetSelection();
                return true;
            }));
        }
        s_isActive.Value = true;
    }

    protected override void OnDisable()
    {
        if (_sortingDropDown != null && _listening)
        {
            _sortingDropDown.ValueChanged -= OnSortingDropdownValueChanged;
            _listening = false;
        }
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        s_isActive.Value = false;
    }

    /// <summary>The window, hidden, over all of <paramref name="parent"/>; <see cref="OpenHelmetSelection"/> shows it.</summary>
    public static HelmetSelectionController Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Fill(parent, "HelmetSelection");
        // Covers the parent and catches raycasts, so taps beside the window do not reach what lies
        // behind it.
        Image(root, null, Color.Parse("#000000B0"), raycast: true);
        HelmetSelectionController window = root.AddComponent<HelmetSelectionController>();
        SceneObject panel = Node(root, "Window", new Vector2(0.5f, 0.5f), new Vector2(1120f, 620f));
        Image(panel, Panel(Color.Parse("#1E2A47"), 24f, Color.Parse("#4FC3F7"), 3f), Color.White, raycast: true);
        window._windowController = panel.AddComponent<WindowController>();
        Label(panel, "Title", Text("helmet_selection_title"), 34f, Gold, new Vector2(400f, 50f), new Vector2(0f, 270f));

        // The shown helmet: podium, name, punchline, and the select button or the worn mark.
        SceneObject info = Node(panel, "Info", new Vector2(0f, 0.5f), new Vector2(340f, 500f), new Vector2(24f, -20f));
        Image(info, Panel(Ink.WithAlpha(0.7f), 20f, Gold.WithAlpha(0.6f), 2f), Color.White);
        window._helmetInfoPanel = info;
        PunchableItem punch = info.AddComponent<PunchableItem>();
        punch._punchScale = PunchableItem.Swell(0.08f);
        punch._punchDuration = PunchSeconds;
        window._helmetPunch = punch;
        var podiumSize = new Vector2(260f, 220f);
        window._helmetPodium = ContentItemListButtonBattle.Create(info, podiumSize);
        window._helmetPodium.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 1f), podiumSize, new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        window._helmetNameLabel = Label(info, "Name", "", 30f, Color.White, new Vector2(320f, 44f), new Vector2(0f, -30f));
        window._helmetPunchlineLabel = Label(info, "Punchline", "", 20f, Color.Parse("#BBDEFB"), new Vector2(320f, 60f), new Vector2(0f, -80f));
        SceneObject select = TextButton(info, "Select", "helmet_select", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 56f),
            Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink, window.SelectHelmet, 28f);
        window._selectButton = select.GetComponent<Button>();
        // The look while the button is not interactable, which UpdateHelmetInfo sets for a helmet
        // the player has not unlocked.
        window._selectButton!.Disabled = new ButtonLook(Color.Parse("#78909C"));
        // Same anchor, size and offset as the select button: UpdateHelmetInfo shows one of the
        // two, so the mark appears in the button's place.
        window._selectedLabel = Node(info, "Selected", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 56f));
        Image(window._selectedLabel, Panel(Color.Parse("#2E7D32"), 20f, Color.Parse("#A5D6A7"), 2f), Color.White);
        Label(window._selectedLabel, "Label", "✔ " + Text("helmet_selected"), 26f, Color.White, new Vector2(210f, 56f));
        window._selectedLabel.SetActive(false);

        // The grid of helmets with its sort choice above it.
        var entry = new Vector2(150f, 130f);
        // The width fits four columns: 4 × 150 for the entries, 3 × 12 for the gaps and 24 for the
        // left and right padding make 660. In the height of 470 three rows end at 12 + 3 × 130 + 2
        // × 12 = 426, and the top of a fourth shows from 438 on.
        SceneObject list = Node(panel, "List", new Vector2(1f, 0.5f), new Vector2(4 * entry.X + 3 * 12f + 24f, 470f), new Vector2(-20f, -40f), new Vector2(1f, 0.5f));
        Image(list, Panel(Ink.WithAlpha(0.6f), 20f, Color.Parse("#90CAF9").WithAlpha(0.5f), 2f), Color.White, raycast: true);
        list.AddComponent<RectMask>();
        SceneObject content = list.World.CreateObject("Content", list.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        // Anchored and pivoted at the top left, so added height extends downwards and the first
        // row stays at the top of the view.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(list.GetComponent<RectLayout>()!.SizeDelta.X, 0f);
        list.AddComponent<ScrollView>().Content = contentRect;
        window._helmetList = list.AddComponent<DynamicContentItemList>();
        // Item size, padding and spacing are the numbers behind the list's width above; with one
        // of them changed alone, four columns would no longer fit it exactly.
        window._helmetList._itemSize = new IntSize((int)entry.X, (int)entry.Y);
        window._helmetList.padding = new DynamicScrollListBase.Padding(12, 12, 12, 12);
        window._helmetList.spacing = new IntSize(12, 12);
        window._helmetList.EntryFactory = () =>
        {
            ContentItemListButtonBattle helmet = ContentItemListButtonBattle.Create(content, entry);
            // A swipe that starts on a helmet scrolls the grid and leaves the helmet unpicked.
            helmet.Object.AddComponent<CancelableTrigger>();
            return helmet;
        };

        SceneObject sort = Node(panel, "Sort", new Vector2(1f, 1f), new Vector2(200f, 46f), new Vector2(-90f, -24f), new Vector2(1f, 1f));
        Image(sort, Pill(Color.Parse("#546E7A"), Color.Parse("#263238"), Ink, 16f), Color.White, raycast: true);
        window._sortingDropDown = sort.AddComponent<Dropdown>();
        window._sortingDropDown.CaptionText = Label(sort, "Caption", "", 22f, Color.White, new Vector2(190f, 42f));
        window._sortingDropDown.Font = LocalizationManager.Instance?.GetCurrentFontFamily();

        SceneObject close = TextButton(panel, "Close", "close", new Vector2(1f, 1f), new Vector2(52f, 52f), new Vector2(-14f, -14f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, window.CloseHelmetSelection);
        // Replaces the caption made from the close text with a sign that fits the 52 by 52 button.
        close.GetComponentInChildren<UIText>()!.Text = "✕";
        root.SetActive(false);
        return window;
    }
}
