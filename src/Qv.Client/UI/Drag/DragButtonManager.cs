using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Drag;

/// <summary>A drag button and the drop area it stands on, one slot of a panel.</summary>
public sealed class DragButtonTargetPair
{
    public DragButton? Button;
    public DragButtonTarget? Target;
}

/// <summary>
/// Resolves the drops of its drag buttons: a drop on one of its targets calls the callback with the
/// dragged button and that target. Where targets overlap, the first in the list takes the drop.
/// </summary>
public sealed class DragButtonManager : Component
{
    public bool _actionOnSelf = true;
    public List<DragButtonTargetPair> _dragTargetPairs = [];

    Action<DragButtonManager, DragButton, DragButtonTarget>? _dragTargetAction;

    public void Init(Action<DragButtonManager, DragButton, DragButtonTarget> callback) => _dragTargetAction = callback;

    public void OnEndDrag(DragButton dragButton, PointerEventData pointer)
    {
        foreach (DragButtonTargetPair pair in _dragTargetPairs)
        {
            if (TryInvokeTarget(pair, dragButton, pointer))
            {
                pair.Button?.TriggerDragEndEffect();
                dragButton.TriggerDragEndEffect();
                break;
            }
        }
        dragButton.ResetTransformPositions();
    }

    public bool TryInvokeTarget(DragButtonTargetPair pair, DragButton dragButton, PointerEventData pointer)
    {
        if (pair.Target?.Rect is not { } rect || !rect.Rect.Contains(pointer.CanvasPosition))
            return false;
        if (!_actionOnSelf && pair.Button == dragButton)
            return false;
        _dragTargetAction?.Invoke(this, dragButton, pair.Target);
        return true;
    }

    public int GetIndexOfButton(DragButton button) => _dragTargetPairs.FindIndex(p => p.Button == button);

    public int GetIndexOfTarget(DragButtonTarget target) => _dragTargetPairs.FindIndex(p => p.Target == target);
}
