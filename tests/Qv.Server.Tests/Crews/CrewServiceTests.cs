/*
 * Runs crew features end to end: a ServerFixture on a test clock, CrewTestClients connected to it
 * in process, and checks on the client's copy, the server's snapshot, its log or its store. Most
 * tests go through Connect and Create, which return only when the client has its crew active.
 * Actions pass through the client's queue and come back by the server's timeline, so effects are
 * waited for with Until and not asserted at once. Refusals of queued actions show in the server's
 * log. The last test works on a SQLite store alone, without a server.
 */
using Microsoft.Data.Sqlite;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Config;
using Qv.Server.Crews;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>The crew service's rules, driven by in-process clients on the shipped content.</summary>
public sealed class CrewServiceTests
{
    /// <summary>
    /// The defaults make a crew open to anyone, with no trophy requirement, so a test names only
    /// the rule it is about.
    /// </summary>
    static GuildCreationRequestParams Params(string name, GuildJoinType joinType = GuildJoinType.Open, int trophies = 0) => new()
    {
        DisplayName = name,
        JoinType = joinType,
        TrophyRequirement = trophies,
    };

    /// <summary>
    /// The caller owns the returned client and has to dispose it.
    /// </summary>
    static CrewTestClient Connect(ServerFixture server, string name)
    {
        var client = new CrewTestClient(server, TransportKind.InProcess, name);
        client.Connect();
        return client;
    }

    /// <summary>
    /// A positive answer to the creation comes before the client's copy is in place, so the wait
    /// for an active crew has to precede reading the id from Guild.
    /// </summary>
    static EntityId Create(CrewTestClient client, GuildCreationRequestParams parameters)
    {
        Assert.True(client.Await(client.Crew.CreateCrew(parameters), "crew created"));
        client.Until(() => client.Crew.IsInActiveCrew, "crew active");
        return client.Guild.GuildId;
    }

    /// <summary>
    /// Sets up one crew for each reason of refusal, then fills the open one. The same crewless
    /// client `other` makes the refused join attempts, so no earlier join can be the cause of a
    /// refusal.
    /// </summary>
    [Fact]
    public async Task Joining_is_refused_for_an_invite_only_crew_a_trophy_requirement_a_second_crew_and_a_full_crew()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient leader = Connect(server, "leader");
        using CrewTestClient other = Connect(server, "other");
        EntityId closed = Create(leader, Params("Closed Doors", GuildJoinType.InviteOnly));
        Assert.False(other.Await(other.Crew.JoinCrew(closed), "invite-only join answered", leader));
        Assert.Equal(CrewClientPhase.NoGuild, other.Crew.Phase);

        using CrewTestClient picky = Connect(server, "picky");
        // A requirement far above the trophies of a newly connected player, so that the
        // requirement alone turns the join away.
        EntityId high = Create(picky, Params("High Trophies", trophies: 100_000));
        Assert.False(other.Await(other.Crew.JoinCrew(high), "requirement join answered", picky));
        // No crew has this id; the join is answered with a refusal and not left hanging.
        Assert.False(other.Await(other.Crew.JoinCrew(EntityId.Create(EntityKinds.Guild, 12345)), "unknown crew join answered"));

        // One crew per player: a member asking to join another crew is refused by the server itself.
        using CrewTestClient open = Connect(server, "open");
        EntityId roomy = Create(open, Params("Open Road"));
        // Sent straight over the connection instead of through Crew.JoinCrew, so the rule is
        // tested on the server whatever the client checks. The log line gives the reason, and the
        // server's own membership record must still point to the first crew.
        leader.Client.Connection.SendMessage(new CrewJoinRequest { RequestId = 99, GuildId = roomy });
        leader.Until(() => server.Log.Any(line => line.Contains("may not join") && line.Contains("AlreadyInCrew")), "second crew refused", open);
        Assert.Equal(closed, server.Server.Crews.GuildIdOf(leader.PlayerId));

