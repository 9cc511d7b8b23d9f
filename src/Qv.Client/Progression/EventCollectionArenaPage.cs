/*
 * Offers one event arena by two routes and hides both buttons once it is owned. Build wires the
 * page while it is inactive and then activates it, so OnEnable finds the arena and the price label
 * in place. The craft button opens a dialog whose OnPurchase event comes back here; the free
 * button runs the unlock check, then either hides the buttons or shows which items are required.
 * Ownership is read from the arena at each step and not stored, and nothing here shows the buttons
 * again after hiding them.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Progression;

/// <summary>
/// The collection page of one event arena: a free unlock once its required items are collected, or
/// its bolt price for crafting. The buttons go away once the arena is the player's.
/// </summary>
public sealed class EventCollectionArenaPage : Component
{
    public ContentInfoScriptable? _arena;
    public List<SceneObject?> _buttons = [];
    public UIText? _boltPrice;
    /// <summary>
    /// Looked up on the first craft click and kept, so OnDisable can detach from the same manager.
    /// Null until a lookup succeeds.
    /// </summary>
    Garage.Collection.InventoryDialogManager? _dialogManager;

    /// <summary>
    /// Reads ownership and price afresh on each enable, which also catches an arena gained while
    /// the page was disabled. An owned arena leaves the price text untouched, as its button is
    /// hidden.
    /// </summary>
    protected override void OnEnable()
    {
        if (_arena is null)
            return;
        if (_arena.IsOwned)
            HideButtons();
        else if (_boltPrice is not null)
            _boltPrice.Text = _arena.GetHotBoltPrice().ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickGetForFree()
    {
        if (_arena is null || _arena.IsOwned)
            return;
        // This check can make the arena the player's, which is why IsOwned is read a second time
        // below. Only an arena still locked after it goes on to the popup.
        PlayerDataManager.Require().CheckItemUnlockRequirements();
        if (_arena.IsOwned)
        {
            HideButtons();
            return;
        }
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.vavaviZaVevivozevInfo3) is not { } popup)
            return;
        popup.Init(UIBuild.Text("title"), "", "", "", "", null, default, popup.Hide, null, -1f);
        // The arena and its items are handed over before ShowPopup, so the popup has its content
        // when it appears. A popup without this component is still shown, with just the title from
        // Init.
        popup.GetComponent<ZipstreakArenaUnlockInfoPopup>()?.SetArena(_arena, RequiredItems(_arena));
        menus.ShowPopup(popup, false, false);
    }

    /// <summary>An arena already owned needs no craft; otherwise the collection book's crafting dialog above the page crafts it.</summary>
    public void OnClickCraft()
    {
        if (_arena is null)
            return;
        if (_arena.IsOwned)
        {
            HideButtons();
            return;
        }
        // A failed lookup leaves the field null, so the next click searches again.
        _dialogManager ??= Garage.Collection.InventoryView.DialogManagerAbove(Object);
        if (_dialogManager is null)
            return;
        // Removing before adding keeps a single subscription however often the player clicks: a
        // third click still leads to one OnPurchase call. Removing a handler that isn't attached
        // does nothing.
        _dialogManager.OnPurchase -= OnPurchase;
        _dialogManager.OnPurchase += OnPurchase;
        _dialogManager.ShowContentItemInfoDialog(_arena, true);
    }

    /// <summary>
    /// Detaches so the dialog manager doesn't call or hold on to a disabled page. Enabling the page
    /// doesn't attach it again; the next craft click does.
    /// </summary>
    protected override void OnDisable()
    {
        if (_dialogManager is not null)
            _dialogManager.OnPurchase -= OnPurchase;
    }

    /// <summary>The arena was bought with bolts elsewhere.</summary>
    public void OnPurchase() => HideButtons();

    public void HideButtons()
    {
        foreach (SceneObject? button in _buttons)
            button?.SetActive(false);
    }

    // The running collection event decides what its reward arena needs; other arenas use their own list.
    static IReadOnlyList<ContentInfoScriptable> RequiredItems(ContentInfoScriptable arena) =>
        PlayerDataManager.Instance?.LookRequiredItemsFromEvent(arena) ?? arena.GetRequiredItems();

    /// <summary>The page drawn from shapes: the arena, its info button, its bolt price and the free unlock.</summary>
    public static EventCollectionArenaPage Build(SceneObject parent, ContentInfoScriptable arena, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(arena);
        SceneObject root = UIBuild.Node(parent, "EventCollectionArenaPage", new Vector2(0.5f, 0.5f), size, default, new Vector2(0.5f, 0.5f));
        // Kept inactive until the end of Build. On an active root OnEnable could run when the
        // component is added, find no arena and return, leaving the price blank.
        root.SetActive(false);
        UIBuild.Image(root, UIBuild.Panel(Color.Parse("#F4F7FD"), 24f, Color.Parse("#3F51B5"), 4f), Color.White, raycast: true);
        SceneObject ribbon = UIBuild.Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(size.X * 0.6f, 54f), new Vector2(0f, -6f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(ribbon, UIBuild.Panel(Color.Parse("#FFC83D"), 27f, Color.Parse("#B8860B"), 2f), Color.White);
        UIBuild.Label(ribbon, "Name", arena.LocalizedName ?? arena.LocalizationKey, 28f, Color.Parse("#3A2200"), new Vector2(size.X * 0.6f, 54f));

        SceneObject frame = UIBuild.Node(root, "Arena", new Vector2(0.5f, 0.5f), new Vector2(size.X * 0.7f, size.Y * 0.45f), new Vector2(0f, 40f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(frame, UIBuild.Panel(Color.Parse("#22304A"), 18f, Color.Parse("#5C6B8A"), 3f), Color.White);
        SceneObject thumb = UIBuild.Node(frame, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(size.X * 0.62f, size.Y * 0.38f), default, new Vector2(0.5f, 0.5f));
        UIBuild.Image(thumb, arena.Thumb, Color.White);
        UIBuild.Label(root, "SubTheme", UIBuild.Text(arena.SubThemeLocalizationKey), 22f, Color.Parse("#5A6A8A"), new Vector2(size.X - 40f, 30f), new Vector2(0f, -size.Y * 0.5f + 150f));

        SceneObject info = UIBuild.Node(frame, "Info", new Vector2(1f, 1f), new Vector2(48f, 48f), new Vector2(-8f, -8f), new Vector2(1f, 1f));
        UIBuild.Image(info, Sprite.Circle(24f, Color.Parse("#4C8EF0")) with { Outline = Color.White, OutlineWidth = 3f }, Color.White, raycast: true);
        UIBuild.Label(info, "Mark", "i", 28f, Color.White, new Vector2(48f, 48f));
        var infoButton = info.AddComponent<ZuzCarCollectionNemesisArenaInfoButton>();
        infoButton.arena = arena;
        UIBuild.ClickButton(info, infoButton.OpenInfoPopup);

        var page = root.AddComponent<EventCollectionArenaPage>();
        page._arena = arena;
        // Price and free button are both 220 wide and centred at -130 and 130, which leaves 40
        // between them.
        SceneObject price = UIBuild.Node(root, "Price", new Vector2(0.5f, 0f), new Vector2(220f, 44f), new Vector2(-130f, 60f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(price, UIBuild.Panel(Color.Parse("#5B3CC4"), 14f, UIBuild.Ink, 2f), Color.White, raycast: true);
        SceneObject bolt = UIBuild.Node(price, "Bolt", new Vector2(0f, 0.5f), new Vector2(28f, 26f), new Vector2(30f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(bolt, Sprite.Polygon(BoltShape, Color.Parse("#CFD8DC")) with { GradientEnd = Color.Parse("#78909C") }, Color.White);
        page._boltPrice = UIBuild.Label(price, "Amount", "", 26f, Color.White, new Vector2(150f, 44f), new Vector2(20f, 0f));
        UIBuild.ClickButton(price, page.OnClickCraft);
        SceneObject free = UIBuild.TextButton(root, "GetForFree", "get_for_free", new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(130f, 60f),
            Color.Parse("#3DBE5B"), Color.Parse("#23913F"), Color.White, page.OnClickGetForFree, 26f);
        // Has to be set before the root is activated, because OnEnable hides exactly these for an
        // arena already owned.
        page._buttons = [price, free];
        root.SetActive(true);
        return page;
    }

    /// <summary>
    /// Six corners of a hexagon on the unit circle, 60 degrees apart: i = 0 gives (1, 0), i = 1
    /// about (0.5, 0.87), i = 3 (-1, 0). The first corner isn't repeated at the end.
    /// </summary>
    static readonly Vector2[] BoltShape = [.. Enumerable.Range(0, 6).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f)))];
}
