using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Crews;

/// <summary>
/// A member's session as the crews see it: on a single server the session itself, on a cluster's
/// crew host a stand-in for a session on another silo.
/// </summary>
internal interface ICrewSession
{
    EntityId PlayerId { get; }

    /// <summary>Sends to the client; false when the session no longer runs. Takes no lock.</summary>
    bool SendCrewMessage(MetaMessage message);

    void Terminate(SessionTerminationReason reason);

    /// <summary>The player's crew as the server's copy of the model holds it.</summary>
    void SetCrewState(PlayerCrewState state);

    /// <summary>The model as the client holds it once it applied the crew outcomes sent so far.</summary>
    PlayerModel CopyForTransaction();

    /// <summary>Takes the payment that covers the price; false when the client paid none.</summary>
    bool TakeCrewPayment(PlayerAction price);

    /// <summary>Registers the player side of a transaction as an outcome the client reports applied; its id.</summary>
    int RegisterTransactionAction(PlayerActionBase action);

    /// <summary>The transaction's copy as the store keeps it.</summary>
    byte[] EncodeTransactionCopy(PlayerModel copy);

    /// <summary>
    /// The player's orders delivered in the model the copy was made from and not yet known stored:
    /// the copy holds their grants, so the commit that stores it marks them delivered too.
    /// </summary>
    IReadOnlyCollection<Payments.PaymentOrder> UnstoredDeliveries();
}

/// <summary>
/// Crews kept by another server over the same store (a cluster's crew host): a server given one
/// hands every crew message and member event there instead of keeping crews of its own.
/// </summary>
public interface IRemoteCrews
{
    /// <summary>The session started; the crew's state follows <paramref name="startSent"/> on the wire. Sets the model's crew state.</summary>
    void SessionStarted(ServerSession session, PlayerModel model, Task startSent);

    void SessionEnded(ServerSession session);

    /// <summary>A crew message of the session's client, under the session's lock.</summary>
    void Handle(ServerSession session, PlayerModel model, MetaMessage message);

    void PlayerDataChanged(EntityId playerId, GuildMemberPlayerData data);

    void CurrencySpent(EntityId playerId, InAppCurrencyType currency, int amount);

    void ContributionTokens(EntityId playerId, int tokens);

    LogicPlayerCrewData? CrewDataOf(EntityId playerId);

    EntityId GuildIdOf(EntityId playerId);

    int Count { get; }

    IReadOnlyList<(EntityId GuildId, string Name, int Members, int Trophies)> List();

    GuildModel? Snapshot(EntityId guildId);

    bool Kick(EntityId guildId, EntityId playerId);

    string? Rename(EntityId guildId, string name, string? description);
}
