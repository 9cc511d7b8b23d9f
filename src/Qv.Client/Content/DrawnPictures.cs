/*
 * Builds a small picture as a list of shapes, each with a placement matrix and a tint, and hands
 * the list to GeneratedTextures.Compose. Draw checks its arguments, hashes theme and seed to
 * choose the sky and the sun's place, adds the backdrop all themes share, and then adds the
 * theme's own shapes. The list runs from back to front, so moving an Add call changes what covers
 * what. Car adds its shapes to the same list through the placement function Draw passes in.
 */
using System.Numerics;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>
/// The pictures our news, posts and videos show, drawn from shapes instead of downloaded: a theme names
/// the scene (an arena at dusk, a boss, a trophy, a gift, a crew, a video frame) and a seed varies its
/// colours and placement, so one address always gives the same picture.
/// </summary>
public static class DrawnPictures
{
    /// <summary>
    /// Size in pixels. Placements count from the middle, so the visible range is x -160 to 160 and
    /// y -90 to 90.
    /// </summary>
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>
    /// A name added here passes IsTheme, but without a case of its own in Draw it gets the "season"
    /// picture.
    /// </summary>
    public static readonly string[] Themes = ["arena", "boss", "trophy", "gift", "crew", "video", "season"];

    /// <summary>
    /// Each pair is the sky's top colour, then its bottom colour. Draw takes the hash modulo the
    /// number of pairs, so adding or removing a pair gives many existing seeds another sky.
    /// </summary>
    static readonly string[][] Skies =
    [
        ["#FF8A65", "#5E35B1"],
        ["#4FC3F7", "#1A237E"],
        ["#AED581", "#00695C"],
        ["#FFD54F", "#BF360C"],
        ["#F48FB1", "#4A148C"],
        ["#80DEEA", "#263238"],
    ];

    /// <summary>
    /// The match is exact, letter case included; null is simply not a theme.
    /// </summary>
    public static bool IsTheme(string theme) => Array.IndexOf(Themes, theme) >= 0;

