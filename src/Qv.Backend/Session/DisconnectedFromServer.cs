namespace Qv.Backend.Session;

/// <summary>The connection's notice that a running session ended, dispatched like a message.</summary>
public sealed class DisconnectedFromServer
{
}
