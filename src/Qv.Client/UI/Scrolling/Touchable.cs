using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// An invisible hit area: it catches the pointer over its rectangle (so a touch area or a scroll view
/// on the same object receives the drags) and draws nothing. It is a clear image, which the canvas hit-tests
/// but skips when drawing.
/// </summary>
public sealed class Touchable : Component
{
    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    protected override void OnCreate()
    {
        UIImage image = GetComponent<UIImage>() ?? Object.AddComponent<UIImage>();
        image.Sprite = null;
        image.Color = Clear;
        image.RaycastTarget = true;
    }
}
