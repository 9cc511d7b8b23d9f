/*
 * Takes one client through four cases of paying, or not paying, for a member quest, with a
 * purchase of coins for gems as the competing spend. GiveExactly sets the balance before the first
 * three cases, SpendTwentyGems tries to empty it, and AssertInStep closes each case by checking
 * that client and server still agree. The cases run in order on one crew and lean on each other:
 * the third asks again for the option the first one sent, and the fourth pays with the gems the
 * third got back. A second server on the same folder then shows what was stored.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>
/// The price of a member quest against gems spent while the request is on its way: the quest goes
/// out paid, or it does not go out and the price stays with the player, and both copies of the
/// player agree at every step.
/// </summary>
[Collection(nameof(CrewSockets))]
public sealed class MemberQuestPriceTests
{
    const int Price = 20;
    static readonly InAppProductId CoinsForTwentyGems = InAppProductId.FromString("sku_coins_small")!;

    static GuildCreationRequestParams Params(string name) => new() { DisplayName = name, JoinType = GuildJoinType.Open };

    static LogicGuildMemberQuestState? State(CrewTestClient client) => client.Guild.Quests?.TryGetMemberState(client.PlayerId);

    /// <summary>
    /// While the crew, its quests or the option list is missing, the null-conditional chain gives
    /// null, which is not true, so the wait goes on. The lookup after it uses the same filter, so
    /// First has a match to return.
    /// </summary>
    static LogicQuestId WaitForOption(CrewTestClient client)
    {
        client.Until(() => State(client)?.MemberQuestOptions?.Values.Any(o => !o!.GetIsPremium) == true, "member quest options");
        return State(client)!.MemberQuestOptions!.First(o => !o.Value!.GetIsPremium).Key;
    }

    // A spend as a client that skips its own dry run would send it: run and reported whatever it gives.
    static MetaActionResult SpendTwentyGems(CrewTestClient client)
    {
        // The result is taken from the dry run because it must describe the balance before the
        // spend. With 20 gems it is a success and the balance ends at 0; with 0 gems it is a
        // failure, and the action is executed all the same.
        MetaActionResult result = client.Client.Context!.DryExecuteAction(new LogicCurrencyInAppPurchaseAction(CoinsForTwentyGems));
        client.Client.Context.ExecuteAction(new LogicCurrencyInAppPurchaseAction(CoinsForTwentyGems));
        return result;
    }

    /// <summary>
    /// Reaches the wanted balance by one gift, if the player is short, and then by spends of 20.
    /// This works only when the surplus is a multiple of 20: from 100 with a target of 20, four
    /// spends give 80, 60, 40 and 20, and the loop ends because 20 is below 40. Another surplus
    /// fails the closing assert.
    /// </summary>
    static void GiveExactly(CrewTestClient client, ServerFixture server, int gems)
    {
        if (client.Client.Model.Inventory.NumGems < gems)
        {
            int before = client.Client.Model.Inventory.NumGems;
            Assert.True(server.Server.Gift(client.PlayerId, "sku_gems_small"));
            client.Until(() => client.Client.Model.Inventory.NumGems > before, "gems gifted");
        }
        while (client.Client.Model.Inventory.NumGems >= gems + Price)
            Assert.True(SpendTwentyGems(client).IsSuccess);
        Assert.Equal(gems, client.Client.Model.Inventory.NumGems);
    }

    static void AssertInStep(CrewTestClient client)
    {
        // Settling comes first so that the checks look at the client after the exchange and not in
        // the middle of it.
        client.Client.Settle();
        Assert.Null(client.Client.Mismatch);
        Assert.DoesNotContain(client.Client.Log, line => line.Contains("out of sync") || line.Contains("Checksum mismatch"));
    }

    [Theory]
    [InlineData(TransportKind.Tcp)]
    [InlineData(TransportKind.InProcess)]
    public async Task Gems_spent_while_the_request_travels_never_send_the_quest_for_free(TransportKind transport)
    {
        var clock = new TestClock();
        // Both servers open this folder and share the clock, which is how the second one finds the
        // player and crew of the first.
        string folder = Directory.CreateTempSubdirectory("qv-crewprice-").FullName;
        try
        {
            int coins;
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config))
            {
                using var a = new CrewTestClient(server, transport, "a");
                a.Connect();
                Assert.True(a.Await(a.Crew.CreateCrew(Params("Price Check")), "crew created"));
                a.Until(() => a.Crew.IsInActiveCrew, "crew active");

                // The game's client: the price is paid with the request, so the spend after it finds no gems.
                LogicQuestId first = WaitForOption(a);
                GiveExactly(a, server, Price);
                coins = a.Client.Model.Inventory.NumCoins;
                // The task is kept, not awaited: the balance must already be 0 when the call
                // returns, before the answer is waited for.
                Task<CrewTransactionResponse> sending = a.Crew.ExecuteTransaction(new ChooseAndSendCrewMemberQuest.Transaction(first));
                Assert.Equal(0, a.Client.Model.Inventory.NumGems);
                Assert.False(SpendTwentyGems(a).IsSuccess);
                CrewTransactionResponse sent = a.Await(sending, "member quest sent");
                Assert.True(sent.Committed, sent.Refusal);
                a.Until(() => State(a)?.ReceivedQuests?.ContainsKey(first) == true, "the sender holds its copy");
                Assert.Equal(0, a.Client.Model.Inventory.NumGems);
                // Unchanged coins show that the failed purchase gave nothing.
                Assert.Equal(coins, a.Client.Model.Inventory.NumCoins);
                AssertInStep(a);

                // A client that asks without paying, then spends: the crew side never goes out.
                LogicQuestId second = WaitForOption(a);
                GiveExactly(a, server, Price);
                int channel = a.Crew.GuildContext!.ChannelId;
                // Writing the request straight to the connection goes around ExecuteTransaction,
                // which would have taken the price. The 20 gems are still there for the spend that
                // follows.
                a.Client.Connection.SendMessage(new CrewTransactionRequest { ChannelId = channel, RequestId = 9001, Transaction = new ChooseAndSendCrewMemberQuest.Transaction(second) });
                Assert.True(SpendTwentyGems(a).IsSuccess);
                a.Until(() => server.Log.Any(line => line.Contains("the price was not paid")), "an unpaid send refused");
                a.Client.Settle();
                Assert.False(State(a)!.ReceivedQuests!.ContainsKey(second));
                Assert.True(State(a)!.MemberQuestOptions!.ContainsKey(second));
                Assert.Equal(0, a.Client.Model.Inventory.NumGems);
                // The one quest counted is the first case's; the refused send must not add to it.
                Assert.Equal(1, State(a)!.NumQuestsSent);
                AssertInStep(a);

                // Paid, then refused by the crew (an option already sent): the price comes back.
                GiveExactly(a, server, Price);
                // The paying half is run by hand, taking 20 gems to 0, so that the request after
                // it can name an option the crew has already sent.
                Assert.True(a.Client.Context!.DryExecuteAction(new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = Price }).IsSuccess);
                a.Client.Context.ExecuteAction(new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = Price });
                a.Client.Connection.SendMessage(new CrewTransactionRequest { ChannelId = channel, RequestId = 9002, Transaction = new ChooseAndSendCrewMemberQuest.Transaction(first) });
                Assert.Equal(0, a.Client.Model.Inventory.NumGems);
                a.Until(() => a.Client.Model.Inventory.NumGems == Price, "the refused price given back");
                AssertInStep(a);

                // Paid and never asked for: the price is given back when the session ends.
                a.Client.Context.ExecuteAction(new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = Price });
                Assert.Equal(0, a.Client.Model.Inventory.NumGems);
                AssertInStep(a);
                // Read again because the purchases since the first reading bought coins; the next
                // server must show this number.
                coins = a.Client.Model.Inventory.NumCoins;
            }

            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config))
            {
                using var a = new CrewTestClient(server, transport, "a");
                a.Connect();
                Assert.Equal(Price, a.Client.Model.Inventory.NumGems);
                Assert.Equal(coins, a.Client.Model.Inventory.NumCoins);
                Assert.True(a.Crew.IsInActiveCrew);
                AssertInStep(a);
            }
        }
        finally
        {
            // A folder that can't be deleted is ignored, since an exception thrown here would
            // replace the failure of the test itself.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
