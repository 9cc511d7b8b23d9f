using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Social.Leaderboards;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the arcade lobby's leaderboard button pressed as a player would, in an offline session.</summary>
public static class LeaderboardShowcase
{
    public const string Scene = "LeaderboardDemo";
    public const string RewardRoadScene = "LeaderboardRewardRoadDemo";
    /// <summary>The rift event's reward dialog, as the menus open it after an event whose high score reached a rewarded row.</summary>
    public const string EventRewardScene = "LeaderboardEventRewardDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene => Build(scene, false));
        registry.Register(RewardRoadScene, scene => Build(scene, true));
        registry.Register(EventRewardScene, scene => Qv.Client.Composition.Showcase.SidebarShowcasePages.Build(scene, _ => OpenEventReward()));
    }

    // The server sets the reward when the event ends, which a showcase cannot wait for: the dialog is opened as the
    // menus open it, for the third rewarded row, so the badge shows a level past the first.
    static void OpenEventReward()
    {
        if (!UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) || QVDialogManager.Instance is not { } dialogs)
            return;
        IReadOnlyList<Qv.Shared.Config.LogicZaveVodezeEvolutionData> rows = player.GameConfig.GetSortedZaveVodezeEvolutionData();
        int index = -1;
        for (int i = 0, rewarded = 0; i < rows.Count && index < 0; i++)
        {
            if (rows[i].EventReward?.MaybeRef != null && ++rewarded == 3)
                index = i;
        }
        if (index < 0)
            return;
        Qv.Shared.Config.LogicZaveVodezeEvolutionData row = rows[index];
        dialogs.OpenDialog(QVDialogManager.QVDialogType.LeaderboardSeasonRewardsDialog, true,
            dialog => (dialog as ILeaderboardEventRewardDialog)?.Setup(index + 1, row));
    }

    static void Build(Scene scene, bool openRewardRoad)
    {
        // The first-visit explanation would cover the lobby.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("LeaderboardShowcaseDriver").AddComponent<LeaderboardShowcaseDriver>().OpenRewardRoad = openRewardRoad;
    }
}

/// <summary>Presses the leaderboard button once the lobby is up, then the reward road's when asked, else opens the first row.</summary>
public sealed class LeaderboardShowcaseDriver : Component
{
    bool _pressed;
    bool _roadPressed;
    bool _rowPressed;

    public bool OpenRewardRoad { get; set; }

    protected override void Update()
    {
        if (_pressed && OpenRewardRoad && !_roadPressed && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: LeaderboardMenu menu })
        {
            _roadPressed = true;
            menu.Object.Transform.Find("Progress/RewardRoad")?.Object.GetComponent<Button>()?.Click();
        }
        if (_pressed && !OpenRewardRoad && !_rowPressed && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: LeaderboardMenu board }
            && board.Scores.Count > 0)
        {
            _rowPressed = true;
            board.Object.Transform.Find("List/Row0/Hit")?.Object.GetComponent<Button>()?.Click();
        }
        if (_pressed || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu lobby })
            return;
        _pressed = true;
        lobby.Object.Transform.Find("LeaderboardButton")?.Object.GetComponent<Button>()?.Click();
    }
}
