/*
 * Runs the engine without a window and checks what reaches the picture or the draw list for
 * materials, line gradients, UI images and layout widths. The tests build scene objects in the
 * world of `_host`, call `StepFrame`, and then read pixels, recorded draws or layout rectangles;
 * the material file test steps no frame and works on loaded objects directly. Scene changes show
 * up in a result only after the next `StepFrame`, so tests that change a property step again
 * before reading. xUnit makes a new instance for each test case, so the host, backend and folder
 * are not shared between cases.
 */
using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.Rendering;

public sealed class MaterialLineImageTests : IDisposable
{
    static readonly Color Red = Color.Parse("#FF0000");
    static readonly Color Blue = Color.Parse("#0000FF");
    static readonly Color Navy = Color.Parse("#000080");

    readonly HeadlessHost _host = new();
    /// <summary>
    /// `Rasterize` is on because tests here read colours back, both from a camera's texture and
    /// from the 320 x 180 screen.
    /// </summary>
    readonly HeadlessRenderBackend _backend = new(320, 180) { Rasterize = true };
    readonly RenderSystem _render;
    /// <summary>
    /// The random part keeps test runs going on side by side out of each other's files. The folder
    /// is not created here, only by the test that writes material files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-materials-" + Guid.NewGuid().ToString("N"));

