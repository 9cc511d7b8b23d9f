/*
 * Checks rich text from markup to the meshes handed to the render backend. Label builds a text
 * object under the shared canvas and generates its mesh at once, so parsing tests read TextInfo
 * without stepping a frame. Tests of drawing step the host and then read the text meshes recorded
 * by the headless screen. Glyphs and atlas icons go to separate meshes, with four vertices to a
 * character, and that layout underlies the vertex numbers used throughout.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Engine.Tests.UI;

public sealed class RichTextTests : IDisposable
{
    static readonly Color32 Yellow = new(255, 235, 4, 255);

    readonly HeadlessHost _host = new();
    readonly HeadlessRenderBackend _screen = new(1280, 720);
    readonly Canvas _canvas;

    public RichTextTests()
    {
        _host.World.AddSystem(new RenderSystem(_screen));
        _canvas = _host.World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The atlas is set before the text and the mesh is forced last, so the returned label already
    /// has its characters, meshes and icons in place.
    /// </summary>
    UIRichText Label(string text, TextSpriteAtlas? atlas = null)
    {
        SceneObject obj = _host.World.CreateObject("label", _canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(600, 200));
        var label = obj.AddComponent<UIRichText>();
        label.SpriteAtlas = atlas;
        label.Text = text;
        label.ForceMeshUpdate();
        return label;
    }

    /// <summary>
    /// Makes one row of 16 pixel cells: Atlas(3) is a 48 by 16 image whose valid icon indices are 0
    /// to 2.
    /// </summary>
    static TextSpriteAtlas Atlas(int icons) => TextSpriteAtlas.Row(Texture.FromImage(new Image(16 * icons, 16), "icons"), icons);

    /// <summary>
    /// Colours work as a stack: in the second case b is yellow, the first closing tag returns c to
    /// red, and the second returns d to white. A closing tag with nothing open is swallowed,
    /// whereas a tag that does not parse, such as one with a colour name or no digits, stays in the
    /// text and counts as ordinary characters.
    /// </summary>
    public static TheoryData<string, string, string> Markup() => new()
    {
        // text, what shows, each shown character's colour ('w' white, 'y' yellow, 'r' red, 'c' clear)
        { "a<color=#FFEB04FF>b</color>c", "abc", "wyw" },
        { "<color=#ff0000>a<color=#FFEB04FF>b</color>c</color>d", "abcd", "ryrw" },
        { "x<color=#ffffff00>yz</color>", "xyz", "wcc" },
        { "<#ff0000>a</color>b", "ab", "rw" },
        { "<#>a", "<#>a", "wwww" },
        { "</color>a", "a", "w" },
        { "<b>a</b>", "<b>a</b>", "wwwwwwww" },
        { "<color=red>a", "<color=red>a", "wwwwwwwwwwww" },
        { "a < b", "a < b", "wwwww" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_tags_nest_and_unknown_tags_show_as_written(string text, string shown, string colours)
    {
        UIRichText label = Label(text);
        Assert.Equal(shown, label.TextInfo.PlainText);
        var named = new Dictionary<char, Color32>
        {
            ['w'] = Color32.White, ['y'] = Yellow, ['r'] = new(255, 0, 0, 255), ['c'] = new(255, 255, 255, 0),
        };
        Assert.Equal(colours.Select(c => named[c]), label.TextInfo.Characters.ToArray().Select(c => c.Color));
    }

    /// <summary>
    /// The text yields five characters: a glyph, a space, icon 2, a glyph and icon 0. Vertex
    /// indices count within each mesh, so the second glyph starts at 4 in mesh 0 and the second
    /// icon at 4 in mesh 1. The space has no quad and reports -1.
    /// </summary>
    [Fact]
    public void Each_character_knows_its_visibility_mesh_and_first_vertex()
    {
        UIRichText label = Label("车 <sprite=2>a<sprite=0>", Atlas(3));
        TextInfo info = label.TextInfo;

        Assert.Equal(5, info.CharacterCount);
        Assert.Equal(2, info.MeshCount);
        var expected = new (bool Visible, int Material, int Vertex)[] { (true, 0, 0), (false, 0, -1), (true, 1, 0), (true, 0, 4), (true, 1, 4) };
        Assert.Equal(expected, info.Characters.ToArray().Select(c => (c.IsVisible, c.MaterialIndex, c.VertexIndex)));
        Assert.Equal(2, info.Mesh(0).QuadCount);
        Assert.Equal([2, 0], info.Mesh(1).QuadGlyphs[..2]);
        // The icon takes the part of the atlas its index names.
        Assert.Equal(new Vector2(2 / 3f, 0f), info.Mesh(1).Uvs0[1]);
        Assert.Equal(new Vector2(1f, 1f), info.Mesh(1).Uvs0[3]);
    }

    /// <summary>
    /// The missing icon keeps its place as character 1 but is invisible and creates no icon mesh,
    /// so only the quads of a and b remain.
    /// </summary>
    [Fact]
    public void An_icon_the_atlas_lacks_is_left_out()
    {
        UIRichText label = Label("a<sprite=5>b", Atlas(3));
        Assert.Equal(1, label.TextInfo.MeshCount);
        Assert.False(label.TextInfo.Characters[1].IsVisible);
        Assert.Equal(2, label.TextInfo.Mesh(0).QuadCount);
    }

    [Fact]
    public void Edited_colours_show_once_uploaded_and_the_backend_records_them()
    {
        UIRichText label = Label("ab");
        _host.StepFrame();
        Assert.Equal(Color32.White, Assert.Single(_screen.TextMeshes).Colors[0]);

        // Vertices 0 to 3 belong to the first character, so b, which starts at vertex 4, must stay
        // white after the upload.
        TextMeshInfo mesh = label.TextInfo.Mesh(0);
        for (int v = 0; v < 4; v++)
            mesh.Colors32[v] = Yellow;
        _host.StepFrame();
        Assert.Equal(Color32.White, _screen.TextMeshes[0].Colors[0]);

        int uploads = label.UploadCount;
        label.UploadMesh(0);
        _host.StepFrame();
        Assert.Equal(uploads + 1, label.UploadCount);
        Assert.Equal(Yellow, _screen.TextMeshes[0].Colors[0]);
        Assert.Equal(Color32.White, _screen.TextMeshes[0].Colors[4]);
        // Nothing changed in the label: the edit survives the frame's draw.
        _host.StepFrame();
        Assert.Equal(Yellow, _screen.TextMeshes[0].Colors[0]);
    }

    /// <summary>
    /// The label's alpha travels apart from the vertex colours, which stay opaque. That is how one
    /// value of 0.5 also fades the tagged glyph, whose own colour is kept.
    /// </summary>
    [Fact]
    public void Untagged_glyphs_take_the_label_colour_and_its_alpha_fades_all()
    {
        UIRichText label = Label("a<color=#FFEB04FF>b</color>");
        label.Color = new Color(0f, 0f, 1f, 0.5f);
        _host.StepFrame();
        TextMeshDraw draw = Assert.Single(_screen.TextMeshes);
        Assert.Equal(new Color32(0, 0, 255, 255), draw.Colors[0]);
        Assert.Equal(Yellow, draw.Colors[4]);
        Assert.Equal(0.5f, draw.Alpha);
    }

    [Fact]
    public void Wrapped_lines_break_at_spaces_and_between_ideographs()
    {
        UIRichText label = Label("");
        label.WordWrap = true;
        label.FontSize = 40f;
        label.Layout.SizeDelta = new Vector2(200, 300);
        // This frame applies the 200 wide layout, so the forced updates below wrap against that
        // width.
        _host.StepFrame();
        label.Text = "word word word";
        label.ForceMeshUpdate();
        int[] lines = label.TextInfo.Characters.ToArray().Select(c => c.Line).ToArray();
        Assert.True(label.TextInfo.LineCount >= 2);
        Assert.Equal(0, lines[0]);
        Assert.Equal(lines[5], lines[8]); // "word" moves whole
        // This text has no spaces, so a second line can come only from a break between two
        // characters.
        label.Text = "一二三四五六七八九十";
        label.ForceMeshUpdate();
        Assert.True(label.TextInfo.LineCount >= 2);
    }

    /// <summary>
    /// The out value is the code point of the first character not covered, or -1 when there is
    /// none. A line break counts as covered.
    /// </summary>
    [Theory]
    [InlineData("车手 Car 123", true, -1)]
    [InlineData("车\uE000手", false, 0xE000)]
    [InlineData("line\nbreak", true, -1)]
    public void A_font_tells_whether_it_covers_a_text(string text, bool covered, int missing)
    {
        Assert.Equal(covered, Font.Default.HasCharacters(text, out int firstMissing));
        Assert.Equal(missing, firstMissing);
    }
}
