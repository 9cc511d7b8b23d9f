using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

public enum LogicSettingsPlatform
{
    Android = 0,
    iOS = 1,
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
    /// <summary>Basic tickets an event calendar day costs before today, today, and more for each day after today.</summary>
    [MetaMember(34)] public int EventCalendarOpeningPrizePastDay = 4;
    [MetaMember(35)] public int EventCalendarOpeningPrizePresentDay = 2;
    [MetaMember(36)] public int EventCalendarOpeningPrizeFutureIncrease = 1;
    /// <summary>Match ends that pay in any hour: far above what back-to-back real matches reach, so only a made-up stream of matches meets it.</summary>
    [MetaMember(37)] public int PaidMatchEndsPerHour = 60;
    /// <summary>Coins a match end's replay pays when the player watched its advert.</summary>
    [MetaMember(38)] public int RewardedReplayCoins = 10;
}
