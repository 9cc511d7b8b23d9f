using System.Numerics;
using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Match;

/// <summary>
/// Builds the match screen canvas from shapes: the classic panel with its star rows, the drive
/// buttons, the start view, the pause button and menu, the game-over panel and the score effects,
/// wired to their components. This is the screen's layout data, kept in one place.
/// </summary>
public static class MatchHud
{
    public const int StarCount = 5;
    public const int CanvasOrder = 100;

    static readonly Color Ink = UIBuild.Ink;
    static readonly Color Gold = UIBuild.Gold;
    static readonly Color Blank = Color.Parse("#2B3447");
    static readonly Color BlankEdge = Color.Parse("#9AA7C2");

    /// <summary>Creates the match screen and returns its <see cref="GameUI"/>.</summary>
    public static GameUI Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject("GameUI");
        // Every component is wired before any of them is created.
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        GameUI ui = root.AddComponent<GameUI>();

        ui.panelClassicModeUI = BuildClassicPanel(root, out RectLayout blueTarget, out RectLayout redTarget);
        ui.panel1PControls = BuildOnePlayerControls(root, ui);
        ui.panel2PControls = BuildTwoPlayerControls(root, ui);
        // The timer and paused texts and the score effects sit under the start view and the pause and
        // game-over panels (children draw in order): one set of texts, drawn once.
        ui._hudUiScript = HudUI.AddTo(root);
        BuildScoreEffects(root, blueTarget, redTarget);
        ui.pauseButton = BuildPauseButton(root, ui);
        ui.tutorialView = BuildStartView(root, ui);
        ui.panelPauseMenu = BuildPauseMenu(root, ui);
        ui.panelGameOverMenu = BuildGameOverPanel(root, ui, out ui.retryButton);
        ui.panelSliders = BuildSliderPanel(root);
        if (ui.panelClassicModeUI?.GetComponent<ClassicModeUI>() is { } classic)
        {
            classic.sliderPanel = ui.panelSliders;
            classic._gameOverOffer = BuildGameOverOffer(root);
        }

