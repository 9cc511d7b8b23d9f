namespace Qv.Engine.Rendering.Text;

/// <summary>
/// The one picture that a rich-text label's inline icons ("&lt;sprite=N&gt;") come from: icon N is
/// cell N, given as a part of the texture in 0..1 (v down from the top).
/// </summary>
public sealed class TextSpriteAtlas
{
    readonly Rect[] _cells;

    public TextSpriteAtlas(Texture texture, IReadOnlyList<Rect> cells)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        ArgumentNullException.ThrowIfNull(cells);
        _cells = [.. cells];
    }

    public Texture Texture { get; }

    public int Count => _cells.Length;

    /// <summary>The part of the texture icon <paramref name="index"/> shows.</summary>
    public Rect Cell(int index) => _cells[index];

    /// <summary>An atlas of <paramref name="count"/> square icons side by side in one row.</summary>
    public static TextSpriteAtlas Row(Texture texture, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var cells = new Rect[count];
        for (int i = 0; i < count; i++)
            cells[i] = new Rect(i / (float)count, 0f, 1f / count, 1f);
        return new TextSpriteAtlas(texture, cells);
    }
}
