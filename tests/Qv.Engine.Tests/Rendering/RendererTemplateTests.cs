/*
 * Templates given as JSON text are parsed, instantiated into a headless world and checked by what
 * reaches the recording backend. The constructor adds the render system, so a single StepFrame
 * after Instantiate is enough to fill the backend's draw list. The first template brings its own
 * camera as a child object, because nothing else here creates one. The second test stops at
 * loading and looks at the error instead.
 */
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Rendering;

public sealed class RendererTemplateTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _backend = new();

    public RendererTemplateTests() => _host.World.AddSystem(new RenderSystem(_backend));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Templates_name_renderers_and_set_their_sprites_colours_and_text()
    {
        const string json = """
        {
          "name": "Helmet",
          "components": [
            { "type": "SpriteRenderer", "SortingOrder": 3, "Color": "#FFFFFF80", "FlipX": true,
              "Sprite": { "kind": "Ellipse", "size": [2, 3], "fill": "#FF0000", "gradientEnd": "#000000",
                          "outlineWidth": 0.1, "outline": "#102030" } }
          ],
          "children": [
            { "name": "Label", "components": [ { "type": "TextRenderer", "Text": "头盔", "FontSize": 0.5 } ] },
            { "name": "Camera", "components": [ { "type": "Camera", "OrthographicSize": 4, "Depth": -1 } ] }
          ]
        }
        """;
        TemplateLoader.Instantiate(TemplateLoader.Parse(json, "helmet.json"), _host.World);

        _host.StepFrame();

        DrawRecord sprite = _backend.Draws.Single(d => d.Kind == DrawKind.Sprite);
        Assert.Equal(3, sprite.Order);
        // Fill and tint are multiplied: #FF0000 under #FFFFFF80 keeps its red and takes the tint's
        // alpha, giving #FF000080.
        Assert.Equal(Color.Parse("#FF000080"), sprite.Color);
        Assert.Equal(2f, sprite.Bounds.Width, 0.01f);
        Assert.Equal(3f, sprite.Bounds.Height, 0.01f);
        Assert.Equal("头盔", _backend.Draws.Single(d => d.Kind == DrawKind.Text).Text);
    }

    [Fact]
    public void A_bad_colour_in_a_template_is_refused_with_the_value()
    {
        const string json = """{ "name": "X", "components": [ { "type": "SpriteRenderer", "Color": "red" } ] }""";
        // Parse runs inside the recorded lambda too, so either step may refuse the value. ToString
        // also covers inner exceptions, so a wrapped message counts.
        Exception error = Record.Exception(() => TemplateLoader.Instantiate(TemplateLoader.Parse(json, "x.json"), _host.World))!;
        Assert.NotNull(error);
        Assert.Contains("red", error.ToString());
    }
}
