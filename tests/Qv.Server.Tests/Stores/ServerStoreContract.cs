using Qv.Server.Cluster;
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>
/// What every server store promises, run against each store: what was acknowledged is there after
/// the store is closed and opened again, queued writes are read at once, a model and its orders and
/// board row commit together, and the rare checked writes (codes, secrets, accounts) hold their rule
/// under concurrent callers.
/// </summary>
public abstract class ServerStoreContract : IDisposable
{
    static readonly EntityId Player = EntityId.FromRaw(0x8000_0000_0000_0007);
    static readonly EntityId Other = EntityId.FromRaw(8);
    static readonly MetaTime Paid = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    IServerStore? _store;

    /// <summary>Opens the store on the test's database (made on the first call, the same one after).</summary>
    protected abstract IServerStore OpenStore();

    protected IServerStore Store => _store ??= OpenStore();

    /// <summary>Whether the store commits light players' writes beside its writer's commit.</summary>
    protected virtual bool CommitsInParallel => false;

    /// <summary>Closes the store and opens it again on the same database.</summary>
    protected IServerStore Reopen()
    {
        _store?.Dispose();
        _store = OpenStore();
        return _store;
    }

    public virtual void Dispose()
    {
        _store?.Dispose();
        GC.SuppressFinalize(this);
    }

    // Waited for here, not awaited: the store answers its waiters on its writer thread, where a test's
    // continuation must not go on to close that same store.
    static void Stored(Task write) => write.GetAwaiter().GetResult();

    static PaymentOrder Order(string id, long paidMs, bool delivered = false, EntityId? player = null) =>
        new(id, player ?? Player, "sku_gems_1", F64.FromInt(6), MetaTime.FromMillisecondsSinceEpoch(paidMs), MetaTime.Epoch, delivered);

