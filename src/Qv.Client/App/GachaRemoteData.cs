using Qv.Client.Content;
using Qv.Shared.Config;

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

    /// <summary>Whether the prize machine can give the item (a car or helmet of the gacha pools; arenas never).</summary>
    public static bool IsItemGachaReward(SharedGameConfig config, ItemType type, int id)
    {
        ArgumentNullException.ThrowIfNull(config);
        return type switch
        {
            ItemType.Car => config.GachaCars.Any(car => LegacyId.GetFor(car.Id) == id),
            ItemType.Helmet => config.GachaHelmets.Values.Any(list => list.Any(helmet => LegacyId.GetFor(helmet.Id) == id)),
            _ => false,
        };
    }
}
