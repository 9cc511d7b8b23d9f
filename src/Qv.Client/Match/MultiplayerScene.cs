using Qv.Client.App;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>The controller of the multiplayer match-scene kind: the match framework's own rules and nothing more.</summary>
public sealed class MultiplayerScene : BaseScene
{
    public static void Register()
    {
        Loader.Register(GameMode.Multiplayer, AttachController);
    }

    static BaseScene AttachController(SceneObject manager)
    {
        if (manager.World.FindComponent<GameUI>() == null)
            MatchHud.Build(manager.World);
        return manager.AddComponent<MultiplayerScene>();
    }
}
