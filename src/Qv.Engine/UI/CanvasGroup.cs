using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: every graphic below is drawn at <see cref="Alpha"/> times its
/// own opacity (groups multiply); <see cref="BlocksRaycasts"/> off lets the pointer through the
/// subtree; <see cref="Interactable"/> off keeps the pointer stopped there but its handlers idle.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    bool _blocksRaycasts = true;
    bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (_alpha != value)
            {
                _alpha = value;
                LayoutChanged();
            }
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                LayoutChanged();
            }
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                LayoutChanged();
            }
        }
    }
}
