using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>The form in which the server delivers a whole crew at session start: code 2 is <see cref="GuildModel"/>.</summary>
[MetaSerializable]
public interface ICrewModelBase
{
}

/// <summary>A crew member under its abstract form: code 1 is <see cref="GuildMember"/>.</summary>
[MetaSerializable]
public interface ICrewMemberBase
{
}

/// <summary>Member player data under its abstract form, as the member flows carry it: code 1 is <see cref="GuildMemberPlayerData"/>.</summary>
[MetaSerializable]
public interface ICrewMemberPlayerDataBase
{
}
