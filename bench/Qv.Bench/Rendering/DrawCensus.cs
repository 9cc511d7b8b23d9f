/*
 * Reports what two match scenes, classic and koth, send to the render backend. Each scene is
 * started with a backend of the census's choosing, stepped, reported on the console and cleaned up
 * before the next one starts. The plain census uses a counting backend that draws nothing and is
 * switched on for a single frame, while the outside count reads the draw records of a headless
 * backend and tests their bounds.
 */
using System.Globalization;
using System.Numerics;
using Qv.Bench.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;

namespace Qv.Bench.Rendering;

/// <summary>
/// What the classic frame and the six-car king-of-the-hill frame hand the backend, by kind and scene
/// object: draws and the vertices they can need at most (a mesh's fill and its whole soft edge, of the
/// mesh its size on the screen picks), so that what each extra car costs can be read part by part.
/// <c>--order</c> lists one frame's draws in order, view by view; <c>--outside</c> counts, over 20
/// frames, the draws that lie wholly outside their target.
/// </summary>
static class DrawCensus
{
    internal const string Usage = "draw-census [--order | --outside]";

    internal sealed record Options(bool Order, bool Outside);

    /// <summary>
    /// Both flags are read before they are compared, so giving the two together is refused; giving
    /// neither selects the plain census.
    /// </summary>
    internal static Options Parse(ProbeArguments a)
    {
        bool order = a.Flag("--order"), outside = a.Flag("--outside");
        return order && outside ? throw ProbeArguments.Refuse("--order and --outside are two runs: give one") : new(order, outside);
    }

    public static int Run(Options o)
    {
        foreach (string name in new[] { "classic", "koth" })
        {
            if (o.Outside)
                Outside(name);
            else
                Census(name, o.Order);
        }
        return 0;
    }

    /// <summary>
    /// The backend goes in through the initializer because Setup builds the game with it. The
    /// caller owns the result and must run the returned cleanup, which both reports do in a finally
    /// block.
    /// </summary>
    static (HeadlessGame Game, Action Cleanup) Start(string name, IRenderBackend screen)
    {
        if (name == "classic")
        {
            var classic = new ClassicMatchBenchmark { Drawing = true, Screen = screen };
            classic.Setup();
            classic.StartRound();
            return (classic.Game, classic.Cleanup);
        }
        var koth = new KothFrameBenchmark { Drawing = true, Screen = screen };
        koth.Setup();
        koth.Refill();
        return (koth.Game, koth.Cleanup);
    }

