using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>Texts of the reward popups.</summary>
static class RewardTexts
{
    public static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    public static string RarityKey(LogicRarity rarity) => rarity.ToString().ToLowerInvariant();

    public static void Set(UIText? label, string text)
    {
        if (label is null)
            return;
        label.Object.SetActive(text.Length > 0);
        label.Text = text;
    }

    public static void Show(UIImage? image, Sprite? picture)
    {
        if (image is null)
            return;
        image.Object.SetActive(picture is not null);
        if (picture is not null)
            image.Sprite = picture;
    }
}

/// <summary>The popup of one unlocked or won item: title, picture, name, rarity and description.</summary>
public sealed class ItemRewardDialog : QVDialog
{
    public UIText? _titleLabel;
    public UIText? _nameLabel;
    public UIText? _rarityLabel;
    public UIText? _descriptionLabel;
    public UIImage? _picture;

    public LogicRarity Rarity { get; private set; }
    public LogicRewardSource RewardSource { get; private set; }
    public LogicRewardType RewardType { get; private set; }
    public bool UseCloseAnimation { get; private set; }

    public void SetUp(string title, ContentInfoScriptable? content, LogicRarity rarity, LogicRewardSource rewardSource, Sprite? dialogSprite,
        string localizedDescription, string localizedRarity, bool useCloseAnimation) =>
        SetUp(title, content is null ? "" : RewardTexts.Localized(content.NameKey), rarity, rewardSource, dialogSprite,
            content is CarContentInfoScriptable ? LogicRewardType.Car : content is HelmetContentInfoScriptable ? LogicRewardType.Helmet : LogicRewardType.Arena,
            localizedDescription, localizedRarity, useCloseAnimation);

    public void SetUp(string title, string localizedName, LogicRarity rarity, LogicRewardSource rewardSource, Sprite? dialogSprite,
        LogicRewardType rewardType, string localizedDescription, string localizedRarity, bool useCloseAnimation)
    {
        RewardTexts.Set(_titleLabel, RewardTexts.Localized(title));
        RewardTexts.Set(_nameLabel, localizedName);
        RewardTexts.Set(_rarityLabel, localizedRarity.Length > 0 ? localizedRarity : RewardTexts.Localized("possessive_" + RewardTexts.RarityKey(rarity)));
        RewardTexts.Set(_descriptionLabel, localizedDescription);
        RewardTexts.Show(_picture, dialogSprite);
        Rarity = rarity;
        RewardSource = rewardSource;
        RewardType = rewardType;
        UseCloseAnimation = useCloseAnimation;
    }
}

/// <summary>The popup of one bought or granted item: a content item with its rarity, or a currency, mode or parts reward.</summary>
public sealed class BoughtItemDialog : QVDialog
{
    public UIText? _titleLabel;
    public UIText? _nameLabel;
    public UIText? _descriptionLabel;
    public UIText? _boltLabel;
    public UIImage? _picture;

    public ContentInfoScriptable? Content { get; private set; }
    public int BoltReward { get; private set; }
    public string Title => _titleLabel?.Text ?? "";
    public string ItemName => _nameLabel?.Text ?? "";

    public void SetUp(string title, LogicRarity rarity, LogicRewardSource rewardSource, ContentInfoScriptable? content, Sprite? dialogSprite,
        int boltReward, bool useCloseAnimation, bool showCollectionLink, bool localize)
    {
        Content = content;
        RewardTexts.Set(_titleLabel, localize ? RewardTexts.Localized(title) : title);
        RewardTexts.Set(_nameLabel, content is null ? "" : RewardTexts.Localized(content.NameKey));
        RewardTexts.Set(_descriptionLabel, RewardTexts.Localized("possessive_" + RewardTexts.RarityKey(rarity)));
        RewardTexts.Show(_picture, dialogSprite);
        ShowBolts(boltReward);
    }

    public void SetUp(string title, string itemName, string itemDescription, Sprite? itemSprite, bool useCloseAnimation, bool UseCoinParticles,
        int boltreward, bool localize)
    {
        Content = null;
        RewardTexts.Set(_titleLabel, localize ? RewardTexts.Localized(title) : title);
        RewardTexts.Set(_nameLabel, itemName);
        RewardTexts.Set(_descriptionLabel, itemDescription == title ? "" : itemDescription);
        RewardTexts.Show(_picture, itemSprite);
        ShowBolts(boltreward);
    }

    void ShowBolts(int bolts)
    {
        BoltReward = bolts;
        RewardTexts.Set(_boltLabel, bolts > 0 ? $"+{bolts} {RewardTexts.Localized("bolts")}" : "");
    }
}
