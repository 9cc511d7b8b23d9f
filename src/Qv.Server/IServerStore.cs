using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Where the server keeps its accounts and player models. Writes are queued and become durable
/// together; the task a write returns completes only then, so whatever the server acknowledges
/// after awaiting it survives a crash. Reads see queued writes at once; a model of a player
/// written while a delivery of its orders is still queued commits with that delivery too, as it
/// may hold the grant read back from it.
/// </summary>
public interface IServerStore : IDisposable
{
    /// <summary>The player's persisted model encoding, or null for a player never stored.</summary>
    byte[]? LoadPlayer(EntityId playerId);

    bool PlayerExists(EntityId playerId);

    /// <summary>Queues the player's model; a later write of the same player before the commit replaces it.</summary>
    Task SavePlayer(EntityId playerId, byte[] model);

    /// <summary>
    /// Queues the player's model together with changes of the player's orders: both become
    /// durable in the same commit, so a delivered order and the grant it paid for never part.
    /// </summary>
    Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders);

    /// <summary>
    /// Queues the model, changes of the player's orders and the player's leaderboard row: all
    /// become durable in the same commit, so a board never ranks a state the store lost.
    /// </summary>
    Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row);

    /// <summary>
    /// As the save above; <paramref name="moreComing"/> tells that the player has more actions
    /// waiting to be handled, so the write may go behind other players' writes (a store that orders
    /// its commits by it keeps them short for players who send now and then). A player's writes stay
    /// in order and the task still completes only once the write is durable.
    /// </summary>
    Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing) =>
        SavePlayer(playerId, model, orders, row);

    /// <summary>Every player's leaderboard row (queued ones included), for the leaderboard index.</summary>
    IReadOnlyList<StoredLeaderboardRow> LoadLeaderboardRows();

    /// <summary>Queues a new or changed payment order.</summary>
    Task SaveOrder(PaymentOrder order);

    /// <summary>The player's paid orders not yet delivered, oldest first (queued changes included).</summary>
    IReadOnlyList<PaymentOrder> LoadUndeliveredOrders(EntityId playerId);

    /// <summary>
    /// The server's secret named <paramref name="name"/>: made from <paramref name="create"/> and
    /// stored (durably, before this returns) the first time it is asked for, the stored one after.
    /// </summary>
    byte[] LoadOrCreateSecret(string name, Func<byte[]> create);

    /// <summary>Keeps a player's data-protection request; it is answered by the operators from the store.</summary>
    void SaveDataRequest(StoredDataRequest request);

    /// <summary>The player's data-protection requests, oldest first.</summary>
    IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId);

    /// <summary>Queues the player's battle deck for matchmaking; a later deck of the same player replaces it.</summary>
    Task SaveDeck(StoredDeck deck);

    /// <summary>Every player's last battle deck (queued ones included), for the matchmaking index.</summary>
    IReadOnlyList<StoredDeck> LoadDecks();

    /// <summary>Adds or replaces a promotional code (durably, before this returns); its uses so far stay.</summary>
    void SavePromoCode(StoredPromoCode code);

    /// <summary>The promotional code, or null when there is none.</summary>
    StoredPromoCode? LoadPromoCode(string code);

    /// <summary>Whether the player may still use the code (<see cref="PromoCodeMark.Marked"/>), has used it, or it is used up.</summary>
    PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses);

    /// <summary>
    /// Marks the code used by the player (durably, before this returns) unless the player already
    /// used it or <paramref name="maxUses"/> players have; the check and the mark are one transaction.
    /// </summary>
    PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses);

    /// <summary>The publisher account's registered key and player, or null when it has none.</summary>
    StoredSocialAccount? LoadSocialAccount(string socialId);

    /// <summary>
    /// Registers the publisher account (durably, before this returns) unless it already is; answers
    /// the registration that holds, the earlier one when there was one.
    /// </summary>
    StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account);

    /// <summary>Raises the player's stored percent of the achievement to <paramref name="percent"/> (durably, before this returns); a lower one is kept.</summary>
    void SaveAchievementPercent(EntityId playerId, string key, double percent);

    /// <summary>The player's stored percent per achievement key.</summary>
    IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId);

    /// <summary>Keeps the player's answers to a survey (durably, before this returns); answers given again replace the earlier ones.</summary>
    void SaveSurveyAnswers(EntityId playerId, string surveyId, IReadOnlyList<string> answers, MetaTime at) =>
        throw new NotSupportedException($"#{GetType().Name} - This store keeps no survey answers");

    /// <summary>The player's stored answers to a survey, or null when none were recorded.</summary>
    IReadOnlyList<string>? LoadSurveyAnswers(EntityId playerId, string surveyId) =>
        throw new NotSupportedException($"#{GetType().Name} - This store keeps no survey answers");

    StoredAccount? LoadAccount(string deviceId);

    /// <summary>
    /// Queues a crew change: the crew's row, the memberships and invites it changed and, for a crew
    /// transaction, the player's model with the deliveries of the orders it holds the grants of; all
    /// become durable in the same commit.
    /// </summary>
    Task SaveCrew(Crews.CrewCommit commit);

    /// <summary>Every crew's row, closed ones included (queued ones included).</summary>
    IReadOnlyList<Crews.StoredCrew> LoadCrews();

    /// <summary>Every player's crew membership (queued ones included); a player who left has <see cref="EntityId.None"/>.</summary>
    IReadOnlyList<Crews.StoredCrewMembership> LoadCrewMemberships();

    /// <summary>Every invite code (queued ones included).</summary>
    IReadOnlyList<Crews.StoredCrewInvite> LoadCrewInvites();

    Task SaveAccount(StoredAccount account);

    /// <summary>
    /// Completes when everything queued so far is durable and what waited for it synchronously
    /// (an acknowledgement sent from a continuation) has run. Its waiters go on off the store's
    /// writer thread.
    /// </summary>
    Task Flush();
}

