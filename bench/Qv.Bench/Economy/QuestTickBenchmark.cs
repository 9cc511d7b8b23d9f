using BenchmarkDotNet.Attributes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Bench.Economy;

/// <summary>
/// The quests' once-a-second step and a dry-run quest report on the shipped configuration, for a
/// player 45 days into a season with every set generated.
/// The step finds every set current, so it must allocate nothing.
/// Run: dotnet run -c Release --project bench/Qv.Bench -- --filter '*QuestTickBenchmark*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class QuestTickBenchmark
{
    private PlayerModel _player = null!;
    private PlayerCheckAndIncrementBattlePassQuestConditionsAction _report = null!;

    [GlobalSetup]
    public void Setup()
    {
        SharedGameConfig config = ShippedBenchConfig.Load();
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(7), "基准", 0xBA77);
        _player.OnInitialLogin();
        _player.OnSessionStarted(_player.CurrentTime);
        _player.Tutorial.EndTutorial();
        _player.Quests.TickQuestSecond(_player);
        int quests = _player.Quests.GetAllQuestsOfType(_player, QuestType.BattlePassSeasonal)!.Count;
        if (_player.Quests.DailyQuests!.Count == 0 || quests == 0)
            throw new InvalidOperationException("the shipped configuration generated no quests");
        _report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.Backflip, null, LogicGameMode.Classic1P, 0);
    }

    [Benchmark]
    public int TickQuestSecond()
    {
        _player.Quests.TickQuestSecond(_player);
        return _player.Quests.DailyQuestLatestBatch;
    }

    [Benchmark]
    public MetaActionResult DryRunReport() => _report.Execute(_player, commit: false);
}
