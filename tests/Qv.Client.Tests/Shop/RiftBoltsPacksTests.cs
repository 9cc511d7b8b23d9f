/*
 * Plays the event-bolts offer through a whole offline session: gems are set first, Open raises the
 * popup, a button is clicked, and Settle lets the purchase finish before balances are read. The
 * client's model and the session's server model are both compared, so a change applied to one side
 * alone fails. xUnit builds a new instance, and so a new session, per case.
 */
using Qv.Client.App;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The event-bolts offer a player short of event bolts meets: two packs, the large one marked, each sold through the session.</summary>
public sealed class RiftBoltsPacksTests : IDisposable
{
    readonly OfflineSession _game = new();

    public void Dispose() => _game.Dispose();

    PlayerModel Model => _game.Users.PlayerModel!;

    static string TextOf(SceneObject? o) => o?.GetComponent<UIText>()?.Text ?? o?.GetComponent<UIRichText>()?.Text ?? "";

    Popup Open()
    {
        // The menu handler and the localization singleton are ensured in the active scene before
        // the offer is requested. The popup is then awaited for up to 600 steps, since it need not
        // be active when the call returns.
        MenuHandler menus = MenuHandler.EnsureIn(_game.Host.World.ActiveScene);
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(_game.Host.World.ActiveScene);
        PlayerDataManager.ShowBuyHotBoltsPopup();
        Assert.True(_game.Host.StepUntil(() => menus.CurrentPopup is Popup { Object.ActiveInHierarchy: true }, 600), "the event-bolts offer did not open");
        return (Popup)menus.CurrentPopup!;
    }

    [Theory]
    [InlineData(false, 40, 20)]
    [InlineData(true, 140, 40)]
    public void Both_packs_are_offered_and_the_one_taken_is_paid_and_given_on_both_sides(bool large, int bolts, int gems)
    {
        ShopRefreshTests.SetGems(_game, 100);
        Popup popup = Open();
        Assert.Equal(("40", "140"), (TextOf(popup.titleObj), TextOf(popup.descriptionObj)));
        Assert.StartsWith("20", TextOf(popup.extraText1), StringComparison.Ordinal);
        Assert.StartsWith("40", TextOf(popup.extraText2), StringComparison.Ordinal);
        Assert.Contains("+75%", TextOf(popup.extraText3), StringComparison.Ordinal);
        // Read before the click so the pack is checked as a gain: the large one adds 140 bolts and
        // takes 100 gems to 60.
        int before = Model.Inventory.NumRiftBolts;

        (large ? popup.button2Obj : popup.button1Obj)!.GetComponent<Button>()!.Click();
        _game.Settle();

        Assert.False(popup.Object.ActiveSelf);
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            Assert.Equal((before + bolts, 100 - gems), (side.Inventory.NumRiftBolts, side.Inventory.NumGems));
    }

    [Fact]
    public void A_pack_the_player_cannot_pay_for_gives_nothing()
    {
        // Ten gems is below the 20 of the cheaper pack.
        ShopRefreshTests.SetGems(_game, 10);
        Popup popup = Open();
        int before = Model.Inventory.NumRiftBolts;
        popup.button1Obj!.GetComponent<Button>()!.Click();
        _game.Settle();
        foreach (PlayerModel side in new[] { Model, _game.ServerModel })
            Assert.Equal((before, 10), (side.Inventory.NumRiftBolts, side.Inventory.NumGems));
    }
}
