using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>One presentable reward of the gacha scene, built from one loot box entry and read by its cards.</summary>
public sealed class RewardEntry
{
    public LogicRewardType RewardType;
    public LogicRarity Rarity;
    public string Title = "";
    public Color TitleColor;
    public string SubTitle = "";
    public string RarityTitle = "";
    public Color RarityColor;
    public Color? IllustrationColor;
    public Sprite? RewardCardIllustration;
    public Sprite? SummaryIllustration;
    public Sprite? SummaryBackground;
    public Color SummaryContentSpinlightColor;
    public int Amount;
    public string SoundEffect = "";
    public bool IsDuplicate;
    public int CarPartsStart;
    public int MaxCarParts;
    public int UnlockLimit;
    public int CarLevel;
    public int CoinConversion;
    public int CarID;
    public string CarPunchline = "";
}
