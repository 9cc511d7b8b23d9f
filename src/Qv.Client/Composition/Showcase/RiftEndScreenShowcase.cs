using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Screens;
using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Composition.Showcase;

/// <summary>A scene for smoke runs and screenshots: the menu, then a timed survival run's end screens over it.</summary>
public static class RiftEndScreenShowcase
{
    public const string SceneName = "RiftEndScreenDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, scene =>
        {
            PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            SceneObject driver = scene.CreateObject(nameof(RiftEndScreenShowcaseDriver));
            driver.AddComponent<RiftEndScreenShowcaseDriver>();
            driver.KeepAcrossLoads();
        });
    }
}

/// <summary>Once the menu is up, ends a run of the player's battle deck and opens its end screens.</summary>
public sealed class RiftEndScreenShowcaseDriver : Component
{
    bool _started;

    protected override void Update()
    {
        if (_started || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null } || MatchSettings.Instance is not { } settings)
            return;
        _started = true;
        settings.gameMode = GameMode.TimeAttack;
        if (UserStateManager.TryGetPlayer(out var player))
            settings.SetP1Cars([.. player.GameModes.GetBattleDeck(Qv.Shared.Config.LogicGameMode.BattleArena).Select(id => Qv.Shared.Config.LegacyId.GetFor(id))]);
        settings.p1Helmet = 2;
        World.LoadSceneAsync(EndScreenManager.SceneName, SceneLoadMode.Additive);
    }
}
