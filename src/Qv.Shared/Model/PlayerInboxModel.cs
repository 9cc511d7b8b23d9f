using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>The player's mail, the broadcasts already delivered and the data-migration notices shown to the player.</summary>
[MetaSerializable]
public sealed partial class PlayerInboxModel : PlayerSubModel
{
    /// <summary>Mail records of older inboxes, kept as they came.</summary>
    [MetaMember(1, MetaMemberFlags.NoChecksum | MetaMemberFlags.ExcludeFromGdprExport)] public List<MetaInGameMail>? LegacyMailInbox = [];
    [MetaMember(3, MetaMemberFlags.ServerOnly)] public OrderedSet<int>? ReceivedBroadcastIds = new();
    [MetaMember(4)] public List<LogicMigrationHistoryEntry>? MigrationHistory = [];

    /// <summary>The player's mail, oldest first; consumed mail stays, marked.</summary>
    [MetaMember(5)] public List<MetaPlayerMailItem>? MailInbox = [];

    /// <summary>The inbox entry of the mail with <paramref name="mailId"/>, or null.</summary>
    public PlayerMailItem? FindMail(string? mailId)
    {
        if (mailId == null || MailInbox == null)
            return null;
        foreach (MetaPlayerMailItem item in MailInbox)
        {
            if (item is PlayerMailItem mail && mail.Contents?.Id == mailId)
                return mail;
        }
        return null;
    }

    /// <summary>Takes the mail with <paramref name="mailId"/> out of the inbox; false when there is none.</summary>
    public bool RemoveMail(string? mailId)
    {
        PlayerMailItem? mail = FindMail(mailId);
        return mail != null && MailInbox!.Remove(mail);
    }

    /// <summary>Adds the mail unless one with its id is already in the inbox (a delivery sent twice).</summary>
    public bool AddMail(MetaInGameMail mail, Values.MetaTime sentAt)
    {
        ArgumentNullException.ThrowIfNull(mail);
        if (mail.Id == null || FindMail(mail.Id) != null)
            return false;
        (MailInbox ??= []).Add(new PlayerMailItem(mail, sentAt));
        return true;
    }
}
