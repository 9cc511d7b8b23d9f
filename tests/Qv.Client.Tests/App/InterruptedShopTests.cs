/*
 * Checks that a generated kiosk set still pending when the app closed is claimed at the next
 * start. The same pending state is planted in the client's and the in-process server's model, then
 * the interrupted-actions step runs twice. The set must move to the shop's items once, raise one
 * event, and end up the same on both sides.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

public sealed class InterruptedShopTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-kiosk-claim-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static readonly LogicShopId Kiosk = LogicShopId.FromString("kiosk")!;

    /// <summary>
    /// Builds a new state on each call. If client and server shared one object, a claim on the
    /// client would also show on the server and the server checks would prove nothing.
    /// </summary>
    static LogicShopState Waiting() => new(Kiosk)
    {
        PendingGeneratorResult = new LogicShopGeneratorResult
        {
            ShopId = Kiosk,
            GeneratedItems =
            [
                new LogicGeneratedShopItem { ShopItemId = LogicShopItemId.FromString("kiosk_1"), CurrencyType = InAppCurrencyType.Coins, Cost = 40, Stock = 1, Coins = 0, Gems = 5 },
                new LogicGeneratedShopItem { ShopItemId = LogicShopItemId.FromString("kiosk_2"), CurrencyType = InAppCurrencyType.Gems, Cost = 3, Stock = 2, Coins = 100 },
            ],
        },
    };

    [Fact]
    public void A_kiosk_set_left_pending_at_a_close_is_claimed_at_start_up_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        PlayerModel server = game.Online.OfflineServer!.PlayerModel!;
        // Both sides hold the set, as after the server's answer applied just before the app closed.
        (model.InApps.ShopStates ??= new())[Kiosk] = Waiting();
        (server.InApps.ShopStates ??= new())[Kiosk] = Waiting();
        int claimed = 0;
        // Counts results for the kiosk only, so another shop's event cannot make up for a missing
        // one.
        game.Users.ShopGeneratorResultReceived += shop => claimed += shop == Kiosk ? 1 : 0;

        game.Data.HandleInterruptedActionsFromPreviousSession();
        // With nothing pending any more, the repeat must neither raise the event nor count a
        // second generated set.
        game.Data.HandleInterruptedActionsFromPreviousSession();

        LogicShopState state = model.InApps.ShopStates![Kiosk];
        Assert.Null(state.PendingGeneratorResult);
        Assert.Equal(["kiosk_1", "kiosk_2"], state.GeneratedItems!.Select(i => i.ShopItemId!.Value));
        Assert.Equal(1, state.NumFirstTimeItemsGenerated);
        Assert.Equal(1, claimed);
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        // The server applies the claim later than the client, so its model is read only after it
        // has confirmed the last operation.
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
        Assert.Null(server.InApps.ShopStates![Kiosk].PendingGeneratorResult);
        Assert.Equal(["kiosk_1", "kiosk_2"], server.InApps.ShopStates[Kiosk].GeneratedItems!.Select(i => i.ShopItemId!.Value));
    }
}
