/*
 * Builds the battle arena's end screen in code: one canvas carrying a state component for each
 * step, from the game over screen to the exit. OnCreate calls the builders once; each creates its
 * shapes, adds its state or view component and assigns the shapes to that component's fields,
 * which the states fill and show later. Small static helpers make the car slots, badges and
 * counters, and hand them back to be stored in lists that run parallel by deck place. The order of
 * the builders matters in one place: BuildResolve has to run before BuildSummary, whose retry
 * button calls the resolve state.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.EndScreen;
using Qv.Client.Screens.Currency;

namespace Qv.Client.Screens.Battle.EndScreen;

/// <summary>
/// The battle arena end screen. Its states, in order: game over (both decks, then the trophies per
/// car), resolve (jumps to victory or defeat), victory, defeat (each with the after-match cards of
/// the player's deck), summary (a tip), exit to the lobby. The screen is built from shapes here.
/// </summary>
public sealed class BattleArenaEndScreenManager : GameStateManager
{
    /// <summary>
    /// The canvas sort order, which places the end screen relative to other canvases.
    /// </summary>
    public const int CanvasOrder = 200;
    static readonly Color Blue = Color.Parse("#4FC3F7");
    static readonly Color Red = Color.Parse("#EF5350");

    /// <summary>
    /// Filled by BuildCards from left to right, so the index is the card's place on the screen.
    /// </summary>
    public readonly List<BattleModeGameOverCar> cars = new();
    public SceneObject? ResultCanvas;

    public IReadOnlyList<BattleModeGameOverCar> Cars => cars;

    /// <summary>
    /// Does nothing while the canvas has not been built.
    /// </summary>
    public void HideResultCanvas() => ResultCanvas?.SetActive(false);

    protected override void OnCreate()
    {
        // A default state that is already set means the screen exists, and building again would
        // double each state and shape.
        if (_defaultState != null)
            return;
        Canvas canvas = Object.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        // The game over state doubles as the default state, which is also what the guard above
        // tests.
        _defaultState = BuildGameOver();
        BuildResolve();
        ResultCanvas = Fill(Object, "ResultCanvas");
        Image(ResultCanvas, null, Ink.WithAlpha(0.72f));
        BuildCards(ResultCanvas);
        // Built up front but inactive; the cards stay out of sight under the game over state until
        // the canvas is activated.
        ResultCanvas.SetActive(false);
        BuildResult<BattleArenaVictoryState>("Victory", "victory", Gold);
        BuildResult<BattleArenaDefeatState>("Defeat", "defeat", Red);
        BuildStuntProgress();
        // These two states get an empty full-size object each; nothing is drawn for them here.
        Fill(Object, "CarPartPoolsState").AddComponent<CarPartPoolsGameState>();
        Fill(Object, "RateUsState").AddComponent<Screens.EndScreen.RateUsGameState>();
        BuildSummary();
        // The exit has nothing to show, so it gets a plain object without a layout.
        Object.World.CreateObject("Exit", Object.Transform).AddComponent<ExitToMainMenuGameState>();
    }

    /// <summary>
    /// Assigns the pieces that BAGameOverGameState.Initialise fills and hides, so building must be
    /// finished before that call. Initialise checks each piece for null, and one left unassigned
    /// would simply stay unfilled without an error.
    /// </summary>
    BAGameOverGameState BuildGameOver()
    {
        SceneObject o = Fill(Object, "GameOver");
        // The battle is over behind its result: kept still under the shade.
        Image(o, null, Ink.WithAlpha(0.8f)).HoldsWhatIsBelow = true;
        BAGameOverGameState state = o.AddComponent<BAGameOverGameState>();
        // Empty here: Initialise writes victory or defeat in the matching colour, and the step to
        // the results replaces it with a randomly picked line.
        state.resultLabel = Label(o, "Result", "", 84f, Gold, new Vector2(1000f, 100f), new Vector2(0f, 280f));

        state.playerInfoWindow = Node(o, "PlayerInfo", new Vector2(0.5f, 0.5f), new Vector2(1100f, 80f), new Vector2(0f, 185f));
        Image(state.playerInfoWindow, Panel(Ink, 24f, Gold.WithAlpha(0.85f)), Color.White);
        // With a WindowController the state opens and closes this window animated and waits for
        // its callback; without one it would switch the object at once.
        state.playerInfoWindow.AddComponent<WindowController>();
        state.playerEmblem = Node(state.playerInfoWindow, "P1Emblem", new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(50f, 0f)).AddComponent<EmblemController>();
        state.playerName = Label(state.playerInfoWindow, "P1", "", 36f, Blue, new Vector2(400f, 60f), new Vector2(-260f, 0f));
        Label(state.playerInfoWindow, "VS", "VS", 40f, Gold, new Vector2(100f, 60f));
        state.opponentName = Label(state.playerInfoWindow, "P2", "", 36f, Red, new Vector2(400f, 60f), new Vector2(260f, 0f));
        state.opponentEmblem = Node(state.playerInfoWindow, "P2Emblem", new Vector2(1f, 0.5f), new Vector2(60f, 60f), new Vector2(-50f, 0f)).AddComponent<EmblemController>();

        // Both views are built because the outcome is read later, in Initialise; PlayAnimation
        // then runs just the one that fits it.
        state.victoryAnimation = BuildVictoryAnimation(o);
        state.defeatAnimation = BuildDefeatAnimation(o);

        state.resultWindow = Node(o, "ResultWindow", new Vector2(0.5f, 0.5f), new Vector2(900f, 200f), new Vector2(0f, -200f));
        Image(state.resultWindow, Panel(Color.Parse("#26324A"), 24f, Gold), Color.White);
        state.resultWindow.AddComponent<WindowController>();
        Label(state.resultWindow, "Title", Text("trophies"), 30f, Gold, new Vector2(800f, 44f), new Vector2(0f, 72f));
        // Both rows lie at the same spot in the window. StartCounters activates one of them by the
        // outcome, so they do not overlap on screen.
        state.trophyCountersWinParent = Counters(state.resultWindow, "Win", Color.Parse("#9CCC65"), state.trophyCountersWin);
        state.trophyCountersLoseParent = Counters(state.resultWindow, "Lose", Red, state.trophyCountersLose);
        // A child of the game over object and not of the result window, so it can be read during
        // the intro too, when the first touch is awaited.
        Label(o, "Tap", Text("tap_to_continue"), 24f, Color.White.WithAlpha(0.8f), new Vector2(800f, 34f), new Vector2(0f, -330f));
        return state;
    }

    // The winners stand on the left, live from a podium rig; the beaten deck on the right.
    static readonly Vector2[] WinnerSlots = [new(-520f, 10f), new(-320f, 10f), new(-120f, 10f)];
    /// <summary>
    /// Mirrors the left side about the centre. Places are 200 apart and a slot is 176 + 12 = 188
    /// wide, which leaves 12 between neighbours. The names fit a victory: after a defeat the
    /// player's beaten cars stand in WinnerSlots and the opponent's winners here.
    /// </summary>
    static readonly Vector2[] LoserSlots = [new(120f, 10f), new(320f, 10f), new(520f, 10f)];
    /// <summary>
    /// Size of the live picture; the slot's panel adds 12 each way and so shows a rim of 6 around
    /// it.
    /// </summary>
    static readonly Vector2 LiveSize = new(176f, 110f);
    // Both sides show a car at one size: the live picture is cut to the band round its car and
    // driver, and a thumbnail is fitted into the share of the slot that the car takes there, seated
    // as low. Uncut, the live cars stood small on a wide floor beside thumbnails that filled their cards.
    internal static readonly Rect LiveCarFrame = PodiumCarsCameraBehaviour.CarFrame(below: 6f, above: 60f);
    /// <summary>
    /// Works out to 123.2 by 88. The same value sizes the thumbnail's node and is given to the
    /// views as losingSlot, so both agree on the box.
    /// </summary>
    internal static readonly Vector2 ThumbBox = new(LiveSize.X * 0.7f, LiveSize.Y * 0.8f);
    /// <summary>
    /// Subtracted from the height, so the thumbnail sits 12 below the slot's centre.
    /// </summary>
    const float ThumbDrop = 12f;

    /// <summary>
    /// The victory view: the player's winning cars live on the left in blue, the opponent's deck as
    /// thumbnails on the right in red.
    /// </summary>
    static BattleEndScreenBehaviour BuildVictoryAnimation(SceneObject gameOver)
    {
        SceneObject o = Fill(gameOver, "VictoryAnimation");
        BattleEndScreenBehaviour view = o.AddComponent<BattleEndScreenBehaviour>();
        // The badge of level n lands at index n - 1, so level 1 is at 0 and level 10 at 9.
        view.badges.AddRange(Enumerable.Range(1, LevelBadges).Select(ItemPodium.LevelBadge));
        view.losingSlot = ThumbBox;
        // Each pass adds one entry to each of the lists, so the same index reaches the picture,
        // badge and helmet of one car. Adding to only some of them would shift the rest.
        for (int i = 0; i < 3; i++)
        {
            (UIImage live, UIImage badge) = LiveSlot(o, "Winner" + i, WinnerSlots[i], Blue);
            view.winningCarCameraTextures.Add(live);
            view.winningCarLevels.Add(badge);
            (UIImage car, UIImage loserBadge, RectLayout helmet, UIImage helmetImage) = ThumbSlot(o, "Loser" + i, LoserSlots[i], Red);
            view.losingCars.Add(car);
            view.losingCarLevels.Add(loserBadge);
            view.enemyHelmetContainers.Add(helmet);
            view.enemyHelmetSprites.Add(helmetImage);
        }
        view.clickPlane = Fill(o, "ClickPlane");
        // Fully transparent, but raycast makes it catch touches over the whole view and pass them
        // to ScreenTapped.
        Image(view.clickPlane, null, Color.Clear, raycast: true);
        ClickButton(view.clickPlane, view.ScreenTapped);
        // Inactive until the state plays the animation, after its load delay has passed.
        o.SetActive(false);
        return view;
    }

    /// <summary>
    /// The defeat view keeps the player on the left: the beaten deck as blue thumbnails there, the
    /// opponent's winners live on the right in red. It has no click plane of its own.
    /// </summary>
    static BattleEndScreenDefeatBehaviour BuildDefeatAnimation(SceneObject gameOver)
    {
        SceneObject o = Fill(gameOver, "DefeatAnimation");
        BattleEndScreenDefeatBehaviour view = o.AddComponent<BattleEndScreenDefeatBehaviour>();
        view.badges.AddRange(Enumerable.Range(1, LevelBadges).Select(ItemPodium.LevelBadge));
        view.losingSlot = ThumbBox;
        for (int i = 0; i < 3; i++)
        {
            (UIImage car, UIImage badge, RectLayout helmet, UIImage helmetImage) = ThumbSlot(o, "Loser" + i, WinnerSlots[i], Blue);
            view.cars.Add(car);
            view.levelSprites.Add(badge);
            view.helmetContainers.Add(helmet);
            view.helmetSprites.Add(helmetImage);
            (UIImage live, UIImage winnerBadge) = LiveSlot(o, "Winner" + i, LoserSlots[i], Red);
            view.winningCarCameraTextures.Add(live);
            view.winnerLevelSprites.Add(winnerBadge);
        }
        o.SetActive(false);
        return view;
    }

    /// <summary>
    /// Must match the badges ItemPodium can deliver; the match panel clamps levels to the same 1 to
    /// 10 range.
    /// </summary>
    const int LevelBadges = 10;

    /// <summary>
    /// Makes a framed slot for a car filmed live. The picture is left without a sprite, and the
    /// caller stores it in the view's list of camera textures.
    /// </summary>
    static (UIImage Live, UIImage Badge) LiveSlot(SceneObject parent, string name, Vector2 at, Color side)
    {
        SceneObject slot = Node(parent, name, new Vector2(0.5f, 0.5f), LiveSize + new Vector2(12f, 12f), at);
        Image(slot, Panel(Color.Parse("#1E2A40"), 18f, side), Color.White);
        UIImage live = Image(Node(slot, "Live", new Vector2(0.5f, 0.5f), LiveSize), null, Color.White);
        // Cuts the camera picture to the band around the car, so a live car appears about as large
        // as a thumbnail.
        live.UvRect = LiveCarFrame;
        return (live, Badge(slot));
    }

    /// <summary>
    /// Makes a framed slot for a still picture of a car, with a helmet on top. The helmet's layout
    /// and its image are returned separately, so a view can place the one and fill the other.
    /// </summary>
    static (UIImage Car, UIImage Badge, RectLayout Helmet, UIImage HelmetImage) ThumbSlot(SceneObject parent, string name, Vector2 at, Color side)
    {
        SceneObject slot = Node(parent, name, new Vector2(0.5f, 0.5f), LiveSize + new Vector2(12f, 12f), at);
        Image(slot, Panel(Color.Parse("#1E2A40"), 18f, side), Color.White);
        UIImage car = Image(Node(slot, "Thumb", new Vector2(0.5f, 0.5f), ThumbBox, new Vector2(0f, -ThumbDrop)), null, Color.White);
        // A child of the thumbnail and not of the slot, so the helmet moves along with the lowered
        // picture.
        SceneObject helmet = Node(car.Object, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f));
        UIImage helmetImage = Image(Node(helmet, "Picture", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f)), null, Color.White);
        return (car, Badge(slot), helmet.GetComponent<RectLayout>()!, helmetImage);
    }

    /// <summary>
    /// Returns the disc image, which shares its object with the BattleBadgeCounter, so whoever
    /// holds the image can reach the level label and the active switch through that object.
    /// </summary>
    static UIImage Badge(SceneObject slot)
    {
        // Anchored and pivoted at the slot's top left corner and moved 4 inwards on both axes.
        SceneObject badge = Node(slot, "LevelBadge", new Vector2(0f, 1f), new Vector2(40f, 40f), new Vector2(4f, -4f), new Vector2(0f, 1f));
        BattleBadgeCounter counter = badge.AddComponent<BattleBadgeCounter>();
        // A slot shows no badge until one is switched on for its car.
        badge.SetActive(false);
        UIImage disc = Image(badge, null, Color.White);
        counter._level = Label(badge, "Level", "", 22f, Ink, new Vector2(40f, 40f));
        return disc;
    }

    /// <summary>
    /// Builds one row of three columns, a car name over a trophy count, and appends the counters to
    /// the caller's list. StartCounters pairs that list with the trophy gains by index, so the
    /// columns must keep the deck's order.
    /// </summary>
    static SceneObject Counters(SceneObject window, string name, Color color, List<NumberCounter> counters)
    {
        SceneObject parent = Node(window, name, new Vector2(0.5f, 0.5f), new Vector2(860f, 150f), new Vector2(0f, -20f));
        // Read once while building, so the match settings have to hold the finished battle's deck
        // by now. Without settings the names stay empty.
        List<int> deck = MatchSettings.Instance?.GetP1Cars() ?? [];
        for (int i = 0; i < 3; i++)
        {
            // Column centres at -280, 0 and 280; at 260 wide, the labels keep 20 between them.
            var at = new Vector2(-280f + i * 280f, 0f);
            // A place beyond the deck, or a car without a content record, gets an empty name; its
            // counter is still made, so the indices stay aligned.
            string car = i < deck.Count ? ResourceManagerMono.Instance?.GetCarContentInfo(deck[i])?.LocalizedName ?? "" : "";
            Label(parent, "Car" + i, car, 24f, Color.White, new Vector2(260f, 36f), at + new Vector2(0f, 30f));
            UIText count = Label(parent, "Count" + i, "+0", 44f, color, new Vector2(260f, 56f), at - new Vector2(0f, 20f));
            NumberCounter counter = count.Object.AddComponent<NumberCounter>();
            counter._counterLabel = count;
            counters.Add(counter);
        }
        return parent;
    }

    /// <summary>
    /// Kept from BuildResolve for BuildSummary, which binds the retry button to it.
    /// </summary>
    BattleArenaEndScreenState? _resolve;

    void BuildResolve()
    {
        SceneObject o = Object.World.CreateObject("Resolve", Object.Transform);
        _resolve = o.AddComponent<BattleArenaEndScreenState>();
        // Entering this state runs ResolveResult at once. It has no shapes because it only passes
        // control on.
        _resolve.onEnter.Add(_resolve.ResolveResult);
    }

    void BuildStuntProgress()
    {
        SceneObject o = Fill(Object, "StuntProgress");
        StuntProgressGameState state = o.AddComponent<StuntProgressGameState>();
        // The state's own object is also its visible root, so shade, window and bottom bar are
        // switched together.
        state._stuntProgressUI = o;
        Image(o, null, Ink.WithAlpha(0.82f));
        state._windowController = Node(o, "Window", new Vector2(0.5f, 0.5f), new Vector2(1220f, 560f), new Vector2(0f, 40f));
        Image(state._windowController, Panel(Color.Parse("#26324A"), 26f, Gold), Color.White);
        Label(state._windowController, "Title", Text("stunt_progress_title"), 40f, Gold, new Vector2(1000f, 56f), new Vector2(0f, 240f));
        Label(state._windowController, "Quests", Text("quests_button"), 28f, Color.White, new Vector2(560f, 40f), new Vector2(-295f, 190f));
        Label(state._windowController, "ProPass", Text("pro_pass"), 28f, Gold, new Vector2(560f, 40f), new Vector2(295f, 190f));
        // Both lists are as wide as a quest entry and centred at -295 and 295, under their
        // headings; a change to one offset has to be made to the heading too.
        state._normalQuestsList = Node(state._windowController, "NormalQuests", new Vector2(0.5f, 0.5f), new Vector2(QuestEntry.Width, 410f), new Vector2(-295f, -45f));
        state._proPassQuestsList = Node(state._windowController, "ProPassQuests", new Vector2(0.5f, 0.5f), new Vector2(QuestEntry.Width, 410f), new Vector2(295f, -45f));
        // Attached to the screen and not to the window, so the buttons do not depend on the window
        // being shown.
        state._bottomBar = Node(o, "BottomBar", new Vector2(0.5f, 0f), new Vector2(1280f, 90f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        TextButton(state._bottomBar, "Quests", "quests_button", new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), new Vector2(-290f, 0f),
            Color.Parse("#81D4FA"), Color.Parse("#0288D1"), Color.White, state.GoToStuntsMenu, 28f);
        TextButton(state._bottomBar, "Lobby", "back_to_lobby", new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), Vector2.Zero,
            Color.Parse("#90A4AE"), Color.Parse("#455A64"), Color.White, state.GoToMainMenu, 28f);
        // Only this button carries on to the next end screen state; the other two call the state's
        // own ways out to the quests and the lobby.
        TextButton(state._bottomBar, "Continue", "continue", new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), new Vector2(290f, 0f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, state.MoveToNextGameState, 28f);
    }

    /// <summary>
    /// Makes the after-match cards that victory and defeat share, with empty texts for later
    /// filling.
    /// </summary>
    void BuildCards(SceneObject canvas)
    {
        for (int i = 0; i < 3; i++)
        {
            // Centres at -350, 0 and 350; with cards 320 wide this leaves 30 between them.
            SceneObject card = Node(canvas, "Car" + i, new Vector2(0.5f, 0.5f), new Vector2(320f, 260f), new Vector2(-350f + i * 350f, -60f));
            Image(card, Panel(Color.Parse("#1E2A40"), 22f, Blue), Color.White);
            BattleModeGameOverCar view = card.AddComponent<BattleModeGameOverCar>();
            view.carThumb = Image(Node(card, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(150f, 94f), new Vector2(0f, 70f)), null, Color.White);
            // Repeats the thumbnail node's size from the line above; the two have to be changed
            // together.
            view.thumbBox = new Vector2(150f, 94f);
            view.helmet = Image(Node(view.carThumb.Object, "Helmet", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f)), null, Color.White);
            view.carName = Label(card, "Name", "", 28f, Blue, new Vector2(300f, 40f), new Vector2(0f, 112f));
            Label(card, "DamageTitle", Text("damage"), 20f, Color.White.WithAlpha(0.7f), new Vector2(140f, 30f), new Vector2(-70f, 0f));
            view.carDamage = Label(card, "Damage", "", 30f, Color.White, new Vector2(140f, 40f), new Vector2(60f, 0f));
            // Holds icon, count and gain in one object, so the trophy part of a card can be shown
            // or hidden as a whole.
            view.trophyContainer = Node(card, "Trophies", new Vector2(0.5f, 0.5f), new Vector2(300f, 100f), new Vector2(0f, -60f));
            Image(Node(view.trophyContainer, "Icon", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(-90f, 10f)), UIShapes.Star(20f, Gold), Color.White);
            view.trophyCount = Label(view.trophyContainer, "Count", "", 38f, Gold, new Vector2(160f, 50f), new Vector2(20f, 10f));
            view.trophiesGained = Label(view.trophyContainer, "Gain", "", 28f, Color.Parse("#9CCC65"), new Vector2(200f, 40f), new Vector2(0f, -35f));
            cars.Add(view);
        }
    }

    /// <summary>
    /// Used for both outcomes, which differ in state type, text key and colour. The state sits on a
    /// plain object while its banner hangs directly under the screen, so the banner's visibility is
    /// switched by itself through the state's field.
    /// </summary>
    void BuildResult<T>(string name, string key, Color color) where T : BattleArenaResultState, new()
    {
        SceneObject o = Object.World.CreateObject(name, Object.Transform);
        T state = o.AddComponent<T>();
        state.banner = Node(Object, name + "Banner", new Vector2(0.5f, 0.5f), new Vector2(1000f, 130f), new Vector2(0f, 220f));
        Label(state.banner, "Label", Text(key), 100f, color, new Vector2(1000f, 130f));
        // Placed relative to the banner, which is 220 above the centre: 220 - 520 puts the hint
        // 300 below the centre.
        Label(state.banner, "Tap", Text("tap_to_continue"), 28f, Color.White.WithAlpha(0.8f), new Vector2(800f, 40f), new Vector2(0f, -520f));
        // Hidden at first; otherwise both banners would show at the same spot over the game over
        // screen.
        state.banner.SetActive(false);
    }

    void BuildSummary()
    {
        SceneObject o = Fill(Object, "Summary");
        SummaryGameState summary = o.AddComponent<SummaryGameState>();
        // Runs before the buttons are added, since it fills the same object with the summary's own
        // pieces.
        SummaryLinks.Build(summary, o);
        // The leave buttons stand right of the story character's bubble, which fills the bottom left.
        summary._navigation = Node(o, "Navigation", new Vector2(1f, 0f), new Vector2(230f, 190f), new Vector2(-16f, 16f), new Vector2(1f, 0f));
        // Lobby at -48 and retry at 48 leave 16 between two buttons 80 high; together they take
        // 176 of the container's 190.
        TextButton(summary._navigation, "Lobby", "back_to_lobby", new Vector2(0.5f, 0.5f), new Vector2(220f, 80f), new Vector2(0f, -48f),
            Color.Parse("#90A4AE"), Color.Parse("#455A64"), Color.White, summary.ReturnToMainMenu, 28f);
        // Retry lives on the resolve state, so the button is made only when BuildResolve has
        // already run; called earlier, this would leave the lobby button alone.
        if (_resolve is { } resolve)
        {
            TextButton(summary._navigation, "Retry", "retry", new Vector2(0.5f, 0.5f), new Vector2(220f, 80f), new Vector2(0f, 48f),
                Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, resolve.RetryBattleArena, 28f);
        }
        // The summary starts without its leave buttons; they stay hidden until the navigation
        // object is activated.
        summary._navigation.SetActive(false);
    }
}
