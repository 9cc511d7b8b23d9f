/*
 * Replaces the crew's public data as a whole, for a sender whom the crew permits to change it.
 * Permission is tested first, then the shared bounds of CrewPublicData, and only a commit writes
 * the fields and tells both listeners. The five values overwrite together, so a sender must also
 * fill in those that stay the same.
 */
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>The leader edits the crew's public data: name, emblem, trophy requirement, search tags and join type.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewActionCodes.GuildDataUpdate)]
public sealed partial class GuildDataUpdate : GuildClientAction
{
    [MetaMember(1)] public string? DisplayName;
    [MetaMember(2)] public LogicEmblemData? Emblem;
    /// <summary>
    /// Stored as the crew's TrophyRequirement; 0 is accepted and a negative value is refused.
    /// </summary>
    [MetaMember(3)] public int TrophyLimit;
    /// <summary>
    /// Null passes the check and clears the crew's tags; a repeated tag fails it.
    /// </summary>
    [MetaMember(4)] public GuildSearchTag[]? SearchTags;
    [MetaMember(5)] public GuildJoinType JoinType;

    public GuildDataUpdate()
    {
    }

    public GuildDataUpdate(string? displayName, LogicEmblemData? emblem, int trophyLimit, GuildSearchTag[]? searchTags, GuildJoinType joinType)
    {
        DisplayName = displayName;
        Emblem = emblem;
        TrophyLimit = trophyLimit;
        SearchTags = searchTags;
        JoinType = joinType;
    }

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        if (!guild.HasPermissionToChangeDiscoveryInfo(InvokingPlayerId))
            return MetaActionResult.GuildOperationNotPermitted;
        // The crew's public data reaches every search and board: the rules hold it to the form's bounds.
        if (!CrewPublicData.IsValid(DisplayName, SearchTags, JoinType, TrophyLimit))
            return CrewActionResult.InvalidCrewData;
        if (commit)
        {
            guild.DisplayName = DisplayName;
            guild.Emblem = Emblem;
            guild.TrophyRequirement = TrophyLimit;
            guild.SearchTags = SearchTags;
            guild.JoinType = JoinType;
            // The listeners are called after the last field is set, so one that reads the crew
            // sees the new data complete.
            guild.ServerListener.CrewDiscoveryInfoChanged();
            guild.ClientListener.GuildDiscoveryInfoUpdated();
        }
        return MetaActionResult.Success;
    }
}
