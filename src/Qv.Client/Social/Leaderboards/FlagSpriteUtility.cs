using Qv.Engine;
using Qv.Engine.Rendering;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// The flags of the leaderboard rows, keyed by lower-case country code. There is no art, so each
/// flag is drawn from a stripe design on first use; codes without a design get the neutral flag
/// ("null") too, as does any code outside the table.
/// </summary>
public static class FlagSpriteUtility
{
    public const string NeutralCode = "null";
    public const int Width = 30;
    public const int Height = 20;

    // ISO 3166-1 alpha-2 plus the extra codes the server may send; "gb-" parts stand before "gb", "xk" before "ws".
    static readonly string[] s_countryCodes = [NeutralCode, .. """
        ad ae af ag ai al am an ao aq ar as at au aw ax az ba bb bd be bf bg bh bi bj bl bm bn bo bq br bs bt bv bw by bz
        ca cc cd cf cg ch ci ck cl cm cn co cr cu cv cw cx cy cz de dj dk dm do dz ec ee eg eh er es et eu fi fj fk fm fo fr
        ga gb-eng gb-nir gb-sct gb-wls gb gd ge gf gg gh gi gl gm gn gp gq gr gs gt gu gw gy hk hm hn hr ht hu
        id ie il im in io iq ir is it je jm jo jp ke kg kh ki km kn kp kr kw ky kz la lb lc li lk lr ls lt lu lv ly
        ma mc md me mf mg mh mk ml mm mn mo mp mq mr ms mt mu mv mw mx my mz na nc ne nf ng ni nl no np nr nu nz om
        pa pe pf pg ph pk pl pm pn pr ps pt pw py qa re ro rs ru rw sa sb sc sd se sg sh si sj sk sl sm sn so sr ss st sv sx sy sz
        tc td tf tg th tj tk tl tm tn to tr tt tv tw tz ua ug um us uy uz va vc ve vg vi vn vu wf xk ws ye yt za zm zw
        """.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)];

    // "h" stripes top to bottom, "v" stripes left to right, "c" a field and its Nordic cross,
    // "p" a field and a centred cross, "d" a field and a disc, "s" a field and a star near the hoist; colours as hex.
    static readonly Dictionary<string, string> s_designs = new(StringComparer.Ordinal)
    {
        [NeutralCode] = "h 9AA3AD",
        ["de"] = "h 000000 DD0000 FFCE00",
        ["fr"] = "v 002395 FFFFFF ED2939",
        ["it"] = "v 009246 FFFFFF CE2B37",
        ["ie"] = "v 169B62 FFFFFF FF883E",
        ["be"] = "v 000000 FDDA24 EF3340",
        ["nl"] = "h AE1C28 FFFFFF 21468B",
        ["ru"] = "h FFFFFF 0039A6 D52B1E",
        ["at"] = "h ED2939 FFFFFF ED2939",
        ["hu"] = "h CE2939 FFFFFF 477050",
        ["bg"] = "h FFFFFF 00966E D62612",
        ["ee"] = "h 0072CE 000000 FFFFFF",
        ["lt"] = "h FDB913 006A44 C1272D",
        ["dk"] = "c C8102E FFFFFF",
        ["se"] = "c 006AA7 FECC02",
        ["fi"] = "c FFFFFF 003580",
        ["ch"] = "p DA291C FFFFFF",
        ["jp"] = "d FFFFFF BC002D",
        ["bd"] = "d 006A4E F42A41",
        ["lv"] = "h 9E3039 9E3039 FFFFFF 9E3039 9E3039",
        ["ua"] = "h 0057B7 FFD700",
        ["pl"] = "h FFFFFF DC143C",
        ["id"] = "h FF0000 FFFFFF",
        ["mc"] = "h CE1126 FFFFFF",
        ["ro"] = "v 002B7F FCD116 CE1126",
        ["td"] = "v 002664 FECB00 C60C30",
        ["ml"] = "v 14B53A FCD116 CE1126",
        ["gn"] = "v CE1126 FCD116 009460",
        ["ci"] = "v F77F00 FFFFFF 009E60",
        ["ng"] = "v 008751 FFFFFF 008751",
        ["pe"] = "v D91023 FFFFFF D91023",
        ["mx"] = "v 006847 FFFFFF CE1126",
        ["es"] = "h AA151B F1BF00 F1BF00 AA151B",
        ["co"] = "h FCD116 FCD116 003893 CE1126",
        ["ye"] = "h CE1126 FFFFFF 000000",
        ["eg"] = "h CE1126 FFFFFF 000000",
        ["sy"] = "h CE1126 FFFFFF 000000",
        ["iq"] = "h CE1126 FFFFFF 000000",
        ["ar"] = "h 74ACDF FFFFFF 74ACDF",
        ["th"] = "h A51931 F4F5F8 2D2A4A 2D2A4A F4F5F8 A51931",
        ["ga"] = "h 009E60 FCD116 3A75C4",
        ["sl"] = "h 1EB53A FFFFFF 0072C6",
        ["bo"] = "h D52B1E F9E300 007934",
        ["gh"] = "h CE1126 FCD116 006B3F",
        ["et"] = "h 078930 FCDD09 DA121A",
        ["lu"] = "h ED2939 FFFFFF 00A1DE",
        ["am"] = "h D90012 0033A0 F2A800",
        ["pt"] = "v 046A38 046A38 DA291C DA291C DA291C",
        ["in"] = "h FF9933 FFFFFF 138808",
        ["sg"] = "h EF3340 FFFFFF",
        ["cn"] = "s DE2910 FFDE00",
    };

    static readonly StateSlot<Dictionary<string, Sprite>?> s_flagSprites = new();

    /// <summary>Every code a flag is drawn for, the neutral one first.</summary>
    public static IReadOnlyList<string> CountryCodes => s_countryCodes;

    public static bool FlagSpritesLoaded => s_flagSprites.Value != null;

    /// <summary>Draws every flag of the table; run once, on the first opening of the leaderboards.</summary>
    public static void LoadFlagSprites()
    {
        var sprites = new Dictionary<string, Sprite>(s_countryCodes.Length, StringComparer.Ordinal);
        foreach (string code in s_countryCodes)
            sprites[code] = Draw(code, s_designs.GetValueOrDefault(code) ?? s_designs[NeutralCode]);
        s_flagSprites.Value = sprites;
        Log.Info("Loaded flag sprites: " + sprites.Count);
    }

    /// <summary>The flag for a lower-case code; the neutral flag, with a warning, for any other; none before loading.</summary>
    public static Sprite? GetFlagSprite(string countryCode)
    {
        Dictionary<string, Sprite>? sprites = s_flagSprites.Value;
        if (sprites != null && sprites.TryGetValue(countryCode, out Sprite? sprite))
            return sprite;
        Log.Warning("Could not get flag sprite: " + countryCode);
        return sprites?.GetValueOrDefault(NeutralCode);
    }

    /// <summary>Whether <paramref name="countryCode"/> has a flag of its own; the others show the neutral flag.</summary>
    public static bool HasOwnFlag(string countryCode) => countryCode != NeutralCode && s_designs.ContainsKey(countryCode);

    /// <summary>The code a score's country selects: lower case, or the neutral code when there is none.</summary>
    public static string CodeFor(string? country) => string.IsNullOrEmpty(country) ? NeutralCode : country.ToLowerInvariant();

    static Sprite Draw(string code, string design)
    {
        string[] parts = design.Split(' ');
        var colors = new Color[parts.Length - 1];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = Color.Parse(parts[i + 1]);
        var image = new Image(Width, Height);
        Color edge = Color.Parse("3C4650");
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool border = x == 0 || y == 0 || x == Width - 1 || y == Height - 1;
                image.SetPixel(x, y, border ? edge : colors[Stripe(parts[0], x, y, colors.Length)]);
            }
        }
        return Sprite.FromTexture(Texture.FromImage(image, "flag " + code));
    }

    // Whether the offset (dx, dy) from a five-pointed star's centre, one point up, lies inside it.
    static bool InStar(float dx, float dy, float outer)
    {
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        if (distance > outer)
            return false;
        const float segment = MathF.PI * 2f / 5f;
        // Angle from the nearest point's tip: 0 at a tip, segment / 2 at the notch between two.
        float angle = MathF.Atan2(dx, -dy);
        float a = ((angle % segment) + segment) % segment;
        a = MathF.Min(a, segment - a);
        float inner = outer * 0.382f;
        // The edge from the tip (outer, 0) to the notch (inner at segment / 2), met by the ray at angle a.
        float nx = inner * MathF.Cos(segment / 2f) - outer, ny = inner * MathF.Sin(segment / 2f);
        float t = outer * ny / (MathF.Sin(a) * -nx + MathF.Cos(a) * ny);
        return distance <= t;
    }

    // Which of the design's colours covers the pixel.
    static int Stripe(string kind, int x, int y, int count)
    {
        int bar = Height / 5;
        switch (kind)
        {
            case "v":
                return x * count / Width;
            case "c":
                return Math.Abs(y - Height / 2) < bar / 2 + 1 || Math.Abs(x - Width / 3) < bar / 2 + 1 ? 1 : 0;
            case "p":
                int arm = Height * 3 / 10;
                bool across = Math.Abs(y - Height / 2) < bar / 2 + 1 && Math.Abs(x - Width / 2) <= arm;
                bool down = Math.Abs(x - Width / 2) < bar / 2 + 1 && Math.Abs(y - Height / 2) <= arm;
                return across || down ? 1 : 0;
            case "d":
                float dx = x - Width / 2f + 0.5f, dy = y - Height / 2f + 0.5f;
                return dx * dx + dy * dy <= Height * Height * 0.09f ? 1 : 0;
            case "s":
                return InStar(x + 0.5f - Width * 0.25f, y + 0.5f - Height * 0.32f, Height * 0.26f) ? 1 : 0;
            default:
                return y * count / Height;
        }
    }
}
