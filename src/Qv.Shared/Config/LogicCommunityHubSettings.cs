/*
 * Settings for the community hub, stored as plain values, with the popup shield converted from
 * whole days into a duration on each read.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>The community hub's switches, sizes and the shield that keeps its popup from new players.</summary>
[MetaSerializable]
public sealed partial class LogicCommunityHubSettings : GameConfigKeyValue<LogicCommunityHubSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public bool EnabledJadeport;
    [MetaMember(3)] public int MaxNewsEntries;
    [MetaMember(4)] public RewardId? RewardDataId;
    [MetaMember(5)] public bool EnableQVTV;
    [MetaMember(6)] public List<SocialMediaAdvertisement>? SocialMediaButtonsShown;
    [MetaMember(7)] public int CarouselPageChangeIntervalSeconds;
    [MetaMember(8)] public int NewPlayerPopupShieldDurationDays;
    [MetaMember(9)] public int MaxFeaturedVideoEntries;
    [MetaMember(10)] public int MaxCommuntiyVideoEntries;
    [MetaMember(11)] public int SocialSectionStartingItemIndex;

    /// <summary>
    /// The long factor makes the product 64-bit: 3 days give 259,200,000 ms, while 25 days give
    /// 2,160,000,000 ms, which is already beyond the int range.
    /// </summary>
    public MetaDuration PopupShieldDurationDays => MetaDuration.FromMilliseconds(NewPlayerPopupShieldDurationDays * 86_400_000L);
}
