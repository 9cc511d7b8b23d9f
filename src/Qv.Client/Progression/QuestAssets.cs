/*
 * Turns a JSON table of motif and colour rows into picture sprites for quest cards, keyed by game
 * mode, quest condition or rarity. For finds or loads the table belonging to an asset store, and
 * Parse rejects unknown motifs before a table is handed out. GetCardBackground tries the lookups
 * in a fixed order; they all end in TryGet, which calls Draw the first time a motif and colour
 * pair is wanted and reuses the sprite afterwards. Draw stacks shapes in a list and composes them
 * into one texture. Two caches are involved: tables per store, shared statically, and sprites per
 * table.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// The quest cards' pictures: one per game mode, one per quest condition and one per rarity, each a motif
/// drawn from shapes on its colour. The table says which motif and colour; <see cref="Draw"/> is the one
/// place that paints them.
/// </summary>
public sealed class QuestAssets
{
    /// <summary>
    /// Resource path handed to the asset store; Parse also puts it in its error messages, even when
    /// the text came from elsewhere.
    /// </summary>
    public const string DefaultPath = "Records/QuestAssets.json";

    /// <summary>The picture's side in pixels.</summary>
    public const int PictureSize = 96;

    /// <summary>The motifs <see cref="Draw"/> knows.</summary>
    public static readonly string[] Motifs = ["cars", "crown", "star", "rift", "boss", "calendar", "map", "trophy", "flag", "helmet", "flip",
        "air", "wheelie", "target", "box", "coin", "gem", "car", "level", "headbutt"];

    /// <summary>
    /// One row shape serves all three lists. A lookup compares only the key that belongs to its own
    /// list, so the other two keys can stay at their defaults.
    /// </summary>
    public sealed class Entry
    {
        /// <summary>
        /// Compared only for rows in _gameModes. A row there without this property keeps None and
        /// so answers a lookup for None.
        /// </summary>
        [JsonInclude, JsonPropertyName("gameMode")]
        public LogicGameMode GameMode { get; private set; } = LogicGameMode.None;

        [JsonInclude, JsonPropertyName("condition")]
        public QuestCondition Condition { get; private set; }

        [JsonInclude, JsonPropertyName("rarity")]
        public LogicRarity Rarity { get; private set; }

        /// <summary>
        /// Must be spelled exactly as in Motifs, case included. The default is itself a listed
        /// motif, so a row that omits it passes the check in Parse.
        /// </summary>
        [JsonInclude, JsonPropertyName("motif")]
        public string Motif { get; private set; } = "car";

        /// <summary>
        /// Background colour, and with the motif half of the key in _drawn.
        /// </summary>
        [JsonInclude, JsonPropertyName("fill")]
        public Color Fill { get; private set; } = Color.White;
    }

    /// <summary>
    /// JsonInclude lets the serializer fill this private field. Lookups take the first matching
    /// row, so a later duplicate of the same key is never shown.
    /// </summary>
    [JsonInclude, JsonPropertyName("gameModes")]
    List<Entry> _gameModes = [];

    [JsonInclude, JsonPropertyName("conditions")]
    List<Entry> _conditions = [];

    [JsonInclude, JsonPropertyName("rarities")]
    List<Entry> _rarities = [];

    /// <summary>
    /// Sprites made so far, keyed by motif and colour rather than by row: two rows that agree on
    /// both, even from different lists, share one sprite.
    /// </summary>
    readonly Dictionary<(string, Color), Sprite> _drawn = [];

    /// <summary>
    /// Keys are held weakly, so a table stays cached only as long as its asset store is alive and
    /// does not keep that store in memory.
    /// </summary>
    static readonly ConditionalWeakTable<AssetStore, QuestAssets> s_loaded = new();

    /// <summary>The shipped table, read once per asset store; nothing, logged, when it is missing or malformed.</summary>
    public static QuestAssets? For(AssetStore assets)
    {
        // Only success is cached: after a missing or malformed file, the next call reads and logs
        // again.
        ArgumentNullException.ThrowIfNull(assets);
        if (s_loaded.TryGetValue(assets, out QuestAssets? table))
            return table;
        string? text = assets.LoadResourceText(DefaultPath);
        if (text == null)
        {
            Log.Error("#QuestAssets - No quest pictures at " + DefaultPath);
            return null;
        }
        try
        {
            table = Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error("#QuestAssets - " + e.Message);
            return null;
        }
        // Reached only with a fully checked table, so later calls can return it without parsing or
        // validating again.
        s_loaded.AddOrUpdate(assets, table);
        return table;
    }

    /// <summary>A table from its text; malformed text or an unknown motif throws, naming the file.</summary>
    public static QuestAssets Parse(string text)
    {
        QuestAssets table = ContentJson.Deserialize<QuestAssets>(text, DefaultPath, ContentJson.StrictValueOptions, nameof(QuestAssets));
        // All three lists are checked up front, so a bad motif surfaces at load time instead of as
        // an ArgumentException from Draw when a card is first shown.
        foreach (Entry entry in table._gameModes.Concat(table._conditions).Concat(table._rarities))
        {
            if (Array.IndexOf(Motifs, entry.Motif) < 0)
                throw new JsonException("Unknown motif '" + entry.Motif + "' in " + DefaultPath);
        }
        return table;
    }

    /// <summary>
    /// True means a row exists and the sprite is set; false leaves it null, which lets
    /// GetCardBackground go on to its next choice.
    /// </summary>
    public bool TryGetGameModeAsset(LogicGameMode gameMode, out Sprite? sprite) => TryGet(_gameModes.Find(entry => entry.GameMode == gameMode), out sprite);

    public bool TryGetQuestConditionAsset(QuestCondition condition, out Sprite? sprite) => TryGet(_conditions.Find(entry => entry.Condition == condition), out sprite);

    public Sprite? GetRaritySprite(LogicRarity rarity) => TryGet(_rarities.Find(entry => entry.Rarity == rarity), out Sprite? sprite) ? sprite : null;

    /// <summary>
    /// Shared end of the three lookups. A null entry, meaning Find met no matching row, gives false
    /// and a null sprite; otherwise the sprite comes from _drawn or is drawn now.
    /// </summary>
    bool TryGet(Entry? entry, out Sprite? sprite)
    {
        sprite = null;
        if (entry == null)
            return false;
        // The whole picture is the sprite's size, so it measures 96 by 96. Storing it here keeps
        // later requests from composing the texture again.
        if (!_drawn.TryGetValue((entry.Motif, entry.Fill), out sprite))
            _drawn[(entry.Motif, entry.Fill)] = sprite = Sprite.FromTexture(Draw(entry.Motif, entry.Fill), new Vector2(PictureSize, PictureSize));
        return true;
    }

    /// <summary>
    /// A quest card's background picture, first match wins: the quest's own mode, its primary condition, its
    /// rarity when it asks for cars of a rarity, then the mode its primary condition implies; none otherwise.
    /// </summary>
    public Sprite? GetCardBackground(LogicQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        QuestConditionParameters? parameters = quest.ConditionParameters;
        // A mode without a row in the table, None included, does not end the search; it falls
        // through to the condition.
        if (parameters != null && TryGetGameModeAsset(parameters.GameMode, out Sprite? mode))
            return mode;
        if (TryGetQuestConditionAsset(quest.PrimaryType, out Sprite? condition))
            return condition;
        // Both tests matter: a rarity alone is not enough, the secondary condition must be
        // OwnedRarityCar as well.
        if (parameters?.Rarity is { } rarity && quest.SecondaryType == QuestCondition.OwnedRarityCar && GetRaritySprite(rarity) is { } byRarity)
            return byRarity;
        // Comes last, so a RiftBossHit row in the condition list takes precedence over the picture
        // of the implied mode.
        return ImpliedGameMode(quest.PrimaryType) is { } implied && TryGetGameModeAsset(implied, out Sprite? impliedMode) ? impliedMode : null;
    }

    /// <summary>The mode a condition can only be met in: the rift boss's hits in the rift; any other, none.</summary>
    public static LogicGameMode? ImpliedGameMode(QuestCondition condition) => condition == QuestCondition.RiftBossHit ? LogicGameMode.ZaveVodeze : null;

    /// <summary>The motif <paramref name="motif"/> in white on a rounded square of <paramref name="fill"/>; an unknown motif throws.</summary>
    public static Texture Draw(string motif, Color fill)
    {
        // The motif is checked here too because this method is public and can be called without a
        // parsed table. Without the check, an unknown name would reach the default case and be
        // drawn as "level".
        ArgumentNullException.ThrowIfNull(motif);
        if (Array.IndexOf(Motifs, motif) < 0)
            throw new ArgumentException("No quest picture motif named " + motif, nameof(motif));
        const float S = PictureSize;
        // Order is depth: later shapes cover earlier ones, so the background goes in first and
        // cut-outs are made by adding a fill-coloured shape on top.
        var parts = new List<(Sprite, Matrix3x2, Color)>(24);
        // Sprite space is y up around the picture's middle; pixels are y down from the top left.
        static Matrix3x2 At(float x, float y, float turn = 0f) =>
            Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(S / 2f + x, S / 2f - y);
        // Tints with white, leaving each sprite its own colours. At turns first, then flips y,
        // then moves: x 18, y 14 lands on pixel (66, 34), and a positive turn looks
        // counter-clockwise.
        void Add(Sprite sprite, float x, float y, float turn = 0f) => parts.Add((sprite, At(x, y, turn), Color.White));

        Color light = Color.White;
        Color shade = Color.Lerp(fill, Color.Black, 0.45f);
        // The square is 92 wide on a 96 picture, leaving 2 pixels free on each side for the
        // outline's edge.
        Add(Sprite.Rectangle(S - 4f, S - 4f, fill, 18f) with { GradientEnd = Color.Lerp(fill, Color.White, 0.3f), Outline = shade, OutlineWidth = 3f }, 0f, 0f);
        Add(Sprite.Ellipse(S - 20f, 30f, Color.White.WithAlpha(0.18f)), 0f, 26f);
        // A new motif needs both a name in Motifs and a case here; with the name alone it would be
        // drawn as "level".
        switch (motif)
        {
            case "cars":
                Car(-16f, -10f, 0.62f, light);
                Car(18f, 8f, 0.62f, Color.Lerp(fill, Color.White, 0.6f));
                break;
            case "car":
                Car(0f, -4f, 1f, light);
                break;
            case "crown":
                Add(Sprite.Polygon([new(-30f, -18f), new(-30f, 16f), new(-15f, 2f), new(0f, 24f), new(15f, 2f), new(30f, 16f), new(30f, -18f)], light), 0f, 0f);
                Add(Sprite.Circle(5f, fill), 0f, -6f);
                break;
            case "star":
                Add(Star(30f, 13f, light), 0f, 0f);
                break;
            case "trophy":
                // Each handle is a white circle with a smaller fill-coloured one over it, leaving
                // a ring. The cup is added afterwards to hide the rings' inner sides.
                Add(Sprite.Circle(13f, light), -22f, 14f);
                Add(Sprite.Circle(8f, fill), -22f, 14f);
                Add(Sprite.Circle(13f, light), 22f, 14f);
                Add(Sprite.Circle(8f, fill), 22f, 14f);
                Add(Sprite.Polygon([new(-24f, 28f), new(24f, 28f), new(18f, 4f), new(6f, -6f), new(-6f, -6f), new(-18f, 4f)], light), 0f, 0f);
                Add(Sprite.Rectangle(10f, 16f, light), 0f, -12f);
                Add(Sprite.Rectangle(38f, 10f, light, 3f), 0f, -24f);
                break;
            case "flag":
                Add(Sprite.Rectangle(5f, 60f, light), -18f, 0f);
                // Points are relative to the offset, so the pennant runs from (-16, 28) to its tip
                // at (18, 18) and back to (-16, 6), its left edge just overlapping the pole.
                Add(Sprite.Polygon([new(0f, 0f), new(34f, -10f), new(0f, -22f)], light), -16f, 28f);
                break;
            case "map":
                Add(Sprite.Polygon([new(-30f, -22f), new(-30f, 20f), new(-10f, 26f), new(10f, 20f), new(30f, 26f), new(30f, -16f), new(10f, -22f), new(-10f, -16f)], light), 0f, 0f);
                Add(Sprite.Circle(6f, Color.Parse("#E53935")), 8f, 4f);
                Add(Sprite.Capsule(22f, 4f, shade), -12f, -4f, 0.5f);
                break;
            case "rift":
                Add(Sprite.Circle(30f, light), 0f, 0f);
                Add(Sprite.Circle(22f, fill), 0f, 0f);
                Add(Sprite.Circle(14f, light), 3f, 2f);
                Add(Sprite.Circle(7f, shade), 5f, 3f);
                break;
            case "boss":
                Add(Sprite.Ellipse(64f, 54f, light), 0f, 0f);
                Add(Sprite.Circle(9f, shade), -13f, 6f);
                Add(Sprite.Circle(9f, shade), 13f, 6f);
                Add(Sprite.Capsule(30f, 7f, shade), 0f, -14f);
                break;
            case "calendar":
                Add(Sprite.Rectangle(60f, 56f, light, 6f), 0f, -4f);
                Add(Sprite.Rectangle(60f, 14f, Color.Parse("#E53935"), 4f), 0f, 20f);
                // Six day cells in two rows of three, by remainder and integer division: i = 4
                // gives column 1, row 1, so x = 0 and y = -16.
                for (int i = 0; i < 6; i++)
                    Add(Sprite.Rectangle(10f, 8f, shade, 2f), -18f + i % 3 * 18f, -2f - i / 3 * 14f);
                break;
            case "helmet":
                Add(Sprite.Ellipse(60f, 52f, light), 0f, 2f);
                // Painted in the background colour to cut the ellipse off flat below y = -14; it
                // is wider than the ellipse so no white shows at the sides.
                Add(Sprite.Rectangle(62f, 16f, fill), 0f, -22f);
                Add(Sprite.Rectangle(40f, 12f, shade, 5f), 6f, -6f);
                break;
            case "headbutt":
                Add(Sprite.Ellipse(40f, 36f, light), -12f, 0f);
                Add(Star(16f, 7f, Color.Parse("#FFEB3B")), 22f, 10f);
                break;
            case "flip":
                // Three bars form a loop open on the right, and the triangle at the end of the
                // lower bar makes it an arrow.
                Add(Sprite.Capsule(56f, 10f, light), 0f, 18f, 0f);
                Add(Sprite.Capsule(10f, 40f, light), -24f, 0f);
                Add(Sprite.Capsule(56f, 10f, light), 0f, -18f, 0f);
                Add(Sprite.Polygon([new(0f, 12f), new(16f, 0f), new(0f, -12f)], light), 24f, -18f);
                break;
            case "air":
                Car(0f, 10f, 0.7f, light);
                Add(Sprite.Ellipse(60f, 16f, Color.White.WithAlpha(0.5f)), 0f, -24f);
                break;
            case "wheelie":
                Car(0f, 0f, 0.8f, light, 0.45f);
                break;
            case "target":
                Add(Sprite.Circle(30f, light), 0f, 0f);
                Add(Sprite.Circle(21f, Color.Parse("#E53935")), 0f, 0f);
                Add(Sprite.Circle(12f, light), 0f, 0f);
                Add(Sprite.Circle(5f, Color.Parse("#E53935")), 0f, 0f);
                break;
            case "box":
                Add(Sprite.Rectangle(56f, 40f, light, 4f), 0f, -8f);
                Add(Sprite.Rectangle(62f, 14f, Color.Lerp(fill, Color.White, 0.6f), 4f), 0f, 18f);
                Add(Sprite.Rectangle(10f, 54f, Color.Parse("#FFD54F")), 0f, -2f);
                break;
            case "coin":
                Add(Sprite.Circle(28f, Color.Parse("#FFD54F")) with { Outline = Color.Parse("#8D6E00"), OutlineWidth = 4f }, 0f, 0f);
                Add(Sprite.Rectangle(8f, 26f, Color.Parse("#8D6E00"), 3f), 0f, 0f);
                break;
            case "gem":
                Add(Sprite.Polygon([new(-26f, 10f), new(-12f, 24f), new(12f, 24f), new(26f, 10f), new(0f, -26f)], Color.Parse("#4DD0E1")) with { Outline = Color.Parse("#006064"), OutlineWidth = 3f }, 0f, 0f);
                break;
            default: // "level"
                Add(Sprite.Rectangle(64f, 12f, light, 4f), 0f, -22f);
                Add(Sprite.Rectangle(12f, 30f, light, 3f), -22f, -2f);
                Add(Sprite.Rectangle(12f, 44f, light, 3f), 22f, 4f);
                Add(Sprite.Circle(8f, Color.Parse("#FFEB3B")), 0f, 18f);
                break;
        }
        return GeneratedTextures.Compose(PictureSize, PictureSize, parts, "quest " + motif);

        // Draws a side view around (x, y) from parts given in unscaled car coordinates. It uses
        // the picture's fill as well, to tint the cabin a quarter of the way from the body colour.
        void Car(float x, float y, float scale, Color body, float turn = 0f)
        {
            // Turns a part's offset about the car's origin, then scales and moves it, so parts
            // stay joined when the car tilts. For "wheelie" (turn 0.45, scale 0.8) the right wheel
            // at (20, -6) goes to about (16.5, 2.6) and the left one to y = -11.3.
            Vector2 P(float px, float py) => new(x + (px * MathF.Cos(turn) - py * MathF.Sin(turn)) * scale, y + (px * MathF.Sin(turn) + py * MathF.Cos(turn)) * scale);
            Vector2 p = P(0f, 6f);
            Add(Sprite.Rectangle(62f * scale, 20f * scale, body, 6f * scale), p.X, p.Y, turn);
            p = P(-6f, 20f);
            Add(Sprite.Rectangle(30f * scale, 14f * scale, Color.Lerp(body, fill, 0.25f), 4f * scale), p.X, p.Y, turn);
            foreach (float wheel in (ReadOnlySpan<float>)[-20f, 20f])
            {
                p = P(wheel, -6f);
                Add(Sprite.Circle(9f * scale, Color.Parse("#212121")), p.X, p.Y);
                Add(Sprite.Circle(4f * scale, Color.Parse("#BDBDBD")), p.X, p.Y);
            }
        }
    }

    /// <summary>
    /// Five-pointed star centred on the origin, its ten corners alternating between the outer and
    /// inner radius.
    /// </summary>
    static Sprite Star(float outer, float inner, Color fill)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees counter-clockwise: i = 0 is the top tip at
            // (0, outer), i = 1 an inner corner at 126 degrees.
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return Sprite.Polygon(points, fill);
    }
}
