using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// A label with colour tags and inline icons (<see cref="RichTextMarkup"/>), laid out into meshes
/// that components may edit: <see cref="TextInfo"/> gives each character's visibility, mesh and first
/// vertex, and each mesh's vertex, texture-coordinate and colour arrays. Edits show once uploaded
/// (<see cref="UploadMesh"/>); the label itself lays out again only when its text, font, size or
/// rectangle changes. Glyphs without a colour tag take <see cref="Graphic.Color"/>; the colour's alpha
/// and the canvas groups fade the whole label.
/// </summary>
public sealed class UIRichText : Graphic
{
    /// <summary>How far an icon advances, in font sizes; the icon itself is one font size square.</summary>
    const float IconAdvance = 1.1f;

    readonly TextInfo _info = new();
    readonly TextMeshInfo[] _uploaded = [new(0), new(1)];
    readonly List<RichTextMarkup.Piece> _pieces = [];
    readonly List<Color32> _colorStack = [];
    float[] _x = [];
    float[] _advance = [];
    int[] _line = [];
    float[] _lineWidth = [];
    string _text = "";
    Font? _font;
    float _fontSize = 32f;
    float _letterSpacing;
    TextAlignment _alignment = TextAlignment.Center;
    VerticalAlignment _verticalAlignment = VerticalAlignment.Middle;
    bool _wordWrap;
    TextSpriteAtlas? _spriteAtlas;
    bool _dirty = true;
    Vector2 _builtBox = new(float.NaN);
    Color _builtTint;

    public UIRichText() => RaycastTarget = false;

    /// <summary>The text with its tags.</summary>
    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font; <see cref="Font.Default"/> when null.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public float LetterSpacing
    {
        get => _letterSpacing;
        set => Set(ref _letterSpacing, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set => Set(ref _verticalAlignment, value);
    }

    /// <summary>Breaks lines that are wider than the rectangle: at spaces, or between any two ideographs.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>Where "&lt;sprite=N&gt;" icons come from; an icon it lacks is left out.</summary>
    public TextSpriteAtlas? SpriteAtlas
    {
        get => _spriteAtlas;
        set => Set(ref _spriteAtlas, value);
    }

    /// <summary>The layout and meshes as of the last rebuild, with any edits made since.</summary>
    public TextInfo TextInfo => _info;

    /// <summary>Grows with every rebuild of the meshes, so an editor of them knows its copies are stale.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>How many mesh uploads the label has had.</summary>
    public int UploadCount { get; private set; }

    internal override DrawKind Kind => DrawKind.UIText;

    Font FontOrDefault => _font ?? Font.Default;

    /// <summary>Lays the text out now, for its rectangle as the canvas places it now, and uploads the result.</summary>
    public void ForceMeshUpdate()
    {
        if (Object.ActiveInHierarchy)
            CanvasAbove()?.LayoutNow();
        Rebuild(Box(), keepColors: false);
    }

    /// <summary>Makes the current arrays of mesh <paramref name="material"/> what the label draws.</summary>
    public void UploadMesh(int material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(material);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(material, _info.MeshCount);
        TextMeshInfo live = _info.Mesh(material);
        TextMeshInfo drawn = _uploaded[material];
        drawn.Resize(live.QuadCount);
        Array.Copy(live.Vertices, drawn.Vertices, live.VertexCount);
        Array.Copy(live.Uvs0, drawn.Uvs0, live.VertexCount);
        Array.Copy(live.Colors32, drawn.Colors32, live.VertexCount);
        Array.Copy(live.QuadGlyphs, drawn.QuadGlyphs, live.QuadCount);
        UploadCount++;
    }

    /// <summary>Uploads every mesh.</summary>
    public void UploadMeshes()
    {
        for (int m = 0; m < _info.MeshCount; m++)
            UploadMesh(m);
    }

    internal override void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas)
    {
        Color color = DrawColor;
        float scale = LayoutScale;
        if (_text.Length == 0 || color.A <= 0f || scale <= 1e-4f)
            return;
        Vector2 box = Box();
        if (_dirty || !SameBox(box, _builtBox))
            Rebuild(box, keepColors: !_dirty);
        if (Color.R != _builtTint.R || Color.G != _builtTint.G || Color.B != _builtTint.B)
            Retint();
        Rect rect = Layout.Rect;
        Matrix3x2 toPixels = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(rect.X, rect.Y) * canvasToPixels;
        DrawInfo info = Info(color, canvas);
        for (int m = 0; m < _info.MeshCount; m++)
        {
            if (_uploaded[m].QuadCount > 0)
                context.Backend.DrawTextMesh(info, _uploaded[m], FontOrDefault, _spriteAtlas, toPixels, color.A, _info.PlainText);
        }
    }

