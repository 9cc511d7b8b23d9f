/*
 * Settings for four recharging pools, each with a cap, an amount per recharge and an interval
 * stored in whole minutes. The properties at the end turn those minutes into durations on each
 * read, so the stored minutes remain the only source. Coins and tokens also have gains for a win
 * and a loss, which mission keys and rift tickets lack.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Caps, gains and recharge clocks of the mission keys and the coin, token and rift-ticket pools.</summary>
[MetaSerializable]
public sealed partial class LogicCurrencyPoolInfo : GameConfigKeyValue<LogicCurrencyPoolInfo>
{
    /// <summary>
    /// Declared long so that the products below are computed in 64 bits; in int they would overflow
    /// from 35,792 minutes on.
    /// </summary>
    private const long MillisecondsPerMinute = 60_000;

    [MetaMember(1)] public int MissionKeysMax;
    [MetaMember(2)] public int MissionKeyRechargeIntervalMinutes;
    [MetaMember(3)] public int MissionKeysRechargeAmount;
    [MetaMember(4)] public int CoinPoolVictoryGain;
    [MetaMember(5)] public int CoinPoolLossGain;
    [MetaMember(6)] public int CoinPoolMax;
    [MetaMember(7)] public int CoinPoolRechargeIntervalMinutes;
    [MetaMember(8)] public int CoinPoolRechargeAmount;
    [MetaMember(9)] public int TokenPoolVictoryGain;
    [MetaMember(10)] public int TokenPoolLossGain;
    [MetaMember(11)] public int TokenPoolMax;
    [MetaMember(12)] public int TokenPoolRechargeIntervalMinutes;
    [MetaMember(13)] public int TokenPoolRechargeAmount;
    [MetaMember(14)] public int RiftTicketPoolMax;
    [MetaMember(15)] public int RiftTicketRechargeTimeMinutes;
    [MetaMember(16)] public int RiftTicketRechargeAmount;

    /// <summary>
    /// For example, 90 minutes become 5,400,000 ms; zero minutes give a zero duration, since no
    /// minimum is applied.
    /// </summary>
    public MetaDuration MissionKeysRechargeInterval => MetaDuration.FromMilliseconds(MissionKeyRechargeIntervalMinutes * MillisecondsPerMinute);

    public MetaDuration CoinPoolRechargeInterval => MetaDuration.FromMilliseconds(CoinPoolRechargeIntervalMinutes * MillisecondsPerMinute);

    public MetaDuration TokenPoolRechargeInterval => MetaDuration.FromMilliseconds(TokenPoolRechargeIntervalMinutes * MillisecondsPerMinute);

    public MetaDuration TicketPoolRechargeInterval => MetaDuration.FromMilliseconds(RiftTicketRechargeTimeMinutes * MillisecondsPerMinute);
}
