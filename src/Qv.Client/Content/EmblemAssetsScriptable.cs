/*
 * Holds the colours and sprites of emblem layers in public lists and resolves stored indices
 * against them. The colour getters go through GetColor and the pattern and frame getters through
 * GetSprite, while illustrations have a range check of their own because their entries also carry
 * padding. A bad index gives the default colour for colours and null for sprites, never an
 * exception.
 */
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>
/// The art of crew and player emblems: an emblem is stored as one index per layer, and this table
/// turns the indices into colours and sprites. Indices outside a list give the layer's default.
/// </summary>
public sealed class EmblemAssetsScriptable
{
    /// <summary>An emblem illustration with the padding it needs inside the frame.</summary>
    public sealed class IllustrationEntry
    {
        readonly Sprite? _illustration;
        readonly int _padding;

        public IllustrationEntry(Sprite? illustration, int padding)
        {
            _illustration = illustration;
            _padding = padding;
        }

        public Sprite? Illustration => _illustration;

        public int Padding => _padding;
    }

    public Sprite? _noItemIcon;
    public Color _noItemTint = Color.White;
    public Sprite? _colorSprite;
    public Color _defaultBGColor = Color.White;
    /// <summary>
    /// Emblems refer to entries by position, here and in the other lists, so inserting, removing or
    /// reordering entries changes what stored emblems look like.
    /// </summary>
    public List<Color> _bgColors = new();
    public Color _defaultPatternColor = Color.White;
    public List<Color> _patternColors = new();
    public List<Sprite> _patterns = new();
    public List<IllustrationEntry> _illustrationsData = new();
    public List<Sprite> _frames = new();

    public Sprite? NoItemIcon => _noItemIcon;
    public Color NoItemTint => _noItemTint;
    public Sprite? ColorSprite => _colorSprite;

    /// <summary>
    /// This is the list itself, not a copy, so later changes to it show through.
    /// </summary>
    public IReadOnlyList<Color> GetBackgroundColors() => _bgColors;
    public IReadOnlyList<Color> GetPatternColors() => _patternColors;
    public int BackgroundColorCount => _bgColors.Count;
    public int PatternColorsCount => _patternColors.Count;

    public Color GetBackgroundColor(int colorIndex) => GetColor(colorIndex, _defaultBGColor, _bgColors);
    public Color GetPatternColor(int colorIndex) => GetColor(colorIndex, _defaultPatternColor, _patternColors);

    /// <summary>
    /// Valid indices run from 0 to Count - 1. With three colours, 2 gives the last one, while -1
    /// and 3 give the default, as any index does on an empty list.
    /// </summary>
    public static Color GetColor(int index, Color defaultColor, List<Color> availableColors) =>
        index >= 0 && index < availableColors.Count ? availableColors[index] : defaultColor;

    public IReadOnlyList<Sprite> GetPatternSprites() => _patterns;
    public IReadOnlyList<Sprite> GetFrameSprites() => _frames;
    public int PatternSpriteCount => _patterns.Count;
    public int FrameSpriteCount => _frames.Count;
    public int IllustrationSpriteCount => _illustrationsData.Count;

    public Sprite? GetPatternSprite(int index) => GetSprite(index, _patterns);
    public Sprite? GetFrameSprite(int index) => GetSprite(index, _frames);

    /// <summary>
    /// A bad index gives null and not _noItemIcon; showing a substitute is up to the caller.
    /// </summary>
    public static Sprite? GetSprite(int spriteIndex, List<Sprite> sprites) =>
        spriteIndex >= 0 && spriteIndex < sprites.Count ? sprites[spriteIndex] : null;

    /// <summary>
    /// Null means either an index outside the list or an entry that has no sprite.
    /// </summary>
    public Sprite? GetIllustrationSprite(int index) => GetIllustration(index)?.Illustration;

    public IllustrationEntry? GetIllustration(int index) =>
        index >= 0 && index < _illustrationsData.Count ? _illustrationsData[index] : null;

    public IReadOnlyList<IllustrationEntry> GetIllustrationEntries() => _illustrationsData;

    /// <summary>
    /// Builds a new list on each call. Entries without a sprite stay in as null, so positions still
    /// match the illustration indices.
    /// </summary>
    public IReadOnlyList<Sprite?> GetIllustrationSprites() => _illustrationsData.Select(entry => entry.Illustration).ToList();
}
