using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Qv.Bench.Rendering;

/// <summary>
/// What the window costs before the game draws anything: a frame of one full-screen opaque rectangle, and
/// that frame with one more full-screen layer, opaque, blended, or a picture (a render texture, as the cached
/// pictures are) sampled bilinearly or by nearest texel; and the price of many small GL draws and of many small
/// triangles apart from the pixels they fill. Raw Raylib calls, no scene: under software GL this is the floor
/// every menu frame stands on, and the price of each screen, draw and triangle a frame adds to it.
/// </summary>
/// <remarks>
/// The cases take turns in blocks in one process, so they see the same load:
/// <c>LP_NUM_THREADS=2 taskset -c 0,1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet Qv.Bench.dll frame-floor [rounds] [frames]</c>.
/// </remarks>
static class FrameFloorProbe
{
    internal const string Usage = "frame-floor [rounds] [frames a block]   (needs a display; e.g. frame-floor 8 120)";

    internal sealed record Options(int Rounds, int Frames);

    internal static Options Parse(ProbeArguments a) => new(a.Count("rounds", 8), a.Count("frames a block", 120));
    const int Settle = 30;

    // Colour only, as the game's fill shader: the default one also samples a white texture for every pixel.
    const string FillVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FillFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    enum Layer { None, Opaque, Blended, PictureBilinear, PictureNearest, SmallDraws, SmallDrawsOneBlending, SmallTriangles }

    // About the GL draws of a dressed menu frame, each ended by a change of blending as most of theirs are.
    const int SmallDraws = 190, SmallSide = 32;

    // About the triangles of a dressed menu frame, small ones over part of the screen, in a few GL draws.
    const int Cells = 96, CellRows = 90, CellSide = 8;

