using Qv.Client.Tutorial;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Desktop;

/// <summary>
/// <c>--autoplay beginner</c>: a scripted new player plays the first start through the window's own input;
/// with <c>--autoplay-shots DIR</c> each milestone (stage1..3, prize, menu) is saved as DIR/NAME.png, and
/// the game then quits once the menu's picture is saved.
/// </summary>
sealed class DesktopAutoplay
{
    readonly ScriptedInputBackend _backend;
    readonly float _readSeconds;
    readonly string? _shots;
    int _pendingShots;

    DesktopAutoplay(ScriptedInputBackend backend, float readSeconds, string? shots)
    {
        _backend = backend;
        _readSeconds = readSeconds;
        _shots = shots;
    }

    /// <summary>The backend to give the game: the window's input, with the script's on top when autoplay is asked for.</summary>
    public static IInputBackend Wrap(IInputBackend window, HostOptions options, World world, out DesktopAutoplay? autoplay)
    {
        autoplay = null;
        if (options.AutoplayReadSeconds is not { } seconds)
            return window;
        var backend = new ScriptedInputBackend(window, () => world.Clock.UnscaledDeltaTime);
        autoplay = new DesktopAutoplay(backend, seconds, options.AutoplayShotsFolder);
        return backend;
    }

    public void Start(World world, RenderSystem render)
    {
        var script = new BeginnerAutoplay(world, _readSeconds);
        script.Milestone += name =>
        {
            Log.Info($"#DesktopAutoplay - Milestone {name}");
            if (_shots is null)
                return;
            Directory.CreateDirectory(_shots);
            _pendingShots++;
            render.RequestScreenshot(Path.Combine(_shots, name + ".png"), _ => _pendingShots--);
        };
        _backend.Script = script;
        Log.Info($"#DesktopAutoplay - A scripted beginner plays, reading each dialog for {_readSeconds:0.#} s");
    }

    /// <summary>With a pictures folder: the script has reached the menu and every picture it asked for is saved.
    /// Without one the game goes on, in the person's hands.</summary>
    public bool Finished => _shots is not null && _backend.Script is { Done: true } && _pendingShots == 0;
}
