using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Client.Social.Emblems;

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
    public List<Color> _bgColors = new();
    public Color _defaultPatternColor = Color.White;
    public List<Color> _patternColors = new();
    public List<Sprite> _patterns = new();
    public List<IllustrationEntry> _illustrationsData = new();
    public List<Sprite> _frames = new();

    public Sprite? NoItemIcon => _noItemIcon;
    public Color NoItemTint => _noItemTint;
    public Sprite? ColorSprite => _colorSprite;

    public IReadOnlyList<Color> GetBackgroundColors() => _bgColors;
    public IReadOnlyList<Color> GetPatternColors() => _patternColors;
    public int BackgroundColorCount => _bgColors.Count;
    public int PatternColorsCount => _patternColors.Count;

    public Color GetBackgroundColor(int colorIndex) => GetColor(colorIndex, _defaultBGColor, _bgColors);
    public Color GetPatternColor(int colorIndex) => GetColor(colorIndex, _defaultPatternColor, _patternColors);

    public static Color GetColor(int index, Color defaultColor, List<Color> availableColors) =>
        index >= 0 && index < availableColors.Count ? availableColors[index] : defaultColor;

    public IReadOnlyList<Sprite> GetPatternSprites() => _patterns;
    public IReadOnlyList<Sprite> GetFrameSprites() => _frames;
    public int PatternSpriteCount => _patterns.Count;
    public int FrameSpriteCount => _frames.Count;
    public int IllustrationSpriteCount => _illustrationsData.Count;

    public Sprite? GetPatternSprite(int index) => GetSprite(index, _patterns);
    public Sprite? GetFrameSprite(int index) => GetSprite(index, _frames);

    public static Sprite? GetSprite(int spriteIndex, List<Sprite> sprites) =>
        spriteIndex >= 0 && spriteIndex < sprites.Count ? sprites[spriteIndex] : null;

    public Sprite? GetIllustrationSprite(int index) => GetIllustration(index)?.Illustration;

    public IllustrationEntry? GetIllustration(int index) =>
        index >= 0 && index < _illustrationsData.Count ? _illustrationsData[index] : null;

    public IReadOnlyList<IllustrationEntry> GetIllustrationEntries() => _illustrationsData;

    public IReadOnlyList<Sprite?> GetIllustrationSprites() => _illustrationsData.Select(entry => entry.Illustration).ToList();

    /// <summary>
    /// The game's emblem art, drawn from shapes: eight background colours, five patterns drawn in
    /// white for the pattern colour to tint, eight pattern colours, five illustrations and three frames.
    /// </summary>
    public static EmblemAssetsScriptable CreateDefault()
    {
        static Color C(string hex) => Color.Parse(hex);
        var assets = new EmblemAssetsScriptable
        {
            _colorSprite = Sprite.Rectangle(1f, 1f, Color.White, 0.22f),
            _noItemIcon = Sprite.Polygon([new(-0.8f, 0.6f), new(-0.6f, 0.8f), new(0.8f, -0.6f), new(0.6f, -0.8f)], Color.White),
            _noItemTint = C("#90A4AE"),
            _defaultBGColor = C("#37474F"),
            _defaultPatternColor = Color.White,
        };
        assets._bgColors.AddRange([C("#1E88E5"), C("#E53935"), C("#43A047"), C("#FDD835"), C("#8E24AA"), C("#FB8C00"), C("#00ACC1"), C("#263238")]);
        assets._patternColors.AddRange([C("#0D47A1"), Color.White, C("#FFD54F"), C("#90CAF9"), C("#EF9A9A"), C("#A5D6A7"), C("#CE93D8"), C("#FFAB91")]);
        assets._patterns.AddRange(
        [
            // Each spans the whole emblem: a diamond, a disc, a diagonal half, a star and a hexagon.
            Sprite.Polygon([new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)], Color.White),
            Sprite.Circle(0.5f, Color.White),
            Sprite.Polygon([new(-1f, 1f), new(1f, 1f), new(-1f, -1f)], Color.White),
            Qv.Client.UI.UIShapes.Star(1f, Color.White, 0.5f),
            Sprite.Polygon([new(-0.5f, 1f), new(0.5f, 1f), new(1f, 0f), new(0.5f, -1f), new(-0.5f, -1f), new(-1f, 0f)], Color.White),
        ]);
        // Illustrations are white like the lightest pattern colour: a dark edge (in the shape's own units) keeps one apart from the
        // other, where a white illustration over a white pattern would merge into one white block.
        static Sprite Edged(Sprite shape) => shape with { Outline = C("#1B2333"), OutlineWidth = 0.06f };
        assets._illustrationsData.AddRange(
        [
            new IllustrationEntry(Edged(Qv.Client.UI.UIShapes.Star(1f, Color.White)), 10),
            new IllustrationEntry(Edged(Sprite.Polygon([new(0.2f, 1f), new(-0.6f, -0.1f), new(0f, -0.1f), new(-0.2f, -1f), new(0.6f, 0.1f), new(0f, 0.1f)], Color.White)), 10),
            new IllustrationEntry(Edged(Sprite.Polygon(Heart(), Color.White)), 12),
            new IllustrationEntry(Edged(Sprite.Polygon([new(-0.3f, 1f), new(0.3f, 1f), new(0.3f, 0.3f), new(1f, 0.3f), new(1f, -0.3f), new(0.3f, -0.3f),
                new(0.3f, -1f), new(-0.3f, -1f), new(-0.3f, -0.3f), new(-1f, -0.3f), new(-1f, 0.3f), new(-0.3f, 0.3f)], Color.White)), 12),
            new IllustrationEntry(Edged(Qv.Client.UI.UIShapes.Star(1f, Color.White, 0.75f)), 8),
        ]);
        assets._frames.AddRange(
        [
            Sprite.Rectangle(1f, 1f, Color.Clear, 0.22f) with { Outline = C("#FFD54F"), OutlineWidth = 5f },
            Sprite.Rectangle(1f, 1f, Color.Clear, 0.22f) with { Outline = C("#ECEFF1"), OutlineWidth = 5f },
            Sprite.Rectangle(1f, 1f, Color.Clear, 0.5f) with { Outline = C("#4FC3F7"), OutlineWidth = 6f },
        ]);
        return assets;
    }

    static Vector2[] Heart()
    {
        var points = new Vector2[24];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (float)points.Length * MathF.Tau;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            points[i] = new Vector2(x / 17f, y / 17f);
        }
        return points;
    }
}