    [SkippableFact]
    public void What_was_acknowledged_is_there_after_the_store_opens_again()
    {
        var account = new StoredAccount("0123456789abcdef0123456789abcdef", Player, "hash");
        var row = new StoredLeaderboardRow(Player, null, "a\nb", 120, 3, 40, 9, [7, 7]);
        var deck = new StoredDeck(Other, "对手", 55, [1, 2, 3]);
        var crew = new StoredCrew(EntityId.FromRaw(900), "Racers01", false, 2, 300, 12, [5]);
        var invite = new StoredCrewInvite("INVITE01", crew.GuildId, Player, 1, 10, 20, 3, 1);
        Stored(Task.WhenAll(
            Store.SaveAccount(account),
            Store.SavePlayer(Player, [1, 2, 3], [Order("o1", 1000)], row),
            Store.SaveDeck(deck),
            Store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Player, crew.GuildId), new StoredCrewMembership(Other, crew.GuildId)], [invite],
                Other, [4, 4]))));

        IServerStore store = Reopen();
        Assert.Equal([1, 2, 3], store.LoadPlayer(Player));
        Assert.Equal([4, 4], store.LoadPlayer(Other));
        Assert.True(store.PlayerExists(Player));
        Assert.False(store.PlayerExists(EntityId.FromRaw(77)));
        Assert.Null(store.LoadPlayer(EntityId.FromRaw(77)));
        Assert.Equal(account, store.LoadAccount(account.DeviceId));
        Assert.Equal("o1", Assert.Single(store.LoadUndeliveredOrders(Player)).OrderId);
        StoredLeaderboardRow loaded = Assert.Single(store.LoadLeaderboardRows());
        Assert.Equal((row.PlayerId, row.Country, row.Tags, row.TotalTrophies, row.ZaveVodezeHigh), (loaded.PlayerId, loaded.Country, loaded.Tags, loaded.TotalTrophies, loaded.ZaveVodezeHigh));
        Assert.Equal(row.Data, loaded.Data);
        StoredDeck loadedDeck = Assert.Single(store.LoadDecks());
        Assert.Equal((deck.PlayerId, deck.Name, deck.DeckTrophies), (loadedDeck.PlayerId, loadedDeck.Name, loadedDeck.DeckTrophies));
        StoredCrew loadedCrew = Assert.Single(store.LoadCrews());
        Assert.Equal((crew.GuildId, crew.Name, crew.Closed, crew.MemberCount, crew.TotalPassLevel), (loadedCrew.GuildId, loadedCrew.Name, loadedCrew.Closed, loadedCrew.MemberCount, loadedCrew.TotalPassLevel));
        Assert.Equal(2, store.LoadCrewMemberships().Count);
        Assert.Equal(invite, Assert.Single(store.LoadCrewInvites()));
    }

    // Many players in one group commit, rows with and without their optional fields, then a commit
    // that replaces some of them: each row reads back as last written.
    [SkippableFact]
    public void A_group_commit_of_many_players_keeps_each_model_and_row_and_a_later_one_replaces_them()
    {
        static StoredLeaderboardRow Row(ulong id, int trophies) => new(EntityId.FromRaw(id), id % 2 == 0 ? "FR" : null, id % 3 == 0 ? "" : $"t{id}\nx",
            trophies, (int)id, 10 * (int)id, (int)id + 1, [(byte)id, (byte)trophies]) { ZaveVodezeEvent = id % 2 == 0 ? null : "rift" };
        ulong[] ids = [0x8000_0000_0000_0001, 2, 3, 40, 5, 6];
        Stored(Task.WhenAll(ids.Select(id => Store.SavePlayer(EntityId.FromRaw(id), [(byte)id], [], Row(id, 100)))));
        Stored(Task.WhenAll(ids.Where(id => id % 2 == 0).Select(id => Store.SavePlayer(EntityId.FromRaw(id), [(byte)id, 9], [], Row(id, 200)))));

        IServerStore store = Reopen();
        foreach (ulong id in ids)
            Assert.Equal(id % 2 == 0 ? [(byte)id, 9] : [(byte)id], store.LoadPlayer(EntityId.FromRaw(id)));
        static object Fields(StoredLeaderboardRow row) => (row.PlayerId, row.Country, row.Tags, row.TotalTrophies, row.BestTeam, row.ZaveVodezeTotal,
            row.ZaveVodezeHigh, Convert.ToHexString(row.Data), row.ZaveVodezeEvent);
        Assert.Equal(ids.Order().Select(id => Fields(Row(id, id % 2 == 0 ? 200 : 100))),
            store.LoadLeaderboardRows().OrderBy(row => row.PlayerId.Raw).Select(Fields));
    }

    // Every save hands over the player's board row, most often as stored. Each step changes one
    // field (to no value and from none too), on the light path and behind a backlog in turn; each
    // reads back from the database as handed over, and a row handed over unchanged stays.
    [SkippableFact]
    public void A_board_row_changed_in_any_one_field_reads_back_as_saved()
    {
        var first = new StoredLeaderboardRow(Player, "FR", "a\nb", 120, 3, 40, 9, [7, 7]) { ZaveVodezeEvent = "rift" };
        StoredLeaderboardRow[] steps =
        [
            first,
            first,
            first with { Country = null },
            first with { Country = "DE" },
            first with { Country = "DE", Tags = "" },
            first with { Country = "DE", Tags = "", TotalTrophies = 121 },
            first with { Country = "DE", Tags = "", TotalTrophies = 121, BestTeam = 4 },
            first with { Country = "DE", Tags = "", TotalTrophies = 121, BestTeam = 4, ZaveVodezeTotal = 41 },
            first with { Country = "DE", Tags = "", TotalTrophies = 121, BestTeam = 4, ZaveVodezeTotal = 41, ZaveVodezeHigh = 10 },
            first with { Country = "DE", Tags = "", TotalTrophies = 121, BestTeam = 4, ZaveVodezeTotal = 41, ZaveVodezeHigh = 10, Data = [7, 8] },
            first with { Country = "DE", Tags = "", TotalTrophies = 121, BestTeam = 4, ZaveVodezeTotal = 41, ZaveVodezeHigh = 10, Data = [7, 8], ZaveVodezeEvent = null },
            first with { Country = "DE", Tags = "", TotalTrophies = 121, BestTeam = 4, ZaveVodezeTotal = 41, ZaveVodezeHigh = 10, Data = [7, 8], ZaveVodezeEvent = "rift2" },
        ];
        static object Fields(StoredLeaderboardRow row) => (row.PlayerId, row.Country, row.Tags, row.TotalTrophies, row.BestTeam, row.ZaveVodezeTotal,
            row.ZaveVodezeHigh, Convert.ToHexString(row.Data), row.ZaveVodezeEvent);
        for (int step = 0; step < steps.Length; step++)
        {
            Stored(Store.SavePlayer(Player, [(byte)step], [], steps[step], moreComing: step % 2 == 1));
            Assert.Equal(Fields(steps[step]), Fields(Assert.Single(Reopen().LoadLeaderboardRows())));
        }
    }

    [SkippableFact]
    public void Queued_writes_are_read_at_once_and_later_writes_of_the_same_row_replace_earlier_ones()
    {
        Task first = Store.SavePlayer(Player, [1]);
        Task second = Store.SavePlayer(Player, [2]);
        Assert.Equal([2], Store.LoadPlayer(Player));
        Assert.True(Store.PlayerExists(Player));
        Stored(Task.WhenAll(first, second));
        Stored(Store.Flush());
        Assert.Equal([2], Reopen().LoadPlayer(Player));
    }

    [SkippableFact]
    public void Only_undelivered_orders_are_listed_oldest_first_and_a_delivery_commits_with_the_model()
    {
        Stored(Store.SavePlayer(Player, [1], [Order("late", 3000), Order("early", 1000), Order("done", 500, delivered: true), Order("other", 100, player: Other)]));
        Assert.Equal(["early", "late"], Store.LoadUndeliveredOrders(Player).Select(o => o.OrderId));

        Stored(Store.SavePlayer(Player, [2], [Order("early", 1000, delivered: true)]));
        IServerStore store = Reopen();
        Assert.Equal([2], store.LoadPlayer(Player));
        Assert.Equal(["late"], store.LoadUndeliveredOrders(Player).Select(o => o.OrderId));
        Assert.Equal(["other"], store.LoadUndeliveredOrders(Other).Select(o => o.OrderId));
    }

    [SkippableFact]
    public void A_code_is_used_once_per_player_and_never_past_its_limit_however_many_ask_at_once()
    {
        Store.SavePromoCode(new StoredPromoCode("WINTER", ["reward_a", "reward_b"], 3, 1_900_000_000_000));
        StoredPromoCode code = Store.LoadPromoCode("WINTER")!;
        Assert.Equal(["reward_a", "reward_b"], code.RewardIds);
        Assert.Equal((3, 1_900_000_000_000L), (code.MaxUses, code.EndsAtMs));
        Assert.Null(Store.LoadPromoCode("SUMMER"));

        IServerStore store = Store;
        PromoCodeMark[] marks = Enumerable.Range(1, 12).AsParallel().WithDegreeOfParallelism(12)
            .Select(i => store.TryMarkPromoCodeUsed("WINTER", EntityId.FromRaw((ulong)i), code.MaxUses)).ToArray();
        Assert.Equal(3, marks.Count(m => m == PromoCodeMark.Marked));
        Assert.Equal(9, marks.Count(m => m == PromoCodeMark.MaxUsesReached));

        EntityId winner = EntityId.FromRaw((ulong)(Array.IndexOf(marks, PromoCodeMark.Marked) + 1));
        Assert.Equal(PromoCodeMark.AlreadyUsed, Store.CheckPromoCodeUse("WINTER", winner, 10));
        Assert.Equal(PromoCodeMark.AlreadyUsed, Store.TryMarkPromoCodeUsed("WINTER", winner, 10));
        Assert.Equal(PromoCodeMark.Marked, Store.CheckPromoCodeUse("WINTER", EntityId.FromRaw(99), 10));
        // A changed code keeps the uses it had.
        Store.SavePromoCode(code with { MaxUses = 4 });
        Assert.Equal(PromoCodeMark.Marked, Reopen().TryMarkPromoCodeUsed("WINTER", EntityId.FromRaw(99), 4));
        Assert.Equal(PromoCodeMark.MaxUsesReached, Store.TryMarkPromoCodeUsed("WINTER", EntityId.FromRaw(100), 4));
    }

    [SkippableFact]
    public void A_secret_is_made_once_and_the_first_registration_of_an_account_holds()
    {
        IServerStore store = Store;
        byte[][] secrets = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8)
            .Select(i => store.LoadOrCreateSecret("tokens", () => [(byte)i, 1, 2])).ToArray();
        Assert.All(secrets, s => Assert.Equal(secrets[0], s));
        store = Reopen();
        Assert.Equal(secrets[0], store.LoadOrCreateSecret("tokens", () => throw new InvalidOperationException("made twice")));

        StoredSocialAccount[] answers = Enumerable.Range(1, 8).AsParallel().WithDegreeOfParallelism(8)
            .Select(i => store.RegisterSocialAccount(new StoredSocialAccount("acc1", "k" + i, [(byte)i], EntityId.FromRaw((ulong)i)))).ToArray();
        StoredSocialAccount kept = store.LoadSocialAccount("acc1")!;
        Assert.All(answers, a => Assert.Equal((kept.KeyId, kept.PlayerId), (a.KeyId, a.PlayerId)));
        Assert.Equal(kept.Secret, answers[0].Secret);
        Assert.Null(store.LoadSocialAccount("acc2"));
    }

    [SkippableFact]
    public void Achievements_keep_their_highest_percent_and_answers_and_requests_are_kept_as_given()
    {
        Store.SaveAchievementPercent(Player, "wins", 40.5);
        Store.SaveAchievementPercent(Player, "wins", 20);
        Store.SaveAchievementPercent(Player, "cars", 100);
        Store.SaveSurveyAnswers(Player, "s1", ["是", "no"], Paid);
        Store.SaveSurveyAnswers(Player, "s1", ["later"], Paid);
        Store.SaveDataRequest(new StoredDataRequest(Player, "erasure", "a@b.c", "ad", "game", "desktop", "device", 2));
        Store.SaveDataRequest(new StoredDataRequest(Player, "access", "a@b.c", "ad", "game", "desktop", "device", 1));

        IServerStore store = Reopen();
        Assert.Equal(new Dictionary<string, double> { ["wins"] = 40.5, ["cars"] = 100 }, store.LoadAchievements(Player).ToDictionary());
        Assert.Empty(store.LoadAchievements(Other));
        Assert.Equal(["later"], store.LoadSurveyAnswers(Player, "s1"));
        Assert.Null(store.LoadSurveyAnswers(Player, "s2"));
        Assert.Equal(["erasure", "access"], store.LoadDataRequests(Player).Select(r => r.RequestType));
        Assert.Empty(store.LoadDataRequests(Other));
    }

    [SkippableFact]
    public void A_member_who_left_and_an_invite_used_up_are_no_longer_listed()
    {
        var crew = new StoredCrew(EntityId.FromRaw(900), "Racers01", false, 2, 300, 12, [5]);
        Stored(Store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Player, crew.GuildId), new StoredCrewMembership(Other, crew.GuildId)],
            [new StoredCrewInvite("A", crew.GuildId, Player, 1, 10, 20, 2, 0)])));
        Stored(Store.SaveCrew(new CrewCommit(crew with { MemberCount = 1, Closed = true }, [new StoredCrewMembership(Other, EntityId.None)],
            [new StoredCrewInvite("A", crew.GuildId, Player, 1, 10, 20, 2, 2)])));

        IServerStore store = Reopen();
        Assert.Equal([Player], store.LoadCrewMemberships().Select(m => m.PlayerId));
        Assert.Empty(store.LoadCrewInvites());
        Assert.True(Assert.Single(store.LoadCrews()).Closed);
    }

    // The writer is held in the waiters of one commit while the rest queue: players with more
    // actions coming wait behind, a few a commit; a player with nothing waiting goes into the next
    // commit ahead of them; a waiting player's later writes (its crew's too) never overtake its
    // earlier ones; each task completes only once its write reads back from a fresh store.
    [SkippableFact]
    public void Players_with_more_coming_wait_behind_a_few_a_commit_and_no_write_overtakes_an_earlier_one_of_its_record()
    {
        static EntityId Id(int n) => EntityId.FromRaw(0x100 + (ulong)n);
        int backlog = SqlServerStore.MaxWaitingPlayersPerCommit + 4;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task holding = Store.SavePlayer(Id(-1), [1]);
        holding.ContinueWith(_ =>
        {
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(30));
        }, TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30)), "the first commit's waiters never ran");

        var done = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Task Note(string name, Task write) => write.ContinueWith(t =>
        {
            done.Enqueue(name);
            t.GetAwaiter().GetResult();
        }, TaskContinuationOptions.ExecuteSynchronously);
        var waiting = Enumerable.Range(0, backlog).Select(n => Note($"behind {n}", Store.SavePlayer(Id(n), [1], [], Row(Id(n), 1), moreComing: true))).ToList();
        // Player 0 writes again, as a light player now, and its crew after it: both stay behind its first write.
        Task again = Note("behind 0 again", Store.SavePlayer(Id(0), [2], [Order("o0", 1, player: Id(0))], Row(Id(0), 2)));
        var crew = new StoredCrew(EntityId.FromRaw(901), "Racers02", false, 1, 1, 1, [5]);
        Task crewed = Note("behind 0 crew", Store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Id(0), crew.GuildId)], [], Id(0), [3])));
        Task light = Note("light", Store.SavePlayer(Player, [7], [], Row(Player, 5)));
        Assert.Equal([3], Store.LoadPlayer(Id(0)));
        // Where a second connection commits beside the writer, the light write needs no turn of the held one.
        if (CommitsInParallel)
            Stored(light);
        release.Set();
        Stored(Task.WhenAll([.. waiting, again, crewed, light]));
        Stored(Store.Flush());

        string[] order = done.ToArray();
        int At(string name) => Array.IndexOf(order, name);
        Assert.True(At("light") < At("behind 0"), string.Join(", ", order));
        // Every waiting player of the first commit behind, before every one of the next.
        Assert.All(Enumerable.Range(0, SqlServerStore.MaxWaitingPlayersPerCommit), n =>
            Assert.All(Enumerable.Range(SqlServerStore.MaxWaitingPlayersPerCommit, backlog - SqlServerStore.MaxWaitingPlayersPerCommit),
                m => Assert.True(At($"behind {n}") < At($"behind {m}"), string.Join(", ", order))));
        Assert.True(At("behind 0") <= At("behind 0 again") && At("behind 0 again") <= At("behind 0 crew"), string.Join(", ", order));

        IServerStore store = Reopen();
        Assert.Equal([3], store.LoadPlayer(Id(0)));
        Assert.Equal([7], store.LoadPlayer(Player));
        Assert.All(Enumerable.Range(1, backlog - 1), n => Assert.Equal([1], store.LoadPlayer(Id(n))));
        Assert.Equal(2, store.LoadLeaderboardRows().Single(r => r.PlayerId == Id(0)).TotalTrophies);
        Assert.Equal(crew.GuildId, store.LoadCrewMemberships().Single(m => m.PlayerId == Id(0)).GuildId);
        Assert.Equal(["o0"], store.LoadUndeliveredOrders(Id(0)).Select(o => o.OrderId));
    }

    static StoredLeaderboardRow Row(EntityId id, int trophies) => new(id, null, "", trophies, 0, 0, 0, [1]);

    // Holds the commit a light write goes into (the express lane's where the store has one, else
    // the writer's) in its waiters until the returned event is set.
    ManualResetEventSlim HoldLightCommit() => LightCommitHold.Hold(Store);

    // With the light write's commit held, the same player's next write (more coming, so it goes to
    // the writer) and its crew's commit queue on another lane: neither commits before the light
    // write, all three complete in the order made, and the last model and the delivered order are
    // what is read meanwhile and stored after.
    [SkippableFact]
    public void A_light_write_is_never_overtaken_by_the_same_players_later_write_or_its_crews_commit()
    {
        using ManualResetEventSlim release = HoldLightCommit();
        var done = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Task Note(string name, Task write) => write.ContinueWith(t =>
        {
            done.Enqueue(name);
            t.GetAwaiter().GetResult();
        }, TaskContinuationOptions.ExecuteSynchronously);
        Task light = Note("light", Store.SavePlayer(Player, [1], [Order("o1", 1)], Row(Player, 1)));
        Task more = Note("more", Store.SavePlayer(Player, [2], [Order("o1", 1, delivered: true)], Row(Player, 2), moreComing: true));
        var crew = new StoredCrew(EntityId.FromRaw(902), "Racers03", false, 1, 1, 1, [5]);
        Task crewed = Note("crew", Store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Player, crew.GuildId)], [], Player, [3])));
        // Give the other lane time to commit, were it to go ahead.
        Thread.Sleep(200);
        Assert.Empty(done);
        Assert.Equal([3], Store.LoadPlayer(Player));
        Assert.Empty(Store.LoadUndeliveredOrders(Player));
        release.Set();
        Stored(Task.WhenAll(light, more, crewed));
        Stored(Store.Flush());
        Assert.Equal(["light", "more", "crew"], done.ToArray());

        IServerStore store = Reopen();
        Assert.Equal([3], store.LoadPlayer(Player));
        Assert.Empty(store.LoadUndeliveredOrders(Player));
        Assert.Equal(2, store.LoadLeaderboardRows().Single(r => r.PlayerId == Player).TotalTrophies);
        Assert.Equal(crew.GuildId, store.LoadCrewMemberships().Single(m => m.PlayerId == Player).GuildId);
    }

    // A light player answered and writing again at once, from its acknowledgement (as a client's
    // next action can arrive while the commit's other waiters are still being answered): where light
    // writes commit beside the writer, the next one needs no turn of a held writer either; each
    // completes after the one before, and the last is what is read and stored.
    [SkippableFact]
    public void A_light_player_writing_again_from_its_acknowledgement_stays_light_and_in_order()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        if (CommitsInParallel)
        {
            // The writer's own lane, held in its waiters.
            Store.SavePlayer(EntityId.FromRaw(0x300), [1]).ContinueWith(_ =>
            {
                entered.Set();
                release.Wait(TimeSpan.FromSeconds(30));
            }, TaskContinuationOptions.ExecuteSynchronously);
            Assert.True(entered.Wait(TimeSpan.FromSeconds(30)), "the writer's commit's waiters never ran");
        }
        const int Writes = 5;
        var done = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var last = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Write(int n) => Store.SavePlayer(Player, [(byte)n], [], Row(Player, n)).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                last.TrySetException(t.Exception!);
                return;
            }
            done.Enqueue(n);
            // Read while the next write is queued: never an older model than the one just acknowledged.
            if (Store.LoadPlayer(Player) is not [var read] || read < n)
                last.TrySetException(new InvalidOperationException($"write {n} acknowledged, then read back an older model"));
            else if (n == Writes)
                last.TrySetResult();
            else
                Write(n + 1);
        }, TaskContinuationOptions.ExecuteSynchronously);
        Write(1);
        bool finished = last.Task.Wait(TimeSpan.FromSeconds(CommitsInParallel ? 10 : 30));
        release.Set();
        Assert.True(finished, $"acknowledged {string.Join(", ", done)} of {Writes} while the writer was held");
        last.Task.GetAwaiter().GetResult();
        Stored(Store.Flush());
        Assert.Equal(Enumerable.Range(1, Writes), done.ToArray());

        IServerStore store = Reopen();
        Assert.Equal([(byte)Writes], store.LoadPlayer(Player)!);
        Assert.Equal(Writes, store.LoadLeaderboardRows().Single(r => r.PlayerId == Player).TotalTrophies);
    }

    // A commit that fails answers every write in it with the failure and keeps none of them (an
    // order or a board row the store cannot write fails it here, after the models' statement); the
    // player's next write commits.
    [SkippableTheory]
    [InlineData("order")]
    [InlineData("board row")]
    public void A_failed_commit_acknowledges_none_of_its_writes_and_the_next_write_commits(string unwritable)
    {
        using ManualResetEventSlim release = HoldLightCommit();
        Task bad = unwritable == "order"
            ? Store.SavePlayer(Player, [1], [Order("o1", 1) with { ProductId = null! }], Row(Player, 1))
            : Store.SavePlayer(Player, [1], [], Row(Player, 1) with { Tags = null! });
        Task beside = Store.SavePlayer(Other, [1], [], Row(Other, 1));
        release.Set();
        Assert.Throws<ServerStoreException>(() => Stored(bad));
        Assert.Throws<ServerStoreException>(() => Stored(beside));
        Stored(Store.SavePlayer(Player, [2], [], Row(Player, 2)));

        IServerStore store = Reopen();
        Assert.Equal([2], store.LoadPlayer(Player));
        Assert.Null(store.LoadPlayer(Other));
        Assert.Empty(store.LoadUndeliveredOrders(Player));
        Assert.DoesNotContain(store.LoadLeaderboardRows(), r => r.PlayerId == Other);
    }

    // A model of the player written while a write that delivers one of its orders has not yet
    // committed may hold that order's grant: it was read back from that write (an operator's change
    // of the stored player, a session starting as the last one ends) or made from the same live
    // model (a crew's commit of the member). Whichever of the two commits lands, the model never
    // lands without the delivery. A later write may join the delivering write's own commit (and fail
    // with it, or replace the row that fails it); which ones do differs between the stores' lanes,
    // and a plain model write never does.
    [SkippableTheory]
    [InlineData("model")]
    [InlineData("model with a board row")]
    [InlineData("crew commit")]
    public void A_later_model_of_the_player_never_lands_without_the_delivery_of_a_failed_commit_before_it(string later)
    {
        Stored(Store.SaveOrder(Order("o1", 1)));
        using ManualResetEventSlim release = HoldLightCommit();
        Task delivering = Store.SavePlayer(Player, [1], [Order("o1", 1, delivered: true)], Row(Player, 1) with { Tags = null! });
        byte[] model = [.. Store.LoadPlayer(Player)!, 2];
        var crew = new StoredCrew(EntityId.FromRaw(903), "Racers04", false, 1, 1, 1, [5]);
        Task saved = later switch
        {
            "model" => Store.SavePlayer(Player, model),
            "model with a board row" => Store.SavePlayer(Player, model, [], Row(Player, 2)),
            _ => Store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Player, crew.GuildId)], [], Player, model)),
        };
        release.Set();
        static bool Landed(Task write) => write.ContinueWith(t => t.IsCompletedSuccessfully, TaskScheduler.Default).GetAwaiter().GetResult();
        bool landed = Landed(saved);
        if (later == "model")
            Assert.True(!Landed(delivering) && landed, "the plain write was to land in a commit of its own");
        Stored(Store.Flush());

        IServerStore store = Reopen();
        Assert.Equal(landed ? model : null, store.LoadPlayer(Player));
        Assert.Equal(landed ? [] : ["o1"], store.LoadUndeliveredOrders(Player).Select(o => o.OrderId));
    }

    // Beside an express lane the writer carries backlogs only and runs lowered, while a light write
    // is answered on the light path at the process's priority; a store with one writer keeps it as
    // it is, light players' writes going through it too.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backlog_commit_runs_lowered_beside_an_express_lane_and_a_light_one_on_the_light_path(bool moreComing)
    {
        int? processNice = OsPriority.CurrentThreadNice();
        Skip.If(processNice == null, "no per-thread priorities on this system");
        int caller = Environment.CurrentManagedThreadId;
        for (int attempt = 0; ; attempt++)
        {
            (int Thread, int? Nice, bool Light) seen = default;
            Stored(Store.SavePlayer(Player, [(byte)attempt], [], Row(Player, attempt), moreComing).ContinueWith(
                _ => seen = (Environment.CurrentManagedThreadId, OsPriority.CurrentThreadNice(), LightPath.IsCurrentThread),
                TaskContinuationOptions.ExecuteSynchronously));
            // Answered before the waiter was attached: it ran here, so try again.
            if (seen.Thread == caller)
            {
                Assert.True(attempt < 20, "every commit was answered before its waiter was attached");
                continue;
            }
            bool backlog = CommitsInParallel && moreComing;
            Assert.Equal(backlog ? Math.Max(processNice.Value, OsPriority.BacklogNice) : processNice, seen.Nice);
            Assert.Equal(CommitsInParallel && !moreComing, seen.Light);
            return;
        }
    }

    [SkippableFact]
    public void A_closed_store_takes_no_more_writes()
    {
        Stored(Store.SavePlayer(Player, [1]));
        Store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => { _ = Store.SavePlayer(Player, [2]); });
        Assert.Equal([1], Reopen().LoadPlayer(Player));
    }
}