    public MaterialLineImageTests()
    {
        _render = new RenderSystem(_backend);
        _host.World.AddSystem(_render);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Most cases never create the folder, and `Directory.Delete` throws on a missing one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // A 40 x 40 pixel picture of a 4 x 4 world area around the origin.
    RenderTexture Film()
    {
        SceneObject o = _host.World.CreateObject("camera");
        Camera camera = o.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(40, 40);
        // The size is half the height of the view, so 2 shows 4 units over 40 pixels, or 10 pixels
        // a unit.
        camera.OrthographicSize = 2f;
        camera.BackgroundColor = Navy;
        return camera.TargetTexture;
    }

    [Theory]
    [InlineData(1f, "#FF0000FF")]
    [InlineData(0.5f, "#800040FF")] // half red over navy
    [InlineData(0f, "#000080FF")]  // nothing drawn
    public void A_sprite_draws_with_its_material_tint_and_the_backend_sees_its_floats(float alpha, string seen)
    {
        RenderTexture picture = Film();
        var sprite = _host.World.CreateObject("glow").AddComponent<SpriteRenderer>();
        // The 4 x 4 rectangle fills the whole view, so the pixel read at the centre is well inside
        // it. Tint and sprite colour multiply: white at alpha 0.5 times red is half red, and over
        // navy that gives 127.5 red (80) and 64 blue (40).
        sprite.Sprite = Sprite.Rectangle(4f, 4f, Color.White);
        sprite.Color = Red;
        sprite.Material = new Material("Glow") { Color = Color.White.WithAlpha(alpha) };
        sprite.Material.SetFloat("_CurrentTime", 2.5f);

        _host.StepFrame();

        Color pixel = _render.ReadPixels(picture).GetPixel(20, 20);
        Assert.Equal(seen, pixel.ToString());
        // `Single` also proves that the sprite was drawn once. At alpha 0 there is no draw to find
        // and it would throw, so that case checks for absence instead.
        if (alpha > 0f)
            Assert.Equal(2.5f, _backend.Draws.Single(d => d.Source == "glow").Material!.GetFloat("_CurrentTime"));
        else
            Assert.DoesNotContain(_backend.Draws, d => d.Source == "glow");
    }

    [Fact]
    public void Material_files_load_once_per_store_and_template_materials_are_shared_by_copies()
    {
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Materials"));
        File.WriteAllText(Path.Combine(content, "Resources", "Materials", "LampRed.json"),
            """{ "name": "LampRed", "color": "#FF000080", "floats": { "_Glow": 0.25 } }""");
        // This is valid JSON, but `floats` is a number where the loader needs an object; the load
        // has to give null, as it does for a missing file.
        File.WriteAllText(Path.Combine(content, "Resources", "Materials", "Broken.json"), """{ "floats": 3 }""");
        var store = new AssetStore(_host.World, content);

        Material lamp = store.LoadResourceMaterial("Materials/LampRed")!;
        Assert.Equal(("LampRed", 0.25f, 0f), (lamp.Name, lamp.GetFloat("_Glow"), lamp.GetFloat("_Missing")));
        Assert.Equal(Color.Parse("#FF000080"), lamp.Color);
        Assert.Same(lamp, store.LoadResourceMaterial("Materials/LampRed"));
        Assert.Null(store.LoadResourceMaterial("Materials/Broken"));
        Assert.Null(store.LoadResourceMaterial("Materials/None"));

        // The store hands out one shared instance, so a caller that wants its own values must
        // clone first. Setting 1 on the clone has to leave 0.25 in the shared one.
        Material own = lamp.Clone();
        own.SetFloat("_Glow", 1f);
        Assert.Equal(("LampRed (Instance)", 0.25f), (own.Name, lamp.GetFloat("_Glow")));
        // Cloning a clone must not add a second "(Instance)" to the name.
        Assert.Equal("LampRed (Instance)", own.Clone().Name);

        ObjectTemplate template = TemplateLoader.Parse("""
            { "name": "Lamp", "components": [ { "type": "SpriteRenderer",
              "Material": { "name": "LampBlue", "color": "#0000FFFF", "floats": { "_Glow": 0.5 } } } ] }
            """, "lamp.json");
        // Both objects come from one parsed template and must hold the same material instance, not
        // equal copies.
        Material first = TemplateLoader.Instantiate(template, _host.World).GetComponent<SpriteRenderer>()!.Material!;
        Material second = TemplateLoader.Instantiate(template, _host.World).GetComponent<SpriteRenderer>()!.Material!;
        Assert.Equal(("LampBlue", 0.5f), (first.Name, first.GetFloat("_Glow")));
        Assert.Same(first, second);
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]  // a sharp step in the middle of one segment
    [InlineData(0.25f, 0.35f)] // a soft edge
    public void A_line_takes_its_colours_from_a_gradient_between_its_points(float hidden, float shown)
    {
        RenderTexture picture = Film();
        var line = _host.World.CreateObject("beam").AddComponent<LineRenderer>();
        // With only two points the whole line is one segment, so the change of alpha falls between
        // vertices. It spans the picture's full width, which puts gradient position t at pixel
        // 40t.
        line.Points.AddRange([new Vector2(-2f, 0f), new Vector2(2f, 0f)]);
        line.StartWidth = line.EndWidth = 2f;
        line.ColorGradient = new Gradient([(0f, Red), (1f, Red)], [(hidden, 0f), (shown, 1f)]);

        _host.StepFrame();

        Image pixels = _render.ReadPixels(picture);
        // The samples stay 3 pixels clear of the change. For 0.25 to 0.35 the fade runs from pixel
        // 10 to 14, so pixel 7 must still be navy and pixel 17 fully red.
        int edge = (int)(hidden * 40f);
        Assert.Equal(Navy, pixels.GetPixel(edge - 3, 20));
        Assert.Equal(Red, pixels.GetPixel((int)(shown * 40f) + 3, 20));
        Assert.Equal(Red, pixels.GetPixel(38, 20));
    }

    [Fact]
    public void A_UI_image_shows_its_texture_rectangle_and_repeats_the_picture_past_the_edges()
    {
        var stripes = new Image(2, 1);
        stripes.SetPixel(0, 0, Red);
        stripes.SetPixel(1, 0, Blue);
        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject shown = _host.World.CreateObject("image", canvas.Transform);
        shown.AddComponent<RectLayout>().Stretch();
        var image = shown.AddComponent<UIImage>();
        // Stretched over 320 pixels, each texel covers 160, so x 80 and x 240 are the middles of
        // the two halves, at u 0.25 and 0.75.
        image.Sprite = Sprite.FromTexture(Texture.FromImage(stripes));

        _host.StepFrame();
        Image screen = _backend.CaptureScreen();
        Assert.Equal((Red, Blue), (screen.GetPixel(80, 90), screen.GetPixel(240, 90)));

        // The samples now read u 0.75, which is blue, and 1.25, which wraps round to 0.25, red.
        image.UvRect = new Rect(0.5f, 0f, 1f, 1f);
        _host.StepFrame();
        screen = _backend.CaptureScreen();
        Assert.Equal((Blue, Red), (screen.GetPixel(80, 90), screen.GetPixel(240, 90)));

        // A negative start has to wrap upwards: u -1.25 becomes 0.75, blue, and -0.75 becomes
        // 0.25, red.
        image.UvRect = new Rect(-1.5f, 0f, 1f, 1f);
        _host.StepFrame();
        screen = _backend.CaptureScreen();
        Assert.Equal((Blue, Red), (screen.GetPixel(80, 90), screen.GetPixel(240, 90)));
    }

    [Fact]
    public void A_layout_element_asks_its_group_for_a_width_of_its_own_and_gives_it_back()
    {
        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject row = _host.World.CreateObject("row", canvas.Transform);
        row.AddComponent<RectLayout>().Stretch();
        row.AddComponent<LayoutGroup>().Axis = LayoutAxis.Horizontal;
        SceneObject[] cells = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            cells[i] = _host.World.CreateObject("cell" + i, row.Transform);
            cells[i].AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(50f, 20f));
        }
        // An element with no preferred width set leaves the cell at its placed 50, so the second
        // cell starts at x 50.
        var element = cells[0].AddComponent<LayoutElement>();
        _host.StepFrame();
        Assert.Equal(50f, cells[1].GetComponent<RectLayout>()!.Rect.X);

        element.PreferredWidth = 120f;
        _host.StepFrame();
        Assert.Equal((120f, 120f), (cells[0].GetComponent<RectLayout>()!.Rect.Width, cells[1].GetComponent<RectLayout>()!.Rect.X));

        // Lowering the width must pull the second cell back, so the group has to lay out again on
        // shrinking as well as on growing.
        element.PreferredWidth = 50f;
        _host.StepFrame();
        Assert.Equal(50f, cells[1].GetComponent<RectLayout>()!.Rect.X);
    }
}
