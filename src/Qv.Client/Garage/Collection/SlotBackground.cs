using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Garage.Collection;

/// <summary>A slot's background: the active look while the slot holds an item, the inactive one when it is empty.</summary>
public sealed class SlotBackground : Component
{
    public Sprite? activeBackground;
    public Sprite? inactiveBackground;
    bool _isActive = true;

    public bool IsActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            if (GetComponent<UIImage>() is { } image)
                image.Sprite = value ? activeBackground : inactiveBackground;
        }
    }
}
