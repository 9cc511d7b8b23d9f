using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The player's time zone as its current offset from UTC.</summary>
[MetaSerializable]
public sealed partial class PlayerTimeZoneInfo
{
    [MetaMember(1)] public MetaDuration CurrentUtcOffset;
}
