/*
 * Builds the match screen's score panel and the mission's reward choice in code, as trees of nodes
 * with images, labels and buttons. The builders store the pieces they make in the fields of
 * ClassicModeUI and ChooseMissionReward, which is how those components reach them. BuildScorePanel
 * comes first; ConnectScorePanel then looks for the ClassicModeUI on the panel it is given and
 * adds the sliders and the game-over offer. Offers are handed over as functions, so their contents
 * are built only when asked for. Star sprites for the two player colours are shared through static
 * fields.
 */
using System.Numerics;
using Qv.Client.Match;
using Qv.Client.Screens.Missions;
using Qv.Client.Screens.Classic;
using Qv.Client.Shop.EndOptions;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens;

/// <summary>
/// What the match screen takes from the screens above the match: the classic score panel with its
/// star rows and coin counters, the mission's coin choice and the reward wheel.
/// </summary>
public sealed class MatchScreenPartsOfGame : IMatchScreenParts
{
    static readonly Color Ink = UIBuild.Ink;
    static readonly Color Gold = UIBuild.Gold;
    /// <summary>
    /// Blank and BlankEdge must stay above BlankStar: static fields are initialised in the order
    /// they are written, and BlankStar reads both.
    /// </summary>
    static readonly Color Blank = Color.Parse("#2B3447");
    static readonly Color BlankEdge = Color.Parse("#9AA7C2");
    // Every match's scoreboard shows the same stars: made once, shared (sprites are never changed).
    static readonly Sprite BlankStar = UIShapes.Star(22f, Blank) with { OutlineWidth = 2f, Outline = BlankEdge };
    static readonly Sprite BlueStar = FullStar(MatchHud.P1Color), RedStar = FullStar(MatchHud.P2Color);
    static readonly Sprite BlueSpinnerStar = SpinnerStar(MatchHud.P1Color), RedSpinnerStar = SpinnerStar(MatchHud.P2Color);

    /// <summary>
    /// The size of 24 goes with the 48 by 48 nodes in StarRow, as the blank star's 22 goes with 44;
    /// change both together.
    /// </summary>
    static Sprite FullStar(Color color) => UIShapes.Star(24f, color) with { OutlineWidth = 2f, Outline = Color.White };

    /// <summary>
    /// Drawn at 37 for the 74 by 74 node in Spinner, and partly transparent.
    /// </summary>
    static Sprite SpinnerStar(Color color) => UIShapes.Star(37f, color.WithAlpha(0.45f), 0.7f);

    /// <summary>
    /// Needs a panel that carries a ClassicModeUI, such as the one from BuildScorePanel. On any
    /// other panel it returns early, and then the mission UI is not built on the screen either.
    /// </summary>
    public void ConnectScorePanel(SceneObject scorePanel, SceneObject sliders, SceneObject screen)
    {
        ArgumentNullException.ThrowIfNull(scorePanel);
        if (scorePanel.GetComponent<ClassicModeUI>() is not { } classic)
            return;
        classic.sliderPanel = sliders;
        SceneObject offer = MatchHud.GameOverOfferHolder(screen);
        // The holder is fetched now, but FillGameOverOffer runs only when ClassicModeUI calls this
        // function.
        classic.SetGameOverOffer(() => MatchHud.FillGameOverOffer(offer));
        MissionModeUI.Build(screen);
    }

    public IRewardWheel BuildRewardWheel(SceneObject screen) => RewardSpinnerLogic.Build(screen);

