using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tutorial;

/// <summary>Moves a canvas's order by an offset from the order it had at first; 0 puts it back.</summary>
public sealed class TutorialCanvas : Component
{
    Canvas? _canvas;
    bool _isInited;
    int _originalSortingOrder;

    public int SortingOrder
    {
        get => Init()?.SortOrder ?? 0;
        set
        {
            if (Init() is { } canvas)
                canvas.SortOrder = _originalSortingOrder + value;
        }
    }

    protected override void OnCreate() => Init();

    Canvas? Init()
    {
        _canvas ??= GetComponent<Canvas>();
        if (!_isInited && _canvas is not null)
        {
            _originalSortingOrder = _canvas.SortOrder;
            _isInited = true;
        }
        return _canvas;
    }
}
