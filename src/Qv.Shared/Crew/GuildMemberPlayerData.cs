using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>The public data a player shows the crew, built by the server from the player model.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildMemberPlayerData : ICrewMemberPlayerDataBase
{
    [MetaMember(1)] public string? DisplayName;
    [MetaMember(101)] public int NumTrophies;
    [MetaMember(102)] public string? CountryCode;
    [MetaMember(103)] public LogicEmblemData? EmblemData;
    [MetaMember(104)] public LogicHelmetId? HelmetId;
    [MetaMember(105)] public LogicCarId? CarId;
    [MetaMember(106)] public PlayerStatistics? Statistics;
    [MetaMember(107)] public MetaTime GuildQuestsLastParticipationTime;
    [MetaMember(108)] public int PassLevel;

    /// <summary>
    /// Whether the member already shows this data. Car and statistics are left out on purpose: they
    /// change after nearly every match and ride along with the next change of another field.
    /// </summary>
    public bool IsUpToDate(GuildMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return member.DisplayName == DisplayName
            && member.NumTrophies == NumTrophies
            && member.PassLevel == PassLevel
            && member.CountryCode == CountryCode
            && Equals(member.EmblemData, EmblemData)
            && Equals(member.HelmetId, HelmetId);
    }

    /// <summary>Copies the data onto the member; an update tells the server when a crew total moved.</summary>
    public void ApplyOnMember(GuildMember member, GuildModel guild, CrewMemberPlayerDataUpdateKind kind)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(guild);
        bool trophiesChanged = member.NumTrophies != NumTrophies;
        bool passLevelChanged = member.PassLevel != PassLevel;
        member.DisplayName = DisplayName;
        member.NumTrophies = NumTrophies;
        member.PassLevel = PassLevel;
        member.CountryCode = CountryCode;
        member.EmblemData = EmblemData;
        member.HelmetId = HelmetId;
        member.CarId = CarId;
        member.Statistics = Statistics;
        if (kind != CrewMemberPlayerDataUpdateKind.UpdateMember)
            return;
        if (trophiesChanged)
            guild.ServerListener.TotalTrophiesUpdated();
        if (passLevelChanged)
            guild.ServerListener.TotalPassLevelUpdated();
    }
}
