/*
 * Holds the row types of the gacha art tables: each ties a reward type, rarity or number to a
 * text, colour or picture, and a null picture means the row exists without art.
 */
using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

// The entry records of the gacha art assets: small keyed tables read by the asset's lookups.

public sealed record RewardTypeLocalizationKey(LogicRewardType RewardType, string LocalizationKey);

public sealed record RarityIllustration(LogicRarity Rarity, Sprite? Illustration);

public sealed record RewardCardIllustration(LogicRewardType RewardType, Sprite? DefaultIllustration, List<RarityIllustration> RarityIllustrations);

public sealed record RewardTypeIllustration(LogicRewardType RewardType, Sprite? Illustration);

public sealed record RarityColorEntry(LogicRarity Rarity, Color Color);

public sealed record RewardTypeColor(LogicRewardType RewardType, Color Color);

public sealed record RarityStringTuple(LogicRarity rarity, string text);

/// <summary>
/// A rarity row with an empty text still counts as found, so defaultSound is not used for it.
/// </summary>
public sealed record RewardTypeSound(LogicRewardType rewardType, string defaultSound, List<RarityStringTuple> raritySounds);

public sealed record IntSprite(int Key, Sprite? Sprite);
