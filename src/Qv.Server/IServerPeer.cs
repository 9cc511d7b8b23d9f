using Qv.Backend.Protocol;

namespace Qv.Server;

/// <summary>The server's end of one connection.</summary>
public interface IServerPeer
{
    void Send(MetaMessage message);

    /// <summary>Ends the connection after what was sent so far.</summary>
    void Close();
}