    /// <summary>
    /// The picture of <paramref name="theme"/> varied by <paramref name="seed"/>, at <paramref name="t"/>
    /// (0 … 1) of its motion for a drawn video's frames; an unknown theme throws.
    /// </summary>
    public static Texture Draw(string theme, string seed, float t = 0f)
    {
        ArgumentNullException.ThrowIfNull(theme);
        ArgumentNullException.ThrowIfNull(seed);
        if (!IsTheme(theme))
            throw new ArgumentException("No drawn picture named " + theme, nameof(theme));
        // The theme is part of the hashed text, so one seed can give different skies in different
        // themes.
        uint hash = Hash(theme + "/" + seed);
        string[] sky = Skies[hash % (uint)Skies.Length];
        // 40 is only the starting capacity. The fullest picture, the video still, has 21 entries:
        // 7 of backdrop, 12 for two cars and 2 for the play mark.
        var parts = new List<(Sprite, Matrix3x2, Color)>(40);
        // Sprite space is y up around the picture's middle; pixels are y down from the top left.
        static Matrix3x2 At(float x, float y, float turn = 0f) =>
            Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(Width / 2f + x, Height / 2f - y);

        Color top = Color.Parse(sky[0]);
        Color bottom = Color.Parse(sky[1]);
        // The full-size sky goes in first, because it would cover anything listed before it.
        parts.Add((Sprite.Rectangle(Width, Height, bottom) with { GradientEnd = top }, At(0f, 0f), Color.White));
        // Dropping the low 8 bits keeps the sun from simply following the sky choice. The
        // remainder is 0 to 219, so the sun lies between -110 and 109; a shifted hash of 500
        // leaves 60 and puts it at -50.
        float sunX = -110f + (hash >> 8) % 220;
        parts.Add((Sprite.Circle(34f, Color.Parse("#FFF59D").WithAlpha(0.55f)), At(sunX, 42f), Color.White));
        parts.Add((Sprite.Circle(24f, Color.Parse("#FFFDE7")), At(sunX, 42f), Color.White));
        // The hills are mixed from the sky's bottom colour, so they suit whichever pair was
        // chosen.
        Color hill = Color.Lerp(bottom, Color.Parse("#1B2333"), 0.45f);
        parts.Add((Sprite.Ellipse(260f, 90f, hill), At(-90f, -70f), Color.White));
        parts.Add((Sprite.Ellipse(300f, 110f, Color.Lerp(hill, Color.Parse("#000000"), 0.2f)), At(110f, -80f), Color.White));
        // The ground is 36 high around -72, so it fills -90 to -54, from the bottom edge up; the
        // lighter strip is centred on its upper edge.
        parts.Add((Sprite.Rectangle(Width, 36f, Color.Parse("#3E2723")), At(0f, -72f), Color.White));
        parts.Add((Sprite.Rectangle(Width, 6f, Color.Parse("#8D6E63")), At(0f, -54f), Color.White));

        Color accent = Color.Lerp(top, Color.Parse("#FFFFFF"), 0.25f);
        // Only "arena" and "video" read t, which is not clamped; the other themes give the same
        // picture at any t.
        switch (theme)
        {
            case "arena":
                // The cars close from 140 apart at t = 0 to 40 apart at t = 1. Their bodies are 86
                // wide, so they begin to overlap at t = 0.54, behind the star that is added after
                // them.
                Car(parts, At, -70f + t * 50f, -34f, Color.Parse("#1E88E5"), false);
                Car(parts, At, 70f - t * 50f, -34f, Color.Parse("#E53935"), true);
                parts.Add((Sprite.Polygon([new(0f, 18f), new(6f, 4f), new(20f, 2f), new(8f, -6f), new(12f, -20f), new(0f, -10f), new(-12f, -20f), new(-8f, -6f), new(-20f, 2f), new(-6f, 4f)], Color.Parse("#FFEB3B")), At(0f, -6f), Color.White));
                break;
            case "boss":
                parts.Add((Sprite.Ellipse(120f, 100f, Color.Parse("#6A1B9A")), At(40f, 0f), Color.White));
                parts.Add((Sprite.Circle(16f, Color.White), At(18f, 14f), Color.White));
                parts.Add((Sprite.Circle(16f, Color.White), At(62f, 14f), Color.White));
                parts.Add((Sprite.Circle(7f, Color.Parse("#B71C1C")), At(22f, 12f), Color.White));
                parts.Add((Sprite.Circle(7f, Color.Parse("#B71C1C")), At(58f, 12f), Color.White));
                parts.Add((Sprite.Capsule(56f, 10f, Color.Parse("#1B2333")), At(40f, -18f), Color.White));
                Car(parts, At, -90f, -34f, Color.Parse("#43A047"), false);
                break;
            case "trophy":
                parts.Add((Sprite.Rectangle(56f, 14f, Color.Parse("#5D4037")), At(0f, -46f), Color.White));
                // The stem spans -41 to -11 and the base below it -53 to -39, so they overlap by 2
                // and no gap shows.
                parts.Add((Sprite.Rectangle(16f, 30f, Color.Parse("#FFB300")), At(0f, -26f), Color.White));
                parts.Add((Sprite.Ellipse(84f, 80f, Color.Parse("#FFCA28")), At(0f, 14f), Color.White));
                parts.Add((Sprite.Rectangle(90f, 16f, Color.Parse("#FFE082"), 6f), At(0f, 50f), Color.White));
                parts.Add((Sprite.Circle(18f, Color.Parse("#FFF8E1")), At(0f, 14f), Color.White));
                break;
            case "gift":
                parts.Add((Sprite.Rectangle(110f, 78f, Color.Parse("#E53935"), 6f), At(0f, -12f), Color.White));
                // The lid spans 21 to 43 and overlaps the box, which ends at 27. The ribbon comes
                // after both so that it crosses them.
                parts.Add((Sprite.Rectangle(122f, 22f, Color.Parse("#EF5350"), 6f), At(0f, 32f), Color.White));
                parts.Add((Sprite.Rectangle(18f, 100f, Color.Parse("#FFD54F")), At(0f, 0f), Color.White));
                // The turn is in radians; opposite signs mirror the two loops of the bow around
                // the ribbon.
                parts.Add((Sprite.Ellipse(44f, 26f, Color.Parse("#FFD54F")), At(-22f, 52f, 0.4f), Color.White));
                parts.Add((Sprite.Ellipse(44f, 26f, Color.Parse("#FFD54F")), At(22f, 52f, -0.4f), Color.White));
                break;
            case "crew":
                for (int i = 0; i < 3; i++)
                {
                    float x = -70f + i * 70f;
                    // The middle figure gets its own colour, and the cap added after the head
                    // reuses the shirt's.
                    Color shirt = Color.Parse(i == 1 ? "#FFB300" : "#42A5F5");
                    parts.Add((Sprite.Capsule(46f, 60f, shirt), At(x, -22f), Color.White));
                    parts.Add((Sprite.Circle(20f, Color.Parse("#FFCC80")), At(x, 22f), Color.White));
                    parts.Add((Sprite.Ellipse(44f, 22f, shirt), At(x, 36f), Color.White));
                }
                break;
            case "video":
                // The absolute sine makes three hops of 24 units, landing at t = 0, 1/3, 2/3 and
                // 1. At t = 0.5 the car is at x = 40 at the top of its second hop, y = -10.
                Car(parts, At, -40f + t * 160f, -34f + MathF.Abs(MathF.Sin(t * MathF.PI * 3f)) * 24f, Color.Parse("#FB8C00"), false);
                Car(parts, At, 90f - t * 60f, -34f, Color.Parse("#1E88E5"), true);
                // The comparison is exact and 0 is the default of t, so a video frame drawn at 0
                // carries the mark too.
                if (t == 0f)
                {
                    // The still picture (a thumbnail) carries the play mark.
                    parts.Add((Sprite.Circle(30f, Color.Parse("#000000").WithAlpha(0.45f)), At(0f, 6f), Color.White));
                    parts.Add((Sprite.Polygon([new(-10f, 16f), new(18f, 0f), new(-10f, -16f)], Color.White), At(2f, 6f), Color.White));
                }
                break;
            // Of the known themes only "season" arrives here, since unknown names were refused
            // above.
            default:
                parts.Add((Sprite.Rectangle(150f, 60f, Color.Parse("#1B2333").WithAlpha(0.6f), 14f), At(0f, 10f), Color.White));
                // Five stars 28 apart, from -56 to 56, reach 66 to either side and stay inside the
                // panel's 75.
                for (int i = 0; i < 5; i++)
                    parts.Add((Sprite.Polygon([new(0f, 10f), new(3f, 3f), new(10f, 2f), new(4f, -3f), new(6f, -10f), new(0f, -5f), new(-6f, -10f), new(-4f, -3f), new(-10f, 2f), new(-3f, 3f)], accent), At(-56f + i * 28f, 10f), Color.White));
                break;
        }
        // The name holds the theme but not the seed, so it does not tell two pictures of one theme
        // apart.
        return GeneratedTextures.Compose(Width, Height, parts, "drawn " + theme);
    }

