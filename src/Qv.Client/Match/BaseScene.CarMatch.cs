using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.Cars;
using Qv.Client.App.Missions;
using Qv.Client.Save;
using Qv.Engine.Scenes;
using Qv.Client.UI.Effects;

namespace Qv.Client.Match;

// What the match hands to each car it loads.
public partial class BaseScene : ICarMatch
{
    GameMode ICarMatch.Mode => Settings?.gameMode ?? GameMode.Classic;

    CarMatchRules? ICarMatch.Rules => Settings is { } settings ? MatchCarRules.Of(settings) : null;

    bool ICarMatch.RoundOver => roundOver;

    IReadOnlyList<CarBehavior> ICarMatch.Cars => cars;

    event CarAddedEventHandler? ICarMatch.CarAdded
    {
        add => CarAdded += value;
        remove => CarAdded -= value;
    }

    event CarRemovedEventHandler? ICarMatch.CarRemoved
    {
        add => CarRemoved += value;
        remove => CarRemoved -= value;
    }

    bool ICarMatch.PlayerSignedIn => UserStateManager.Instance != null;

    bool ICarMatch.PlayerOnline => UserStateManager.Instance != null && IsOnline;

    // A stunt, a head hit or an arena target counts for the player's quests and for the crew's.
    void ICarMatch.ReportQuestCondition(Qv.Shared.Config.QuestCondition condition, Qv.Shared.Config.LogicCarId car, int progress)
    {
        if (UserStateManager.Instance is not { } users)
            return;
        users.ReportQuestCondition(condition, car, QuestGameMode, progress);
        users.ReportCrewQuestCondition(condition, QuestGameMode, progress);
    }

    readonly CarRecordQueue _carRecords = new();
    QuestRecordCounter? _countQuestRecord;

    void ICarMatch.RecordsWaiting(CarBehavior car) => _carRecords.RecordsWaiting(car);

    // Once the frame's physics steps and updates are done: each car's records in the order it made
    // them, the cars in the order they first recorded.
    void ReadCarRecords() => _carRecords.ReadAll(_countQuestRecord ??= CountQuestRecord);

    /// <summary>A stunt or hit of a car counts for the player's quests in the match's mode.</summary>
    protected virtual void CountQuestRecord(in QuestRecord record) =>
        ((ICarMatch)this).ReportQuestCondition(record.Condition, Qv.Shared.Config.LogicCarId.FromContentNumber(record.Car.id), record.Progress);

    /// <summary>The mode the match's quest reports name: the mode of the match the model was told of at its start.</summary>
    protected virtual Qv.Shared.Config.LogicGameMode QuestGameMode => Settings?.GetGameMode() ?? Qv.Shared.Config.LogicGameMode.None;

    Statistics? ICarMatch.PlayerStatistics => GameManager.Instance == null ? null : PlayerDataManager.Instance?.PlayerData?.statistics;

    bool ICarMatch.EngineSounds =>
        GameManager.Instance is not { activeScene: GameManager.Scenes.Menu } && Settings is not { gameMode: GameMode.Football };

    string ICarMatch.LevelType => Level?.GetLevelType() ?? "";

    bool ICarMatch.IsFootballArena => Level is { isFootballArena: true };

    SceneObject? ICarMatch.FootballObject => Level?.FootballObject;

    // An arena may name a theme for the dust; without one its own look applies.
    LevelTheme ICarMatch.TyreDustTheme => (IsDestroyed ? null : Level) switch
    {
        { useDifferentThemeForTyredust: true } arena => arena.customTheme,
        { } arena => arena.theme,
        null => LevelTheme.Default,
    };

    Vector2? ICarMatch.LevelBorders => Level?.LevelBorders;

    float? ICarMatch.MinWaterHeight => Level?.minWaterHeight;

    Transform? ICarMatch.LevelRoot => Level?.Transform;

    Vector2 ICarMatch.LevelGravity => LevelGravity;

    /// <summary>The arena's normal gravity: downwards, scaled by the arena's factor.</summary>
    public Vector2 LevelGravity => new(0f, (Level?.customGravityMultiplier ?? 1f) * (DemoMode ? 1f : Settings?.Rules.Gravity ?? 1f) * -150f);

    (bool Invisible, bool Immune)? ICarMatch.MissionHelmet(int player) =>
        MissionManager.Instance?.Mission is { } mission ? MatchCarRules.MissionHelmet(mission, player) : null;

    void ICarMatch.ShakeCamera(string preset) =>
        World.FindObjectWithTag(MainCameraTag)?.GetComponent<CameraPerlinShake>()?.ShakeWithPreset(preset);
}
