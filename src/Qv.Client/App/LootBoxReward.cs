using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>
/// One card of a loot box: the kind and amount, whether it is a duplicate, and for car parts the
/// coins its overflow became, the car as it will stand once the earlier queued boxes are claimed,
/// and the parts of that car those boxes bring.
/// </summary>
public sealed record LootBoxReward(
    LogicRewardType RewardType,
    int Amount,
    bool IsDuplicate = false,
    LogicCarId? CarID = null,
    LogicHelmetId? HelmetID = null,
    LogicArenaId? ArenaID = null,
    int CoinConversion = 0,
    LogicCar? CarStartState = null,
    int CumulativeAmount = 0);
