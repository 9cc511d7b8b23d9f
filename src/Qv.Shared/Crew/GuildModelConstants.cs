namespace Qv.Shared.Crew;

/// <summary>Bounds of a crew's public data, shared by the creation and edit forms and the rules that check them.</summary>
public static class GuildModelConstants
{
    public const int MinDisplayNameLength = 5;
    public const int MaxDisplayNameLength = 20;
    public const int MinDescriptionLength = 0;
    public const int MaxDescriptionLength = 200;

    /// <summary>Tags one crew may carry; the tag picker shows this many slots.</summary>
    public const int MaxSearchTags = 5;

    public const int MaxNumMembers = 15;

    /// <summary>Open invitations one member may hold.</summary>
    public const int MaxNumInvites = 25;
}
