/*
 * Walks through the menus like a player and checks the shade over the live match, the back buttons
 * and the collection book's bolt count. The constructor opens the lobby, so a test starts there,
 * opens another menu, waits until the transition is over, and then reads or clicks parts of the
 * current menu. The shade changes over time and is therefore awaited, not read once.
 */
using Qv.Client.App;
using Qv.Client.Garage.Collection;
using Qv.Client.Screens;
using Qv.Client.Screens.Currency;
using Qv.Client.Screens.Settings;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Garage;

/// <summary>Toolkit pieces on the menus a player walks through: the shade over the live match, the back buttons and the book's wallet.</summary>
public sealed class MenuToolkitInPlayTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public MenuToolkitInPlayTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    static AsyncMenuHandler Menus => AsyncMenuHandler.Instance!;

    /// <summary>
    /// Looks the tinter up anew at each read, so the colour is the one shown at that moment.
    /// </summary>
    Color Shade => _world.World.FindComponent<ImageMenuTinter>()!.GetComponent<UIImage>()!.Color;

    /// <summary>
    /// Steps up to 300 times until the colour equals the target exactly, which holds only once the
    /// fade has arrived; false means it did not get there.
    /// </summary>
    bool ShadeReaches(Color target) => _world.StepUntil(() => Shade == target, 300);

    [Fact]
    public void The_shade_over_the_live_match_lightens_in_the_lobby_and_deepens_in_the_settings_and_back()
    {
        Assert.True(ShadeReaches(MenuScene.LobbyShade), "the lobby lets the match behind it show");

        // The lobby's shade was reached before this, so the deeper one afterwards must come from
        // the menu change.
        Menus.OpenMenu(LogicMenuType.Settings, null);
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: SettingsMenu }), "no settings");
        Assert.True(ShadeReaches(MenuScene.BackgroundShade), "the settings keep the deeper shade");

        // The settings' back button goes back one menu, like the back key.
        Menus.CurrentMenu!.Object.GetComponentInChildren<AsyncMenuButton>()!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Arcade }), "back in the lobby");
        Assert.True(ShadeReaches(MenuScene.LobbyShade), "the lobby's lighter shade again");
    }

    [Fact]
    public void The_statistics_back_button_returns_to_the_menu_it_came_from()
    {
        // Opened straight from the lobby, so the menu to return to is Arcade.
        Menus.OpenMenu(LogicMenuType.Statistics, null);
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Statistics }), "no statistics");
        Menus.CurrentMenu!.Object.GetComponentInChildren<AsyncMenuButton>()!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Arcade }), "back in the lobby");
    }

    [Fact]
    public void The_books_bolt_wallet_shows_the_bolts_and_follows_a_change_while_open()
    {
        var player = _world.Player;
        // The old balance is taken away first, so the wallet must read exactly 120, and 120 + 35 =
        // 155 after the second gift.
        DeveloperSetup.Run(_world.Host, new LogicTakeBoltsDebugAction(player.Inventory.NumBolts, "test"), new LogicGiveBoltsDebugAction(120, "test"));
        _world.World.FindComponent<SidebarCollection>()!.GetComponent<Button>()!.Click();
        Assert.True(_world.StepUntilLoaded(() => Menus is { IsTransitionInProgress: false, CurrentMenu: InventoryView }), "no collection book");
        UIText wallet = Menus.CurrentMenu!.Object.GetComponentInChildren<PlayerDataLabel>()!.GetComponent<UIText>()!;
        Assert.Equal("120", wallet.Text);

        DeveloperSetup.Run(_world.Host, new LogicGiveBoltsDebugAction(35, "test"));
        // The reward flows announce a change of the player's data; a developer action does not.
        GameManager.Instance!.NotifyPlayerDataChange();
        // The label is given two frames to pick up the announced change.
        _world.Host.StepFrames(2);
        Assert.Equal("155", wallet.Text);
    }
}
