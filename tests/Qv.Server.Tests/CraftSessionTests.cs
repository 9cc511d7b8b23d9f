using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>The collection book's craft over the in-process and TCP servers: the server's model pays and unlocks exactly as the client's.</summary>
public sealed class CraftSessionTests : ShippedServerTest
{
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_craft_pays_and_unlocks_on_the_server_as_on_the_client_and_too_few_bolts_change_nothing(TransportKind transport)
    {
        TestClient client = Connect(transport);
        EntityId player = client.Connection.PlayerId;
        string id = player.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        // The bolts pack's 100 bolts, by mail.
        Program.RunCommand(_server.Server, $"mail {id} reward_bolts_pack", _ => { });
        client.FramesUntil(() => client.Model.Inbox.MailInbox!.Count == 1, "the mail");
        client.Context!.ExecuteAction(new PlayerConsumeMail(((PlayerMailItem)client.Model.Inbox.MailInbox![0]).Contents!.Id!));
        int bolts = client.Model.Inventory.NumBolts;
        Assert.True(bolts >= 100);

        // Car 6 is uncommon (100 bolts); car 40 is rare (200) and stays out of reach.
        var craft = PlayerCraftContentItem.ForCar(LogicCarId.FromContentNumber(6));
        Assert.True(client.Context.DryExecuteAction(craft).IsSuccess);
        client.Context.ExecuteAction(craft);
        var tooDear = PlayerCraftContentItem.ForCar(LogicCarId.FromContentNumber(40));
        Assert.Same(ActionResult.NotEnoughBolts, client.Context.DryExecuteAction(tooDear));
        // Sent anyway, it fails on the server as well and costs nothing; the craft is not repeated either.
        client.Context.ExecuteAction(tooDear);
        client.Context.ExecuteAction(craft);
        Settle(client);

        PlayerModel server = _server.Server.GetSessionModel(player)!;
        Assert.Equal(bolts - 100, server.Inventory.NumBolts);
        Assert.True(server.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(6)));
        Assert.False(server.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(40)));
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(server));
    }
}
