/*
 * Runs a real server with several crew clients and checks what a viewer outside a crew receives,
 * when a view stops, and when invite creation is refused. Each test builds its own clock and
 * server, connects clients, founds a crew through Create, then drives everything by frames. Until
 * and Await step the client they are called on and also the clients passed as extra arguments, so
 * a client whose messages matter to a wait has to be passed to it. The three tests run over both
 * TCP and the in-process transport.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Server.Crews;
using Qv.Shared.Config;
using Qv.Shared.Crew;

namespace Qv.Server.Tests.Crews;

/// <summary>A crew looked at from outside follows the crew while the view is open; invite codes are made only so fast.</summary>
[Collection(nameof(CrewSockets))]
public sealed class CrewViewAndInviteTests
{
    /// <summary>
    /// Crews are open unless told otherwise, so a second client can join by id without an invite.
    /// </summary>
    static GuildCreationRequestParams Params(string name, GuildJoinType joinType = GuildJoinType.Open) => new() { DisplayName = name, JoinType = joinType };

    /// <summary>
    /// Returns only once the session has started and the crew phase has left NoSession, so callers
    /// can send crew requests at once. The caller disposes the client.
    /// </summary>
    static CrewTestClient Connect(ServerFixture server, TransportKind transport, string name)
    {
        var client = new CrewTestClient(server, transport, name);
        client.Connect();
        return client;
    }

    /// <summary>
    /// A true answer to the creation is not enough: Guild throws until the crew client holds a
    /// committed model, so this also waits for the crew to be active.
    /// </summary>
    static void Create(CrewTestClient leader, GuildCreationRequestParams parameters)
    {
        Assert.True(leader.Await(leader.Crew.CreateCrew(parameters), "crew created"));
        leader.Until(() => leader.Crew.IsInActiveCrew, "the leader's crew");
    }

    /// <summary>
    /// Parameters holds the sender's name at 0 and the text at 1, as in ["A", "while viewed"]. The
    /// type is tested first, so other feed messages are never indexed. A missing feed counts as no
    /// shout, which lets waits poll this early.
    /// </summary>
    static bool HasShout(GuildModel guild, string text) =>
        guild.Feed?.FeedMessages?.Any(m => m?.MessageType == FeedMessageType.ShoutMessage && m.Parameters?[1] == text) ?? false;

    /// <summary>
    /// The crew client's log is written into the same list as the connection's, so this one check
    /// covers both.
    /// </summary>
    static void NoLostThread(CrewTestClient client) =>
        Assert.DoesNotContain(client.Client.Log, line => line.Contains("out of sync") || line.Contains("Checksum mismatch") || line.Contains("no longer follows"));

    [Theory]
    [InlineData(TransportKind.Tcp)]
    [InlineData(TransportKind.InProcess)]
    public async Task A_viewer_sees_shouts_joins_and_ticks_of_the_viewed_crew_until_it_closes(TransportKind transport)
    {
        var clock = new TestClock();
        // Declared before the clients, so it is disposed after them.
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, transport, "a");
        using CrewTestClient b = Connect(server, transport, "b");
        using CrewTestClient viewer = Connect(server, transport, "viewer");
        Create(a, Params("Open House"));
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "before the view"])));
        a.Until(() => HasShout(a.Guild, "before the view"), "first shout");

        ForeignGuildContext view = viewer.Await(viewer.Crew.ViewCrew(a.Guild.GuildId), "view answered", a)!;
        Assert.NotNull(view);
        int updates = 0;
        bool closed = false;
        // Subscribed before any further frame is stepped, so updates caused by the shout below are
        // counted.
        view.Updated += () => updates++;
        view.ViewClosedByServer += () => closed = true;
        Assert.True(HasShout(view.Model, "before the view"));
        int tickAtStart = view.Model.CurrentTick;

        // While the view is open the crew's own updates reach it: a shout, a join, the clock.
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "while viewed"])));
        viewer.Until(() => HasShout(view.Model, "while viewed"), "the viewer sees the shout", a, b);
        Assert.True(b.Await(b.Crew.JoinCrew(a.Guild.GuildId), "B joins", a, viewer));
        viewer.Until(() => view.Model.MemberCount == 2, "the viewer sees B join", a, b);
        // Counts from the tick read before the second shout: a view that opened at tick 100 must
        // reach 120.
        viewer.Until(() => view.Model.CurrentTick >= tickAtStart + 20, "the viewer's crew clock runs", a, b);
        Assert.True(updates > 0);
        Assert.Equal(a.Guild.MemberCount, view.Model.MemberCount);
        NoLostThread(viewer);
        Assert.False(closed);

        // The crew left empty closes; so does the view.
        Assert.True(b.Crew.LeaveCrew());
        b.Until(() => b.Crew.Phase == CrewClientPhase.NoGuild, "B left", a, viewer);
        // B has already left, so A is the last member and this empties the crew.
        Assert.True(a.Crew.LeaveCrew());
        viewer.Until(() => closed, "the view closed with the crew", a, b);
        NoLostThread(viewer);
    }

    [Theory]
    [InlineData(TransportKind.Tcp)]
    [InlineData(TransportKind.InProcess)]
    public async Task An_ended_view_hears_no_more_and_a_view_out_of_step_closes_itself(TransportKind transport)
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, transport, "a");
        using CrewTestClient viewer = Connect(server, transport, "viewer");
        Create(a, Params("Quiet Street"));

        ForeignGuildContext first = viewer.Await(viewer.Crew.ViewCrew(a.Guild.GuildId), "view", a)!;
        first.Dispose();
        // Read after the dispose, so any later movement of the tick would come from an update
        // reaching the ended view.
        int tick = first.Model.CurrentTick;
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "after the end"])));
        a.Until(() => HasShout(a.Guild, "after the end"), "shout", viewer);
        // The shout's round trip to A took frames of the viewer too: nothing reached the ended view.
        Assert.False(HasShout(first.Model, "after the end"));
        Assert.Equal(tick, first.Model.CurrentTick);

        // A copy that someone changed behind the timeline's back no longer matches the checksums: it closes, and a new look works.
        ForeignGuildContext second = viewer.Await(viewer.Crew.ViewCrew(a.Guild.GuildId), "second view", a)!;
        bool closed = false;
        second.ViewClosedByServer += () => closed = true;
        // Changes only the viewer's copy. The shout that follows gives the view an update to
        // compare against.
        second.Model.TrophyRequirement += 1;
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "to a broken copy"])));
        viewer.Until(() => closed, "the broken view closes", a);
        Assert.Contains(viewer.Client.Log, line => line.Contains("no longer follows"));
        ForeignGuildContext third = viewer.Await(viewer.Crew.ViewCrew(a.Guild.GuildId), "third view", a)!;
        // The fresh copy contains the shout that broke the second view, so the crew itself was
        // unharmed.
        Assert.True(HasShout(third.Model, "to a broken copy"));
    }

    [Theory]
    [InlineData(TransportKind.Tcp)]
    [InlineData(TransportKind.InProcess)]
    public async Task Invite_codes_made_faster_than_the_rate_are_refused_as_rate_limited_until_the_window_passes(TransportKind transport)
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, transport, "a");
        Create(a, Params("Code Makers", GuildJoinType.InviteOnly));
        // Codes valid one second each: never 25 open at once, yet only so many in the window.
        for (int i = 0; i < CrewService.MaxInvitesPerWindow; i++)
        {
            Assert.Equal(CrewCreateInviteStatus.Success, a.Await(a.Crew.CreateInviteCode(TimeSpan.FromSeconds(1), 1), "invite " + i).Status);
            // Outlives the code just made: one created at 0 ms expires at 1000 and the next is
            // requested no earlier than 1500. The whole loop has to fit inside the rate window, or
            // the early codes would stop counting and the extra request would succeed.
            clock.Advance(1500);
        }
        CrewCreateInviteResponse refused = a.Await(a.Crew.CreateInviteCode(TimeSpan.FromSeconds(1), 1), "one too fast");
        Assert.Equal(CrewCreateInviteStatus.RateLimited, refused.Status);
        Assert.Null(refused.Invite);
        // Ties the refusal to the server's rate check, not just to the status the client was sent.
        Assert.Contains(server.Log, line => line.Contains("refused: more than"));

        clock.Advance(CrewService.InviteRateWindow.Milliseconds);
        Assert.Equal(CrewCreateInviteStatus.Success, a.Await(a.Crew.CreateInviteCode(TimeSpan.FromHours(1), 1), "after the window").Status);
    }
}
