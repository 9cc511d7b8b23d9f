using BenchmarkDotNet.Attributes;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Serialization;

using Qv.Shared.Collections;

/// <summary>
/// The decode of <see cref="EncodingBenchmarks"/>' player split into its parts: the records of the car
/// list, the keyed scores, and the rest (name, numbers, nested stats, tags, frames), each as a player
/// holding only that part, so a change to one kind of read shows where it lands.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*DecodePartsBenchmarks*'
/// (add <c>--disasm</c> for the generated machine code).
/// </summary>
[MemoryDiagnoser]
public class DecodePartsBenchmarks
{
    private byte[] _cars = null!;
    private byte[] _scores = null!;
    private byte[] _rest = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchPlayer cars = new() { Cars = [] };
        BenchPlayer scores = new() { Scores = new OrderedDictionary<string, int>() };
        for (int i = 0; i < 24; i++)
        {
            cars.Cars.Add(new BenchCar { Id = BenchCarId.Parse("car" + i), Level = i % 9 + 1, NumParts = i * 13, IsNew = i % 3 == 0, UnlockedAt = MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000 + i * 86_400_000L) });
            scores.Scores.Add("arena" + i, i * 1000);
        }
        BenchPlayer rest = new()
        {
            Name = "赛车手 Player One",
            Level = 37,
            Coins = 1_234_567,
            Stats = new BenchStats { Wins = 420, Losses = 77, PlayTime = MetaDuration.FromHours(90), Favourite = new BenchColor { Red = 200, Green = 30, Blue = 90 } },
            Tags = ["daily", "crew-founder", "season-12", "early-access"],
            OwnedFrames = [1, 2, 3, 5, 8, 13, 21, 34],
        };
        _cars = MetaSerialization.SerializeObject(cars);
        _scores = MetaSerialization.SerializeObject(scores);
        _rest = MetaSerialization.SerializeObject(rest);
    }

    [Benchmark]
    public BenchPlayer Cars() => MetaSerialization.DeserializeObject<BenchPlayer>(_cars);

    [Benchmark]
    public BenchPlayer Scores() => MetaSerialization.DeserializeObject<BenchPlayer>(_scores);

    [Benchmark]
    public BenchPlayer Rest() => MetaSerialization.DeserializeObject<BenchPlayer>(_rest);
}
