/*
 * Runs a real server over a store whose writes the test can hold back, to check that nothing is
 * confirmed to a player before it is durable. Both tests follow one path: connect a client, set
 * `Holding`, run an action, see that nothing is acknowledged, then either complete `Gate` or fail
 * it. Completion must bring the acknowledgement (and the board row), while failure must end the
 * session with neither. `GatedStore` passes its calls on to the wrapped store and holds the
 * results of two `SavePlayer` overloads, the plain one and the one with a board row. `Holding`
 * must be set after the session is up, or the login's own writes could wait at the gate.
 */
using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class DurabilityTests
{
    /// <summary>The real store behind a gate the test opens: a write counts as done only when the gate opens.</summary>
    sealed class GatedStore(IServerStore inner) : IServerStore
    {
        /// <summary>
        /// Completed once, by the test: `SetResult` lets the held writes finish, `SetException`
        /// makes them fail with that exception. It stays completed, so a write held after that
        /// point passes straight through with the same outcome.
        /// </summary>
        public TaskCompletionSource Gate { get; } = new();

        /// <summary>
        /// Read at the moment of the save, so a write begun while it is false is not held, even if
        /// it is set before that write ends.
        /// </summary>
        public bool Holding { get; set; }

        public byte[]? LoadPlayer(EntityId playerId) => inner.LoadPlayer(playerId);

        public bool PlayerExists(EntityId playerId) => inner.PlayerExists(playerId);

        public Task SavePlayer(EntityId playerId, byte[] model)
        {
            // The real write starts at once, held or not; the gate delays the news of it, not the
            // write itself.
            Task stored = inner.SavePlayer(playerId, model);
            // `ContinueWith` yields a task that holds another task, and `Unwrap` makes the caller
            // wait for the inner one; without it the write would count as done as soon as the
            // continuation had returned the gate. The outcome the server sees is the gate's, so an
            // exception set there arrives as the failure of this save.
            return Holding ? stored.ContinueWith(_ => Gate.Task, TaskScheduler.Default).Unwrap() : stored;
        }

        /// <summary>
        /// Not held: a save with orders but no board row reports the real store's completion even
        /// while `Holding` is true.
        /// </summary>
        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<Payments.PaymentOrder> orders) => inner.SavePlayer(playerId, model, orders);

        public Task SaveOrder(Payments.PaymentOrder order) => inner.SaveOrder(order);

        public IReadOnlyList<Payments.PaymentOrder> LoadUndeliveredOrders(EntityId playerId) => inner.LoadUndeliveredOrders(playerId);

        public byte[] LoadOrCreateSecret(string name, Func<byte[]> create) => inner.LoadOrCreateSecret(name, create);
        public void SaveDataRequest(StoredDataRequest request) => inner.SaveDataRequest(request);
        public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId) => inner.LoadDataRequests(playerId);

        /// <summary>The board rows given to the store, in order.</summary>
        public System.Collections.Concurrent.ConcurrentQueue<Leaderboards.StoredLeaderboardRow> Rows { get; } = new();

        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<Payments.PaymentOrder> orders, Leaderboards.StoredLeaderboardRow row)
        {
            // Queued before the write starts, so a test can tell that the server has handed the
            // row over while its commit is still held. The queue is concurrent because the test
            // reads it while the server may be adding to it.
            Rows.Enqueue(row);
            Task stored = inner.SavePlayer(playerId, model, orders, row);
            return Holding ? stored.ContinueWith(_ => Gate.Task, TaskScheduler.Default).Unwrap() : stored;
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

        public void Dispose() => inner.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_operation_is_acknowledged_only_once_the_store_made_it_durable(bool stored)
    {
        // In real time: the store's answers come from its own threads.
        GatedStore? gated = null;
        // The fixture calls `wrapStore` while it builds the server, which sets `gated`; that is
        // why `gated!` can be used once the client is connected.
        await using var server = new ServerFixture(new TestClock(), wrapStore: inner => gated = new GatedStore(inner));
        using var client = new TestClient(server.TransportFactory(TransportKind.InProcess), server.Clock, server.Config,
            Path.Combine(server.Folder, "device.credentials"), realTime: true);
        client.ConnectAndWaitForSession();

        // From here on a model save cannot complete until the gate opens.
        gated!.Holding = true;
        client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        for (int i = 0; i < 50; i++)
            client.Frame();
        // Zero means that no operation has been acknowledged, although fifty frames have given the
        // client and the server time to exchange messages.
        Assert.Equal(0, client.Acked);

        if (stored)
        {
            gated.Gate.SetResult();
            // The action and the tick steps after it, all confirmed once the action's model is durable.
            client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex, "the acknowledgement once stored", msPerFrame: 0);
            Assert.True(client.Acked >= 1);
        }
        else
        {
            // Stands for a write that failed: the held save now throws this into whatever the
            // server has waiting on it.
            gated.Gate.SetException(new ServerStoreException("disk full"));
            client.FramesUntil(() => client.Connection.State.IsError, "the session ends");
            Assert.Equal(0, client.Acked);
            // The reason is looked for in the log as well, so that a session ended by some other
            // error does not pass for this one.
            Assert.Contains(server.Log, line => line.Contains("The store did not keep the state", StringComparison.Ordinal));
        }
    }

    // The row rides in the model's commit: until that is durable no other player's board shows it,
    // and a commit that fails leaves it off every board.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_board_row_reaches_the_boards_only_once_its_commit_is_durable(bool stored)
    {
        GatedStore? gated = null;
        await using var server = new ServerFixture(new TestClock(), wrapStore: inner => gated = new GatedStore(inner));
        using var client = new TestClient(server.TransportFactory(TransportKind.InProcess), server.Clock, server.Config,
            Path.Combine(server.Folder, "device.credentials"), realTime: true);
        client.ConnectAndWaitForSession();
        // The request names the tag in upper case while the action below sends "durable"; the
        // stored row carries "DURABLE", which is what the wait on `Rows` matches.
        var onTag = new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesByTag, Tag = "DURABLE" };
        // A second player, so the answer is what somebody else sees on the board and not the
        // client's view of its own row.
        PlayerModel other = LeaderboardIndexTests.Player(999_999, 0);
        // Asks the boards anew at each call, so the counts before and after the gate opens can
        // differ.
        int Shown() => server.Server.Leaderboards.Answer(other, onTag).Scores!.Count;
        // The boards read the stored rows now, before the gated store holds one that the test then calls lost.
        Assert.Equal(0, Shown());

        gated!.Holding = true;
        client.Context!.ExecuteAction(new PlayerUpdateLeaderboardTagsAction(["durable"]));
        // Waits until the store has been given the row; without this the zero below could merely
        // mean that the action had not reached the server yet.
        client.FramesUntil(() => gated.Rows.Any(row => row.Tags == "DURABLE"), "the tagged row handed to the store", msPerFrame: 0);
        Assert.Equal(0, Shown());
        Assert.Equal(0, client.Acked);

        if (stored)
        {
            gated.Gate.SetResult();
            client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex, "the acknowledgement once stored", msPerFrame: 0);
            // Acknowledged means on the boards.
            Assert.Equal(1, Shown());
        }
        else
        {
            gated.Gate.SetException(new ServerStoreException("disk full"));
            client.FramesUntil(() => client.Connection.State.IsError, "the session ends");
            Assert.Equal(0, client.Acked);
            // The row was handed to the store and is still in `Rows`, yet the failed commit must
            // leave the boards as they were.
            Assert.Equal(0, Shown());
        }
    }
}