        // Discovery recommends open crews with room whose requirement the player meets.
        GuildSearchResponse recommended = other.Await(other.Crew.DiscoverCrews(), "discovery", open);
        // Three crews exist at this point: the invite-only one and the one with the high
        // requirement are left out, so only the open one remains.
        Assert.Equal([roomy], recommended.Results!.Select(r => ((GuildDiscoveryInfo)r).GuildId));

        // Fifteen members fill a crew; the sixteenth is turned away.
        var joiners = new List<CrewTestClient>();
        try
        {
            // The leader already holds one place, so one joiner fewer than the limit fills the
            // crew: 14 for a limit of 15.
            for (int i = 0; i < GuildModelConstants.MaxNumMembers - 1; i++)
            {
                CrewTestClient joiner = Connect(server, "j" + i);
                // Added before the join is asserted, so that the finally block disposes this
                // client even when its join fails.
                joiners.Add(joiner);
                Assert.True(joiner.Await(joiner.Crew.JoinCrew(roomy), "join " + i, open));
            }
            // Waits for the leader's copy to show the full crew before the next player tries.
            open.Until(() => open.Guild.MemberCount == GuildModelConstants.MaxNumMembers, "full crew", [.. joiners]);
            Assert.False(other.Await(other.Crew.JoinCrew(roomy), "sixteenth join answered", open));
            // A full crew is no longer recommended, and it was the only candidate, so the list is
            // empty.
            Assert.Empty(other.Await(other.Crew.DiscoverCrews(), "discovery of a full crew", open).Results!);
            Assert.DoesNotContain(server.Server.Crews.List(), c => c.GuildId == roomy && c.Members > GuildModelConstants.MaxNumMembers);
        }
        finally
        {
            foreach (CrewTestClient joiner in joiners)
                joiner.Dispose();
        }
    }

    /// <summary>
    /// Leads a crew through its end: the leader leaves, the remaining member takes over, that
    /// member leaves too and the crew closes. The first client stays on as an outside viewer to see
    /// the closing.
    /// </summary>
    [Fact]
    public async Task A_crew_left_empty_is_closed_and_no_search_finds_it_and_a_leaders_leaving_hands_over()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        using CrewTestClient b = Connect(server, "b");
        EntityId id = Create(a, Params("Short Lived"));
        Assert.True(b.Await(b.Crew.JoinCrew(id), "joined", a));
        a.Until(() => a.Guild.MemberCount == 2, "two members", b);

        // A looks at the crew from outside once it has left; the view closes with the crew.
        Assert.True(a.Crew.LeaveCrew());
        a.Until(() => a.Crew.Phase == CrewClientPhase.NoGuild, "A left", b);
        ForeignGuildContext view = a.Await(a.Crew.ViewCrew(id), "view", b)!;
        Assert.Equal("Short Lived", view.Model.DisplayName);
        bool closedByServer = false;
        // Subscribed while B is still a member; the event comes when the last member leaves, and a
        // later subscription could miss it.
        view.ViewClosedByServer += () => closedByServer = true;
        // Viewing an id that belongs to no crew yields null instead of an exception.
        Assert.Null(a.Await(a.Crew.ViewCrew(EntityId.Create(EntityKinds.Guild, 4242)), "view of no crew", b));
        // Checks the hand-over before B leaves as well: one member left, and its role has become
        // Leader.
        b.Until(() => b.Crew.IsInActiveCrew && b.Guild.MemberCount == 1 && b.Guild.Members![b.PlayerId]!.Role == GuildMemberRole.Leader, "B leads", a);

        Assert.True(b.Crew.LeaveCrew());
        b.Until(() => b.Crew.Phase == CrewClientPhase.NoGuild, "B left", a);
        a.Until(() => closedByServer, "view closed by the server", b);
        Assert.DoesNotContain(server.Server.Crews.List(), c => c.GuildId == id);
        GuildSearchResponse found = a.Await(a.Crew.SearchCrews(new GuildSearchParams("Short")), "search", b);
        Assert.Empty(found.Results!);
        Assert.Null(server.Server.Crews.Snapshot(id));
        // Closing does not erase the crew: it is gone from the list, the search and the snapshots,
        // yet the store still returns its record, marked Closed. Code that loads crews must look
        // at that mark.
        Assert.Contains(server.Server.Store.LoadCrews(), c => c.GuildId == id && c.Closed);
    }

    /// <summary>
    /// Works through the invite rules in an order that matters: the limit is filled first, then
    /// time passes so that the same invites lapse and make room.
    /// </summary>
    [Fact]
    public async Task Invites_lapse_run_out_of_uses_and_stop_at_twenty_five_open_per_member()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        Create(a, Params("Invite Club", GuildJoinType.InviteOnly));
        var codes = new List<string>();
        for (int i = 0; i < CrewService.MaxOpenInvitesPerMember; i++)
        {
            // Each invite is valid for ten minutes, and the test clock is not advanced by hand
            // until the limit has been checked, so all of them are still open when one more is
            // asked for.
            CrewCreateInviteResponse made = a.Await(a.Crew.CreateInviteCode(TimeSpan.FromMinutes(10), 2), "invite " + i);
            Assert.Equal(CrewCreateInviteStatus.Success, made.Status);
            codes.Add(made.Invite!.InviteCode!);
        }
        Assert.Equal(CrewService.MaxOpenInvitesPerMember, codes.Distinct().Count());
        Assert.Equal(CrewCreateInviteStatus.TooManyInvites, a.Await(a.Crew.CreateInviteCode(TimeSpan.FromMinutes(10), 2), "one too many").Status);
        Assert.NotNull(a.Await(a.Crew.InspectInviteCode(codes[0]), "inspect"));

        // Past their validity they lead nowhere, and room for new ones opens.
        clock.Advance((long)TimeSpan.FromMinutes(11).TotalMilliseconds);
        // Eleven minutes have passed against a validity of ten, so the code that could be
        // inspected above now gives null.
        Assert.Null(a.Await(a.Crew.InspectInviteCode(codes[0]), "lapsed inspect"));
        // Lapsed invites do not count toward the limit, so a new one succeeds without any being
        // revoked.
        Assert.Equal(CrewCreateInviteStatus.Success, a.Await(a.Crew.CreateInviteCode(TimeSpan.FromMinutes(10), 1), "after lapse").Status);
        // An invite with zero uses is refused as NotAllowed. There is room under the limit by now,
        // so the answer cannot be mixed up with TooManyInvites.
        Assert.Equal(CrewCreateInviteStatus.NotAllowed, a.Await(a.Crew.CreateInviteCode(TimeSpan.FromMinutes(10), 0), "no uses").Status);

        using CrewTestClient outsider = Connect(server, "outsider");
        Assert.Equal(CrewCreateInviteStatus.NotAMember, outsider.Await(outsider.Crew.CreateInviteCode(TimeSpan.FromMinutes(10), 1), "outsider invite", a).Status);
    }

    /// <summary>
    /// Sends the same exaggerated report twice, outside and inside a match, and expects the server
    /// to decide what it is worth. A report of spent gems is refused whatever its amount.
    /// </summary>
    [Fact]
    public async Task A_crew_report_counts_one_plays_worth_inside_the_members_match_and_spending_reports_are_the_servers_own()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        EntityId id = Create(a, Params("Big Claims"));
        // Quests appear some time after the crew does, hence the wait and the null checks in it.
        a.Until(() => a.Guild.Quests?.GuildQuests?.Values.Any(q => q!.PrimaryType == QuestCondition.PlayGame) == true, "crew quests generated");
        LogicGuildQuest quest = a.Guild.Quests!.GuildQuests!.Values.First(q => q!.PrimaryType == QuestCondition.PlayGame)!;
        // Outside a match of the member's own a report counts nothing; inside one, one play.
        Assert.True(a.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.PlayGame, LogicGameMode.Classic1P, 1_000_000)));
        a.Until(() => server.Log.Any(line => line.Contains("Crew quest report PlayGame in Classic1P of") && line.Contains("no match of Classic1P was started")), "report outside a match refused");
        a.Client.Context!.ExecuteAction(new Qv.Shared.Actions.PlayerStartMatchAction(LogicGameMode.Classic1P));
        // The server must know of the match before time moves on, since it measures the report
        // against the match it saw start.
        a.Client.Settle();
        // Lets the shortest plausible match go by plus one second, in milliseconds: a shortest
        // match of 60 seconds would give 61,000.
        a.Frame(Qv.Shared.Actions.ClientGrantLimits.ShortestMatchSeconds(ShippedConfig.Config, LogicGameMode.Classic1P) * 1000L + 1000);
        a.Client.Settle();
        Assert.True(a.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.PlayGame, LogicGameMode.Classic1P, 1_000_000)));
        a.Until(() => server.Server.Crews.Snapshot(id)!.Quests!.GuildQuests![quest.Id!]!.MemberStatuses![a.PlayerId]!.Contributions > 0, "the match's play counted");
        GuildModel crew = server.Server.Crews.Snapshot(id)!;
        // The report claims 1,000,000 plays, and the one refused earlier claimed as many; what is
        // counted is a single play.
        Assert.Equal(1, crew.Quests!.GuildQuests![quest.Id!]!.MemberStatuses![a.PlayerId]!.Contributions);

        Assert.True(a.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.SpendGems, LogicGameMode.None, 500)));
        a.Until(() => server.Log.Any(line => line.Contains("Crew quest report SpendGems")), "spend report refused");
        // The client's copy followed the server's throughout.
        a.Until(() => a.Guild.Quests!.GuildQuests![quest.Id!]!.MemberStatuses![a.PlayerId]!.Contributions == 1, "copy follows");
        // The server counted less than the client asked for, and the client's copy must still have
        // followed without a checksum mismatch.
        Assert.DoesNotContain(a.Client.Log, line => line.Contains("Checksum mismatch"));
    }

    /// <summary>
    /// Tries a server-only action by both ways: through the client's queue, which throws, and as a
    /// hand-encoded message, which the server has to refuse.
    /// </summary>
    [Fact]
    public async Task A_server_action_sent_as_a_members_action_is_refused_and_the_session_goes_on()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        Create(a, Params("Forgers"));
        Assert.Throws<InvalidOperationException>(() => a.Crew.GuildContext!.EnqueueAction(new GuildMemberAdd { PlayerId = EntityId.Create(EntityKinds.Player, 77) }));

        // Encoding the action by hand goes around the check in EnqueueAction, so the message
        // reaches the server as a modified client could send it.
        byte[] forged = CrewWire.EncodeActions([new GuildMemberAdd { PlayerId = EntityId.Create(EntityKinds.Player, 77), PlayerData = new GuildMemberPlayerData() }], 1);
        a.Client.Connection.SendMessage(new CrewEnqueueActions { ChannelId = CrewService.OwnChannelId, Actions = forged });
        a.Until(() => server.Log.Any(line => line.Contains("GuildMemberAdd from") && line.Contains("not a member's action")), "forged action refused");
        // Still the leader alone: the forged member was not added.
        Assert.Equal(1, a.Guild.MemberCount);
        // An ordinary shout after the refusal shows that the server dropped the action without
        // closing the session or blocking the queue.
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "still here"])));
        a.Until(() => a.Guild.Feed!.FeedMessages!.Any(m => m!.Parameters?[1] == "still here"), "session goes on");
    }

    /// <summary>
    /// Makes the client's copy differ from the server's and expects the client to recover by itself
    /// with a new state.
    /// </summary>
    [Fact]
    public async Task A_timeline_update_the_copy_cannot_follow_brings_a_fresh_crew_state()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        Create(a, Params("Drifters"));
        // Kept to compare by reference later: recovery replaces the context object instead of
        // repairing it, so code that holds on to a GuildContext would be left with the old one.
        GuildClientContext before = a.Crew.GuildContext!;
        // Something outside the timeline changed the copy: the next checksum differs.
        before.CommittedModel.Description = "tampered";
        before.CommittedModel.TrophyRequirement = 5;
        // The altered copy goes unnoticed until an update arrives with a checksum; this shout
        // brings one about.
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "after"])));
        a.Until(() => a.Crew.GuildContext != before && a.Crew.IsInActiveCrew, "fresh crew state");
        Assert.Contains(a.Client.Log, line => line.Contains("Checksum mismatch while applying guild updates from server."));
        // The crew was created with requirement 0, so the 5 written into the old copy is gone.
        Assert.Equal(0, a.Guild.TrophyRequirement);
        // The shout whose update failed on the client was applied on the server, so it comes with
        // the fresh state and is not lost.
        Assert.Contains(a.Guild.Feed!.FeedMessages!, m => m!.Parameters?[1] == "after");
        // The rebuilt copy follows the next updates again.
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "again"])));
        a.Until(() => a.Guild.Feed!.FeedMessages!.Any(m => m!.Parameters?[1] == "again"), "follows again");
    }

    /// <summary>
    /// Checks the same filter at creation and at a rename, where the refusal shows differently: a
    /// creation is answered with false, a rename only leaves a line in the server's log.
    /// </summary>
    [Fact]
    public async Task Creation_is_held_to_the_name_bounds_and_the_word_filter()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        // Three characters are too few and 21 too many; the third name has a fitting length but a
        // filtered word, and the last contains a control character.
        foreach (string name in new[] { "abc", new string('x', 21), "fuck club", "Bad\u0001Name" })
        {
            Assert.False(a.Await(a.Crew.CreateCrew(Params(name)), "creation of " + name));
            // A refusal leaves the client without a crew, so the next name starts from the same
            // state.
            Assert.Equal(CrewClientPhase.NoGuild, a.Crew.Phase);
        }
        Assert.Empty(server.Server.Crews.List());
        // Five characters outside the Latin alphabet are enough and pass the filter.
        Assert.True(a.Await(a.Crew.CreateCrew(Params("夜猫子车队")), "a fair name"));
        a.Until(() => a.Crew.IsInActiveCrew, "crew active");
        // A rename is held to the same filter.
        Assert.True(a.Crew.Enqueue(new GuildDataUpdate("fuck club", null, 0, null, GuildJoinType.Open)));
        a.Until(() => server.Log.Any(line => line.Contains("refused by the word filter")), "rename refused");
        Assert.True(a.Crew.Enqueue(new GuildDataUpdate("Night Riders", null, 0, null, GuildJoinType.Open)));
        a.Until(() => a.Guild.DisplayName == "Night Riders", "fair rename");
    }

    /// <summary>
    /// Drives the operator's console commands through Program.RunCommand while two clients watch
    /// the effects arrive.
    /// </summary>
    [Fact]
    public async Task The_operator_lists_a_crew_shows_it_and_kicks_a_member()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        using CrewTestClient b = Connect(server, "b");
        EntityId id = Create(a, Params("Console Crew"));
        Assert.True(b.Await(b.Crew.JoinCrew(id), "joined", a));
        var log = new List<string>();
        // The commands take ids as 16 lower-case hex digits with leading zeros, so a raw value of
        // 42 would be typed as 000000000000002a.
        string crewText = id.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        string playerText = b.PlayerId.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        // The output lines of all the commands gather in one list, so each later check searches
        // everything printed so far and needs a text of its own to look for.
        Assert.True(Program.RunCommand(server.Server, "crews", log.Add));
        Assert.Contains(log, line => line.Contains(crewText) && line.Contains("Console Crew") && line.Contains("2 members"));
        Assert.True(Program.RunCommand(server.Server, "crew " + crewText, log.Add));
        Assert.Contains(log, line => line.Contains(playerText) && line.Contains("LowTier"));
        Assert.True(Program.RunCommand(server.Server, $"crew-kick {crewText} {playerText}", log.Add));
        // The kick must have reached B before the same command is repeated below.
        b.Until(() => b.Crew.Phase == CrewClientPhase.NoGuild, "B kicked by the operator", a);
        a.Until(() => a.Guild.MemberCount == 1, "A sees it", b);
        // The return value says that the command was recognised, not that it achieved anything:
        // kicking a player who is already gone still returns true, and so does asking for a crew
        // that does not exist.
        Assert.True(Program.RunCommand(server.Server, $"crew-kick {crewText} {playerText}", log.Add));
        Assert.Contains(log, line => line.Contains("is not in crew"));
        Assert.True(Program.RunCommand(server.Server, "crew nonsense", log.Add));
        Assert.Contains(log, line => line.Contains("No open crew"));

        // A rename keeps the words of the name and holds it to the name's bounds.
        Assert.True(Program.RunCommand(server.Server, $"crew-rename {crewText} Night  Shift Crew", log.Add));
        a.Until(() => a.Guild.DisplayName == "Night Shift Crew", "the operator's rename");
        Assert.True(Program.RunCommand(server.Server, $"crew-rename {crewText} Tiny", log.Add));
        Assert.Contains(log, line => line.Contains("not renamed"));
        // The four-letter name was refused, so the server keeps the one before it.
        Assert.Equal("Night Shift Crew", server.Server.Crews.Snapshot(id)!.DisplayName);
    }

    /// <summary>
    /// Checks the crew's name in three places that must agree: the player's own row, the listed
    /// rows and the service's direct answer.
    /// </summary>
    [Fact]
    public async Task A_members_player_board_rows_carry_the_crews_badge()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        Create(a, Params("Badge Crew"));
        PlayerLeaderboardsResponse? board = null;
        // The answer arrives through the dispatcher, so the handler is registered before the
        // request is sent; Until then polls the captured variable.
        a.Client.Dispatcher.AddHandler<PlayerLeaderboardsResponse>(answer => board = answer);
        a.Client.Connection.SendMessage(new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesGlobal });
        a.Until(() => board != null, "player board");
        Assert.Equal("Badge Crew", board!.CurrentPlayerScore!.CrewData!.Name);
        Assert.Equal("Badge Crew", board.Scores!.Single().CrewData!.Name);
        Assert.Equal("Badge Crew", server.Server.Crews.CrewDataOf(a.PlayerId)!.Name);
    }

    /// <summary>
    /// A crew with a single member, so that the crew's score can be compared directly with that
    /// member's pass level.
    /// </summary>
    [Fact]
    public async Task The_crews_pass_level_board_counts_each_members_pass_level()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        Create(a, Params("Level Crew"));
        GuildLeaderboardsResponse? board = null;
        a.Client.Dispatcher.AddHandler<GuildLeaderboardsResponse>(answer => board = answer);
        a.Client.Connection.SendMessage(new GuildLeaderboardsRequest { Type = LogicLeaderboardType.CrewPassLevel });
        a.Until(() => board != null, "crew pass-level board");
        // A new player stands on level 1 of the running season, as the pass screen shows.
        Assert.Equal(1, board!.CurrentCrewScore!.Score);
        // Single also fails if the crew were listed twice.
        Assert.Equal(1, board.Scores!.Single(score => score.CrewName == "Level Crew").Score);
    }

    /// <summary>
    /// Calls the crew service's hooks directly with the player's server session, which tests the
    /// sharing and counting without opening a box or buying anything.
    /// </summary>
    [Fact]
    public async Task Opened_boxes_tokens_reach_every_member_and_spent_gems_count_for_a_spending_quest()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using CrewTestClient a = Connect(server, "a");
        using CrewTestClient b = Connect(server, "b");
        EntityId id = Create(a, Params("Token Crew"));
        Assert.True(b.Await(b.Crew.JoinCrew(id), "joined", a));
        ServerSession session = server.Server.GetSession(a.PlayerId)!;
        server.Server.Crews.OnContributionTokens(session, 3);
        // The tokens are not split: the contributor's total goes up by 3, and B, who contributed
        // nothing, also has 3 to claim.
        b.Until(() => b.Guild.Members![a.PlayerId]!.TotalTokensContributed == 3 && b.Guild.Members[b.PlayerId]!.TokensToClaim == 3, "tokens shared", a);

        // The shipped third slot is the pro-pass spending quest: it counts what the server saw spent.
        a.Until(() => a.Guild.Quests?.GuildQuests?.Count > 0, "crew quests generated", b);
        GuildModel crew = server.Server.Crews.Snapshot(id)!;
        // If no quest counts spent gems, the exception lists each quest's type and premium flag,
        // so a change in the shipped content can be recognised from the failure message.
        LogicGuildQuest spend = crew.Quests!.GuildQuests!.Values.SingleOrDefault(q => q!.PrimaryType == QuestCondition.SpendGems) ?? throw new InvalidOperationException(string.Join(",", crew.Quests.GuildQuests.Values.Select(q => $"{q!.PrimaryType}/{q.IsPremium}")));
        server.Server.Crews.OnCurrencySpent(session, InAppCurrencyType.Gems, 40);
        // Unlike a client's own spending report, an amount the server passes in is counted in
        // full: 40 gems make 40 contributions.
        a.Until(() => a.Guild.Quests!.GuildQuests![spend.Id!]!.MemberStatuses![a.PlayerId]!.Contributions == 40, "spend counted", b);
        server.Server.Crews.OnCurrencySpent(session, InAppCurrencyType.RealWorldCurrency, 40);
        Assert.DoesNotContain(a.Client.Log, line => line.Contains("Checksum mismatch"));
    }

    /// <summary>
    /// Builds a database with the older tables by hand, then opens it twice through the store: once
    /// to gain the crew tables and write a crew, once to show that both old and new data are on
    /// disk.
    /// </summary>
    [Fact]
    public async Task A_store_made_before_crews_opens_with_its_players_and_gains_the_crew_tables()
    {
        string folder = Directory.CreateTempSubdirectory("qv-crew-migrate-").FullName;
        try
        {
            // The file must carry the store's own name, or Open would not find it in the folder.
            string path = Path.Combine(folder, SqliteServerStore.FileName);
            // Without pooling, disposing the connection really closes the file, so the store does
            // not open it beside a leftover handle.
            using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                old.Open();
                using SqliteCommand create = old.CreateCommand();
                // The schema the store had before crews, with one player in it.
                create.CommandText = """
                    PRAGMA journal_mode=WAL;
                    CREATE TABLE players (id INTEGER PRIMARY KEY, model BLOB NOT NULL);
                    CREATE TABLE accounts (device_id TEXT PRIMARY KEY, player_id INTEGER NOT NULL, token_hash TEXT NOT NULL);
                    CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                    INSERT INTO meta (key, value) VALUES ('imported-file-store', '0 players, 0 accounts');
                    INSERT INTO players (id, model) VALUES (42, x'0102');
                    INSERT INTO accounts (device_id, player_id, token_hash) VALUES ('dev', 42, 'hash');
                    """;
                create.ExecuteNonQuery();
            }
            SqliteConnection.ClearAllPools();
            using (SqliteServerStore store = SqliteServerStore.Open(folder))
            {
                // The two bytes x'0102' written above come back unchanged, so opening the store
                // did not touch the existing players.
                Assert.Equal([1, 2], store.LoadPlayer(EntityId.FromRaw(42)));
                Assert.NotNull(store.LoadAccount("dev"));
                // An empty result already shows that the table exists, since a query on a missing
                // one would throw.
                Assert.Empty(store.LoadCrews());
                var crew = new StoredCrew(EntityId.Create(EntityKinds.Guild, 5), "Old Timers", false, 1, 10, 0, [9]);
                // Awaited so that the commit is finished before the store is disposed. It writes
                // the crew and the membership of player 42 together.
                await store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(EntityId.FromRaw(42), crew.GuildId)], []));
            }
            using (SqliteServerStore store = SqliteServerStore.Open(folder))
            {
                Assert.Equal([1, 2], store.LoadPlayer(EntityId.FromRaw(42)));
                Assert.Equal("Old Timers", Assert.Single(store.LoadCrews()).Name);
                Assert.Equal(EntityId.FromRaw(42), Assert.Single(store.LoadCrewMemberships()).PlayerId);
            }
        }
        finally
        {
            // A pooled connection can keep the database file open after it is disposed, and
            // deleting the folder could then fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
