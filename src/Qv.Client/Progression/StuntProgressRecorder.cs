using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>A quest as reported and the completions one match added to it.</summary>
public sealed class StuntRecord
{
    public StuntRecord(LogicQuest quest, int progression)
    {
        Quest = quest;
        Progression = progression;
    }

    public LogicQuest Quest { get; }

    public int Progression { get; internal set; }
}

/// <summary>
/// Keeps, per quest, the progress of the current match for the end of the match. Emptied each time
/// the match scene "Game" loads, so the records cover one match.
/// </summary>
public sealed class StuntProgressRecorder : SingletonBase<StuntProgressRecorder>
{
    public const string GameSceneName = "Game";

    readonly OrderedDictionary<LogicQuestId, StuntRecord> _stunts = new();
    Action<Scene, SceneLoadMode>? _onSceneLoaded;
    UserStateManager? _users;

    protected override void OnAwake()
    {
        _onSceneLoaded = (scene, _) =>
        {
            if (scene.Name == GameSceneName)
                Clear();
        };
        World.SceneLoaded += _onSceneLoaded;
    }

    protected override void Update()
    {
        // The facade may start after the recorder: follow the one that runs.
        UserStateManager? users = UserStateManager.Instance;
        if (ReferenceEquals(users, _users))
            return;
        if (_users != null)
        {
            _users.QuestUpdated -= OnQuestUpdated;
            _users.OwnCrewQuestProgressed -= OnCrewQuestProgressed;
        }
        _users = users;
        if (_users != null)
        {
            _users.QuestUpdated += OnQuestUpdated;
            _users.OwnCrewQuestProgressed += OnCrewQuestProgressed;
        }
    }

    protected override void OnDestroy()
    {
        if (_onSceneLoaded != null)
            World.SceneLoaded -= _onSceneLoaded;
        if (_users != null)
        {
            _users.QuestUpdated -= OnQuestUpdated;
            _users.OwnCrewQuestProgressed -= OnCrewQuestProgressed;
        }
    }

    void OnQuestUpdated(LogicQuestId questId, int completions)
    {
        PlayerModel? player = _users?.PlayerModel;
        LogicBattlePassQuest? quest = player?.Quests.GetBattlePassQuestFromAll(player, questId);
        if (quest == null && player?.Quests.SeasonalMilestoneQuest is { } milestone && milestone.Id == questId)
            quest = milestone;
        if (quest != null)
            Report(quest, completions);
    }

    // A crew quest's report carries no completions of its own: it is recorded as seen in the match.
    void OnCrewQuestProgressed(LogicQuest quest) => Report(quest, 0);

    public void Report(LogicQuest stunt, int completions)
    {
        ArgumentNullException.ThrowIfNull(stunt);
        if (stunt.Id is not { } id)
            return;
        if (_stunts.TryGetValue(id, out StuntRecord? record))
        {
            Log.Info("REPORT: " + id + " " + completions);
            record.Progression += completions;
            return;
        }
        Log.Info("NEW REPORT: " + id + " " + completions);
        _stunts[id] = new StuntRecord(stunt, completions);
    }

    public void Clear() => _stunts.Clear();

    public bool HasRecords() => _stunts.Count > 0;

    public IEnumerable<StuntRecord> GetReportedStunts() => _stunts.Values;
}
