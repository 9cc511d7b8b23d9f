using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Battle.Leagues;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Battle;

/// <summary>The screens a battle shows, which belong to the screens above the mode.</summary>
public interface IBattleScreens
{
    /// <summary>Puts the battle HUD (intro, health bars, timer) on the match screen, once.</summary>
    void EnsureHud(GameUI matchScreen);
}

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

    static readonly StateSlot<IBattleScreens?> s_screens = new();

    /// <summary>The battle's screens in the running game; the game registers them when it is assembled.</summary>
    public static IBattleScreens? Screens
    {
        get => s_screens.Value;
        set => s_screens.Value = value;
    }

    static BaseScene AttachController(SceneObject manager)
    {
        GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
        if (Screens is { } screens)
            screens.EnsureHud(ui);
        else
            Log.Warning("#BattleMode - No battle screens: the battle has no HUD to start it");
        HealthBattleScene scene = manager.AddComponent<HealthBattleScene>();
        if (manager.World.GetSystem<AssetStore>() is { } assets && ResourceManagerMono.Instance is { } registry)
            scene.leagueCollection = LeagueCollection.Load(assets, registry);
        return scene;
    }
}
