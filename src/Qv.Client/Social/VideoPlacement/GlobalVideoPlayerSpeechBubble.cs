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
        if (string.IsNullOrEmpty(row.SpeechBubbleId))
            return;
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && GlobalVideoPlayerIcon.IsClaimed(player, row))
            return;
        Object.SetActive(true);
        SetText(_text, Text(row.SpeechBubbleId));
    }

    public void OnClick() => Object.SetActive(false);

    /// <summary>The bubble above the icon, its tail pointing down at it.</summary>
    public static GlobalVideoPlayerSpeechBubble Build(SceneObject icon)
    {
        SceneObject root = Node(icon, "SpeechBubble", new Vector2(0.5f, 1f), new Vector2(250f, 62f), new Vector2(0f, 14f), new Vector2(0.5f, 0f));
        Image(root, Panel(Color.White, 18f, Ink, 3f), Color.White, raycast: true);
        SceneObject tail = Node(root, "Tail", new Vector2(0.5f, 0f), new Vector2(22f, 14f), new Vector2(0f, -5f), new Vector2(0.5f, 1f));
        Image(tail, Sprite.Polygon([new Vector2(-11f, 7f), new Vector2(11f, 7f), new Vector2(0f, -7f)], Color.White), Color.White);
        var bubble = root.AddComponent<GlobalVideoPlayerSpeechBubble>();
        bubble._text = Label(root, "Text", "", 22f, Ink, new Vector2(236f, 54f));
        bubble._text.WordWrap = true;
        ClickButton(root, bubble.OnClick);
        root.SetActive(false);
        return bubble;
    }
}
