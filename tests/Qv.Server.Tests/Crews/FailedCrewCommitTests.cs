using Qv.Backend.Protocol;
using Qv.Server.Cluster;
using Qv.Server.Crews;
using Qv.Server.Tests.Stores;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>
/// A crew change whose commit fails stays in the crew as served, and the crew's next commit that
/// lands stores it: after a restart on each store the crew, its members and its invites are those
/// the server served before, never a model that lists a member its membership rows do not.
/// </summary>
public abstract class FailedCrewCommitCases
{
    /// <summary>Opens the store the server runs on, given the server's log; null for SQLite in the server's folder.</summary>
    protected virtual Func<Action<string>, IServerStore>? OpenStore => null;

    protected virtual string? SkipReason => null;

    /// <summary>The real store, except that while <see cref="Failing"/> a crew commit fails as a refused commit would.</summary>
    sealed class RefusingCrewStore(IServerStore inner) : DelegatingStore(inner)
    {
        int _refused;

        public volatile bool Failing;

        public int Refused => Volatile.Read(ref _refused);

        public override Task SaveCrew(CrewCommit commit)
        {
            if (!Failing)
                return base.SaveCrew(commit);
            Interlocked.Increment(ref _refused);
            return Task.FromException(new ServerStoreException("#Test - The crew commit was not stored", new IOException("disk I/O error")));
        }
    }

