/*
 * Turns the chat's item text into checked, ready-to-draw objects. Load fetches the text from the
 * asset store and hands it to Parse, which deserialises it into the private Data classes, refuses
 * missing required parts and maps the rest through Sticker and Special. The private constructor
 * then draws the emoji atlas, so an instance comes only through Parse and each call composes a new
 * texture. After that the lists are only read: callers enumerate them or look an item up by name
 * with the TryGet methods.
 */
using System.Numerics;
using System.Text.Json;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>A sticker: its name (what a message carries), its badge picture and the caption drawn on it.</summary>
public sealed record ChatSticker(string Name, Sprite Picture, string Caption);

/// <summary>
/// The chat's ready-made items, shared by the window and the feed: the emoji faces drawn by
/// "&lt;sprite=N&gt;", the stickers, the shouts and the special message templates. Read once from
/// "Chat/CrewChatAssets" under the resources; the pictures are drawn from shapes.
/// </summary>
public sealed class CrewChatAssetsScriptable
{
    public const string ResourcePath = "Chat/CrewChatAssets";
    /// <summary>
    /// Filled in by EmojiText with the face's zero-based index: index 3 gives "&lt;sprite=3&gt;".
    /// The index is not checked here, so a caller keeps it below EmojiCount.
    /// </summary>
    public const string EmojiTag = "<sprite={0}>";
    /// <summary>
    /// Width and height in pixels of one face's cell. The offsets and radii in DrawEmoji are plain
    /// numbers chosen for a cell of 64, so changing this alone moves the cells but does not scale
    /// the faces.
    /// </summary>
    const int EmojiCell = 64;

    readonly List<ChatSticker> _stickers;
    readonly List<string> _shoutMessages;
    readonly List<CrewChatMessageTemplate> _prefabMessages;

    CrewChatAssetsScriptable(int emojiCount, ChatSticker defaultSticker, List<ChatSticker> stickers, List<string> shouts,
        CrewChatMessageTemplate defaultSpecial, List<CrewChatMessageTemplate> specials)
    {
        EmojiCount = emojiCount;
        DefaultSticker = defaultSticker;
        // The lists are kept as given, not copied. Parse builds fresh ones with ToList, so no one
        // else holds a reference through which they could change.
        _stickers = stickers;
        _shoutMessages = shouts;
        DefaultSpecialMsg = defaultSpecial;
        _prefabMessages = specials;
        // The atlas has exactly the faces EmojiCount promises, because both come from the same
        // number.
        EmojiAtlas = DrawEmoji(emojiCount);
    }

    public int EmojiCount { get; }
    public IReadOnlyList<ChatSticker> Stickers => _stickers;
    public IReadOnlyList<string> Shouts => _shoutMessages;
    public IReadOnlyList<CrewChatMessageTemplate> SpecialMessages => _prefabMessages;
    /// <summary>
    /// Held apart from Stickers: TryGetSticker searches only the list, so this one is found by name
    /// only if the data lists it there as well.
    /// </summary>
    public ChatSticker DefaultSticker { get; }
    public CrewChatMessageTemplate DefaultSpecialMsg { get; }

    /// <summary>The faces that "&lt;sprite=N&gt;" draws in chat texts.</summary>
    public TextSpriteAtlas EmojiAtlas { get; }

    /// <summary>The emoji tag of face <paramref name="index"/>.</summary>
    public static string EmojiText(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, EmojiTag, index);

    /// <summary>The first sticker of that name (ordinal), in list order.</summary>
    public bool TryGetSticker(string? name, out ChatSticker sticker)
    {
        // Names are not checked for duplicates when parsed, so a second sticker of the same name
        // can be reached through Stickers but not by name. A null name matches nothing, since
        // Parse lets no sticker through without a name.
        foreach (ChatSticker each in _stickers)
        {
            if (string.Equals(each.Name, name, StringComparison.Ordinal))
            {
                sticker = each;
                return true;
            }
        }
        // On a miss the out value is null although its type says otherwise, so callers must test
        // the result before using it.
        sticker = null!;
        return false;
    }

    /// <summary>The first special message template of that name (ordinal), in list order.</summary>
    public bool TryGetPrefabMSG(string? name, out CrewChatMessageTemplate template)
    {
        // Works as TryGetSticker does, on the special templates: case matters, and
        // DefaultSpecialMsg is not part of the search.
        foreach (CrewChatMessageTemplate each in _prefabMessages)
        {
            if (string.Equals(each.Name, name, StringComparison.Ordinal))
            {
                template = each;
                return true;
            }
        }
        template = null!;
        return false;
    }

    /// <summary>The shipped items.</summary>
    public static CrewChatAssetsScriptable Load(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // A missing resource stops here with its path in the message, so Parse is handed real
        // text.
        string text = assets.LoadResourceText(ResourcePath)
            ?? throw new FileNotFoundException("#CrewChatAssetsScriptable - Chat items not found: " + ResourcePath);
        return Parse(text);
    }

