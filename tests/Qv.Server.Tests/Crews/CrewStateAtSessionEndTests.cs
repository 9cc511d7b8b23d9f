using Qv.Backend.Crew;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Server.Tests.Stores;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>
/// A member leaves the crew while the member's session is ending. The crews set the player's crew
/// state on the live model under their own lock, not the session's: taking the session's there
/// would turn the order round (a session calls the crews under its lock) and could deadlock.
/// </summary>
public sealed class CrewStateAtSessionEndTests
{
    /// <summary>The real store, except that the next model save of one player waits, before it reaches the store, until let go.</summary>
    sealed class PausingStore(IServerStore inner) : DelegatingStore(inner)
    {
        EntityId _player;
        int _pausing;

        public ManualResetEventSlim Paused { get; } = new();

        public ManualResetEventSlim Resume { get; } = new();

        public void PauseNextSaveOf(EntityId player)
        {
            _player = player;
            Volatile.Write(ref _pausing, 1);
        }

        public override Task SavePlayer(EntityId playerId, byte[] model, IReadOnlyCollection<PaymentOrder> orders, StoredLeaderboardRow row, bool moreComing)
        {
            if (playerId == _player && Interlocked.Exchange(ref _pausing, 0) == 1)
            {
                Paused.Set();
                Assert.True(Resume.Wait(TimeSpan.FromSeconds(30)), "the paused save was never let go");
            }
            return base.SavePlayer(playerId, model, orders, row, moreComing);
        }
    }

    static EntityId StoredCrewState(GameServer server, EntityId player) =>
        (MetaSerialization.DeserializeObject<IPlayerModelBase>(server.Store.LoadPlayer(player)!, MetaSerializationFlags.Persisted, server.Options.GameConfig,
            server.Options.MaxLogicVersion) as PlayerModel)!.GuildState!.GuildId;

    // The operator kicks the member after the session's last save has encoded the model and before
    // the crews hear the session ended: the kick sets the crew state on a model no save reads any
    // more, so the stored model keeps the crew it encoded. Nothing tears or throws: the state is one
    // reference, set whole and read once by the encoding. And nothing is lost: every session start
    // sets the crew state from the crews' memberships, which the kick's own commit stored.
    [Fact]
    public async Task A_kick_during_the_member_s_last_save_leaves_the_next_session_outside_the_crew()
    {
        PausingStore? store = null;
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, wrapStore: inner => store = new PausingStore(inner));
        using var leader = new CrewTestClient(server, TransportKind.InProcess, "leader");
        leader.Connect();
        Assert.True(leader.Await(leader.Crew.CreateCrew(new GuildCreationRequestParams { DisplayName = "Late Leavers", JoinType = GuildJoinType.Open }), "crew created"));
        leader.Until(() => leader.Crew.IsInActiveCrew, "crew active");
        EntityId crew = leader.Guild.GuildId;
        EntityId player;
        using (var member = new CrewTestClient(server, TransportKind.InProcess, "member"))
        {
            member.Connect();
            Assert.True(member.Await(member.Crew.JoinCrew(crew), "joined", leader));
            player = member.PlayerId;
            ServerSession session = server.Server.GetSession(player)!;
            Assert.Equal(crew, server.Server.ReadSessionModel(player, m => m.GuildState!.GuildId));

            store!.PauseNextSaveOf(player);
            Task ending = Task.Run(session.OnDisconnected);
            Assert.True(store.Paused.Wait(TimeSpan.FromSeconds(30)), "the session's last save");
            try
            {
                // The kick neither waits for the ending session nor is refused by it.
                Task<bool> kicked = Task.Run(() => server.Server.Crews.Kick(crew, player));
                Assert.True(await kicked.WaitAsync(TimeSpan.FromSeconds(30)));
                // Read without the session's lock, which the paused end holds: the kick set it after the encoding.
                Assert.False(session.Model!.GuildState!.GuildId.IsValid);
            }
            finally
            {
                store.Resume.Set();
            }
            await ending;
            await session.LastSave;
            await server.Server.Store.Flush();
            Assert.Equal(crew, StoredCrewState(server.Server, player));
        }
        Assert.DoesNotContain(server.Log, line => line.Contains("Server error", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Server.Store.LoadCrewMemberships(), m => m.PlayerId == player && m.GuildId.IsValid);

        using var again = new CrewTestClient(server, TransportKind.InProcess, "member");
        again.Connect();
        Assert.Equal(player, again.PlayerId);
        Assert.Equal(CrewClientPhase.NoGuild, again.Crew.Phase);
        Assert.False(server.Server.ReadSessionModel(player, m => m.GuildState!.GuildId.IsValid));
        leader.Until(() => leader.Guild.MemberCount == 1, "the leader sees the member gone", again);
    }
}
