using BenchmarkDotNet.Attributes;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// The developer's statistics run: the shipped big box opened 10,000 times and summed into one
/// report, as the server does for a gacha test request. The report line goes to a silent log.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*GachaStatisticsBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GachaStatisticsBenchmark
{
    private static readonly LogicGachaBoxId BigBox = LogicGachaBoxId.FromString("big_box")!;
    private PlayerModel _player = null!;
    private SharedGameConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        GlobalOptions.Install();
        _config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa"))));
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), _config, EntityId.FromRaw(7), "基准", 0x57A75);
        _player.OnInitialLogin();
        _player.Gacha.EnsureSeeded(0x57A75);
        _player.Log.Sink = static (_, _, _) => { };
    }

    [Benchmark]
    public string TenThousandBoxes() => LogicGachaTest.Run(_player, _config, BigBox);
}
