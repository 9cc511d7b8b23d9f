using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Garage;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the garage screens, each reached from the arcade lobby as a player would:
/// the mode button, a slot's picker, a deck's car screen.
/// </summary>
public static class GarageShowcase
{
    public const string ModeSelectScene = "ModeSelectDemo";

    /// <summary>The older car selection, entered as the king-of-the-hill button enters it.</summary>
    public const string CarSelectionScene = "CarSelectionDemo";
    /// <summary>The older car selection entered as the two-player button enters it, with the calendar event match offered.</summary>
    public const string CarSelectionEventScene = "CarSelectionEventDemo";
    public const string CarUpgradeScene = "CarUpgradeDemo";
    public const string CollectionScene = "CollectionDemo";
    public const string TraitInfoScene = "TraitInfoDemo";
    public const string HelmetSlotScene = "HelmetSlotDemo";
    public const string CarRentScene = "CarRentDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ModeSelectScene, scene => Build(scene, GarageShowcaseDriver.Route.ModeSelect));
        registry.Register(CarUpgradeScene, scene => Build(scene, GarageShowcaseDriver.Route.CarUpgrade));
        registry.Register(CollectionScene, scene => Build(scene, GarageShowcaseDriver.Route.Collection));
        registry.Register(TraitInfoScene, scene => Build(scene, GarageShowcaseDriver.Route.TraitInfo));
        registry.Register(HelmetSlotScene, scene => Build(scene, GarageShowcaseDriver.Route.HelmetSlot));
        registry.Register(CarRentScene, scene => Build(scene, GarageShowcaseDriver.Route.CarRent));
        registry.Register(CarSelectionScene, scene => Build(scene, GarageShowcaseDriver.Route.CarSelection));
        registry.Register(CarSelectionEventScene, scene => Build(scene, GarageShowcaseDriver.Route.CarSelectionEvent));
    }

    static void Build(Scene scene, GarageShowcaseDriver.Route route)
    {
        // The first-visit explanation would cover the lobby.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("GarageShowcaseDriver").AddComponent<GarageShowcaseDriver>().route = route;
    }
}

/// <summary>Presses, once the lobby is up, the buttons a player would to reach the shown screen.</summary>
public sealed class GarageShowcaseDriver : Component
{
    public enum Route
    {
        ModeSelect,
        CarUpgrade,
        Collection,
        TraitInfo,
        HelmetSlot,
        CarRent,
        CarSelection,
        CarSelectionEvent,
    }

    public Route route;
    bool _pressed;
    bool _tipPressed;

    protected override void Update()
    {
        // The battle arena lobby's trait tip, pressed once the lobby is up.
        if (_pressed && route == Route.TraitInfo && !_tipPressed)
        {
            if (AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Screens.Battle.BattleModeMenu battle } && battle.traitInfoWindow is { IsOpen: false })
            {
                battle.Object.Transform.Find("TraitTip")?.Object.GetComponent<Button>()?.Click();
                _tipPressed = true;
            }
            return;
        }
        // The battle arena lobby's helmet slot, tapped once its door has opened.
        if (_pressed && route == Route.HelmetSlot && !_tipPressed)
        {
            if (AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Screens.Battle.BattleModeMenu { helmetButton: { } slot } })
            {
                slot.OnPressButton();
                _tipPressed = true;
            }
            return;
        }
        if (_pressed || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu lobby })
            return;
        _pressed = true;
        switch (route)
        {
            case Route.ModeSelect:
                lobby.Object.GetComponentInChildren<ModeSelectionButton>()?.Object.GetComponent<Button>()?.Click();
                break;
            case Route.Collection:
                // The blue car's slot, tapped.
                lobby.Object.Transform.Find("BlueCard/Controls/BlueCar/Open")?.Object.GetComponent<Button>()?.Click();
                break;
            case Route.CarUpgrade:
                // A deck slot as the battle arena lobby hosts it, pressed on its upgrade control.
                DeckButton slot = DeckButton.Build(lobby.Object, "ShowcaseSlot", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, 0);
                slot.Setup(null, Qv.Shared.Config.LogicCarId.FromContentNumber(19), 0, Qv.Shared.Config.LogicGameMode.BattleArena);
                slot.OnPressUpgrade();
                break;
            case Route.CarRent:
                // The deck slot opened on the car the rules offer for a test drive.
                App.UserStateManager.Instance?.ExecuteAction(new Qv.Shared.Actions.PlayerRentACarRefreshAction());
                Qv.Shared.Config.LogicCarId offered = (App.UserStateManager.TryGetPlayer(out var player) ? player.RentACar.AvailableCar : null)
                    ?? Qv.Shared.Config.LogicCarId.FromContentNumber(19);
                DeckButton rentSlot = DeckButton.Build(lobby.Object, "ShowcaseSlot", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, 2);
                rentSlot.Setup(null, offered, 2, Qv.Shared.Config.LogicGameMode.BattleArena);
                rentSlot.OnPressUpgrade();
                break;
            case Route.CarSelection:
                CarSelectionMenu.Enter(CarSelectionEntry.KingOfTheHill);
                break;
            case Route.CarSelectionEvent:
                CarSelectionMenu.Enter(CarSelectionEntry.Multiplayer);
                break;
            case Route.TraitInfo:
            case Route.HelmetSlot:
                AsyncMenuHandler.Instance.OpenMenu(Qv.Shared.Config.LogicMenuType.BattleArena, null);
                break;
        }
    }
}
