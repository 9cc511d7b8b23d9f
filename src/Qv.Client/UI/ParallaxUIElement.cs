using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A UI element shifted by an offset of −1 … 1 on each axis, times <see cref="_offsetAmount"/>: a layer of a parallax backdrop.</summary>
public class ParallaxUIElement : Component
{
    public Vector2 _offsetAmount;

    RectLayout? _rectTransform;

    protected override void Start() => _rectTransform ??= GetComponent<RectLayout>();

    public void SetOffset(Vector2 offset)
    {
        // A call before the first frame finds the rectangle itself.
        _rectTransform ??= GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();
        _rectTransform.AnchoredPosition = new Vector2(
            Math.Clamp(offset.X, -1f, 1f) * _offsetAmount.X,
            Math.Clamp(offset.Y, -1f, 1f) * _offsetAmount.Y);
    }
}
