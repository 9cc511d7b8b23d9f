namespace Qv.Backend.Session;

/// <summary>The client's connection settings; the defaults are the game's.</summary>
public sealed class ConnectionConfig
{
    public int ConnectAttempts { get; set; } = 5;
    public TimeSpan ConnectAttemptInterval { get; set; } = TimeSpan.FromSeconds(2);
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>How long the server has to answer the hello and the login.</summary>
    public TimeSpan ServerIdentifyTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>Nothing received for this long marks the connection unhealthy.</summary>
    public TimeSpan ReceiveSoftTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan WriteSoftTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan MaxSessionKeepingPause { get; set; } = TimeSpan.FromSeconds(480);
    /// <summary>The longest pause the app may announce ahead (an advert); longer announcements are cut to it.</summary>
    public TimeSpan MaxAnnouncedPause { get; set; } = TimeSpan.FromMinutes(10);
    /// <summary>Nothing received for this long ends the connection; zero never does.</summary>
    public TimeSpan ReceiveHardTimeout { get; set; } = TimeSpan.Zero;
    public CommitIdCheckRule CommitIdCheckRule { get; set; } = CommitIdCheckRule.Disabled;
    /// <summary>
    /// The hello and the login go on within one update for as long as answers are there, instead of
    /// one step an update: a server in the same process answers at once, so the session does not wait
    /// on slow frames. Off where runs count frames.
    /// </summary>
    public bool HandshakeWithinUpdate { get; set; }
}
