namespace Qv.Engine.Rendering.Text;

/// <summary>What a rich-text label laid out: its characters in order and one mesh per material.</summary>
public sealed class TextInfo
{
    internal TextCharacterInfo[] _characters = [];
    internal readonly TextMeshInfo[] _meshes = [new(0), new(1)];

    public int CharacterCount { get; internal set; }

    /// <summary>The characters laid out; the first <see cref="CharacterCount"/> are in use.</summary>
    public ReadOnlySpan<TextCharacterInfo> Characters => _characters.AsSpan(0, CharacterCount);

    /// <summary>Glyphs, then icons: mesh 1 exists only while the text shows icons.</summary>
    public int MeshCount { get; internal set; } = 1;

    public TextMeshInfo Mesh(int material) => _meshes[material];

    public int LineCount { get; internal set; }

    /// <summary>The characters shown, tags taken out (icons as spaces).</summary>
    public string PlainText { get; internal set; } = "";
}