/// <summary>One device account: the device id the server gave out, its player and the SHA-256 of its token.</summary>
public sealed record StoredAccount(string DeviceId, EntityId PlayerId, string TokenHash);

/// <summary>
/// A player's battle-arena deck as matchmaking hands it to opponents: the encoded
/// <c>MatchmakingData</c>, with the player's name and the deck's trophy sum beside it for the search.
/// </summary>
public sealed record StoredDeck(EntityId PlayerId, string? Name, int DeckTrophies, byte[] Data);

/// <summary>A promotional code: the reward rows it grants, how many players may use it and until when (UTC ms).</summary>
public sealed record StoredPromoCode(string Code, IReadOnlyList<string> RewardIds, int MaxUses, long EndsAtMs);

/// <summary>A publisher account: its key id, the secret its claims are signed with, and the player it first signed in as.</summary>
public sealed record StoredSocialAccount(string SocialId, string KeyId, byte[] Secret, EntityId PlayerId);

/// <summary>A data-protection request as it arrived (UTC ms).</summary>
public sealed record StoredDataRequest(EntityId PlayerId, string RequestType, string Email, string AdvertisingId, string GameName,
    string Platform, string DeviceUniqueId, long ReceivedAtMs);

public enum PromoCodeMark
{
    Marked,
    AlreadyUsed,
    MaxUsesReached,
}

/// <summary>A write that could not be made durable, or a store that could not be opened; nothing that waited for it was acknowledged.</summary>
public class ServerStoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The store's database file is damaged (a page that does not read, or a log that would drop
/// committed writes), so it was not opened; <see cref="DatabasePath"/> names the file.
/// </summary>
public sealed class ServerStoreDamagedException(string databasePath, string message, Exception? inner = null) : ServerStoreException(message, inner)
{
    public string DatabasePath { get; } = databasePath;
}
