using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The pick-an-item layer over a lobby: a content grid with its filter controls and a random choice; the
/// first tap on an owned record (or on random) answers the caller and closes the layer.
/// </summary>
public sealed class ItemListOverlay : Component
{
    public const string BackKeyId = "ItemListOverlay";
    public const int OverlaySortOrder = 450;

    static readonly StateSlot<ItemListOverlay?> s_instance = new();

    public SceneObject? _container;
    public SceneObject? _randomButton;
    public ContentItemList? _contentItemList;
    public SceneObject[] _filteringElemets = [];
    UIImage? _shade;

    /// <summary>The overlay of the current scene, or none before one is created.</summary>
    public static ItemListOverlay? Instance => s_instance.Value is { IsDestroyed: false } overlay ? overlay : null;

    public bool IsShown => _container is { ActiveSelf: true };

    protected override void OnCreate()
    {
        s_instance.Value = this;
        _shade = GetComponent<UIImage>();
    }

    protected override void OnDestroy()
    {
        if (s_instance.Value == this)
            s_instance.Value = null;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    /// <summary>Shows the grid with <paramref name="filter"/>; false when no overlay exists in the scene.</summary>
    public static bool Show(ContentItemList.ListFilter filter, Action<ContentInfoScriptable?> callback, bool hideFilters, bool showRandomOption)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(callback);
        if (Instance is not { } overlay)
        {
            Log.Warning("#ItemListOverlay - No overlay to show");
            return false;
        }
        overlay.ShowOwn(filter, callback, hideFilters, showRandomOption);
        return true;
    }

    void ShowOwn(ContentItemList.ListFilter filter, Action<ContentInfoScriptable?> callback, bool hideFilters, bool showRandomOption)
    {
        foreach (SceneObject element in _filteringElemets)
            element.SetActive(!hideFilters);
        _randomButton?.SetActive(showRandomOption);
        _container?.SetActive(true);
        if (_shade != null)
            _shade.Enabled = true;
        if (_contentItemList != null)
        {
            _contentItemList.Filter = filter;
            _contentItemList._selectionCallback = record =>
            {
                callback(record);
                CloseOwn();
            };
        }
        if (InputManager.Instance is { } input)
        {
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(new InputAction(BackKeyId, () =>
            {
                Hide();
                return true;
            }));
        }
    }

    /// <summary>Closes the layer without a pick.</summary>
    public static void Hide()
    {
        if (Instance is not { } overlay)
            return;
        overlay.CloseOwn();
        if (TutorialSteps.CurrentStepObject is { } step)
            step.NextPhase();
    }

    void CloseOwn()
    {
        _container?.SetActive(false);
        if (_shade != null)
            _shade.Enabled = false;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
    }

    // The rarity button's own map: the grid's rarity borders stay as they are, the themes get drawn icons.
    static IconMap RarityIcons()
    {
        IconMap map = new();
        RarityButton.AddThemeIcons(map);
        return map;
    }

    /// <summary>The overlay, hidden, over all of <paramref name="parent"/>.</summary>
    public static ItemListOverlay Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Fill(parent, "ItemListOverlay");
        // Over the menu scene's sidebar and currency bar, under the dialogs.
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = OverlaySortOrder;
        root.AddComponent<CanvasRaycaster>();
        UIImage shade = Image(root, null, Color.Parse("#000000B0"), raycast: true);
        shade.Enabled = false;
        // While the list is open its shade takes every touch: the world behind stands still, drawn once.
        shade.HoldsWhatIsBelow = true;
        SceneObject container = Node(root, "Container", new Vector2(0.5f, 0.5f), new Vector2(760f, 640f));
        Image(container, Panel(Color.Parse("#1E2A47"), 24f, Color.Parse("#4FC3F7"), 3f), Color.White, raycast: true);
        Label(container, "Title", Text("item_list_title"), 32f, Gold, new Vector2(400f, 50f), new Vector2(0f, 285f));
        ContentItemList list = ContentItemList.Build(container, "List", new Vector2(0.5f, 0.5f), new Vector2(700f, 470f), new Vector2(0f, -10f),
            ContentItemList.ListFilter.Default, 4, new Vector2(150f, 150f), 12f);
        list._iconMap = ContentItemListButton.DrawnIconMap();

        // Filter controls under the grid: theme steps either side of the rarity cycle.
        var filters = new List<SceneObject>
        {
            TextButton(container, "PreviousTheme", "item_list_previous_theme", new Vector2(0.5f, 0f), new Vector2(150f, 52f), new Vector2(-270f, 40f),
                Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, list.PreviousTheme, 22f),
            RarityButton.Build(container, "Rarity", new Vector2(0.5f, 0f), new Vector2(150f, 52f), new Vector2(-105f, 40f), list, RarityIcons()).Object,
            TextButton(container, "NextTheme", "item_list_next_theme", new Vector2(0.5f, 0f), new Vector2(150f, 52f), new Vector2(60f, 40f),
                Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, list.NextTheme, 22f),
        };
        // The dashboard edits the list's filter over the grid; the toggle hands it back.
        FilterDashboard dashboard = FilterDashboard.Build(container, new Vector2(0f, -150f));
        dashboard._iconMap = list._iconMap;
        FilterToggleButton toggle = container.AddComponent<FilterToggleButton>();
        toggle._filterDasboard = dashboard;
        toggle._list = list;
        filters.Add(TextButton(container, "Filter", "item_list_filter", new Vector2(0f, 1f), new Vector2(120f, 52f), new Vector2(80f, -40f),
            Color.Parse("#80DEEA"), Color.Parse("#00838F"), Color.White, toggle.OnClick, 22f));
        SceneObject random = TextButton(container, "Random", "random", new Vector2(0.5f, 0f), new Vector2(150f, 52f), new Vector2(260f, 40f),
            Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink, list.OnClickRandomItem, 24f);
        SceneObject close = TextButton(container, "Close", "close", new Vector2(1f, 1f), new Vector2(52f, 52f), new Vector2(-14f, -14f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, Hide);
        close.GetComponentInChildren<UIText>()!.Text = "✕";
        container.SetActive(false);

        ItemListOverlay overlay = root.AddComponent<ItemListOverlay>();
        overlay._container = container;
        overlay._randomButton = random;
        overlay._contentItemList = list;
        overlay._filteringElemets = [.. filters];
        return overlay;
    }
}
