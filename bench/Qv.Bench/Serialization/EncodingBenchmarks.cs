/*
 * Times encoding and decoding of one player record by MetaSerialization and by Google.Protobuf.
 * Setup builds the record once per format with matching values, then keeps both objects and their
 * encoded bytes. The encode benchmarks start from the objects and the decode ones from the bytes,
 * so neither direction pays for the other. A change to one model has to be made in the other too,
 * or the two formats no longer carry the same data.
 */
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Qv.Bench.Serialization.Proto;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Serialization;

using Qv.Shared.Collections;

/// <summary>
/// Encode and decode of one nested player record, against Google.Protobuf on the equivalent message.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*EncodingBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RuntimeDefaultsConfig))]
public class EncodingBenchmarks
{
    private BenchPlayer _player = null!;
    private ProtoPlayer _proto = null!;
    private byte[] _playerBytes = null!;
    private byte[] _protoBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = new BenchPlayer
        {
            Name = "赛车手 Player One",
            Level = 37,
            Coins = 1_234_567,
            Cars = [],
            Scores = new OrderedDictionary<string, int>(),
            Stats = new BenchStats { Wins = 420, Losses = 77, PlayTime = MetaDuration.FromHours(90), Favourite = new BenchColor { Red = 200, Green = 30, Blue = 90 } },
            Tags = ["daily", "crew-founder", "season-12", "early-access"],
            OwnedFrames = [1, 2, 3, 5, 8, 13, 21, 34],
        };
        // The stats are written out again here, not copied from _player, so a change to the wins,
        // losses or colour above must be repeated.
        _proto = new ProtoPlayer
        {
            Name = _player.Name,
            Level = _player.Level,
            Coins = _player.Coins,
            Stats = new ProtoStats { Wins = 420, Losses = 77, PlayTimeMs = _player.Stats.PlayTime.Milliseconds, Favourite = new ProtoColor { Red = 200, Green = 30, Blue = 90 } },
        };
        _proto.Tags.AddRange(_player.Tags!);
        _proto.OwnedFrames.AddRange(_player.OwnedFrames);
        for (int i = 0; i < 24; i++)
        {
            // For i = 10 this gives level 2, 130 parts, not new, and an unlock time ten days after
            // car 0; levels cycle through 1 to 9.
            BenchCar car = new() { Id = BenchCarId.Parse("car" + i), Level = i % 9 + 1, NumParts = i * 13, IsNew = i % 3 == 0, UnlockedAt = MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000 + i * 86_400_000L) };
            _player.Cars.Add(car);
            _proto.Cars.Add(new ProtoCar { Id = car.Id!.Value, Level = car.Level, NumParts = car.NumParts, IsNew = car.IsNew, UnlockedAt = car.UnlockedAt.MillisecondsSinceEpoch });
            _player.Scores.Add("arena" + i, i * 1000);
            _proto.Scores.Add("arena" + i, i * 1000);
        }
        // Encoded only after the loop has filled cars and scores; any earlier and the decode
        // benchmarks would read a record without them.
        _playerBytes = MetaSerialization.SerializeObject(_player);
        _protoBytes = _proto.ToByteArray();
    }

    [Benchmark]
    public byte[] EncodeTagged() => MetaSerialization.SerializeObject(_player);

    [Benchmark]
    public byte[] EncodeProtobuf() => _proto.ToByteArray();

    [Benchmark]
    public BenchPlayer DecodeTagged() => MetaSerialization.DeserializeObject<BenchPlayer>(_playerBytes);

    [Benchmark]
    public ProtoPlayer DecodeProtobuf() => ProtoPlayer.Parser.ParseFrom(_protoBytes);
}
