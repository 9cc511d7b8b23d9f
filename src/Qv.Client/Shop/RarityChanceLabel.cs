using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The configured chance of a rarity for cars, helmets and arenas in gacha boxes; empty without a row.</summary>
public sealed class RarityChanceLabel : Component
{
    public LogicRarity _rarity;

    protected override void Start()
    {
        if (GetComponent<UIText>() is not { } label)
            return;
        // A label only: before a session it reads the shipped configuration.
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        label.Text = config is not null && config.GachaBoxCarHelmetArenaRarityChances.TryGetValue(_rarity, out LogicCarHelmetArenaRarityChance? row)
            ? RarityChanceItem.FormatChance(row.Chance)
            : "";
    }
}
