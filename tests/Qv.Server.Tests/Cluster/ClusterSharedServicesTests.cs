/*
 * Puts players on different silos of one cluster and checks that what they share behaves as on a
 * single server. Each test starts its own SiloSet, acts through a client of one silo and looks for
 * the result through a client, server or store of another. The same credentials file used on two
 * silos means the same player moving between them, while different files mean different players.
 * Clients advance only when frames are run, so results that take time are awaited with
 * FramesUntil, and Settle comes before model comparisons.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server.Cluster;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Cluster;

/// <summary>What players on different silos share: opponents, boards, mail, promotional codes and paid orders.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class ClusterSharedServicesTests(PostgresFixture postgres)
{
    static readonly InAppProductId Gems = InAppProductId.Parse("sku_gems_small");

    // The client's matchmaking and global trophy board answers, and a request of both that waits for the given count of each.
    static (List<PlayerMatchmakingResponse> Matches, List<PlayerLeaderboardsResponse> Boards, Action<int> Ask) Asking(TestClient client)
    {
        // Both lists keep growing over the client's life, so the count given to Ask is the running
        // total: 1 for the first request, then 2. The wait tests for equality, and a count already
        // passed would time out.
        var matches = new List<PlayerMatchmakingResponse>();
        var boards = new List<PlayerLeaderboardsResponse>();
        client.Dispatcher.AddHandler<PlayerMatchmakingResponse>(matches.Add);
        client.Dispatcher.AddHandler<PlayerLeaderboardsResponse>(boards.Add);
        return (matches, boards, answers =>
        {
            Assert.True(client.Connection.SendMessage(new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesGlobal }));
            Assert.True(client.Connection.SendMessage(new PlayerMatchmakingRequest()));
            client.FramesUntil(() => matches.Count == answers && boards.Count == answers, $"answers {answers}");
        });
    }

    static string Hex(EntityId id) => id.Raw.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    [SkippableFact]
    public async Task Players_on_different_silos_are_matched_and_stand_on_one_board()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        using TestClient b = cluster.Client(1, "b.credentials");
        // The handlers are added before the client connects, so that no answer can arrive unheard.
        var (matches, boards, ask) = Asking(b);
        b.ConnectAndWaitForSession();

        // Silo 1 has read its boards and decks before the other player exists.
        ask(1);
        // No deck has been recorded yet, so the opponent has to be generated, and the board holds
        // one row, B's own.
        Assert.True(matches[0].IsGenerated);
        Assert.Equal([1], boards[0].Scores!.Select(s => s.Rank));

        using TestClient a = cluster.Client(0, "a.credentials");
        a.ConnectAndWaitForSession();
        // Starting a battle is what records a deck. B starts none, so the pool's count of 1 below
        // can only be A's deck.
        a.Context!.ExecuteAction(new PlayerStartBattle());
        a.Settle();
        a.FramesUntil(() => cluster.Silos[1].Server.Matchmaking.Count == 1, "the deck recorded on silo 0 in the pool as silo 1 sees it");
        // The board row goes to the boards on its own, after the deck: waited for too, not raced.
        a.FramesUntil(() => cluster.Silos[1].Server.Leaderboards.Count == 2, "the row saved on silo 0 on the boards as silo 1 sees them");

        ask(2);
        // Index 1 is the answer to the second request: now a real opponent, A, whose deck was
        // recorded on the other silo.
        Assert.Equal((a.Connection.PlayerId, false), (matches[1].OpponentId, matches[1].IsGenerated));
        Assert.Equal(a.Model.GameModes.GetBattleDeck(LogicGameMode.BattleArena), matches[1].Data!.CarInfos!.Select(c => c.CarId!));
        Assert.Equal([1, 2], boards[1].Scores!.Select(s => s.Rank));
        Assert.Contains(boards[1].Scores!, row => row.PlayerName == a.Model.PlayerName);
        // The sharing works the other way too: silo 0 counts B's row, which was saved on silo 1.
        Assert.Equal(2, cluster.Silos[0].Server.Leaderboards.Count);
        Assert.False(b.Connection.State.IsError);
    }

    // An acknowledged run is on every silo's boards: the other silo's board shows it at once, with
    // nothing to wait for, and ends on the last of each player's rows (the ticket spend's, then the result's).
    [SkippableFact]
    public async Task Rift_runs_acknowledged_on_one_silo_stand_at_once_on_the_rift_board_another_silo_shows()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        // The set passes this config to the silos and to its clients alike, so both sides work by
        // the same rules.
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock(), config: RiftBoardSessionTests.CreateConfig(unlockLevel: 0));
        using TestClient b = cluster.Client(1, "b.credentials");
        b.ConnectAndWaitForSession();
        RiftBoardSessionTests.PaidRun(b, 600, 2);
        using TestClient a = cluster.Client(0, "a.credentials");
        a.ConnectAndWaitForSession();
        RiftBoardSessionTests.PaidRun(a, 1600, 3);
        string nameA = a.Model.PlayerName!, nameB = b.Model.PlayerName!;

        // Each entry reads rank, name and score, and "own" gives the asking player's rank and
        // score. A's row was made on silo 0, yet B reads it through silo 1.
        Assert.Equal($"1:{nameA}=1600 2:{nameB}=600 own 2=600", RiftBoardSessionTests.Ranks(RiftBoardSessionTests.Board(b, LogicLeaderboardType.ZaveVodezeHighScoreGlobal)));
        RiftBoardSessionTests.PaidRun(a, 900, 2);
        // The total board adds A's runs, 1600 + 900 = 2500, and B stays at 600 with one run. The
        // next line asks for the same board as A, so only the "own" part changes.
        Assert.Equal($"1:{nameA}=2500 2:{nameB}=600 own 2=600", RiftBoardSessionTests.Ranks(RiftBoardSessionTests.Board(b, LogicLeaderboardType.ZaveVodezeTotalScoreGlobal)));
        Assert.Equal($"1:{nameA}=2500 2:{nameB}=600 own 1=2500", RiftBoardSessionTests.Ranks(RiftBoardSessionTests.Board(a, LogicLeaderboardType.ZaveVodezeTotalScoreGlobal)));
        Assert.False(a.Connection.State.IsError);
        Assert.False(b.Connection.State.IsError);
    }

    /// <summary>
    /// Covers both routes of a mail sent from silo 0: into a live session on silo 1, then into the
    /// stored model when no session exists. The wait for the session's end separates the two.
    /// </summary>
    [SkippableFact]
    public async Task Mail_sent_on_one_silo_reaches_the_session_on_another_and_the_stored_model_once_it_ended()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        EntityId player;
        using (TestClient client = cluster.Client(1, "device.credentials"))
        {
            client.ConnectAndWaitForSession();
            player = client.Connection.PlayerId;
            var said = new List<string>();
            Program.RunCommand(cluster.Silos[0].Server, $"mail {Hex(player)} reward_welcome_mail", said.Add);
            client.FramesUntil(() => client.Model.Inbox.MailInbox!.Count == 1, "the mail in the session on silo 1");
            // A last step at the model's own tick, then time stands still until everything is confirmed.
            client.Context!.ExecuteAction(new ModifyPlayerSkillAction(0));
            client.Settle();
            Assert.Null(client.Mismatch);
            Assert.Equal(ConnectionStateKind.Connected, client.Connection.State.Kind);
            // The mail was passed on to silo 1's session; it did not bring the player over to silo
            // 0.
            Assert.Null(cluster.Silos[0].Server.GetSession(player));
            // Compares checksums of the whole model, so the mail must have been applied alike by
            // the client and silo 1, not merely have arrived.
            Assert.Equal(WireProtocol.ComputeChecksum(client.Model), cluster.Silos[1].Server.ReadSessionModel(player, WireProtocol.ComputeChecksum));
            client.Connection.Close(flush: true);
            // Without this wait the second mail could still find the live session and miss the
            // stored route.
            client.FramesUntil(() => cluster.Silos[1].Server.GetSession(player) == null, "the session's end");
        }

        // Nobody in session now: silo 0 stores it, and gives the player back.
        Assert.True(cluster.Silos[0].Server.SendMail(player, new PlayerMail("second", "mail_gift_title", "mail_gift_text", [], MetaTime.Epoch)));
        using TestClient again = cluster.Client(1, "device.credentials");
        again.ConnectAndWaitForSession();
        // The filter leaves the first mail out and requires "second" exactly once; the count of 2
        // below shows that the first mail survived the session's save and the later write.
        Assert.Equal(["second"], again.Model.Inbox.MailInbox!.Select(m => ((PlayerMailItem)m).Contents!.Id).Where(id => id == "second"));
        Assert.Equal(2, again.Model.Inbox.MailInbox!.Count);
    }

    [SkippableFact]
    public async Task A_promotional_codes_use_limit_holds_across_silos()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        // The code allows one use and expires a day after the cluster's clock. It is added in
        // capitals and typed as "once" below, so letter case must not matter.
        cluster.Silos[0].Server.PromoCodes.Add("ONCE", ["reward_coins_small"], 1, cluster.Clock.Now + MetaDuration.FromDays(1));
        // A player on the silo given, typing the code once.
        (TestClient Client, PromoCodeResultCode Result) Redeem(int silo, string credentials, string code)
        {
            var answers = new List<PromoCodeResponse>();
            TestClient client = cluster.Client(silo, credentials);
            client.Dispatcher.AddHandler<PromoCodeResponse>(answers.Add);
            client.ConnectAndWaitForSession();
            client.Connection.SendMessage(new PromoCodeRequest { RequestId = 1, Code = code });
            client.FramesUntil(() => answers.Count == 1, $"the answer on silo {silo}");
            // The client is handed back still connected; the caller uses it further and disposes
            // it.
            return (client, answers[0].Result);
        }

        (TestClient x, PromoCodeResultCode first) = Redeem(0, "x.credentials", "once");
        using (x)
        {
            Assert.Equal(PromoCodeResultCode.VALID, first);
            // The client claims the code's reward itself, and settling without a mismatch shows
            // that the server's model allowed for the same claim.
            x.Context!.ExecuteAction(new ClaimRewardDebugAction(ShippedConfig.Config.RewardData[RewardId.Parse("reward_coins_small")]));
            x.Settle();
            Assert.Null(x.Mismatch);
        }
        (TestClient y, PromoCodeResultCode second) = Redeem(1, "y.credentials", "ONCE");
        using (y)
            Assert.Equal(PromoCodeResultCode.MAX_USES_REACHED, second);

        // Marks from both silos at once: the limit counts every silo's uses.
        cluster.Silos[0].Server.PromoCodes.Add("FIVE", ["reward_coins_small"], 5, cluster.Clock.Now + MetaDuration.FromDays(1));
        // Marks go straight to the stores, without sessions. Ids 1 to 24 are different players,
        // twelve on each silo, so only the limit of 5 can refuse one: 5 are marked and 24 - 5 = 19
        // refused.
        PromoCodeMark[] marks = await Task.WhenAll(Enumerable.Range(1, 24).Select(i => Task.Run(() =>
            cluster.Silos[i % 2].Server.Store.TryMarkPromoCodeUsed("FIVE", EntityId.FromRaw((ulong)i), 5))));
        Assert.Equal(5, marks.Count(m => m == PromoCodeMark.Marked));
        Assert.Equal(19, marks.Count(m => m == PromoCodeMark.MaxUsesReached));
    }

    /// <summary>
    /// Follows one order over three sessions of the same player: paid on silo 0, claimed on silo 1,
    /// then looked for again on silo 0. The gems from before the purchase are the baseline, so a
    /// second delivery would show as a second reward.
    /// </summary>
    [SkippableFact]
    public async Task An_order_paid_on_one_silo_and_claimed_on_another_is_never_delivered_again()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        int gems;
        string orderId;
        using (TestClient payer = cluster.Client(0, "device.credentials"))
        {
            payer.Dispatcher.AddHandler<PaymentResult>(payer.PaymentResults.Add);
            payer.ConnectAndWaitForSession();
            gems = payer.Model.Inventory.NumGems;
            payer.Context!.ExecuteAction(new PlayerStartInAppPurchase(Gems.ToString(), null));
            payer.Connection.SendMessage(new PaymentRequest { RequestId = 1, ProductId = Gems.ToString() });
            payer.FramesUntil(() => payer.PaymentResults.Count == 1, "the payment's answer");
            Assert.Equal(PaymentResultCode.Success, payer.PaymentResults[0].Result);
            // Kept beyond this client, because the order is found and claimed by its id on the
            // other silo.
            orderId = payer.PaymentResults[0].OrderId!;
            payer.Settle();
            // The app goes away before the grant.
            payer.Connection.Close(flush: true);
            // The session ends with the order paid but unclaimed, which is the state silo 1 has to
            // pick up.
            payer.FramesUntil(() => cluster.Silos[0].Server.GetSession(payer.Connection.PlayerId) == null, "the session's end");
        }

        int reward = ShippedConfig.Config.InAppProductData[Gems].Rewards!.Ref.Gems;
        using (TestClient claimer = cluster.Client(1, "device.credentials"))
        {
            claimer.ConnectAndWaitForSession();
            // This client never bought anything itself; the order can reach its model only through
            // what the payment left stored.
            claimer.FramesUntil(() => claimer.Model.InApps.PendingInAppPurchases!.ContainsKey(orderId), "the order offered on silo 1");
            claimer.Context!.ExecuteAction(new PlayerClaimPendingInAppPurchase(orderId));
            claimer.Settle();
            Assert.Null(claimer.Mismatch);
            Assert.Equal(gems + reward, claimer.Model.Inventory.NumGems);
        }

        // Back on the silo that took the payment: nothing is offered again.
        using TestClient back = cluster.Client(0, "device.credentials");
        back.ConnectAndWaitForSession();
        // An absence cannot be waited for, so twenty frames give the silo a chance to offer the
        // order again before the checks.
        for (int i = 0; i < 20; i++)
            back.Frame();
        Assert.Empty(back.Model.InApps.PendingInAppPurchases!);
        Assert.Equal(gems + reward, back.Model.Inventory.NumGems);
        // The store must not list the order as undelivered either, or a later login could be
        // offered it.
        Assert.Empty(cluster.Silos[0].Server.Store.LoadUndeliveredOrders(back.Connection.PlayerId));
    }

    // A silo that changes a stored model holds the player meanwhile: the session elsewhere ends first,
    // so its later saves cannot write over the change.
    [SkippableFact]
    public async Task A_gift_or_ban_on_one_silo_for_a_player_in_session_on_another_is_kept()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 2, new TestClock());
        int reward = ShippedConfig.Config.InAppProductData[Gems].Rewards!.Ref.Gems;
        using TestClient client = cluster.Client(1, "device.credentials");
        client.ConnectAndWaitForSession();
        EntityId player = client.Connection.PlayerId;
        int gems = client.Model.Inventory.NumGems;

        Assert.True(cluster.Silos[0].Server.Gift(player, Gems.ToString()));
        // The gift is made on silo 0, so the player on silo 1 is thrown out and has to log in
        // again to see it.
        client.FramesUntil(() => client.Connection.State.Kind == ConnectionStateKind.SessionForceTerminated, "the session on silo 1 ends");
        Assert.Null(cluster.Silos[1].Server.GetSession(player));

        using (TestClient again = cluster.Client(1, "device.credentials"))
        {
            again.ConnectAndWaitForSession();
            Assert.Equal(gems + reward, again.Model.Inventory.NumGems);
            // The session that loaded the gift goes on to have an action acknowledged, so the ban
            // meets a player who is really playing.
            again.WaitForAck(again.Context!.ExecuteAction(new ModifyPlayerSkillAction(1)), "an action after the gift");

            cluster.Silos[0].Server.SetBanned(player, true);
            again.FramesUntil(() => again.Connection.State.Kind == ConnectionStateKind.SessionForceTerminated, "the session ends for the ban");
        }
        using TestClient banned = cluster.Client(1, "device.credentials");
        // Only connects, since a wait for a session would fail here: the login must be refused,
        // and no session may have started on the way.
        banned.Connection.Connect();
        banned.FramesUntil(() => banned.Connection.HasFailed, "the banned login refused");
        Assert.Equal(0, banned.Sessions);
    }

    // The shared pool and boards live in grains that load what the database holds when they activate.
    [SkippableFact]
    public async Task A_silo_started_after_the_others_stopped_finds_their_decks_and_board_rows()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        await using SiloSet cluster = await SiloSet.Start(postgres, 1, new TestClock());
        EntityId player;
        using (TestClient a = cluster.Client(0, "a.credentials"))
        {
            a.ConnectAndWaitForSession();
            player = a.Connection.PlayerId;
            a.Context!.ExecuteAction(new PlayerStartBattle());
            a.Settle();
        }
        // This was the only silo, so no pool or board is left in memory and the next silo depends
        // on the database alone.
        await cluster.Stop(0);

        // Started outside the set's list, so the test disposes it itself, and clients reach it by
        // port, not by index.
        await using ClusterSilo later = await ClusterSilo.StartAsync(cluster.Options(cluster.Database, "later"));
        using TestClient b = cluster.ClientAt(later.Port, "b.credentials");
        var (matches, boards, ask) = Asking(b);
        b.ConnectAndWaitForSession();
        // A's deck and row come from the stopped silo's records; the second board row is B's own,
        // made by this login.
        ask(1);
        Assert.Equal((player, false), (matches[0].OpponentId, matches[0].IsGenerated));
        Assert.Equal(2, boards[0].Scores!.Count);
    }
}