        root.SetActive(true);
        return ui;
    }

    // ---- classic panel ----

    static SceneObject BuildClassicPanel(SceneObject root, out RectLayout blueTarget, out RectLayout redTarget)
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

        SceneObject p1Row = Node(board, "P1GrayStars", new Vector2(0.5f, 0.5f), new Vector2(270f, 60f), new Vector2(-165f, 0f));
        SceneObject p2Row = Node(board, "P2GrayStars", new Vector2(0.5f, 0.5f), new Vector2(270f, 60f), new Vector2(165f, 0f));
        classic.p1GrayStars = p1Row.GetComponent<RectLayout>();
        classic.p2GrayStars = p2Row.GetComponent<RectLayout>();
        (classic.p1BlancStars, classic.p1ScoreStars) = StarRow(p1Row, ClassicModeUI.P1Color);
        (classic.p2BlancStars, classic.p2ScoreStars) = StarRow(p2Row, ClassicModeUI.P2Color);
        classic.blueSpinner = Spinner(p1Row, ClassicModeUI.P1Color);
        classic.redSpinner = Spinner(p2Row, ClassicModeUI.P2Color);

        classic.scoreText = Label(panel, "ScoreText", "", 64f, Color.White, new Vector2(900f, 90f), new Vector2(0f, 150f));
        classic.scoreText.Object.AddComponent<ZoomInText>();
        classic.winText = Label(panel, "WinText", "", 84f, Color.White, new Vector2(1000f, 110f), new Vector2(0f, 160f));
        classic.winText.Object.AddComponent<ZoomInText>();

        classic.coinCounterP1 = CoinCounter(panel, "CoinsP1", new Vector2(-430f, -40f), ClassicModeUI.P1Color);
        classic.coinCounterP2 = CoinCounter(panel, "CoinsP2", new Vector2(430f, -40f), ClassicModeUI.P2Color);

        // Where the big score star lands: the middle of each row, in the screen's own anchors.
        blueTarget = Node(root, "BlueStarTarget", new Vector2(0.5f - 165f / 1280f, 1f - 47f / 720f), Vector2.Zero).GetComponent<RectLayout>()!;
        redTarget = Node(root, "RedStarTarget", new Vector2(0.5f + 165f / 1280f, 1f - 47f / 720f), Vector2.Zero).GetComponent<RectLayout>()!;
        return panel;
    }

    static (SceneObject[] Blanks, SceneObject[] Filled) StarRow(SceneObject row, Color color)
    {
        var blanks = new SceneObject[StarCount];
        var filled = new SceneObject[StarCount];
        // Stars are made at their drawn size so that their outlines keep their width in pixels.
        Sprite blank = UIShapes.Star(22f, Blank) with { OutlineWidth = 2f, Outline = BlankEdge };
        Sprite full = UIShapes.Star(24f, color) with { OutlineWidth = 2f, Outline = Color.White };
        for (int i = 0; i < StarCount; i++)
        {
            var offset = new Vector2(-108f + i * 54f, 0f);
            blanks[i] = Node(row, "Blank" + i, new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), offset);
            Image(blanks[i], blank, Color.White);
            filled[i] = Node(row, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(48f, 48f), offset);
            Image(filled[i], full, Color.White);
        }
        return (blanks, filled);
    }

    static SceneObject Spinner(SceneObject row, Color color)
    {
        SceneObject spinner = Node(row, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(74f, 74f));
        Image(spinner, UIShapes.Star(37f, color.WithAlpha(0.45f), 0.7f), Color.White);
        spinner.AddComponent<UISpin>();
        spinner.Transform.SetSiblingIndex(0);
        spinner.SetActive(false);
        return spinner;
    }

    static UIText CoinCounter(SceneObject panel, string name, Vector2 offset, Color color)
    {
        SceneObject holder = Node(panel, name, new Vector2(0.5f, 1f), new Vector2(120f, 44f), offset);
        Image(holder, Panel(Ink.WithAlpha(0.75f), 18f, color), Color.White);
        SceneObject coin = Node(holder, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 30f), new Vector2(10f, 0f), new Vector2(0f, 0.5f));
        Image(coin, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Color.Parse("#B8860B") }, Color.White);
        UIText count = Label(holder, "Count", "0", 26f, Color.White, new Vector2(70f, 40f), new Vector2(18f, 0f));
        holder.SetActive(false);
        return count;
    }

    // ---- drive buttons ----

    static SceneObject DriveKey(SceneObject parent, string name, Vector2 anchor, Vector2 offset, bool right, Color color,
        Action down, Action up)
    {
        SceneObject o = Node(parent, name, anchor, new Vector2(132f, 132f), offset, new Vector2(0.5f, 0.5f));
        Sprite Face(Color c, float alpha) => Sprite.Circle(0.5f, c.WithAlpha(alpha)) with { OutlineWidth = 4f, Outline = Color.White.WithAlpha(0.85f) };
        UIImage image = Image(o, Face(color, 0.45f), Color.White, raycast: true);
        // The drive button takes the presses itself (held, not clicked); the control button gives it its side's look.
        DriveButton drive = o.AddComponent<DriveButton>();
        drive.Down = down;
        drive.Up = up;
        ControlButton look = o.AddComponent<ControlButton>();
        look._image = image;
        look._blueButtonUpSprite = Face(ClassicModeUI.P1Color, 0.45f);
        look._blueButtonDownSprite = Face(ClassicModeUI.P1Color, 0.85f);
        look._redButtonUpSprite = Face(ClassicModeUI.P2Color, 0.45f);
        look._redButtonDownSprite = Face(ClassicModeUI.P2Color, 0.85f);
        SceneObject arrow = Node(o, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(66f, 56f));
        Image(arrow, UIShapes.Arrow(right, Color.White), Color.White);
        return o;
    }

    static SceneObject BuildOnePlayerControls(SceneObject root, GameUI ui)
    {
        SceneObject panel = Fill(root, "Panel1PControls");
        panel.SetActive(false);
        panel.AddComponent<PointerControls>();
        DriveKey(panel, "Left", new Vector2(0f, 0f), new Vector2(96f, 96f), false, ClassicModeUI.P1Color, ui.OnBtnDownP1Left, ui.OnBtnUpP1Left);
        DriveKey(panel, "Right", new Vector2(1f, 0f), new Vector2(-96f, 96f), true, ClassicModeUI.P1Color, ui.OnBtnDownP1Right, ui.OnBtnUpP1Right);
        return panel;
    }

    static SceneObject BuildTwoPlayerControls(SceneObject root, GameUI ui)
    {
        SceneObject panel = Fill(root, "Panel2PControls");
        panel.SetActive(false);
        panel.AddComponent<PointerControls>();
        DriveKey(panel, "BlueLeft", new Vector2(0f, 0f), new Vector2(90f, 96f), false, ClassicModeUI.P1Color, ui.OnBtnDownP1Left, ui.OnBtnUpP1Left);
        DriveKey(panel, "BlueRight", new Vector2(0f, 0f), new Vector2(240f, 96f), true, ClassicModeUI.P1Color, ui.OnBtnDownP1Right, ui.OnBtnUpP1Right);
        SceneObject redLeft = DriveKey(panel, "RedLeft", new Vector2(1f, 0f), new Vector2(-240f, 96f), false, ClassicModeUI.P2Color, ui.OnBtnDownP2Left, ui.OnBtnUpP2Left);
        SceneObject redRight = DriveKey(panel, "RedRight", new Vector2(1f, 0f), new Vector2(-90f, 96f), true, ClassicModeUI.P2Color, ui.OnBtnDownP2Right, ui.OnBtnUpP2Right);
        // Player 2's buttons are always red.
        foreach (SceneObject red in new[] { redLeft, redRight })
        {
            ControlButton look = red.GetComponent<ControlButton>()!;
            look._blueButtonUpSprite = look._redButtonUpSprite;
            look._blueButtonDownSprite = look._redButtonDownSprite;
        }
        return panel;
    }

    // ---- pause, start, game over ----

    static SceneObject BuildPauseButton(SceneObject root, GameUI ui)
    {
        SceneObject button = Node(root, "PauseButton", new Vector2(1f, 1f), new Vector2(70f, 70f), new Vector2(-20f, -16f));
        Image(button, Sprite.Circle(0.5f, Ink.WithAlpha(0.8f)) with { OutlineWidth = 3f, Outline = Gold }, Color.White, raycast: true);
        // P pauses from the keyboard; the focus stays off the button while the cars are driven by keys.
        ClickButton(button, ui.OnClickPause).Navigable = false;
        Node(button, "BarL", new Vector2(0.5f, 0.5f), new Vector2(9f, 30f), new Vector2(-8f, 0f)).AddComponent<UIImage>().RaycastTarget = false;
        Node(button, "BarR", new Vector2(0.5f, 0.5f), new Vector2(9f, 30f), new Vector2(8f, 0f)).AddComponent<UIImage>().RaycastTarget = false;
        return button;
    }

    static SceneObject BuildStartView(SceneObject root, GameUI ui)
    {
        SceneObject view = Fill(root, "TutorialView");
        Image(view, null, Color.Black.WithAlpha(0.35f), raycast: true);
        // Confirm starts the match through the screen itself; the whole-screen view takes no focus.
        ClickButton(view, ui.OnTutorialButtonClick).Navigable = false;
        SceneObject plate = Node(view, "Plate", new Vector2(0.5f, 0.5f), new Vector2(560f, 210f), new Vector2(0f, -20f));
        Image(plate, Panel(Ink.WithAlpha(0.85f), 28f, Gold), Color.White);
        SceneObject play = Node(plate, "Play", new Vector2(0.5f, 1f), new Vector2(60f, 60f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        Image(play, UIShapes.Play(Gold), Color.White);
        Label(plate, "Title", Text("tap_to_start"), 44f, Color.White, new Vector2(540f, 56f), new Vector2(0f, -18f));
        // Against the computer only blue's keys are the player's.
        bool redIsComputer = SingletonBase<MatchSettings>.Instance is { p2AIOn: true };
        Label(plate, "Keys", Text(redIsComputer ? "match_keys_hint_1p" : "match_keys_hint"), 20f, Color.Parse("#B3E5FC"), new Vector2(540f, 30f), new Vector2(0f, -70f));
        return view;
    }

    static SceneObject BuildPauseMenu(SceneObject root, GameUI ui)
    {
        SceneObject panel = Fill(root, "PauseMenu");
        Image(panel, null, Color.Black.WithAlpha(0.55f), raycast: true);
        PauseMenu menu = panel.AddComponent<PauseMenu>();
        SceneObject box = Node(panel, "Box", new Vector2(0.5f, 0.5f), new Vector2(440f, 420f));
        Image(box, Panel(Ink.WithAlpha(0.95f), 30f, Gold, 4f), Color.White);
        Label(box, "Title", Text("pause"), 56f, Gold, new Vector2(400f, 70f), new Vector2(0f, 150f));
        TextButton(box, "Resume", "resume", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, 50f),
            Color.Parse("#C5E1A5"), Color.Parse("#558B2F"), Color.Parse("#1B3000"), ui.OnClickUnpause);
        menu._retryButton = TextButton(box, "Retry", "retry", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, -40f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), ui.OnClickRetry);
        menu._backButton = TextButton(box, "Back", "back", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, -130f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.Parse("#0D2340"), ui.OnClickBack);
        panel.SetActive(false);
        return panel;
    }

    static SceneObject BuildGameOverPanel(SceneObject root, GameUI ui, out SceneObject retry)
    {
        SceneObject panel = Fill(root, "GameOverMenu");
        panel.SetActive(false);
        GameOverPanel over = panel.AddComponent<GameOverPanel>();
        SceneObject buttons = Node(panel, "Buttons", new Vector2(0.5f, 0f), new Vector2(760f, 110f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        Image(buttons, Panel(Ink.WithAlpha(0.82f), 28f, Gold), Color.White);
        over.buttonPanelObj = buttons;
        over.buttonBackObj = TextButton(buttons, "Back", "back", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), new Vector2(-240f, 0f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.Parse("#0D2340"), over.OnClickBack);
        retry = TextButton(buttons, "Retry", "retry", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), Vector2.Zero,
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), over.OnClickRetry);
        retry.GetComponent<Button>()!.FirstSelected = true;
        over.buttonSetupObj = TextButton(buttons, "Setup", "setup", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), new Vector2(240f, 0f),
            Color.Parse("#E1BEE7"), Color.Parse("#8E24AA"), Color.Parse("#2A0033"), over.OnClickSetup);
        over.infoText = Label(panel, "Info", "", 24f, Color.White, new Vector2(700f, 36f), new Vector2(0f, -180f));
        over.buttonAdObj = TextButton(panel, "Watch Ad", "end_ad_watch_coins", new Vector2(0.5f, 0f), new Vector2(420f, 72f), new Vector2(0f, 196f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2E12"), over.OnClickWatchAd);
        over.buttonCoinShowerObj = TextButton(panel, "Coin Shower", "end_coin_shower", new Vector2(0.5f, 0f), new Vector2(420f, 72f), new Vector2(0f, 280f),
            Color.Parse("#FFF59D"), Color.Parse("#FBC02D"), Color.Parse("#3E2C00"), over.OnClickCoinShower);
        over.buttonCoinShowerObj.SetActive(false);
        return panel;
    }

    // ---- reward bars and the end-of-match offer ----

    static SceneObject BuildSliderPanel(SceneObject root)
    {
        SceneObject panel = Fill(root, "Sliders");
        SliderPanel sliders = panel.AddComponent<SliderPanel>();
        sliders.canvasObj = root;
        sliders.viewReplayBar = Bar(panel, "ViewReplayBar", Color.Parse("#B39DDB"), Color.Parse("#5E35B1"));
        sliders.viewReplayButton = sliders.viewReplayBar.buttonObj!.GetComponent<Button>();
        sliders.winPrizesBar = Bar(panel, "WinPrizesBar", Color.Parse("#FFE082"), Color.Parse("#FB8C00"));
        sliders.scoreBar = Bar(panel, "ScoreBar", Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"));
        sliders.watchAdBar = Bar(panel, "WatchAdBar", Color.Parse("#C5E1A5"), Color.Parse("#43A047"));
        sliders.watchAdButton = sliders.watchAdBar.buttonObj!.GetComponent<Button>();
        sliders.missionCompleteBar = Bar(panel, "MissionCompleteBar", Color.Parse("#FFF59D"), Color.Parse("#F9A825"));
        AddRewardChoice(sliders.missionCompleteBar.Object);
        sliders.buyFromStoreBar = Bar(panel, "BuyFromStoreBar", Color.Parse("#F8BBD0"), Color.Parse("#D81B60"));
        return panel;
    }

    // The coin choice under the reward bar: the normal amount, or the bigger one with an ad.
    static void AddRewardChoice(SceneObject bar)
    {
        Screens.Missions.ChooseMissionReward choice = bar.AddComponent<Screens.Missions.ChooseMissionReward>();
        SceneObject normal = TextButton(bar, "NormalReward", "", new Vector2(0.5f, 0.5f), new Vector2(250f, 64f), new Vector2(-135f, -84f),
            Color.Parse("#ECEFF1"), Color.Parse("#90A4AE"), Ink, static () => { }, 26f);
        choice.normalRewardButton = normal.GetComponent<Button>();
        choice.normalRewardText = normal.Transform.Find("Label")?.Object.GetComponent<UIText>();
        SceneObject twice = TextButton(bar, "DoubleReward", "watch_ad", new Vector2(0.5f, 0.5f), new Vector2(250f, 64f), new Vector2(135f, -84f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Ink, static () => { }, 22f);
        choice.doubleRewardButton = twice.GetComponent<Button>();
        if (twice.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } caption)
            caption.AnchoredPosition = new Vector2(0f, 12f);
        choice.doubleRewardText = Label(twice, "Amount", "", 24f, Ink, new Vector2(230f, 28f), new Vector2(0f, -14f));
        choice.multiplierText = Label(twice, "Multiplier", "", 24f, Gold, new Vector2(80f, 30f), new Vector2(110f, 34f));
        choice.topic = Label(bar, "Topic", "", 20f, Ink.WithAlpha(0.8f), new Vector2(520f, 26f), new Vector2(0f, -24f));
    }

    static Slider Bar(SceneObject panel, string name, Color top, Color bottom)
    {
        SceneObject bar = Node(panel, name, new Vector2(0.5f, 0f), new Vector2(560f, 86f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(bar, Pill(top, bottom, Ink, 40f), Color.White, raycast: true);
        Slider slider = bar.AddComponent<Slider>();
        // The bar's own delegate is wired by the slider when it is shown.
        ClickButton(bar, static () => { });
        slider.buttonObj = bar;
        slider.contentTextObj = Label(bar, "Content", "", 34f, Ink, new Vector2(520f, 44f), new Vector2(0f, 10f)).Object;
        slider.descriptionTextObj = Label(bar, "Description", "", 20f, Ink.WithAlpha(0.8f), new Vector2(520f, 26f), new Vector2(0f, -24f)).Object;
        bar.SetActive(false);
        return slider;
    }

    static GameOverOffer BuildGameOverOffer(SceneObject root)
    {
        SceneObject panel = Node(root, "GameOverOffer", new Vector2(0.5f, 0.5f), new Vector2(560f, 300f));
        Image(panel, Panel(Ink.WithAlpha(0.92f), 28f, Gold), Color.White, raycast: true);
        GameOverOffer offer = panel.AddComponent<GameOverOffer>();
        Label(panel, "Title", Text("end_offer_title"), 38f, Gold, new Vector2(520f, 60f), new Vector2(0f, 80f));
        SceneObject close = TextButton(panel, "Close", "close", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), new Vector2(0f, -80f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.Parse("#0D2340"), static () => { });
        offer.closeButton = close.GetComponent<Button>();
        panel.SetActive(false);
        return offer;
    }

    // ---- score effects ----

    static void BuildScoreEffects(SceneObject root, RectLayout blueTarget, RectLayout redTarget)
    {
        SceneObject effects = Fill(root, "BigWinStar");
        BigWinStar big = effects.AddComponent<BigWinStar>();

        SceneObject flash = Fill(effects, "Flash");
        Image(flash, null, Color.White.WithAlpha(0f));
        big._flash = flash.AddComponent<WinFlash>();
        flash.SetActive(false);

        SceneObject star = Node(effects, "Star", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f));
        Image(star, null, Color.White.WithAlpha(0f));
        StarAnimation animation = star.AddComponent<StarAnimation>();
        animation._blueSprite = UIShapes.Star(110f, ClassicModeUI.P1Color) with { OutlineWidth = 5f, Outline = Color.White };
        animation._redSprite = UIShapes.Star(110f, ClassicModeUI.P2Color) with { OutlineWidth = 5f, Outline = Color.White };
        animation._blueTarget = blueTarget;
        animation._redTarget = redTarget;
        big._star = animation;

        ScoreParticleSplash splash = effects.AddComponent<ScoreParticleSplash>();
        splash._blueStarSplash = Burst(effects, "BlueSplash", blueTarget, ClassicModeUI.P1Color);
        splash._redStarSplash = Burst(effects, "RedSplash", redTarget, ClassicModeUI.P2Color);
        big._scoreParticleSplash = splash;
    }

    static UIStarBurst Burst(SceneObject parent, string name, RectLayout target, Color color)
    {
        SceneObject o = Node(parent, name, target.AnchorMin, Vector2.Zero);
        UIStarBurst burst = o.AddComponent<UIStarBurst>();
        burst.color = color;
        return burst;
    }
}
