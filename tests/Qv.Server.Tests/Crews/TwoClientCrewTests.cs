/*
 * Plays one long story with two clients, and later a third, where each step builds on the crew
 * state left by the one before. The first server covers founding, joining, talking, promotion,
 * crew quests and a member quest; the second opens the same folder and covers what was kept, then
 * the kick, the return by invite code and the leaderboard. PlayMatch produces the quest progress
 * and HasShout reads the feed. Waits name the other clients too, because a step by one player is
 * often checked on another's copy.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Server.Crews;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>Two players on two clients play in one crew on the shipped content, over real sockets and in process.</summary>
[Collection(nameof(CrewSockets))]
public sealed class TwoClientCrewTests
{
    static GuildCreationRequestParams Params(string name, GuildJoinType joinType = GuildJoinType.Open) => new()
    {
        DisplayName = name,
        Description = "every evening",
        JoinType = joinType,
        SearchTags = [GuildSearchTag.Casual],
        Emblem = new LogicEmblemData { BackgroundColor = 1, Pattern = 2 },
    };

    /// <summary>
    /// Reads the committed model, and takes the text from the second parameter, the first being the
    /// sender's name as the test fills it in. A client without a crew or a feed counts as not
    /// having the shout.
    /// </summary>
    static bool HasShout(CrewTestClient client, string text) =>
        client.Crew.GuildContext?.CommittedModel.Feed?.FeedMessages?.Any(m => m?.MessageType == FeedMessageType.ShoutMessage && m.Parameters?[1] == text) ?? false;

    // A match of the member's own, played for its shortest length, then its reports to the crew (a play, and the condition given).
    static void PlayMatch(CrewTestClient member, LogicGameMode mode, QuestCondition? also = null)
    {
        member.Client.Context!.ExecuteAction(new Qv.Shared.Actions.PlayerStartMatchAction(mode));
        member.Client.Settle();
        member.Frame(Qv.Shared.Actions.ClientGrantLimits.ShortestMatchSeconds(ShippedConfig.Config, mode) * 1000L + 1000);
        member.Client.Settle();
        Assert.True(member.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.PlayGame, mode, 0)));
        if (also is { } condition)
            Assert.True(member.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(condition, mode, 0)));
        member.Frame(0);
    }

    [Theory]
    [InlineData(TransportKind.Tcp)]
    [InlineData(TransportKind.InProcess)]
    public async Task Two_players_create_find_join_talk_promote_quest_survive_a_restart_kick_rejoin_and_rank(TransportKind transport)
    {
        var clock = new TestClock();
        string folder = Directory.CreateTempSubdirectory("qv-crew-").FullName;
        try
        {
            // Declared outside both server blocks because the second server's crew and roles are
            // checked against the ids made on the first.
            EntityId guildId;
            EntityId playerB;
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config))
            {
                using var a = new CrewTestClient(server, transport, "a");
                using var b = new CrewTestClient(server, transport, "b");
                a.Connect();
                b.Connect();
                Assert.Equal(CrewClientPhase.NoGuild, a.Crew.Phase);

                // A creates; B finds the crew by its name and joins.
                Assert.True(a.Await(a.Crew.CreateCrew(Params("Night Owls")), "crew created"));
                a.Until(() => a.Crew.IsInActiveCrew, "A's crew active");
                guildId = a.Guild.GuildId;
                // The lower-case part of the name must be enough to find "Night Owls".
                GuildSearchResponse found = b.Await(b.Crew.SearchCrews(new GuildSearchParams("night")), "search answered");
                Assert.Contains(found.Results!, r => ((GuildDiscoveryInfo)r).GuildId == guildId);
                Assert.True(b.Await(b.Crew.JoinCrew(guildId), "joined"));
                b.Until(() => b.Crew.IsInActiveCrew, "B's crew active");
                playerB = b.PlayerId;
                // B's own crew can be active before A's copy shows the new member, so A's count is
                // waited for separately.
                a.Until(() => a.Guild.MemberCount == 2, "A sees B join", b);
                Assert.Equal(GuildMemberRole.LowTier, b.Guild.Members![playerB]!.Role);

                // Each sees the other's shout within a second of the crew's clock.
                Assert.True(a.Crew.Enqueue(new CrewCreateFeedMessage(a.PlayerId, FeedMessageType.ShoutMessage, ["A", "hello from A"])));
                Assert.True(b.Crew.Enqueue(new CrewCreateFeedMessage(playerB, FeedMessageType.ShoutMessage, ["B", "hello from B"])));
                long sentAt = clock.Ms;
                var real = System.Diagnostics.Stopwatch.StartNew();
                // Both shouts are queued before this wait, so one time limit covers both
                // directions. In process, a clock that went from 5,000 to 5,400 ms would count as
                // 400 ms.
                b.Until(() => HasShout(b, "hello from A") && HasShout(a, "hello from B"), "shouts seen", a);
                // Over sockets the wait is real time (a stored commit and two frames); in process, the clients' clock.
                long took = transport == TransportKind.Tcp ? real.ElapsedMilliseconds : clock.Ms - sentAt;
                Assert.True(took <= 1000, $"shouts took {took} ms");

                // A promotes B.
                Assert.True(a.Crew.ChangeRole(playerB, GuildMemberRole.MiddleTier));
                b.Until(() => b.Guild.Members![playerB]!.Role == GuildMemberRole.MiddleTier, "B promoted", a);

                // Both progress a crew quest to its first level and claim it once each.
                a.Until(() => a.Guild.Quests?.GuildQuests?.Values.Any(q => q!.PrimaryType == QuestCondition.PlayGame) == true, "crew quests generated", b);
                LogicGuildQuest quest = a.Guild.Quests!.GuildQuests!.Values.First(q => q!.PrimaryType == QuestCondition.PlayGame)!;
                LogicQuestId questId = quest.Id!;
                int needed = quest.GetCompletionsRequired(ShippedConfig.Config);
                // One member's 200 reports in one match count as that match's one play.
                PlayMatch(a, LogicGameMode.Classic1P);
                // The results of Enqueue are ignored on purpose of the count: what matters is that
                // these 200 reports, sent after the match's own one, leave the total at 1.
                for (int i = 0; i < 200; i++)
                    a.Crew.Enqueue(new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.PlayGame, LogicGameMode.Classic1P, 0));
                a.Until(() => a.Guild.Quests!.GuildQuests![questId]!.CurrentCompletions >= 1, "the match's play counted", b);
                // Reaching 1 does not prove that the count stays there. The round trip gives the
                // surplus reports time to be handled before the exact check.
                a.Client.RoundTrip();
                a.Until(() => true, "the crew's updates", b);
                Assert.Equal(1, a.Guild.Quests!.GuildQuests![questId]!.CurrentCompletions);
                // The log line shows that the server itself held back the surplus, so the count of
                // 1 is not just a matter of late reports.
                Assert.Contains(server.Log, line => line.Contains("has given all the PlayGame one match gives", StringComparison.Ordinal));
                // A classic win and a battle win each move the crew's win quest.
                LogicGuildQuest win = a.Guild.Quests!.GuildQuests!.Values.First(q => q!.PrimaryType == QuestCondition.WinGame)!;
                // One win comes from each member and in a different mode, so the count of 2 needs
                // both modes and both players to be accepted.
                PlayMatch(a, LogicGameMode.Classic1P, QuestCondition.WinGame);
                PlayMatch(b, LogicGameMode.BattleArena, QuestCondition.WinGame);
                a.Until(() => a.Guild.Quests!.GuildQuests![win.Id!]!.CurrentCompletions >= 2, "both wins counted", b);
                // The members play the rest of the plays, one match each at a time.
                for (int played = 1; played < needed; played++)
                    PlayMatch(played % 2 == 0 ? a : b, LogicGameMode.Classic1P);
                a.Until(() => a.Guild.Quests!.GuildQuests![questId]!.Level >= 1 && b.Guild.Quests!.GuildQuests![questId]!.Level >= 1, "quest level 1", b);
                // Taken before the claim, so that the rise checked below can be set against it.
                int coinsA = a.Client.Model.Inventory.NumCoins;
                CrewTransactionResponse claimA = a.Await(a.Crew.ExecuteTransaction(new CrewQuestClaimReward.Transaction(questId)), "A's claim", b);
                // A's claim must not use up B's reward, so both have to be committed; only the
                // repeated claim by A is refused.
                CrewTransactionResponse claimB = b.Await(b.Crew.ExecuteTransaction(new CrewQuestClaimReward.Transaction(questId)), "B's claim", a);
                Assert.True(claimA.Committed, claimA.Refusal);
                Assert.True(claimB.Committed, claimB.Refusal);
                Assert.True(a.Client.Model.Inventory.NumCoins > coinsA);
                CrewTransactionResponse again = a.Await(a.Crew.ExecuteTransaction(new CrewQuestClaimReward.Transaction(questId)), "A's second claim", b);
                Assert.False(again.Committed);
                a.Client.Settle();
                Assert.Null(a.Client.Mismatch);

                // A sends a member quest (for gems); B starts it.
                Assert.True(server.Server.Gift(a.PlayerId, "sku_gems_small"));
                a.Until(() => a.Client.Model.Inventory.NumGems >= 20, "gems gifted", b);
                LogicGuildMemberQuestState options = a.Guild.Quests!.TryGetMemberState(a.PlayerId)!;
                LogicQuestId option = options.MemberQuestOptions!.First(o => !o.Value!.GetIsPremium).Key;
                // The size of the gift doesn't matter, as the balance is read just before sending
                // and must be exactly 20 lower afterwards.
                int gems = a.Client.Model.Inventory.NumGems;
                CrewTransactionResponse sent = a.Await(a.Crew.ExecuteTransaction(new ChooseAndSendCrewMemberQuest.Transaction(option)), "member quest sent", b);
                Assert.True(sent.Committed, sent.Refusal + " with " + gems + " gems");
                Assert.Equal(gems - 20, a.Client.Model.Inventory.NumGems);
                // The quest appears in B's own member state under the key of the option A chose,
                // and B starts it by that same key.
                b.Until(() => b.Guild.Quests!.TryGetMemberState(playerB)?.ReceivedQuests?.ContainsKey(option) == true, "B received the member quest", a);
                CrewTransactionResponse started = b.Await(b.Crew.ExecuteTransaction(new CrewMemberQuestStart.Transaction(option)), "member quest started", a);
                Assert.True(started.Committed, started.Refusal);
                b.Until(() => b.Guild.Quests!.TryGetMemberState(playerB)!.ReceivedQuests![option]!.HasBeenStarted, "B's member quest started", a);
                a.Client.Settle();
                b.Client.Settle();
                Assert.Null(a.Client.Mismatch);
                Assert.Null(b.Client.Mismatch);
            }

            // A restart keeps the crew, its roles and its feed.
            await using (var server = new ServerFixture(clock, folder: folder, config: ShippedConfig.Config))
            {
                using var a = new CrewTestClient(server, transport, "a");
                using var b = new CrewTestClient(server, transport, "b");
                a.Connect();
                b.Connect();
                // No wait comes before these checks: once Connect returns, the client must already
                // have its crew back with the stored roles and feed.
                Assert.True(a.Crew.IsInActiveCrew);
                Assert.Equal(guildId, a.Guild.GuildId);
                Assert.Equal(GuildMemberRole.Leader, a.Guild.Members![a.PlayerId]!.Role);
                Assert.Equal(GuildMemberRole.MiddleTier, a.Guild.Members![playerB]!.Role);
                Assert.True(HasShout(a, "hello from A") && HasShout(a, "hello from B"));

                // A kicks B, who rejoins by A's invite code.
                Assert.True(a.Crew.KickMember(playerB, "rest"));
                // Each side is awaited for its own view of the kick: B falls back to having no
                // crew, and A's member count drops to 1.
                b.Until(() => b.Crew.Phase == CrewClientPhase.NoGuild, "B kicked", a);
                a.Until(() => a.Guild.MemberCount == 1, "A sees the kick", b);
                Assert.Contains(a.Guild.Feed!.FeedMessages!, m => m!.MessageType == FeedMessageType.KickedFromGuild);
                CrewCreateInviteResponse invite = a.Await(a.Crew.CreateInviteCode(TimeSpan.FromHours(1), 1), "invite made", b);
                Assert.Equal(CrewCreateInviteStatus.Success, invite.Status);
                // Formatting the code and putting it in lower case makes it differ from the stored
                // form, so inspecting and joining must both accept a code as a player might type
                // it.
                string typed = CrewInviteCodes.Format(invite.Invite!.InviteCode!).ToLowerInvariant();
                CrewInviteInfo info = b.Await(b.Crew.InspectInviteCode(typed), "invite inspected", a)!;
                Assert.Equal(guildId, info.GuildId);
                Assert.True(b.Await(b.Crew.JoinCrewWithInviteCode(info.GuildId, info.InviteId, typed), "rejoined", a));
                b.Until(() => b.Crew.IsInActiveCrew && b.Guild.MemberCount == 2, "B back in the crew", a);
                // The code was for one use.
                Assert.Null(b.Await(b.Crew.InspectInviteCode(typed), "used code inspected", a));

                // A second crew: board 12 ranks both by their members' trophies.
                using var c = new CrewTestClient(server, transport, "c");
                c.Connect();
                Assert.True(c.Await(c.Crew.CreateCrew(Params("Early Birds")), "second crew", a, b));
                c.Until(() => c.Crew.IsInActiveCrew, "C's crew active", a, b);
                GuildLeaderboardsResponse board = a.Await(a.Crew.GetLeaderboard(LogicLeaderboardType.CrewTotalTrophies), "board 12", b, c);
                Assert.Equal(2, board.Scores!.Count);
                Assert.Equal([1, 2], board.Scores.Select(s => s.Rank));
                Assert.Contains(board.Scores, s => s.GuildId == guildId);
                Assert.Equal(guildId, board.CurrentCrewScore!.GuildId);
                Assert.Null(a.Client.Mismatch);
                Assert.Null(b.Client.Mismatch);
                Assert.DoesNotContain(a.Client.Log, line => line.Contains("out of sync") || line.Contains("Checksum mismatch"));
                Assert.DoesNotContain(b.Client.Log, line => line.Contains("out of sync") || line.Contains("Checksum mismatch"));
            }
        }
        finally
        {
            // Cleanup runs after both servers are disposed, and a failed delete is swallowed so
            // that it can't hide an assertion that failed above.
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

/// <summary>
/// The test classes join this collection by its name, so xUnit runs them one after another and not
/// beside other collections. That matters for the shout limit over Tcp, which is measured in real
/// time and would suffer from other tests' load. The class stays empty because it only carries the
/// attribute.
/// </summary>
[CollectionDefinition(nameof(CrewSockets), DisableParallelization = true)]
public sealed class CrewSockets;
