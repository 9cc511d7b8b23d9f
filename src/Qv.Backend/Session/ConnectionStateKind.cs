namespace Qv.Backend.Session;

/// <summary>Where the connection to the server stands; every kind after <see cref="Connected"/> is an error.</summary>
public enum ConnectionStateKind
{
    NotConnected,
    Connecting,
    Connected,
    Maintenance,
    LogicVersionMismatch,
    WireProtocolVersionMismatch,
    InvalidGameMagic,
    CommitIdMismatch,
    NoNetworkConnectivity,
    PlayerBanned,
    ClusterNotReady,
    Closed,
    ConfigFetchFailed,
    Timeout,
    SessionResumeFailed,
    SessionForceTerminated,
    ProtocolError,
    SessionLostInBackground,
    TlsError,
    TransientError,
    TerminalError,
}
