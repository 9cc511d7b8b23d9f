using Qv.Server.Cluster;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>
/// An operator's change to a player whose session is ending, on each store: whether the change
/// would reach the store before the session's last save or after it, the player's next session
/// has both the session's last state and the change.
/// </summary>
public abstract class OperatorChangeAtSessionEndCases
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");
    static readonly InAppProductId Pass = InAppProductId.Parse("sku_monthly_pass");

    static int Reward => ShippedConfig.Config.InAppProductData[Gems].Rewards!.Ref.Gems;

    protected virtual Func<Action<string>, IServerStore>? OpenStore => null;

    protected virtual string? SkipReason => null;

    /// <summary>
    /// The real store, except that the next save of one player stops before it reaches the store
    /// until let go: the session's end is then under way and its last save not yet queued.
    /// </summary>
    sealed class PausingStore(IServerStore inner) : DelegatingStore(inner)
    {
        EntityId _player;
        int _pausing;

        public ManualResetEventSlim Paused { get; } = new();

        public ManualResetEventSlim Resume { get; } = new();

        /// <summary>The paused save has reached the real store.</summary>
        public ManualResetEventSlim Passed { get; } = new();

        public ManualResetEventSlim ReadWhilePaused { get; } = new();

        /// <summary>A read of the player while paused lets the paused save through first, and answers what the store held before it.</summary>
        public bool SaveGoesFirstOnRead { get; set; }

        public void PauseNextSaveOf(EntityId player)
        {
            _player = player;
            Volatile.Write(ref _pausing, 1);
        }

        public override byte[]? LoadPlayer(EntityId playerId)
        {
            if (playerId != _player || !Paused.IsSet || Passed.IsSet)
                return base.LoadPlayer(playerId);
            byte[]? before = base.LoadPlayer(playerId);
            ReadWhilePaused.Set();
            if (SaveGoesFirstOnRead)
            {
                Resume.Set();
                Assert.True(Passed.Wait(TimeSpan.FromSeconds(30)), "the paused save never went on");
            }
            return before;
        }

        public override Task SavePlayer(EntityId playerId, byte[] model) => Held(playerId, () => base.SavePlayer(playerId, model));

        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) =>
            Held(playerId, () => base.SavePlayer(playerId, model, orders));

        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row) =>
            Held(playerId, () => base.SavePlayer(playerId, model, orders, row));

        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing) =>
            Held(playerId, () => base.SavePlayer(playerId, model, orders, row, moreComing));

        Task Held(EntityId playerId, Func<Task> save)
        {
            if (playerId != _player || Interlocked.Exchange(ref _pausing, 0) == 0)
                return save();
            Paused.Set();
            Assert.True(Resume.Wait(TimeSpan.FromSeconds(30)), "the paused save was never let go");
            Task saved = save();
            Passed.Set();
            return saved;
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        // The change reads the store before the last save reaches it and writes after it, or it is stored before the last save.
        { "gift", true },
        { "gift", false },
        { "mail", true },
        { "mail", false },
        { "subscription", true },
        { "ban", true },
    };

    // The session holds state only its last save stores (a gift it sent and the client never
    // reported applying); while its end is under way the operator changes the player.
    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task An_operator_s_change_during_a_session_s_end_keeps_the_session_s_last_state_and_the_change(string change, bool readBeforeTheLastSave)
    {
        Skip.If(SkipReason != null, SkipReason);
        PausingStore? store = null;
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, openStore: OpenStore, wrapStore: inner => store = new PausingStore(inner));
        string credentials = Path.Combine(server.Folder, "device.credentials");
        TestClient Client() => new(server.TransportFactory(TransportKind.InProcess), clock, server.Config, credentials, realTime: true);

        EntityId player;
        int expectedGems;
        int expectedSkill;
        using (TestClient client = Client())
        {
            client.ConnectAndWaitForSession();
            player = client.Connection.PlayerId;
            var subscription = new SubscriptionState(Pass, clock.Now + MetaDuration.FromDays(30), SubscriptionRenewalStatus.NotExpectedToRenew);
            client.Model.IAPSubscriptions!.Subscriptions!.Add(subscription);
            server.Server.ReadSessionModel(player, model =>
            {
                model.IAPSubscriptions!.Subscriptions!.Add(new SubscriptionState(Pass, subscription.ExpirationTime, subscription.RenewalStatus));
                return true;
            });
            client.WaitForAck(client.Context!.ExecuteAction(new ModifyPlayerSkillAction(3)), "the player's progress acknowledged");
            client.Settle();
            Assert.Null(client.Mismatch);
            expectedSkill = client.Model.Avatar.PlayerSkill;
            client.DropServerActions = true;
            Assert.True(server.Server.Gift(player, Gems.ToString()));
            expectedGems = client.Model.Inventory.NumGems + Reward + (change == "gift" ? Reward : 0);

            ServerSession session = server.Server.GetSession(player)!;
            store!.PauseNextSaveOf(player);
            store.SaveGoesFirstOnRead = readBeforeTheLastSave;
            // The connection drops: the session's end runs on the transport's thread.
            Task ending = Task.Run(session.OnDisconnected);
            Assert.True(store.Paused.Wait(TimeSpan.FromSeconds(30)), "the session's last save");
            Task<bool> changed = Task.Run(() => change switch
            {
                "gift" => server.Server.Gift(player, Gems.ToString()),
                "mail" => server.Server.SendMail(player, new PlayerMail("meanwhile", "mail_gift_title", "mail_gift_text", [], clock.Now)),
                "subscription" => server.Server.ChangeSubscription(player, SubscriptionChange.Renew),
                _ => Ban(server.Server, player),
            });
            // A change that waits for the end instead never reads the store meanwhile: the end goes on after a while.
            if (store.ReadWhilePaused.Wait(TimeSpan.FromSeconds(1)) && !readBeforeTheLastSave)
                Assert.True(changed.Wait(TimeSpan.FromSeconds(30)), "the change stored");
            store.Resume.Set();
            await ending;
            Assert.True(await changed);
            await session.LastSave;
            await server.Server.Store.Flush();
        }

        PlayerModel stored = server.Server.Players.Load(player, server.Server.Options.MaxLogicVersion)!;
        Assert.Equal((expectedSkill, expectedGems), (stored.Avatar.PlayerSkill, stored.Inventory.NumGems));
        Assert.Equal(change == "ban", stored.IsBanned);
        if (change == "ban")
            return;
        using TestClient again = Client();
        again.ConnectAndWaitForSession();
        Assert.Equal(player, again.Connection.PlayerId);
        Assert.Equal((expectedSkill, expectedGems), (again.Model.Avatar.PlayerSkill, again.Model.Inventory.NumGems));
        Assert.Equal(change == "mail", again.Model.Inbox.MailInbox?.OfType<PlayerMailItem>().Any(item => (item.Contents as PlayerMail)?.Id == "meanwhile") ?? false);
        Assert.Equal(change == "subscription" ? SubscriptionRenewalStatus.ExpectedToRenew : SubscriptionRenewalStatus.NotExpectedToRenew,
            again.Model.IAPSubscriptions!.Subscriptions!.Single().RenewalStatus);
    }

    static bool Ban(GameServer server, EntityId player)
    {
        server.SetBanned(player, true);
        return true;
    }
}

public sealed class SqliteOperatorChangeAtSessionEndTests : OperatorChangeAtSessionEndCases;

[Collection(nameof(PostgresFixture))]
public sealed class PostgresOperatorChangeAtSessionEndTests(PostgresFixture postgres) : OperatorChangeAtSessionEndCases
{
    protected override string? SkipReason => postgres.SkipReason;

    protected override Func<Action<string>, IServerStore> OpenStore => log => PostgresServerStore.Open(postgres.NewDatabase(), log);
}