    /// <summary>
    /// The panel is switched off before anything is added and is returned that way, so it has to be
    /// activated before it can show.
    /// </summary>
    public SceneObject BuildScorePanel(SceneObject root)
    {
        SceneObject panel = Fill(root, "ClassicModeUI");
        panel.SetActive(false);
        ClassicModeUI classic = panel.AddComponent<ClassicModeUI>();

        // The scoreboard: a dark plate across the top with a row of stars per side.
        SceneObject board = Node(panel, "Scoreboard", new Vector2(0.5f, 1f), new Vector2(640f, 74f), new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        Image(board, Panel(Ink.WithAlpha(0.78f), 24f, Gold.WithAlpha(0.85f)), Color.White);
        SceneObject vs = Node(board, "Versus", new Vector2(0.5f, 0.5f), new Vector2(60f, 60f));
        Image(vs, Sprite.Circle(0.5f, Color.Parse("#0E1420")) with { OutlineWidth = 2f, Outline = Gold }, Color.White);
        Label(vs, "Label", "VS", 24f, Gold, new Vector2(60f, 60f));

        // The two rows mirror each other about the board's centre, at minus and plus
        // StarRowOffset. A width of 270 equals five steps of the 54 spacing used in StarRow.
        SceneObject p1Row = Node(board, "P1GrayStars", new Vector2(0.5f, 0.5f), new Vector2(270f, 60f), new Vector2(-MatchHud.StarRowOffset, 0f));
        SceneObject p2Row = Node(board, "P2GrayStars", new Vector2(0.5f, 0.5f), new Vector2(270f, 60f), new Vector2(MatchHud.StarRowOffset, 0f));
        classic.p1GrayStars = p1Row.GetComponent<RectLayout>();
        classic.p2GrayStars = p2Row.GetComponent<RectLayout>();
        (classic.p1BlancStars, classic.p1ScoreStars) = StarRow(p1Row, MatchHud.P1Color);
        (classic.p2BlancStars, classic.p2ScoreStars) = StarRow(p2Row, MatchHud.P2Color);
        // Made after the star row, because Spinner moves itself to the front of the row's
        // children.
        classic.blueSpinner = Spinner(p1Row, MatchHud.P1Color);
        classic.redSpinner = Spinner(p2Row, MatchHud.P2Color);

        classic.scoreText = Label(panel, "ScoreText", "", 64f, Color.White, new Vector2(900f, 90f), new Vector2(0f, 150f));
        classic.scoreText.Object.AddComponent<ZoomInText>();
        classic.winText = Label(panel, "WinText", "", 84f, Color.White, new Vector2(1000f, 110f), new Vector2(0f, 160f));
        classic.winText.Object.AddComponent<ZoomInText>();

        // The counters sit outside the scoreboard: their inner edges are at 430 - 60 = 370 from
        // the centre, while the board ends at 320.
        classic.coinCounterP1 = CoinCounter(panel, "CoinsP1", new Vector2(-430f, -40f), MatchHud.P1Color);
        classic.coinCounterP2 = CoinCounter(panel, "CoinsP2", new Vector2(430f, -40f), MatchHud.P2Color);
        // Only an empty, hidden place is made here; TrySoccerOffer fills it when ClassicModeUI
        // calls the function.
        SceneObject soccer = TrySoccerOfferPlace(panel);
        classic.SetTrySoccerOffer(() => TrySoccerOffer(soccer));

        return panel;
    }

    /// <summary>A row of <paramref name="count"/> gray stars, each with its filled star over it, centred in <paramref name="row"/>.</summary>
    internal static (SceneObject[] Blanks, SceneObject[] Filled) StarRow(SceneObject row, Color color, int count = MatchHud.StarCount)
    {
        // Both arrays share one index: entry i of each is the same star position.
        var blanks = new SceneObject[count];
        var filled = new SceneObject[count];
        // Stars are made at their drawn size so that their outlines keep their width in pixels.
        Sprite blank = BlankStar;
        // The two player colours reuse the shared sprites; another colour gets a new sprite on
        // each call.
        Sprite full = color == MatchHud.P1Color ? BlueStar : color == MatchHud.P2Color ? RedStar : FullStar(color);
        for (int i = 0; i < count; i++)
        {
            // Centres the row on zero: four stars stand at -81, -27, 27 and 81, five at -108 to
            // 108. The division must stay in floats, as whole numbers would turn 3 / 2 into 1 and
            // push an even row off centre.
            var offset = new Vector2((i - (count - 1) / 2f) * 54f, 0f);
            blanks[i] = Node(row, "Blank" + i, new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), offset);
            Image(blanks[i], blank, Color.White);
            // Created after its blank at the same offset, so it lies on top. Neither star is
            // switched off here, so showing the right ones is left to the code that holds the
            // arrays.
            filled[i] = Node(row, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(48f, 48f), offset);
            Image(filled[i], full, Color.White);
        }
        return (blanks, filled);
    }

    /// <summary>The turning star a point puts on its star, hidden until then.</summary>
    internal static SceneObject Spinner(SceneObject row, Color color)
    {
        // Starts at the centre of the row; nothing here moves it to a particular star.
        SceneObject spinner = Node(row, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(74f, 74f));
        Image(spinner, color == MatchHud.P1Color ? BlueSpinnerStar : color == MatchHud.P2Color ? RedSpinnerStar : SpinnerStar(color), Color.White);
        spinner.AddComponent<UISpin>();
        // Later children lie over earlier ones, as with the stars in StarRow, so the first place
        // puts the spinner behind them.
        spinner.Transform.SetSiblingIndex(0);
        spinner.SetActive(false);
        return spinner;
    }

