/*
 * Builds the tutorial's overlay as one canvas tree of loot box, how-to-play popup, stage and lose
 * screens, prize chest, fight call and drive hint. Build makes the tree once and stores the pieces
 * in fields of TutorialScene, whose own methods serve as the click handlers, so control passes to
 * the scene from then on. Only the loot box is left active; the other views start hidden until
 * they are activated. TutorialBoxShake moves the loot box and the drive hint by rewriting their
 * transforms on each update, and does nothing until Begin is called.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Tutorial;

/// <summary>The first battle's screens over the match: the loot box, how to play, the stage screens and the prize chest.</summary>
public static class TutorialSceneView
{
    /// <summary>
    /// Sort order of the single canvas holding all these screens. They are meant to cover the
    /// match, so lowering it can put them behind other canvases.
    /// </summary>
    public const int CanvasOrder = 150;

    /// <summary>The right drive button's centre from the screen's bottom-right corner (the match screen's layout).</summary>
    public static readonly Vector2 RightDriveButtonCentre = new(-96f, 96f);
    static readonly Color Night = Color.Parse("#0B1020");
    static readonly Color Orange = Color.Parse("#FB8C00");
    static readonly Color Wood = Color.Parse("#8D5A2B");
    static readonly Color WoodDark = Color.Parse("#5B3716");

    /// <summary>
    /// Fills the scene's view fields, so it has to run before the scene shows, hides or animates
    /// any of them.
    /// </summary>
    public static void Build(Qv.Engine.Scenes.World world, TutorialScene scene)
    {
        SceneObject root = world.CreateObject("TutorialUI");
        // The root stays inactive while children, components and scene fields are set up, so the
        // tree goes live only once it is complete. Each view's own hidden state is already set by
        // then.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;

        scene._lootBoxView = BuildLootBox(root, scene);
        scene._howToPlayPopup = BuildHowToPlay(root, scene);
        scene._stage2Screen = BuildStageScreen(root, scene, "Stage2Screen", "tutorial_stage_2", "tutorial_stage_2_hint");
        scene._stage3Screen = BuildStageScreen(root, scene, "Stage3Screen", "tutorial_stage_3", "tutorial_stage_3_hint");
        scene._loseScreen = BuildStageScreen(root, scene, "LoseScreen", "tutorial_try_again", "tutorial_try_again_hint");
        scene._prizeView = BuildPrize(root, scene);
        scene._introObject = BuildIntro(root);
        // Reads the field assigned just above, so the intro object must be built first.
        scene._introSequence = BuildIntroSequence(scene._introObject);
        scene.rightButtonHighlight = BuildRightButtonHighlight(root);
        root.SetActive(true);
    }

    /// <summary>
    /// The one view that does not end by deactivating itself, so it is what shows when the root is
    /// switched on.
    /// </summary>
    static SceneObject BuildLootBox(SceneObject root, TutorialScene scene)
    {
        SceneObject view = Fill(root, "LootBox");
        // The backdrop accepts raycasts and carries the button, which makes the whole view the tap
        // target rather than just the box.
        Image(view, Sprite.Rectangle(1f, 1f, Night.WithAlpha(0.92f)) with { GradientEnd = Color.Parse("#23305A") }, Color.White, raycast: true);
        ClickButton(view, scene.OnClickOpenLootbox);
        Label(view, "Title", Text("tutorial_first_car_title"), 46f, Gold, new Vector2(900f, 70f), new Vector2(0f, 250f));
        SceneObject box = Node(view, "Box", new Vector2(0.5f, 0.5f), new Vector2(260f, 200f), new Vector2(0f, 10f));
        // Added without calling Begin, so the box rests until something starts it. The box's parts
        // are children of this node and shake as one, while the title and tap hint hang from the
        // view and stay still.
        box.AddComponent<TutorialBoxShake>();
        Image(Node(box, "Glow", new Vector2(0.5f, 0.5f), new Vector2(420f, 420f)), Sprite.Circle(0.5f, Gold.WithAlpha(0.25f)), Color.White);
        Image(Node(box, "Body", new Vector2(0.5f, 0.5f), new Vector2(260f, 150f), new Vector2(0f, -25f)),
            Panel(Color.Parse("#7E57C2"), 18f, Gold, 5f) with { GradientEnd = Color.Parse("#4527A0") }, Color.White);
        Image(Node(box, "Lid", new Vector2(0.5f, 0.5f), new Vector2(290f, 60f), new Vector2(0f, 70f)),
            Panel(Color.Parse("#9575CD"), 14f, Gold, 5f), Color.White);
        Image(Node(box, "Ribbon", new Vector2(0.5f, 0.5f), new Vector2(44f, 210f), new Vector2(0f, 0f)), Panel(Gold, 6f, Orange), Color.White);
        Image(Node(box, "Star", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(0f, 110f)), UIShapes.Star(35f, Gold), Color.White);
        scene.boxSprite = box;
        scene.tapToOpenText = Label(view, "TapToOpen", Text("tap_to_open"), 36f, Color.White, new Vector2(700f, 60f), new Vector2(0f, -200f)).Object;
        return view;
    }

    static SceneObject BuildHowToPlay(SceneObject root, TutorialScene scene)
    {
        SceneObject view = Fill(root, "HowToPlay");
        // This backdrop takes raycasts but has no click handler, so a tap beside the panel does
        // not close the popup; the Ok button does that.
        Image(view, null, Night.WithAlpha(0.7f), raycast: true);
        SceneObject panel = Node(view, "Panel", new Vector2(0.5f, 0.5f), new Vector2(760f, 470f));
        Image(panel, Panel(Ink.WithAlpha(0.95f), 28f, Gold, 4f), Color.White);
        Label(panel, "Title", Text("how_to_play"), 48f, Gold, new Vector2(700f, 70f), new Vector2(0f, 180f));
        // A car under a falling hit, as the picture of the rule.
        SceneObject picture = Node(panel, "Picture", new Vector2(0.5f, 0.5f), new Vector2(300f, 150f), new Vector2(0f, 50f));
        Image(Node(picture, "Car", new Vector2(0.5f, 0.5f), new Vector2(200f, 60f), new Vector2(0f, -30f)),
            Panel(Color.Parse("#E8402E"), 14f, Color.Parse("#2E6FD8"), 4f), Color.White);
        Image(Node(picture, "Head", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(10f, 25f)),
            Sprite.Circle(0.5f, Color.Parse("#FFE0B2")) with { OutlineWidth = 3f, Outline = Ink }, Color.White);
        Image(Node(picture, "Hit", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(60f, 60f)), UIShapes.Star(35f, Gold), Color.White);
        Label(panel, "Text", Text("smash_opponents_head"), 32f, Color.White, new Vector2(700f, 80f), new Vector2(0f, -80f))
            .Object.AddComponent<TutorialText>();
        TextButton(panel, "Ok", "ok", new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), new Vector2(0f, -180f),
            Gold, Orange, Ink, scene.CloseHowToPlayPopup, 34f);
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Shared by the stage 2, stage 3 and lose screens, which differ in name and text keys alone.
    /// All of them pass the same click handler, so the scene must know from its own state which
    /// screen was tapped.
    /// </summary>
    static SceneObject BuildStageScreen(SceneObject root, TutorialScene scene, string name, string titleKey, string hintKey)
    {
        SceneObject view = Fill(root, name);
        Image(view, null, Color.Black.WithAlpha(0.88f), raycast: true);
        ClickButton(view, scene.PlayerClickedBlackScreen);
        Label(view, "Title", Text(titleKey), 64f, Gold, new Vector2(1000f, 90f), new Vector2(0f, 60f));
        Label(view, "Hint", Text(hintKey), 32f, Color.White, new Vector2(1000f, 60f), new Vector2(0f, -20f));
        Label(view, "Tap", Text("tap_to_continue"), 28f, Color.Parse("#B0BEC5"), new Vector2(900f, 50f), new Vector2(0f, -200f));
        view.SetActive(false);
        return view;
    }

    static SceneObject BuildPrize(SceneObject root, TutorialScene scene)
    {
        SceneObject view = Fill(root, "Prize");
        Image(view, Sprite.Rectangle(1f, 1f, Night.WithAlpha(0.9f)) with { GradientEnd = Color.Parse("#3A2A10") }, Color.White);
        Label(view, "Title", Text("tutorial_victory"), 60f, Gold, new Vector2(1000f, 90f), new Vector2(0f, 250f));
        // Holds the closed and open versions on the same centre, so swapping them does not shift
        // the chest: both bodies are 280 by 140 at (0, -40).
        SceneObject chest = Node(view, "Chest", new Vector2(0.5f, 0.5f), new Vector2(300f, 240f), new Vector2(0f, 0f));
        Image(Node(chest, "Glow", new Vector2(0.5f, 0.5f), new Vector2(460f, 460f)), Sprite.Circle(0.5f, Gold.WithAlpha(0.22f)), Color.White);

        SceneObject closed = Node(chest, "Closed", new Vector2(0.5f, 0.5f), new Vector2(300f, 240f));
        Image(Node(closed, "Body", new Vector2(0.5f, 0.5f), new Vector2(280f, 140f), new Vector2(0f, -40f)),
            Panel(Wood, 16f, Gold, 6f) with { GradientEnd = WoodDark }, Color.White);
        Image(Node(closed, "Lid", new Vector2(0.5f, 0.5f), new Vector2(300f, 90f), new Vector2(0f, 70f)),
            Panel(Color.Parse("#A86B35"), 40f, Gold, 6f), Color.White);
        Image(Node(closed, "Lock", new Vector2(0.5f, 0.5f), new Vector2(50f, 60f), new Vector2(0f, 20f)), Panel(Gold, 8f, Orange), Color.White);

        SceneObject open = Node(chest, "Open", new Vector2(0.5f, 0.5f), new Vector2(300f, 240f));
        Image(Node(open, "Body", new Vector2(0.5f, 0.5f), new Vector2(280f, 140f), new Vector2(0f, -40f)),
            Panel(Wood, 16f, Gold, 6f) with { GradientEnd = WoodDark }, Color.White);
        // Coins sit 50 apart from x = -100 to 100, and odd ones are raised by 18: the heights run
        // 35, 53, 35, 53, 35.
        for (int i = 0; i < 5; i++)
            Image(Node(open, "Coin" + i, new Vector2(0.5f, 0.5f), new Vector2(54f, 54f), new Vector2(-100f + i * 50f, 35f + (i % 2) * 18f)),
                Sprite.Circle(0.5f, Gold) with { OutlineWidth = 3f, Outline = Orange }, Color.White);
        open.SetActive(false);
        // The raised lid is a sibling of the open chest, not its child, so it has to be activated
        // separately. It sits at y = 140, against 70 for the closed lid.
        SceneObject openUp = Node(chest, "OpenLid", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, 140f));
        Image(openUp, Panel(Color.Parse("#A86B35"), 30f, Gold, 6f), Color.White);
        openUp.SetActive(false);

        SceneObject button = Node(view, "PrizeButton", new Vector2(0.5f, 0.5f), new Vector2(360f, 300f));
        // Fully transparent, present only to give the button an area that receives taps; the
        // view's backdrop does not take raycasts here.
        Image(button, null, Color.White.WithAlpha(0f), raycast: true);
        ClickButton(button, scene.OnClickReceivePrize);
        // A child of the button, so hiding the button also removes this hint and frees its place
        // for the prize label.
        Label(button, "Tap", Text("tap_to_open"), 34f, Color.White, new Vector2(600f, 60f), new Vector2(0f, -200f));

        // Where the tap hint stood, the open chest names its prize.
        scene.prizeLabel = Label(view, "PrizeGiven", "", 44f, Gold, new Vector2(800f, 64f), new Vector2(0f, -200f));
        scene.prizeLabel.Object.SetActive(false);
        scene.rewardChestClosed = closed;
        scene.rewardChestOpen = open;
        scene.rewardChestOpenUp = openUp;
        scene.rewardButton = button;
        view.SetActive(false);
        return view;
    }

    static SceneObject BuildIntro(SceneObject root)
    {
        SceneObject intro = Node(root, "Intro", new Vector2(0.5f, 0.5f), new Vector2(900f, 120f), new Vector2(0f, 120f));
        Label(intro, "Fight", Text("tutorial_fight"), 90f, Gold, new Vector2(900f, 120f));
        intro.SetActive(false);
        return intro;
    }

    /// <summary>
    /// Used both as the state's name and as the transition's target, which must match for the
    /// trigger to reach the clip.
    /// </summary>
    public const string IntroRunState = "run";

    // The fight call slams in: oversized and clear, it drops below its size and settles, fading in on the way.
    static Animator BuildIntroSequence(SceneObject intro)
    {
        // Scale goes from 2.4 to 0.9 at 0.16 s, up to 1.06 at 0.22 s, then to 1 at the end,
        // leaving the text at its laid-out size. The points are in time order, so
        // IntroSequenceSeconds must stay above 0.22.
        Curve slam = Curve.FromPoints([(0f, 2.4f), (0.16f, 0.9f), (0.22f, 1.06f), (TutorialScene.IntroSequenceSeconds, 1f)]);
        Animator animator = intro.AddComponent<Animator>();
        // A resting state with no tracks, so the intro's scale and alpha are left alone until the
        // trigger arrives.
        animator.States.Add(new AnimatorState { Name = "idle", Clip = new AnimationClip { Length = 0.01f } });
        animator.States.Add(new AnimatorState
        {
            Name = IntroRunState,
            Clip = new AnimationClip
            {
                Length = TutorialScene.IntroSequenceSeconds,
                Tracks =
                [
                    new AnimationTrack { Property = AnimatedProperty.ScaleX, Curve = slam },
                    new AnimationTrack { Property = AnimatedProperty.ScaleY, Curve = slam },
                    new AnimationTrack { Path = "Fight", Property = AnimatedProperty.Alpha, Curve = Curve.FromPoints([(0f, 0f), (0.12f, 1f)]) },
                ],
            },
        });
        animator.Transitions.Add(new AnimatorTransition { From = "*", To = IntroRunState, Trigger = TutorialScene.IntroTrigger });
        animator.DefaultState = "idle";
        animator.Play("idle");
        return animator;
    }

    /// <summary>
    /// The ring's 170-unit box pulses up to 1.08 times its size, a half-width of 91.8, which still
    /// fits within the 96 units between its centre and the screen edges.
    /// </summary>
    static SceneObject BuildRightButtonHighlight(SceneObject root)
    {
        // Centred where the match screen centres its right drive button.
        SceneObject ring = Node(root, "RightButtonHighlight", new Vector2(1f, 0f), new Vector2(170f, 170f), RightDriveButtonCentre, new Vector2(0.5f, 0.5f));
        Image(ring, Sprite.Circle(0.5f, Gold.WithAlpha(0.18f)) with { OutlineWidth = 8f, Outline = Gold }, Color.White);
        Label(ring, "Hint", Text("tutorial_hold_to_drive"), 26f, Color.White, new Vector2(360f, 50f), new Vector2(-60f, 120f));
        // The pulse is started here, so showing the hint takes no more than activating the ring.
        ring.AddComponent<TutorialBoxShake>().Begin(pulseOnly: true);
        ring.SetActive(false);
        return ring;
    }
}

/// <summary>Makes the loot box tremble harder until it bursts (and the drive hint pulse).</summary>
public sealed class TutorialBoxShake : Component
{
    bool _running;
    bool _pulseOnly;
    /// <summary>
    /// Seconds since Begin, which drive both the wave's phase and the build-up of the shake.
    /// </summary>
    float _elapsed;

    /// <summary>
    /// Calling it again restarts the motion from zero, so a shake builds up afresh; the mode is
    /// also replaced by the new argument.
    /// </summary>
    public void Begin(bool pulseOnly = false)
    {
        _running = true;
        _pulseOnly = pulseOnly;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        if (!_running)
            return;
        // Unscaled time keeps the motion at its own pace when the game clock is slowed or paused.
        _elapsed += World.Clock.UnscaledDeltaTime;
        if (_pulseOnly)
        {
            // Swings between 0.92 and 1.08, one full pulse taking 2π / 6, about 1.05 seconds.
            float s = 1f + 0.08f * MathF.Sin(_elapsed * 6f);
            Transform.LocalScale = new Vector2(s, s);
            return;
        }
        // Ramps from 0 to 1 over 2.5 seconds and then holds. At 1.25 seconds it is 0.5, so the
        // rotation swings within ±3 and the scale is 1.075; at full strength these are ±6 and
        // 1.15.
        float strength = MathF.Min(_elapsed / 2.5f, 1f);
        Transform.LocalRotation = MathF.Sin(_elapsed * 40f) * 6f * strength;
        float grow = 1f + 0.15f * strength;
        Transform.LocalScale = new Vector2(grow, grow);
    }
}