    static void Census(string name, bool order)
    {
        var counter = new Counter();
        (HeadlessGame game, Action cleanup) = Start(name, counter);
        try
        {
            game.Host.StepFrames(100);
            // Recording covers exactly one frame, after 100 uncounted ones, so the printed sums
            // are per frame and need no division.
            counter.On = true;
            game.Host.StepFrame();
            counter.On = false;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"== {name}: {counter.By.Values.Sum(v => v.Draws)} draws, {counter.By.Values.Sum(v => v.Vertices)} vertices at most"));
            // Costliest first by vertices; ties go by source name in ordinal order, so the listing
            // does not depend on the machine's culture.
            foreach (var (key, value) in counter.By.OrderByDescending(p => p.Value.Vertices).ThenBy(p => p.Key.Source, StringComparer.Ordinal))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {value.Draws,4} {value.Vertices,7}  {key.Kind,-10} {key.Source}"));
            if (order)
            {
                foreach (string line in counter.Order)
                    Console.WriteLine("    " + line);
            }
        }
        finally
        {
            cleanup();
        }
    }

    /// <summary>
    /// Takes 20 samples, stepping ten frames before each, so they spread over 200 frames of play.
    /// Totals are divided by the 20 samples, not by the 200 steps: a key met 30 times prints as
    /// 1.5.
    /// </summary>
    static void Outside(string name)
    {
        const int Frames = 20;
        var screen = new HeadlessRenderBackend();
        (HeadlessGame game, Action cleanup) = Start(name, screen);
        try
        {
            int outside = 0, all = 0;
            var by = new Dictionary<string, int>();
            for (int f = 0; f < Frames; f++)
            {
                game.Host.StepFrames(10);
                foreach (DrawRecord d in screen.Draws)
                {
                    all++;
                    float width = d.Target?.Width ?? screen.ScreenWidth, height = d.Target?.Height ?? screen.ScreenHeight;
                    // Bounds are compared in pixels of whatever the draw goes to. On a 1280-wide
                    // screen a shape starting at X 1281 still counts as inside and one at 1283 as
                    // outside; at the left, an XMax of -1 is inside and -3 is outside.
                    Rect r = d.ScreenBounds;
                    // A soft edge reaches a pixel or so past the bounds.
                    if (r.XMax >= -2f && r.YMax >= -2f && r.X <= width + 2f && r.Y <= height + 2f)
                        continue;
                    outside++;
                    // The key says whether the draw went to the screen or a texture, so one object
                    // drawn to both gets two rows.
                    string key = $"{d.Kind} {d.Source} {(d.Target == null ? "screen" : "target")}";
                    by[key] = by.GetValueOrDefault(key) + 1;
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"== {name}: {all / (double)Frames:0.0} draws a frame, {outside / (double)Frames:0.0} wholly outside their target"));
            foreach (var (key, count) in by.OrderByDescending(p => p.Value))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count / (double)Frames,6:0.0} {key}"));
        }
        finally
        {
            cleanup();
        }
    }

    /// <summary>Counts every draw by kind and object, keeping nothing of the pictures.</summary>
    sealed class Counter : IRenderBackend
    {
        public readonly Dictionary<(string Kind, string Source), (int Draws, int Vertices)> By = [];
        public readonly List<string> Order = [];
        /// <summary>
        /// While false, draws and view headings are dropped, which keeps the warm-up frames out of
        /// both collections.
        /// </summary>
        public bool On;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;

        void Add(in DrawInfo info, int vertices, string extra = "")
        {
            if (!On)
                return;
            var key = (info.Kind.ToString(), info.Source ?? "?");
            // A key not seen before leaves the sum at zero draws and zero vertices, so first and
            // later draws take the same path: draws of 6 and then 12 vertices give (2, 18).
            By.TryGetValue(key, out var sum);
            By[key] = (sum.Draws + 1, sum.Vertices + vertices);
            Order.Add(string.Create(CultureInfo.InvariantCulture, $"{info.Kind} {info.Source} layer {info.SortingLayer} order {info.Order}: {vertices} vertices {extra}"));
        }

        public void BeginFrame() { }
        public void EndFrame() { }
        public void BeginView(RenderTexture? target, in Matrix3x2 worldToPixels, Color? clear)
        {
            // Views write a heading into the ordered list only, so the draws after it can be read
            // as belonging to that target; the sums by object do not separate targets.
            if (On)
                Order.Add(target == null ? "-- the screen" : $"-- {target.Width}x{target.Height} target");
        }
        public void EndView() { }
        public void Clear(Color color) { }
        public void DrawTriangles(in DrawInfo info, ReadOnlySpan<RenderVertex> triangles) => Add(info, triangles.Length);
        // The screen draws the mesh that the shape's size on it asks for.
        public void DrawMesh(in DrawInfo info, TriangleMesh mesh, in Matrix3x2 toWorld, Color tint, float softEdge)
        {
            // The mesh is chosen by its transform and soft edge, so the same shape can count
            // differently at another size. With a soft edge the mesh's upper bound is taken,
            // without one just its fill triangles.
            TriangleMesh drawn = mesh.ForDrawing(toWorld, softEdge);
            Add(info, softEdge > 0f ? drawn.MaxDrawnVertices : drawn.Triangles.Length);
        }
        public void DrawTexture(in DrawInfo info, Texture texture, ReadOnlySpan<Vector2> corners, Vector2 uvMin, Vector2 uvMax, Color tint) => Add(info, 4);
        /// <summary>
        /// Four vertices for each character, spaces included, which makes this an upper bound:
        /// "GO!" counts as 12.
        /// </summary>
        public void DrawText(in DrawInfo info, Font font, string text, float size, float spacing, TextAlignment alignment, in Matrix3x2 textToWorld, Color color) =>
            Add(info, 4 * text.Length, text);
        /// <summary>
        /// Counted as a draw with zero vertices, so text meshes raise the draw totals but not the
        /// vertex totals, and they sort to the end of the listing.
        /// </summary>
        public void DrawTextMesh(in DrawInfo info, TextMeshInfo mesh, Font font, TextSpriteAtlas? atlas, in Matrix3x2 meshToWorld, float alpha, string text) =>
            Add(info, 0, text);
        public void Release(Texture texture) { }
        /// <summary>
        /// No pixels are kept, so reading back yields a one-pixel image whatever the target's size.
        /// </summary>
        public Image ReadPixels(RenderTexture target) => new(1, 1);
        public Image CaptureScreen() => new(1, 1);
        public bool CanCaptureScreen => false;
        public void Dispose() { }
    }
}