    static string Hex(EntityId id) => id.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    static void Until(Func<bool> condition, string what) => Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), what);

    static EntityId Found(CrewTestClient founder, string name)
    {
        Assert.True(founder.Await(founder.Crew.CreateCrew(new GuildCreationRequestParams { DisplayName = name, JoinType = GuildJoinType.Open }), name + " created"));
        founder.Until(() => founder.Crew.IsInActiveCrew, name + " active");
        return founder.Guild.GuildId;
    }

    static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // What the crews serve of the crew and its two players; what the store holds of their
    // memberships and of the crew's open invites.
    static (string Name, string Members, EntityId Leader, EntityId Other, string Rows, string Invites) View(GameServer server, EntityId crew, EntityId leader, EntityId other)
    {
        GuildModel model = server.Crews.Snapshot(crew) ?? throw new InvalidOperationException("no crew " + crew);
        string members = string.Join(",", model.Members!.Keys.Select(Hex).Order(StringComparer.Ordinal));
        IReadOnlyList<StoredCrewMembership> rows = server.Store.LoadCrewMemberships();
        string Row(EntityId player) => Hex(rows.SingleOrDefault(m => m.PlayerId == player)?.GuildId ?? EntityId.None);
        string invites = string.Join(",", server.Store.LoadCrewInvites().Where(i => i.GuildId == crew).OrderBy(i => i.InviteId)
            .Select(i => $"{i.InviteId}:{Hex(i.PlayerId)}:{i.Used}/{i.MaxUses}"));
        return (model.DisplayName ?? "", members, server.Crews.GuildIdOf(leader), server.Crews.GuildIdOf(other), Row(leader) + "," + Row(other), invites);
    }

    // The leader's crew has the other player in it, or not, before the change; the change's commit
    // fails and both sessions end (those in session hear of no change that was not stored). Then a
    // later change of the same crew lands, and the server starts again on what the store kept.
    [SkippableTheory]
    [InlineData("join")]
    [InlineData("join with an invite")]
    [InlineData("leave")]
    [InlineData("kick")]
    [InlineData("invite made")]
    [InlineData("rename")]
    public async Task A_change_whose_commit_failed_is_stored_whole_by_the_crews_next_commit(string change)
    {
        Skip.If(SkipReason != null, SkipReason);
        RefusingCrewStore? store = null;
        var clock = new TestClock();
        string folder = Directory.CreateTempSubdirectory("qv-crewcarry-").FullName;
        EntityId crew, leader, other;
        (string Name, string Members, EntityId Leader, EntityId Other, string Rows, string Invites) served;
        try
        {
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config, openStore: OpenStore,
                wrapStore: inner => store = new RefusingCrewStore(inner)))
            {
                using var a = new CrewTestClient(server, TransportKind.InProcess, "a");
                using var b = new CrewTestClient(server, TransportKind.InProcess, "b");
                a.Connect();
                b.Connect();
                leader = a.PlayerId;
                other = b.PlayerId;
                crew = Found(a, "Carried Crew");
                CrewCreateInviteResponse? invite = null;
                if (change == "join with an invite")
                    invite = a.Await(a.Crew.CreateInviteCode(TimeSpan.FromDays(1), 2), "invite made before");
                if (change is "leave" or "kick")
                    Assert.True(b.Await(b.Crew.JoinCrew(crew), "joined before", a));
                await server.Server.Store.Flush();

                store!.Failing = true;
                var said = new List<string>();
                Task<CrewCreateInviteResponse>? made = null;
                switch (change)
                {
                    case "join":
                        _ = b.Crew.JoinCrew(crew);
                        break;
                    case "join with an invite":
                        _ = b.Crew.JoinCrewWithInviteCode(crew, invite!.InviteId, invite.Invite!.InviteCode!);
                        break;
                    case "leave":
                        Assert.True(b.Crew.LeaveCrew());
                        break;
                    case "kick":
                        Assert.True(Program.RunCommand(server.Server, $"crew-kick {Hex(crew)} {Hex(other)}", said.Add));
                        break;
                    case "invite made":
                        made = a.Crew.CreateInviteCode(TimeSpan.FromDays(1), 3);
                        break;
                    default:
                        Assert.True(Program.RunCommand(server.Server, $"crew-rename {Hex(crew)} Night Shift", said.Add));
                        break;
                }
                b.Until(() => store.Refused > 0, "the refused commit", a);
                Assert.All(said, line => Assert.StartsWith("#Program - Could not store the ", line));
                // A code is handed out only once stored.
                a.Frame();
                a.Frame();
                Assert.False(made is { IsCompletedSuccessfully: true, Result.Status: CrewCreateInviteStatus.Success }, "an invite code handed out before it was stored");

                // Both sessions end while the store still refuses crew commits, so their ends' commits fail as well.
                a.Client.Connection.Close(flush: true);
                b.Client.Connection.Close(flush: true);
                Until(() => server.Server.GetSession(leader) == null && server.Server.GetSession(other) == null, "both sessions ended");
                await server.Server.Store.Flush();
                store.Failing = false;

                // The crew's next change, which the store takes.
                server.Server.Crews.OnContributionTokens(leader, 1);
                await server.Server.Store.Flush();
                served = View(server.Server, crew, leader, other);
            }

            EntityId expected = change is "join" or "join with an invite" ? crew : EntityId.None;
            Assert.Equal(expected, served.Other);
            Assert.Equal(crew, served.Leader);
            Assert.Equal(change == "rename" ? "Night Shift" : "Carried Crew", served.Name);
            Assert.Equal(Hex(crew) + "," + Hex(expected), served.Rows);
            Assert.Equal(change switch
            {
                "join with an invite" => $"1:{Hex(leader)}:1/2",
                "invite made" => $"1:{Hex(leader)}:0/3",
                _ => "",
            }, served.Invites);

            await using (var again = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config, openStore: OpenStore))
                Assert.Equal(served, View(again.Server, crew, leader, other));
        }
        finally
        {
            Delete(folder);
        }
    }

    // A and C found a crew each. Either B leaves A in a commit that fails and then joins C's crew,
    // which stores B there before A's next change carries A's own rows; or the operator kicks A's
    // only member, which closes the crew in a commit that fails and no change of that crew follows,
    // so the next crew change the store takes (C's) carries the close.
    [SkippableTheory]
    [InlineData("left for another crew")]
    [InlineData("closed by its last member's kick")]
    public async Task A_carried_row_never_overwrites_a_newer_one_and_a_closed_crews_close_is_carried_too(string change)
    {
        Skip.If(SkipReason != null, SkipReason);
        RefusingCrewStore? store = null;
        var clock = new TestClock();
        string folder = Directory.CreateTempSubdirectory("qv-crewcarry-").FullName;
        EntityId first, second, leader, other, founder;
        (EntityId Leader, EntityId Other, EntityId Founder, bool FirstOpen, string Rows) served;
        (EntityId, EntityId, EntityId, bool, string) Served(GameServer server)
        {
            IReadOnlyList<StoredCrewMembership> rows = server.Store.LoadCrewMemberships();
            string Row(EntityId player) => Hex(rows.SingleOrDefault(m => m.PlayerId == player)?.GuildId ?? EntityId.None);
            return (server.Crews.GuildIdOf(leader), server.Crews.GuildIdOf(other), server.Crews.GuildIdOf(founder), server.Crews.Snapshot(first) != null,
                $"{Row(leader)},{Row(other)},{Row(founder)}");
        }
        try
        {
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config, openStore: OpenStore,
                wrapStore: inner => store = new RefusingCrewStore(inner)))
            {
                using var a = new CrewTestClient(server, TransportKind.InProcess, "a");
                using var b = new CrewTestClient(server, TransportKind.InProcess, "b");
                using var c = new CrewTestClient(server, TransportKind.InProcess, "c");
                a.Connect();
                b.Connect();
                c.Connect();
                (leader, other, founder) = (a.PlayerId, b.PlayerId, c.PlayerId);
                first = Found(a, "First Crew");
                second = Found(c, "Second Crew");
                if (change == "left for another crew")
                    Assert.True(b.Await(b.Crew.JoinCrew(first), "joined the first", a));
                await server.Server.Store.Flush();

                store!.Failing = true;
                var said = new List<string>();
                if (change == "left for another crew")
                {
                    Assert.True(b.Crew.LeaveCrew());
                    b.Until(() => store.Refused > 0, "the refused commit", a);
                }
                else
                {
                    Assert.True(Program.RunCommand(server.Server, $"crew-kick {Hex(first)} {Hex(leader)}", said.Add));
                    Assert.EndsWith("; the crew as served is closed, the store gets it with the next crew change it takes", Assert.Single(said));
                }
                a.Client.Connection.Close(flush: true);
                b.Client.Connection.Close(flush: true);
                Until(() => server.Server.GetSession(leader) == null && server.Server.GetSession(other) == null, "both sessions ended");
                await server.Server.Store.Flush();
                store.Failing = false;

                if (change == "left for another crew")
                {
                    using var back = new CrewTestClient(server, TransportKind.InProcess, "b");
                    back.Connect();
                    Assert.True(back.Await(back.Crew.JoinCrew(second), "joined the second", c));
                    await server.Server.Store.Flush();
                    // The first crew's next change, which the store takes.
                    server.Server.Crews.OnContributionTokens(leader, 1);
                }
                else
                    server.Server.Crews.OnContributionTokens(founder, 1);
                await server.Server.Store.Flush();
                served = Served(server.Server);
            }

            bool moved = change == "left for another crew";
            Assert.Equal((moved ? first : EntityId.None, moved ? second : EntityId.None, second, moved), (served.Leader, served.Other, served.Founder, served.FirstOpen));
            Assert.Equal($"{Hex(moved ? first : EntityId.None)},{Hex(moved ? second : EntityId.None)},{Hex(second)}", served.Rows);

            await using (var again = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config, openStore: OpenStore))
                Assert.Equal(served, Served(again.Server));
        }
        finally
        {
            Delete(folder);
        }
    }
}


public sealed class SqliteFailedCrewCommitTests : FailedCrewCommitCases;

[Collection(nameof(PostgresFixture))]
public sealed class PostgresFailedCrewCommitTests(PostgresFixture postgres) : FailedCrewCommitCases
{
    // One database for the test, so a server started again finds what the first one stored.
    string? _database;

    protected override string? SkipReason => postgres.SkipReason;

    protected override Func<Action<string>, IServerStore> OpenStore => log => PostgresServerStore.Open(_database ??= postgres.NewDatabase(), log);
}
