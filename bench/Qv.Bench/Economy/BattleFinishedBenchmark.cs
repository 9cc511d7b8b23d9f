using BenchmarkDotNet.Attributes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// One committed battle finish of a three-car deck on the shipped configuration: a victory in
/// which every deck car knocked out one opponent car. Each call first puts the deck back at its
/// starting trophies and marks the battle running, so every call does the same work.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*BattleFinishedBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BattleFinishedBenchmark
{
    private PlayerModel _player = null!;
    private List<LogicCar> _deck = null!;
    private PlayerBattleFinished _action = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(7), "基准", 0xBA77);
        _player.OnInitialLogin();
        _player.OnSessionStarted(_player.CurrentTime);
        List<LogicCarId> deck = _player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        _deck = deck.Select(c => _player.UnlockedCars[c]).ToList();
        var info = new BattleFinishedInfo { IsVictory = true, OpponentTrophies = 30 };
        foreach (LogicCarId car in deck)
            info.CarKnockouts!.Add(car, [new MatchmakingCarInfo(car, 10, 1)]);
        _action = new PlayerBattleFinished(info);
    }

    [Benchmark]
    public MetaActionResult FinishVictory()
    {
        foreach (LogicCar car in _deck)
            car.NumTrophies = 10;
        _player.IsBattleActive = true;
        _player.BattleGameMode = LogicGameMode.BattleArena;
        return _action.Execute(_player, commit: true);
    }
}
