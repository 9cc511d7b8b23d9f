using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>A spin the server decided: the winning slot, the whole turns before it stops, the reward and the wheel's style.</summary>
[MetaSerializable]
public sealed partial class LogicRewardSpinnerResult
{
    [MetaMember(1)] public int ItemNumber;
    [MetaMember(2)] public int Spins;
    [MetaMember(3)] public MetaRef<RewardData>? Reward;
    [MetaMember(4)] public SpinnerGraphicStyle GraphicStyle;
}

/// <summary>Draws of the spinner over one generator.</summary>
public sealed class SpinnerRnd
{
    public SpinnerRnd(RandomPCG rnd)
    {
        Rnd = rnd ?? throw new ArgumentNullException(nameof(rnd));
    }

    public RandomPCG Rnd { get; }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included; one draw.</summary>
    public int Range(int min, int max) => Rnd.NextScaledRange(min, max);
}

/// <summary>
/// The reward spinner: its ad charges and their recharge, the spin awaited from the server and the
/// result waiting to be claimed. The server decides each spin from its own generator.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerRewardSpinnerModel : PlayerSubModel
{
    [MetaMember(1)] public int RewardSpinnerRolls;
    [MetaMember(2)] public int AdRewardSpinnerRolls;
    [MetaMember(3)] public int NumRewardSpinnerAdsRemaining;
    [MetaMember(4)] private MetaTime _nextRewardSpinnerAdRechargeAt;
    [MetaMember(5, MetaMemberFlags.NoChecksum)] public bool IsWaitingResult;
    [MetaMember(6, MetaMemberFlags.NoChecksum)] public LogicRewardSpinnerResult? PendingResult;
    [MetaMember(7, MetaMemberFlags.Hidden | MetaMemberFlags.NoChecksum | MetaMemberFlags.ExcludeFromGdprExport)] public RandomPCG? SpinnerRandom = new();
    /// <summary>
    /// The server's decided spin until the client applies it, kept with the model so that a spin
    /// lost with a connection is sent again at the next session start.
    /// </summary>
    [MetaMember(200, MetaMemberFlags.ServerOnly)] public LogicRewardSpinnerResult? AwaitedResult;
    [MetaMember(201, MetaMemberFlags.ServerOnly)] public List<MetaRef<RewardData>>? AwaitedRewards;

    /// <summary>The spinner screen listens here for the server's result and the wheel's rewards; never saved.</summary>
    public event Action<LogicRewardSpinnerResult, List<RewardData>>? OnInformationReceived;

    public MetaTime NextRewardSpinnerAdRechargeAt => _nextRewardSpinnerAdRechargeAt;

    public override void Initialize(PlayerModel player) => _nextRewardSpinnerAdRechargeAt = default;

    public void GiveInitialResources(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        NumRewardSpinnerAdsRemaining = player.GameConfig.RewardSpinnerSettings.MaxAds;
    }

    /// <summary>The row a reward reference names, bound or not yet bound; null for no reference or an unknown id.</summary>
    public static RewardData? ResolveReward(PlayerModel player, MetaRef<RewardData>? reward)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (reward == null)
            return null;
        return reward.MaybeRef ?? (reward.KeyObject is RewardId id && player.GameConfig.RewardData.TryGetValue(id, out RewardData? row) ? row : null);
    }

    public void SetNextRewardSpinnerAdRechargeTime(MetaTime time) => _nextRewardSpinnerAdRechargeAt = time;

    public void SetInformationReceived(LogicRewardSpinnerResult result, List<RewardData> rewards) => OnInformationReceived?.Invoke(result, rewards);

    /// <summary>Grants every recharge that came due, up to the cap; a full stock stops the clock at now.</summary>
    public void TickSpinnerAds(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicRewardSpinnerSettings settings = player.GameConfig.RewardSpinnerSettings;
        if (NumRewardSpinnerAdsRemaining >= settings.MaxAds)
            return;
        MetaTime now = player.CurrentTime;
        while (now >= _nextRewardSpinnerAdRechargeAt)
        {
            NumRewardSpinnerAdsRemaining = Math.Min(NumRewardSpinnerAdsRemaining + settings.AdRechargeAmount, settings.MaxAds);
            if (NumRewardSpinnerAdsRemaining >= settings.MaxAds)
            {
                _nextRewardSpinnerAdRechargeAt = now;
                return;
            }
            // A zero interval is refused by the configuration build; it would never catch up.
            if (settings.AdRechargeIntervalMinutes <= 0)
                return;
            _nextRewardSpinnerAdRechargeAt += settings.AdRechargeInterval;
        }
    }

    /// <summary>The pool of the first location row for <paramref name="location"/>, one of its pools picked uniformly; false when that pool has no row.</summary>
    public static bool TryGetRewardSpinnerRewardsByLocation(PlayerModel player, SpinnerLocation location, SpinnerRnd rnd, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicRewardSpinnerRewardPoolInfo? pool)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rnd);
        pool = null;
        SharedGameConfig config = player.GameConfig;
        foreach (LogicRewardSpinnerContextualItemInfo row in config.RewardSpinnerContextualItemInfos.Values)
        {
            if (row.SpinnerLocation != location)
                continue;
            if (row.RewardPools == null || row.RewardPools.Count == 0)
                return false;
            LogicRewardSpinnerRewardPoolInfoId id = row.RewardPools[rnd.Rnd.NextInt(row.RewardPools.Count)];
            return config.RewardSpinnerRewardPools.TryGetValue(id, out pool);
        }
        return false;
    }

    /// <summary>One reward per wheel slot; a car-parts slot whose car is at its top level shows a fallback reward when there are any.</summary>
    public static List<RewardData> SetupRewards(PlayerModel player, SpinnerRnd rnd)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rnd);
        SharedGameConfig config = player.GameConfig;
        List<MetaRef<RewardData>>? fallbacks = config.RewardSpinnerSettings.FallbackRewards;
        var rewards = new List<RewardData>();
        foreach (LogicRewardSpinnerItemInfo slot in config.RewardSpinnerItemInfos.Values)
        {
            RewardData reward = slot.Reward!.Ref;
            if (reward.GetRewardType() == LogicRewardType.CarParts && fallbacks is { Count: > 0 }
                && reward.CarParts is { Count: > 0 } parts && parts[0].CarId is { } carId
                && player.Inventory.GetCar(config, carId).IsMaxLevel(config))
            {
                reward = fallbacks[rnd.Rnd.NextInt(fallbacks.Count)].Ref;
            }
            rewards.Add(reward);
        }
        return rewards;
    }

    /// <summary>The decided spin: a slot weighted by the pool, a number of turns, that slot's reward and the pool's style.</summary>
    public static LogicRewardSpinnerResult SetupSpinner(PlayerModel player, List<RewardData> rewards, LogicRewardSpinnerRewardPoolInfo pool, SpinnerRnd rnd)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(rnd);
        List<int> weights = pool.Weights ?? [];
        int item = rnd.Rnd.NextWeightedIndex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(weights));
        if (item < 0 || item >= rewards.Count)
            throw new InvalidOperationException($"#RewardSpinner - pool {pool.Id} has {weights.Count} weights for {rewards.Count} slots");
        LogicRewardSpinnerSettings settings = player.GameConfig.RewardSpinnerSettings;
        return new LogicRewardSpinnerResult
        {
            ItemNumber = item,
            Spins = rnd.Range(settings.MinimumSpins, settings.MaximumSpins),
            Reward = MetaRef<RewardData>.FromItem(rewards[item]),
            GraphicStyle = pool.GraphicStyle,
        };
    }
}
