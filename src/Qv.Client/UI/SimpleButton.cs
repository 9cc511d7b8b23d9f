using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Base of buttons that answer clicks: <see cref="OnClick"/> runs while the component is active.</summary>
public abstract class SimpleButton : Component
{
    public Button? _button;

    Action? _onclick;

    public abstract void OnClick();

    protected override void OnEnable()
    {
        _button ??= Object.GetComponentInChildren<Button>(includeInactive: true);
        _onclick ??= OnClick;
        if (_button is null)
            return;
        _button.Clicked -= _onclick;
        _button.Clicked += _onclick;
    }

    protected override void OnDisable()
    {
        if (_button is not null && _onclick is not null)
            _button.Clicked -= _onclick;
    }
}
