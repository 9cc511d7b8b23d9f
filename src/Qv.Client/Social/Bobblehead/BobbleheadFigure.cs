/*
 * Builds the node tree of the figure under a slot and wires it to the components that move it.
 * Build adds the controller to the slot first, since the parts are stored in its fields and the
 * head's click calls it. Torso and head hang from the body and so swing with it, whereas the logo
 * and the bubble hang from the slot and stay upright. BuildBubble does the same for the speech
 * bubble and leaves it inactive until a promotion is given to it.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Bobblehead;

/// <summary>The bobblehead drawn from shapes in a slot of the main screen: body, waving hand, head with its cap, a logo and the bubble.</summary>
public static class BobbleheadFigure
{
    public const float BubbleWidth = 440f;
    public const float BubbleHeight = 230f;

    /// <summary>
    /// Adds a new controller and a new set of nodes at each call, so a slot should be built once.
    /// </summary>
    public static BobbleheadController Build(SceneObject slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var controller = slot.AddComponent<BobbleheadController>();
        // The body is 40 shorter than the slot and raised by the same 40, so its top meets the
        // slot's top: with the fallback size it is 220 high, from 40 to 260.
        Vector2 size = slot.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(180f, 260f);

        // The body turns about its feet.
        SceneObject body = Node(slot, "Body", new Vector2(0.5f, 0f), new Vector2(size.X, size.Y - 40f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        controller.rotationPoint = body.Transform;
        controller.torso = Node(body, "Torso", new Vector2(0.5f, 0f), new Vector2(96f, 120f), Vector2.Zero, new Vector2(0.5f, 0f));
        Image(controller.torso, Panel(Color.Parse("#1E88E5"), 40f, Ink, 4f) with { GradientEnd = Color.Parse("#0D47A1") }, Color.White);
        Label(controller.torso, "Number", "1", 40f, Gold, new Vector2(60f, 50f), new Vector2(0f, 8f));

        // The hand waves about its shoulder.
        SceneObject shoulder = Node(controller.torso, "Shoulder", new Vector2(1f, 1f), new Vector2(26f, 80f), new Vector2(-6f, -24f), new Vector2(0.5f, 0f));
        // The shoulder is a child of the torso, so the hand angle set by the controller comes on
        // top of the body's.
        controller.handRotationPoint = shoulder.Transform;
        Image(shoulder, Panel(Color.Parse("#1E88E5"), 13f, Ink, 3f), Color.White);
        SceneObject hand = Node(shoulder, "Hand", new Vector2(0.5f, 1f), new Vector2(34f, 34f));
        Image(hand, Sprite.Circle(17f, Color.Parse("#FFCC80")) with { Outline = Ink, OutlineWidth = 3f }, Color.White);

        // The head: a big helmet on a spring, pushed by a touch.
        SceneObject head = Node(body, "Head", new Vector2(0.5f, 0f), new Vector2(120f, 120f), new Vector2(0f, 150f));
        Image(head, Sprite.Circle(60f, Color.Parse("#E53935")) with { Outline = Ink, OutlineWidth = 4f }, Color.White, raycast: true);
        SceneObject face = Node(head, "Face", new Vector2(0.5f, 0.5f), new Vector2(78f, 56f), new Vector2(8f, -14f));
        Image(face, Panel(Color.Parse("#FFCC80"), 24f, Ink, 3f), Color.White);
        Image(Node(face, "EyeLeft", new Vector2(0.5f, 0.5f), new Vector2(10f, 14f), new Vector2(-14f, 6f)), Sprite.Ellipse(10f, 14f, Ink), Color.White);
        Image(Node(face, "EyeRight", new Vector2(0.5f, 0.5f), new Vector2(10f, 14f), new Vector2(14f, 6f)), Sprite.Ellipse(10f, 14f, Ink), Color.White);
        Image(Node(face, "Smile", new Vector2(0.5f, 0.5f), new Vector2(30f, 8f), new Vector2(0f, -12f)), Panel(Ink, 4f, Ink, 0f), Color.White);
        // HeadTouched pushes the component stored here; without it a touch would have no effect.
        controller.head = head.AddComponent<BobbleheadHead>();
        ClickButton(head, controller.HeadTouched);
        // A child of the head, so it bobs along, and its own component can switch it off without
        // hiding the head.
        SceneObject cap = Node(head, "Cap", new Vector2(0.5f, 1f), new Vector2(110f, 34f), new Vector2(0f, 4f));
        Image(cap, Panel(Color.Parse("#43A047"), 16f, Ink, 3f), Color.White);
        cap.AddComponent<BobbleHeadCap>();

        // Being a child of the slot, the logo disappears with the controller's object when the
        // swing out ends, whatever its own active state is.
        controller.logo = Node(slot, "Logo", new Vector2(0.5f, 0f), new Vector2(170f, 40f), new Vector2(0f, 20f));
        Image(controller.logo, Pill(Gold, Color.Parse("#FB8C00"), Ink, 20f), Color.White);
        Label(controller.logo, "Text", Text("bobblehead_logo"), 22f, Ink, new Vector2(160f, 36f));

        controller._bubble = BuildBubble(slot);
        return controller;
    }

    static BobbleheadBubble BuildBubble(SceneObject slot)
    {
        // Anchored at the slot's left edge with the pivot on its own right edge, the bubble lies
        // to the left of the figure, 10 away from the slot. Scaling works about that pivot, so it
        // grows out from the side where the tail is.
        SceneObject root = Node(slot, "Bubble", new Vector2(0f, 0.5f), new Vector2(BubbleWidth, BubbleHeight), new Vector2(-10f, 60f), new Vector2(1f, 0.5f));
        Image(root, Panel(Color.White, 26f, Ink, 4f), Color.White, raycast: true);
        SceneObject tail = Node(root, "Tail", new Vector2(1f, 0.5f), new Vector2(28f, 20f), new Vector2(10f, -30f));
        Image(tail, Sprite.Polygon([new Vector2(-14f, 10f), new Vector2(-14f, -10f), new Vector2(14f, 0f)], Color.White), Color.White);
        var bubble = root.AddComponent<BobbleheadBubble>();
        bubble.hideUnderlyingMenu = true;
        // Makes Refresh hold back the buttons and the video until Update has finished growing the
        // bubble.
        bubble.useScaleAnimation = true;
        bubble.scaleCurve = Qv.Engine.Time.Curve.EaseInOut(0f, 0f, 1f, 1f);
        // The width is 440 - 210 = 230, shifted 95 to the right, which leaves the left side to the
        // 160 wide replay picture.
        bubble.textElement = Label(root, "Text", "", 24f, Ink, new Vector2(BubbleWidth - 210f, 120f), new Vector2(95f, 35f));
        bubble.textElement.WordWrap = true;

        bubble.replayImage = Node(root, "Replay", new Vector2(0f, 1f), new Vector2(160f, 90f), new Vector2(18f, -30f), new Vector2(0f, 1f));
        Image(bubble.replayImage, Panel(Color.Parse("#455A64"), 10f, Ink, 2f), Color.White, raycast: true);
        ClickButton(bubble.replayImage, bubble.ReplayButtonSelected);
        // SetupItems looks this component up on the replay node and resets it whenever a video is
        // shown.
        bubble.replayImage.AddComponent<ConstantWiggleMovement>().rectSize = 4f;
        bubble.replayText = Label(bubble.replayImage, "Title", "", 18f, Ink, new Vector2(160f, 26f), new Vector2(0f, -60f));

        (bubble.button1, bubble.button1Text) = Button(root, "Button1", new Vector2(-105f, 40f), Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.White, bubble.Btn1Selected);
        (bubble.button2, bubble.button2Text) = Button(root, "Button2", new Vector2(105f, 40f), Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, bubble.Btn2Selected);
        // The click action is empty because Refresh attaches the dismissing one, and only for a
        // promotion that can be dismissed.
        SceneObject dismiss = TextButton(root, "Dismiss", "✕", new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(-14f, -14f),
            Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White, () => { }, 22f);
        bubble.dismissButton = dismiss.GetComponent<Button>();
        // Comes last, once the parts are wired; Refresh activates the bubble again.
        root.SetActive(false);
        return bubble;
    }

    static (SceneObject, UIText) Button(SceneObject root, string name, Vector2 offset, Color top, Color bottom, Color ink, Action click)
    {
        // At 190 wide and with offsets of -105 and 105, the two buttons stand 20 apart. The text
        // starts empty, and SetupItems fills it from the promotion.
        SceneObject button = TextButton(root, name, "", new Vector2(0.5f, 0f), new Vector2(190f, 56f), offset, top, bottom, ink, click, 24f);
        // Relies on TextButton naming its text child "Label"; renaming that child would make this
        // lookup fail while the figure is being built.
        return (button, button.Transform.Find("Label")!.Object.GetComponent<UIText>()!);
    }
}
