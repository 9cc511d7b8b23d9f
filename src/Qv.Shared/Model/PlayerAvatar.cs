using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>Who the player is: id, display name, level, experience, country and hidden skill.</summary>
[MetaSerializable]
public sealed partial class PlayerAvatar
{
    public const int MaxPlayerSkill = 90;

    public PlayerAvatar()
    {
    }

    public PlayerAvatar(EntityId playerId, string name)
    {
        PlayerId = playerId;
        Name = name;
        Level = 1;
        CountryCode = "";
    }

    [MetaMember(1)] public EntityId PlayerId;

    /// <summary>Empty for a player who has not been named yet.</summary>
    [MetaMember(2, MetaMemberFlags.NoChecksum)] public string? Name;
    [MetaMember(3)] public int Level;
    [MetaMember(4)] public int NumExperience;
    [MetaMember(5)] public string? CountryCode;

    /// <summary>Hidden skill rating, 0 to <see cref="MaxPlayerSkill"/>.</summary>
    [MetaMember(6)] public int PlayerSkill;

    /// <summary>The player chose the name through the profile.</summary>
    [MetaMember(7)] public bool CustomNameSet;
}
