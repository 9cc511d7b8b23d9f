using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>The picture of one kind of reward.</summary>
public sealed class RewardIcon
{
    public LogicRewardType rewardType;
    public Sprite? sprite;
}
