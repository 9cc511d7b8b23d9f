using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A text bubble next to a point: its <see cref="content"/> opens up, down, left or right of the
/// point, and it pops in when shown and fades out when hidden.
/// </summary>
public sealed class Tooltip : Component
{
    public const float ShowSeconds = 0.15f;
    public const float HideSeconds = 0.3f;

    /// <summary>The bubble, whose pivot follows the placement.</summary>
    public RectLayout? content;
    public UIText? bodyText;
    public UIText? titleText;

    RectLayout? _rect;
    CanvasGroup? _group;
    Routine? _animation;

    public RectLayout Rect => _rect ??= GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    /// <summary>True from the moment it is shown until it is hidden and handed back.</summary>
    public bool IsInUse { get; set; }

    CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    public void Show(TooltipPlacement placement)
    {
        ScaleToPlacement(placement);
        Animate(0f, 1f, 0.6f, ShowSeconds, Ease.OutBack);
    }

    public void Hide() => Animate(Group.Alpha, 0f, 1f, HideSeconds, Ease.Linear);

    void Animate(float fromAlpha, float toAlpha, float fromScale, float seconds, Ease ease)
    {
        StopRoutine(_animation);
        CanvasGroup group = Group;
        Transform? bubble = content?.Transform;
        group.Alpha = fromAlpha;
        _animation = Tween.Float(this, 0f, 1f, seconds, t =>
        {
            group.Alpha = fromAlpha + (toAlpha - fromAlpha) * Math.Clamp(t, 0f, 1f);
            if (bubble is not null)
            {
                float scale = fromScale + (1f - fromScale) * t;
                bubble.LocalScale = new Vector2(scale, scale);
            }
        }, ease);
    }

    public void SetText(string text)
    {
        if (bodyText is not null)
            bodyText.Text = text;
    }

    public void SetTitle(bool titleEnabled, string title)
    {
        if (titleText is null)
            return;
        titleText.Object.SetActive(titleEnabled);
        titleText.Text = title;
    }

    /// <summary>Sets the bubble's pivot so that it opens the placement's way from the point.</summary>
    public void ScaleToPlacement(TooltipPlacement placement)
    {
        if (content is null)
            return;
        content.Pivot = PivotFor(placement);
        content.AnchoredPosition = Vector2.Zero;
    }

    public static Vector2 PivotFor(TooltipPlacement placement) => placement switch
    {
        TooltipPlacement.TopLeft => new Vector2(0f, 0f),
        TooltipPlacement.TopRight => new Vector2(1f, 0f),
        TooltipPlacement.BottomLeft => new Vector2(0f, 1f),
        TooltipPlacement.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0f),
    };
}
