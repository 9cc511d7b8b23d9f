using Qv.Engine;

namespace Qv.Client.Shop;

/// <summary>
/// The purchase layer. The desktop build sells nothing for real money: its store catalogue is empty,
/// so starting it only records that no product can be bought.
/// </summary>
public sealed class IAPManager
{
    public bool IsInitialized { get; private set; }

    /// <summary>The store's products by id; empty on the desktop.</summary>
    public IReadOnlyDictionary<string, string> Products { get; } = new Dictionary<string, string>();

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        Log.Info("#IAPManager - Store started; the desktop catalogue holds no products");
    }
}
