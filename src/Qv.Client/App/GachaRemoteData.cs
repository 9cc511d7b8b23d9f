using Qv.Client.Content;

namespace Qv.Client.App;

/// <summary>Gacha values tuned from the remote settings: the chance of each rarity for progressive-ad rewards.</summary>
public sealed class GachaRemoteData
{
    /// <summary>One rarity's chance, in percent.</summary>
    public sealed record RarityChance(Rarity Rarity, float Chance);

    public List<RarityChance> rarityChances =
    [
        new(Rarity.Common, 60f),
        new(Rarity.Rare, 28f),
        new(Rarity.Epic, 10f),
        new(Rarity.Legendary, 2f),
    ];
}
