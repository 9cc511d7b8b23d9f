using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Battle;

/// <summary>Plugs the battle arena into the match scene: the loader attaches <see cref="HealthBattleScene"/> for battles.</summary>
public static class BattleMode
{
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.Battle, AttachController);
    }

    static BaseScene AttachController(SceneObject manager)
    {
        if (manager.World.FindComponent<GameUI>() == null)
            MatchHud.Build(manager.World);
        return manager.AddComponent<HealthBattleScene>();
    }
}