    /// <summary>Items from their text; a missing or malformed part fails naming it.</summary>
    public static CrewChatAssetsScriptable Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Deserialize returns null only for the JSON literal null, which becomes the
        // FormatException below. Text that is not valid JSON leaves as a JsonException from the
        // serializer instead.
        Data data = JsonSerializer.Deserialize<Data>(json, JsonOptions)
            ?? throw new FormatException("#CrewChatAssetsScriptable - The chat items are empty");
        // An upper limit of 64 keeps the single-row texture at 64 × 64 = 4096 pixels wide at most.
        // Zero is allowed, and an omitted count is 10 from the default in Data.
        if (data.EmojiCount is < 0 or > 64)
            throw new FormatException($"#CrewChatAssetsScriptable - emojiCount {data.EmojiCount} is outside 0 to 64");
        // The two defaults must be present, while a missing list counts as empty. Shouts that are
        // null or empty are dropped, which shifts the positions of those after them; a shout of
        // blanks only is kept.
        return new CrewChatAssetsScriptable(data.EmojiCount,
            Sticker(data.DefaultSticker ?? throw new FormatException("#CrewChatAssetsScriptable - No defaultSticker")),
            (data.Stickers ?? []).Select(Sticker).ToList(),
            (data.Shouts ?? []).Where(s => !string.IsNullOrEmpty(s)).ToList(),
            Special(data.DefaultSpecial ?? throw new FormatException("#CrewChatAssetsScriptable - No defaultSpecial")),
            (data.Specials ?? []).Select(Special).ToList());
    }

    /// <summary>
    /// Case-insensitive names let "emojiCount" in the text fill EmojiCount. Comments in the text
    /// are skipped, but trailing commas still fail.
    /// </summary>
    static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    static ChatSticker Sticker(StickerData s)
    {
        // The name is checked first because the colour errors below use it to say which sticker is
        // at fault.
        string name = Required(s.Name, "sticker name");
        // The badge is a vertical pair of colours: Top is the fill and Bottom the gradient's end.
        // Both have to parse; neither has a fallback.
        Sprite badge = Sprite.Rectangle(1f, 1f, Colour(s.Top, name), 18f) with { GradientEnd = Colour(s.Bottom, name), OutlineWidth = 3f, Outline = Color.Parse("#1B2333") };
        return new ChatSticker(name, badge, s.Text ?? "");
    }

    static CrewChatMessageTemplate Special(SpecialData s)
    {
        string name = Required(s.Name, "special message name");
        // Name and title are required and a missing badge becomes empty text. The name goes into
        // the title's error, so a template "Win" without one fails with "No title of Win".
        return new CrewChatMessageTemplate(name, Required(s.Title, "title of " + name), s.Badge ?? "", Colour(s.Top, name), Colour(s.Bottom, name));
    }

    /// <summary>
    /// Whitespace counts as missing, but a value that passes is returned as it is, without
    /// trimming.
    /// </summary>
    static string Required(string? value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException("#CrewChatAssetsScriptable - No " + what) : value;

    static Color Colour(string? text, string owner)
    {
        try
        {
            return Color.Parse(text ?? "");
        }
        catch (FormatException e)
        {
            // Wraps the parser's error to add the colour text and its owner; the first error is
            // kept as the inner exception.
            throw new FormatException($"#CrewChatAssetsScriptable - Colour '{text}' of {owner} is no colour", e);
        }
    }

    // Ten faces, told apart by colour, eyes and mouth: drawn once into one row.
    static TextSpriteAtlas DrawEmoji(int count)
    {
        // Keeps the texture at least one cell wide when count is 0. The loop then adds no parts
        // and the atlas has one cell with nothing drawn in it.
        int cells = Math.Max(1, count);
        var parts = new List<(Sprite, Matrix3x2, Color)>();
        Color ink = Color.Parse("#3E2723");
        Color[] faces = [Color.Parse("#FFD54F"), Color.Parse("#FFCA28"), Color.Parse("#FFB74D"), Color.Parse("#AED581"), Color.Parse("#81D4FA"),
            Color.Parse("#F48FB1"), Color.Parse("#FF8A65"), Color.Parse("#CE93D8"), Color.Parse("#FFF176"), Color.Parse("#E0E0E0")];
        for (int i = 0; i < count; i++)
        {
            float cx = i * EmojiCell + EmojiCell / 2f;
            const float cy = EmojiCell / 2f;
            // Offsets are from the cell's centre with y upwards, while the texture's y grows
            // downwards, so the position's y is subtracted and the sprite is flipped to match. For
            // face 1, cx is 96: an eye at (10, 8) lands on (106, 24) and a mouth at (0, -11) on
            // (96, 43).
            Matrix3x2 At(float x, float y) => Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(cx + x, cy - y);
            // Parts rely on being painted in list order. The ink disc of 29 goes under the face
            // disc of 27, which leaves a rim of 2 pixels as the outline.
            parts.Add((Sprite.Circle(29f, ink), At(0f, 0f), Color.White));
            parts.Add((Sprite.Circle(27f, faces[i % faces.Length]), At(0f, 0f), Color.White));
            // Shapes and colours both repeat after ten, so face 12 looks the same as face 2.
            int kind = i % 10;
            // Eyes: round, wide, closed or winking.
            if (kind is 3 or 8)
            {
                parts.Add((Sprite.Capsule(10f, 3f, ink), At(-10f, 8f), Color.White));
                parts.Add((Sprite.Capsule(10f, 3f, ink), At(10f, 8f), Color.White));
            }
            else if (kind == 6)
            {
                parts.Add((Sprite.Circle(4f, ink), At(-10f, 8f), Color.White));
                parts.Add((Sprite.Capsule(10f, 3f, ink), At(10f, 8f), Color.White));
            }
            else
            {
                float eye = kind is 2 or 7 ? 6f : 4f;
                parts.Add((Sprite.Circle(eye, ink), At(-10f, 8f), Color.White));
                parts.Add((Sprite.Circle(eye, ink), At(10f, 8f), Color.White));
            }
            // Mouths: smile, grin, open, flat, frown, tongue...
            switch (kind)
            {
                case 0 or 6:
                    // A smile is an ink bar partly covered by a bar in the face's colour set 3
                    // higher, so only the lower edge of the ink stays visible. The cover has to
                    // come second and use this face's own colour.
                    parts.Add((Sprite.Capsule(26f, 6f, ink), At(0f, -11f), Color.White));
                    parts.Add((Sprite.Capsule(22f, 6f, faces[i % faces.Length]), At(0f, -8f), Color.White));
                    break;
                case 1 or 3:
                    parts.Add((Sprite.Ellipse(26f, 14f, ink), At(0f, -10f), Color.White));
                    // The face-coloured rectangle hides the upper part of the ellipse, which turns
                    // it into an open grin.
                    parts.Add((Sprite.Rectangle(28f, 7f, faces[i % faces.Length]), At(0f, -5f), Color.White));
                    break;
                case 2:
                    parts.Add((Sprite.Ellipse(12f, 14f, ink), At(0f, -12f), Color.White));
                    break;
                case 4:
                    parts.Add((Sprite.Capsule(20f, 4f, ink), At(0f, -12f), Color.White));
                    break;
                case 5:
                    parts.Add((Sprite.Circle(6f, Color.Parse("#E53935")), At(-15f, -4f), Color.White));
                    parts.Add((Sprite.Circle(6f, Color.Parse("#E53935")), At(15f, -4f), Color.White));
                    parts.Add((Sprite.Capsule(18f, 5f, ink), At(0f, -11f), Color.White));
                    break;
                case 7:
                    // The smile's trick upside down: the cover sits 3 lower than the ink, so the
                    // upper edge stays and reads as a frown.
                    parts.Add((Sprite.Capsule(24f, 6f, ink), At(0f, -14f), Color.White));
                    parts.Add((Sprite.Capsule(20f, 6f, faces[i % faces.Length]), At(0f, -17f), Color.White));
                    break;
                case 8:
                    parts.Add((Sprite.Ellipse(22f, 12f, ink), At(0f, -11f), Color.White));
                    parts.Add((Sprite.Ellipse(10f, 8f, Color.Parse("#EF5350")), At(0f, -15f), Color.White));
                    break;
                default:
                    // Only kind 9 gets here, as the cases above take 0 to 8.
                    parts.Add((Sprite.Ellipse(18f, 18f, ink), At(0f, -10f), Color.White));
                    parts.Add((Sprite.Ellipse(12f, 12f, Color.Parse("#4FC3F7")), At(0f, -10f), Color.White));
                    break;
            }
        }
        // The width uses cells rather than count, and Row is given the same cells, so the atlas
        // divides the texture into squares of 64.
        Texture texture = GeneratedTextures.Compose(cells * EmojiCell, EmojiCell, parts, "chat emoji");
        return TextSpriteAtlas.Row(texture, cells);
    }

    sealed class Data
    {
        /// <summary>
        /// Used when the text leaves the count out; ten is one of each drawn face.
        /// </summary>
        public int EmojiCount { get; set; } = 10;
        public StickerData? DefaultSticker { get; set; }
        public List<StickerData>? Stickers { get; set; }
        public List<string>? Shouts { get; set; }
        public SpecialData? DefaultSpecial { get; set; }
        public List<SpecialData>? Specials { get; set; }
    }

    sealed class StickerData
    {
        public string? Name { get; set; }
        public string? Text { get; set; }
        public string? Top { get; set; }
        public string? Bottom { get; set; }
    }

    sealed class SpecialData
    {
        public string? Name { get; set; }
        public string? Title { get; set; }
        public string? Badge { get; set; }
        public string? Top { get; set; }
        public string? Bottom { get; set; }
    }
}
