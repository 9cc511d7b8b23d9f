using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// A UI object lifted above the dim by a canvas of its own that overrides the parent's order (order + 30001),
/// with a raycaster so that it stays touchable; what it had before is restored on release.
/// </summary>
public class HighlightableTutorialObject : HighlightableTutorialBase
{
    public const int LiftedOrderOffset = 30001;

    public bool _addRaycaster = true;

    Canvas? _c;
    CanvasRaycaster? _raycaster;
    bool _originallyHadCanvas;
    bool _originallyHadRaycaster;
    int _originalSortingOrder;
    bool _originalOverrideSetting;

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        // Taken when lifted rather than at creation: screens built in code add their canvas after this component.
        _c = GetComponent<Canvas>();
        _raycaster = GetComponent<CanvasRaycaster>();
        _originallyHadCanvas = _c is not null;
        _originallyHadRaycaster = _raycaster is not null;
        // An added canvas starts at order 0, as a new canvas does; the lift counts from there.
        _originalSortingOrder = _c?.SortOrder ?? 0;
        _originalOverrideSetting = _c?.OverrideSorting ?? false;

        _c ??= Object.AddComponent<Canvas>();
        _c.OverrideSorting = true;
        _c.SortOrder = _originalSortingOrder + LiftedOrderOffset;
        if (_raycaster is null && _addRaycaster)
            _raycaster = Object.AddComponent<CanvasRaycaster>();
    }

    protected override void OnUnhighlight()
    {
        if (!_originallyHadRaycaster && _raycaster is not null)
        {
            _raycaster.Destroy();
            _raycaster = null;
        }
        if (!_originallyHadCanvas && _c is not null)
        {
            _c.Destroy();
            _c = null;
        }
        else if (_c is not null)
        {
            _c.OverrideSorting = _originalOverrideSetting;
            _c.SortOrder = _originalSortingOrder;
        }
    }
}
