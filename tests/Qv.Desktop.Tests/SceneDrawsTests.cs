using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Desktop.Showcase;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Audio;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Client.Composition;

namespace Qv.Desktop.Tests;

/// <summary>
/// Whole scenes draw what they drew when their pictures were approved: every draw's kind, layer,
/// order, object, colour, text and bounds, in order, against the recording kept in Draws/. A draw that
/// lay wholly outside its target may be left out; nothing else may change. Once a change to the
/// pictures is meant, delete a scene's files and run with QV_RECORD_DRAWS=1 (a match until both of
/// its arena's mirrorings are recorded).
/// </summary>
[Collection(nameof(SceneDrawsTests))]
public sealed class SceneDrawsTests
{
    // Outside its target by more than this (pixels), a draw cannot be seen even by its soft edge.
    const float UnseenMargin = 2f;
    const float PixelTolerance = 0.05f;

    public static TheoryData<string, int> Scenes => new()
    {
        { ShowcaseScene.Name, 90 },
        { Qv.Client.Modes.Classic.ClassicMode.DemoSceneName, 300 },
        { Qv.Client.Screens.MenuScene.Name, 60 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_draws_what_its_recording_shows(string scene, int frames)
    {
        List<string> drawn = Record(scene, frames);
        Assert.True(drawn.Count > 10, $"{scene} drew only {drawn.Count} things");
        // A match draws its arena, mirroring and spawns from the game's seeded generator; each recorded outcome counts.
        string[] files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Draws"), scene + ".*txt");
        var failures = new List<string>();
        foreach (string file in files)
        {
            string? failure = Compare(File.ReadAllLines(file), drawn);
            if (failure is null)
                return;
            failures.Add($"{Path.GetFileName(file)}: {failure}");
        }
        if (Environment.GetEnvironmentVariable("QV_RECORD_DRAWS") == "1")
        {
            File.WriteAllLines(Path.Combine(SourceFolder(), "Draws", $"{scene}.{files.Length + 1}.txt"), drawn);
            return;
        }
        Assert.Fail($"{scene} draws differ from every recording:\n{string.Join("\n", failures)}");
    }

    // The lobby opens with its first-visit dialog: once its fade has stood still, the match, the stands, the
    // dim layer and the menus under it are copied from one kept picture instead of drawn, the fade's colour in it
    // (the fade itself is not drawn again); closed, the world draws again, its still stadium from a picture of its own.
    [Fact]
    public void The_lobby_under_its_first_dialog_draws_only_the_kept_picture_and_the_dialog_until_it_closes()
    {
        string folder = Directory.CreateTempSubdirectory("qv-draws-").FullName;
        Action<string>? sink = Log.Sink;
        Log.Sink = _ => { };
        SortingLayers.Define();
        var screen = new HeadlessRenderBackend();
        string[] under = ["Sky", "StandBack", "Shade"];
        try
        {
            using var host = new HeadlessHost();
            GameAssembly.Assemble(host.World, new GameOptions { Screen = screen, DataFolder = folder, Seed = 7 });
            host.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
            host.StepFrames(60);
            RenderSystem render = host.World.GetSystem<RenderSystem>()!;
            Assert.NotNull(Qv.Client.UI.QVDialogManager.Require().GetCurrentDialog());
            Assert.True(render.ShowedHeldPicture);
            Assert.Equal("held screen darkened", screen.Draws[0].Source);
            Assert.DoesNotContain(screen.Draws, d => under.Contains(d.Source));
            Assert.DoesNotContain(screen.Draws, d => d.Source == "FadeBackground");

            Qv.Client.UI.QVDialogManager.Require().CloseCurrentDialog();
            host.StepFrames(60);
            Assert.Null(Qv.Client.UI.QVDialogManager.Require().GetCurrentDialog());
            Assert.False(render.ShowedHeldPicture);
            // The world draws again, as under its dim layer, which is left out over it: the stadium's sky and
            // stands stand still, so they come from the picture of the still parts, made for the lit screen.
            Assert.True(render.StillPartsShown > 0);
            Assert.Equal("still parts", screen.Draws[0].Source);
            Assert.Contains(screen.Draws, d => d.Source == "Cloud");
            Assert.DoesNotContain(screen.Draws, d => d.Source == "Shade");
        }
        finally
        {
            Log.Sink = sink;
            Directory.Delete(folder, recursive: true);
        }
    }

    static string? Compare(string[] recorded, List<string> drawn)
    {
        // Draws of equal sort keys come in the order their objects were enabled, which content loaded
        // in the background may change from run to run; within such a run of draws, order is free.
        List<List<Line>> expected = Runs(recorded), actual = Runs(drawn);
        int next = 0;
        foreach (List<Line> run in expected)
        {
            List<Line> candidates = next < actual.Count && actual[next][0].Key == run[0].Key ? actual[next++] : [];
            var left = new List<Line>(run);
            foreach (Line line in candidates)
            {
                int match = left.FindIndex(l => l.Matches(line));
                if (match < 0)
                    return $"a draw that was not recorded: {line.Text}\n  recorded there: {string.Join("\n    ", run.Select(l => l.Text))}";
                left.RemoveAt(match);
            }
            foreach (Line missing in left)
            {
                if (!missing.Unseen)
                    return $"a recorded draw is missing or changed: {missing.Text}\n  drawn there: {string.Join("\n    ", candidates.Select(l => l.Text))}";
            }
        }
        return next == actual.Count ? null : $"more draws than recorded, from {actual[next][0].Text}";
    }

    static List<List<Line>> Runs(IEnumerable<string> lines)
    {
        var runs = new List<List<Line>>();
        foreach (string text in lines)
        {
            Line line = Line.Parse(text);
            if (runs.Count == 0 || runs[^1][0].Key != line.Key)
                runs.Add([]);
            runs[^1].Add(line);
        }
        return runs;
    }

    static List<string> Record(string scene, int frames)
    {
        string folder = Directory.CreateTempSubdirectory("qv-draws-").FullName;
        Action<string>? sink = Log.Sink;
        Log.Sink = _ => { };
        // Layers are process-wide: the showcase defines its own, the game's scenes use the default one.
        SortingLayers.Define();
        var screen = new HeadlessRenderBackend();
        try
        {
            using (var host = new HeadlessHost())
            {
                var world = host.World;
                GameAssembly.Assemble(world, new GameOptions { Screen = screen, DataFolder = folder, Seed = 7 });
                // Every layer drawn, under a dialog's fade too, and every still part: the recording is of what each one draws.
                world.GetSystem<RenderSystem>()!.HoldUnderShades = false;
                world.GetSystem<RenderSystem>()!.HoldStillParts = false;
                ShowcaseScene.Register(world.SceneRegistry);
                world.LoadScene(scene);
                // The host waits for templates read on workers before each frame, so a busy machine draws the same frames.
                host.StepFrames(frames);
                return [.. screen.Draws.Select(d => Line.Format(d, screen))];
            }
        }
        finally
        {
            Log.Sink = sink;
            Directory.Delete(folder, recursive: true);
        }
    }

    static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>One recorded draw as a line of the recording: tab-separated fields, numbers invariant.</summary>
    readonly record struct Line(string Text, string Key, string Identity, float[] World, float[] Screen, float TargetWidth, float TargetHeight)
    {
        public bool Unseen =>
            Screen[0] + Screen[2] < -UnseenMargin || Screen[1] + Screen[3] < -UnseenMargin
            || Screen[0] > TargetWidth + UnseenMargin || Screen[1] > TargetHeight + UnseenMargin;

        public bool Matches(Line other)
        {
            if (Identity != other.Identity)
                return false;
            for (int i = 0; i < 4; i++)
            {
                // World units differ by scene; compare them relative to the size of the pixel.
                if (MathF.Abs(Screen[i] - other.Screen[i]) > PixelTolerance)
                    return false;
                float scale = MathF.Max(1f, MathF.Max(MathF.Abs(World[i]), MathF.Abs(other.World[i])));
                if (MathF.Abs(World[i] - other.World[i]) > 1e-3f * scale)
                    return false;
            }
            return true;
        }

        public static string Format(DrawRecord d, HeadlessRenderBackend screen)
        {
            var c = CultureInfo.InvariantCulture;
            int width = d.Target?.Width ?? screen.ScreenWidth, height = d.Target?.Height ?? screen.ScreenHeight;
            var line = new StringBuilder();
            line.Append(c, $"{d.View}\t{d.Target?.Name ?? "screen"}\t{width}x{height}\t{d.Kind}\t{Layer(d)}\t{d.Order}\t{d.Source}\t");
            line.Append(c, $"{d.Color.R:0.####},{d.Color.G:0.####},{d.Color.B:0.####},{d.Color.A:0.####}\t");
            line.Append(d.Text is null ? "-" : "\"" + d.Text.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t") + "\"");
            line.Append(c, $"\t{d.Bounds.X:R} {d.Bounds.Y:R} {d.Bounds.Width:R} {d.Bounds.Height:R}");
            line.Append(c, $"\t{d.ScreenBounds.X:R} {d.ScreenBounds.Y:R} {d.ScreenBounds.Width:R} {d.ScreenBounds.Height:R}");
            return line.ToString();
        }

        // Scene draws sort by layer name; the UI sorts by its canvas's order.
        static string Layer(DrawRecord d) => d.Kind is DrawKind.UIImage or DrawKind.UIText
            ? d.SortingLayer.ToString(CultureInfo.InvariantCulture)
            : SortingLayers.Names[d.SortingLayer];

        public static Line Parse(string text)
        {
            string[] fields = text.Split('\t');
            if (fields.Length != 11)
                throw new FormatException($"A recorded draw has 11 fields, got {fields.Length}: {text}");
            string[] size = fields[2].Split('x');
            return new Line(text, string.Join('\t', fields[0], fields[1], fields[4], fields[5]), string.Join('\t', fields[..9]), Numbers(fields[9]), Numbers(fields[10]),
                float.Parse(size[0], CultureInfo.InvariantCulture), float.Parse(size[1], CultureInfo.InvariantCulture));
        }

        static float[] Numbers(string field) => [.. field.Split(' ').Select(n => float.Parse(n, CultureInfo.InvariantCulture))];
    }
}

/// <summary>The scenes draw from the game's shared random generator: no other test may draw from it meanwhile.</summary>
[CollectionDefinition(nameof(SceneDrawsTests), DisableParallelization = true)]
public sealed class SceneDrawsCollection;
