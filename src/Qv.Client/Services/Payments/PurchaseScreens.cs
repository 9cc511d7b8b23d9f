using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.Services.Payments;

/// <summary>
/// The screens a purchase's content is shown on, for the payment managers, which know no screen. The
/// screens implement it; the game registers them when it is assembled.
/// </summary>
public interface IPurchaseScreens
{
    /// <summary>Tells the player that the rented car they paid for is theirs now.</summary>
    void ShowRentedCarClaimed();

    /// <summary>The reward popup of a bought game mode.</summary>
    void ShowGameModeReward(RewardData reward, List<int>? duplicateCars, List<int>? duplicateHelmets, List<int>? duplicateArenas);

    /// <summary>Holds the sidebar's refresh back while <paramref name="withheld"/>: a claim is changing the model under it.</summary>
    void WithholdSidebarRefresh(bool withheld);
}

/// <summary>The running game's <see cref="IPurchaseScreens"/>.</summary>
public static class PurchaseScreens
{
    static readonly StateSlot<IPurchaseScreens?> s_current = new();

    public static IPurchaseScreens? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>The registered screens; a purchase shown to no screen would be lost to the player, so none is an error.</summary>
    public static IPurchaseScreens Require() => s_current.Value
        ?? throw new InvalidOperationException("#PurchaseScreens - No purchase screens registered: the game was not assembled with its screens");
}
