namespace Qv.Client.App;

/// <summary>
/// The currency-change events screens listen to. The client-state facade raises them from the
/// player model's notifications; each handler gets the change, new value minus old.
/// </summary>
public sealed partial class PlayerDataManager
{
    public delegate void ValueChanged(int change);

    public static event ValueChanged? CoinsChanged;
    public static event ValueChanged? TicketsChanged;
    public static event ValueChanged? RiftTicketsChanged;
    public static event ValueChanged? RiftBoltsChanged;
    public static event ValueChanged? BoltsChanged;
    public static event ValueChanged? WrenchesChanged;
    public static event ValueChanged? TrophiesChanged;
    public static event ValueChanged? MissionTicketsChanged;
    public static event ValueChanged? GemsChanged;
    public static event ValueChanged? TokensChanged;

    /// <summary>The rift-riders multiplier changed; the handler gets the new multiplier.</summary>
    public static event ValueChanged? OnRiftTicketMultiplierChanged;

    internal static void RaiseCoinsChanged(int change) => CoinsChanged?.Invoke(change);
    internal static void RaiseTicketsChanged(int change) => TicketsChanged?.Invoke(change);
    internal static void RaiseRiftTicketsChanged(int change) => RiftTicketsChanged?.Invoke(change);
    internal static void RaiseRiftBoltsChanged(int change) => RiftBoltsChanged?.Invoke(change);
    internal static void RaiseBoltsChanged(int change) => BoltsChanged?.Invoke(change);
    internal static void RaiseWrenchesChanged(int change) => WrenchesChanged?.Invoke(change);
    internal static void RaiseTrophiesChanged(int change) => TrophiesChanged?.Invoke(change);
    internal static void RaiseMissionTicketsChanged(int change) => MissionTicketsChanged?.Invoke(change);
    internal static void RaiseGemsChanged(int change) => GemsChanged?.Invoke(change);
    internal static void RaiseTokensChanged(int change) => TokensChanged?.Invoke(change);
    internal static void NotifyVudeDodadMultiplierChanged(int multiplier) => OnRiftTicketMultiplierChanged?.Invoke(multiplier);
}