    /// <summary>
    /// Takes the placement function as a delegate, which does not carry over the optional turn, so
    /// each call passes 0 for it.
    /// </summary>
    static void Car(List<(Sprite, Matrix3x2, Color)> parts, Func<float, float, float, Matrix3x2> at, float x, float y, Color body, bool facingLeft)
    {
        // Direction only moves the cabin, 8 units towards the rear; the body and wheels are
        // symmetric.
        float f = facingLeft ? -1f : 1f;
        parts.Add((Sprite.Rectangle(86f, 26f, body, 8f), at(x, y + 8f, 0f), Color.White));
        parts.Add((Sprite.Rectangle(40f, 20f, Color.Lerp(body, Color.White, 0.35f), 6f), at(x - 8f * f, y + 26f, 0f), Color.White));
        parts.Add((Sprite.Circle(12f, Color.Parse("#212121")), at(x - 26f, y - 8f, 0f), Color.White));
        parts.Add((Sprite.Circle(12f, Color.Parse("#212121")), at(x + 26f, y - 8f, 0f), Color.White));
        parts.Add((Sprite.Circle(5f, Color.Parse("#BDBDBD")), at(x - 26f, y - 8f, 0f), Color.White));
        parts.Add((Sprite.Circle(5f, Color.Parse("#BDBDBD")), at(x + 26f, y - 8f, 0f), Color.White));
    }

    // A stable hash (not string.GetHashCode, which changes between runs).
    static uint Hash(string text)
    {
        // 32-bit FNV-1a taken over UTF-16 characters instead of bytes. It relies on the
        // multiplication wrapping around, and changing either constant would change the existing
        // pictures.
        uint hash = 2166136261;
        foreach (char c in text)
            hash = (hash ^ c) * 16777619;
        return hash;
    }
}
