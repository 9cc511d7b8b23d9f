using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests.Match;

/// <summary>The loader of the scene "Game": one controller per mode from its table, none for a mode without one.</summary>
public sealed class LoaderTests
{
    [Fact]
    public void A_mode_without_a_controller_leaves_the_scene_without_a_match_and_the_rule_rows_reach_the_settings()
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, new GameOptions { Ui = false, Render = false, Audio = false, ContentRoot = null, Scenes = false });
        GameScene.Register(host.World.SceneRegistry);
        try
        {
            host.World.LoadScene(GameScene.Name);
            MatchSettings.Instance!.gameMode = GameMode.EventSoccer;
            host.StepFrames(3);

            Assert.Null(host.World.FindObject(Loader.SCENE_MANAGER_NAME)!.GetComponent<BaseScene>());
            Assert.Null(BaseScene.instance);
            Assert.Equal(1f, host.World.Clock.TimeScale);
            // The scene's classic rule row is offered to the match settings.
            Assert.Contains(MatchSettings.Instance.StatDefaults, row => row.GetGameMode() == GameMode.Classic);
        }
        finally
        {
            var kept = new List<SceneObject>();
            host.World.KeptScene.GetRootObjects(kept);
            foreach (SceneObject o in kept)
                o.Destroy();
            host.StepFrame();
        }
    }
}
