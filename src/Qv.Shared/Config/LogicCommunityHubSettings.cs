using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>The community hub's switches, sizes and the shield that keeps its popup from new players.</summary>
public sealed class LogicCommunityHubSettings : GameConfigKeyValue<LogicCommunityHubSettings>
{
    public bool Enabled;
    public bool EnabledJadeport;
    public int MaxNewsEntries;
    public RewardId? RewardDataId;
    public bool EnableQVTV;
    public int CarouselPageChangeIntervalSeconds;
    public int NewPlayerPopupShieldDurationDays;
    public int MaxFeaturedVideoEntries;
    public int MaxCommuntiyVideoEntries;
    public int SocialSectionStartingItemIndex;

    public MetaDuration PopupShieldDurationDays => MetaDuration.FromMilliseconds(NewPlayerPopupShieldDurationDays * 86_400_000L);
}
