using Microsoft.Data.Sqlite;
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Server.Tests.Crews;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>
/// Operator commands while the store refuses writes: each says in one line that it could not be
/// done and why, the console goes on, and nothing of the change is stored or held for later.
/// </summary>
public sealed class ConsoleStoreFailureTests
{
    /// <summary>The real store, except that while <see cref="Failing"/> every write fails as a refused commit would.</summary>
    sealed class FailingStore(IServerStore inner) : DelegatingStore(inner)
    {
        public volatile bool Failing;

        static Exception Refused() => new ServerStoreException("#SqliteServerStore - The write was not stored", new SqliteException("disk I/O error", 10));

        Task Write(Func<Task> write) => Failing ? Task.FromException(Refused()) : write();

        public override Task SavePlayer(EntityId playerId, byte[] model) => Write(() => base.SavePlayer(playerId, model));
        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders) => Write(() => base.SavePlayer(playerId, model, orders));
        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row) =>
            Write(() => base.SavePlayer(playerId, model, orders, row));
        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing) =>
            Write(() => base.SavePlayer(playerId, model, orders, row, moreComing));
        public override Task SaveCrew(CrewCommit commit) => Write(() => base.SaveCrew(commit));

        // Its own statement on its own connection: the driver's error comes straight out.
        public override void SavePromoCode(StoredPromoCode code)
        {
            if (Failing)
                throw new SqliteException("disk I/O error", 10);
            base.SavePromoCode(code);
        }
    }

    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");
    static readonly InAppProductId Pass = InAppProductId.Parse("sku_monthly_pass");

    static string Hex(EntityId id) => id.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // What each command changes, read back from the store.
    static string Stored(GameServer server, EntityId player, string command)
    {
        if (command.StartsWith("promo", StringComparison.Ordinal))
            return server.Store.LoadPromoCode("SPRING") == null ? "no code" : "code";
        PlayerModel model = server.Players.Load(player, server.Options.MaxLogicVersion)!;
        return command.Split(' ')[0] switch
        {
            "gift" => $"{model.Inventory.NumGems} gems",
            "mail" => $"{model.Inbox.MailInbox?.Count ?? 0} mails",
            "subscription" => model.IAPSubscriptions!.Subscriptions!.Single().RenewalStatus.ToString(),
            _ => model.IsBanned ? "banned" : "not banned",
        };
    }

    // The player is out of session unless the case says so; a banned player in session is ended, so
    // the ban in session is tried last.
    [Theory]
    [InlineData("gift {0} sku_gems_small", false)]
    [InlineData("mail {0} reward_welcome_mail", false)]
    [InlineData("subscription {0} renew", false)]
    [InlineData("ban {0}", false)]
    [InlineData("ban {0}", true)]
    [InlineData("promo SPRING reward_coins_small 5", false)]
    public async Task A_command_the_store_refuses_is_told_in_one_line_and_leaves_nothing_behind(string template, bool inSession)
    {
        FailingStore? store = null;
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, wrapStore: inner => store = new FailingStore(inner));
        using var client = new TestClient(server.TransportFactory(TransportKind.InProcess), clock, server.Config, Path.Combine(server.Folder, "c.credentials"), realTime: true);
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;
        if (!inSession)
        {
            client.Connection.Close(flush: true);
            Assert.True(SpinWait.SpinUntil(() => server.Server.GetSession(player) == null, TimeSpan.FromSeconds(30)), "the session's end");
            await server.Server.Store.Flush();
            PlayerModel model = server.Server.Players.Load(player, server.Server.Options.MaxLogicVersion)!;
            model.IAPSubscriptions!.Subscriptions!.Add(new SubscriptionState(Pass, clock.Now + MetaDuration.FromDays(30), SubscriptionRenewalStatus.NotExpectedToRenew));
            await server.Server.Players.Save(model);
        }
        string command = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, Hex(player));
        string before = Stored(server.Server, player, command);

        var said = new List<string>();
        store!.Failing = true;
        Assert.True(Program.RunCommand(server.Server, command, said.Add));
        store.Failing = false;
        string line = Assert.Single(said, l => l.StartsWith("#Program", StringComparison.Ordinal));
        Assert.StartsWith("#Program - Could not " + command + ": ", line);
        Assert.Contains("disk I/O error", line);
        Assert.DoesNotContain('\n', line);

        if (inSession)
        {
            // The session goes on, and its next save stores its own state, not the ban it was refused.
            Assert.False(server.Server.ReadSessionModel(player, m => m.IsBanned));
            client.WaitForAck(client.Context!.ExecuteAction(new LogicMarkGuideItemSeenAction("after the refused ban")), "a later action stored");
        }
        Assert.Equal(before, Stored(server.Server, player, command));

        // With the store back the same command goes through.
        Assert.True(Program.RunCommand(server.Server, command, said.Add));
        await server.Server.Store.Flush();
        Assert.NotEqual(before, Stored(server.Server, player, command));
    }

    // A crew commit the store refuses: the console does not report the kick or the rename as done,
    // and says what holds: the crew changes before its commit (its members in session hear of it only
    // once stored, and are ended instead), so the crew as served keeps it.
    [Fact]
    public async Task A_crew_kick_or_rename_the_store_refuses_is_not_reported_as_done()
    {
        FailingStore? store = null;
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, wrapStore: inner => store = new FailingStore(inner));
        using var a = new CrewTestClient(server, TransportKind.InProcess, "a");
        using var b = new CrewTestClient(server, TransportKind.InProcess, "b");
        a.Connect();
        b.Connect();
        Assert.True(a.Await(a.Crew.CreateCrew(new GuildCreationRequestParams { DisplayName = "Refused Crew", JoinType = GuildJoinType.Open }), "crew created"));
        a.Until(() => a.Crew.IsInActiveCrew, "crew active");
        EntityId crew = a.Guild.GuildId;
        Assert.True(b.Await(b.Crew.JoinCrew(crew), "joined", a));

        var said = new List<string>();
        store!.Failing = true;
        Assert.True(Program.RunCommand(server.Server, $"crew-rename {Hex(crew)} Night Shift", said.Add));
        Assert.True(Program.RunCommand(server.Server, $"crew-kick {Hex(crew)} {Hex(b.PlayerId)}", said.Add));
        store.Failing = false;
        Assert.Collection(said,
            line => Assert.StartsWith($"#Program - Could not store the rename of crew {Hex(crew)}: #SqliteServerStore - The write was not stored: ", line),
            line => Assert.StartsWith($"#Program - Could not store the kick of {Hex(b.PlayerId)} from crew {Hex(crew)}: ", line));
        Assert.All(said, line => Assert.Contains("disk I/O error", line));
        Assert.All(said, line => Assert.EndsWith("; the crew as served holds it, the store gets it with the crew's next stored change", line));
        GuildModel served = server.Server.Crews.Snapshot(crew)!;
        Assert.Equal(("Night Shift", false), (served.DisplayName, served.TryGetMember(b.PlayerId, out _)));
    }
}
