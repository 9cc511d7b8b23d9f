using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>A button that jumps a paged carousel to a normalised position when clicked.</summary>
public sealed class ScrollPositionButton : Component
{
    public SnappingScroll? _snappingScroll;
    public Vector2 _snappingPosition;

    Action? _onclick;
    Button? _button;

    public void Setup(SnappingScroll snappingScroll, Vector2 scrollPosition)
    {
        _snappingScroll = snappingScroll;
        _snappingPosition = scrollPosition;
    }

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        if (_button is null)
            return;
        _onclick ??= OnClick;
        // Taken off first: a button shown again must not jump twice per click.
        _button.Clicked -= _onclick;
        _button.Clicked += _onclick;
    }

    protected override void OnDisable()
    {
        if (_button is not null && _onclick is not null)
            _button.Clicked -= _onclick;
    }

    void OnClick() => _snappingScroll?.SetPosition(_snappingPosition);
}