    public static int Run(Options o)
    {
        int rounds = o.Rounds, frames = o.Frames;
        if (!FrameFillProbe.OpenWindow("frame-floor"))
            return 1;
        Shader fill = Raylib.LoadShaderFromMemory(FillVertex, FillFragment);
        if (fill.Id == Rlgl.GetShaderIdDefault())
            Console.Error.WriteLine("frame-floor: the colour-only shader did not compile; flat layers are measured with Raylib's textured default shader");
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        RenderTexture2D picture = Raylib.LoadRenderTexture(width, height);
        try
        {
            // A picture with detail in it, so its texels differ from their neighbours as a cached one's do.
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            for (int y = 0; y < height; y += 16)
                for (int x = 0; x < width; x += 16)
                    Raylib.DrawRectangle(x, y, 16, 16, new Color((byte)(x * 7), (byte)(y * 5), (byte)((x + y) * 3), (byte)(128 + (x ^ y) % 128)));
            Raylib.EndTextureMode();

            Layer[] cases = [Layer.None, Layer.Opaque, Layer.Blended, Layer.PictureBilinear, Layer.PictureNearest, Layer.SmallDraws, Layer.SmallDrawsOneBlending, Layer.SmallTriangles];
            var cpu = new List<double>[cases.Length];
            var fps = new List<double>[cases.Length];
            var raster = new double[cases.Length];
            for (int c = 0; c < cases.Length; c++)
            {
                cpu[c] = [];
                fps[c] = [];
            }
            for (int round = 0; round < rounds; round++)
            {
                for (int c = 0; c < cases.Length; c++)
                {
                    for (int f = 0; f < Settle; f++)
                        Frame(cases[c], fill, picture, width, height);
                    Dictionary<string, double> threadsBefore = ThreadTimes.Read();
                    TimeSpan before = Process.GetCurrentProcess().TotalProcessorTime;
                    long start = Stopwatch.GetTimestamp();
                    for (int f = 0; f < frames; f++)
                        Frame(cases[c], fill, picture, width, height);
                    fps[c].Add(frames / Stopwatch.GetElapsedTime(start).TotalSeconds);
                    cpu[c].Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds / frames);
                    Dictionary<string, double> threadsAfter = ThreadTimes.Read();
                    raster[c] += threadsAfter.Where(p => p.Key != "main").Sum(p => p.Value - threadsBefore.GetValueOrDefault(p.Key)) / frames;
                }
            }

            CultureInfo ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(ci, "frame-floor {0}x{1}: {2} rounds of {3} frames a case; cpu ms a frame min / median / max, fps median, ms a frame on threads other than main (mean)",
                width, height, rounds, frames));
            double[] floor = [.. cpu[0].Order()];
            for (int c = 0; c < cases.Length; c++)
            {
                double[] sorted = [.. cpu[c].Order()];
                double[] rates = [.. fps[c].Order()];
                string name = cases[c] == Layer.None ? "one opaque rectangle" : "+ " + Describe(cases[c]);
                Console.WriteLine(string.Format(ci, "  {0,-40} {1:0.00} / {2:0.00} / {3:0.00} ms; {4:0.0} fps; other threads {5:0.00} ms",
                    name, sorted[0], Median(sorted), sorted[^1], Median(rates), raster[c] / rounds));
                if (c > 0)
                {
                    // Blocks side by side see nearly the same load: their differences are steadier than either.
                    double[] extra = [.. cpu[c].Zip(cpu[0], (layer, baseline) => layer - baseline).Order()];
                    Console.WriteLine(string.Format(ci, "    the layer's own cost, block by block: {0:0.00} / {1:0.00} / {2:0.00} ms", extra[0], Median(extra), extra[^1]));
                }
            }
            return 0;
        }
        finally
        {
            Raylib.UnloadRenderTexture(picture);
            Raylib.UnloadShader(fill);
            Raylib.CloseWindow();
        }
    }

    static string Describe(Layer layer) => layer switch
    {
        Layer.Opaque => "full-screen opaque, unblended",
        Layer.Blended => "full-screen translucent, blended",
        Layer.PictureBilinear => "full-screen picture, bilinear",
        Layer.PictureNearest => "full-screen picture, nearest texel",
        Layer.SmallDraws => $"{SmallDraws} draws of {SmallSide}x{SmallSide}, blending on/off",
        Layer.SmallDrawsOneBlending => $"{SmallDraws} draws of {SmallSide}x{SmallSide}, all blended",
        Layer.SmallTriangles => $"{Cells * CellRows * 2} triangles of {CellSide}x{CellSide}/2 px, blended",
        _ => "nothing",
    };

    static void Frame(Layer layer, Shader fill, RenderTexture2D picture, int width, int height)
    {
        Raylib.BeginDrawing();
        // The first layer covers the screen, so the window's own clear is skipped as the game skips it.
        Raylib.BeginShaderMode(fill);
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, 0, width, height, new Color(40, 60, 90, 255));
        Rlgl.DrawRenderBatchActive();
        switch (layer)
        {
            case Layer.Opaque:
                Raylib.DrawRectangle(0, 0, width, height, new Color(90, 60, 40, 255));
                break;
            case Layer.Blended:
                Rlgl.EnableColorBlend();
                Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 128));
                break;
            case Layer.SmallDraws or Layer.SmallDrawsOneBlending:
                // What a draw costs apart from its pixels, with and without a change of GL state between draws.
                for (int i = 0; i < SmallDraws; i++)
                {
                    if (i % 2 == 0 || layer == Layer.SmallDrawsOneBlending)
                        Rlgl.EnableColorBlend();
                    else
                        Rlgl.DisableColorBlend();
                    int x = i * SmallSide % (width - SmallSide), y = i * SmallSide / (width - SmallSide) * SmallSide;
                    Raylib.DrawRectangle(x, y, SmallSide, SmallSide, new Color(200, 100, 50, i % 2 == 0 ? 128 : 255));
                    Rlgl.DrawRenderBatchActive();
                }
                break;
            case Layer.SmallTriangles:
                Rlgl.EnableColorBlend();
                for (int row = 0; row < CellRows; row++)
                {
                    // rlgl draws its batch by itself when a row would not fit.
                    Rlgl.CheckRenderBatchLimit(Cells * 6);
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.Color4ub(50, 200, 100, 160);
                    float y = row * CellSide;
                    for (int cell = 0; cell < Cells; cell++)
                    {
                        float x = cell * CellSide;
                        Rlgl.Vertex2f(x, y);
                        Rlgl.Vertex2f(x, y + CellSide);
                        Rlgl.Vertex2f(x + CellSide, y);
                        Rlgl.Vertex2f(x + CellSide, y);
                        Rlgl.Vertex2f(x, y + CellSide);
                        Rlgl.Vertex2f(x + CellSide, y + CellSide);
                    }
                    Rlgl.End();
                }
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        if (layer is Layer.PictureBilinear or Layer.PictureNearest)
        {
            Raylib.SetTextureFilter(picture.Texture, layer == Layer.PictureBilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            // Pictures hold premultiplied colour; a render texture is upside down in GL.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
            Raylib.EndBlendMode();
        }
        Raylib.EndDrawing();
    }

    static double Median(double[] sorted) => sorted[sorted.Length / 2];
}
