/*
 * Checks that the server handles players independently, by blocking the save of one player while
 * another goes on playing. StallingStore wraps the real store and signals through two events:
 * Entered tells the test that the blocked save has begun, and Release lets it continue. The test
 * connects two clients over TCP, picks one to stall, waits for Entered, and then expects the
 * other's action to be acknowledged. It also checks that the stalled action is acknowledged only
 * after its save has gone on.
 */
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class PlayerIsolationTests
{
    /// <summary>The real store, except that saving one chosen player stops its caller until the test lets it go on.</summary>
    internal sealed class StallingStore(IServerStore inner) : IServerStore
    {
        /// <summary>
        /// Set by the test once both players are connected; until then it holds the default id. The
        /// save methods compare it on each call.
        /// </summary>
        public EntityId Stalled { get; set; }

        /// <summary>
        /// Set on the thread that saves and polled by the test between frames.
        /// </summary>
        public ManualResetEventSlim Entered { get; } = new();

        /// <summary>
        /// Stays set once it is set, so later saves of the stalled player pass straight through.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new();

        public byte[]? LoadPlayer(EntityId playerId) => inner.LoadPlayer(playerId);

        public bool PlayerExists(EntityId playerId) => inner.PlayerExists(playerId);

        /// <summary>
        /// Blocks the calling thread before any task is returned, so whatever the server runs on
        /// that thread stops too. A delayed task would not hold up the caller in this way.
        /// </summary>
        public Task SavePlayer(EntityId playerId, byte[] model)
        {
            if (playerId == Stalled)
            {
                Entered.Set();
                // The wait ends after a minute even without a release, so a failed test does not
                // leave the server's thread blocked for good. The save then goes on as usual.
                Release.Wait(TimeSpan.FromMinutes(1));
            }
            return inner.SavePlayer(playerId, model);
        }

        /// <summary>
        /// This overload goes straight through, even for the stalled player; only the ones with the
        /// model alone and with a leaderboard row stop.
        /// </summary>
        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<Payments.PaymentOrder> orders) => inner.SavePlayer(playerId, model, orders);

        public Task SaveOrder(Payments.PaymentOrder order) => inner.SaveOrder(order);

        public IReadOnlyList<Payments.PaymentOrder> LoadUndeliveredOrders(EntityId playerId) => inner.LoadUndeliveredOrders(playerId);

        public byte[] LoadOrCreateSecret(string name, Func<byte[]> create) => inner.LoadOrCreateSecret(name, create);
        public void SaveDataRequest(StoredDataRequest request) => inner.SaveDataRequest(request);
        public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId) => inner.LoadDataRequests(playerId);

        /// <summary>
        /// Stalls like the overload with the model alone, so the test holds whichever of the two
        /// the server uses to save after an action.
        /// </summary>
        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<Payments.PaymentOrder> orders, Leaderboards.StoredLeaderboardRow row)
        {
            if (playerId == Stalled)
            {
                Entered.Set();
                Release.Wait(TimeSpan.FromMinutes(1));
            }
            return inner.SavePlayer(playerId, model, orders, row);
        }
        public IReadOnlyList<Leaderboards.StoredLeaderboardRow> LoadLeaderboardRows() => inner.LoadLeaderboardRows();
        public Task SaveDeck(StoredDeck deck) => inner.SaveDeck(deck);

        public IReadOnlyList<StoredDeck> LoadDecks() => inner.LoadDecks();

        public Task SaveCrew(Qv.Server.Crews.CrewCommit commit) => inner.SaveCrew(commit);
        public IReadOnlyList<Qv.Server.Crews.StoredCrew> LoadCrews() => inner.LoadCrews();
        public IReadOnlyList<Qv.Server.Crews.StoredCrewMembership> LoadCrewMemberships() => inner.LoadCrewMemberships();
        public IReadOnlyList<Qv.Server.Crews.StoredCrewInvite> LoadCrewInvites() => inner.LoadCrewInvites();
        public StoredAccount? LoadAccount(string deviceId) => inner.LoadAccount(deviceId);
        public void SavePromoCode(StoredPromoCode code) => inner.SavePromoCode(code);
        public void SaveAchievementPercent(EntityId playerId, string key, double percent) => inner.SaveAchievementPercent(playerId, key, percent);
        public IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId) => inner.LoadAchievements(playerId);
        public StoredSocialAccount? LoadSocialAccount(string socialId) => inner.LoadSocialAccount(socialId);
        public StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account) => inner.RegisterSocialAccount(account);
        public StoredPromoCode? LoadPromoCode(string code) => inner.LoadPromoCode(code);
        public PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses) => inner.CheckPromoCodeUse(code, playerId, maxUses);
        public PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses) => inner.TryMarkPromoCodeUsed(code, playerId, maxUses);

        public Task SaveAccount(StoredAccount account) => inner.SaveAccount(account);

        public Task Flush() => inner.Flush();

        /// <summary>
        /// The wrapper owns the inner store and disposes it along with itself.
        /// </summary>
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public async Task A_player_whose_message_is_stuck_in_the_server_does_not_hold_up_another_player()
    {
        StallingStore? store = null;
        // The fixture calls the lambda with its real store, which also fills the local variable;
        // the test needs that to reach the events.
        await using var server = new ServerFixture(new TestClock(), wrapStore: inner => store = new StallingStore(inner));
        TestClient Connect(string name)
        {
            // The credentials file is named after the client, so the two log in as different
            // players.
            var client = new TestClient(server.TransportFactory(TransportKind.Tcp), server.Clock, server.Config,
                Path.Combine(server.Folder, name + ".credentials"), realTime: true);
            client.ConnectAndWaitForSession();
            return client;
        }
        using TestClient stuck = Connect("stuck");
        using TestClient other = Connect("other");

        // Chosen only after both logins, as their saves would otherwise be blocked and the client
        // would not get its session.
        store!.Stalled = stuck.Connection.PlayerId;
        int stuckAction = stuck.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        // Makes sure the save is really blocked before the other player acts; otherwise the test
        // could pass without any stall.
        stuck.FramesUntil(() => store.Entered.IsSet, "the stuck player's message reaches the store");

        int otherAction = other.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        // If one player's save held up the other, this acknowledgement would not come and the wait
        // would fail.
        other.FramesUntil(() => other.Acked >= otherAction, "the other player's acknowledgement");
        // One more frame takes in whatever has already arrived, so an acknowledgement sent too
        // early would be seen by the check below.
        stuck.Frame();
        Assert.True(stuck.Acked < stuckAction, "the stuck player's action was acknowledged before it was stored");

        store.Release.Set();
        stuck.FramesUntil(() => stuck.Acked >= stuckAction, "the stuck player's acknowledgement once it goes on");
    }
}
