/*
 * Registers two demo scenes that build the normal menu and let a driver component click through
 * it. The driver polls the current menu each frame: it first clicks the arcade lobby's leaderboard
 * button, then, once the leaderboard menu has settled, either the reward road button or the first
 * score row, depending on which scene was loaded.
 */
using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Social.Leaderboards;

/// <summary>Smoke scene: the arcade lobby's leaderboard button pressed as a player would, in an offline session.</summary>
public static class LeaderboardShowcase
{
    public const string Scene = "LeaderboardDemo";
    public const string RewardRoadScene = "LeaderboardRewardRoadDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene => Build(scene, false));
        registry.Register(RewardRoadScene, scene => Build(scene, true));
    }

    static void Build(Scene scene, bool openRewardRoad)
    {
        // The first-visit explanation would cover the lobby.
        Qv.Client.Screens.Showcase.PartyModeInfoSeen.MarkIn(scene);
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
        // Waits for the transition to end, so the click lands on a menu that is fully open.
        if (_pressed && OpenRewardRoad && !_roadPressed && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: LeaderboardMenu menu })
        {
            // Set before the click, so the press is tried once even if the button is not found.
            _roadPressed = true;
            menu.Object.Transform.Find("Progress/RewardRoad")?.Object.GetComponent<Button>()?.Click();
        }
        // The row exists to be clicked only after scores have arrived, hence the wait for a
        // non-empty list.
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
