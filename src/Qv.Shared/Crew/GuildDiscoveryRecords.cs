using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>Creation parameters under their abstract form: code 1 is <see cref="GuildCreationParams"/>.</summary>
[MetaSerializable]
public interface ICrewCreationParamsBase
{
}

/// <summary>Creation request parameters under their abstract form: code 1 is <see cref="GuildCreationRequestParams"/>.</summary>
[MetaSerializable]
public interface ICrewCreationRequestParamsBase
{
}

/// <summary>Search parameters under their abstract form: code 1 is <see cref="GuildSearchParams"/>.</summary>
[MetaSerializable]
public interface ICrewSearchParamsBase
{
}

/// <summary>Discovery information under its abstract form: code 1 is <see cref="GuildDiscoveryInfo"/>.</summary>
[MetaSerializable]
public interface ICrewDiscoveryInfoBase
{
}

/// <summary>Inviter avatars under their abstract form: code 1 is <see cref="GuildInviterAvatar"/>.</summary>
[MetaSerializable]
public interface ICrewInviterAvatarBase
{
}

/// <summary>What a player sends to create a crew.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildCreationRequestParams : ICrewCreationRequestParamsBase
{
    [MetaMember(100)] public GuildJoinType JoinType;
    [MetaMember(101)] public GuildSearchTag[]? SearchTags;
    [MetaMember(102)] public int TrophyRequirement;
    [MetaMember(103)] public LogicEmblemData? Emblem;
    [MetaMember(104)] public string? DisplayName;
    [MetaMember(105)] public string? Description;

    /// <summary>The bounds the server holds a creation to, the same as an edit's.</summary>
    public bool IsValid() =>
        CrewPublicData.IsValid(DisplayName, SearchTags, JoinType, TrophyRequirement) && CrewPublicData.IsValidDescription(Description);
}

/// <summary>The server's parameters of a crew being created, kept with the creating player until the crew exists.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildCreationParams : ICrewCreationParamsBase
{
    [MetaMember(1)] public string? DisplayName;
    [MetaMember(2)] public string? Description;
    [MetaMember(100)] public GuildJoinType JoinType;
    [MetaMember(101)] public GuildSearchTag[]? SearchTags;
    [MetaMember(102)] public int TrophyRequirement;
    [MetaMember(103)] public LogicEmblemData? Emblem;

    public GuildCreationParams()
    {
    }

    public GuildCreationParams(GuildCreationRequestParams request)
    {
        ArgumentNullException.ThrowIfNull(request);
        DisplayName = request.DisplayName;
        Description = request.Description;
        JoinType = request.JoinType;
        SearchTags = request.SearchTags;
        TrophyRequirement = request.TrophyRequirement;
        Emblem = request.Emblem;
    }
}

/// <summary>A crew search: the name text, and tags the search screen does not set.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildSearchParams : ICrewSearchParamsBase
{
    [MetaMember(1)] public string? SearchString;
    [MetaMember(101)] public GuildSearchTag[]? SearchTags;

    public GuildSearchParams()
    {
    }

    public GuildSearchParams(string? searchString)
    {
        SearchString = searchString;
    }

    public bool Validate() => !string.IsNullOrWhiteSpace(SearchString);
}

/// <summary>A crew as players outside it see it: in search results, recommendations, boards and invitations.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildDiscoveryInfo : ICrewDiscoveryInfoBase
{
    [MetaMember(1)] public EntityId GuildId;
    [MetaMember(2)] public string? DisplayName;
    [MetaMember(3)] public int NumMembers;
    [MetaMember(4)] public int MaxNumMembers;
    [MetaMember(101)] public int TotalTrophies;
    [MetaMember(102)] public GuildJoinType JoinType;
    [MetaMember(103)] public GuildSearchTag[]? SearchTags = [];
    [MetaMember(104)] public int TrophyRequirement;
    [MetaMember(105)] public LogicEmblemData? EmblemData;
    [MetaMember(106)] public int TotalTokens;

    public GuildDiscoveryInfo()
    {
    }

    public GuildDiscoveryInfo(EntityId guildId, string? displayName, int numMembers, int maxNumMembers)
    {
        GuildId = guildId;
        DisplayName = displayName;
        NumMembers = numMembers;
        MaxNumMembers = maxNumMembers;
    }

    /// <summary>The card of a crew as it stands now.</summary>
    public static GuildDiscoveryInfo Of(GuildModel guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        return new GuildDiscoveryInfo(guild.GuildId, guild.DisplayName, guild.MemberCount, guild.MaxNumMembers)
        {
            TotalTrophies = guild.TotalTrophyAmount(),
            JoinType = guild.JoinType,
            SearchTags = guild.SearchTags ?? [],
            TrophyRequirement = guild.TrophyRequirement,
            EmblemData = guild.Emblem,
            TotalTokens = guild.TotalTokenAmount(),
        };
    }
}

/// <summary>The member who sent an invitation, as the invited player sees it.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildInviterAvatar : ICrewInviterAvatarBase
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public string? DisplayName;
}

/// <summary>One row of a crew leaderboard.</summary>
[MetaSerializable]
public sealed partial class GuildScore
{
    [MetaMember(1)] public int Rank;
    [MetaMember(2)] public int Score;
    [MetaMember(3)] public string? CrewName;
    [MetaMember(4)] public LogicEmblemData? CrewEmblem;
    [MetaMember(5)] public int MemberCount;
    [MetaMember(6)] public EntityId GuildId;

    public GuildScore()
    {
    }

    public GuildScore(EntityId guildId, int rank, int score, string? crewName, LogicEmblemData? emblemData, int memberCount)
    {
        GuildId = guildId;
        Rank = rank;
        Score = score;
        CrewName = crewName;
        CrewEmblem = emblemData;
        MemberCount = memberCount;
    }
}
