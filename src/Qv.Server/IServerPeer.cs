using System.Net;
using Qv.Backend.Protocol;

namespace Qv.Server;

/// <summary>The server's end of one connection.</summary>
public interface IServerPeer
{
    /// <summary>The network address the connection comes from; null for a peer inside this process.</summary>
    IPAddress? RemoteAddress { get; }

    void Send(MetaMessage message);

    /// <summary>Ends the connection after what was sent so far.</summary>
    void Close();
}
