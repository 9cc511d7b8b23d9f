using System.Collections.Concurrent;
using Qv.Backend.Protocol;
using Qv.Server.Cluster;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>
/// A paid order delivered in a commit that fails, on each store: whatever model of the player the
/// store keeps afterwards (a later save that went through, the session's last save, a crew's commit
/// of the member, or a change made from a save still queued), the player ends up with the grant
/// exactly once, never once in the model and again from the order.
/// </summary>
public abstract class FailedDeliveryCommitCases
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");

    /// <summary>Opens the store the server runs on, given the server's log; null for SQLite in the server's folder.</summary>
    protected virtual Func<Action<string>, IServerStore>? OpenStore => null;

    protected virtual string? SkipReason => null;

    /// <summary>
    /// The real store, except that the save delivering an order goes to it with a board row it
    /// cannot write, so that commit really fails; the session hears of it only once released.
    /// Saves made after the release fail the same way while asked.
    /// </summary>
    sealed class FailingDeliveryStore(IServerStore inner) : IServerStore
    {
        int _failing;

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool FailAfterRelease { get; set; }

        /// <summary>The failed commit of the delivering save, as the store answered it.</summary>
        public Task? Delivering { get; private set; }

        /// <summary>The saves queued after the delivering one, as the store answers them.</summary>
        public ConcurrentQueue<Task> Later { get; } = new();

        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row) =>
            SavePlayer(playerId, model, orders, row, moreComing: false);

        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing)
        {
            if (orders.Any(o => o.Delivered) && Interlocked.Exchange(ref _failing, 1) == 0)
            {
                Task failed = inner.SavePlayer(playerId, model, orders, row with { Tags = null! }, moreComing);
                Delivering = failed;
                return Task.WhenAll(failed, Release.Task);
            }
            bool fail = Release.Task.IsCompleted && FailAfterRelease;
            return Noted(inner.SavePlayer(playerId, model, orders, fail ? row with { Tags = null! } : row, moreComing));
        }

        public byte[]? LoadPlayer(EntityId playerId) => inner.LoadPlayer(playerId);
        public bool PlayerExists(EntityId playerId) => inner.PlayerExists(playerId);
        public Task SavePlayer(EntityId playerId, byte[] model) => Noted(inner.SavePlayer(playerId, model));
        public Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) => Noted(inner.SavePlayer(playerId, model, orders));
        public IReadOnlyList<StoredLeaderboardRow> LoadLeaderboardRows() => inner.LoadLeaderboardRows();
        public Task SaveOrder(PaymentOrder order) => inner.SaveOrder(order);
        public IReadOnlyList<PaymentOrder> LoadUndeliveredOrders(EntityId playerId) => inner.LoadUndeliveredOrders(playerId);
        public byte[] LoadOrCreateSecret(string name, Func<byte[]> create) => inner.LoadOrCreateSecret(name, create);
        public void SaveDataRequest(StoredDataRequest request) => inner.SaveDataRequest(request);
        public IReadOnlyList<StoredDataRequest> LoadDataRequests(EntityId playerId) => inner.LoadDataRequests(playerId);
        public Task SaveDeck(StoredDeck deck) => inner.SaveDeck(deck);
        public IReadOnlyList<StoredDeck> LoadDecks() => inner.LoadDecks();
        public void SavePromoCode(StoredPromoCode code) => inner.SavePromoCode(code);
        public StoredPromoCode? LoadPromoCode(string code) => inner.LoadPromoCode(code);
        public PromoCodeMark CheckPromoCodeUse(string code, EntityId playerId, int maxUses) => inner.CheckPromoCodeUse(code, playerId, maxUses);
        public PromoCodeMark TryMarkPromoCodeUsed(string code, EntityId playerId, int maxUses) => inner.TryMarkPromoCodeUsed(code, playerId, maxUses);
        public StoredSocialAccount? LoadSocialAccount(string socialId) => inner.LoadSocialAccount(socialId);
        public StoredSocialAccount RegisterSocialAccount(StoredSocialAccount account) => inner.RegisterSocialAccount(account);
        public void SaveAchievementPercent(EntityId playerId, string key, double percent) => inner.SaveAchievementPercent(playerId, key, percent);
        public IReadOnlyDictionary<string, double> LoadAchievements(EntityId playerId) => inner.LoadAchievements(playerId);
        public StoredAccount? LoadAccount(string deviceId) => inner.LoadAccount(deviceId);
        public Task SaveCrew(Qv.Server.Crews.CrewCommit commit)
        {
            Task saved = inner.SaveCrew(commit);
            if (commit.PlayerModel != null)
                MemberCommits.Enqueue(saved);
            return saved;
        }

        /// <summary>The crew commits that carried a member's model, as the store answers them.</summary>
        public ConcurrentQueue<Task> MemberCommits { get; } = new();
        public IReadOnlyList<Qv.Server.Crews.StoredCrew> LoadCrews() => inner.LoadCrews();
        public IReadOnlyList<Qv.Server.Crews.StoredCrewMembership> LoadCrewMemberships() => inner.LoadCrewMemberships();
        public IReadOnlyList<Qv.Server.Crews.StoredCrewInvite> LoadCrewInvites() => inner.LoadCrewInvites();
        public Task SaveAccount(StoredAccount account) => inner.SaveAccount(account);
        public Task Flush() => inner.Flush();
        public void Dispose() => inner.Dispose();

        Task Noted(Task save)
        {
            if (Delivering != null)
                Later.Enqueue(save);
            return save;
        }
    }

    static int Reward => ShippedConfig.Config.InAppProductData[Gems].Rewards!.Ref.Gems;

    // Pays for the gems and grants them; the commit that delivers the order fails (the session
    // hears of it once the store is released). Returns the order.
    static string BuyWithAFailedDelivery(TestClient client, FailingDeliveryStore store)
    {
        client.Context!.ExecuteAction(new PlayerStartInAppPurchase(Gems.ToString(), null));
        client.Connection.SendMessage(new PaymentRequest { RequestId = 1, ProductId = Gems.ToString() });
        client.FramesUntil(() => client.PaymentResults.Count > 0, "the payment's answer");
        Assert.Equal(PaymentResultCode.Success, client.PaymentResults[0].Result);
        client.Settle();

        client.Context.ExecuteAction(new PlayerLocalInAppPurchased(Gems, client.Model.InApps.GetOldestPendingOfferTransaction(Gems)));
        client.FramesUntil(() => store.Delivering is { IsCompleted: true }, "the delivering commit", msPerFrame: 0);
        Assert.True(store.Delivering!.IsFaulted);
        return client.PaymentResults[0].OrderId!;
    }

    // At a login an order still undelivered is offered again; the player claims it as the game does.
    static void ClaimWhatIsOfferedAgain(TestClient again, IServerStore store, string order)
    {
        if (store.LoadUndeliveredOrders(again.Connection.PlayerId).Count == 0)
            return;
        again.FramesUntil(() => again.Model.InApps.PendingInAppPurchases!.ContainsKey(order), "the order offered again");
        again.Context!.ExecuteAction(new PlayerClaimPendingInAppPurchase(order));
        again.Settle();
    }

    // "the last save": nothing else is saved before the session hears of the failure, so what the
    // store keeps is the save the session's end makes. Otherwise the player's next action, or a
    // deletion request, is saved (and committed) before the failure is heard, and the end's save
    // fails too. A gift or a mail from the console to the player in session, or a promo code's
    // grant, is such an action: the client applies it and the session's save of that carries the delivery.
    [SkippableTheory]
    [InlineData("the last save")]
    [InlineData("a later action's save")]
    [InlineData("a deletion request's save")]
    [InlineData("a console gift's save")]
    [InlineData("a mail's save")]
    [InlineData("a promo code grant's save")]
    public async Task An_order_delivered_in_a_failed_commit_is_granted_once_whichever_later_save_the_store_keeps(string kept)
    {
        Skip.If(SkipReason != null, SkipReason);
        FailingDeliveryStore? store = null;
        var clock = new TestClock();
        var clients = new List<TestClient>();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, openStore: OpenStore,
            wrapStore: inner => store = new FailingDeliveryStore(inner));
        TestClient Connect()
        {
            var client = new TestClient(server.TransportFactory(TransportKind.InProcess), clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: true);
            client.Dispatcher.AddHandler<PaymentResult>(client.PaymentResults.Add);
            clients.Add(client);
            client.ConnectAndWaitForSession();
            return client;
        }
        try
        {
            TestClient client = Connect();
            EntityId player = client.Connection.PlayerId;
            int expectedGems = client.Model.Inventory.NumGems + Reward;

            string order = BuyWithAFailedDelivery(client, store!);
            if (kept != "the last save")
            {
                switch (kept)
                {
                    case "a later action's save":
                        client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("after the grant"));
                        break;
                    case "a deletion request's save":
                        client.Connection.SendMessage(new PlayerScheduleDeletionRequest());
                        break;
                    case "a console gift's save":
                        Assert.True(server.Server.Gift(player, Gems.ToString()));
                        expectedGems += Reward;
                        break;
                    case "a promo code grant's save":
                        server.Server.Store.SavePromoCode(new StoredPromoCode("AFTER", ["reward_coins_small"], 10, (clock.Now + MetaDuration.FromDays(1)).MillisecondsSinceEpoch));
                        var answers = new List<PromoCodeResponse>();
                        client.Dispatcher.AddHandler<PromoCodeResponse>(answers.Add);
                        client.Connection.SendMessage(new PromoCodeRequest { RequestId = 1, Code = "AFTER" });
                        client.FramesUntil(() => answers.Count > 0, "the code's answer", msPerFrame: 0);
                        Assert.Equal(PromoCodeResultCode.VALID, answers[0].Result);
                        client.Context!.ExecuteAction(new ClaimRewardDebugAction(ShippedConfig.Config.RewardData[RewardId.Parse("reward_coins_small")]));
                        break;
                    default:
                        Assert.True(server.Server.SendMail(player, new PlayerMail("after the grant", "mail_gift_title", "mail_gift_text", [], clock.Now)));
                        break;
                }
                client.FramesUntil(() => store!.Later.Any(t => t.IsCompletedSuccessfully), "a later save committed", msPerFrame: 0);
                store!.FailAfterRelease = true;
            }
            ServerSession session = server.Server.GetSession(player)!;
            store!.Release.SetResult();
            client.FramesUntil(() => client.Connection.State.IsError, "the session's end");
            client.FramesUntil(() => server.Server.GetSession(player) == null, "the session's last save queued");
            await session.LastSave.ContinueWith(_ => { }, TaskScheduler.Default);
            await server.Server.Store.Flush();
            Assert.Equal(kept != "the last save", session.LastSave.IsFaulted);
            store.FailAfterRelease = false;

            TestClient again = Connect();
            ClaimWhatIsOfferedAgain(again, server.Server.Store, order);
            Assert.Equal(expectedGems, again.Model.Inventory.NumGems);
            Assert.Empty(server.Server.Store.LoadUndeliveredOrders(player));
            if (kept == "a mail's save")
                Assert.Single(again.Model.Inbox.MailInbox!);
        }
        finally
        {
            foreach (TestClient client in clients)
                client.Dispose();
        }
    }

    // The session's end saves the model with the delivery its failed commit did not store, and that
    // commit fails too; meanwhile the stored player is changed from that queued save (a gift or a
    // mail from the console to a player out of session), or a new session starts from it, and that
    // change's own commit lands. Where a store's lanes put the change in the end's own commit, both
    // land or fail together.
    [SkippableTheory]
    [InlineData("a console gift")]
    [InlineData("a mail")]
    [InlineData("a new session")]
    public async Task An_order_delivered_in_failed_commits_is_granted_once_when_the_player_is_changed_from_the_last_save_meanwhile(string change)
    {
        Skip.If(SkipReason != null, SkipReason);
        FailingDeliveryStore? store = null;
        IServerStore? real = null;
        var clock = new TestClock();
        var clients = new List<TestClient>();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, openStore: OpenStore,
            wrapStore: inner => store = new FailingDeliveryStore(real = inner));
        TestClient Client(TransportKind transport = TransportKind.InProcess)
        {
            var client = new TestClient(server.TransportFactory(transport), clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: true);
            client.Dispatcher.AddHandler<PaymentResult>(client.PaymentResults.Add);
            clients.Add(client);
            return client;
        }
        static void Until(Func<bool> condition, string what) => Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), what);
        try
        {
            TestClient client = Client();
            client.ConnectAndWaitForSession();
            EntityId player = client.Connection.PlayerId;
            int expectedGems = client.Model.Inventory.NumGems + Reward;
            string order = BuyWithAFailedDelivery(client, store!);

            // The session's last save waits queued behind a held commit, and fails once it is let go.
            // Meanwhile no in-process client steps: its frames wait for the store.
            ServerSession session = server.Server.GetSession(player)!;
            store!.FailAfterRelease = true;
            Task changed = Task.CompletedTask;
            TestClient? next = null;
            using (ManualResetEventSlim hold = LightCommitHold.Hold(real!))
            {
                try
                {
                    store.Release.SetResult();
                    Until(() => server.Server.GetSession(player) == null, "the session's last save queued");
                    store.FailAfterRelease = false;
                    Assert.False(session.LastSave.IsCompleted);
                    int queued = store.Later.Count;
                    switch (change)
                    {
                        case "a console gift":
                            changed = Task.Run(() => Assert.True(server.Server.Gift(player, Gems.ToString())));
                            expectedGems += Reward;
                            break;
                        case "a mail":
                            changed = Task.Run(() => Assert.True(server.Server.SendMail(player, new PlayerMail("meanwhile", "mail_gift_title", "mail_gift_text", [], clock.Now))));
                            break;
                        default:
                            // Over a socket: the login is handled without any in-process frame.
                            next = Client(TransportKind.Tcp);
                            next.Connection.Connect();
                            break;
                    }
                    if (next != null)
                        next.FramesUntil(() => store.Later.Count > queued, "the new session's start queued", msPerFrame: 0);
                    else
                        Until(() => store.Later.Count > queued || changed.IsFaulted, "the change queued");
                }
                finally
                {
                    hold.Set();
                }
                await changed;
                await session.LastSave.ContinueWith(_ => { }, TaskScheduler.Default);
            }
            if (next != null)
            {
                // The new session plays on and ends; its saves hold the grant it started with.
                next.FramesUntil(() => next.Sessions > 0, "the new session's start");
                ServerSession second = server.Server.GetSession(player)!;
                next.Connection.Close(flush: true);
                Until(() => server.Server.GetSession(player) == null, "the new session's end");
                await second.LastSave;
            }
            await server.Server.Store.Flush();

            TestClient again = Client();
            again.ConnectAndWaitForSession();
            ClaimWhatIsOfferedAgain(again, server.Server.Store, order);
            Assert.Equal(expectedGems, again.Model.Inventory.NumGems);
            Assert.Empty(server.Server.Store.LoadUndeliveredOrders(player));
        }
        finally
        {
            foreach (TestClient client in clients)
                client.Dispose();
        }
    }

    // A crew transaction commits the member's model with the crew. Here it is the last commit of
    // the player before the server stops (as by a crash: the session's own last save never lands),
    // and the save that delivered an order failed before it: the model it stores holds the grant.
    [SkippableFact]
    public async Task An_order_delivered_in_a_failed_commit_is_granted_once_when_a_crew_transaction_stores_the_model_before_a_crash()
    {
        Skip.If(SkipReason != null, SkipReason);
        const int QuestPrice = 20;
        FailingDeliveryStore? store = null;
        var clock = new TestClock();
        string folder = Directory.CreateTempSubdirectory("qv-crewdelivery-").FullName;
        string credentials = Path.Combine(folder, "device.credentials");
        EntityId player;
        string order;
        int expectedGems;
        try
        {
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config, openStore: OpenStore,
                wrapStore: inner => store = new FailingDeliveryStore(inner)))
            {
                using var member = new Crews.CrewTestClient(
                    new TestClient(server.TransportFactory(TransportKind.InProcess), clock, server.Config, credentials, realTime: true), clock, server.Config, "member");
                TestClient client = member.Client;
                client.Dispatcher.AddHandler<PaymentResult>(client.PaymentResults.Add);
                member.Connect();
                player = client.Connection.PlayerId;
                Assert.True(member.Await(member.Crew.CreateCrew(new GuildCreationRequestParams { DisplayName = "Paid Twice", JoinType = GuildJoinType.Open }), "crew created"));
                member.Until(() => member.Crew.IsInActiveCrew, "crew active");
                member.Until(() => member.Guild.Quests?.TryGetMemberState(member.PlayerId)?.MemberQuestOptions?.Values.Any(o => !o!.GetIsPremium) == true, "member quest options");
                LogicQuestId quest = member.Guild.Quests!.TryGetMemberState(member.PlayerId)!.MemberQuestOptions!.First(o => !o.Value!.GetIsPremium).Key;
                if (client.Model.Inventory.NumGems < QuestPrice)
                {
                    int before = client.Model.Inventory.NumGems;
                    Assert.True(server.Server.Gift(player, Gems.ToString()));
                    member.Until(() => client.Model.Inventory.NumGems > before, "gems gifted");
                }
                // The quest's price is paid (and stored) first, so the transaction itself needs no save of the player's.
                client.Context!.ExecuteAction(new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = QuestPrice });
                client.Settle();

                expectedGems = client.Model.Inventory.NumGems + Reward;
                order = BuyWithAFailedDelivery(client, store!);

                client.Connection.SendMessage(new CrewTransactionRequest
                {
                    ChannelId = member.Crew.GuildContext!.ChannelId, RequestId = 7480, Transaction = new ChooseAndSendCrewMemberQuest.Transaction(quest),
                });
                client.FramesUntil(() => store!.MemberCommits.Any(t => t.IsCompletedSuccessfully), "the crew's commit of the member", msPerFrame: 0);

                // The crash: nothing of the player's lands after the crew's commit.
                store!.FailAfterRelease = true;
                ServerSession session = server.Server.GetSession(player)!;
                store.Release.SetResult();
                client.FramesUntil(() => client.Connection.State.IsError, "the session's end");
                client.FramesUntil(() => server.Server.GetSession(player) == null, "the session's last save queued");
                await session.LastSave.ContinueWith(_ => { }, TaskScheduler.Default);
                Assert.True(session.LastSave.IsFaulted);
            }

            // Started again on what the store kept; an order still undelivered is offered again and claimed as the game does.
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config, openStore: OpenStore))
            {
                using var again = new TestClient(server.TransportFactory(TransportKind.InProcess), clock, server.Config, credentials, realTime: true);
                again.ConnectAndWaitForSession();
                Assert.Equal(player, again.Connection.PlayerId);
                ClaimWhatIsOfferedAgain(again, server.Server.Store, order);
                Assert.Equal(expectedGems, again.Model.Inventory.NumGems);
                Assert.Empty(server.Server.Store.LoadUndeliveredOrders(player));
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public sealed class SqliteFailedDeliveryCommitTests : FailedDeliveryCommitCases;

[Collection(nameof(PostgresFixture))]
public sealed class PostgresFailedDeliveryCommitTests(PostgresFixture postgres) : FailedDeliveryCommitCases
{
    // One database for the test, so a server started again finds what the first one stored.
    string? _database;

    protected override string? SkipReason => postgres.SkipReason;

    protected override Func<Action<string>, IServerStore> OpenStore => log => PostgresServerStore.Open(_database ??= postgres.NewDatabase(), log);
}
