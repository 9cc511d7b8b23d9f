/*
 * Tests how quest progress made during a match is collected and then listed on the end screen.
 * Report adds to the recorder's record for a quest, and QuestScene.EndScreenContents filters and
 * sorts those records. Loading the game scene clears them, so progress from one match does not run
 * into the next. The recorder is created in the constructor, so each test starts with an empty
 * one.
 */
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

public sealed class StuntProgressRecorderTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly StuntProgressRecorder _recorder;

    public StuntProgressRecorderTests()
    {
        // LoadScene finds the match scene by this name, so it is registered before a test loads
        // it.
        _host.World.SceneRegistry.Register(StuntProgressRecorder.GameSceneName, scene => scene.CreateObject("match"));
        _recorder = _host.World.ActiveScene.CreateObject("recorder").AddComponent<StuntProgressRecorder>();
    }

    public void Dispose() => _host.Dispose();

    static LogicBattlePassQuest Quest(string index, bool premium = false, int completions = 0, bool claimed = false) =>
        new(QuestType.BattlePassDaily, null, null, LogicGameMode.None, null, null, null, 5, null, index, premium, false)
        {
            CurrentCompletions = completions,
            HasBeenClaimed = claimed,
        };

    [Fact]
    public void Three_reports_of_one_quest_make_one_record_and_a_match_load_empties_it()
    {
        LogicBattlePassQuest quest = Quest("a");
        _recorder.Report(quest, 1);
        _recorder.Report(quest, 1);
        _recorder.Report(quest, 2);

        // The amounts add up in one record: 1 + 1 + 2 = 4.
        StuntRecord record = Assert.Single(_recorder.GetReportedStunts());
        Assert.Same(quest, record.Quest);
        Assert.Equal(4, record.Progression);

        _host.World.LoadScene(StuntProgressRecorder.GameSceneName);
        _host.StepFrames(1);
        Assert.False(_recorder.HasRecords());
    }

    [Fact]
    public void The_end_screen_lists_one_kind_claimable_first_then_by_completions()
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        LogicBattlePassQuest low = Quest("low", completions: 1);
        LogicBattlePassQuest high = Quest("high", completions: 4);
        LogicBattlePassQuest done = Quest("done", completions: 5);
        LogicBattlePassQuest taken = Quest("taken", completions: 5, claimed: true);
        LogicBattlePassQuest pro = Quest("pro", premium: true, completions: 2);
        // The reports come in a different order from the expected list, so the order found below
        // is the work of the sorting.
        _recorder.Report(low, 1);
        _recorder.Report(high, 2);
        _recorder.Report(done, 3);
        _recorder.Report(pro, 2);
        _recorder.Report(taken, 1);

                // Completed and unclaimed first; a claimed one ranks by its completions only.
        Assert.Equal([done, taken, high, low], QuestScene.EndScreenContents(_recorder, config, proPassQuestsOnly: false).Select(i => i.Quest));
        QuestScene.QuestItem only = Assert.Single(QuestScene.EndScreenContents(_recorder, config, proPassQuestsOnly: true));
        Assert.Equal((pro, 2), (only.Quest, only.Progression));
        // A missing recorder gives an empty list, not an exception.
        Assert.Empty(QuestScene.EndScreenContents(null, config, proPassQuestsOnly: false));
    }
}
