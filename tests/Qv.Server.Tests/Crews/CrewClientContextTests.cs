/*
 * Feeds hand-built timeline updates to a GuildClientContext and checks what it sends, applies,
 * logs and refuses, with no server or socket involved. Pair builds two separate but equal crew
 * models; Update plays operations on the server's one and wraps them with the checksum it ends on;
 * the context then has to reach the same state from the client's one. The order matters: whatever
 * should differ on the server's model must be changed before Update is called, because the
 * checksum is taken there. The last test leaves the context out and runs the role actions directly
 * on a model.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>The member's crew copy: queued actions wait for the server, and an update that does not fit is not applied.</summary>
public sealed class CrewClientContextTests
{
    /// <summary>
    /// A fixed instant rather than the current time: both models of a pair carry it, so their
    /// checksums can be equal and a run gives the same result on any day.
    /// </summary>
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before every one
    /// of them and Install has to bear being called repeatedly.
    /// </summary>
    public CrewClientContextTests() => GlobalOptions.Install();

    static EntityId Player(ulong n) => EntityId.Create(new EntityKind(1), n);

    static SharedGameConfig Config() => ShippedConfig.Config;

    // The server's copy and the client's, equal at the start; the client's sits at tick 5.
    static (GuildModel Server, GuildModel Client) Pair()
    {
        SharedGameConfig config = Config();
        // Called twice, so the two models share only the config: an action executed on the
        // server's copy leaves the client's untouched until an update brings it.
        GuildModel Make()
        {
            var guild = new GuildModel { GuildId = EntityId.Create(new EntityKind(2), 3), DisplayName = "Owls", TimeAtFirstTick = Start, CreatedAt = Start, GameConfig = config };
            guild.AddMember(Player(1), 1, GuildMemberRole.Leader, new GuildMemberPlayerData { DisplayName = "甲" });
            guild.AddMember(Player(2), 2, GuildMemberRole.LowTier, new GuildMemberPlayerData { DisplayName = "乙" });
            // These five ticks are why the updates that fit start at tick 5; change the count and
            // the start positions and expected positions in the tests must change with it.
            for (int i = 0; i < 5; i++)
                guild.Tick();
            return guild;
        }
        return (Make(), Make());
    }

    /// <summary>
    /// Executes the operations on the server's model and only then takes its checksum, so the
    /// update states the result the client must reach. The start tick and operation are passed
    /// through as given, not read from the model, which lets a test claim a position the journal is
    /// not at.
    /// </summary>
    static CrewTimelineUpdate Update(GuildModel server, int startTick, int startOperation, params CrewTimelineOperation[] operations)
    {
        foreach (CrewTimelineOperation operation in operations)
        {
            // An operation without an action stands for one tick: `new CrewTimelineOperation()`
            // alone moves the model from tick 5 to 6.
            if (operation.Action == null)
            {
                server.Tick();
                continue;
            }
            // The invoking player travels beside the action, not in it, so it is put on the action
            // before execution; otherwise the server's model would run it without its invoker.
            operation.Action.InvokingPlayerId = operation.InvokingPlayerId;
            operation.Action.Execute(server, commit: true);
        }
        return new CrewTimelineUpdate
        {
            ChannelId = 1,
            Operations = CrewWire.EncodeOperations([.. operations], 1),
            FinalChecksum = CrewWire.Checksum(server, 1),
            StartTick = startTick,
            StartOperation = startOperation,
        };
    }

    /// <summary>
    /// Follows one shout through its whole way: enqueued, sent by the next Update, and visible in
    /// the committed model only after the server's timeline update carries it.
    /// </summary>
    [Fact]
    public void A_queued_action_is_sent_on_the_update_and_shows_only_when_the_servers_timeline_brings_it_back()
    {
        (GuildModel server, GuildModel client) = Pair();
        var sent = new List<MetaMessage>();
        var log = new List<string>();
        // The send callback records each message and reports success; the log sink collects the
        // text so the end of the test can show that nothing was complained about.
        var context = new GuildClientContext(new ModelLog("crew") { Sink = (_, _, text) => log.Add(text) }, Player(1), client, 1, 0, 1, m => { sent.Add(m); return true; });
        var shout = new CrewCreateFeedMessage(Player(1), FeedMessageType.ShoutMessage, ["甲", "你好"]);
        Assert.True(context.DryExecuteAction(shout, out _));
        context.EnqueueAction(shout);
        // Enqueueing alone must not touch the committed model: a change made here, ahead of the
        // server, would break the next checksum.
        Assert.Empty(context.CommittedModel.Feed!.FeedMessages!);
        context.Update(Start);
        var enqueue = Assert.IsType<CrewEnqueueActions>(Assert.Single(sent));
        CrewActionBase queued = Assert.Single(CrewWire.DecodeActions(enqueue.Actions, Config(), 1));
        Assert.IsType<CrewCreateFeedMessage>(queued);
        // A second Update with nothing newly queued sends nothing, so the action goes out once and
        // not on each frame.
        context.Update(Start);
        Assert.Single(sent);

        // The server's update: a tick, then the shout beside its invoking player.
        CrewTimelineUpdate update = Update(server, 5, 0, new CrewTimelineOperation(),
            new CrewTimelineOperation { Action = new CrewCreateFeedMessage(Player(1), FeedMessageType.ShoutMessage, ["甲", "你好"]), InvokingPlayerId = Player(1) });
        // The update is built from a new action instance, as the server would decode its own, and
        // runs on the client's model from tick 5, operation 0.
        Assert.True(context.HandleGuildTimelineUpdateMessage(update));
        Assert.Equal("你好", context.CommittedModel.Feed!.FeedMessages!.Single()!.Parameters![1]);
        // From (5, 0, 0) the tick leads to tick 6, operation 0, and the shout then counts as
        // operation 1 of that tick: (6, 1, 0).
        Assert.Equal(new CrewJournalPosition(6, 1, 0), context.Journal.CommittedPosition);
        Assert.Empty(log);
    }

    /// <summary>
    /// The journal stands at tick 5, operation 0. Only the first row names that place; one tick
    /// behind, one tick ahead or one operation ahead is refused, and the model stays at tick 5
    /// instead of going on to 6.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(6, 0, false)]
    [InlineData(5, 1, false)]
    public void An_update_applies_only_where_the_journal_stands(int startTick, int startOperation, bool applies)
    {
        (GuildModel server, GuildModel client) = Pair();
        var log = new List<string>();
        var context = new GuildClientContext(new ModelLog("crew") { Sink = (_, _, text) => log.Add(text) }, Player(1), client, 1, 0, 1, _ => true);
        CrewTimelineUpdate update = Update(server, startTick, startOperation, new CrewTimelineOperation());
        Assert.Equal(applies, context.HandleGuildTimelineUpdateMessage(update));
        Assert.Equal(applies ? 6 : 5, context.CommittedModel.CurrentTick);
        if (!applies)
            Assert.Contains(log, line => line.StartsWith("GuildTimelineUpdateMessage is out of sync. Journal was at (5, 0, 0)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the start position fits, so the failure can come only from the state: the server's
    /// model differs in one field the operations do not touch.
    /// </summary>
    [Fact]
    public void An_update_whose_checksum_differs_reports_the_operations_and_fails()
    {
        (GuildModel server, GuildModel client) = Pair();
        var log = new List<string>();
        var context = new GuildClientContext(new ModelLog("crew") { Sink = (_, _, text) => log.Add(text) }, Player(1), client, 1, 0, 1, _ => true);
        // Has to come before Update, which takes the checksum from this model.
        server.TrophyRequirement = 9;
        CrewTimelineUpdate update = Update(server, 5, 0, new CrewTimelineOperation(),
            new CrewTimelineOperation { Action = new CrewCreateFeedMessage(Player(2), FeedMessageType.ShoutMessage, ["乙", "嗨"]), InvokingPlayerId = Player(2) });
        Assert.False(context.HandleGuildTimelineUpdateMessage(update));
        // The log names the update's operations in order, a tick as "Tick" and an action by its
        // type, so a mismatch can be traced to what was being applied.
        Assert.Contains(log, line => line.Contains("with operations Tick,CrewCreateFeedMessage."));
        Assert.Contains("Checksum mismatch while applying guild updates from server.", log);
    }

    [Fact]
    public void A_server_action_cannot_be_queued_and_a_null_model_is_refused()
    {
        (_, GuildModel client) = Pair();
        var context = new GuildClientContext(new ModelLog("crew"), Player(1), client, 1, 0, 1, _ => true);
        var error = Assert.Throws<InvalidOperationException>(() => context.EnqueueAction(new GuildMemberRemove { PlayerId = Player(2) }));
        Assert.Equal("Tried to enqueue Action GuildMemberRemove which does not have FollowerSynchronized mode. ExecuteFlags=$0.", error.Message);
        Assert.Equal("model", Assert.Throws<ArgumentNullException>(() => new GuildClientContext(new ModelLog("crew"), Player(1), null!, 1, 0, 1, _ => true)).ParamName);
    }

    /// <summary>
    /// The steps build on each other: the refused actions run with commit false and leave the roles
    /// alone, while each committed one sets up the roles for the next check.
    /// </summary>
    [Fact]
    public void Role_changes_follow_the_crews_permissions_and_the_expected_changes()
    {
        (GuildModel guild, _) = Pair();
        guild.AddMember(Player(3), 3, GuildMemberRole.LowTier, new GuildMemberPlayerData());
        // A promotion to leader demotes the leader; stating other changes is refused.
        var handOver = new GuildMemberEditRole(Player(2), GuildMemberRole.Leader, guild.ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent.MemberEdit, Player(2), GuildMemberRole.Leader)) { InvokingPlayerId = Player(1) };
        // States only the promotion of player 2 and leaves out the demotion of player 1 that comes
        // with it, so it does not match the changes the crew computes.
        var stale = new GuildMemberEditRole(Player(2), GuildMemberRole.Leader, new() { [Player(2)] = GuildMemberRole.Leader }) { InvokingPlayerId = Player(1) };
        // Player 2 is still LowTier when this is tried; it must run before the hand-over commits,
        // which makes the same player leader.
        var byMember = new GuildMemberEditRole(Player(3), GuildMemberRole.MiddleTier, new() { [Player(3)] = GuildMemberRole.MiddleTier }) { InvokingPlayerId = Player(2) };
        Assert.False(stale.Execute(guild, commit: false).IsSuccess);
        Assert.False(byMember.Execute(guild, commit: false).IsSuccess);
        Assert.True(handOver.Execute(guild, commit: true).IsSuccess);
        Assert.Equal((GuildMemberRole.MiddleTier, GuildMemberRole.Leader), (guild.Members![Player(1)]!.Role, guild.Members[Player(2)]!.Role));
        // The new leader kicks the old one; a kick upward is refused.
        Assert.False(new GuildMemberKick(Player(2), null) { InvokingPlayerId = Player(3) }.Execute(guild, commit: false).IsSuccess);
        // A committed kick removes the member and also leaves an entry under that player in
        // PendingKicks.
        Assert.True(new GuildMemberKick(Player(1), null) { InvokingPlayerId = Player(2) }.Execute(guild, commit: true).IsSuccess);
        Assert.False(guild.TryGetMember(Player(1), out _));
        Assert.True(guild.PendingKicks!.ContainsKey(Player(1)));
        // A leader who leaves hands over to the best remaining member.
        Assert.True(new GuildMemberRemove { PlayerId = Player(2) }.Execute(guild, commit: true).IsSuccess);
        Assert.Equal(GuildMemberRole.Leader, guild.Members![Player(3)]!.Role);
    }
}
