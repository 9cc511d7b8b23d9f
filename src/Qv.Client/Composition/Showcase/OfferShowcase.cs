using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Shop;

namespace Qv.Client.Composition.Showcase;

/// <summary>The offer screens as a player reaches them from the menus, for the smoke runs.</summary>
public static class OfferShowcase
{
    public const string ContextualOfferScene = "ContextualOfferDemo";
    public const string SidebarOfferScene = "SidebarOfferDemo";
    public const string TestDriveOfferScene = "TestDriveOfferDemo";
    public const string GiftScene = "GiftPopupDemo";
    public const string GiftRevealScene = "GiftRevealDemo";
    public const string ProductInfoScene = "ShopProductInfo";
    public const string CommunityHubScene = "CommunityHubDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ContextualOfferScene, scene => Build(scene, OfferShowcaseDriver.Route.Contextual));
        registry.Register(SidebarOfferScene, scene => Build(scene, OfferShowcaseDriver.Route.Sidebar));
        registry.Register(TestDriveOfferScene, scene => Build(scene, OfferShowcaseDriver.Route.TestDrive));
        registry.Register(CommunityHubScene, scene => Build(scene, OfferShowcaseDriver.Route.CommunityHub));
        registry.Register(GiftScene, scene => Build(scene, OfferShowcaseDriver.Route.Gift));
        registry.Register(GiftRevealScene, scene => Build(scene, OfferShowcaseDriver.Route.GiftReveal));
        registry.Register(ProductInfoScene, scene =>
        {
            KioskShopMenu.RequestedPage = KioskShopPages.GemsShopId;
            KioskShopScene.Build(scene);
            scene.CreateObject("Opener").AddComponent<Composition.Showcase.ShowcaseOpener>().open = s =>
            {
            var buttons = new List<ProductInfoButton>();
            s.World.FindComponents(buttons);
            buttons.Find(b => b.Object.ActiveInHierarchy)?.OpenInfo();
        };
        });
    }

    static void Build(Scene scene, OfferShowcaseDriver.Route route)
    {
        // The first-visit explanation would cover the lobby and the offer over it, in an online session too.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("OfferShowcaseDriver").AddComponent<OfferShowcaseDriver>().route = route;
    }
}

/// <summary>Once the lobby is up, does what calls the offer up: a won party's trigger, or a press on the sidebar's offer button.</summary>
public sealed class OfferShowcaseDriver : Component
{
    public enum Route
    {
        Contextual,
        Sidebar,
        TestDrive,
        Gift,
        GiftReveal,
        CommunityHub,
    }

    public Route route;
    bool _done;
    bool _offerPressed;

    protected override void Update()
    {
        // The gift opens once its popup is on screen.
        if (_done && route == Route.GiftReveal && World.FindComponent<GiftPopup>() is { Revealed: false } gift && gift.Object.ActiveInHierarchy)
        {
            gift.GiftButtonSelected();
            return;
        }
        // The rented car's screen, once open: its offer button.
        if (_done && route == Route.TestDrive && !_offerPressed
            && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Garage.CarUpgradeMenu screen })
        {
            _offerPressed = true;
            screen.OnClickTestDriveOffer();
            return;
        }
        if (_done || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }
            || !UserStateManager.TryGetPlayer(out var player) || GameManager.Instance is not { } manager)
        {
            return;
        }
        _done = true;
        switch (route)
        {
            case Route.Contextual:
                // The won-party trigger passes its chance roll a few times in ten.
                var trigger = LogicContextualTriggerId.FromString("player_won_party_1P");
                for (int i = 0; i < 100 && !manager.TryShowTriggeredContextualOffer(player, trigger); i++)
                {
                }
                break;
            case Route.Gift:
            case Route.GiftReveal:
                // A gift waiting in the save since an older version: a car, unwrapped by a tap.
                AsyncMenuHandler.Require().ShowGiftPopup(new Save.GiftItem(Save.Mission.RewardType.Car, 3, "gift_popup_title", "gift_popup_tap"));
                break;
            case Route.CommunityHub:
                // What the special-offer button opens by itself when a news entry is due.
                Social.CommunityHub.CommunityHubMenuDialog.OpenMenu(CommunityHubTab.News);
                break;
            case Route.Sidebar:
                World.FindComponent<SidebarOffer>()?.OpenOfferPopup();
                break;
            case Route.TestDrive:
                // Rent the car on offer, then open its screen from a deck slot.
                UserStateManager users = UserStateManager.Require();
                users.ExecuteAction(new Qv.Shared.Actions.PlayerRentACarRefreshAction());
                if (player.RentACar.AvailableCar is not { } car)
                    break;
                users.ExecuteAction(new Qv.Shared.Actions.PlayerRentACarAction(car));
                Garage.DeckButton slot = Garage.DeckButton.Build(World.FindComponent<ArcadeMenu>()!.Object, "ShowcaseSlot",
                    new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, 0);
                slot.Setup(null, car, 0, LogicGameMode.BattleArena);
                slot.OnPressUpgrade();
                break;
        }
    }
}
