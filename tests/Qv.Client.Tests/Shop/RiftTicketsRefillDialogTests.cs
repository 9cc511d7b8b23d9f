/*
 * Checks the refill dialog's title, price and closing against a player built from the shipped
 * config. The constructor hands that player to a UserStateManager, and Open creates the dialog in
 * the same set of managers. Tickets, limits and gems must be in place before Open, because the
 * texts are read straight after Setup.
 */
using Qv.Client.App;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop;

/// <summary>The rift-ticket refill on the shipped products (10 gems, 5 more per refill bought, 3 tickets, a pool of 3).</summary>
public sealed class RiftTicketsRefillDialogTests : IDisposable
{
    readonly Managers _managers = new();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;

    public RiftTicketsRefillDialogTests()
    {
        _player = ShippedPlayer.Create(out _config, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
    }

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// Reaches an exact count by taking or giving the difference, and does nothing when the count
    /// already matches.
    /// </summary>
    void SetTickets(int tickets)
    {
        int now = _player.Inventory.NumRiftTickets;
        if (tickets < now)
            _player.Inventory.TakeRiftTicketsRaw(_player, now - tickets, "test");
        else if (tickets > now)
            _player.Inventory.GiveRiftTickets(_player, tickets - now, "test", null);
    }

    RiftTicketsRefillDialog Open(Action? onClose = null)
    {
        RiftTicketsRefillDialog dialog = _managers.Add<RiftTicketsRefillDialog>();
        dialog.Setup(true, onClose);
        return dialog;
    }

    [Theory]
    [InlineData(0, 5, 3, 0, "3", "10")]
    [InlineData(3, 5, 5, 2, "2", "20")]
    [InlineData(5, 5, 5, 1, "0", "15")]
    public void The_title_promises_what_fits_and_the_price_grows_per_refill(int held, int max, int refill, int bought, string title, string price)
    {
        // The title is the smaller of the refill and the free room: holding 3 of 5 with a refill
        // of 5 promises 2. The price is 10 plus 5 per refill bought, so 2 earlier refills give 20.
        _config.CurrencyPoolInfo.RiftTicketPoolMax = max;
        _config.RewardData[RewardId.FromString("reward_rift_ticket_refill")!].RiftTickets = refill;
        SetTickets(held);
        _player.Inventory.NumberOfRiftTicketRefillsBought = bought;

        RiftTicketsRefillDialog dialog = Open();

        Assert.Equal(title, dialog.TitleText);
        Assert.StartsWith(price + "<sprite=", dialog.PriceText);
        // The currency tag is drawn as an icon, not as its letters.
        UIRichText label = dialog._priceText!;
        Assert.NotNull(label.SpriteAtlas);
        // Rebuilds the mesh so that TextInfo describes the current text before it is read.
        label.ForceMeshUpdate();
        Assert.Equal((price, 2), (label.TextInfo.PlainText.TrimEnd(), label.TextInfo.MeshCount));
    }

    [Fact]
    public void Buying_with_a_full_pool_closes_without_charging()
    {
        _player.Inventory.GiveGems(_player, 100, "test", null);
        // Read after the gift, so the buyer could pay and an unchanged balance means no charge was
        // made.
        int gems = _player.Inventory.NumGems;
        _player.Inventory.RiftTicketPool!.SetCurrencyAmount(_player, _config.CurrencyPoolInfo.RiftTicketPoolMax);
        int closed = 0;
        RiftTicketsRefillDialog dialog = Open(() => closed++);

        dialog.OnBuyButtonPressed();
        // Closing again after the buy must not run the callback twice, hence the expected count of
        // 1.
        dialog.Close();

        Assert.Equal((gems, 1), (_player.Inventory.NumGems, closed));
    }
}
