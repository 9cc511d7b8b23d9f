using BenchmarkDotNet.Attributes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// The server's roll of one shipped big box (three content rolls and three car rolls) for a new
/// player on the shipped configuration, and the developer's statistics run of 10,000 such boxes
/// summed into one report (written to a silent log). The generator advances every call, as on
/// the server.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*GachaOpenBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GachaOpenBenchmark
{
    private static readonly LogicGachaBoxId BigBox = LogicGachaBoxId.FromString("big_box")!;
    private PlayerModel _player = null!;
    private SharedGameConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        _config = ShippedBenchConfig.Load();
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), _config, EntityId.FromRaw(7), "基准", 0x6AC4A);
        _player.OnInitialLogin();
        _player.Gacha.EnsureSeeded(0x6AC4A);
        _player.Log.Sink = static (_, _, _) => { };
    }

    [Benchmark]
    public LogicGachaResult OpenBigBox() => LogicGacha.OpenGachaBox(_player, _config, BigBox, InAppCurrencyType.Gems, 60);

    [Benchmark]
    public string TenThousandBoxes() => LogicGachaTest.Run(_player, _config, BigBox);
}
