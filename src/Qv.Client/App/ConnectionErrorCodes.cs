/*
 * Turns a connection state into one short lowercase tag by switching on its kind, with no state
 * kept between calls. Some tags carry details after underscores, such as version ranges, commit
 * ids or the timeout's source, so code that groups failures has to compare prefixes rather than
 * whole strings.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;

namespace Qv.Client.App;

/// <summary>The short codes the analytics and the error dialogs give a failed connection.</summary>
public static class ConnectionErrorCodes
{
    /// <summary>The short code of a failed connection state.</summary>
    public static string Of(ConnectionState state)
    {
        // A null state is a caller's error and throws; it does not become the empty string, which
        // stands for a connection that is still being made or is up.
        ArgumentNullException.ThrowIfNull(state);
        // Arms are tried from the top, so the guarded TerminalError arm must stay above the plain
        // one, which would otherwise take checksum mismatches and lose their operation index.
        // Client logic versions 3 to 5 against server versions 6 to 7 give
        // "versionmismatch_3-5_6-7". A kind without an arm falls to "unknownerror_" plus its name,
        // and a termination reason without one gives plain "kicked", so new enum values never
        // throw here.
        return state.Kind switch
        {
            ConnectionStateKind.Connecting or ConnectionStateKind.Connected => "",
            ConnectionStateKind.Maintenance => "maintenance",
            ConnectionStateKind.LogicVersionMismatch =>
                $"versionmismatch_{state.ClientLogicVersions.Min}-{state.ClientLogicVersions.Max}_{state.ServerLogicVersions.Min}-{state.ServerLogicVersions.Max}",
            ConnectionStateKind.WireProtocolVersionMismatch => "wireprotocolversionmismatch",
            ConnectionStateKind.InvalidGameMagic => "invalidgamemagic",
            ConnectionStateKind.CommitIdMismatch => "commitidmismatch_" + state.ClientCommitId + "_" + state.ServerCommitId,
            ConnectionStateKind.NoNetworkConnectivity => "nonetwork",
            ConnectionStateKind.PlayerBanned => "playerbanned",
            ConnectionStateKind.NotConnected => "notconnected",
            ConnectionStateKind.ClusterNotReady => "clusternotready_" + state.ClusterStatus,
            ConnectionStateKind.TerminalError when state.GameError is OnlineManager.PlayerChecksumMismatchError mismatch =>
                $"playerchecksummismatcherror_{mismatch.Message.OperationIndex}",
            ConnectionStateKind.Closed => "closed",
            ConnectionStateKind.ConfigFetchFailed => "configfetchfailed",
            ConnectionStateKind.Timeout => "timeout_" + state.TimeoutSource,
            ConnectionStateKind.SessionResumeFailed => "sessionresumefailed",
            ConnectionStateKind.SessionForceTerminated => state.TerminationReason switch
            {
                SessionTerminationReason.AnotherConnection => "kicked_anotherdevice",
                SessionTerminationReason.ByAdmin => "kicked_byadmin",
                SessionTerminationReason.ServerError => "kicked_duetoerror",
                _ => "kicked",
            },
            ConnectionStateKind.ProtocolError => "protocolerror",
            ConnectionStateKind.SessionLostInBackground => "sessionlostinbackground",
            ConnectionStateKind.TlsError => "tlserror",
            ConnectionStateKind.TransientError => "transienterror_unknown",
            ConnectionStateKind.TerminalError => "terminalerror",
            _ => "unknownerror_" + state.Kind,
        };
    }
}
