namespace Qv.Shared.Actions;

/// <summary>
/// How much a client's action may put into the model. The server stores and sends the whole model
/// at every session start, so texts and collections that a client names must stay small; an action
/// refuses what would pass these bounds with a result code, on both sides alike.
/// </summary>
public static class ClientInputLimits
{
    /// <summary>Longest id a client may name (a guide item, a hint).</summary>
    public const int MaxIdLength = 128;

    /// <summary>Longest player name, in UTF-16 units.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Most guide items a model records as seen.</summary>
    public const int MaxSeenGuideItems = 1024;

    public static bool IsWithin(string? text, int maxLength) => text == null || text.Length <= maxLength;
}