    // The football preview's offer in the retry button's place: the football game promoted, with the
    // time its remote offer has left.
    static SceneObject TrySoccerOfferPlace(SceneObject panel)
    {
        SceneObject o = Node(panel, "TrySoccerOverOffer", new Vector2(0.5f, 0f), new Vector2(460f, 190f), new Vector2(0f, 150f));
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Fills the place and returns the component that runs the offer. It adds without clearing, so
    /// a second call on the same object would stack a second set of contents. The object's active
    /// state is left as it was.
    /// </summary>
    static Qv.Client.Modes.Classic.TrySoccerOverOffer TrySoccerOffer(SceneObject o)
    {
        Image(o, Panel(Ink.WithAlpha(0.9f), 26f, Gold), Color.White, raycast: true);
        Label(o, "Title", Text("try_soccer_title"), 34f, Gold, new Vector2(440f, 46f), new Vector2(0f, 56f));
        // The text starts empty; RemoteTimerText sits on the same object as the label.
        UIText timer = Label(o, "Timer", "", 24f, Color.White, new Vector2(440f, 32f), new Vector2(0f, 14f));
        timer.Object.AddComponent<Qv.Client.Shop.RemoteTimerText>();
        // Added before the button because the button's handler is a method of this component.
        var popup = o.AddComponent<Qv.Client.Screens.Dialogs.SimplePopup>();
        TextButton(o, "Play", "try_soccer_button", new Vector2(0.5f, 0.5f), new Vector2(260f, 64f), new Vector2(0f, -48f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, popup.CrashmoorfieldCrossPromoSelected, 28f);
        return o.AddComponent<Qv.Client.Modes.Classic.TrySoccerOverOffer>();
    }

    /// <summary>
    /// Returns the text and not its holder, which is left switched off. To show the counter, the
    /// parent of the returned text must be activated; setting the text alone is not enough.
    /// </summary>
    static UIText CoinCounter(SceneObject panel, string name, Vector2 offset, Color color)
    {
        SceneObject holder = Node(panel, name, new Vector2(0.5f, 1f), new Vector2(120f, 44f), offset);
        Image(holder, Panel(Ink.WithAlpha(0.75f), 18f, color), Color.White);
        // Anchor and pivot are both at the left middle, so the coin fills 10 to 40 from the
        // holder's left edge.
        SceneObject coin = Node(holder, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 30f), new Vector2(10f, 0f), new Vector2(0f, 0.5f));
        Image(coin, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Color.Parse("#B8860B") }, Color.White);
        UIText count = Label(holder, "Count", "0", 26f, Color.White, new Vector2(70f, 40f), new Vector2(18f, 0f));
        holder.SetActive(false);
        return count;
    }

    // The game's own coin picture, or a drawn coin where no content registry runs.
    static Sprite CoinPicture() =>
        Content.ResourceManagerMono.Instance?.GetRewardSprite(Qv.Shared.Config.LogicRewardType.Coins)
        ?? Sprite.Circle(0.5f, Gold) with { OutlineWidth = 3f, Outline = Color.Parse("#C98A12") };