    // The cells of the text as last built, placed as the draw places them, with half a size more on each
    // side for glyphs that reach past their cells. Before its first build, anywhere near its rectangle.
    internal override Rect InkRect
    {
        get
        {
            Rect rect = Layout.Rect;
            float scale = LayoutScale;
            float pad = FontSize * scale * 0.5f;
            Vector2 min = rect.Min, max = rect.Max;
            foreach (TextMeshInfo mesh in _uploaded)
            {
                for (int v = 0; v < mesh.VertexCount; v++)
                {
                    var p = new Vector2(rect.X + mesh.Vertices[v].X * scale, rect.Y + mesh.Vertices[v].Y * scale);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            if (_dirty)
                pad += Math.Max(rect.Width, rect.Height);
            return Rect.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    Canvas? CanvasAbove()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    // The rectangle without the scales above it: a growing bubble does not lay its text out again.
    Vector2 Box()
    {
        float scale = LayoutScale;
        Rect rect = Layout.Rect;
        return scale > 1e-4f ? new Vector2(rect.Width / scale, rect.Height / scale) : new Vector2(rect.Width, rect.Height);
    }

    static bool SameBox(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 0.05f && MathF.Abs(a.Y - b.Y) < 0.05f;

    void Rebuild(Vector2 box, bool keepColors)
    {
        _dirty = false;
        _builtBox = box;
        // Kept colours are retinted after the rebuild when the label's colour changed.
        if (!keepColors)
            _builtTint = Color;
        Font font = FontOrDefault;
        RichTextMarkup.Parse(_text, _pieces, _colorStack);
        int n = _pieces.Count;
        if (_x.Length < n)
        {
            int capacity = Math.Max(n, _x.Length * 2);
            _x = new float[capacity];
            _advance = new float[capacity];
            _line = new int[capacity];
        }
        float size = _fontSize;
        float lineHeight = font.LineHeight(size);
        float wrapWidth = _wordWrap ? box.X : 0f;
        int lines = LayOut(font, size, wrapWidth);

        if (_lineWidth.Length < lines)
            _lineWidth = new float[Math.Max(lines, _lineWidth.Length * 2)];
        Array.Clear(_lineWidth, 0, lines);
        int glyphQuads = 0, iconQuads = 0;
        for (int i = 0; i < n; i++)
        {
            RichTextMarkup.Piece piece = _pieces[i];
            bool icon = piece.Sprite >= 0;
            if (!icon && IsBlank(piece.Codepoint))
                continue;
            _lineWidth[_line[i]] = MathF.Max(_lineWidth[_line[i]], _x[i] + _advance[i]);
            if (!icon)
                glyphQuads++;
            else if (_spriteAtlas is { } atlas && piece.Sprite < atlas.Count)
                iconQuads++;
            else
                Log.Warning($"#UIRichText - '{Object.Name}' shows <sprite={piece.Sprite}> but its atlas has {_spriteAtlas?.Count ?? 0} icons");
        }

        TextMeshInfo glyphs = _info.Mesh(0);
        TextMeshInfo icons = _info.Mesh(1);
        glyphs.Resize(glyphQuads);
        icons.Resize(iconQuads);
        _info.MeshCount = iconQuads > 0 ? 2 : 1;
        if (_info._characters.Length < n)
            _info._characters = new TextCharacterInfo[Math.Max(n, _info._characters.Length * 2)];
        _info.CharacterCount = n;
        _info.LineCount = lines;

        float height = lines * lineHeight;
        float top = _verticalAlignment switch
        {
            VerticalAlignment.Top => box.Y,
            VerticalAlignment.Middle => (box.Y + height) / 2f,
            _ => height,
        };
        var tint = new Color32(Color.R8, Color.G8, Color.B8, 255);
        int glyph = 0, iconQuad = 0;
        var plain = new System.Text.StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            RichTextMarkup.Piece piece = _pieces[i];
            bool icon = piece.Sprite >= 0;
            plain.Append(icon ? " " : char.ConvertFromUtf32(piece.Codepoint));
            int line = _line[i];
            float left = LineStart(box.X, _lineWidth[line]) + _x[i];
            float lineTop = top - line * lineHeight;
            bool hasIcon = icon && _spriteAtlas is { } a && piece.Sprite < a.Count;
            bool visible = icon ? hasIcon : !IsBlank(piece.Codepoint);
            int material = icon ? 1 : 0;
            int vertex = -1;
            if (visible && !icon)
            {
                vertex = glyph * 4;
                Quad(glyphs, glyph++, left, lineTop, _advance[i], lineHeight, new Rect(0f, 0f, 1f, 1f),
                    piece.HasColorTag ? piece.Color : tint, piece.Codepoint, keepColors);
            }
            else if (visible)
            {
                vertex = iconQuad * 4;
                float side = size;
                Quad(icons, iconQuad++, left + (_advance[i] - side) / 2f, lineTop - (lineHeight - side) / 2f, side, side,
                    _spriteAtlas!.Cell(piece.Sprite), Color32.White, piece.Sprite, keepColors);
            }
            _info._characters[i] = new TextCharacterInfo(piece.Codepoint, visible, visible ? material : 0, vertex,
                piece.Sprite, piece.HasColorTag ? piece.Color : tint, piece.HasColorTag, line);
        }
        _info.PlainText = plain.ToString();
        font.Require(_info.PlainText);
        MeshVersion++;
        UploadMeshes();
    }

    // Places each piece on its line; returns the number of lines.
    int LayOut(Font font, float size, float wrapWidth)
    {
        int line = 0, lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < _pieces.Count; i++)
        {
            RichTextMarkup.Piece piece = _pieces[i];
            bool icon = piece.Sprite >= 0;
            if (!icon && piece.Codepoint == '\n')
            {
                (_x[i], _advance[i], _line[i]) = (x, 0f, line);
                line++;
                x = 0f;
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }
            float advance = icon ? size * IconAdvance : font.Advance(piece.Codepoint, size);
            if (wrapWidth > 0f && i > lineStart && x + advance > wrapWidth + 0.01f && !(piece.Codepoint == ' ' && !icon))
            {
                // Latin words break after their last space; ideographs may break anywhere.
                int breakAt = lastSpace >= lineStart && !UIText.IsIdeograph(piece.Codepoint) ? lastSpace + 1 : i;
                line++;
                x = 0f;
                lineStart = breakAt;
                lastSpace = -1;
                for (int k = breakAt; k < i; k++)
                {
                    (_x[k], _line[k]) = (x, line);
                    x += _advance[k] + _letterSpacing;
                    if (_pieces[k].Codepoint == ' ' && _pieces[k].Sprite < 0)
                        lastSpace = k;
                }
            }
            (_x[i], _advance[i], _line[i]) = (x, advance, line);
            x += advance + _letterSpacing;
            if (!icon && piece.Codepoint == ' ')
                lastSpace = i;
        }
        return line + 1;
    }

    float LineStart(float boxWidth, float lineWidth) => _alignment switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Center => (boxWidth - lineWidth) / 2f,
        _ => boxWidth - lineWidth,
    };

    static void Quad(TextMeshInfo mesh, int quad, float left, float top, float width, float height, Rect uv, Color32 color,
        int glyph, bool keepColor)
    {
        int v = quad * 4;
        mesh.Vertices[v] = new Vector3(left, top - height, 0f);
        mesh.Vertices[v + 1] = new Vector3(left, top, 0f);
        mesh.Vertices[v + 2] = new Vector3(left + width, top, 0f);
        mesh.Vertices[v + 3] = new Vector3(left + width, top - height, 0f);
        mesh.Uvs0[v] = new Vector2(uv.X, uv.YMax);
        mesh.Uvs0[v + 1] = new Vector2(uv.X, uv.Y);
        mesh.Uvs0[v + 2] = new Vector2(uv.XMax, uv.Y);
        mesh.Uvs0[v + 3] = new Vector2(uv.XMax, uv.YMax);
        mesh.QuadGlyphs[quad] = glyph;
        if (keepColor)
            return;
        for (int k = 0; k < 4; k++)
            mesh.Colors32[v + k] = color;
    }

    // A new label colour: glyphs without a colour tag take its red, green and blue and keep their alpha.
    void Retint()
    {
        _builtTint = Color;
        TextMeshInfo live = _info.Mesh(0);
        TextMeshInfo drawn = _uploaded[0];
        foreach (TextCharacterInfo character in _info.Characters)
        {
            if (!character.IsVisible || character.MaterialIndex != 0 || character.HasColorTag)
                continue;
            for (int k = 0; k < 4; k++)
            {
                int v = character.VertexIndex + k;
                live.Colors32[v] = new Color32(Color.R8, Color.G8, Color.B8, live.Colors32[v].A);
                if (v < drawn.VertexCount)
                    drawn.Colors32[v] = new Color32(Color.R8, Color.G8, Color.B8, drawn.Colors32[v].A);
            }
        }
    }

    static bool IsBlank(int codepoint) => codepoint is ' ' or '\n' or '\t' or 0x3000 or 0xA0;
}
