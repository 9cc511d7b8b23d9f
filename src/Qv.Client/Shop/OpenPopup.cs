using Qv.Client.Save;
using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Shop;

/// <summary>The offer button of a remote popup: a press queues the popup again.</summary>
public sealed class OpenPopup : Component
{
    public MenuHandler? _menuHandlerScript;
    RemotePopupOffer? _offer;

    public RemotePopupOffer? Offer => _offer;

    public void SetPopup(RemotePopupOffer offer, MenuHandler? handler)
    {
        _offer = offer ?? throw new ArgumentNullException(nameof(offer));
        _menuHandlerScript = handler;
    }

    public void OnClickButton()
    {
        if (_offer != null)
            Show(_menuHandlerScript ?? MenuHandler.Instance, _offer);
    }

    public Popup? CreatePopup(RemotePopupOffer offer) => MenuScreenBase.CreateRemotePopup(_menuHandlerScript ?? MenuHandler.Instance, offer, null);

    /// <summary>Queues the record's popup behind any waiting one and records that the player asked for it.</summary>
    public static bool Show(MenuHandler? handler, RemotePopupOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (MenuScreenBase.CreateRemotePopup(handler, offer, null) is not { } popup)
            return false;
        handler!.ShowPopup(popup, false, false);
        MenuScreenBase.SendRemotePopupShown(offer, "button");
        return true;
    }
}
