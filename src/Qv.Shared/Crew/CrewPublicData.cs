namespace Qv.Shared.Crew;

/// <summary>The bounds of a crew's public data, checked alike when a crew is created and when it is edited.</summary>
public static class CrewPublicData
{
    public static bool IsValidDisplayName(string? name) =>
        name != null && name.Length >= GuildModelConstants.MinDisplayNameLength && name.Length <= GuildModelConstants.MaxDisplayNameLength;

    public static bool IsValidDescription(string? description) =>
        (description?.Length ?? 0) <= GuildModelConstants.MaxDescriptionLength;

    /// <summary>Known tags only, each once, at most <see cref="GuildModelConstants.MaxSearchTags"/>; none is fine.</summary>
    public static bool AreValidSearchTags(GuildSearchTag[]? tags)
    {
        if (tags == null)
            return true;
        if (tags.Length > GuildModelConstants.MaxSearchTags)
            return false;
        for (int i = 0; i < tags.Length; i++)
        {
            if (!Enum.IsDefined(tags[i]))
                return false;
            for (int j = 0; j < i; j++)
            {
                if (tags[j] == tags[i])
                    return false;
            }
        }
        return true;
    }

    public static bool IsValid(string? displayName, GuildSearchTag[]? tags, GuildJoinType joinType, int trophyRequirement) =>
        IsValidDisplayName(displayName) && AreValidSearchTags(tags) && Enum.IsDefined(joinType) && trophyRequirement >= 0;
}