    // The coin choice under the reward bar: the normal amount, or the bigger one with an ad.
    public void AddRewardChoice(SceneObject bar)
    {
        // The component is added first and its fields are filled in below. Both buttons get
        // handlers that do nothing; the component receives the buttons themselves.
        ChooseMissionReward choice = bar.AddComponent<ChooseMissionReward>();
        // With a width of 250, centres at -135 and 135 leave a gap of 20 between the two buttons.
        SceneObject normal = TextButton(bar, "NormalReward", "", new Vector2(0.5f, 0.5f), new Vector2(250f, 64f), new Vector2(-135f, -84f),
            Color.Parse("#ECEFF1"), Color.Parse("#90A4AE"), Ink, static () => { }, 26f);
        choice.normalRewardButton = normal.GetComponent<Button>();
        // If the button has no child named "Label" this stays null, and the step that moves the
        // amount is skipped.
        choice.normalRewardText = normal.Transform.Find("Label")?.Object.GetComponent<UIText>();
        // Both amounts are coins: each shows the coin beside it, the amount moved over to make room.
        Sprite coin = CoinPicture();
        Image(Node(normal, "Coin", new Vector2(0.5f, 0.5f), new Vector2(34f, 34f), new Vector2(-90f, 0f)), coin, Color.White);
        // The coin covers -107 to -73 and the narrowed amount -71 to 115, so the two do not
        // overlap and the text stays inside the button's right edge at 125.
        if (choice.normalRewardText?.Object.GetComponent<RectLayout>() is { } amount)
            (amount.SizeDelta, amount.AnchoredPosition) = (new Vector2(186f, 64f), new Vector2(22f, 0f));
        SceneObject twice = TextButton(bar, "DoubleReward", "watch_ad", new Vector2(0.5f, 0.5f), new Vector2(250f, 64f), new Vector2(135f, -84f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Ink, static () => { }, 22f);
        choice.doubleRewardButton = twice.GetComponent<Button>();
        // Pressable only while the choice's advert is ready: an advert that goes away leaves it dimmed.
        twice.AddComponent<Qv.Client.Services.WatchAdButton>();
        // Raises the caption to free the lower half of the button for the amount and its coin,
        // both placed at -14.
        if (twice.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } caption)
            caption.AnchoredPosition = new Vector2(0f, 12f);
        choice.doubleRewardText = Label(twice, "Amount", "", 24f, Ink, new Vector2(120f, 28f), new Vector2(20f, -14f));
        Image(Node(twice, "Coin", new Vector2(0.5f, 0.5f), new Vector2(24f, 24f), new Vector2(-56f, -14f)), coin, Color.White);
        // Hangs over the button's upper right corner: it reaches 150 across and 49 up, past the
        // button's edges at 125 and 32.
        choice.multiplierText = Label(twice, "Multiplier", "", 24f, Gold, new Vector2(80f, 30f), new Vector2(110f, 34f));
        choice.topic = Label(bar, "Topic", "", 20f, Ink.WithAlpha(0.8f), new Vector2(520f, 26f), new Vector2(0f, -24f));
        // The chest the sparkles play on while the ad offer stands: a wooden box with its lid, gold band and clasp.
        SceneObject chest = Node(bar, "RewardChest", new Vector2(1f, 0.5f), new Vector2(70f, 50f), new Vector2(-70f, 0f));
        Image(chest, Panel(Color.Parse("#B8742F"), 8f, Ink, 3f) with { GradientEnd = Color.Parse("#7A4318") }, Color.White);
        // At 76 wide the lid stands out 3 on each side of the 70 wide chest.
        Image(Node(chest, "Lid", new Vector2(0.5f, 1f), new Vector2(76f, 20f), new Vector2(0f, 2f)),
            Panel(Color.Parse("#D08A3C"), 8f, Ink, 3f) with { GradientEnd = Color.Parse("#96561F") }, Color.White);
        Image(Node(chest, "Band", new Vector2(0.5f, 0.5f), new Vector2(12f, 50f)), Panel(Gold, 2f, Color.Parse("#B8860B"), 2f), Color.White);
        Image(Node(chest, "Clasp", new Vector2(0.5f, 0.5f), new Vector2(18f, 16f), new Vector2(0f, 4f)),
            Panel(Color.Parse("#FFE082"), 4f, Ink, 2f), Color.White);
        choice.rewardChest = chest.GetComponent<RectLayout>();
        // A template is data and not an object in the scene. Components and fields are named by
        // strings, so renaming RectLayout, SizeDelta, UIImage or Sprite would not be caught by the
        // compiler here.
        var sparkle = new ObjectTemplate { Name = "Sparkle" };
        ComponentTemplate place = new("RectLayout");
        place.Fields.Add(new("SizeDelta", System.Text.Json.JsonSerializer.SerializeToElement(new[] { 12, 12 })));
        sparkle.Components.Add(place);
        ComponentTemplate picture = new("UIImage");
        // The property names of this anonymous object become the JSON keys as written, giving
        // kind, size and fill. Equal sides make the ellipse a circle, the same size as the layout
        // above.
        picture.Fields.Add(new("Sprite", System.Text.Json.JsonSerializer.SerializeToElement(new { kind = "Ellipse", size = new[] { 12, 12 }, fill = "#FFF59D" })));
        sparkle.Components.Add(picture);
        choice.sparklePrefab = sparkle;
    }
}
