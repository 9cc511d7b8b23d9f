using Qv.Engine.Rendering;

namespace Qv.Bench.Rendering;

/// <summary>
/// A registered scene after a fixed number of frames of the seeded headless game, rasterised in software,
/// for comparing two builds picture for picture: ... -- scene-shot SCENE FRAMES OUT.png [seed]
/// Next to the picture, OUT.draws.txt lists that frame's draws (kind, layer, order, bounds, colour, source).
/// </summary>
static class SceneShotProbe
{
    internal const string Usage = "scene-shot SCENE FRAMES OUT.png [seed]";

    internal sealed record Options(string Scene, int Frames, string Output, int Seed);

    internal static Options Parse(ProbeArguments a)
    {
        string scene = a.Required("SCENE");
        int frames = ProbeArguments.Count(a.Required("FRAMES"), "FRAMES");
        string output = ProbeArguments.OutputFile(a.Required("OUT.png"), "OUT.png");
        return new(scene, frames, output, a.Plain() is { } seed ? ProbeArguments.Seed(seed) : 7);
    }

    /// <summary>
    /// The seeded game with <paramref name="scene"/> loaded, as the desktop opens it: the menu-side scenes
    /// play on the player's session (a match they start is opened on the player's model), so the offline
    /// session is in before the scene loads.
    /// </summary>
    internal static HeadlessGame Open(int seed, HeadlessRenderBackend screen, string scene)
    {
        var game = new HeadlessGame(seed, drawing: true, backend: screen, session: true);
        try
        {
            Qv.Desktop.DesktopHost.RegisterDesktopScenes(game.Host.World.SceneRegistry);
            if (!game.Host.World.SceneRegistry.Contains(scene))
                throw ProbeArguments.Refuse($"no scene named '{scene}'");
            game.StartSession();
            game.Host.World.LoadScene(scene);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public static int Run(Options o)
    {
        string scene = o.Scene;
        int frames = o.Frames;
        string output = o.Output;
        int seed = o.Seed;
        var screen = new HeadlessRenderBackend(1280, 720) { Rasterize = true };
        using var game = Open(seed, screen, scene);
        game.Host.StepFrames(frames);
        Png.Save(screen.CaptureScreen(), output);
        using var draws = new StreamWriter(Path.ChangeExtension(output, ".draws.txt"));
        foreach (DrawRecord d in screen.Draws)
            draws.WriteLine(FormattableString.Invariant($"{d.View} {d.Kind} {d.SortingLayer} {d.Order} {d.Bounds.X:R} {d.Bounds.Y:R} {d.Bounds.Width:R} {d.Bounds.Height:R} {d.Color} {d.Source} {d.Text}"));
        Console.WriteLine($"{scene}: frame {frames}, {screen.Draws.Count} draws, saved {output}");
        return 0;
    }
}
