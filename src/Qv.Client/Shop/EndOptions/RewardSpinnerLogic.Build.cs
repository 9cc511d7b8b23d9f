/*
 * Builds the reward wheel's screen: a shade, the wheel with its effects, and a side column with
 * the host and the buttons. Build adds the logic and appearance components first and fills their
 * fields as it makes each node, so the handlers and the entrance animation find their targets.
 * Order matters among siblings, since later nodes are drawn over earlier ones. The root is
 * switched off last, so the screen comes back inactive and fully wired.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop.EndOptions;

public sealed partial class RewardSpinnerLogic
{
    /// <summary>
    /// The other sizes follow from this: the disc is 460 across, the rim round it 500 and the area
    /// that holds everything 660. Changing it resizes the wheel but not the slots, whose sizes are
    /// fixed.
    /// </summary>
    public const float WheelRadius = 230f;

    /// <summary>The wheel's centre from the screen's.</summary>
    public static readonly Vector2 WheelCentre = new(-120f, -10f);

    /// <summary>
    /// While a story character speaks for the wheel from the bottom of the screen, the wheel stands
    /// this much smaller and higher, so her bubble covers none of its slots.
    /// </summary>
    public const float MadeRoomScale = 0.75f;
    /// <summary>
    /// Goes together with the scale. At 0.75 the disc's radius drops from 230 to 172.5; shrunk
    /// about its centre and raised by 80, its lower edge moves from -240 to -102.5.
    /// </summary>
    public const float MadeRoomLift = 80f;
    static readonly Color Wood = Color.Parse("#5D4037");
    static readonly Color Rim = Color.Parse("#FFB300");

    /// <summary>The wheel screen, drawn from shapes over the given parent; hidden until <see cref="Setup"/>.</summary>
    public static RewardSpinnerLogic Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "RewardSpinner");
        // Spun once the match is over: what lies behind is kept still under the shade, the wheel drawn live.
        Image(root, null, Ink.WithAlpha(0.78f), raycast: true).HoldsWhatIsBelow = true;
        // Both components go on the root before any widget exists, because the buttons need the
        // spinner's methods and the effects are handed to the appearance as they are made.
        RewardSpinnerLogic spinner = root.AddComponent<RewardSpinnerLogic>();
        var look = root.AddComponent<RewardSpinnerAppearance>();
        SceneObject title = Node(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(900f, 60f), new Vector2(0f, 318f));
        Label(title, "Text", Text("reward_spinner_title"), 44f, Gold, new Vector2(900f, 60f));

        // The wheel and its effects stand together, so they can make room for a speaker below them.
        SceneObject area = Node(root, "WheelArea", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius + 200f, 2f * WheelRadius + 200f), WheelCentre);
        // Styles, flames, wheel and splash are all children of this area, so moving or scaling its
        // layout takes them along together.
        spinner._wheelArea = area.GetComponent<RectLayout>();
        // The decorations of the wheel's styles, behind it: the server names one with the result.
        SceneObject styles = Node(area, "Styles", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius + 200f, 2f * WheelRadius + 200f));
        // The node names come from the enum's members, so a style can be found by its enum name. A
        // new style needs a node of its own here.
        BuildStyle(styles, nameof(SpinnerGraphicStyle.Default), Color.Parse("#FFE082"), 0.35f);
        BuildStyle(styles, nameof(SpinnerGraphicStyle.Rift), Color.Parse("#B388FF"), 0.7f);
        BuildStyle(styles, nameof(SpinnerGraphicStyle.Christmas), Color.Parse("#81C784"), 0.6f);
        spinner._graphicStylesParent = styles;
        // Made before the wheel so that it burns behind it. At 570 across against the wheel's 500,
        // a band of 35 shows round the rim.
        SceneObject burn = Node(area, "Burning", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius + 110f, 2f * WheelRadius + 110f));
        Image(burn, Sprite.Circle(0.5f, Color.Parse("#FF7043")) with { GradientEnd = Color.Parse("#FF7043").WithAlpha(0f), GradientDirection = GradientDirection.Radial }, Color.White);
        var burning = burn.AddComponent<SpinnerEffect>();
        // Makes the burn flicker until it is stopped; the splash further down leaves this off and
        // plays once.
        burning._loop = true;
        look._burningEffect = burning;

        SceneObject wheel = Node(area, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius + 40f, 2f * WheelRadius + 40f));
        // The corner radius of 250 is half of the 500 size, which turns the panel into a circle.
        // The disc inside does the same with 230.
        Image(wheel, Panel(Rim, WheelRadius + 20f, Wood, 8f), Color.White);
        SceneObject disc = Node(wheel, "Disc", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius, 2f * WheelRadius));
        Image(disc, Panel(Color.Parse("#7B1FA2"), WheelRadius, Color.Parse("#4A148C"), 6f) with { GradientEnd = Color.Parse("#4A148C") }, Color.White);
        // Under the slots, the spokes that part them.
        SceneObject dividers = Node(wheel, "Dividers", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius, 2f * WheelRadius));
        SpinnerDividers spokes = dividers.AddComponent<SpinnerDividers>();
        // The spokes end 4 short of the disc's radius, at 226, which keeps them off its very edge.
        spokes.outerRadius = WheelRadius - 4f;
        spokes.color = Rim;
        SceneObject slots = Node(wheel, "Slots", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius, 2f * WheelRadius));
        RadialLayoutGroup layout = slots.AddComponent<RadialLayoutGroup>();
        // The dividers get the same group that places the slots, so the spokes have the slots'
        // arrangement to go by. It can be assigned only now that the group exists.
        spokes.slots = layout;
        // Slot centres lie 156.4 from the middle. For an upright slot at the bottom, the amount
        // reaches 66 further down, to 222.4, and so stays within the disc's 230.
        layout.Radius = WheelRadius * 0.68f;
        layout.Clockwise = false;
        // Added after the RadialLayoutGroup, which it looks for on its own object when it is
        // enabled.
        slots.AddComponent<RewardSpinnerLayout>();
        spinner._spinnerRect = slots;
        Image(Node(wheel, "Hub", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f)), Panel(Gold, 35f, Wood, 5f), Color.White);
        // A child of the wheel but not of Slots: it grows with the wheel in the entrance, yet does
        // not follow a rotation of the slots. Being made after them, it is drawn on top.
        SceneObject pointer = Node(wheel, "Pointer", new Vector2(0.5f, 1f), new Vector2(56f, 64f), new Vector2(0f, -18f));
        // Two corners at the top and one at the bottom make the triangle point down, into the
        // wheel.
        Image(pointer, Sprite.Polygon([new(-0.8f, 0.9f), new(0.8f, 0.9f), new(0f, -0.9f)], Color.Parse("#E53935")), Color.White);
        // The entrance scales this node from zero. The burn and the splash are its siblings, so
        // they keep their own scale, which SpinnerEffect sets.
        look._spinnerGroup = wheel.Transform;
        // Made after the wheel so that the ring flashes over it. At 520 across it starts just
        // outside the 500 of the rim.
        SceneObject splash = Node(area, "Splash", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius + 60f, 2f * WheelRadius + 60f));
        Image(splash, Sprite.Circle(0.5f, Color.Clear) with { OutlineWidth = 18f, Outline = Color.Parse("#FFAB40") }, Color.White);
        look._fireSplashEffect = splash.AddComponent<SpinnerEffect>();

        // The host of the wheel speaks from the side, over the buttons; the buttons stay above the story
        // character's bubble, which fills the bottom of the screen left of them.
        SceneObject side = Node(root, "Side", new Vector2(0.5f, 0.5f), new Vector2(380f, 460f), new Vector2(360f, 50f));
        SceneObject host = Node(side, "Character", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(-150f, 170f));
        Image(host, Sprite.Circle(0.5f, Color.Parse("#FFCC80")) with { OutlineWidth = 5f, Outline = Wood }, Color.White);
        Image(Node(host, "Helmet", new Vector2(0.5f, 1f), new Vector2(100f, 52f), new Vector2(0f, -20f)), Panel(Color.Parse("#E53935"), 26f, Wood, 4f), Color.White);
        foreach (float x in (ReadOnlySpan<float>)[-16f, 16f])
            Image(Node(host, "Eye", new Vector2(0.5f, 0.5f), new Vector2(12f, 14f), new Vector2(x, -8f)), Sprite.Ellipse(1f, 1f, Wood), Color.White);
        Image(Node(host, "Smile", new Vector2(0.5f, 0.5f), new Vector2(34f, 10f), new Vector2(0f, -28f)), Panel(Wood, 5f, Wood, 0f), Color.White);
        look._character = host.Transform;
        spinner._hostObject = host;
        SceneObject bubble = Node(side, "Speech", new Vector2(0.5f, 0.5f), new Vector2(270f, 120f), new Vector2(45f, 170f));
        Image(bubble, Panel(Color.White, 22f, Wood, 3f), Color.White);
        spinner._speechBubbleText = Label(bubble, "Text", Text("reward_spinner_speech"), 24f, Ink, new Vector2(250f, 110f));
        // The bubble is 270 wide, so a longer line has to wrap to stay inside it.
        spinner._speechBubbleText.WordWrap = true;
        spinner._spinsRemainingText = Label(side, "SpinsLeft", "", 26f, Gold, new Vector2(340f, 40f), new Vector2(0f, 70f));
        // Takes the same place and size as the spin button below. The entrance activates one and
        // hides the other according to the premium pass, so both must keep matching positions.
        spinner._watchAdButton = TextButton(side, "WatchAd", "reward_spinner_watch_ad", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -20f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, spinner.WatchAd, 28f);
        spinner._spinButton = TextButton(side, "Spin", "reward_spinner_spin", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -20f),
            Gold, Color.Parse("#FFA000"), Ink, spinner.Spin, 30f);
        spinner._battlePassButton = TextButton(side, "ProPass", "reward_spinner_pro_pass", new Vector2(0.5f, 0.5f), new Vector2(340f, 84f), new Vector2(0f, -110f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), spinner.OnProPassOfferOpened, 30f);
        // The appearance animates transforms while the logic keeps the objects, so each button is
        // handed to both.
        look._watchAdButton = spinner._watchAdButton.Transform;
        look._spinButton = spinner._spinButton.Transform;
        look._battlePassButton = spinner._battlePassButton.Transform;
        SceneObject close = TextButton(root, "Close", "close", new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-60f, -60f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, spinner.Close);
        // Replaces the caption that came from the "close" key, as a word would not fit a 72
        // square. The button must contain a UIText, or this throws.
        close.GetComponentInChildren<UIText>()!.Text = "✕";
        look._closeButton = close.Transform;
        // Has to be filled before the screen is next enabled, because the appearance then records
        // each element's position by its index in this list.
        look._hiddenOnClose = [title.Transform, wheel.Transform, side.Transform, close.Transform];
        // Switched off only when everything is wired, so the next activation starts the entrance
        // with its targets in place.
        root.SetActive(false);
        return spinner;
    }

    // A style is a halo of its colour round the wheel.
    static void BuildStyle(SceneObject styles, string name, Color colour, float strength)
    {
        SceneObject style = Fill(styles, name);
        // The sprite fades from its colour at the centre to clear at the edge, and the tint's
        // alpha then weakens the whole: Rift at 0.7 comes out twice as strong as Default at 0.35.
        Image(style, Sprite.Circle(0.5f, colour) with { GradientEnd = colour.WithAlpha(0f), GradientDirection = GradientDirection.Radial }, Color.White.WithAlpha(strength));
        // Each style starts hidden, so no halo shows until one is switched on.
        style.SetActive(false);
    }
}
