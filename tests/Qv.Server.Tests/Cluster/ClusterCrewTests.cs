using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Server.Crews;
using Qv.Server.Tests.Crews;
using Qv.Server.Tests.Stores;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>Members of one crew in session on different silos: one crew for all, kept whichever silo serves them.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class ClusterCrewTests(PostgresFixture postgres)
{
    static GuildCreationRequestParams Params(string name) => new()
    {
        DisplayName = name,
        Description = "every evening",
        JoinType = GuildJoinType.Open,
        SearchTags = [GuildSearchTag.Casual],
        Emblem = new LogicEmblemData { BackgroundColor = 1, Pattern = 2 },
    };

    static bool HasShout(CrewTestClient client, string text) =>
        client.Crew.GuildContext?.CommittedModel.Feed?.FeedMessages?.Any(m => m?.MessageType == FeedMessageType.ShoutMessage && m.Parameters?[1] == text) ?? false;

    // Logs in on silo 0 again and again, as a player would, until a session starts (a login may be
    // refused while the cluster finds out what has happened). The crew client listens from the start.
    static CrewTestClient LogInUntilServed(SiloSet cluster, string name, CrewTestClient other)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(120), "no silo took the player: " + string.Join(" | ", cluster.Log.TakeLast(20)));
            TestClient client = cluster.Client(0, name + ".credentials");
            var attempt = new CrewTestClient(client, client.Clock, cluster.Config, name) { FrameMs = 1 };
            client.Connection.Connect();
            attempt.Until(() => client.Sessions > 0 || client.Connection.HasFailed, "a session or a refusal", other);
            if (client.Sessions > 0)
                return attempt;
            attempt.Dispose();
        }
    }

    static CrewTestClient Member(SiloSet cluster, int silo, string name) => new(cluster.Client(silo, name + ".credentials"), cluster.Clock, cluster.Config, name);

    [SkippableFact]
    public async Task Two_players_on_two_silos_create_join_talk_claim_and_leave_one_crew()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        using CrewTestClient a = Member(cluster, 0, "a");
        using CrewTestClient b = Member(cluster, 1, "b");
        a.Connect();
        b.Connect();
        Assert.Equal(CrewClientPhase.NoGuild, b.Crew.Phase);

        // A founds on silo 0; B finds it on silo 1 and joins.
        Assert.True(a.Await(a.Crew.CreateCrew(Params("Night Owls")), "crew created"));
        a.Until(() => a.Crew.IsInActiveCrew, "A's crew active");
        EntityId guildId = a.Guild.GuildId;
        GuildSearchResponse found = b.Await(b.Crew.SearchCrews(new GuildSearchParams("night")), "search answered on silo 1");
        Assert.Contains(found.Results!, r => ((GuildDiscoveryInfo)r).GuildId == guildId);
        Assert.True(b.Await(b.Crew.JoinCrew(guildId), "joined", a));
        b.Until(() => b.Crew.IsInActiveCrew, "B's crew active", a);
        a.Until(() => a.Guild.MemberCount == 2, "A on silo 0 sees B join", b);
        Assert.Equal(a.Guild.Members!.Keys.Order(), b.Guild.Members!.Keys.Order());
        Assert.True(b.Guild.Members![a.PlayerId]!.IsOnline);
        // Both silos' operators see the one crew.
        for (int silo = 0; silo < 2; silo++)
            Assert.Equal([(guildId, 2)], cluster.Silos[silo].Server.Crews.List().Select(c => (c.GuildId, c.Members)));
        Assert.Equal(guildId, cluster.Silos[0].Server.Crews.GuildIdOf(b.PlayerId));

        // Each hears the other's shout across the silos.
        Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "hello from A"])));
        Assert.True(b.Crew.Enqueue(new CrewCreateFeedMessage(b.PlayerId, FeedMessageType.ShoutMessage, ["B", "hello from B"])));
        b.Until(() => HasShout(b, "hello from A") && HasShout(a, "hello from B"), "shouts seen", a);

        // A crew quest claimed by both: each claim commits the crew with its member's reward.
        a.Until(() => a.Guild.Quests?.GuildQuests?.Values.Any(q => q!.PrimaryType == QuestCondition.PlayGame) == true, "crew quests generated", b);
        LogicGuildQuest quest = a.Guild.Quests!.GuildQuests!.Values.First(q => q!.PrimaryType == QuestCondition.PlayGame)!;
        LogicQuestId questId = quest.Id!;
        int needed = quest.GetCompletionsRequired(ShippedConfig.Config);
        // The members play the plays, one match each at a time: a report counts only inside its member's match.
        for (int played = 0; played < needed; played++)
        {
            CrewTestClient member = played % 2 == 0 ? b : a;
            member.Client.Context!.ExecuteAction(new Qv.Shared.Actions.PlayerStartMatchAction(LogicGameMode.Classic1P));
            member.Client.Settle();
            member.Frame(Qv.Shared.Actions.ClientGrantLimits.ShortestMatchSeconds(ShippedConfig.Config, LogicGameMode.Classic1P) * 1000L + 1000);
            member.Client.Settle();
            Assert.True(member.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.PlayGame, LogicGameMode.Classic1P, 0)));
            member.Frame(0);
        }
        a.Until(() => a.Guild.Quests!.GuildQuests![questId]!.Level >= 1 && b.Guild.Quests!.GuildQuests![questId]!.Level >= 1, "quest level 1", b);
        int coinsB = b.Client.Model.Inventory.NumCoins;
        CrewTransactionResponse claimB = b.Await(b.Crew.ExecuteTransaction(new CrewQuestClaimReward.Transaction(questId)), "B's claim", a);
        Assert.True(claimB.Committed, claimB.Refusal);
        CrewTransactionResponse again = b.Await(b.Crew.ExecuteTransaction(new CrewQuestClaimReward.Transaction(questId)), "B's second claim", a);
        Assert.False(again.Committed);
        CrewTransactionResponse claimA = a.Await(a.Crew.ExecuteTransaction(new CrewQuestClaimReward.Transaction(questId)), "A's claim", b);
        Assert.True(claimA.Committed, claimA.Refusal);
        int rewarded = b.Client.Model.Inventory.NumCoins;
        Assert.True(rewarded > coinsB);
        b.Client.Settle();
        a.Client.Settle();
        Assert.Null(a.Client.Mismatch);
        Assert.Null(b.Client.Mismatch);
        Assert.Equal(rewarded, cluster.Silos[1].Server.GetSessionModel(b.PlayerId)!.Inventory.NumCoins);

        // B leaves on silo 1: A's silo hears of it, and the crew is one member again everywhere.
        Assert.True(b.Crew.LeaveCrew());
        b.Until(() => b.Crew.Phase == CrewClientPhase.NoGuild, "B out of the crew", a);
        a.Until(() => a.Guild.MemberCount == 1, "A sees B leave", b);
        Assert.Equal(EntityId.None, cluster.Silos[0].Server.Crews.GuildIdOf(b.PlayerId));
        Assert.False(cluster.Silos[1].Server.GetSessionModel(b.PlayerId)!.GuildState!.GuildId.IsValid);
        Assert.Equal([(guildId, 1)], cluster.Silos[1].Server.Crews.List().Select(c => (c.GuildId, c.Members)));
        Assert.DoesNotContain(a.Client.Log, line => line.Contains("out of sync") || line.Contains("Checksum mismatch"));
        Assert.DoesNotContain(b.Client.Log, line => line.Contains("out of sync") || line.Contains("Checksum mismatch"));

        // A's invite code, made on silo 0, brings B back on silo 1; the code was for one use.
        CrewCreateInviteResponse invite = a.Await(a.Crew.CreateInviteCode(TimeSpan.FromHours(1), 1), "invite made", b);
        Assert.Equal(CrewCreateInviteStatus.Success, invite.Status);
        string typed = CrewInviteCodes.Format(invite.Invite!.InviteCode!);
        CrewInviteInfo info = b.Await(b.Crew.InspectInviteCode(typed), "invite inspected on silo 1", a)!;
        Assert.Equal(guildId, info.GuildId);
        Assert.True(b.Await(b.Crew.JoinCrewWithInviteCode(info.GuildId, info.InviteId, typed), "rejoined", a));
        a.Until(() => a.Guild.MemberCount == 2 && b.Crew.IsInActiveCrew, "B back in A's crew", b);
        Assert.Null(b.Await(b.Crew.InspectInviteCode(typed), "used code inspected", a));

        // B's reward is in the store with the crew it came from: B starts again on silo 0 with both.
        b.Client.Connection.Close(flush: true);
        b.Until(() => cluster.Silos[1].Server.GetSession(b.PlayerId) == null, "B's session ends");
        a.Until(() => !a.Guild.Members![b.PlayerId]!.IsOnline, "A sees B go offline");
        using CrewTestClient back = Member(cluster, 0, "b");
        back.Connect();
        Assert.Equal(rewarded, back.Client.Model.Inventory.NumCoins);
        back.Until(() => back.Crew.IsInActiveCrew, "B's crew on silo 0", a);
        Assert.Equal(guildId, back.Guild.GuildId);
        a.Until(() => a.Guild.Members![b.PlayerId]!.IsOnline, "A sees B online again", back);
    }

    // The crew host sits on the silo process of the first session; it is killed while a member's
    // shouts are being committed. Every shout the member saw committed is in the crew the next host
    // loads, and the member on the surviving silo gets the crew afresh without logging in again.
    [SkippableFact]
    public async Task A_killed_crew_host_loses_no_acknowledged_crew_change_and_members_elsewhere_get_the_crew_again()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 1, new TestClock(), realTime: true);
        var acknowledged = new List<string>();
        EntityId guildId;
        TestClient onSurvivor = cluster.Client(0, "b.credentials");
        using var b = new CrewTestClient(onSurvivor, onSurvivor.Clock, cluster.Config, "b") { FrameMs = 1 };
        using (var doomed = new ServerProcess("Qv.Server.Cluster.dll", new System.Text.RegularExpressions.Regex(@"serving on 127\.0\.0\.1:(\d+)"),
            ["--postgres", cluster.Database, "--port", "0", "--silo-port", $"{SiloSet.FreePort()}", "--gateway-port", $"{SiloSet.FreePort()}"]))
        {
            TestClient onDoomed = cluster.ClientAt(doomed.Port, "a.credentials");
            using var a = new CrewTestClient(onDoomed, onDoomed.Clock, cluster.Config, "a") { FrameMs = 1 };
            a.Connect();
            Assert.True(a.Await(a.Crew.CreateCrew(Params("Night Owls")), "crew created on the process"));
            a.Until(() => a.Crew.IsInActiveCrew, "A's crew active");
            guildId = a.Guild.GuildId;
            b.Connect();
            Assert.True(b.Await(b.Crew.JoinCrew(guildId), "B on silo 0 joined", a));
            b.Until(() => b.Crew.IsInActiveCrew, "B's crew active", a);

            // A shout every frame without waiting, so commits are under way when the kill comes.
            var sent = new List<string>();
            var real = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 12 || (!HasShout(a, sent[0]) && real.Elapsed < TimeSpan.FromSeconds(30)); i++)
            {
                if (i < 30)
                {
                    sent.Add($"shout-{i}");
                    Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", sent[^1]])));
                }
                a.Frame(1);
            }
            doomed.Kill();
            acknowledged.AddRange(sent.Where(s => HasShout(a, s)));
            Assert.True(acknowledged.Count > 0, "nothing acknowledged before the kill: " + string.Join(" | ", doomed.Output.TakeLast(15)));
        }

        // Once the cluster has declared the process dead, the crew host starts again on silo 0 and
        // B, still in session there, is given the crew as the database holds it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!acknowledged.All(s => HasShout(b, s)))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(120), "B never got the crew again: " + string.Join(" | ", cluster.Log.TakeLast(20)));
            b.Frame(1);
        }
        Assert.Equal(guildId, b.Guild.GuildId);
        Assert.Equal(2, b.Guild.MemberCount);

        // A comes back through silo 0 and finds every shout it saw committed.
        using CrewTestClient back = LogInUntilServed(cluster, "a", b);
        back.Until(() => back.Crew.IsInActiveCrew, "A's crew after the kill", b);
        foreach (string shout in acknowledged)
            Assert.True(HasShout(back, shout), $"{shout} was acknowledged and is lost");
        Assert.True(back.Crew.Enqueue(new CrewCreateFeedMessage(back.PlayerId, FeedMessageType.ShoutMessage, ["A", "after"])));
        b.Until(() => HasShout(b, "after"), "a shout after the kill reaches B", back);
    }

    // The database refuses the crew commit of B's join on the crew host's silo: both members' sessions
    // end, the crew as served keeps B, and an operator's rename from the other silo is the crew's next
    // commit. Once the host's silo stops, the host the other silo starts loads B in the crew.
    [SkippableFact]
    public async Task A_join_whose_commit_the_database_refused_is_stored_with_the_crews_next_commit_and_kept_by_the_next_host()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        using CrewTestClient a = Member(cluster, 0, "a");
        using CrewTestClient b = Member(cluster, 1, "b");
        a.Connect();
        b.Connect();
        Assert.True(a.Await(a.Crew.CreateCrew(Params("Night Owls")), "crew created"));
        a.Until(() => a.Crew.IsInActiveCrew, "A's crew active");
        EntityId guildId = a.Guild.GuildId;
        string crew = guildId.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

        void Sql(string text)
        {
            using var connection = new Npgsql.NpgsqlConnection(cluster.Database);
            connection.Open();
            using var command = new Npgsql.NpgsqlCommand(text, connection);
            command.ExecuteNonQuery();
        }
        // Rows written from here on break the check, rows already there stand.
        Sql("ALTER TABLE crews ADD CONSTRAINT refuse_writes CHECK (false) NOT VALID");
        _ = b.Crew.JoinCrew(guildId);
        b.Until(() => cluster.Silos[1].Server.GetSession(b.PlayerId) == null && cluster.Silos[0].Server.GetSession(a.PlayerId) == null,
            "both sessions ended by the refused commit", a);
        Sql("ALTER TABLE crews DROP CONSTRAINT refuse_writes");
        Assert.Equal(guildId, cluster.Silos[1].Server.Crews.GuildIdOf(b.PlayerId));

        var said = new List<string>();
        Assert.True(Program.RunCommand(cluster.Silos[1].Server, $"crew-rename {crew} Day Shift", said.Add));
        Assert.Equal($"#Program - Crew {crew} is now \"Day Shift\"", Assert.Single(said));

        await cluster.Stop(0);
        var left = cluster.Silos[0];
        Assert.Equal(guildId, left.Server.Crews.GuildIdOf(b.PlayerId));
        GuildModel kept = left.Server.Crews.Snapshot(guildId)!;
        Assert.Equal(("Day Shift", true, true), (kept.DisplayName, kept.TryGetMember(a.PlayerId, out _), kept.TryGetMember(b.PlayerId, out _)));
    }
}
