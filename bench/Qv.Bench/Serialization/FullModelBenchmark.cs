using BenchmarkDotNet.Attributes;
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Serialization;

/// <summary>
/// The whole player model as the server handles it after every operation: a player with 40 cars,
/// five running events (rift riders, boss hunt, collection, battle arena and a saga run with
/// progress), every quest set generated, every shipped offer running and the shipped shops, encoded for the session, checksummed, and ticked for one
/// model second (ten ticks, the last running the per-second steps with the events' tick).
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*FullModelBenchmark*'
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RuntimeDefaultsConfig.ShortRun))]
public class FullModelBenchmark
{
    private const int Cars = 40;

    private PlayerModel _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.WithCars(Cars);
        AddRunningEvents(config, ShippedBenchConfig.Start);
        _player = ShippedBenchConfig.PlayerOwningEveryCar(config);
        _player.Tutorial.EndTutorial();
        foreach (ShopOfferInfo offer in config.ShopOffers.Values)
            _player.Offers.ForceStartActivation(offer, _player);
        for (int i = 0; i < 10 * PlayerModel.TicksPerSecond; i++)
            _player.Tick();
        PlayerSagaEvent run = _player.Events.CurrentSagaMap() ?? throw new InvalidOperationException("the saga event did not start");
        for (int n = 0; n < 4; n++)
            run.CompleteMission(_player, LogicSagaMapNodeId.FromString("bench_node_" + n)!, PlayerSagaMapChallengeType.ClearLevel, 1);
        _player.Events.GiveZaveVodezePoints(_player, 400);
        if (_player.Quests.DailyQuests!.Count == 0 || _player.Quests.AchievementQuests!.Count == 0)
            throw new InvalidOperationException("the shipped configuration generated no quests");
        _player.Events.MarkCollectionEventSeen(_player, _player.Events.TryGetActiveCollectionEvent(_player, out LogicCollectionEventInfo? collection) ? collection.EventId : null);
    }

    // The shipped boss hunt and collection run at the start time; a rift event, a battle event and a saga map are added.
    private static void AddRunningEvents(SharedGameConfig config, MetaTime start)
    {
        config.ZaveVodezeEventInfos.Add(new LogicZaveVodezeEventInfo { EventId = LogicZaveVodezeEventId.FromString("bench_rift"), Active = true, StartDate = start - MetaDuration.FromDays(1), EndDate = start + MetaDuration.FromDays(30) });
        config.BattleEventInfos.Add(new LogicBattleEventInfo { Id = LogicBattleEventId.FromString("bench_battle"), StartTime = start - MetaDuration.FromDays(1), EndTime = start + MetaDuration.FromDays(30), RefreshDuration = MetaDuration.FromHours(6) });
        for (int n = 0; n < 6; n++)
        {
            config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo
            {
                Id = LogicSagaMapNodeId.FromString("bench_node_" + n),
                CenterNode = n < 5 ? LogicSagaMapNodeId.FromString("bench_node_" + (n + 1)) : null,
            });
        }
        config.SagaMapInfos.Add(new LogicSagaMapInfo { Id = LogicSagaMapId.FromString("bench_map"), StartNode = LogicSagaMapNodeId.FromString("bench_node_0") });
        config.SagaMapEventInfos.Add(new LogicSagaMapEventInfo { Id = LogicSagaMapEventId.FromString("bench_saga"), StartDate = start - MetaDuration.FromDays(1), EndDate = start + MetaDuration.FromDays(30), StartSagaMapId = LogicSagaMapId.FromString("bench_map") });
    }

    [Benchmark]
    public int EncodeForSession() => MetaSerialization.SerializeObject(_player, MetaSerializationFlags.SendOverNetwork).Length;

    [Benchmark]
    public uint Checksum() => WireProtocol.ComputeChecksum(_player);

    // The checksum's encoding alone, into a writer kept between calls as the checksum's pooled one is:
    // Checksum less this is what the hash costs in the same process, at the tier the runtime has
    // reached for it (its vector code runs unoptimised until it is recompiled, after the encoder's).
    [Benchmark]
    public int EncodeForChecksum()
    {
        _checksumWriter.Reset();
        MetaSerialization.SerializeObject<IPlayerModelBase>(_checksumWriter, _player, MetaSerializationFlags.ComputeChecksum, _player.LogicVersion);
        return _checksumWriter.Offset;
    }

    private readonly IOWriter _checksumWriter = new(64 * 1024);

    // How the checksum was made before it hashed inside the encoder's buffer: a copy of the encoding, then the hash.
    // It shares today's encoder, so it speeds up with it: compare a change against an older build's figure too.
    [Benchmark]
    public uint ChecksumOverCopy()
    {
        byte[] bytes = MetaSerialization.SerializeObject<IPlayerModelBase>(_player, MetaSerializationFlags.ComputeChecksum, _player.LogicVersion);
        uint hash = 2166136261;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 16777619;
        return hash;
    }

    // The hash alone over the checksum encoding, the part the hash function decides: the one in use
    // against the byte-at-a-time FNV-1a it replaced.
    [Benchmark]
    public uint HashOfEncodingXxh3() => MetaSerialization.Xxh3Low32(_encoding);

    [Benchmark]
    public uint HashOfEncodingFnv1a() => MetaSerialization.Fnv1a32(_encoding);

    private byte[] _encoding = [];

    [GlobalSetup(Targets = [nameof(HashOfEncodingXxh3), nameof(HashOfEncodingFnv1a)])]
    public void SetupEncoding()
    {
        Setup();
        _encoding = MetaSerialization.SerializeObject<IPlayerModelBase>(_player, MetaSerializationFlags.ComputeChecksum, _player.LogicVersion);
    }

    [Benchmark]
    public int TickOneSecond()
    {
        for (int i = 0; i < PlayerModel.TicksPerSecond; i++)
            _player.Tick();
        return _player.Events.BossHuntCurrentHealth;
    }
}
