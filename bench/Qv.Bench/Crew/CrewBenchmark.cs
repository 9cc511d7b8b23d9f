/*
 * Measures the crew step in two ways that share only NewCrew and the shipped configuration. Under
 * BenchmarkDotNet, Setup builds one crew in memory, which TickAndShout keeps changing from call to
 * call, and separately fills a temporary SQLite store from which a GameServer loads the crews that
 * Board12 ranks. Probe needs no Setup: it builds a crew of its own and times each part of the same
 * step by stopwatch, printing medians and 90th percentiles.
 */
using BenchmarkDotNet.Attributes;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server;
using Qv.Server.Crews;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Crew;

/// <summary>
/// What the server does for one crew change on the shipped configuration: a tick and one member's
/// shout applied to a 15-member crew with a full feed and its crew and member quests, then the
/// checksum and the encoded update every member receives (aim: under 50 µs, allocations shown);
/// and board 12 ranked over 10,000 stored crews.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*CrewBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CrewBenchmark
{
    private const int StoredCrews = 10_000;
    private static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    private GuildModel _crew = null!;
    private EntityId _poster;
    /// <summary>
    /// Reused by every call, so the list's own storage, sized for the tick and the shout, stays out
    /// of the measured allocations.
    /// </summary>
    private readonly List<CrewTimelineOperation> _operations = new(2);
    private string _folder = null!;
    private GameServer _server = null!;
    private EntityId _asking;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _crew = NewCrew(config, EntityId.Create(EntityKinds.Guild, 1), members: GuildModelConstants.MaxNumMembers);
        _poster = _crew.Members!.Keys.First();
        for (int i = 0; i < config.GuildFeedSettings.EffectiveMaxEntries; i++)
            _crew.Feed!.CreateNewMessage(_crew, _poster, FeedMessageType.ShoutMessage, ["成员", "消息 " + i]);
        // Crew quests plus the options offered to each member, a missing list counting as none.
        // Setup stops below six, so that a crew almost without quests is not timed as a typical
        // one.
        int quests = (_crew.Quests!.GuildQuests?.Count ?? 0) + _crew.Quests.GuildMemberQuestStates!.Values.Sum(s => s!.MemberQuestOptions?.Count ?? 0);
        if (quests < 6)
            throw new InvalidOperationException($"the shipped configuration generated {quests} crew quests, not 6 or more");

        _folder = Directory.CreateTempSubdirectory("qv-bench-crews-").FullName;
        var store = SqliteServerStore.Open(_folder);
        var tasks = new List<Task>();
        for (int i = 0; i < StoredCrews; i++)
        {
            // Ids start at 10, clear of the in-memory crew's 1, and sizes cycle from one member up
            // to the maximum and round again.
            GuildModel crew = NewCrew(config, EntityId.Create(EntityKinds.Guild, (ulong)(i + 10)), members: 1 + i % GuildModelConstants.MaxNumMembers);
            byte[] model = MetaSerialization.SerializeObject<ICrewModelBase>(crew, MetaSerializationFlags.Persisted, 1);
            var memberships = crew.Members!.Keys.Select(p => new StoredCrewMembership(p, crew.GuildId)).ToList();
            tasks.Add(store.SaveCrew(new CrewCommit(new StoredCrew(crew.GuildId, crew.DisplayName!, false, crew.MemberCount, crew.TotalTrophyAmount(), 0, model), memberships, [])));
        }
        // The saves run as tasks, and all must have ended before the server is built on this
        // store; a failed save throws here.
        Task.WaitAll([.. tasks]);
        // NewCrew numbers members from the crew's id shifted left by 8, so 10 << 8 = 2560 is the
        // leader of the first stored crew.
        _asking = EntityId.Create(EntityKinds.Player, 10UL << 8);
        _server = new GameServer(new ServerOptions { GameConfig = config, DataFolder = _folder, GameMagic = "bench", MaxLogicVersion = 1, Now = () => Start }, store);
        if (_server.Crews.Count != StoredCrews)
            throw new InvalidOperationException($"{_server.Crews.Count} crews loaded");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server is disposed before its data folder is deleted, since it works on the store
        // kept there.
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static GuildModel NewCrew(SharedGameConfig config, EntityId id, int members)
    {
        var guild = new GuildModel
        {
            GuildId = id,
            DisplayName = "车队 " + id.Value,
            CreatedAt = Start,
            TimeAtFirstTick = Start,
            LifecyclePhase = CrewLifecyclePhase.Running,
            GameConfig = config,
        };
        for (int i = 0; i < members; i++)
        {
            // The low 8 bits hold the member's index, so ids stay distinct between crews of up to
            // 256 members: crew 10 has players 2560, 2561 and so on. Trophies depend on both index
            // and crew id, which spreads the totals to be ranked: crew 12, stored with three
            // members, has 12 + 112 + 212 = 336.
            var player = EntityId.Create(EntityKinds.Player, (id.Value << 8) + (ulong)i);
            guild.AddMember(player, i + 1, i == 0 ? GuildMemberRole.Leader : GuildMemberRole.LowTier,
                new GuildMemberPlayerData { DisplayName = "成员 " + i, NumTrophies = 100 * i + (int)(id.Value % 97), CountryCode = "CN" });
        }
        guild.FastForwardTime(MetaDuration.FromMinutes(1));
        return guild;
    }

    [Benchmark]
    public uint TickAndShout()
    {
        _crew.Tick();
        var shout = new CrewCreateFeedMessage(_poster, FeedMessageType.ShoutMessage, ["成员", "你好"]) { InvokingPlayerId = _poster };
        // The dry run decides whether the shout is allowed; a refusal throws, so a step that did
        // nothing is never timed as a real one.
        if (!shout.Execute(_crew, commit: false).IsSuccess)
            throw new InvalidOperationException("the shout was refused");
        shout.Execute(_crew, commit: true);
        _operations.Clear();
        // The operation without an action stands for the tick and comes first, in the order the
        // crew was changed above.
        _operations.Add(new CrewTimelineOperation());
        _operations.Add(new CrewTimelineOperation { Action = shout, InvokingPlayerId = _poster });
        byte[] update = CrewWire.EncodeOperations(_operations, 1);
        // Both results go into the return value so that neither piece of work can be optimised
        // away; the number itself means nothing.
        return CrewWire.Checksum(_crew, 1) ^ (uint)update.Length;
    }

    internal const string Usage = "crew-step [rounds]";

    internal sealed record Options(int Rounds);

    internal static Options Parse(ProbeArguments a) => new(a.Count("rounds", 20_000));

    /// <summary>The step's parts timed apart, pinned to one thread: where the time of one tick and shout goes.</summary>
    internal static int Probe(Options o)
    {
        int rounds = o.Rounds;
        SharedGameConfig config = ShippedBenchConfig.Load();
        GuildModel guild = NewCrew(config, EntityId.Create(EntityKinds.Guild, 1), members: GuildModelConstants.MaxNumMembers);
        EntityId poster = guild.Members!.Keys.First();
        for (int i = 0; i < config.GuildFeedSettings.EffectiveMaxEntries; i++)
            guild.Feed!.CreateNewMessage(guild, poster, FeedMessageType.ShoutMessage, ["成员", "消息 " + i]);
        var operations = new List<CrewTimelineOperation>(2);
        // Shared by two of the parts below: the shout part assigns it and the encoding part reads
        // it, so the shout must come earlier in the array.
        CrewCreateFeedMessage shout = null!;
        var parts = new (string Name, Action Run)[]
        {
            ("tick", () => guild.Tick()),
            ("shout (dry run and commit)", () =>
            {
                shout = new CrewCreateFeedMessage(poster, FeedMessageType.ShoutMessage, ["成员", "你好"]) { InvokingPlayerId = poster };
                shout.Execute(guild, commit: false);
                shout.Execute(guild, commit: true);
            }),
            ("encode the update", () =>
            {
                operations.Clear();
                operations.Add(new CrewTimelineOperation());
                operations.Add(new CrewTimelineOperation { Action = shout, InvokingPlayerId = poster });
                CrewWire.EncodeOperations(operations, 1);
            }),
            ("checksum", () => CrewWire.Checksum(guild, 1)),
            ("of it: the model's bytes", () => MetaSerialization.SerializeObject<ICrewModelBase>(guild, MetaSerializationFlags.ComputeChecksum, 1)),
        };
        // Taken before the rounds, so the printed size is that of the freshly built crew, while
        // the feed count printed beside it is read afterwards.
        int modelBytes = CrewWire.EncodeModel(guild, 1).Length;
        var times = new double[parts.Length][];
        for (int p = 0; p < parts.Length; p++)
            times[p] = new double[rounds];
        // Whole stopwatch ticks in a microsecond: at 10,000,000 ticks a second this is 10, and 25
        // ticks are reported as 2.5 µs.
        long ticksPerUs = System.Diagnostics.Stopwatch.Frequency / 1_000_000;
        // The second pass overwrites the first's times, so only warmed-up code is reported; the
        // crew itself carries on from one pass to the next.
        for (int warm = 0; warm < 2; warm++)
        {
            for (int r = 0; r < rounds; r++)
            {
                // The parts take turns within each round, so each meets the crew as a real step
                // leaves it.
                for (int p = 0; p < parts.Length; p++)
                {
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    parts[p].Run();
                    times[p][r] = (System.Diagnostics.Stopwatch.GetTimestamp() - start) / (double)ticksPerUs;
                }
            }
        }
        Console.WriteLine($"crew of {guild.MemberCount}, feed {guild.Feed!.FeedMessages!.Count}, model {modelBytes} bytes on the wire, {rounds} rounds");
        double total = 0;
        foreach ((string name, _) in parts)
        {
            // The index is found by name, so the parts' names must differ.
            int p = Array.FindIndex(parts, x => x.Name == name);
            // Sorting in place turns positions into percentiles: with 20,000 rounds the median is
            // at index 10,000 and the 90th percentile at 18,000.
            Array.Sort(times[p]);
            double median = times[p][rounds / 2];
            // The serialisation timed on its own is already part of the checksum's time, and
            // adding it would count it twice.
            if (!name.StartsWith("of it", StringComparison.Ordinal))
                total += median;
            Console.WriteLine($"{name,-28} median {median,8:F2} µs   p90 {times[p][rounds * 9 / 10],8:F2} µs");
        }
        Console.WriteLine($"{"sum of medians",-28}        {total,8:F2} µs");
        return 0;
    }

    [Benchmark]
    public int Board12() => _server.Crews.Board(_asking, LogicLeaderboardType.CrewTotalTrophies).Scores!.Count;
}
