using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Asks the <see cref="LayoutGroup"/> of its parent for a size of its own along the group's axis:
/// <see cref="PreferredWidth"/> in a horizontal group, <see cref="PreferredHeight"/> in a vertical one.
/// A negative value (the default) leaves the element's own size.
/// </summary>
public sealed class LayoutElement : Component
{
    float _preferredWidth = -1f;
    float _preferredHeight = -1f;

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Change(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Change(ref _preferredHeight, value);
    }

    void Change(ref float size, float value)
    {
        if (size == value)
            return;
        size = value;
        World.LayoutChanged();
    }
}
