using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A contextual trigger: the offers it may show, its cooldown, chance and character.</summary>
[MetaSerializable]
public sealed partial class LogicContextualTriggerInfo : IGameConfigData<LogicContextualTriggerId>
{
    [MetaMember(1)] public LogicContextualTriggerId? TriggerId;
    [MetaMember(2)] public List<MetaRef<ShopOfferInfo>>? Offers;
    [MetaMember(3)] public MetaDuration Cooldown;
    [MetaMember(4)] public int Chance;
    [MetaMember(5)] public LogicCharacterType CharacterType = LogicCharacterType.GiftGiver;

    public LogicContextualTriggerId ConfigKey => TriggerId!;
}

/// <summary>The switch, global cooldown and limit of contextual offers.</summary>
[MetaSerializable]
public sealed partial class LogicContextualTriggerSettings : GameConfigKeyValue<LogicContextualTriggerSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public MetaDuration GlobalCooldown;
    [MetaMember(3)] public int MaxSimultaneousContextualOffers;
}

/// <summary>One step of the progressive ads: its reward, whether it is free, and its cooldown.</summary>
[MetaSerializable]
public sealed partial class LogicProgressiveAdInfo : IGameConfigData<int>
{
    [MetaMember(1)] public int Index;
    [MetaMember(2)] public RewardId? Rewards;
    [MetaMember(3)] public bool Free;
    [MetaMember(4)] public int CooldownMinutes;

    public int ConfigKey => Index;
}

/// <summary>When progressive ads reset and how their preview shows.</summary>
[MetaSerializable]
public sealed partial class LogicProgressiveAdSettings : GameConfigKeyValue<LogicProgressiveAdSettings>
{
    [MetaMember(1)] public int ResetIntervalMinutes;
    [MetaMember(2)] public bool ForceShow;
    [MetaMember(3)] public string? CustomRewardPreview;
}

/// <summary>Ad pacing: streaks, limits, ad removal and the tracking consent placement.</summary>
[MetaSerializable]
public sealed partial class LogicAdSettings : GameConfigKeyValue<LogicAdSettings>
{
    [MetaMember(1)] public int HistoryPruneDays;
    [MetaMember(2)] public int RewardedAdStreakDurationHours;
    [MetaMember(3)] public int RewardedAdStreakLimit;
    [MetaMember(4)] public int RewardedAdStreakTimeLimitHours;
    [MetaMember(5)] public int InterstitialStreakDurationHours;
    [MetaMember(6)] public int InterstitialStreakLimit;
    [MetaMember(7)] public int InterstitialStreakTimeLimitHours;
    [MetaMember(8)] public int InterstitialSkipAdRemovalOfferCount;
    [MetaMember(9)] public bool AllowConsecutiveAdTypes;
    [MetaMember(10)] public bool InterstitialCooldownInBattleMode;
    [MetaMember(11)] public InAppProductId? AdRemovalInAppProductId;
    [MetaMember(12)] public LogicAttConsentPlacement AttConsentPlacement;
    /// <summary>Advert views one placement records in a day (UTC); 0 leaves the placement unbounded.</summary>
    [MetaMember(13)] public int AdViewsPerPlacementPerDay;
    /// <summary>Seconds after a view before its placement may show the next advert.</summary>
    [MetaMember(14)] public int AdPlacementCooldownSeconds;
}

/// <summary>Subscription purchases, reminders and links.</summary>
[MetaSerializable]
public sealed partial class LogicSubscriptionSettings : GameConfigKeyValue<LogicSubscriptionSettings>
{
    [MetaMember(1)] public bool EnablePurchases;
    [MetaMember(2)] public MetaTime LegacyInterstitialCutoffDate;
    [MetaMember(3)] public MetaDuration TimeUntilExpiryIsAdvertised;
    [MetaMember(4)] public string? GoogleCancellationInfoURL;
    [MetaMember(5)] public string? AppleCancellationInfoURL;
    [MetaMember(6)] public MetaDuration RenewalPopupCooldown;
    [MetaMember(7)] public string? GoogleResubscribeURL;
    [MetaMember(8)] public string? AppleResubscribeURL;
    [MetaMember(9)] public bool EnableFamilyShareAdvertisement;
}
