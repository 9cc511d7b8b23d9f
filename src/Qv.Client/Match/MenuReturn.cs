using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>The way from a match back to where it was started: the saga map or the menu, loaded when the game has it.</summary>
public sealed class MenuReturn
{
    public const string MenuSceneName = "Menu";
    public const string SagaMapSceneName = "SagaMap";

    readonly World _world;

    public MenuReturn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>The scene a match of <paramref name="mode"/> returns to; only a saga mission reads its template.</summary>
    public static string SceneFor(GameMode mode, MatchSettings? settings) =>
        // A two-player saga mission is played from the main menu, so it goes back there.
        mode == GameMode.SagaMission && settings?.SagaMissionInfoTemplate?.MultiPlayerMode != true ? SagaMapSceneName : MenuSceneName;

    /// <summary>Loads <paramref name="scene"/>; false, with an error logged, when the game has no such scene.</summary>
    public bool Load(string scene)
    {
        if (_world.SceneRegistry.Contains(scene))
        {
            _world.LoadScene(scene);
            return true;
        }
        Log.Error("#BaseScene - No scene \"" + scene + "\" to return to");
        return false;
    }
}
