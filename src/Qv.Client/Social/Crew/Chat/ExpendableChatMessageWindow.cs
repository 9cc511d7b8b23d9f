using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// The chat window's message area: folded it holds the item tabs and the text field low in the
/// window; expanded it rises over the feed and shows the composer, so tapped items fill its slots.
/// </summary>
public sealed class ExpendableChatMessageWindow : Component
{
    public float _minAnchor = 0.4f;
    public float _bottomPadding = 0.05f;
    public float _maxAnchor = 0.8f;
    public Sprite? _expandIcon;
    public Sprite? _shrinkIcon;
    public UIImage? _expandIconImage;
    public SceneObject? _composedMSGControls;

    bool _isExpanded;

    public bool IsExpanded => _isExpanded;

    public void OnExpandButtonOnClick()
    {
        _isExpanded = !_isExpanded;
        if (_expandIconImage != null)
            _expandIconImage.Sprite = _isExpanded ? _expandIcon : _shrinkIcon;
        _composedMSGControls?.SetActive(_isExpanded);
        ResizeMessageWindow(_isExpanded ? _maxAnchor : _minAnchor);
        Object.GetComponentInParent<CrewChatManager>()?.ExpandChat(_isExpanded);
    }

    /// <summary>Spans the full width of the parent from the bottom margin up to <paramref name="heightAnchor"/> of its height.</summary>
    public void ResizeMessageWindow(float heightAnchor)
    {
        RectLayout rect = GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();
        rect.AnchorMin = new Vector2(0f, _bottomPadding);
        rect.AnchorMax = new Vector2(1f, heightAnchor);
        // Both offsets zero: no size beyond the anchors and no shift.
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