public sealed class SqliteStoreContractTests : ServerStoreContract
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-store-").FullName;

    protected override IServerStore OpenStore() => SqliteServerStore.Open(_folder);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

[Collection(nameof(PostgresFixture))]
public sealed class PostgresStoreContractTests(PostgresFixture postgres) : ServerStoreContract
{
    string? _database;

    protected override bool CommitsInParallel => true;

    protected override IServerStore OpenStore()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        return PostgresServerStore.Open(_database ??= postgres.NewDatabase());
    }

    // The database is on this machine: the backend committing the backlogs gives way as its
    // writer thread does; the express lane's and the readers' stay as they are.
    [SkippableFact]
    public void Only_the_backend_committing_the_backlogs_runs_lowered_on_this_machine()
    {
        Skip.If(OsPriority.CurrentThreadNice() == null, "no per-thread priorities on this system");
        IServerStore store = Store;
        using var connection = new Npgsql.NpgsqlConnection(_database);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand("SELECT pid FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()", connection);
        // The writer, the express lane and the reader just used. The express lane connects at its
        // first commit, and on a busy machine the first save may not be one of its own: saves are
        // tried until all three have connected.
        var nices = new List<int>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (nices.Count < 3)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"backends: {nices.Count}");
            store.SavePlayer(EntityId.FromRaw(5), [1], [], new StoredLeaderboardRow(EntityId.FromRaw(5), null, "", 1, 0, 0, 0, [1])).GetAwaiter().GetResult();
            Assert.NotNull(store.LoadPlayer(EntityId.FromRaw(5)));
            nices.Clear();
            using Npgsql.NpgsqlDataReader reader = command.ExecuteReader();
            while (reader.Read())
                nices.Add(NiceOf(reader.GetInt32(0)));
        }
        Assert.Single(nices, n => n == OsPriority.BacklogNice);
        Assert.All(nices.Where(n => n != OsPriority.BacklogNice), n => Assert.True(n < OsPriority.BacklogNice, $"a backend at {n}"));
    }

    // A database made before the players' table left room in its pages opens with its rows and
    // takes the setting, unless its operator set one of their own.
    [SkippableTheory]
    [InlineData(null, "fillfactor=50")]
    [InlineData("fillfactor=70", "fillfactor=70")]
    public void A_database_of_the_earlier_schema_opens_with_its_rows_and_keeps_an_operators_page_setting(string? operatorSetting, string expected)
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        _database = postgres.NewDatabase();
        using (var connection = new Npgsql.NpgsqlConnection(_database))
        {
            connection.Open();
            using var command = new Npgsql.NpgsqlCommand("""
                CREATE TABLE players (id BIGINT PRIMARY KEY, model BYTEA NOT NULL);
                CREATE TABLE leaderboard (player_id BIGINT PRIMARY KEY, country TEXT, tags TEXT NOT NULL, total_trophies INTEGER NOT NULL,
                    best_team INTEGER NOT NULL, zv_total INTEGER NOT NULL, zv_high INTEGER NOT NULL, data BYTEA NOT NULL);
                INSERT INTO players VALUES (5, '\x010203'), (6, '\x04');
                INSERT INTO leaderboard VALUES (5, 'FR', 'a', 120, 3, 40, 9, '\x0707');
                """ + (operatorSetting == null ? "" : $"ALTER TABLE players SET ({operatorSetting});"), connection);
            command.ExecuteNonQuery();
        }

        Assert.Equal([1, 2, 3], Store.LoadPlayer(EntityId.FromRaw(5)));
        Assert.Equal([4], Store.LoadPlayer(EntityId.FromRaw(6)));
        StoredLeaderboardRow row = Assert.Single(Store.LoadLeaderboardRows());
        Assert.Equal((EntityId.FromRaw(5), "FR", 120, null as string), (row.PlayerId, row.Country, row.TotalTrophies, row.ZaveVodezeEvent));
        Store.SavePlayer(EntityId.FromRaw(5), [9], [], row with { TotalTrophies = 121 }).GetAwaiter().GetResult();
        IServerStore store = Reopen();
        Assert.Equal([9], store.LoadPlayer(EntityId.FromRaw(5)));
        Assert.Equal(121, Assert.Single(store.LoadLeaderboardRows()).TotalTrophies);
        using var check = new Npgsql.NpgsqlConnection(_database);
        check.Open();
        using var options = new Npgsql.NpgsqlCommand("SELECT reloptions FROM pg_class WHERE oid = 'players'::regclass", check);
        Assert.Equal([expected], (string[])options.ExecuteScalar()!);
    }

    // The nice value, the 19th field of /proc/PID/stat (after the name in parentheses).
    static int NiceOf(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public void An_unreachable_database_is_one_refusal_that_names_where_and_not_the_password()
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        // A port nobody listens on: the fixture's own, plus one, is as good as any here.
        var e = Assert.Throws<ServerStoreException>(() =>
            PostgresServerStore.Open($"Host=127.0.0.1;Port={postgres.Port + 1};Username=qv;Password=hunter2;Database=nowhere;Timeout=2"));
        Assert.Contains($"127.0.0.1:{postgres.Port + 1}/nowhere", e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
    }
}
