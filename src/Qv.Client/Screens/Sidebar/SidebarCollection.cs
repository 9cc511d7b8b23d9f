/*
 * Keeps a sidebar button's car count current and opens the collection menu when clicked. Create
 * builds the node tree and wires the click to the inherited GoToScreen, which opens TargetMenu.
 * The count is rewritten when the button is enabled, when a menu has loaded and when the game
 * reports a player data change. Menu events are tied to creation and destruction, not to
 * visibility, so a hidden button still hears the menu that brings it back.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Garage.Collection;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Sidebar;

/// <summary>The sidebar's way into the collection book, with the count of cars collected; shown beside the lobbies.</summary>
public sealed class SidebarCollection : SidebarButton
{
    public fillInventoryPanelData? _inventoryPanel;
    fillInventoryPanelData? _counter;
    Qv.Client.App.GameManager? _game;

    public override LogicMenuType TargetMenu => LogicMenuType.LegacyInventory;

    public static bool IsShownFor(LogicMenuType menu) => menu is LogicMenuType.MissionCards or LogicMenuType.Calendar or LogicMenuType.BattleArena
        or LogicMenuType.ZaveVodeze or LogicMenuType.Arcade or LogicMenuType.LegacyCarSelection;

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        RefreshCount();
        if (IsShownFor(menu))
            Show();
        else
            Hide();
    }

    protected override void OnEnable()
    {
        _inventoryPanel?.Object.SetActive(false);
        RefreshCount();
    }

    /// <summary>A slim tab on the screen's left edge: a book, its name and the cars collected.</summary>
    public static SidebarCollection Create(SceneObject sidebar, Vector2 anchor, Vector2 offset)
    {
        SceneObject root = Node(sidebar, "Collection", anchor, new Vector2(68f, 132f), offset, new Vector2(0.5f, 0.5f));
        Image(root, Panel(Color.Parse("#7E57C2"), 16f, Ink, 3f), Color.White, raycast: true);
        var button = root.AddComponent<SidebarCollection>();
        ClickButton(root, button.GoToScreen);
        SceneObject book = Node(root, "Icon", new Vector2(0.5f, 1f), new Vector2(38f, 46f), new Vector2(0f, -32f));
        Image(book, Panel(Color.Parse("#FFE082"), 6f, Ink, 3f), Color.White);
        Image(Node(book, "Spine", new Vector2(0f, 0.5f), new Vector2(8f, 46f), new Vector2(4f, 0f)), Panel(Color.Parse("#FB8C00"), 3f, Ink, 2f), Color.White);
        Label(root, "Label", Text("sidebar_collection"), 17f, Color.White, new Vector2(66f, 24f), new Vector2(0f, -14f));
        button._counter = root.AddComponent<fillInventoryPanelData>();
        button._counter.counterText = Label(root, "Count", "", 17f, Gold, new Vector2(66f, 22f), new Vector2(0f, -42f));
        return button;
    }

    /// <summary>
    /// Does nothing until the label exists and a player is loaded, so early calls, such as one made
    /// before Create has assigned the counter, leave the text as it was.
    /// </summary>
    void RefreshCount()
    {
        if (_counter?.counterText is { } text && Qv.Client.App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? _))
            text.Text = InventoryView.GetContentItemString(ItemType.Car, false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Qv.Client.App.GameManager.Instance is { } game)
        {
            // The instance is kept so that OnDestroy unsubscribes from the same object, even if
            // GameManager.Instance has changed by then.
            _game = game;
            game.OnPlayerDataChange += RefreshCount;
        }
    }

    protected override void OnDestroy()
    {
        // The base call drops the static menu events; without it they would keep calling a
        // destroyed button.
        base.OnDestroy();
        if (_game != null)
            _game.OnPlayerDataChange -= RefreshCount;
    }
}
