/*
 * Checks which scene a finished match returns to and what happens when that scene cannot be
 * loaded. The theory asks MenuReturn.SceneFor for a name from a mode and match settings, while the
 * fact drives MenuReturn.Load against a scene registry that knows only the menu. Both run in a
 * headless host that is created per test and disposed after it, with no match started.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

/// <summary>Where a match goes back to, and a missing scene refused with an error, without a match.</summary>
public sealed class MenuReturnTests : IDisposable
{
    static MenuReturnTests() => ComponentTypes.RegisterAssembly(typeof(MatchSettings).Assembly);

    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(GameMode.Classic, null, MenuReturn.MenuSceneName)]
    [InlineData(GameMode.Koth, true, MenuReturn.MenuSceneName)]
    [InlineData(GameMode.SagaMission, false, MenuReturn.SagaMapSceneName)]
    [InlineData(GameMode.SagaMission, null, MenuReturn.SagaMapSceneName)]
    [InlineData(GameMode.SagaMission, true, MenuReturn.MenuSceneName)]
    public void A_one_player_saga_mission_returns_to_the_map_and_everything_else_to_the_menu(GameMode mode, bool? twoPlayers, string expected)
    {
        MatchSettings settings = _host.World.CreateObject("MatchSettings").AddComponent<MatchSettings>();
        // A null row leaves the mission info out altogether, which must count as one player: a
        // saga mission without info still goes to the map.
        settings.SagaMissionInfoTemplate = twoPlayers is bool two ? new SagaMissionInfo { MultiPlayerMode = two } : null;
        Assert.Equal(expected, MenuReturn.SceneFor(mode, settings));
        // With no settings the mode decides alone, so even the two-player saga row expects the map
        // here.
        Assert.Equal(mode == GameMode.SagaMission ? MenuReturn.SagaMapSceneName : MenuReturn.MenuSceneName, MenuReturn.SceneFor(mode, null));
    }

    [Fact]
    public void The_scene_is_loaded_when_the_game_has_it_and_a_missing_one_is_an_error()
    {
        int built = 0;
        // Only the menu is registered, so the saga map is the missing scene; the counter shows how
        // often the builder ran.
        _host.World.SceneRegistry.Register(MenuReturn.MenuSceneName, scene => { built++; scene.CreateObject("MenuRoot"); });
        var menus = new MenuReturn(_host.World);
        using var log = new LogCapture();

        Assert.False(menus.Load(MenuReturn.SagaMapSceneName));
        Assert.Equal(["#BaseScene - No scene \"SagaMap\" to return to"], log.Errors);

        Assert.True(menus.Load(MenuReturn.MenuSceneName));
        // Load has only reported success so far; the frames let the scene change happen before the
        // build count and active scene are read.
        _host.StepFrames(2);
        Assert.Equal(1, built);
        Assert.Equal(MenuReturn.MenuSceneName, _host.World.ActiveScene.Name);
    }
}
