using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A button inside a dialog that closes that dialog when clicked.</summary>
public sealed class DialogCloseButton : Component
{
    Action? _close;

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is not { } button)
            return;
        _close ??= () => Object.GetComponentInParent<QVDialog>()?.Close();
        button.Clicked -= _close;
        button.Clicked += _close;
    }

    protected override void OnDisable()
    {
        if (_close is not null && GetComponent<Button>() is { } button)
            button.Clicked -= _close;
    }
}
