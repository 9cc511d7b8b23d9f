using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

public enum LogicSettingsPlatform
{
    Android = 0,
    iOS = 1,
}

/// <summary>The menus by number; starting settings name their landing menu as text instead.</summary>
public enum LogicMenuType
{
    Unknown = -1,
    ModeSelection = 0,
    Missions = 1,
    MissionCards = 2,
    Settings = 3,
    Calendar = 4,
    BattleArena = 5,
    ZaveVodeze = 6,
    Collection = 7,
    CarUpgrade = 8,
    TrophyRoad = 9,
    Statistics = 10,
    Arcade = 11,
    ProgressiveAds = 12,
    Leaderboards = 13,
    CommunityHub = 14,
    SagaMap = 15,
    Shop = 16,
    BattlePass = 17,
    Quests = 18,
    Crews = 19,
    BossHunt = 20,
    LegacyCarSelection = 21,
    LegacyInventory = 22,
}

public enum LogicGameTheme
{
    Default = 0,
    Rirovoze = 1,
}

/// <summary>Rating prompts, surveys, interstitial pacing, road trip teasing, terms of service and rent-a-car.</summary>
[MetaSerializable]
public sealed partial class LogicGeneralSettings : GameConfigKeyValue<LogicGeneralSettings>
{
    [MetaMember(1)] public int FBLikeTokenReward;
    [MetaMember(2)] public int TwelveTraitsSurveyReward;
    [MetaMember(3)] public int TwelveTraitsSurveyTryPromt;
    [MetaMember(4)] public int TwelveTraitsSurveyStartPromt;
    [MetaMember(5)] public List<LogicSettingsPlatform>? UseSimplifiedRateUsPlatforms;
    [MetaMember(6)] public bool ClassicModePowerUps;
    [MetaMember(7)] public List<string>? EnableGameObjectTags;
    [MetaMember(8)] public int RateUsCooldown;
    [MetaMember(9)] public int RateUsMinWins;
    [MetaMember(10)] public int RateUsWinStreak;
    [MetaMember(11)] public int GameOverOfferViewTime;
    [MetaMember(12)] public int InterstitialCooldownAfterRewardedVideo;
    [MetaMember(13)] public int InterstitialCooldownAfterInterstitial;
    [MetaMember(14)] public int InterstitialCooldownBeforeFirstOne;
    [MetaMember(15)] public bool InterstitialShowDuringTutorial;
    [MetaMember(16)] public string? InterstitialFrontPlate;
    [MetaMember(17)] public int InterstitialTrophyRequirement;
    [MetaMember(18)] public bool Survey12Traits;
    [MetaMember(19)] public string? Survey12TraitsId;
    [MetaMember(20)] public string? Survey12TraitsUrl;
    [MetaMember(21)] public bool Survey12TraitsIncludePlayerId;
    [MetaMember(22)] public bool ShowAdmixAds;
    [MetaMember(23)] public bool ShowAdmixAdsForPayingUsers;
    [MetaMember(24)] public bool ChinaRidCheckEnabled;
    [MetaMember(25)] public int RoadTripEventTeasingDays;
    [MetaMember(26)] public int RoadTripEndScreenCooldownSec;
    [MetaMember(27)] public LogicGameTheme GameTheme;
    [MetaMember(28)] public string? TermsOfServiceUrl;
    [MetaMember(29)] public int RentACarRefreshTimeHours;
    [MetaMember(30)] public int RentACarDurationHours;
    [MetaMember(31)] public bool RentACarEnabled;
    [MetaMember(32)] public int RentACarTrophyRequirement;
    [MetaMember(33)] public int RentACarLevelModifier;
}
