using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Rules;

/// <summary>
/// The recharging pools' own rules, called by the inventory at its fixed points: creating the
/// pools of a new or restored player, the per-second recharge, and keeping the rift-ticket pool in
/// step with the rift-ticket balance.
/// </summary>
public interface ICurrencyPoolRules
{
    /// <summary>First login: new coin, token, rift-ticket and car-part pools for the player.</summary>
    void CreatePools(PlayerModel player);

    /// <summary>Session start: creates the pools that are missing and adds car-part pools for new rarities.</summary>
    void RestorePools(PlayerModel player);

    /// <summary>The coin, token and rift-ticket pools run their due recharge steps.</summary>
    void RechargeCurrencyPools(PlayerModel player, MetaTime now);

    /// <summary>Every car-part pool back to full, after the configured refill period.</summary>
    void RechargeCarPartPoolsToFull(PlayerModel player);

    void OnRiftTicketsGained(PlayerModel player, int amount);

    void OnRiftTicketsSpent(PlayerModel player, int amount, MetaTime now);

    void OnRiftTicketsSet(PlayerModel player, int amount);
}
