/*
 * Assembles the gacha scene in code and registers it together with several demo variants. Build
 * creates the camera, background, tap area, box, cards and summary, hands them to one
 * GachaRewardsController and calls its Prepare last, when the references are set. The box demos go
 * through BuildDemoBox, which tries to provide a player and queues a sample loot box before Build,
 * since Prepare takes its box from that queue. Each of them then adds a small driver component
 * whose Update waits a moment and acts on the controller: tapping, claiming, dealing a car card or
 * opening a dialog.
 */
using Qv.Engine.Assets;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens;

namespace Qv.Client.Shop;

/// <summary>
/// The scene "Gacha", where every claimed reward is opened: a stage with the box, the reward and
/// car cards and the summary, all drawn from shapes; and "GachaDemo", which queues a box of every
/// reward kind and taps through it.
/// </summary>
public static class GachaScene
{
    public const string DemoName = "GachaDemo";

    /// <summary>
    /// Sky is both the camera's clear colour and the far end of the background gradient, so the
    /// picture blends into the area around it.
    /// </summary>
    static readonly Color Sky = Color.Parse("#1A1446");
    static readonly Color Deep = Color.Parse("#3D2A8A");

    /// <summary>
    /// Scenes are found by these names later: FinishGacha checks the registry before loading a
    /// target. Build returns its controller, so it is wrapped in a lambda that drops the result,
    /// while builders without a result are passed directly.
    /// </summary>
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(RewardManager.GachaSceneName, scene => Build(scene));
        registry.Register(DemoName, BuildDemo);
        registry.Register(BoxInfoDemoName, scene => BuildInfoDemo(scene, GachaInfoDemoDriver.Page.BoxInfo));
        registry.Register(CarInfoDemoName, scene => BuildInfoDemo(scene, GachaInfoDemoDriver.Page.CarInfo));
        registry.Register(OddsDemoName, scene => BuildInfoDemo(scene, GachaInfoDemoDriver.Page.Odds));
        registry.Register(AdRemovalPopupDemo.Name, AdRemovalPopupDemo.Build);
        registry.Register(SummaryDemoName, BuildSummaryDemo);
        registry.Register(CarOpeningDemoName, BuildCarOpeningDemo);
    }

    public const string SummaryDemoName = "GachaSummaryDemo";
    public const string CarOpeningDemoName = "GachaCarOpeningDemo";

    // A box of every kind of reward, an emblem part too, claimed at once: the summary's card of each kind.
    static void BuildSummaryDemo(Scene scene)
    {
        // The emblem is asked for only here; the other demos queue the same box without one.
        GachaRewardsController controller = BuildDemoBox(scene, emblem: true);
        scene.CreateObject("GachaSummaryDemoDriver").AddComponent<GachaSummaryDemoDriver>().controller = controller;
    }

    // The gacha scene's car card given a locked car with parts to unlock it: the unlock plays.
    static void BuildCarOpeningDemo(Scene scene)
    {
        // The queued box only gets the scene built. The card on show is made by the hold
        // component, which hides the box and never takes an entry from the queue.
        GachaRewardsController controller = BuildDemoBox(scene);
        scene.CreateObject("GachaCarOpeningHold").AddComponent<GachaCarOpeningHold>().controller = controller;
    }

    public const string BoxInfoDemoName = "GachaBoxInfoDemo";
    public const string CarInfoDemoName = "GachaCarInfoDemo";
    public const string OddsDemoName = "GachaOddsDemo";

    // The demo box before it is opened, with one of its information dialogs opened by the box's own button.
    static void BuildInfoDemo(Scene scene, GachaInfoDemoDriver.Page page)
    {
        // The box is left unopened, because the information bar is shown only until the box is
        // tapped or claimed.
        GachaRewardsController controller = BuildDemoBox(scene);
        var driver = scene.CreateObject("GachaInfoDemoDriver").AddComponent<GachaInfoDemoDriver>();
        driver.controller = controller;
        driver.page = page;
    }

    /// <summary>
    /// Creates the whole stage and returns its controller with the next loot box already taken.
    /// Callers must queue their box first, and may still change what is read later, such as the
    /// card delay.
    /// </summary>
    public static GachaRewardsController Build(Scene scene)
    {
        MenuScene.Enter(scene);
        SceneObject cameraObject = scene.CreateObject("Gacha Camera");
        cameraObject.AddComponent<Camera>().BackgroundColor = Sky;

        SceneObject root = scene.CreateObject("Gacha");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        // The gradient is drawn in the world, so the reveal bursts (world particles) show above it and behind the cards.
        SceneObject background = scene.CreateObject("Background");
        // A one-by-one sprite stretched to 40 by 12 world units; the sorting order of -100 keeps
        // it behind the other world sprites and the reveal particles.
        background.Transform.LocalScale = new Vector2(40f, 12f);
        var backgroundRenderer = background.AddComponent<SpriteRenderer>();
        backgroundRenderer.Sprite = Sprite.Rectangle(1f, 1f, Deep) with { GradientEnd = Sky };
        backgroundRenderer.SortingOrder = -100;
        Texture glowTexture = GeneratedTextures.SoftCircle(128, Color.White, hardness: 0f);
        SceneObject glow = UIBuild.Node(root, "Glow", new Vector2(0.5f, 0.55f), new Vector2(900f, 900f), default, new Vector2(0.5f, 0.5f));
        UIImage glowImage = UIBuild.Image(glow, Sprite.FromTexture(glowTexture, new Vector2(1f, 1f)), Color.Parse("#B39DDB").WithAlpha(0.35f));

        // The tap area lies under every card, so a tap anywhere advances the sequence.
        SceneObject touch = UIBuild.Fill(root, "TouchArea");
        // Invisible but still a raycast target: without the flag, taps beside the cards would
        // reach nothing and the sequence would stand still.
        UIBuild.Image(touch, null, Color.Clear, raycast: true);

        var controller = root.AddComponent<GachaRewardsController>();
        UIBuild.ClickButton(touch, controller.OnClick);
        // The box, the cards and the summary are added to the root after the tap area, which is
        // what keeps them above it.
        controller._touchArea = touch;
        controller._gachaIntro = BuildBox(root);
        controller._gachaRewardCard = BuildRewardCard(root);
        // The sparks are built on the scene rather than under the canvas, then passed in so that
        // the card's opening animation can play them.
        controller._gachaCarCard = BuildCarCard(root, CarOpeningAnimationController.BuildSparks(scene));
        controller._rewardParticles = RewardParticleEffectController.Create(scene.CreateObject("Reveal Effects"));
        BuildBoxInfoButtons(root, controller);
        // One loaded set of art is shared by the controller, both cards and the summary, so a
        // reward looks alike in each. It replaces the controller's default set and must be in
        // place before Prepare, which reads pictures, colours and sounds while it builds the
        // entries.
        GachaArtAssetsScriptable art = GachaArtAssetsScriptable.Load(root.World.GetSystem<AssetStore>());
        controller._gachaSummary = BuildSummary(root, controller, art);
        controller._gachaAssets = art;
        controller._gachaRewardCard._assets = art;
        controller._gachaCarCard._assets = art;
        var backgroundController = root.AddComponent<GachaBackgroundController>();
        // The background controller gets the camera and the glow image; Continue starts its
        // gradient routine when the box gives out its first card.
        backgroundController._camera = cameraObject.GetComponent<Camera>();
        backgroundController._glow = glowImage;
        controller._background = backgroundController;
        // The claim stands in the bottom-right corner, where the summary's OK comes, clear of the tap hint under the cards.
        controller._claimButton = UIBuild.TextButton(root, "ClaimAll", "gacha_claim_all", new Vector2(1f, 0f), new Vector2(300f, 80f), new Vector2(-190f, 50f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), UIBuild.Ink, controller.SkipToSummary);
        // The hint breathes, white then gold, so a waiting player's eye finds it.
        UIRichText hint = UIBuild.RichLabel(root, "Hint", UIBuild.Text("gacha_tap_hint"), 26f, Color.White.WithAlpha(0.75f), new Vector2(500f, 40f), new Vector2(0f, -320f));
        LoopingTextPrompt prompt = hint.Object.AddComponent<LoopingTextPrompt>();
        prompt._label = hint;
        // Both entries carry the same text and differ in colour only, so the words stay put while
        // the colour changes. At 1.6 seconds each, one white and one gold breath take 3.2 seconds.
        prompt.SetTextPromptEntries(
        [
            new TextPromptEntry(hint.Text, Breathing(Color.White), HintBreathSeconds),
            new TextPromptEntry(hint.Text, Breathing(UIBuild.Gold), HintBreathSeconds),
        ]);
        // Has to stay last. The controller reaches its pieces through null checks, so one assigned
        // after this call would be skipped silently: a card would not be hidden, or the claim
        // button would keep its built state.
        controller.Prepare();
        return controller;
    }

    public const float HintBreathSeconds = 1.6f;

    /// <summary>
    /// The colour is constant and only the alpha moves, from 0.75 down to 0.3 and back. Starting
    /// and ending on the same value avoids a jump when one entry gives way to the next, and it
    /// matches the alpha the label is created with.
    /// </summary>
    static Gradient Breathing(Color colour) =>
        new([(0f, colour), (1f, colour)], [(0f, 0.75f), (0.5f, 0.3f), (1f, 0.75f)]);

    static GachaBox BuildBox(SceneObject root)
    {
        // The lid and the screen below are children of this node, so whatever moves or hides the
        // box takes them along.
        SceneObject o = UIBuild.Node(root, "Box", new Vector2(0.5f, 0.5f), new Vector2(320f, 260f), new Vector2(0f, 10f), new Vector2(0.5f, 0.5f));
        var box = o.AddComponent<GachaBox>();
        // The controller looks this component up on the box and shakes it on the tap that starts
        // the burst.
        o.AddComponent<TapToShake>();
        box._lootboxGraphic = UIBuild.Image(o, UIBuild.Panel(Color.White, 30f, UIBuild.Ink, 6f) with { GradientEnd = Color.Parse("#9E9E9E") }, Color.Parse("#64B5F6"));
        // The lid hangs on the box's top edge. At 350 against 320 wide it overhangs by 15 on each
        // side, and with its centre 10 below the edge and a height of 70 it rises 25 above it.
        SceneObject lid = UIBuild.Node(o, "Lid", new Vector2(0.5f, 1f), new Vector2(350f, 70f), new Vector2(0f, -10f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(lid, UIBuild.Panel(Color.Parse("#ECEFF1"), 22f, UIBuild.Ink, 6f) with { GradientEnd = Color.Parse("#90A4AE") }, Color.White);
        SceneObject screen = UIBuild.Node(o, "Screen", new Vector2(0.5f, 0.45f), new Vector2(180f, 110f), default, new Vector2(0.5f, 0.5f));
        box._lootboxScreenGraphic = UIBuild.Image(screen, UIBuild.Panel(Color.Parse("#0D1B2A"), 16f, Color.Parse("#80DEEA"), 4f), Color.White);
        UIShapesLabel(screen, "?", 80f, UIBuild.Gold);
        return box;
    }

    // What the box holds, before it is opened: its contents, its cars and the odds of each rarity.
    static void BuildBoxInfoButtons(SceneObject root, GachaRewardsController controller)
    {
        // Three buttons 180 wide stand at -200, 0 and 200, which leaves gaps of 20 and fills 580
        // of the bar's 600. A fourth would need a new layout.
        SceneObject bar = UIBuild.Node(root, "BoxInfo", new Vector2(0.5f, 0f), new Vector2(600f, 60f), new Vector2(0f, 170f), new Vector2(0.5f, 0.5f));
        Color top = Color.Parse("#B39DDB"), bottom = Color.Parse("#5E35B1");
        SceneObject info = UIBuild.TextButton(bar, "Info", "gacha_box_info", new Vector2(0.5f, 0.5f), new Vector2(180f, 56f), new Vector2(-200f, 0f), top, bottom, Color.White, () => { }, 24f);
        controller._gachaBoxInfoButton = info.AddComponent<GachaBoxInfoButton>();
        UIBuild.TextButton(bar, "Cars", "gacha_box_cars", new Vector2(0.5f, 0.5f), new Vector2(180f, 56f), default, top, bottom, Color.White, controller.ShowBoxCars, 24f);
        SceneObject odds = UIBuild.TextButton(bar, "Odds", "gacha_odds", new Vector2(0.5f, 0.5f), new Vector2(180f, 56f), new Vector2(200f, 0f), top, bottom, Color.White, () => { }, 24f);
        // The button must exist before the component can be added to it, so it is made with an
        // empty handler and its click is wired to ShowInfo afterwards.
        controller._probabilitiesButton = odds.AddComponent<ProbabilitiesInfoButton>();
        UIBuild.ClickButton(odds, controller._probabilitiesButton.ShowInfo);
        controller._boxInfoBar = bar;
        // Hidden until ShowBoxInfo finds a configuration row; rewards without a box never show it.
        bar.SetActive(false);
    }

    static void UIShapesLabel(SceneObject parent, string text, float size, Color colour) =>
        UIBuild.Label(parent, "Mark", text, size, colour, new Vector2(160f, 100f));

    /// <summary>
    /// Builds an empty card: the icon has no sprite and the labels no text until an entry is shown.
    /// The glow and the podium are drawn mainly in white, so a tint set on the image gives them
    /// their colour.
    /// </summary>
    internal static GachaRewardCard BuildRewardCard(SceneObject root)
    {
        SceneObject o = UIBuild.Node(root, "RewardCard", new Vector2(0.5f, 0.5f), new Vector2(520f, 520f), default, new Vector2(0.5f, 0.5f));
        var card = o.AddComponent<GachaRewardCard>();
        SceneObject glow = UIBuild.Node(o, "Glow", new Vector2(0.5f, 0.55f), new Vector2(420f, 420f), default, new Vector2(0.5f, 0.5f));
        card._glow = UIBuild.Image(glow, Sprite.Circle(0.5f, Color.White) with { GradientEnd = Color.White.WithAlpha(0f), GradientDirection = GradientDirection.Radial }, Color.White);
        SceneObject podium = UIBuild.Node(o, "Podium", new Vector2(0.5f, 0.25f), new Vector2(320f, 60f), default, new Vector2(0.5f, 0.5f));
        card._podiumTop = UIBuild.Image(podium, Sprite.Ellipse(1f, 1f, Color.White) with { GradientEnd = Color.Parse("#607D8B"), OutlineWidth = 4f, Outline = UIBuild.Ink }, Color.White);
        card._podium = podium;
        SceneObject icon = UIBuild.Node(o, "Icon", new Vector2(0.5f, 0.55f), new Vector2(160f, 160f), default, new Vector2(0.5f, 0.5f));
        card._icon = UIBuild.Image(icon, null, Color.White);
        // Rich labels where a currency tag may follow (a duplicate's bolts, surplus parts' coins), so it is drawn as its icon.
        card._titleLabel = IAPCardInfo.RichLabel(o, "Title", 54f, Color.White, new Vector2(700f, 70f), new Vector2(0f, 230f));
        // This label and the next overlap, covering -220 to -140 and -225 to -175. The entries
        // keep them apart: a currency entry has an amount and no subtitle, while helmets, arenas
        // and emblems have a subtitle and no amount.
        card._amountLabel = UIBuild.Label(o, "Amount", "", 64f, Color.White, new Vector2(500f, 80f), new Vector2(0f, -180f));
        card._contentNameLabel = UIBuild.Label(o, "ContentName", "", 36f, Color.White, new Vector2(700f, 50f), new Vector2(0f, -200f));
        return card;
    }

    // The card pops open wider than tall, then settles: each axis overshoots on its own beat.
    static readonly Curve s_cardOpeningX = Curve.FromPoints([(0f, 0f), (0.6f, 1.12f), (1f, 1f)]);
    /// <summary>
    /// The height peaks later and lower than the width, 1.08 at three quarters against 1.12 at 0.6.
    /// Both curves start at 0 and end at exactly 1; any other end value would leave the card at the
    /// wrong size.
    /// </summary>
    static readonly Curve s_cardOpeningY = Curve.FromPoints([(0f, 0f), (0.75f, 1.08f), (1f, 1f)]);

    /// <summary>
    /// Uses one scale clip per axis, because a uniform clip could not let width and height follow
    /// different curves. The clips sit on the card itself, so everything inside scales with it.
    /// </summary>
    static FloatQvAnimationSequence BuildCardOpening(SceneObject card)
    {
        var sequence = card.AddComponent<FloatQvAnimationSequence>();
        sequence._animationSequenceName = "CarCardOpening";
        sequence._animationClips.Add(new FloatQvAnimationSequence.AnimationEntry(1f, 0.3f, card.AddComponent<ScaleXQvAnimationClip>(), 0f, s_cardOpeningX));
        sequence._animationClips.Add(new FloatQvAnimationSequence.AnimationEntry(1f, 0.35f, card.AddComponent<ScaleYQvAnimationClip>(), 0f, s_cardOpeningY));
        return sequence;
    }

    /// <summary>
    /// Builds the card from back to front: panel, podium, opening effect, car, tint, lock, badge,
    /// gauge and labels. Keep that order when adding parts, since later siblings are drawn over
    /// earlier ones.
    /// </summary>
    internal static GachaCarCard BuildCarCard(SceneObject root, ParticleSystem sparks)
    {
        SceneObject o = UIBuild.Node(root, "CarCard", new Vector2(0.5f, 0.5f), new Vector2(640f, 560f), default, new Vector2(0.5f, 0.5f));
        var card = o.AddComponent<GachaCarCard>();
        card._animationSequence = BuildCardOpening(o);
        UIBuild.Image(o, UIBuild.Panel(Color.Parse("#241E5C").WithAlpha(0.85f), 30f, Color.Parse("#9575CD"), 4f), Color.White);
        card._partsTitleLabel = UIBuild.Label(o, "CarName", "", 50f, Color.White, new Vector2(600f, 64f), new Vector2(0f, 230f));
        SceneObject podium = UIBuild.Node(o, "Podium", new Vector2(0.5f, 0.5f), new Vector2(360f, 60f), new Vector2(0f, 20f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(podium, Sprite.Ellipse(1f, 1f, Color.Parse("#B0BEC5")) with { GradientEnd = Color.Parse("#455A64"), OutlineWidth = 4f, Outline = UIBuild.Ink }, Color.White);
        // Placed at the same height as the car picture, 95, so that the effect is centred on the
        // car, and created before it so that the car stands in front.
        card._carOpeningAnimationController = CarOpeningAnimationController.Build(o, new Vector2(0f, 95f), sparks);
        SceneObject thumb = UIBuild.Node(o, "Car", new Vector2(0.5f, 0.5f), new Vector2(300f, 126f), new Vector2(0f, 95f), new Vector2(0.5f, 0.5f));
        card._carThumb = UIBuild.Image(thumb, null, Color.White);
        foreach (float x in new[] { -95f, 95f })
        {
            // The tyres are children of the car picture and centred on its lower edge, so they
            // move and hide with it.
            SceneObject tyre = UIBuild.Node(thumb, "Tyre", new Vector2(0.5f, 0f), new Vector2(74f, 74f), new Vector2(x, 0f), new Vector2(0.5f, 0.5f));
            UIBuild.Image(tyre, Sprite.Circle(0.5f, Color.Parse("#37474F")) with { GradientEnd = Color.Parse("#1C262B"), GradientDirection = GradientDirection.Radial, OutlineWidth = 4f, Outline = Color.Parse("#0E1417") }, Color.White);
        }
        // The live car: the podium camera's picture above the rig's own floor stands on the card's podium,
        // its mirror faint on the podium's face.
        SceneObject view = UIBuild.Node(o, "CarView", new Vector2(0.5f, 0.5f), new Vector2(360f, 200f), new Vector2(0f, 120f), new Vector2(0.5f, 0.5f));
        card._carRenderView = UIBuild.Image(view, null, Color.White);
        // Cuts out the middle of the camera's picture, from 0.15 to 0.85 across and from 0.2 to
        // 0.82 down, where the floor line lies.
        card._carRenderView.UvRect = new Rect(0.15f, 0.2f, 0.7f, 0.62f);
        view.SetActive(false);
        SceneObject mirror = UIBuild.Node(o, "CarViewReflection", new Vector2(0.5f, 0.5f), new Vector2(360f, 38f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f));
        card._carRenderViewReflection = UIBuild.Image(mirror, null, Color.White.WithAlpha(0.25f));
        // The negative height turns the strip upside down: it starts at the floor line, 0.82, and
        // runs back to 0.70. The two images meet at y 20, the view covering 20 to 220 and the
        // mirror -18 to 20, at nearly the same scale. Moving or cropping one without the other
        // opens a visible seam.
        card._carRenderViewReflection.UvRect = new Rect(0.15f, 0.82f, 0.7f, -0.12f);
        mirror.SetActive(false);
        SceneObject tint = UIBuild.Node(o, "Tint", new Vector2(0.5f, 0.5f), new Vector2(330f, 170f), new Vector2(0f, 90f), new Vector2(0.5f, 0.5f));
        card._carTint = UIBuild.Image(tint, UIBuild.Panel(Color.White, 40f, Color.Clear, 0f), Color.White);
        SceneObject lockIcon = UIBuild.Node(o, "Lock", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(0f, 95f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(lockIcon, UIBuild.Panel(Color.Parse("#FFD54F"), 14f, UIBuild.Ink, 4f), Color.White);
        UIBuild.Label(lockIcon, "Mark", "?", 44f, UIBuild.Ink, new Vector2(70f, 70f));
        // The controller side never touches the lock; the card is given the whole node, so the
        // panel and its mark are shown and hidden together.
        card._lock = lockIcon;
        SceneObject badge = UIBuild.Node(o, "LevelBadge", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(-250f, 200f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(badge, Sprite.Circle(0.5f, Color.Parse("#4FC3F7")) with { OutlineWidth = 4f, Outline = UIBuild.Ink }, Color.White);
        card._levelLabel = UIBuild.Label(badge, "Level", "1", 36f, UIBuild.Ink, new Vector2(70f, 70f));
        card._levelBadge = badge;

        SceneObject gauge = UIBuild.Node(o, "Gauge", new Vector2(0.5f, 0.5f), new Vector2(440f, 50f), new Vector2(0f, -70f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(gauge, UIBuild.Panel(Color.Parse("#0E1633"), 14f, Color.White.WithAlpha(0.85f), 3f), Color.White);
        SceneObject fill = UIBuild.Fill(gauge, "Fill");
        // Insets the fill by 5 on each side, leaving 430 by 40 inside the 440 by 50 frame, so the
        // outline stays visible even when the gauge is full.
        fill.GetComponent<RectLayout>()!.Stretch(5f, 5f, 5f, 5f);
        card._partsGaugeFill = UIBuild.Image(fill, null, Color.White);
        SceneObject highlight = UIBuild.Fill(gauge, "Highlight");
        // Starts both fully transparent and inactive, so the gauge shows no white flash before the
        // highlight is used.
        card._partsGaugeHighlight = UIBuild.Image(highlight, UIBuild.Panel(Color.White, 14f, Color.Clear, 0f), Color.White.WithAlpha(0f));
        highlight.SetActive(false);
        card._partsAmountLabel = UIBuild.Label(gauge, "Amount", "", 30f, Color.White, new Vector2(420f, 46f));
        card._partsGivenLabel = UIBuild.Label(o, "PartsGiven", "", 36f, UIBuild.Gold, new Vector2(600f, 46f), new Vector2(0f, -125f));
        card._partsHelpLabel = UIBuild.Label(o, "Help", "", 30f, Color.White, new Vector2(600f, 40f), new Vector2(0f, -175f));
        // A rich label, because the coins' currency tag has to be drawn as an icon; a plain label
        // would print the tag.
        card._coinConversionLabel = IAPCardInfo.RichLabel(o, "Coins", 32f, UIBuild.Gold, new Vector2(300f, 40f), new Vector2(200f, -125f));
        card._carLoreLabel = UIBuild.Label(o, "Lore", "", 26f, Color.White.WithAlpha(0.8f), new Vector2(600f, 40f), new Vector2(0f, -225f));
        return card;
    }

    static GachaSummaryController BuildSummary(SceneObject root, GachaRewardsController controller, GachaArtAssetsScriptable art)
    {
        SceneObject o = UIBuild.Fill(root, "Summary");
        var summary = o.AddComponent<GachaSummaryController>();
        summary._assets = art;
        // The light swells in behind the cards once they are all there.
        SceneObject light = UIBuild.Node(o, "SpinLight", new Vector2(0.5f, 0.5f), new Vector2(760f, 760f), new Vector2(0f, 10f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(light, Sprite.Circle(0.5f, Color.Parse("#FFF59D")) with { GradientEnd = Color.Parse("#FFF59D").WithAlpha(0f), GradientDirection = GradientDirection.Radial }, Color.White.WithAlpha(0.3f));
        light.AddComponent<UniformScaleQvAnimationClip>();
        // Starts at zero size so that the scale clip added above can let it grow; at any other
        // size it would be visible before the cards are there.
        light.Transform.LocalScale = Vector2.Zero;
        summary._spinLight = light;
        summary._youGotLabel = UIBuild.Label(o, "Title", UIBuild.Text("gacha_summary_title"), 52f, UIBuild.Gold, new Vector2(800f, 70f), new Vector2(0f, 300f));
        summary._youGotLabel.Object.AddComponent<UniformScaleQvAnimationClip>();
        summary._guaranteedItemsContent = UIBuild.Node(o, "GuaranteedItems", new Vector2(0.5f, 0.5f), new Vector2(1100f, 250f), new Vector2(0f, 135f), new Vector2(0.5f, 0.5f));
        summary._bonusItemsGO = UIBuild.Node(o, "BonusItems", new Vector2(0.5f, 0.5f), new Vector2(1100f, 250f), new Vector2(0f, -150f), new Vector2(0.5f, 0.5f));
        // One node is both the switch for the bonus row and the parent of its cards, so hiding the
        // row hides the cards in it.
        summary._bonusItemsContent = summary._bonusItemsGO;
        // Sits between the two rows: the upper one ends at y 10 and the lower one begins at -25,
        // and this label is centred at -8. Changing a row's height or position means moving it
        // too.
        SceneObject bonus = UIBuild.Node(o, "BonusLabel", new Vector2(0.5f, 0.5f), new Vector2(220f, 40f), new Vector2(0f, -8f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(bonus, UIBuild.Panel(Color.Parse("#7E57C2"), 18f, UIBuild.Gold, 2f), Color.White);
        UIBuild.Label(bonus, "Text", UIBuild.Text("gacha_summary_bonus"), 24f, Color.White, new Vector2(220f, 40f));
        summary._bonusLabel = bonus;
        // The five card kinds, kept hidden: each reward gets a copy of its kind.
        SceneObject templates = UIBuild.Node(o, "CardTemplates", new Vector2(0.5f, 0.5f), Vector2.Zero);
        summary._currencySummaryCard = GachaCurrencySummaryCard.Build(templates, art);
        summary._contentSummaryCard = GachaContentSummaryCard.Build(templates, art, arena: false);
        summary._arenaSummaryCard = GachaContentSummaryCard.Build(templates, art, arena: true);
        summary._carSummaryCard = GachaCarSummaryCard.Build(templates, art);
        summary._emblemSummaryCard = GachaEmblemSummaryCard.Build(templates, art);
        foreach (SceneObject template in (ReadOnlySpan<SceneObject>)[summary._currencySummaryCard, summary._contentSummaryCard, summary._arenaSummaryCard, summary._carSummaryCard, summary._emblemSummaryCard])
            template.SetActive(false);
        // Low in the corner: with two rows the bonus row's last card reaches down to 90 px above the bottom.
        UIBuild.TextButton(o, "Ok", "gacha_ok", new Vector2(1f, 0f), new Vector2(240f, 72f), new Vector2(-160f, 46f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, summary.OnOKButtonOnClick);
        return summary;
    }

    // ---- The demo: a box of every reward kind, tapped through ----

    static void BuildDemo(Scene scene)
    {
        GachaRewardsController controller = BuildDemoBox(scene);
        // Set after Build, which is early enough because the delay is read only when a card is
        // dealt. It keeps the wait short enough for the driver's regular taps.
        controller._rewardCardDelay = 0.1f;
        scene.CreateObject("GachaDemoDriver").AddComponent<GachaDemoDriver>().controller = controller;
    }

    /// <summary>
    /// Queues the sample box and only then builds the scene, as Build ends by taking the next box.
    /// MenuScene.Enter runs here and again inside Build, so it has to bear two calls on one scene.
    /// If no player can be provided, no box is added.
    /// </summary>
    static GachaRewardsController BuildDemoBox(Scene scene, bool emblem = false)
    {
        MenuScene.Enter(scene);
        EnsureDemoPlayer(scene);
        if (UserStateManager.TryGetPlayer(out PlayerModel? player))
            RewardManager.Require().AddLootBox(DemoBox(player, emblem));
        return Build(scene);
    }

    // Opened on its own, a demo plays on a local guest on the shipped configuration.
    static void EnsureDemoPlayer(Scene scene)
    {
        // A player who is already there is kept, so a demo opened from a running session uses that
        // session's data. Without an online manager or a shipped configuration nothing is created,
        // and BuildDemoBox then adds no box.
        if (!UserStateManager.TryGetPlayer(out _) && OnlineManager.Instance is { } online && online.TryUseShippedConfig())
        {
            // Reuses a state manager that exists and creates one only when there is none, so the
            // local state is set on the instance the rest of the client asks.
            UserStateManager users = UserStateManager.Instance ?? scene.CreateObject("UserStateManager").AddComponent<UserStateManager>();
            users.SetLocalState(online.CreateOfflineModel());
        }
    }

    /// <summary>
    /// Fills a result from whatever the configuration holds. Each lookup tolerates an empty table:
    /// a missing emblem, helmet or arena is left out, and fewer than two cars give fewer part
    /// rewards.
    /// </summary>
    static LootBox DemoBox(PlayerModel player, bool emblem = false)
    {
        SharedGameConfig config = player.GameConfig;
        var result = new LogicGachaResult { BoxType = LogicGachaBoxType.BigBox, Coins = 250, Gems = 12, Bolts = 30, Wrenches = 4 };
        // Takes the first illustration with an id above zero; if there is none, the field keeps
        // its default.
        if (emblem && config.EmblemInfos.Values.FirstOrDefault(e => e.Type == LogicEmblemType.Illustration && e.Id > 0) is { } illustration)
            result.EmblemIllustration = illustration.Id;
        if (config.HelmetData.Values.FirstOrDefault() is { Id: { } helmet })
            result.Helmets.Add(helmet);
        if (config.ArenaData.Values.FirstOrDefault() is { Id: { } arena })
            result.Arenas.Add(arena);
        // A locked car that unlocks with parts to spare, and an owned one that grows.
        foreach (LogicCarInfo car in config.CarData.Values.Where(c => c.Id != null).Take(2))
            result.CarParts.Add(new LogicCarPartsInfo { CarId = car.Id, NumParts = 12 });
        // A box with its own rarity chances, so that its information dialogs show every list.
        LogicGachaBoxId? boxId = (config.GachaBoxes.Values.FirstOrDefault(b => b.BoxType != LogicGachaBoxType.None && b.RarityChances?.MaybeRef != null)
            ?? config.GachaBoxes.Values.FirstOrDefault(b => b.BoxType != LogicGachaBoxType.None))?.Id;
        // The claim is switched off, so the claim button stays hidden in the demos, but the
        // summary is allowed. The summary demo still works, as its driver calls SkipToSummary
        // directly. A null box id, when no configured box has a type, makes Prepare skip the
        // intro.
        return new LootBox(player, boxId, result, null, allowClaimAll: false, allowSummary: true);
    }
}

/// <summary>Taps through the demo box as a player would, a little over a tap a second.</summary>
public sealed class GachaDemoDriver : Component
{
    public GachaRewardsController? controller;
    /// <summary>
    /// The first tap comes after 0.8 seconds and the later ones 1.1 seconds apart.
    /// </summary>
    float _next = 0.8f;

    protected override void Update()
    {
        // Stops at the summary, because one more tap there would finish the scene and take the
        // picture away.
        if (controller == null || controller.IsDestroyed || controller.Sequence == GachaSequence.Summary)
            return;
        _next -= Clock.DeltaTime;
        if (_next > 0f)
            return;
        // Restarts the full interval instead of adding to the remainder, so a long frame delays
        // the next tap and never causes two in quick succession.
        _next = 1.1f;
        controller.OnClick();
    }
}

/// <summary>
/// Deals the car-opening demo's card: a car still locked, given its unlock cost and three parts
/// more; then holds the scene still at the height of the burst, so the picture shows the unlock.
/// </summary>
public sealed class GachaCarOpeningHold : Component
{
    public GachaRewardsController? controller;
    /// <summary>
    /// The point on the animator's StateTime at which the clock is stopped; raise it to hold a
    /// later moment of the burst.
    /// </summary>
    public float _holdAt = 0.62f;
    float _wait = 0.3f;
    bool _dealt;
    bool _held;

    protected override void Update()
    {
        if (controller == null || controller.IsDestroyed || controller._gachaCarCard is not { } card)
            return;
        // Until the card is dealt, each frame tries again once the wait is over, so a player or
        // configuration that arrives late is still picked up.
        if (!_dealt)
        {
            _wait -= Clock.DeltaTime;
            if (_wait > 0f || !UserStateManager.TryGetPlayer(out PlayerModel? player)
                || player.GameConfig.CarData.Values.FirstOrDefault(c => c.Id != null) is not { Id: { } carId } info)
                return;
            _dealt = true;
            // The queued box is still at its intro, so its pieces are hidden by hand; the
            // controller's own sequence does not move.
            controller._gachaIntro?.EnableGachaBox(false);
            controller._claimButton?.SetActive(false);
            controller._boxInfoBar?.SetActive(false);
            const int unlockCost = 10;
            // This car exists only as the start state for the entry. Level 0 with no parts and a
            // duplicate flag of false is what makes it count as new.
            var locked = new LogicCar(info) { Level = 0, NumParts = 0 };
            RewardEntry entry = controller.CreateCarRewardEntry(carId, false, unlockCost + 3, 0, locked);
            // The configured limits are overridden because the first paid cost can vary and a free
            // first level would give an unlock limit of 0. Here 13 parts meet a limit of 10, which
            // leaves 3, well short of the next limit of at least 20. Both values must be set
            // before the card reads the entry.
            entry.UnlockLimit = unlockCost;
            entry.MaxCarParts = Math.Max(entry.MaxCarParts, 20);
            card.EnableGachaCarCard(true);
            card.ShowCarRewardCard(entry);
            return;
        }
        if (card._carOpeningAnimationController is not { IsPlaying: true, _animator: { } animator })
            return;
        // Waits for the opening's own animator state, since a time taken from another state would
        // freeze the wrong picture. The flag lets the clock be stopped only once.
        if (!_held && animator.CurrentState == CarOpeningAnimationController.StateName && animator.StateTime >= _holdAt)
        {
            _held = true;
            Clock.TimeScale = 0f;
        }
    }

    // The held time is the demo's own: leaving the scene lets the clock run again.
    protected override void OnDestroy()
    {
        // The time scale is global, so it is restored only if this component stopped it; otherwise
        // a value set elsewhere would be overwritten.
        if (_held)
            Clock.TimeScale = 1f;
    }
}

/// <summary>Claims the demo box at once, as the claim button would, so that the summary shows.</summary>
public sealed class GachaSummaryDemoDriver : Component
{
    public GachaRewardsController? controller;
    float _wait = 0.3f;

    protected override void Update()
    {
        // Also serves as the once-only guard: SkipToSummary sets the sequence to Summary, so later
        // frames return here without a flag of their own.
        if (controller == null || controller.IsDestroyed || controller.Sequence == GachaSequence.Summary)
            return;
        _wait -= Clock.DeltaTime;
        if (_wait <= 0f)
            controller.SkipToSummary();
    }
}

/// <summary>Opens one of the box's information dialogs once the demo box stands on screen, as its button would.</summary>
public sealed class GachaInfoDemoDriver : Component
{
    public enum Page { BoxInfo, CarInfo, Odds }

    public GachaRewardsController? controller;
    public Page page;
    /// <summary>
    /// Counted down in Update, which gives the scene about 0.3 seconds on screen before the dialog
    /// opens.
    /// </summary>
    float _wait = 0.3f;
    bool _opened;

    protected override void Update()
    {
        if (_opened || controller == null || controller.IsDestroyed)
            return;
        _wait -= Clock.DeltaTime;
        if (_wait > 0f)
            return;
        // Set before the dialog is opened, so the request is made once even if the button or the
        // box row turns out to be missing.
        _opened = true;
        switch (page)
        {
            case Page.BoxInfo:
                controller._gachaBoxInfoButton?.OnClickListener();
                break;
            case Page.CarInfo:
                // Goes through the controller, which needs the box row and does nothing without
                // one; the other two pages use the button components that ShowBoxInfo filled.
                controller.ShowBoxCars();
                break;
            default:
                controller._probabilitiesButton?.ShowInfo();
                break;
        }
    }
}
