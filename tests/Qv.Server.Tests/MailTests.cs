/*
 * Drives the operator's `mail` command against a running server and checks that client and server
 * agree on what became of each mail. One test claims a mailed reward, then ends the session and
 * mails the stored player; the other marks a mail read and deletes it, over both transports. Each
 * waits for the mail to reach the client before reading its id, and settles before comparing the
 * server's model or checksum.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Mail the operator sends: delivered to a session or to the stored model, its attachments taken once.</summary>
public sealed class MailTests : ShippedServerTest
{
    [Fact]
    public void A_mailed_reward_reaches_a_session_and_a_stored_player_and_is_claimed_once()
    {
        TestClient client = Connect();
        EntityId player = client.Connection.PlayerId;
        // The command names a player by the raw id as 16 lowercase hex digits, padded with zeros:
        // 26 becomes 000000000000001a.
        string id = player.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        int gems = client.Model.Inventory.NumGems;
        int mailGems = ShippedConfig.Config.RewardData[RewardId.FromString("reward_welcome_mail")!].Gems;

        Program.RunCommand(_server.Server, $"mail {id} reward_welcome_mail", _ => { });
        client.FramesUntil(() => client.Model.Inbox.MailInbox!.Count == 1, "the mail");
        var mail = (PlayerMailItem)client.Model.Inbox.MailInbox![0];
        string mailId = mail.Contents!.Id!;
        Assert.Same(ActionResult.Success, client.Context!.DryExecuteAction(new PlayerConsumeMail(mailId)));
        client.Context.ExecuteAction(new PlayerConsumeMail(mailId));
        // No frame runs between the claim and this dry run, so the refusal comes from the client's
        // own model, which took the claim at once.
        Assert.Same(MetaActionResult.MailAlreadyConsumed, client.Context.DryExecuteAction(new PlayerConsumeMail(mailId)));
        // A second claim sent anyway is refused on the server as well: the gems come once.
        client.Context.ExecuteAction(new PlayerConsumeMail(mailId));
        Settle(client);
        Assert.Equal(gems + mailGems, _server.Server.GetSessionModel(player)!.Inventory.NumGems);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(_server.Server.GetSessionModel(player)!));

        // The session has to be gone before the next command, or the mail would go to the live
        // model again instead of the stored one.
        client.Connection.Close(flush: true);
        client.FramesUntil(() => _server.Server.GetSession(player) == null, "the session's end");
        var logged = new List<string>();
        Program.RunCommand(_server.Server, $"mail {id} reward_welcome_mail", _ => { });
        Program.RunCommand(_server.Server, $"mail {id} no_such_reward", logged.Add);
        Assert.Equal(["#Program - No reward \"no_such_reward\" to mail"], logged);

        TestClient again = Connect();
        // The claimed mail stays in the inbox beside the one sent while offline. Gems are
        // unchanged because that second mail is still unclaimed.
        Assert.Equal(2, again.Model.Inbox.MailInbox!.Count);
        Assert.Equal(gems + mailGems, again.Model.Inventory.NumGems);
    }

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_mail_is_marked_read_and_deleted_on_the_server_as_on_the_client(TransportKind transport)
    {
        TestClient client = Connect(transport);
        EntityId player = client.Connection.PlayerId;
        string id = player.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        Program.RunCommand(_server.Server, $"mail {id} reward_welcome_mail", _ => { });
        client.FramesUntil(() => client.Model.Inbox.MailInbox!.Count == 1, "the mail");
        string mailId = ((PlayerMailItem)client.Model.Inbox.MailInbox![0]).Contents!.Id!;

        client.Context!.ExecuteAction(new PlayerMarkMailRead(mailId, true));
        Settle(client);
        Assert.True(_server.Server.GetSessionModel(player)!.Inbox.FindMail(mailId)!.IsRead);

        client.Context.ExecuteAction(new PlayerDeleteMail(mailId));
        // The client's copy has already dropped the mail, so a repeated delete is refused before
        // the server has answered the first.
        Assert.Same(MetaActionResult.NoSuchMail, client.Context.DryExecuteAction(new PlayerDeleteMail(mailId)));
        Settle(client);
        Assert.Empty(_server.Server.GetSessionModel(player)!.Inbox.MailInbox!);
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(_server.Server.GetSessionModel(player)!));

        // Stored as deleted: the next session starts without it.
        client.Connection.Close(flush: true);
        client.FramesUntil(() => _server.Server.GetSession(player) == null, "the session's end");
        Assert.Empty(Connect(transport).Model.Inbox.MailInbox!);
    }
}
