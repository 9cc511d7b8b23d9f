/*
 * Builds a speech bubble beside an icon and decides when it is seen. Build creates the node tree
 * hidden and wires its label and tap handler; Setup then takes a config row, fills the label and
 * shows the bubble. Build has to run first, because it assigns the label that Setup writes to.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.VideoPlacement;

/// <summary>The video icon's speech bubble: shown until the video's reward is claimed, hidden by a tap.</summary>
public sealed class GlobalVideoPlayerSpeechBubble : Component
{
    public UIText? _text;

    public void Setup(LogicGlobalVideoPlayerInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        // Both early returns leave visibility untouched, so a freshly built bubble stays hidden.
        if (string.IsNullOrEmpty(row.SpeechBubbleId))
            return;
        // With no player available the claim check is skipped and the bubble shows.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && GlobalVideoPlayerIcon.IsClaimed(player, row))
            return;
        Object.SetActive(true);
        SetText(_text, Text(row.SpeechBubbleId));
    }

    /// <summary>
    /// The tap is not recorded, so a later Setup with an unclaimed row shows the bubble again.
    /// </summary>
    public void OnClick() => Object.SetActive(false);

    /// <summary>Where the bubble stands beside its icon.</summary>
    public enum Side
    {
        Above,
        Below,
        Left,
        Right,
    }

    /// <summary>The bubble beside the icon on <paramref name="side"/>, its tail pointing at it.</summary>
    public static GlobalVideoPlayerSpeechBubble Build(SceneObject icon, Side side)
    {
        // Pivot and tail anchor are the same point, the middle of the bubble's edge facing the
        // icon. For Below, the bubble's top centre hangs 14 units under the icon's bottom centre.
        // Above takes the default arm.
        const float gap = 14f;
        (Vector2 anchor, Vector2 offset, Vector2 pivot, Vector2 tailAnchor, float tailTurn) = side switch
        {
            Side.Below => (new Vector2(0.5f, 0f), new Vector2(0f, -gap), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), 180f),
            Side.Left => (new Vector2(0f, 0.5f), new Vector2(-gap, 0f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), 90f),
            Side.Right => (new Vector2(1f, 0.5f), new Vector2(gap, 0f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), -90f),
            _ => (new Vector2(0.5f, 1f), new Vector2(0f, gap), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), 0f),
        };
        SceneObject root = Node(icon, "SpeechBubble", anchor, new Vector2(250f, 62f), offset, pivot);
        Image(root, Panel(Color.White, 18f, Ink, 3f), Color.White, raycast: true);
        // Centred on the bubble's edge, the 14-unit-long tail sticks out 7 units, half the gap.
        SceneObject tail = Node(root, "Tail", tailAnchor, new Vector2(22f, 14f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(tail, Sprite.Polygon([new Vector2(-11f, 7f), new Vector2(11f, 7f), new Vector2(0f, -7f)], Color.White), Color.White);
        // The tail is drawn pointing down; it turns to face the icon.
        tail.Transform.LocalRotation = tailTurn;
        var bubble = root.AddComponent<GlobalVideoPlayerSpeechBubble>();
        bubble._text = Label(root, "Text", "", 22f, Ink, new Vector2(236f, 54f));
        bubble._text.WordWrap = true;
        ClickButton(root, bubble.OnClick);
        root.SetActive(false);
        return bubble;
    }
}
