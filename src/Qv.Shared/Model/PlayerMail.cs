using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The root of the mail records older inboxes kept; read and written, never created any more.</summary>
[MetaSerializable]
public abstract partial class MetaInGameMail
{
    [MetaMember(100)] public string? Id;
    [MetaMember(101)] public MetaTime CreatedAt;
}

/// <summary>A message: localisation keys of its title and text, and the rewards attached to it.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class PlayerMail : MetaInGameMail
{
    [MetaMember(1)] public string? TitleKey;
    [MetaMember(2)] public string? TextKey;
    [MetaMember(3)] public List<MetaPlayerRewardBase>? Attachments = [];

    public PlayerMail()
    {
    }

    public PlayerMail(string id, string titleKey, string textKey, IEnumerable<MetaPlayerRewardBase> attachments, MetaTime createdAt)
    {
        Id = id;
        TitleKey = titleKey;
        TextKey = textKey;
        Attachments = [.. attachments];
        CreatedAt = createdAt;
    }
}

/// <summary>The root of the player's mail entries.</summary>
[MetaSerializable]
public abstract partial class MetaPlayerMailItem
{
}

/// <summary>One mail in the player's inbox and whether its attachments were taken.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class PlayerMailItem : MetaPlayerMailItem
{
    [MetaMember(1)] public MetaInGameMail? Contents;
    [MetaMember(2)] public MetaTime SentAt;
    [MetaMember(3)] public bool HasBeenConsumed;
    [MetaMember(4)] public MetaTime ConsumedAt;
    /// <summary>Opened by the player; stored players from before the flag load unread.</summary>
    [MetaMember(5)] public bool IsRead;

    /// <summary>Unread, or read with attachments still to take: what lights up the hub.</summary>
    public bool IsWaiting => Contents is PlayerMail mail && (!IsRead || (!HasBeenConsumed && mail.Attachments is { Count: > 0 }));

    public PlayerMailItem()
    {
    }

    public PlayerMailItem(MetaInGameMail contents, MetaTime sentAt)
    {
        Contents = contents;
        SentAt = sentAt;
    }
}
