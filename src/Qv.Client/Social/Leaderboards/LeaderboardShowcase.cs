using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;

namespace Qv.Client.Social.Leaderboards;

/// <summary>Smoke scene: the arcade lobby's leaderboard button pressed as a player would, in an offline session.</summary>
public static class LeaderboardShowcase
{
    public const string Scene = "LeaderboardDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, Build);
    }

    static void Build(Scene scene)
    {
        // The first-visit explanation would cover the lobby.
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        MenuScene.Build(scene);
        scene.CreateObject("LeaderboardShowcaseDriver").AddComponent<LeaderboardShowcaseDriver>();
    }
}

/// <summary>Presses the leaderboard button once the lobby is up.</summary>
public sealed class LeaderboardShowcaseDriver : Component
{
    bool _pressed;

    protected override void Update()
    {
        if (_pressed || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu lobby })
            return;
        _pressed = true;
        lobby.Object.Transform.Find("LeaderboardButton")?.Object.GetComponent<Button>()?.Click();
    }
}
