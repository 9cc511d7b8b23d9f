using Qv.Engine;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Qv.Client.App;

/// <summary>Asks a time server for the current time (the transmit timestamp of NTP, RFC 5905).</summary>
public static class NtpClient
{
    static readonly StateSlot<string> s_defaultServer = new(() => "pool.ntp.org");
    /// <summary>The public time server asked by default; a setting.</summary>
    public static string DefaultServer
    {
        get => s_defaultServer.Value;
        set => s_defaultServer.Value = value;
    }

    public const int Port = 123;

    /// <summary>Local time from the default server, or <see cref="DateTime.MinValue"/> when anything fails.</summary>
    public static DateTime GetNetworkTime()
    {
        try
        {
            return GetNetworkTime(DefaultServer);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return DateTime.MinValue;
        }
    }

    public static DateTime GetNetworkTime(string serverName)
    {
        IPAddress[] addresses = Dns.GetHostAddresses(serverName);
        if (addresses.Length == 0)
            throw new ArgumentException("Could not resolve ip address from '" + serverName + "'.");
        return GetNetworkTime(new IPEndPoint(addresses[0], Port));
    }

    public static DateTime GetNetworkTime(IPEndPoint endPoint)
    {
        byte[] data = new byte[48];
        data[0] = 0x1B; // version 3, client mode
        using var socket = new Socket(endPoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.SendTimeout = 1000;
        socket.ReceiveTimeout = 1000;
        socket.Connect(endPoint);
        socket.Send(data);
        int received = socket.Receive(data);
        if (received < 48)
            throw new IOException($"#NtpClient - The answer holds {received} bytes, not 48");
        return FromTransmitTimestamp(data, TimeZoneInfo.Local);
    }

    /// <summary>The transmit timestamp of a 48-byte answer as local time in <paramref name="zone"/>, of unspecified kind.</summary>
    public static DateTime FromTransmitTimestamp(ReadOnlySpan<byte> answer, TimeZoneInfo zone)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(answer[40..44]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(answer[44..48]);
        ulong milliseconds = (fraction * 1000) >> 32;
        DateTime utc = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)
            .AddSeconds(seconds).AddMilliseconds(milliseconds);
        return DateTime.SpecifyKind(utc + zone.GetUtcOffset(utc), DateTimeKind.Unspecified);
    }
}
