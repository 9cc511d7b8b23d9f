/*
 * Creates the panel's object tree in code and stores the parts that change during play in the
 * fields and lists of one BattleModeUI. Build makes the panel inactive, adds the board, stars and
 * banner, lets BuildIntro add the versus screen, attaches the intro sequence and only then
 * activates the panel. The private helpers each create a small subtree and hand back its
 * component, or append to lists passed in by the caller, so the order of calls decides the order
 * of entries in those lists. Node names matter too, as the sequence finds its target by path.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Modes.Battle;

namespace Qv.Client.Screens.Battle;

/// <summary>
/// Builds the battle panel on the match screen from shapes: the versus intro with its sequence, the
/// two health bars, the knockout star rows and the scoring banner. The screen's layout data, in one place.
/// </summary>
public static class BattleHud
{
    /// <summary>
    /// Stars per side. StarRow's starting offset is worked out for five, so a new count needs a new
    /// offset there as well.
    /// </summary>
    public const int StarCount = 5;
    static readonly Color Blue = Color.Parse("#4FC3F7");
    static readonly Color Red = Color.Parse("#EF5350");
    /// <summary>
    /// Fill and edge of whatever is still empty: the track behind a health bar and the stars not
    /// yet won. The edge colour also serves the stat captions.
    /// </summary>
    static readonly Color Blank = Color.Parse("#2B3447");
    static readonly Color BlankEdge = Color.Parse("#9AA7C2");

    // Search for at most 3 s, then the cards and bars fill for 4 s; the match starts at 7 s.
    const string IntroSequence = """
        { "name": "BattleIntro", "duration": 7.2, "wrap": "Hold",
          "tracks": [
            { "type": "ActivationTrack", "binding": "Intro/Versus", "clips": [ { "start": 0.3, "duration": 6.9 } ] },
            { "type": "BattleModeControlTrack", "clips": [
              { "start": 0.5, "duration": 2.5, "_action": "CheckMatchmaking", "matchMakingReadyJumpTo": 3.0 },
              { "start": 7.0, "duration": 0.2, "_action": "StartGame" } ] } ] }
        """;

    /// <summary>Adds the battle panel under the match screen <paramref name="ui"/>.</summary>
    public static BattleModeUI Build(GameUI ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        SceneObject root = ui.Object;
        SceneObject panel = Fill(root, "BattleModeUI");
        // Kept inactive while it is put together; the last step activates it, when its fields and
        // sequence are set. Activating it earlier would expose half-filled fields.
        panel.SetActive(false);
        BattleModeUI battle = panel.AddComponent<BattleModeUI>();

        // The board across the top: a health bar and a star row per side.
        SceneObject board = Node(panel, "Board", new Vector2(0.5f, 1f), new Vector2(900f, 118f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        Image(board, Panel(Ink.WithAlpha(0.78f), 24f, Gold.WithAlpha(0.85f)), Color.White);
        // Bars 300 wide centred at -230 and 230 end 80 short of the middle on either side, which
        // leaves 160 for the 64 wide disc between them.
        battle.healthBarP1 = Bar(board, "HealthP1", new Vector2(-230f, 12f), Blue);
        battle.healthBarP2 = Bar(board, "HealthP2", new Vector2(230f, 12f), Red);
        // Entry 0 of each name list is this label on the board; Side later appends the one on the
        // versus screen as entry 1. Code that sets a name has to write to the whole list.
        battle.playerNames.Add(Label(board, "P1Name", "", 20f, Blue, new Vector2(300f, 26f), new Vector2(-230f, 40f)));
        battle.opponentNames.Add(Label(board, "P2Name", "", 20f, Red, new Vector2(300f, 26f), new Vector2(230f, 40f)));
        SceneObject vs = Node(board, "Versus", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f));
        Image(vs, Sprite.Circle(0.5f, Color.Parse("#0E1420")) with { OutlineWidth = 2f, Outline = Gold }, Color.White);
        Label(vs, "Label", "VS", 24f, Gold, new Vector2(64f, 64f));

        battle.starContainer = Node(board, "Stars", new Vector2(0.5f, 0.5f), new Vector2(900f, 40f), new Vector2(0f, -32f));
        // Both rows share one container, so hiding it hides the stars of both sides; the lists
        // keep them apart.
        StarRow(battle.starContainer, new Vector2(-230f, 0f), Blue, battle.p1BlancStars, battle.p1ScoreStars);
        StarRow(battle.starContainer, new Vector2(230f, 0f), Red, battle.p2BlancStars, battle.p2ScoreStars);

        battle.scoreText = Label(panel, "ScoreText", "", 64f, Color.White, new Vector2(900f, 90f), new Vector2(0f, 150f));
        // The name rides on the banner, so it zooms in with it and is cleared with it when the next round starts.
        battle.scoringPlayerName = Label(battle.scoreText.Object, "ScoringName", "", 40f, Color.White, new Vector2(900f, 50f), new Vector2(0f, 60f));
        battle.scoreText.Object.AddComponent<ZoomInText>();
        // The banner starts hidden, and the scorer's name with it, being its child.
        battle.scoreText.Object.SetActive(false);

        battle.intro = BuildIntro(panel, battle);
        SequencePlayer director = panel.AddComponent<SequencePlayer>();
        // The activation track names its target by the path Intro/Versus, which must match the
        // node names given in BuildIntro. That clip runs from 0.3 to 7.2 s, the full length of the
        // sequence, and the search clip ends at 3.0 s, the same moment an early match jumps to.
        director.Sequence = Sequence.Parse(IntroSequence, "BattleIntro");
        director.UnscaledTime = true;
        director.PlayOnStart = true;
        battle.director = director;
        panel.SetActive(true);
        return battle;
    }

    static SceneObject BuildIntro(SceneObject panel, BattleModeUI battle)
    {
        SceneObject intro = Fill(panel, "Intro");
        Image(intro, null, Ink.WithAlpha(0.55f));
        SceneObject versus = Fill(intro, "Versus");
        // Hidden at first; the sequence's activation track shows it at 0.3 s. Anything that must
        // be visible before then belongs under the intro node instead.
        versus.SetActive(false);
        SceneObject blue = Side(versus, -1f, Blue, battle.blueCars, battle.playerNames, out battle.playerTrophies);
        SceneObject red = Side(versus, 1f, Red, battle.redCars, battle.opponentNames, out battle.opponentTrophies);
        // Emblem and crew offsets are the same on both sides, not mirrored; only the cards swap
        // their halves.
        battle.emblemControllerBlue = Emblem(blue, new Vector2(-180f, 255f), 44f);
        battle.emblemControllerRed = Emblem(red, new Vector2(-180f, 255f), 44f);
        battle.playerCrewName = Label(blue, "Crew", "", 20f, Color.White, new Vector2(150f, 30f), new Vector2(95f, 205f));
        battle.opponentCrewName = Label(red, "Crew", "", 20f, Color.White, new Vector2(150f, 30f), new Vector2(95f, 205f));
        battle.playerCrewEmblem = Emblem(blue, new Vector2(190f, 205f), 32f);
        battle.opponentCrewEmblem = Emblem(red, new Vector2(190f, 205f), 32f);
        SceneObject vs = Node(versus, "VS", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        Image(vs, Sprite.Circle(0.5f, Color.Parse("#0E1420")) with { OutlineWidth = 4f, Outline = Gold }, Color.White);
        Label(vs, "Label", "VS", 54f, Gold, new Vector2(120f, 120f));
        // Hangs on the intro, not on the versus node, so it does not wait for that node's
        // activation. The strip in the next step does.
        battle.themeRandomizer = Roulette(intro);
        battle.themeStrip = ThemeStrip(versus);
        return intro;
    }

    // The theme roulette over the VS disc, spinning from the first frame: the icon in a door frame, its name below.
    static BattleThemeRandomizer Roulette(SceneObject intro)
    {
        SceneObject frame = Node(intro, "Theme", new Vector2(0.5f, 0.5f), new Vector2(124f, 118f), new Vector2(0f, 232f));
        // The frame's own background image doubles as the roulette's single blast door, so
        // whatever is done to the door is done to the frame behind the icon and name.
        UIImage door = Image(frame, Panel(Color.Parse("#263238"), 18f, Gold, 3f), Color.White);
        SceneObject icon = Node(frame, "Icon", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), new Vector2(0f, 14f));
        BattleThemeRandomizer roulette = frame.AddComponent<BattleThemeRandomizer>();
        roulette.themeImage = Image(icon, null, Color.White);
        roulette.themeName = Label(frame, "Name", "", 18f, Gold, new Vector2(120f, 26f), new Vector2(0f, -40f));
        roulette.blastDoors.Add(door);
        return roulette;
    }

    static BattleThemeInfo ThemeStrip(SceneObject versus)
    {
        SceneObject strip = Node(versus, "Themes", new Vector2(0.5f, 0.5f), new Vector2(190f, 44f), new Vector2(0f, -330f));
        BattleThemeInfo info = strip.AddComponent<BattleThemeInfo>();
        info.iconSize = 40f;
        // The strip is its own icon parent: the component sits on the same object whose layout it
        // is given. Its 40 high icons fit the 44 high strip.
        info.setIconParent = strip.GetComponent<RectLayout>();
        return info;
    }

    static EmblemController Emblem(SceneObject side, Vector2 position, float size) =>
        Node(side, "Emblem", new Vector2(0.5f, 0.5f), new Vector2(size, size), position).AddComponent<EmblemController>();

    /// <summary>
    /// The sign of x picks the side: -1 is blue on the left, 1 is red on the right. Cards and the
    /// name label are appended to the caller's lists, while the trophy count comes back through the
    /// out parameter.
    /// </summary>
    static SceneObject Side(SceneObject versus, float x, Color color, List<IntroCar> cards, List<UIText> names, out UIText trophies)
    {
        // The anchor lands on a quarter line of the parent: 0.5 - 0.25 = 0.25 for blue and 0.75
        // for red, so the sides keep their places at any screen width.
        SceneObject side = Node(versus, x < 0 ? "Blue" : "Red", new Vector2(0.5f + x * 0.25f, 0.5f), new Vector2(440f, 600f));
        Image(side, Panel(Ink.WithAlpha(0.9f), 28f, color), Color.White);
        names.Add(Label(side, "Name", "", 34f, color, new Vector2(400f, 44f), new Vector2(0f, 255f)));
        SceneObject trophy = Node(side, "Trophies", new Vector2(0.5f, 0.5f), new Vector2(200f, 44f), new Vector2(-90f, 205f));
        // The star is drawn on the trophy node itself, so that node, created 200 by 44, is cut
        // down to a 36 square to keep the star's shape. The count is a child set 40 to the right.
        Image(trophy, UIShapes.Star(18f, Gold), Color.White).Object.GetComponent<RectLayout>()!.SizeDelta = new Vector2(36f, 36f);
        trophies = Label(trophy, "Count", "0", 30f, Gold, new Vector2(160f, 44f), new Vector2(40f, 0f));
        for (int i = 0; i < 3; i++)
            cards.Add(Card(side, i, color, x > 0));
        return side;
    }

    // Thumbnail on the outer side, name, damage and health towards the middle, a bar along the bottom.
    static IntroCar Card(SceneObject side, int index, Color color, bool red)
    {
        // Cards stack downwards at 100, -50 and -200; at 140 high that leaves gaps of 10, and the
        // last one ends at -270, inside the side's lower edge at -300. A fourth would not fit.
        SceneObject card = Node(side, "Car" + index, new Vector2(0.5f, 0.5f), new Vector2(410f, 140f), new Vector2(0f, 100f - index * 150f));
        Image(card, Panel(color.WithAlpha(0.22f), 18f, color.WithAlpha(0.9f)), Color.White);
        IntroCar car = card.AddComponent<IntroCar>();
        car._isBlue = !red;
        // Mirrors the card: blue has its picture at -95 and its text at 100, red has 95 and -100,
        // so the pictures face the screen's outer edges.
        float outer = red ? 95f : -95f, inner = red ? -100f : 100f;
        SceneObject thumb = Node(card, "Thumbnail", new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), new Vector2(outer, 8f));
        car._thumbnail = Image(thumb, null, Color.White);
        // A child of the thumbnail, so it moves and hides with the picture.
        SceneObject helmet = Node(thumb, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f));
        car._helmet = Image(helmet, null, Color.White);
        SceneObject badge = Node(card, "Level", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(red ? 182f : -182f, 48f));
        car._levelImage = Image(badge, null, Color.White);
        car._levelLabel = Label(badge, "Label", "", 20f, Ink, new Vector2(40f, 40f));
        car._name = Label(card, "Name", "", 24f, Color.White, new Vector2(190f, 32f), new Vector2(inner, 40f));
        car._damage = Stat(card, "Damage", "damage", new Vector2(inner, 6f));
        car._health = Stat(card, "Health", "health", new Vector2(inner, -24f));
        car._healthbar = Bar(card, "HealthBar", new Vector2(0f, -54f), color, new Vector2(380f, 18f));
        // Red cards start hidden and this builder does not show them again; the code that fills in
        // the opponent has to activate them.
        if (red)
            card.SetActive(false);
        return car;
    }

    /// <summary>
    /// Only the value label is returned, since the caption is set once here. The two meet without
    /// overlapping: for an x of 100 the caption spans 10 to 90 and the value 90 to 190.
    /// </summary>
    static UIText Stat(SceneObject card, string name, string key, Vector2 at)
    {
        Label(card, name + "Caption", Text(key), 18f, BlankEdge, new Vector2(80f, 26f), at - new Vector2(50f, 0f));
        return Label(card, name, "", 20f, Gold, new Vector2(100f, 26f), at + new Vector2(40f, 0f));
    }

    static HealthBar Bar(SceneObject board, string name, Vector2 offset, Color color) => Bar(board, name, offset, color, new Vector2(300f, 26f));

    static HealthBar Bar(SceneObject board, string name, Vector2 offset, Color color, Vector2 size)
    {
        SceneObject frame = Node(board, name, new Vector2(0.5f, 0.5f), size, offset);
        Image(frame, Panel(Blank, 10f, BlankEdge, 2f), Color.White);
        // Anchor and pivot are both on the left edge, so when the width shrinks the bar empties
        // towards the left and its start stays put. It is created at full width.
        SceneObject fill = Node(frame, "Fill", new Vector2(0f, 0.5f), size, Vector2.Zero, new Vector2(0f, 0.5f));
        UIImage fillImage = Image(fill, Panel(color, 10f, color), Color.White);
        // Starts with no width, so nothing shows until it is given one. It is 4 lower than the
        // bar, 22 for a bar of 26, which leaves the frame's edge visible.
        SceneObject shine = Node(frame, "Highlight", new Vector2(0f, 0.5f), new Vector2(0f, size.Y - 4f));
        UIImage highlight = Image(shine, Panel(Color.White.WithAlpha(0.8f), 8f, Color.White.WithAlpha(0f), 0f), Color.White);
        // The text scales with the bar: 18.2 for the board's height of 26 and 12.6 for a card's
        // 18.
        UIText label = Label(frame, "Label", "", size.Y * 0.7f, Color.White, size);
        HealthBar bar = frame.AddComponent<HealthBar>();
        bar.healthBar = fillImage;
        bar.healtLabel = label;
        bar.healthHighlights.Add(highlight);
        return bar;
    }

    /// <summary>
    /// Appends to both lists in step, left to right, so blank i and filled star i share a place and
    /// a score of n means the first n filled stars.
    /// </summary>
    static void StarRow(SceneObject container, Vector2 offset, Color color, List<SceneObject> blanks, List<SceneObject> filled)
    {
        Sprite blank = UIShapes.Star(16f, Blank) with { OutlineWidth = 2f, Outline = BlankEdge };
        Sprite full = UIShapes.Star(18f, color) with { OutlineWidth = 2f, Outline = Color.White };
        for (int i = 0; i < StarCount; i++)
        {
            // Five stars 42 apart sit at -84, -42, 0, 42 and 84 around the offset; -84 is half of
            // the four gaps between them.
            var at = offset + new Vector2(-84f + i * 42f, 0f);
            SceneObject b = Node(container, "Blank" + i, new Vector2(0.5f, 0.5f), new Vector2(32f, 32f), at);
            Image(b, blank, Color.White);
            blanks.Add(b);
            // Slightly larger than the blank at the same spot, 36 against 32, and inactive until
            // the star is won; the blank itself stays active.
            SceneObject f = Node(container, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), at);
            Image(f, full, Color.White);
            f.SetActive(false);
            filled.Add(f);
        }
    }
}
