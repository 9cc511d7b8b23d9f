namespace Qv.Backend.Session;

/// <summary>What the client says about itself in the hello: its versions and source commit.</summary>
public sealed record ClientIdentity(string GameMagic, int MinLogicVersion, int MaxLogicVersion, string CommitId, string AppVersion)
{
    public int ProtocolVersion { get; init; } = Protocol.WireProtocol.ProtocolVersion;
}
