using Qv.Engine.Rendering;

namespace Qv.Bench.Rendering;

/// <summary>
/// A registered scene after a fixed number of frames of the seeded headless game, rasterised in software,
/// for comparing two builds picture for picture: ... -- scene-shot SCENE FRAMES OUT.png [seed]
/// Next to the picture, OUT.draws.txt lists that frame's draws (kind, layer, order, bounds, colour, source).
/// </summary>
static class SceneShotProbe
{
    public static int Run(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("scene-shot SCENE FRAMES OUT.png [seed]");
            return 2;
        }
        string scene = args[0];
        int frames = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        string output = Path.GetFullPath(args[2]);
        int seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 7;
        var screen = new HeadlessRenderBackend(1280, 720) { Rasterize = true };
        using var game = new HeadlessGame(seed, drawing: true, backend: screen);
        Qv.Desktop.DesktopHost.RegisterDesktopScenes(game.Host.World.SceneRegistry);
        if (!game.Host.World.SceneRegistry.Contains(scene))
        {
            Console.Error.WriteLine($"No scene named \"{scene}\"");
            return 2;
        }
        game.Host.World.LoadScene(scene);
        game.Host.StepFrames(frames);
        Png.Save(screen.CaptureScreen(), output);
        using var draws = new StreamWriter(Path.ChangeExtension(output, ".draws.txt"));
        foreach (DrawRecord d in screen.Draws)
            draws.WriteLine(FormattableString.Invariant($"{d.View} {d.Kind} {d.SortingLayer} {d.Order} {d.Bounds.X:R} {d.Bounds.Y:R} {d.Bounds.Width:R} {d.Bounds.Height:R} {d.Color} {d.Source} {d.Text}"));
        Console.WriteLine($"{scene}: frame {frames}, {screen.Draws.Count} draws, saved {output}");
        return 0;
    }
}
