/*
 * Defines the fixed choices that configuration rows store, such as quest kinds, box types and icon
 * locations. Every member has an explicit number, and the one numbered 0 is what a field holds
 * when nothing sets it. Some enums call that member None or Empty, but others start with a real
 * choice, so renumbering changes what unset fields mean.
 */
namespace Qv.Shared.Config;

public enum QuestType
{
    None = 0,
    BattlePassDaily = 1,
    BattlePassSeasonal = 2,
    BattlePassAchievement = 3,
    GuildQuest = 4,
    GuildMemberQuest = 5,
}

/// <summary>
/// Also serves as a library key, in LogicGachaBoxTypeInfo. GameConfigLibrary finds enum keys by
/// scanning and comparing their bits, so two members with one number would be the same key.
/// </summary>
public enum LogicGachaBoxType
{
    None = 0,
    NormalBox = 1,
    BigBox = 2,
    MegaBox = 3,
    Container = 4,
    CarBox = 5,
}

/// <summary>
/// Zero is Additive, so a box row that leaves RewardType unset is additive; None is 2 and has to be
/// set.
/// </summary>
public enum GachaRewardApplyType
{
    Additive = 0,
    Override = 1,
    None = 2,
}

/// <summary>How a shop refresh is paid.</summary>
public enum ShopRefreshType
{
    Currency = 0,
    Ad = 1,
    Free = 2,
}

public enum ShopItemFreePurchaseType
{
    None = 0,
    FreeOnly = 1,
    FreeBonus = 2,
}

public enum OfferEnabledState
{
    Enabled = 0,
    Disabled = 1,
    ForceDisabled = 2,
    Triggered = 3,
}

public enum OfferPlacement
{
    Shop = 0,
    OfferTool = 1,
    GachaShop = 2,
}

public enum LogicAttConsentPlacement
{
    None = 0,
    Splash = 1,
    PostTutorial = 2,
}

public enum LogicCharacterType
{
    DashingLady = 0,
    HappyDriver = 1,
    Mentor = 2,
    Penguin = 3,
    GiftGiver = 4,
}

public enum IconLocation
{
    MainMenu = 0,
    QuestScene = 1,
    BattlePass = 2,
    SagaMapMissionScreen = 3,
    CarUpgradeMenu = 4,
}

public enum IconClickResult
{
    TakeToTV = 0,
    TakeToYoutube = 1,
    VideoPopup = 2,
}

public enum LogicNewsType
{
    Empty = 0,
    News = 1,
    Event = 2,
    Giveaway = 3,
    Contest = 4,
    Update = 5,
    DeveloperDiary = 6,
    ContentCreator = 7,
    CommunityHighlights = 8,
    NewBattlePassSeason = 9,
    IAPOffer = 10,
}

public enum CarouselPlacement
{
    None = 0,
    Item1 = 1,
    Item2 = 2,
    Item3 = 3,
    Item4 = 4,
    Item5 = 5,
}

public enum NewsDeepLink
{
    None = 0,
    OpenWebpage = 1,
    EventPromoRift = 2,
    EventPromoSagaMap = 3,
    IAPOffer = 4,
    BattlePass = 5,
    Crews = 6,
    CarCollection = 7,
    OpenArticleInsideGame = 8,
}

/// <summary>
/// Has no None: an unset field reads as Discord.
/// </summary>
public enum SocialMediaAdvertisement
{
    Discord = 0,
    YouTube = 1,
    Facebook = 2,
    Instagram = 3,
    Twitter = 4,
    Reddit = 5,
}
