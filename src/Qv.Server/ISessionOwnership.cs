using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Which of several servers over one store holds a player's session. A single server needs none:
/// its own player lock already ends the previous session before the next one loads.
/// </summary>
public interface ISessionOwnership
{
    /// <summary>
    /// Makes this server the one that holds the player's session. A session of the player on any
    /// other server ends first, and this returns only once that session's last state is durable, so
    /// the model loaded next is the last acknowledged one. Throws when that cannot be made sure of;
    /// the login is then refused. Returns the claim, which <see cref="Release"/> names.
    /// </summary>
    long Claim(EntityId playerId);

    /// <summary>The session of <paramref name="claim"/> has ended and its last state is durable; a later claim on this server is kept.</summary>
    void Release(EntityId playerId, long claim);
}
