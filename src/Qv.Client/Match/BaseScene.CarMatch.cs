using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match.Cars;

namespace Qv.Client.Match;

// What the match hands to each car it loads.
public partial class BaseScene : ICarMatchHost
{
    SceneCarMatch? _carMatch;

    /// <summary>The match as its cars see it; handed to each car this scene loads.</summary>
    public ICarMatch CarMatch => _carMatch ??= new SceneCarMatch(this);

    internal CarRecordQueue CarRecords { get; } = new();
    QuestRecordCounter? _countQuestRecord;

    // Once the frame's physics steps and updates are done: each car's records in the order it made
    // them, the cars in the order they first recorded.
    void ReadCarRecords() => CarRecords.ReadAll(_countQuestRecord ??= CountQuestRecord);

    /// <summary>A stunt or hit of a car counts for the player's quests in the match's mode.</summary>
    protected virtual void CountQuestRecord(in QuestRecord record) =>
        CarMatch.ReportQuestCondition(record.Condition, Qv.Shared.Config.LogicCarId.FromContentNumber(record.Car.id), record.Progress);

    /// <summary>The mode the match's quest reports name: the mode of the match the model was told of at its start.</summary>
    protected virtual Qv.Shared.Config.LogicGameMode QuestGameMode => Settings?.GetGameMode() ?? Qv.Shared.Config.LogicGameMode.None;

    internal Qv.Shared.Config.LogicGameMode QuestMode => QuestGameMode;

    /// <summary>The arena's normal gravity: downwards, scaled by the arena's factor.</summary>
    public Vector2 LevelGravity => new(0f, (Level?.customGravityMultiplier ?? 1f) * (DemoMode ? 1f : Settings?.Rules.Gravity ?? 1f) * -150f);
}
