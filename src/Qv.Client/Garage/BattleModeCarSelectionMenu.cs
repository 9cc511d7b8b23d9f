/*
 * Builds a scrolling pick grid in code and refills it from the payload of each opening. Initialize
 * runs Build, which creates the widgets and wires the filter to the list; SetPayload needs that
 * list, then stores the payload, fills the grid, applies the filter preset and scrolls. A tap
 * comes back from the list through OnPicked or OnLockedPicked, which read or report against that
 * stored state. Whether a pick or the back button closes a menu depends on _backAction, set only
 * when another view embeds the picker.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The picker (menu "Collection"): every car, helmet or arena in a scrolling grid, the player's first.
/// A pick of something owned (or random) is handed to the opener and closes the picker; a locked pick
/// keeps it open and says how the item is won. The filter bar is shown for cars only.
/// </summary>
public sealed class BattleModeCarSelectionMenu : AsyncMenuBase
{
    /// <summary>
    /// Also the mark that Build has run: Build returns early once it is set, and SetPayload refuses
    /// to open while it is null.
    /// </summary>
    public DynamicContentItemList? _itemList;
    public CarSelectionFilter? _filter;
    public SceneObject? _filterBar;
    public UIText? _title;
    public UIText? _hint;
    public Tutorial.BattleCollectionTutorial? _switchTutorial;
    /// <summary>
    /// Null until a first valid SetPayload; OnPicked ignores picks while it is null.
    /// </summary>
    BattleModeCarSelectionPayload? _payload;
    /// <summary>
    /// Null while the picker is a menu of its own. Once set, it takes over the back button and
    /// stops OnPicked from closing a menu.
    /// </summary>
    Action? _backAction;

    public BattleModeCarSelectionPayload? Payload => _payload;

    public override void Initialize()
    {
        base.Initialize();
        Build();
    }

    public override void SetPayload(object? payload)
    {
        base.SetPayload(payload);
        // Everything below needs all three: a payload of the right type, the built list and the
        // loaded content. If one is missing, the method stops before _payload or any widget
        // changes.
        if (payload is not BattleModeCarSelectionPayload open || _itemList == null || ResourceManagerMono.Instance is not { } resources)
        {
            Log.Error("#BattleModeCarSelectionMenu - Opened without a pick to make");
            return;
        }
        _payload = open;
        // Each branch makes a new list, so the resource manager's own collections are not handed
        // on. OfType also drops null entries from the car array. Any type but car and helmet, such
        // as ItemType.Level, lists the arenas.
        List<ContentInfoScriptable> items = open.itemType switch
        {
            ItemType.Car => [.. resources.CarContentInfoArray.OfType<ContentInfoScriptable>()],
            ItemType.Helmet => [.. resources.HelmetContentInfoArray],
            _ => [.. resources.ArenaContentInfo.Values],
        };
        SetText(_title, Text(open.itemType switch { ItemType.Car => "car", ItemType.Helmet => "helmet", _ => "arena" }));
        // Clears the locked-item message that an earlier opening may have left.
        SetText(_hint, "");
        // Only the payload's own mode goes in as a source mode. Owned and random picks arrive at
        // OnPicked, locked ones at OnLockedPicked, so the two paths never mix.
        _itemList.Setup(items, open.selectedItems, OnPicked, open.showStats, open.player, open.allowRandom,
            lockedItemSelectedCallback: OnLockedPicked, carIndexInDeck: open.indexInDeck, sourceGameModes: [open.gameMode]);
        _filterBar?.SetActive(open.itemType == ItemType.Car);
        if (_filter != null && open.itemType == ItemType.Car)
        {
            // The menu can be opened again with the same filter, so Init runs once while
            // ResetValues runs each time. The reset must come before the preset below, or it would
            // wipe the chosen trait.
            if (!_filter.IsInitialized)
                _filter.Init();
            _filter.ResetValues();
            if (open.carTrait != CarTraits.None)
                _filter.ChooseTrait(open.carTrait, true);
        }
        // Runs after Setup and the filter preset, and before centring, which needs the list in
        // place. An id of -1 skips the centring; 0 and above are looked up.
        _itemList.Initialize();
        if (open.scrollToContentId >= 0)
            _itemList.CenterToId(open.itemType, open.scrollToContentId, true);
        // The switch hint belongs to the battle deck only; the arcade lobby opens this same picker.
        // Turned off first, so a new opening registers the hint again and it refreshes.
        _switchTutorial?.Object.SetActive(false);
        // Both tests must hold: a payload left at its defaults (BattleArena, Car) shows the hint,
        // while CarSelectionButton's default KOTH keeps it off.
        _switchTutorial?.Object.SetActive(open.gameMode == LogicGameMode.BattleArena && open.itemType == ItemType.Car);
    }

    void OnPicked(ContentInfoScriptable? item)
    {
        if (_payload == null)
            return;
        // The opener hears the pick before the menu closes. A null item means random and is passed
        // on as it is; slot and player come from the payload, not from the list.
        _payload.onSelect?.Invoke(item, _payload.indexInDeck, _payload.player);
        // Embedded in another view, the view's own pick handler closes it.
        if (_backAction == null)
            AsyncMenuHandler.Require().CloseMenu(null, 1);
    }

    // A locked item is not a pick: the picker stays and tells how the item is won.
    void OnLockedPicked(ContentInfoScriptable item) =>
        SetText(_hint, Text(item.LocalizationKey) + " · " + Text("item_locked"));

    /// <summary>The back button runs <paramref name="action"/> instead of closing a menu: for a picker inside another view.</summary>
    public void SetBackButtonAction(Action action) => _backAction = action ?? throw new ArgumentNullException(nameof(action));

    /// <summary>
    /// Returns true when the press was used up. With no embedding view and no previous menu to
    /// return to, it returns false and closes nothing.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        if (_backAction != null)
        {
            _backAction();
            return true;
        }
        if (AsyncMenuHandler.Instance is not { } menus || !menus.TryGetPreviousMenuType(out _))
            return false;
        menus.CloseMenu(null, 1);
        return true;
    }

    static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    void Build()
    {
        // A second Initialize keeps the first set of widgets instead of stacking another on the
        // same root.
        if (_itemList != null)
            return;
        SceneObject root = Object;
        // A root that already has an image keeps it as its background.
        if (root.GetComponent<UIImage>() is null)
            Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#0E1A33")) with { GradientEnd = Color.Parse("#1F3A66") }, Color.White, raycast: true);
        SceneObject header = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(420f, 70f), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        _title = Label(header, "Label", "", 38f, Gold, new Vector2(400f, 64f));
        // Goes through the same method as the menu's back handling, so an embedding view's action
        // applies to this button too.
        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(100f, -50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, () => OnClickBackButtonClick(), 28f);
        _hint = Label(root, "Hint", "", 22f, Color.Parse("#FFCC80"), new Vector2(900f, 30f), new Vector2(0f, -300f));
        // What the player owns of each kind, refreshed each time the picker opens.
        SceneObject owned = Node(root, "Owned", new Vector2(0f, 1f), new Vector2(300f, 56f), new Vector2(24f, -86f), new Vector2(0f, 1f));
        Image(owned, Panel(Ink.WithAlpha(0.7f), 18f, Color.Parse("#90CAF9").WithAlpha(0.5f), 2f), Color.White);
        UIText OwnedLabel(string key, float x) => Label(owned, key, Text(key), 16f, Color.Parse("#90CAF9"), new Vector2(96f, 20f), new Vector2(x, 12f));
        UIText OwnedCount(string name, float x) => Label(owned, name, "", 22f, Color.White, new Vector2(96f, 26f), new Vector2(x, -10f));
        OwnedLabel("car", -98f);
        OwnedLabel("helmet", 0f);
        OwnedLabel("arena", 98f);
        // Kept inactive while the counter is added and given its three labels, so it becomes
        // active only with all of them assigned.
        owned.SetActive(false);
        CounterUpdater counter = owned.AddComponent<CounterUpdater>();
        counter.carsTotalText = OwnedCount("Cars", -98f);
        counter.helmetsTotalText = OwnedCount("Helmets", 0f);
        counter.levelsTotalText = OwnedCount("Arenas", 98f);
        owned.SetActive(true);

        // The grid: a clipped window onto a content that grows with the rows.
        var entry = new Vector2(190f, 130f);
        // The width fits four columns exactly: 4 × 190 for entries, 3 × 14 for gaps and 28 for the
        // side padding make 830. Change it together with the padding and spacing below.
        SceneObject window = Node(root, "List", new Vector2(0.5f, 0.5f), new Vector2(4 * entry.X + 3 * 14f + 28f, 500f), new Vector2(0f, -40f));
        Image(window, Panel(Ink.WithAlpha(0.6f), 20f, Color.Parse("#90CAF9").WithAlpha(0.5f), 2f), Color.White, raycast: true);
        window.AddComponent<RectMask>();
        SceneObject content = World.CreateObject("Content", window.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        // Anchored and pivoted at the top left, so added height extends downwards from the
        // window's top edge. The width copies the window's 830 and the height starts at 0.
        contentRect.AnchorMin = contentRect.AnchorMax = contentRect.Pivot = new Vector2(0f, 1f);
        contentRect.SizeDelta = new Vector2(window.GetComponent<RectLayout>()!.SizeDelta.X, 0f);
        ScrollView scroll = window.AddComponent<ScrollView>();
        scroll.Content = contentRect;
        _itemList = window.AddComponent<DynamicContentItemList>();
        _itemList._itemSize = new IntSize((int)entry.X, (int)entry.Y);
        _itemList.padding = new DynamicScrollListBase.Padding(14, 14, 14, 14);
        _itemList.spacing = new IntSize(14, 14);
        // The factories parent entries to the content, not the window, so they scroll with it.
        _itemList.EntryFactory = () => ContentItemListButtonBattle.Create(content, entry);
        _itemList.RandomFactory = () => ContentItemListButtonRandom.Create(content, entry);

        // Under the menu scene's currency bar, which holds the top right corner.
        _filterBar = Node(root, "Filters", new Vector2(1f, 1f), new Vector2(330f, 56f), new Vector2(-20f, -64f), new Vector2(1f, 1f));
        _filter = _filterBar.AddComponent<CarSelectionFilter>();
        // The filter works on this list, so the list has to be built before the filter bar.
        _filter.ItemList = _itemList;
        // The three controls sit side by side from the bar's left edge: sort spans 0 to 200,
        // direction 210 to 264 and traits 272 to 326, within the bar's 330.
        SceneObject sort = Node(_filterBar, "Sort", new Vector2(0f, 0.5f), new Vector2(200f, 50f), Vector2.Zero, new Vector2(0f, 0.5f));
        Image(sort, Pill(Color.Parse("#546E7A"), Color.Parse("#263238"), Ink, 16f), Color.White, raycast: true);
        _filter._sortDropdown = sort.AddComponent<Dropdown>();
        _filter._sortDropdown.CaptionText = Label(sort, "Caption", "", 24f, Color.White, new Vector2(190f, 46f));
        _filter._sortDropdown.Font = Qv.Client.Localization.LocalizationManager.Instance?.GetCurrentFontFamily();
        SceneObject direction = Node(_filterBar, "Direction", new Vector2(0f, 0.5f), new Vector2(54f, 50f), new Vector2(210f, 0f), new Vector2(0f, 0.5f));
        Image(direction, Pill(Color.Parse("#546E7A"), Color.Parse("#263238"), Ink, 16f), Color.White, raycast: true);
        ClickButton(direction, _filter.ChangeSortDirection);
        _filter._directionDownIcon = Node(direction, "Down", new Vector2(0.5f, 0.5f), new Vector2(28f, 28f));
        Label(_filter._directionDownIcon, "Sign", "▼", 24f, Color.White, new Vector2(28f, 28f));
        _filter._directionUpIcon = Node(direction, "Up", new Vector2(0.5f, 0.5f), new Vector2(28f, 28f));
        Label(_filter._directionUpIcon, "Sign", "▲", 24f, Color.White, new Vector2(28f, 28f));
        SceneObject traits = Node(_filterBar, "Traits", new Vector2(0f, 0.5f), new Vector2(54f, 50f), new Vector2(272f, 0f), new Vector2(0f, 0.5f));
        Image(traits, Pill(Color.Parse("#546E7A"), Color.Parse("#263238"), Ink, 16f), Color.White, raycast: true);
        ClickButton(traits, _filter.OpenFilterPopup);
        Label(traits, "Sign", Text("filter"), 18f, Color.White, new Vector2(50f, 40f));
        _filter._filterButtonText = Label(_filterBar, "TraitName", "", 16f, Color.Parse("#BBDEFB"), new Vector2(330f, 20f), new Vector2(0f, -40f));
        // A child of the root rather than of the 56-high bar, placed below it and hidden until the
        // filter opens it.
        _filter._filterPopup = Node(root, "TraitPopup", new Vector2(1f, 1f), new Vector2(270f, 420f), new Vector2(-20f, -150f), new Vector2(1f, 1f));
        Image(_filter._filterPopup, Panel(Ink.WithAlpha(0.95f), 18f, Gold, 2f), Color.White, raycast: true);
        SceneObject buttons = Node(_filter._filterPopup, "Buttons", new Vector2(0.5f, 0.5f), new Vector2(250f, 400f));
        LayoutGroup layout = buttons.AddComponent<LayoutGroup>();
        layout.Spacing = 8f;
        _filter._filterPopup.SetActive(false);
        _switchTutorial = Tutorial.BattleCollectionTutorial.Build(root, window);
    }
}
