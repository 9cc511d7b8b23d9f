using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>The session bookkeeping every player model keeps: creation, logins and desyncs.</summary>
[MetaSerializable]
public abstract partial class PlayerStatisticsBase
{
    [MetaMember(1)] public MetaTime CreatedAt;
    [MetaMember(2)] public MetaTime LastLoginAt;
    [MetaMember(3)] public int TotalLogins;
    [MetaMember(4)] public int TotalDesyncs;
    [MetaMember(6)] public string? InitialClientVersion;
}
