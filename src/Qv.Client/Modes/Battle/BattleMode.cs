using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Battle.Leagues;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Client.Screens.Battle;

namespace Qv.Client.Modes.Battle;

/// <summary>Plugs the battle arena into the match scene: the loader attaches <see cref="HealthBattleScene"/> for battles.</summary>
public static class BattleMode
{
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.Battle, AttachController);
        // The battle intro names its control track in its sequence file.
        Qv.Engine.Time.SequenceTypes.RegisterAssembly(typeof(BattleModeControlTrack).Assembly);
    }

    static BaseScene AttachController(SceneObject manager)
    {
        GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
        if (ui.Object.GetComponentInChildren<BattleModeUI>() == null)
            BattleHud.Build(ui);
        HealthBattleScene scene = manager.AddComponent<HealthBattleScene>();
        if (manager.World.GetSystem<AssetStore>() is { } assets && ResourceManagerMono.Instance is { } registry)
            scene.leagueCollection = LeagueCollection.Load(assets, registry);
        return scene;
    }
}
