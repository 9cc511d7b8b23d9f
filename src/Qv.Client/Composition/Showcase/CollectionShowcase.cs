using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Screens;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Garage.Collection;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the collection book, reached as a player reaches it: the sidebar's collection tab opens
/// the book; the craft scene then turns to the dinosaur cars and crafts the first one the bolts pay for.
/// </summary>
public static class CollectionShowcase
{
    public const string BookScene = "CollectionBookDemo";
    public const string CraftScene = "InventoryCraftDemo";
    public const string HelpScene = "CollectionBookHelpDemo";
    public const string EventArenaScene = "CollectionBookEventArenaDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(BookScene, scene => Build(scene, craft: false));
        registry.Register(CraftScene, scene => Build(scene, craft: true));
        registry.Register(HelpScene, scene => Build(scene, craft: false, help: true));
        registry.Register(EventArenaScene, scene => Build(scene, craft: false, eventArena: true));
    }

    static void Build(Scene scene, bool craft, bool help = false, bool eventArena = false)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        CollectionShowcaseDriver driver = scene.CreateObject("CollectionShowcaseDriver").AddComponent<CollectionShowcaseDriver>();
        driver.craft = craft;
        driver.help = help;
        driver.eventArena = eventArena;
    }
}

/// <summary>
/// Presses the sidebar's collection tab once the lobby is up; for the craft, a missing car's price and then the
/// craft button; for the help, the book's help button.
/// </summary>
public sealed class CollectionShowcaseDriver : Component
{
    public bool craft;
    public bool help;
    public bool eventArena;
    int _stage;

    protected override void Update()
    {
        if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } handler || UserStateManager.Instance?.IsStateInitialized() != true)
            return;
        switch (_stage)
        {
            case 0 when handler.CurrentMenu is not null and not InventoryView:
                if (World.FindComponent<Screens.Sidebar.SidebarCollection>()?.GetComponent<Button>() is { } tab)
                {
                    tab.Click();
                    _stage = 1;
                }
                break;
            case 1 when handler.CurrentMenu is InventoryView book && eventArena:
                book.SelectTab(ItemType.Level);
                if (book.ActiveScrollView is { } arenas && arenas.HasTheme(LevelTheme.Winter))
                {
                    arenas.ScrollTo(LevelTheme.Winter);
                    _stage = 4;
                }
                break;
            case 1 when handler.CurrentMenu is InventoryView book && help:
                if (book.Object.GetComponentInChildren<CollectionInfoButton>()?.GetComponent<Button>() is { } info)
                {
                    info.Click();
                    _stage = 4;
                }
                break;
            case 1 when handler.CurrentMenu is InventoryView book && craft:
                if (book.ActiveScrollView is { } cars && cars.HasTheme(LevelTheme.Dinosaurs))
                {
                    cars.ScrollTo(LevelTheme.Dinosaurs);
                    _stage = 2;
                }
                break;
            case 2 when handler.CurrentMenu is InventoryView book:
                if (FindBuyButton(book) is { } buy)
                {
                    buy.Object.GetComponent<Button>()?.Click();
                    _stage = 3;
                }
                break;
            case 3 when handler.CurrentMenu is InventoryView book:
                if (book.InventoryDialogManager is { IsAnimatingPopup: false, Dialog: { IsActive: true, IsAnimating: false } dialog })
                {
                    dialog.purchaseButton?.GetComponent<Button>()?.Click();
                    _stage = 4;
                }
                break;
        }
    }

    // The first missing item on the shown page whose price the player's bolts reach.
    static CollectionBuyButton? FindBuyButton(InventoryView book)
    {
        var buttons = new List<CollectionBuyButton>();
        book.ActiveScrollView?.ObjectAtIndex(book.ActiveScrollView.CurrentPage, false)?.Object.GetComponentsInChildren(buttons);
        return buttons.FirstOrDefault(button => button is { Affordable: true, Price: > 0 });
    }
}
