using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>A reward that a score earns: a configuration row with its reward resolved, or one built on the fly.</summary>
public readonly record struct ScoreLimitedRewardData(LogicScoreLimitedRewardId? Id, int RequiredScore, RewardData? Reward)
{
    public static ScoreLimitedRewardData From(LogicScoreLimitedRewardInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return new ScoreLimitedRewardData(row.Id, row.RequiredScore, row.Reward?.MaybeRef);
    }
}
