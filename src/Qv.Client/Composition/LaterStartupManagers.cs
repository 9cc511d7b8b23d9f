using System.Collections;
using Qv.Client.App;
using Qv.Client.Screens.Splash;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Composition;

/// <summary>
/// Makes the splash scene's start-up managers that its first frame does not draw with once that frame
/// has been drawn, in the same order and scene as if they had been made at its loading: the window
/// shows the splash sooner, and the start-up sequence, which works with those managers, waits for them
/// (<see cref="DeferredStartup"/>).
/// </summary>
public sealed class LaterStartupManagers : Component
{
    /// <summary>What the splash's first frame draws with: the content registry and the texts.</summary>
    public const GameManagers FirstFrame = GameManagers.Registry | GameManagers.Localization;

    // Once a game: a reload of the splash to reconnect runs against the managers already made.
    static readonly StateSlot<bool> s_deferred = new();

    GameManagers _later;
    Scene? _scene;
    bool _made;

    /// <summary>The part of <paramref name="which"/> to make now for <paramref name="scene"/>; the rest is made after its first frame.</summary>
    internal static GameManagers DeferFromSplash(Scene scene, GameManagers which)
    {
        GameManagers later = which & ~FirstFrame;
        if (s_deferred.Value || later == GameManagers.None || !string.Equals(scene.Name, SplashScene.Name, StringComparison.OrdinalIgnoreCase))
            return which;
        s_deferred.Value = true;
        DeferredStartup.ManagersPending = true;
        LaterStartupManagers maker = scene.CreateObject(nameof(LaterStartupManagers)).AddComponent<LaterStartupManagers>();
        maker._later = later;
        maker._scene = scene;
        return which & FirstFrame;
    }

    protected override void Start() => StartRoutine(AfterFirstFrame());

    IEnumerator AfterFirstFrame()
    {
        // Started in the first frame; this step runs in the next one, after the first was drawn.
        yield return null;
        _made = true;
        GameAssembly.Provide(_scene!, _later);
        DeferredStartup.ManagersPending = false;
        Object.Destroy();
    }

    protected override void OnDestroy()
    {
        // A splash left before its first frame leaves no start-up waiting for managers that never come.
        if (!_made)
            DeferredStartup.ManagersPending = false;
    }
}
