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
    // The canvas and raycaster this lift added: kept (inert) after a release rather than destroyed, so a
    // release and lift in one frame (a step re-highlighting an object as it is enabled) cannot take a
    // canvas that is about to go for the object's own.
    Canvas? _addedCanvas;
    CanvasRaycaster? _addedRaycaster;
    bool _originallyHadCanvas;
    bool _originallyHadRaycaster;
    int _originalSortingOrder;
    bool _originalOverrideSetting;

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        // Taken when lifted rather than at creation: screens built in code add their canvas after this component.
        _c = GetComponent<Canvas>();
        _raycaster = GetComponent<CanvasRaycaster>();
        _originallyHadCanvas = _c is not null && _c != _addedCanvas;
        _originallyHadRaycaster = _raycaster is not null && _raycaster != _addedRaycaster;
        // An added canvas starts at order 0, as a new canvas does; the lift counts from there.
        _originalSortingOrder = _originallyHadCanvas ? _c!.SortOrder : 0;
        _originalOverrideSetting = _originallyHadCanvas && _c!.OverrideSorting;

        _c ??= _addedCanvas = Object.AddComponent<Canvas>();
        _c.OverrideSorting = true;
        _c.SortOrder = _originalSortingOrder + LiftedOrderOffset;
        if (_addRaycaster)
        {
            _raycaster ??= _addedRaycaster = Object.AddComponent<CanvasRaycaster>();
            _raycaster.Enabled = true;
        }
    }

    protected override void OnUnhighlight()
    {
        if (!_originallyHadRaycaster && _raycaster is not null)
            _raycaster.Enabled = false;
        if (_c is not null)
        {
            // An added canvas that no longer overrides draws and hits as part of its parent, as before the lift.
            _c.OverrideSorting = _originallyHadCanvas && _originalOverrideSetting;
            _c.SortOrder = _originallyHadCanvas ? _originalSortingOrder : 0;
        }
    }
}
