/*
 * Covers the life of an inbox mail: delivery, taking its attachments, the read flag and deletion.
 * Delivery is a server action that brings the whole mail; the others are player actions that carry
 * only an id and look the mail up in player.Inbox, returning NoSuchMail when it is absent. Reading
 * and consuming are separate states, and neither action touches the other's flag. All changes wait
 * for commit.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Delivers a mail to the player's inbox (sent by the server; a mail already there is not added twice).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerAddMail)]
public sealed partial class PlayerAddMail : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public MetaInGameMail? Mail;

    public PlayerAddMail()
    {
    }

    public PlayerAddMail(MetaInGameMail mail)
    {
        Mail = mail;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Covers a missing mail as well as a mail without an id, which the later lookups by id
        // depend on.
        if (Mail?.Id == null)
            return MetaActionResult.NoSuchMail;
        // AddMail runs only on commit, and its result decides whether the client is told. A mail
        // already in the inbox raises no second notification, yet the action still returns
        // Success, so a repeated delivery is not an error.
        if (commit && player.Inbox.AddMail(Mail, player.CurrentTime))
            player.CoreClientListener.OnNewInGameMail(Mail);
        return ActionResult.Success;
    }
}

/// <summary>Takes the attachments of a mail in the inbox, once.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerConsumeMail)]
public sealed partial class PlayerConsumeMail : PlayerAction
{
    [MetaMember(1)] public string? MailId;

    public PlayerConsumeMail()
    {
    }

    public PlayerConsumeMail(string mailId)
    {
        MailId = mailId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerMailItem? item = player.Inbox.FindMail(MailId);
        if (item == null)
            return MetaActionResult.NoSuchMail;
        // This flag is what makes the attachments a one-time grant: the first committed call sets
        // it, and a second call for the same mail stops here.
        if (item.HasBeenConsumed)
            return MetaActionResult.MailAlreadyConsumed;
        if (!commit)
            return ActionResult.Success;

        // Marked first: a reward that fails to apply must not leave the mail claimable again.
        item.HasBeenConsumed = true;
        item.ConsumedAt = player.CurrentTime;
        // Contents of another type, or with null attachments, grant nothing, but the mail is still
        // marked as consumed.
        if (item.Contents is PlayerMail { Attachments: { } attachments })
        {
            foreach (MetaPlayerRewardBase attachment in attachments)
            {
                // Only MetaPlayerReward attachments are applied to the player; other kinds are
                // passed over without an error.
                if (attachment is MetaPlayerReward reward)
                    reward.Consume(player);
            }
        }
        return ActionResult.Success;
    }
}

/// <summary>Marks a mail in the inbox read or unread.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerMarkMailRead)]
public sealed partial class PlayerMarkMailRead : PlayerAction
{
    [MetaMember(1)] public string? MailId;
    [MetaMember(2)] public bool IsRead;

    public PlayerMarkMailRead()
    {
    }

    public PlayerMarkMailRead(string mailId, bool isRead)
    {
        MailId = mailId;
        IsRead = isRead;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerMailItem? item = player.Inbox.FindMail(MailId);
        if (item == null)
            return MetaActionResult.NoSuchMail;
        // Works in both directions, and setting the value the mail already has also succeeds.
        if (commit)
            item.IsRead = IsRead;
        return ActionResult.Success;
    }
}

/// <summary>Deletes a mail from the inbox, taken or not.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerDeleteMail)]
public sealed partial class PlayerDeleteMail : PlayerAction
{
    [MetaMember(1)] public string? MailId;

    public PlayerDeleteMail()
    {
    }

    public PlayerDeleteMail(string mailId)
    {
        MailId = mailId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Inbox.FindMail(MailId) == null)
            return MetaActionResult.NoSuchMail;
        // Attachments not yet taken go with the mail, since HasBeenConsumed is not consulted.
        if (commit)
            player.Inbox.RemoveMail(MailId);
        return ActionResult.Success;
    }
}
