using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Garage;

/// <summary>The garage tests' start: the menu scene with the arcade lobby open and nothing covering it.</summary>
static class GarageLobby
{
    public static void Open(ClassicWorld world)
    {
        // The lobby's first-visit explanations would queue in front of the screens' dialogs.
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(ArcadeMenu.Info2PGuideItem));
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "no lobby");
    }

    /// <summary>A canvas of the test's own for widgets built outside a screen.</summary>
    public static SceneObject Canvas(ClassicWorld world, string name = "Canvas")
    {
        SceneObject canvas = world.World.CreateObject(name);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>Takes away the quests a new player starts with, so a test's own quests are the only ones.</summary>
    public static void ClearQuests(PlayerModel player)
    {
        player.Quests.DailyQuests!.Clear();
        player.Quests.SeasonalQuests!.Clear();
        player.Quests.AchievementQuests!.Clear();
    }

    /// <summary>A daily battle-pass quest of three backflips with the given ties.</summary>
    public static LogicBattlePassQuest AddQuest(PlayerModel player, string index, LogicGameMode mode = LogicGameMode.None, LogicCarId? car = null,
        LogicRarity? rarity = null, LogicGameMode[]? restrictions = null, bool premium = false)
    {
        SharedGameConfig config = player.GameConfig;
        var quest = new LogicBattlePassQuest(QuestType.BattlePassDaily, config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_backflip")!],
            config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], mode, car, rarity, restrictions, 3, null, index, premium, false);
        player.Quests.DailyQuests!.Add(quest.Id!, quest);
        return quest;
    }
}
