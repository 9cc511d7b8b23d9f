using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>Where the player last connected from, as a country code.</summary>
[MetaSerializable]
public sealed partial class PlayerLocation
{
    [MetaMember(1)] public string? CountryIsoCode;
}
