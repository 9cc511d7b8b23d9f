namespace Qv.Backend.Transport;

/// <summary>A server that runs inside the client's process and is stepped by the client's frame loop.</summary>
public interface IInProcessServer
{
    /// <summary>Opens a connection; the server calls <paramref name="toClient"/> with each payload it sends and <paramref name="closedByServer"/> when it ends the connection.</summary>
    IInProcessServerConnection Connect(Action<byte[]> toClient, Action closedByServer);

    /// <summary>Handles what the client sent since the last call.</summary>
    void Pump();
}

public interface IInProcessServerConnection
{
    void Receive(byte[] payload);

    void Disconnect();
}
