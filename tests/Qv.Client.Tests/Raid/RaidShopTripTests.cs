/*
 * Opens the shop from a currency counter in the boss hunt lobby and checks that the escape action
 * leads back to that lobby, once for gems and once for coins.
 */
using Qv.Client.App;
using Qv.Client.Screens;
using Qv.Client.Screens.Currency;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Raid;

public sealed class RaidShopTripTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public RaidShopTripTests() => RaidWorld.OpenMenu(_world);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(CurrencyType.Gems)]
    [InlineData(CurrencyType.Coins)]
    public void Back_from_the_shop_opened_in_the_hunt_lobby_returns_to_the_lobby(CurrencyType currency)
    {
        RaidWorld.OpenLobby(_world);
        Assert.True(CurrencyBarHandler.Require().TryGetMenuCurrencyCounter(currency, out MenuCurrencyCounter counter));
        counter.GetComponent<Button>()!.Click();
        // The scene changes over several frames; on a timeout the message tells which scene and
        // menu were reached.
        Assert.True(_world.Host.StepUntil(() => _world.World.ActiveScene.Name == Qv.Client.Shop.KioskShopScene.Name, 600),
            $"no shop: {_world.World.ActiveScene.Name} {AsyncMenuHandler.Instance?.CurrentMenuType}");
        _world.Host.StepFrames(5);
        // Proves that the shop's own back key is on top, so that the escape below runs it and not
        // another handler.
        Assert.Equal(Qv.Client.Shop.KioskShopMenu.BackKeyId, InputManager.Require().TopEscapeActionId);
        InputManager.Require().OnEscapeAction();
        // Waiting for the transition to end keeps the type check from reading a menu in
        // mid-switch.
        Assert.True(_world.Host.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }, 600), "no menu");
        Assert.IsType<RaidBossMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
    }
}
