using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Caps, gains and recharge clocks of the mission keys and the coin, token and rift-ticket pools.</summary>
public sealed class LogicCurrencyPoolInfo : GameConfigKeyValue<LogicCurrencyPoolInfo>
{
    private const long MillisecondsPerMinute = 60_000;

    public int MissionKeysMax;
    public int MissionKeyRechargeIntervalMinutes;
    public int MissionKeysRechargeAmount;
    public int CoinPoolVictoryGain;
    public int CoinPoolLossGain;
    public int CoinPoolMax;
    public int CoinPoolRechargeIntervalMinutes;
    public int CoinPoolRechargeAmount;
    public int TokenPoolVictoryGain;
    public int TokenPoolLossGain;
    public int TokenPoolMax;
    public int TokenPoolRechargeIntervalMinutes;
    public int TokenPoolRechargeAmount;
    public int RiftTicketPoolMax;
    public int RiftTicketRechargeTimeMinutes;
    public int RiftTicketRechargeAmount;

    public MetaDuration MissionKeysRechargeInterval => MetaDuration.FromMilliseconds(MissionKeyRechargeIntervalMinutes * MillisecondsPerMinute);

    public MetaDuration CoinPoolRechargeInterval => MetaDuration.FromMilliseconds(CoinPoolRechargeIntervalMinutes * MillisecondsPerMinute);

    public MetaDuration TokenPoolRechargeInterval => MetaDuration.FromMilliseconds(TokenPoolRechargeIntervalMinutes * MillisecondsPerMinute);

    public MetaDuration TicketPoolRechargeInterval => MetaDuration.FromMilliseconds(RiftTicketRechargeTimeMinutes * MillisecondsPerMinute);
}
