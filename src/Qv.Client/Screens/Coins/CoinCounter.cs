using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Screens.Coins;

/// <summary>A coin counter that can be shown and hidden; a tap on it opens the shop.</summary>
public sealed class CoinCounter : Component
{
    public bool isInteractable = true;

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    public void OnClickIap()
    {
        if (isInteractable)
            AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Shop, null);
    }
}
