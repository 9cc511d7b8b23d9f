/*
 * Holds the fixed data of one chat button, set through one of two constructors that decide whether
 * it shows a label or a sticker.
 */
using Qv.Shared.Crew;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>What one chat button sends (its kind and parameter) and shows (a label, or a sticker).</summary>
public sealed class ChatButtonContents
{
    readonly FeedMessageType _feedMSGType;
    readonly string _messageParameter = "";
    readonly string _label = "";
    readonly ChatSticker? _thumb;

    /// <summary>
    /// Null texts become empty ones, so readers need no null check; Thumb stays null.
    /// </summary>
    public ChatButtonContents(FeedMessageType type, string messageParameter, string label)
    {
        _feedMSGType = type;
        _messageParameter = messageParameter ?? "";
        _label = label ?? "";
    }

    /// <summary>
    /// The label stays empty here, which leaves the sticker as the only thing to show.
    /// </summary>
    public ChatButtonContents(FeedMessageType type, string messageParameter, ChatSticker thumb)
    {
        _feedMSGType = type;
        _messageParameter = messageParameter ?? "";
        _thumb = thumb;
    }

    public FeedMessageType FeedMSGType => _feedMSGType;
    public string MessageParameter => _messageParameter;
    public string Label => _label;
    public ChatSticker? Thumb => _thumb;
}
