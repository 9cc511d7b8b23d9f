/*
 * Covers the life of an inbox mail, first through the player actions and then through
 * serialization. The action tests add, read, consume and delete a mail by its id, and compare the
 * serialized player before and after to show that dry runs (Execute with false) and refused ids
 * leave the state alone. The wire tests fill a bare PlayerInboxModel and read it back, once with
 * the checksum flag on the writing side.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Tests.Model;

public sealed class MailTests
{
    /// <summary>
    /// Two attachments of different kinds and amounts, so a swapped, lost or doubled reward shows
    /// in the totals.
    /// </summary>
    private static PlayerMail Mail(string id) =>
        new(id, "mail_title", "mail_text", [new RewardGems { Amount = 5 }, new RewardCoins { Amount = 7 }], TestConfigs.Start);

    [Fact]
    public void A_mail_is_delivered_once_per_id_and_its_attachments_are_taken_once()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        Assert.Same(ActionResult.Success, new PlayerAddMail(Mail("m1")).Execute(player, true));
        // A second delivery under the same id also reports success, yet adds nothing: the inbox
        // still holds one mail.
        Assert.Same(ActionResult.Success, new PlayerAddMail(Mail("m1")).Execute(player, true));
        Assert.Single(player.Inbox.MailInbox!);

        byte[] before = MetaSerialization.SerializeObject(player);
        Assert.Same(MetaActionResult.NoSuchMail, new PlayerConsumeMail("m2").Execute(player, true));
        // The dry run succeeds because m1 could be consumed, but it must not hand out rewards or
        // mark the mail; the byte comparison covers both.
        Assert.Same(ActionResult.Success, new PlayerConsumeMail("m1").Execute(player, false));
        Assert.Equal(before, MetaSerialization.SerializeObject(player));

        Assert.Same(ActionResult.Success, new PlayerConsumeMail("m1").Execute(player, true));
        Assert.Same(MetaActionResult.MailAlreadyConsumed, new PlayerConsumeMail("m1").Execute(player, true));

        // Exact totals: 5 gems and 7 coins mean that the refused second consume paid nothing and
        // that the new player began with none.
        Assert.Equal((5, 7), (player.Inventory.NumGems, player.Inventory.NumCoins));
        PlayerMailItem item = player.Inbox.FindMail("m1")!;
        Assert.True(item.HasBeenConsumed);
        // No tick runs after the consume, so the player's clock still shows the moment it
        // happened.
        Assert.Equal(player.CurrentTime, item.ConsumedAt);
    }

    [Fact]
    public void A_mail_is_marked_read_and_deleted_only_while_it_is_in_the_inbox_and_waits_until_read_and_taken()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        new PlayerAddMail(Mail("m1")).Execute(player, true);
        // This is the inbox's own object, so the later asserts see what the actions change on it,
        // even after the mail is deleted.
        PlayerMailItem item = player.Inbox.FindMail("m1")!;
        Assert.True(item.IsWaiting);

        // A dry run changes nothing; a mail that is not there is refused by both actions.
        byte[] before = MetaSerialization.SerializeObject(player);
        Assert.Same(ActionResult.Success, new PlayerMarkMailRead("m1", true).Execute(player, false));
        // The mail is still waiting here and the delete is accepted all the same: unread or
        // untaken contents do not block it.
        Assert.Same(ActionResult.Success, new PlayerDeleteMail("m1").Execute(player, false));
        Assert.Same(MetaActionResult.NoSuchMail, new PlayerMarkMailRead("m2", true).Execute(player, true));
        Assert.Same(MetaActionResult.NoSuchMail, new PlayerDeleteMail("m2").Execute(player, true));
        Assert.Equal(before, MetaSerialization.SerializeObject(player));

        Assert.Same(ActionResult.Success, new PlayerMarkMailRead("m1", true).Execute(player, true));
        Assert.True(item.IsRead);
        Assert.True(item.IsWaiting); // its attachments are still there to take
        new PlayerConsumeMail("m1").Execute(player, true);
        Assert.False(item.IsWaiting);

        Assert.Same(ActionResult.Success, new PlayerDeleteMail("m1").Execute(player, true));
        Assert.Empty(player.Inbox.MailInbox!);
        Assert.Same(MetaActionResult.NoSuchMail, new PlayerDeleteMail("m1").Execute(player, true));
    }

    [Fact]
    public void The_read_flag_survives_the_wire()
    {
        var inbox = new PlayerInboxModel();
        inbox.AddMail(Mail("m1"), TestConfigs.Start);
        inbox.FindMail("m1")!.IsRead = true;
        var copy = MetaSerialization.DeserializeObject<PlayerInboxModel>(MetaSerialization.SerializeObject(inbox))!;
        Assert.True(copy.FindMail("m1")!.IsRead);
    }

    [Fact]
    public void The_inbox_mail_survives_the_wire_and_a_checksum_mask_leaves_out_the_legacy_list()
    {
        var inbox = new PlayerInboxModel();
        inbox.AddMail(Mail("m1"), TestConfigs.Start);
        inbox.LegacyMailInbox!.Add(Mail("old"));
        inbox.ReceivedBroadcastIds!.Add(3);

        PlayerInboxModel read = MetaSerialization.DeserializeObject<PlayerInboxModel>(MetaSerialization.SerializeObject(inbox))!;
        // Items and contents are held under base types, so both casts also check that the concrete
        // types came back.
        var mail = (PlayerMail)((PlayerMailItem)read.MailInbox![0]).Contents!;
        Assert.Equal(("m1", "mail_title", "mail_text", TestConfigs.Start), (mail.Id, mail.TitleKey, mail.TextKey, mail.CreatedAt));
        Assert.Equal(5, Assert.IsType<RewardGems>(mail.Attachments![0]).Amount);
        Assert.Equal("old", read.LegacyMailInbox![0].Id);

        PlayerInboxModel checksummed = MetaSerialization.DeserializeObject<PlayerInboxModel>(
            MetaSerialization.SerializeObject(inbox, MetaSerializationFlags.ComputeChecksum))!;
        // The list is empty and not null, because a member missing from the bytes keeps what the
        // constructor gave it.
        Assert.Empty(checksummed.LegacyMailInbox!);
        Assert.Single(checksummed.MailInbox!);
    }
}
