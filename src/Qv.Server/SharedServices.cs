namespace Qv.Server;

/// <summary>
/// What several servers over one store must share while they run, given by the host that runs
/// more than one; a part left null is this server's own, as on a single server.
/// </summary>
public sealed record SharedServices
{
    /// <summary>The battle decks matchmaking picks opponents from.</summary>
    public Matchmaking.IDeckPool? Decks { get; init; }

    /// <summary>The players' board scores.</summary>
    public Leaderboards.ILeaderboardRanks? Leaderboards { get; init; }

    /// <summary>The sessions other servers hold, for what is sent to a player there.</summary>
    public IRemoteSessions? RemoteSessions { get; init; }

    /// <summary>The crews, kept by one server for all.</summary>
    public Crews.IRemoteCrews? Crews { get; init; }

    /// <summary>Opens the shared videos' store, on the first video message; the server disposes it.</summary>
    public Func<Videos.IVideoStore>? Videos { get; init; }
}

/// <summary>Player sessions held by other servers over the same store.</summary>
public interface IRemoteSessions
{
    /// <summary>
    /// Hands the mail to the server that holds the player's session, which delivers it there;
    /// false when no other server holds one. Throws when that server could not be reached: the
    /// mail is then not sent.
    /// </summary>
    bool TrySendMail(Qv.Shared.Values.EntityId playerId, Qv.Shared.Model.PlayerMail mail);
}
