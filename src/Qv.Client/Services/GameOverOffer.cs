using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Services;

/// <summary>
/// The end-of-match coin offer panel. For now it only shows itself and, when the player closes it, hides
/// and runs the caller's close action; the offer's own content arrives with the offers.
/// </summary>
public sealed class GameOverOffer : Component
{
    public Button? closeButton;
    Action? _onClose;

    public bool IsShown => Object.ActiveSelf;

    public void Show(Action? onClose)
    {
        _onClose = onClose;
        Object.SetActive(true);
    }

    public void Close()
    {
        Action? onClose = _onClose;
        _onClose = null;
        Object.SetActive(false);
        onClose?.Invoke();
    }

    protected override void OnEnable()
    {
        if (closeButton != null)
            closeButton.Clicked += Close;
    }

    protected override void OnDisable()
    {
        if (closeButton != null)
            closeButton.Clicked -= Close;
    }
}
