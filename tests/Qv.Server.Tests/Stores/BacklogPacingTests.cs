using Npgsql;
using Qv.Server.Cluster;
using Qv.Server.Crews;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Stores;

/// <summary>
/// The backlog's paced commits on a clock that moves only when the test says: a backlog write waits
/// for the interval, a light player's commit and a write that is no backlog never do, and whatever
/// waited is durable once its commit comes, every record at its newest write.
/// </summary>
[Collection(nameof(PostgresFixture))]
public sealed class BacklogPacingTests(PostgresFixture postgres)
{
    static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    static readonly EntityId Flooder = EntityId.FromRaw(0x501);
    static readonly EntityId Second = EntityId.FromRaw(0x502);
    static readonly EntityId Light = EntityId.FromRaw(0x503);

    static StoredLeaderboardRow Row(EntityId id, int trophies) => new(id, null, "", trophies, 0, 0, 0, [1]);

    static void Stored(Task write) => Assert.True(write.Wait(Patience), "the write was never answered");

    // A database and a store on the test's clock, its writer's first commit made so the next backlog one is paced.
    (string Database, PostgresServerStore Store) Open(ManualClock clock)
    {
        Skip.If(postgres.SkipReason != null, postgres.SkipReason);
        string database = postgres.NewDatabase();
        PostgresServerStore store = PostgresServerStore.Open(database, backlogCommitInterval: Interval, clock: clock);
        Stored(store.SavePlayer(Flooder, [1], [], Row(Flooder, 1), moreComing: true));
        return (database, store);
    }

    // The model in the database itself, past anything the store keeps queued.
    static byte[]? InDatabase(string database, EntityId player)
    {
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT model FROM players WHERE id = @id", connection);
        command.Parameters.AddWithValue("id", unchecked((long)player.Raw));
        return command.ExecuteScalar() as byte[];
    }

    [SkippableFact]
    public void A_paced_backlog_never_holds_a_light_commit_and_commits_its_writes_in_order_once_the_interval_has_passed()
    {
        var clock = new ManualClock();
        (string database, PostgresServerStore store) = Open(clock);
        using (store)
        {
            var answered = new System.Collections.Concurrent.ConcurrentQueue<string>();
            Task Note(string name, Task write) => write.ContinueWith(t =>
            {
                answered.Enqueue(name);
                t.GetAwaiter().GetResult();
            }, TaskContinuationOptions.ExecuteSynchronously);
            Task[] held =
            [
                Note("flooder 2", store.SavePlayer(Flooder, [2], [], Row(Flooder, 2), moreComing: true)),
                Note("second 1", store.SavePlayer(Second, [1], [], Row(Second, 1), moreComing: true)),
                // Nothing more coming, but its earlier write waits: it stays behind that one.
                Note("flooder 3", store.SavePlayer(Flooder, [3], [], Row(Flooder, 3))),
            ];
            Stored(store.SavePlayer(Light, [7], [], Row(Light, 7)));
            Assert.Equal([7], InDatabase(database, Light));

            Assert.All(held, write => Assert.False(write.IsCompleted));
            Assert.Equal([1], InDatabase(database, Flooder));
            Assert.Null(InDatabase(database, Second));
            Assert.Equal([3], store.LoadPlayer(Flooder));

            clock.Advance(Interval / 2);
            Stored(store.SavePlayer(Light, [8], [], Row(Light, 8)));
            Assert.All(held, write => Assert.False(write.IsCompleted));

            // A batch an interval: the held writes may be in one batch or two.
            Task all = Task.WhenAll(held);
            clock.Advance(Interval / 2);
            for (int turn = 0; turn < 3 && !all.Wait(TimeSpan.FromSeconds(2)); turn++)
                clock.Advance(Interval);
            Stored(all);
            string[] order = answered.ToArray();
            Assert.True(Array.IndexOf(order, "flooder 2") < Array.IndexOf(order, "flooder 3"), string.Join(", ", order));
            Assert.Equal([3], InDatabase(database, Flooder));
            Assert.Equal([1], InDatabase(database, Second));
            Assert.Equal(3, store.LoadLeaderboardRows().Single(r => r.PlayerId == Flooder).TotalTrophies);
        }
    }

