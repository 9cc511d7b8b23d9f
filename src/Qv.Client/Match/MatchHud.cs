using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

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

    /// <summary>The two sides' colours on the match screen.</summary>
    public static readonly Color P1Color = Car.SideMarker.BlueSide;
    public static readonly Color P2Color = Car.SideMarker.RedSide;

    static readonly Color Ink = UIBuild.Ink;
    static readonly Color Gold = UIBuild.Gold;

    // The same pictures on every match's screen: made once, shared (sprites are never changed, only swapped).
    static readonly Sprite BlueKeyUp = KeyFace(P1Color, 0.45f), BlueKeyDown = KeyFace(P1Color, 0.85f);
    static readonly Sprite RedKeyUp = KeyFace(P2Color, 0.45f), RedKeyDown = KeyFace(P2Color, 0.85f);
    static readonly Sprite LeftArrow = UIShapes.Arrow(false, Color.White), RightArrow = UIShapes.Arrow(true, Color.White);
    static readonly Sprite BlueScoreStar = UIShapes.Star(110f, P1Color) with { OutlineWidth = 5f, Outline = Color.White };
    static readonly Sprite RedScoreStar = UIShapes.Star(110f, P2Color) with { OutlineWidth = 5f, Outline = Color.White };

    static Sprite KeyFace(Color c, float alpha) => Sprite.Circle(0.5f, c.WithAlpha(alpha)) with { OutlineWidth = 4f, Outline = Color.White.WithAlpha(0.85f) };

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

        ui.panelClassicModeUI = BuildScorePanel(root, out RectLayout blueTarget, out RectLayout redTarget);
        ui.SetControlPanels(ControlPanel(root, "Panel1PControls"), FillOnePlayerControls,
            ControlPanel(root, "Panel2PControls"), FillTwoPlayerControls);
        // The timer and paused texts and the score effects sit under the start view and the pause and
        // game-over panels (children draw in order): one set of texts, drawn once.
        ui._hudUiScript = HudUI.AddTo(root);
        BuildScoreEffects(root, blueTarget, redTarget);
        ui.pauseButton = BuildPauseButton(root, ui);
        ui.multiplayerQuitButton = BuildMultiplayerQuitButton(root);
        ui.tutorialView = BuildStartView(root, ui);
        ui.SetPauseMenu(PauseMenuPanel(root), FillPauseMenu);
        ui.SetGameOverMenu(GameOverMenuPanel(root), FillGameOverMenu);
        ui.panelSliders = BuildSliderPanel(root);
        SceneObject dailyChallenge = DailyChallengeUI.Place(root);
        ui.SetDailyChallengeUI(() => DailyChallengeUI.Fill(dailyChallenge));
        if (ui.panelClassicModeUI is { } scorePanel)
            MatchScreenParts.Current?.ConnectScorePanel(scorePanel, ui.panelSliders, root);

        root.SetActive(true);
        return ui;
    }

    // ---- score panel ----

    // The mode's score panel, when the game has one, and where the big score star lands: the middle
    // of each star row, in the screen's own anchors.
    static SceneObject? BuildScorePanel(SceneObject root, out RectLayout blueTarget, out RectLayout redTarget)
    {
        SceneObject? panel = MatchScreenParts.Current?.BuildScorePanel(root);
        blueTarget = Node(root, "BlueStarTarget", new Vector2(0.5f - StarRowOffset / 1280f, 1f - 47f / 720f), Vector2.Zero).GetComponent<RectLayout>()!;
        redTarget = Node(root, "RedStarTarget", new Vector2(0.5f + StarRowOffset / 1280f, 1f - 47f / 720f), Vector2.Zero).GetComponent<RectLayout>()!;
        return panel;
    }

    /// <summary>How far each side's star row sits from the middle of the scoreboard.</summary>
    public const float StarRowOffset = 165f;

    // ---- drive buttons ----

    static SceneObject DriveKey(SceneObject parent, string name, Vector2 anchor, Vector2 offset, bool right, Color color,
        Action down, Action up)
    {
        SceneObject o = Node(parent, name, anchor, new Vector2(132f, 132f), offset, new Vector2(0.5f, 0.5f));
        UIImage image = Image(o, color == P1Color ? BlueKeyUp : color == P2Color ? RedKeyUp : KeyFace(color, 0.45f), Color.White, raycast: true);
        // The drive button takes the presses itself (held, not clicked); the control button gives it its side's look.
        DriveButton drive = o.AddComponent<DriveButton>();
        drive.Down = down;
        drive.Up = up;
        ControlButton look = o.AddComponent<ControlButton>();
        look._image = image;
        look._blueButtonUpSprite = BlueKeyUp;
        look._blueButtonDownSprite = BlueKeyDown;
        look._redButtonUpSprite = RedKeyUp;
        look._redButtonDownSprite = RedKeyDown;
        SceneObject arrow = Node(o, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(66f, 56f));
        Image(arrow, right ? RightArrow : LeftArrow, Color.White);
        return o;
    }

    // A match shows one drive panel at most: each holds its buttons only from its first use on.
    static SceneObject ControlPanel(SceneObject root, string name)
    {
        SceneObject panel = Fill(root, name);
        panel.SetActive(false);
        panel.AddComponent<PointerControls>();
        return panel;
    }

    static void FillOnePlayerControls(SceneObject panel, GameUI ui)
    {
        DriveKey(panel, "Left", new Vector2(0f, 0f), new Vector2(96f, 96f), false, P1Color, ui.OnBtnDownP1Left, ui.OnBtnUpP1Left);
        DriveKey(panel, "Right", new Vector2(1f, 0f), new Vector2(-96f, 96f), true, P1Color, ui.OnBtnDownP1Right, ui.OnBtnUpP1Right);
    }

    static void FillTwoPlayerControls(SceneObject panel, GameUI ui)
    {
        DriveKey(panel, "BlueLeft", new Vector2(0f, 0f), new Vector2(90f, 96f), false, P1Color, ui.OnBtnDownP1Left, ui.OnBtnUpP1Left);
        DriveKey(panel, "BlueRight", new Vector2(0f, 0f), new Vector2(240f, 96f), true, P1Color, ui.OnBtnDownP1Right, ui.OnBtnUpP1Right);
        SceneObject redLeft = DriveKey(panel, "RedLeft", new Vector2(1f, 0f), new Vector2(-240f, 96f), false, P2Color, ui.OnBtnDownP2Left, ui.OnBtnUpP2Left);
        SceneObject redRight = DriveKey(panel, "RedRight", new Vector2(1f, 0f), new Vector2(-90f, 96f), true, P2Color, ui.OnBtnDownP2Right, ui.OnBtnUpP2Right);
        // Player 2's buttons are always red.
        foreach (SceneObject red in new[] { redLeft, redRight })
        {
            ControlButton look = red.GetComponent<ControlButton>()!;
            look._blueButtonUpSprite = look._redButtonUpSprite;
            look._blueButtonDownSprite = look._redButtonDownSprite;
        }
    }

    // ---- pause, start, game over ----

    // Two players share the keyboard and the back key does not pause them: leaving takes a second tap.
    static SceneObject BuildMultiplayerQuitButton(SceneObject root)
    {
        SceneObject button = Node(root, "MultiplayerQuitButton", new Vector2(1f, 1f), new Vector2(70f, 70f), new Vector2(-100f, -16f));
        Sprite idle = Sprite.Circle(0.5f, Ink.WithAlpha(0.8f)) with { OutlineWidth = 3f, Outline = Gold };
        Sprite armed = Sprite.Circle(0.5f, Color.Parse("#C62828")) with { OutlineWidth = 3f, Outline = Color.White };
        UIImage image = Image(button, idle, Color.White, raycast: true);
        Button click = button.AddComponent<Button>();
        click.Navigable = false;
        Label(button, "Mark", "X", 34f, Color.White, new Vector2(60f, 60f));
        MultiplayerQuitButton quit = button.AddComponent<MultiplayerQuitButton>();
        quit.targetImage = image;
        quit.quitInactiveUp = idle;
        quit.quitInactiveDown = idle with { Fill = Ink };
        quit.quitActiveUp = armed;
        quit.quitActiveDown = armed with { Fill = Color.Parse("#8E0000") };
        quit.quitText = Label(button, "QuitText", "", 20f, Color.White, new Vector2(220f, 30f), new Vector2(-60f, -56f));
        button.SetActive(false);
        return button;
    }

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

    // Many matches are never paused: the menu's shade and buttons are made when it first opens.
    static SceneObject PauseMenuPanel(SceneObject root)
    {
        SceneObject panel = Fill(root, "PauseMenu");
        panel.SetActive(false);
        return panel;
    }

    static void FillPauseMenu(SceneObject panel, GameUI ui)
    {
        Image(panel, null, Color.Black.WithAlpha(0.55f), raycast: true);
        PauseMenu menu = panel.AddComponent<PauseMenu>();
        SceneObject box = Node(panel, "Box", new Vector2(0.5f, 0.5f), new Vector2(440f, 420f));
        Image(box, Panel(Ink.WithAlpha(0.95f), 30f, Gold, 4f), Color.White);
        Label(box, "Title", Text("pause"), 56f, Gold, new Vector2(400f, 70f), new Vector2(0f, 150f));
        TextButton(box, "Resume", "resume", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, 50f),
            Color.Parse("#C5E1A5"), Color.Parse("#558B2F"), Color.Parse("#1B3000"), ui.OnClickUnpause);
        menu._retryButton = TextButton(box, "Retry", "retry", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, -40f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), ui.OnClickRetry);
        menu._retryButton.AddComponent<DisableInEventMode>();
        menu._backButton = TextButton(box, "Back", "back", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, -130f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.Parse("#0D2340"), ui.OnClickBack);
    }

    // Only a match that ends shows it (a battle or a run that is left early never does): its buttons
    // and texts are made when it is first shown.
    static SceneObject GameOverMenuPanel(SceneObject root)
    {
        SceneObject panel = Fill(root, "GameOverMenu");
        panel.SetActive(false);
        return panel;
    }

    static void FillGameOverMenu(SceneObject panel, GameUI ui)
    {
        GameOverPanel over = panel.AddComponent<GameOverPanel>();
        SceneObject buttons = Node(panel, "Buttons", new Vector2(0.5f, 0f), new Vector2(760f, 110f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        Image(buttons, Panel(Ink.WithAlpha(0.82f), 28f, Gold), Color.White);
        over.buttonPanelObj = buttons;
        over.buttonBackObj = TextButton(buttons, "Back", "back", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), new Vector2(-240f, 0f),
            Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"), Color.Parse("#0D2340"), over.OnClickBack);
        SceneObject retry = TextButton(buttons, "Retry", "retry", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), Vector2.Zero,
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), over.OnClickRetry);
        retry.GetComponent<Button>()!.FirstSelected = true;
        retry.AddComponent<DisableInEventMode>();
        over.buttonSetupObj = TextButton(buttons, "Setup", "setup", new Vector2(0.5f, 0.5f), new Vector2(220f, 72f), new Vector2(240f, 0f),
            Color.Parse("#E1BEE7"), Color.Parse("#8E24AA"), Color.Parse("#2A0033"), over.OnClickSetup);
        over.infoText = Label(panel, "Info", "", 24f, Color.White, new Vector2(700f, 36f), new Vector2(0f, -180f));
        // The ad buttons share one row just above the buttons, clear of the reward bars' slots (the
        // replay bar's lies right above it); the panel puts them side by side when both show.
        over.buttonAdObj = TextButton(panel, "Watch Ad", "end_ad_watch_coins", new Vector2(0.5f, 0f), new Vector2(GameOverPanel.AdRowButtonWidth, 60f), new Vector2(0f, 183f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2E12"), over.OnClickWatchAd);
        // The ad pays its coins times the reward multiplier: the amount is a label of its own that reads it.
        if (over.buttonAdObj.Transform.Find("Label")?.Object.GetComponent<UIText>() is { } adText)
        {
            adText.Text = Text("end_ad_watch");
            adText.Object.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(-50f, 0f);
        }
        Label(over.buttonAdObj, "Bonus", "+" + Qv.Shared.Actions.ClientGrantLimits.MaxRewardedAdCoins, 30f, Color.Parse("#0F2E12"), new Vector2(100f, 56f), new Vector2(118f, 0f))
            .Object.AddComponent<CheckGoldHelmet>().value = Qv.Shared.Actions.ClientGrantLimits.MaxRewardedAdCoins;
        over.buttonCoinShowerObj = TextButton(panel, "Coin Shower", "end_coin_shower", new Vector2(0.5f, 0f), new Vector2(GameOverPanel.AdRowButtonWidth, 60f), new Vector2(0f, 183f),
            Color.Parse("#FFF59D"), Color.Parse("#FBC02D"), Color.Parse("#3E2C00"), over.OnClickCoinShower);
        over.buttonCoinShowerObj.SetActive(false);
        ui.retryButton = retry;
    }

    // ---- reward bars and the end-of-match offer ----

    static SceneObject BuildSliderPanel(SceneObject root)
    {
        SceneObject panel = Fill(root, "Sliders");
        SliderPanel sliders = panel.AddComponent<SliderPanel>();
        sliders.canvasObj = root;
        sliders.SetBarMaker(MakeBars);
        return panel;
    }

    // Made when the match's end first reads a bar; each is hidden before its parts go on it, as when
    // the whole screen was built hidden.
    static void MakeBars(SliderPanel sliders)
    {
        SceneObject panel = sliders.Object;
        sliders.viewReplayBar = Bar(panel, "ViewReplayBar", Color.Parse("#B39DDB"), Color.Parse("#5E35B1"));
        sliders.viewReplayButton = sliders.viewReplayBar.buttonObj!.GetComponent<Button>();
        sliders.winPrizesBar = Bar(panel, "WinPrizesBar", Color.Parse("#FFE082"), Color.Parse("#FB8C00"));
        sliders.scoreBar = Bar(panel, "ScoreBar", Color.Parse("#B3E5FC"), Color.Parse("#1E88E5"));
        sliders.watchAdBar = Bar(panel, "WatchAdBar", Color.Parse("#C5E1A5"), Color.Parse("#43A047"));
        sliders.watchAdButton = sliders.watchAdBar.buttonObj!.GetComponent<Button>();
        sliders.missionCompleteBar = Bar(panel, "MissionCompleteBar", Color.Parse("#FFF59D"), Color.Parse("#F9A825"));
        MatchScreenParts.Current?.AddRewardChoice(sliders.missionCompleteBar.Object);
        sliders.buyFromStoreBar = Bar(panel, "BuyFromStoreBar", Color.Parse("#F8BBD0"), Color.Parse("#D81B60"));
    }

    static Slider Bar(SceneObject panel, string name, Color top, Color bottom)
    {
        SceneObject bar = Node(panel, name, new Vector2(0.5f, 0f), new Vector2(560f, 86f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        bar.SetActive(false);
        Image(bar, Pill(top, bottom, Ink, 40f), Color.White, raycast: true);
        Slider slider = bar.AddComponent<Slider>();
        // The bar's own delegate is wired by the slider when it is shown.
        ClickButton(bar, static () => { });
        slider.buttonObj = bar;
        slider.contentTextObj = Label(bar, "Content", "", 34f, Ink, new Vector2(520f, 44f), new Vector2(0f, 10f)).Object;
        slider.descriptionTextObj = Label(bar, "Description", "", 20f, Ink.WithAlpha(0.8f), new Vector2(520f, 26f), new Vector2(0f, -24f)).Object;
        return slider;
    }

    /// <summary>The coin offer that follows a classic match, hidden, on the match screen: its title, prize, countdown and two buttons.</summary>
    public static GameOverOffer BuildGameOverOffer(SceneObject root) => FillGameOverOffer(GameOverOfferHolder(root));

    /// <summary>The coin offer's place on the match screen, hidden and empty until <see cref="FillGameOverOffer"/>.</summary>
    public static SceneObject GameOverOfferHolder(SceneObject root)
    {
        SceneObject holder = Fill(root, "GameOverOffer");
        holder.SetActive(false);
        return holder;
    }

    /// <summary>Puts the coin offer's parts in its hidden place.</summary>
    public static GameOverOffer FillGameOverOffer(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        // Offered once the match is over: what lies behind is kept still under the shade.
        Image(holder, null, Color.Parse("#0B1020").WithAlpha(0.55f), raycast: true).HoldsWhatIsBelow = true;
        GameOverOffer offer = holder.AddComponent<GameOverOffer>();
        SceneObject panel = Node(holder, "Panel", new Vector2(0.5f, 0.5f), new Vector2(560f, 340f));
        Image(panel, Panel(Color.Parse("#1E2A47"), 28f, Gold, 4f) with { GradientEnd = Color.Parse("#141C33") }, Color.White, raycast: true);
        offer._slideIn = panel;
        SceneObject ribbon = Node(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(380f, 70f));
        Image(ribbon, Pill(Gold, Color.Parse("#F09A1A"), Ink, 35f), Color.White);
        offer._title = Label(ribbon, "Title", "", 34f, Color.Parse("#3E2000"), new Vector2(360f, 64f));
        SceneObject coin = Node(panel, "Coin", new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), new Vector2(-90f, 40f));
        Image(coin, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 5f, Outline = Color.Parse("#F09A1A") }, Color.White);
        offer._prizeLabel = Label(panel, "Prize", "", 56f, Gold, new Vector2(220f, 80f), new Vector2(60f, 40f));
        SceneObject clock = Node(panel, "Duration", new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-40f, -44f));
        Image(clock, Sprite.Circle(0.5f, Color.Parse("#0B1020")) with { OutlineWidth = 4f, Outline = Color.Parse("#4FC3F7") }, Color.White);
        offer._durationLabel = Label(clock, "Seconds", "", 28f, Color.White, new Vector2(60f, 60f));
        SceneObject collect = TextButton(panel, "Collect", "game_over_offer_collect", new Vector2(0.5f, 0.5f), new Vector2(300f, 76f), new Vector2(0f, -60f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, static () => { }, 30f);
        Image(Node(collect, "Play", new Vector2(0f, 0.5f), new Vector2(28f, 28f), new Vector2(34f, 0f)), UIShapes.Play(Color.White), Color.White);
        offer.collectButton = collect.GetComponent<Button>();
        SceneObject close = TextButton(panel, "Close", "game_over_offer_no_thanks", new Vector2(0.5f, 0.5f), new Vector2(200f, 50f), new Vector2(0f, -136f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, static () => { }, 22f);
        offer.closeButton = close.GetComponent<Button>();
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
        animation._blueSprite = BlueScoreStar;
        animation._redSprite = RedScoreStar;
        animation._blueTarget = blueTarget;
        animation._redTarget = redTarget;
        big._star = animation;

        ScoreParticleSplash splash = effects.AddComponent<ScoreParticleSplash>();
        splash._blueStarSplash = Burst(effects, "BlueSplash", blueTarget, P1Color);
        splash._redStarSplash = Burst(effects, "RedSplash", redTarget, P2Color);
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
