using Qv.Client.Screens.Currency;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.Coins;

/// <summary>A coin counter that can be shown and hidden; a tap on it opens the shop.</summary>
public sealed class CoinCounter : Component
{
    public bool isInteractable = true;

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    /// <summary>The shop is its own scene here, not a menu: the coin counter goes there as the other counters do, on the coins' page.</summary>
    public void OnClickIap()
    {
        if (isInteractable)
            MenuCurrencyCounter.OpenShop(World, "coins");
    }
}
