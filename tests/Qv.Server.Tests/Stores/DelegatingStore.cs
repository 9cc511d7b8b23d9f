/*
 * Wraps a server store so a test can change chosen operations while the rest still reach the real
 * one. Each call is handed to the wrapped store with the same arguments, and its result, task or
 * exception comes back untouched; no state is kept here besides that reference. A subclass
 * overrides a virtual member, does its own work such as failing a write, and calls the base member
 * to let the call through.
 */
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>The real store behind a test's: everything goes through to it unless a subclass steps in.</summary>
abstract class DelegatingStore(IServerStore inner) : IServerStore
{
    /// <summary>
    /// Set once at construction, so a subclass switches behaviour in its overrides, as FailingStore
    /// does with a flag, and not by swapping the store.
    /// </summary>
    protected IServerStore Inner { get; } = inner;

    public virtual byte[]? LoadPlayer(EntityId playerId) => Inner.LoadPlayer(playerId);
    /// <summary>
    /// Each overload forwards to the same overload of the inner store, never to a sibling here. A
    /// subclass that must catch player saves therefore has to override all four: one that overrides
    /// only this one would miss a save made with orders, a row or moreComing.
    /// </summary>
    public virtual Task SavePlayer(EntityId playerId, byte[] model) => Inner.SavePlayer(playerId, model);
    public virtual Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) => Inner.SavePlayer(playerId, model, orders);
    public virtual Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row) =>
        Inner.SavePlayer(playerId, model, orders, row);
    public virtual Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing) =>
        Inner.SavePlayer(playerId, model, orders, row, moreComing);
    public virtual Task SaveCrew(CrewCommit commit) => Inner.SaveCrew(commit);

    /// <summary>
    /// From here on only SavePromoCode is virtual. To let a subclass intercept another of these,
    /// mark it virtual first: a method merely hiding it would be bypassed by callers holding an
    /// IServerStore.
    /// </summary>
    public bool PlayerExists(EntityId playerId) => Inner.PlayerExists(playerId);
    public IReadOnlyList<StoredLeaderboardRow> LoadLeaderboardRows() => Inner.LoadLeaderboardRows();
    public Task SaveOrder(PaymentOrder order) => Inner.SaveOrder(order);
    public IReadOnlyList<PaymentOrder> LoadUndeliveredOrders(EntityId playerId) => Inner.LoadUndeliveredOrders(playerId);
    public byte[] LoadOrCreateSecret(string name, Func<byte[]> create) => Inner.LoadOrCreateSecret(name, create);
    public void SaveDataRequest(StoredDataRequest request) => Inner.SaveDataRequest(request);
    public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId) => Inner.LoadDataRequests(playerId);
    public Task SaveDeck(StoredDeck deck) => Inner.SaveDeck(deck);
    public IReadOnlyList<StoredDeck> LoadDecks() => Inner.LoadDecks();
    /// <summary>
    /// Returns no task, so an override reports a refused write by throwing to the caller.
    /// </summary>
    public virtual void SavePromoCode(StoredPromoCode code) => Inner.SavePromoCode(code);
    public StoredPromoCode? LoadPromoCode(string code) => Inner.LoadPromoCode(code);
    public PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses) => Inner.CheckPromoCodeUse(code, playerId, maxUses);
    public PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses) => Inner.TryMarkPromoCodeUsed(code, playerId, maxUses);
    public StoredSocialAccount? LoadSocialAccount(string socialId) => Inner.LoadSocialAccount(socialId);
    public StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account) => Inner.RegisterSocialAccount(account);
    public void SaveAchievementPercent(EntityId playerId, string key, double percent) => Inner.SaveAchievementPercent(playerId, key, percent);
    public IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId) => Inner.LoadAchievements(playerId);
    public void SaveSurveyAnswers(EntityId playerId, string surveyId, IReadOnlyList<string> answers, MetaTime at) => Inner.SaveSurveyAnswers(playerId, surveyId, answers, at);
    public IReadOnlyList<string>? LoadSurveyAnswers(EntityId playerId, string surveyId) => Inner.LoadSurveyAnswers(playerId, surveyId);
    public StoredAccount? LoadAccount(string deviceId) => Inner.LoadAccount(deviceId);
    public IReadOnlyList<StoredCrew> LoadCrews() => Inner.LoadCrews();
    public IReadOnlyList<StoredCrewMembership> LoadCrewMemberships() => Inner.LoadCrewMemberships();
    public IReadOnlyList<StoredCrewInvite> LoadCrewInvites() => Inner.LoadCrewInvites();
    public Task SaveAccount(StoredAccount account) => Inner.SaveAccount(account);
    /// <summary>
    /// Covers only what reached the inner store; a write that an override refused was never passed
    /// on.
    /// </summary>
    public Task Flush() => Inner.Flush();
    /// <summary>
    /// Disposing the wrapper disposes the wrapped store too, so whoever holds the wrapper need not
    /// dispose both.
    /// </summary>
    public void Dispose() => Inner.Dispose();
}
