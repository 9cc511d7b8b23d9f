/*
 * Tests what the user state manager does when it is told of quest progress or a finished battle:
 * it queues progress banners and records analytics events. The constructor settles a menu world,
 * gives the manager a new player, and subscribes Record, which collects the events in a list.
 * Tests then change the player's quests, call the manager directly, and read the banner queue and
 * that list. A notice held on screen keeps quest banners in the queue, so Hold must run before the
 * first update.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

/// <summary>What the facade does with a quest's progress: the completion record and the progress banner.</summary>
public sealed class QuestBannerTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly UserStateManager _users;
    readonly PlayerModel _player;
    /// <summary>
    /// Holds recorded events in the order they came, with their payloads. Other events may be among
    /// them, so tests pick theirs by its id.
    /// </summary>
    readonly List<(string Id, IReadOnlyList<KeyValuePair<string, string>> Payload)> _events = [];

    public QuestBannerTests()
    {
        _menus.Settle();
        _users = _menus.Host.World.ActiveScene.CreateObject("users").AddComponent<UserStateManager>();
        GlobalOptions.Install();
        SharedGameConfig config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(Qv.Shared.Config.Archive.ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        _player = new PlayerModel();
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, Qv.Shared.Values.EntityId.FromRaw(5), "玩家", 9);
        _users.PlayerModel = _player;
        // Classic is a mode in which banners are allowed; the battle test switches away from it.
        _menus.Game.selectedGameMode = GameMode.Classic;
        AnalyticsController.EventRecorded += Record;
    }

    void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload) => _events.Add((id, payload));

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and go on
        // collecting events from later tests.
        AnalyticsController.EventRecorded -= Record;
        _menus.Dispose();
    }

    /// <summary>
    /// Puts a daily quest straight into the player's model, with no completions made by the test
    /// yet. It has no car, rarity or game mode, which is why the completion record shows "none",
    /// "none" and "None" for them.
    /// </summary>
    LogicBattlePassQuest AddQuest(string index, int required)
    {
        SharedGameConfig config = _player.GameConfig;
        var quest = new LogicBattlePassQuest(QuestType.BattlePassDaily, config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_backflip")!],
            config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], LogicGameMode.None, null, null, null, required, null, index, false, false);
        _player.Quests.DailyQuests!.Add(quest.Id!, quest);
        return quest;
    }

    [Fact]
    public void One_banner_waits_per_quest_and_a_completed_quest_is_recorded_once()
    {
        NoticeOnScreen.Hold(_menus);
        LogicBattlePassQuest a = AddQuest("a", 3);
        LogicBattlePassQuest b = AddQuest("b", 1);

        // The manager is only told which quest changed and reads the progress from the quest, so
        // the count has to be set before the call.
        a.CurrentCompletions = 1;
        _users.OnQuestUpdated(a.Id!, 0);
        a.CurrentCompletions = 2;
        // The quest already has a banner waiting, so this second update must not queue another.
        _users.OnQuestUpdated(a.Id!, 0);
        b.CurrentCompletions = 1;
        _users.OnQuestUpdated(b.Id!, 0);
        // An id the player does not have must be passed over without an error or a banner.
        _users.OnQuestUpdated(LogicQuestId.FromString("not_a_quest")!, 0);

        List<QuestProgressBanner> queued = [.. _menus.Dialogs.GetQueuedBanners.OfType<QuestProgressBanner>()];
        Assert.Equal([a.Id, b.Id], queued.Select(q => q.Quest!.Id));
        // The waiting banner still reads 1/3 although the quest has reached 2 by now: the text
        // belongs to the update that queued it.
        Assert.Equal("1/3", queued[0].ProgressText);
        Assert.Equal("1/1", queued[1].ProgressText);
        // Only quest b has reached its required count, 1 of 1, while a stands at 2 of 3. One
        // record is therefore expected, with its fields in this exact order.
        var completed = Assert.Single(_events, e => e.Id == "stunt_completed");
        Assert.Equal(
            ["stunt_type=BattlePassDaily", "primary_condition=cond_backflip", "secondary_condition=sec_none", "completions_required=1", "car_id=none", "gamemode=None", "rarity=none", "level=0"],
            completed.Payload.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void No_banner_is_queued_during_a_battle()
    {
        // The notice is held here too, so a banner queued by mistake would be left in the queue
        // and be found by the last check.
        NoticeOnScreen.Hold(_menus);
        LogicBattlePassQuest a = AddQuest("a", 3);
        _menus.Game.selectedGameMode = GameMode.Battle;

        _users.OnQuestUpdated(a.Id!, 0);

        Assert.Empty(_menus.Dialogs.GetQueuedBanners.OfType<QuestProgressBanner>());
    }

    [Fact]
    public void A_finished_battle_is_recorded_with_its_whole_seconds()
    {
        RuntimeSettings runtime = Qv.Client.App.SingletonBase<RuntimeSettings>.Ensure(_menus.Host.World.ActiveScene);
        // 42.9 shows that the seconds are cut and not rounded, as rounding would give 43. The pair
        // passed by the caller stays in front of the added duration.
        runtime.matchTime = 42.9f;
        _users.OnBattleFinished(12, 3, [], [new("result", "win")]);
        var ended = Assert.Single(_events, e => e.Id == "gameplay_game_ended_battle_arena");
        Assert.Equal(["result=win", "game_duration=42"], ended.Payload.Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>Shows a maintenance notice, so quest banners wait behind it in the queue where the test reads them.</summary>
    static class NoticeOnScreen
    {
        public static void Hold(MenuWorld menus)
        {
            var prototype = menus.Host.World.CreateObject("notice");
            // The prototype is only a pattern to build from, so it is switched off before its
            // parts are added.
            prototype.SetActive(false);
            prototype.AddComponent<Qv.Engine.UI.RectLayout>();
            prototype.AddComponent<QVBanner>().BannerType = QVBannerType.Maintenance;
            // The template has to be registered before CreateBanner asks for its type. Queued
            // first, the notice takes the screen and the quest banners wait behind it.
            menus.Dialogs.BannerTemplates.Add(prototype.GetComponent<QVBanner>()!);
            menus.Dialogs.QueueBanner(menus.Dialogs.CreateBanner(QVBannerType.Maintenance));
        }
    }
}
