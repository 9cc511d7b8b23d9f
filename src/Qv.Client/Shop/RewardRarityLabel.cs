using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The chance of one reward type in gacha boxes, as "{0}%"; empty when the configuration has none.</summary>
public sealed class RewardRarityLabel : Component
{
    public LogicRewardType _rewardType;

    protected override void Start()
    {
        if (GetComponent<UIText>() is not { } label)
            return;
        // A label only: before a session it reads the shipped configuration.
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        label.Text = config is not null && config.GachaBoxRewardTypeChances.TryGetValue(_rewardType, out LogicGachaBoxRewardTypeChance? row)
            ? RarityChanceItem.FormatChance(row.Chance)
            : "";
    }
}