    [SkippableFact]
    public void A_store_closed_while_its_backlog_waits_commits_it_durable()
    {
        var clock = new ManualClock();
        (string database, PostgresServerStore store) = Open(clock);
        Task write = store.SavePlayer(Flooder, [4], [], Row(Flooder, 4), moreComing: true);
        Task other = store.SavePlayer(Second, [5], [], Row(Second, 5), moreComing: true);
        store.Dispose();
        Stored(Task.WhenAll(write, other));
        using PostgresServerStore reopened = PostgresServerStore.Open(database);
        Assert.Equal([4], reopened.LoadPlayer(Flooder));
        Assert.Equal([5], reopened.LoadPlayer(Second));
    }

    public static TheoryData<string> WritesThatAreNoBacklog => ["account", "deck", "order", "crew", "crew with the flooder's model"];

    // Such a write goes to the writer, which commits it at once with the batch it joins: the
    // waiting one or the one ahead of it, or the flooder's own where it carries the flooder's model.
    [SkippableTheory]
    [MemberData(nameof(WritesThatAreNoBacklog))]
    public void A_write_that_is_no_backlog_is_never_paced_nor_is_the_backlog_ahead_of_it(string kind)
    {
        var clock = new ManualClock();
        (string database, PostgresServerStore store) = Open(clock);
        var crew = new StoredCrew(EntityId.FromRaw(0x9001), "Pacers01", false, 1, 1, 1, [5]);
        using (store)
        {
            Task backlog = store.SavePlayer(Flooder, [2], [], Row(Flooder, 2), moreComing: true);
            Task write = kind switch
            {
                "account" => store.SaveAccount(new StoredAccount("device-1", Light, "hash")),
                "deck" => store.SaveDeck(new StoredDeck(Light, "deck", 3, [1, 2])),
                "order" => store.SaveOrder(new PaymentOrder("order-1", Light, "sku_gems_1", F64.FromInt(6), MetaTime.FromMillisecondsSinceEpoch(1000), MetaTime.Epoch, false)),
                "crew" => store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Light, crew.GuildId)], [])),
                _ => store.SaveCrew(new CrewCommit(crew, [new StoredCrewMembership(Flooder, crew.GuildId)], [], Flooder, [3])),
            };
            // Without the clock moving: the write, and its batch with it.
            Stored(write);
            if (kind == "crew with the flooder's model")
            {
                Assert.True(backlog.IsCompleted);
                Assert.Equal([3], InDatabase(database, Flooder));
            }
            else
            {
                // The backlog went with it where it joined the waiting batch, else it keeps its pace.
                clock.Advance(Interval);
                Stored(backlog);
                Assert.Equal([2], InDatabase(database, Flooder));
            }
        }
        using PostgresServerStore reopened = PostgresServerStore.Open(database);
        switch (kind)
        {
            case "account":
                Assert.Equal(Light, reopened.LoadAccount("device-1")?.PlayerId);
                break;
            case "deck":
                Assert.Equal([1, 2], Assert.Single(reopened.LoadDecks()).Data);
                break;
            case "order":
                Assert.Equal(["order-1"], reopened.LoadUndeliveredOrders(Light).Select(o => o.OrderId));
                break;
            default:
                Assert.Equal(crew.GuildId, Assert.Single(reopened.LoadCrewMemberships()).GuildId);
                break;
        }
    }
}

/// <summary>A clock that moves only when told; its timers fire as it passes their time.</summary>
sealed class ManualClock : TimeProvider
{
    readonly object _gate = new();
    readonly List<Timer> _timers = [];
    long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (_gate)
            return _ticks;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        lock (_gate)
            _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (_gate)
        {
            _ticks += by.Ticks;
            due = _timers.Where(t => t.Due is { } at && at <= _ticks).ToList();
            foreach (Timer timer in due)
                timer.Due = null;
        }
        foreach (Timer timer in due)
            timer.Fire();
    }

    // One shot at a time: a period is not needed here and is refused.
    sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long? Due { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (period != Timeout.InfiniteTimeSpan)
                throw new NotSupportedException("#ManualClock - periodic timers");
            lock (clock._gate)
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock._ticks + dueTime.Ticks;
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock._gate)
                clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
