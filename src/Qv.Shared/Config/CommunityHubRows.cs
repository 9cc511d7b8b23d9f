/*
 * Describes what the community hub and the video icons show: news items, featured videos,
 * community videos and video placements. The classes only carry data; each gives its Id as
 * ConfigKey, under which a GameConfigLibrary stores the row and rejects a second one. The four id
 * types differ, so a key of one kind cannot look up another. Links to cars, missions, events and
 * rewards are plain ids, not MetaRefs, so following one takes a lookup by that id.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A news item of the community hub, with its carousel placement and deep link.</summary>
[MetaSerializable]
public sealed partial class LogicCommunityHubNews : IGameConfigData<LogicCommunityHubId>
{
    [MetaMember(1)] public LogicCommunityHubId? Id;
    [MetaMember(2)] public string? Date;
    [MetaMember(3)] public string? Title;
    [MetaMember(4)] public string? Content;
    [MetaMember(5)] public string? Url;
    [MetaMember(6)] public string? ImageUrl;
    [MetaMember(7)] public LogicNewsType NewsType;
    /// <summary>
    /// A MetaTime, which can be compared with the current time; Date is a string and would need
    /// parsing first.
    /// </summary>
    [MetaMember(8)] public MetaTime PublishDate;
    [MetaMember(9)] public CarouselPlacement CarouselPlacement;
    [MetaMember(10)] public string? IllustrationName;
    [MetaMember(11)] public NewsDeepLink CarouselDeepLinkAction;
    [MetaMember(12)] public LogicSagaMapEventId? CarouselDeepLinkActionEventId;
    [MetaMember(13)] public string? CarouselActionButtonLocalizationKey;
    [MetaMember(14)] public bool ForceShow;
    [MetaMember(15)] public string? TitleHTMLColor;
    [MetaMember(16)] public string? NewsTypeHTMLColor;

    public LogicCommunityHubId ConfigKey => Id!;
}

/// <summary>A featured video of the community hub.</summary>
[MetaSerializable]
public sealed partial class LogicCommunityHubFeaturedVideo : IGameConfigData<LogicCommunityHubFeaturedVideoId>
{
    [MetaMember(1)] public LogicCommunityHubFeaturedVideoId? Id;
    [MetaMember(2)] public string? YouTubeLink;
    [MetaMember(3)] public string? Title;
    [MetaMember(4)] public string? Author;
    [MetaMember(5)] public string? Length;
    [MetaMember(6)] public bool ForceShow;

    public LogicCommunityHubFeaturedVideoId ConfigKey => Id!;
}

/// <summary>A community video of the community hub.</summary>
[MetaSerializable]
public sealed partial class LogicCommunityHubCommunityVideo : IGameConfigData<LogicCommunityHubCommunityVideoId>
{
    [MetaMember(1)] public LogicCommunityHubCommunityVideoId? Id;
    [MetaMember(2)] public string? URL;
    /// <summary>
    /// Number 3 is skipped in this class: Title is 4 here but 3 in the featured video, so member
    /// numbers cannot be carried over from one class to the other.
    /// </summary>
    [MetaMember(4)] public string? Title;
    [MetaMember(5)] public string? Author;
    [MetaMember(6)] public string? Length;

    public LogicCommunityHubCommunityVideoId ConfigKey => Id!;
}

/// <summary>A video placement: an icon at a menu location that leads to a video, with a watch reward.</summary>
[MetaSerializable]
public sealed partial class LogicGlobalVideoPlayerInfo : IGameConfigData<LogicGlobalVideoPlayerInfoId>
{
    [MetaMember(1)] public LogicGlobalVideoPlayerInfoId? Id;
    [MetaMember(2)] public bool Enabled;
    /// <summary>
    /// Neither this enum nor IconClickResult has a None: left unset, the fields read as MainMenu
    /// and TakeToTV, so those values do not prove that the row chose them.
    /// </summary>
    [MetaMember(3)] public IconLocation IconLocation;
    [MetaMember(4)] public IconClickResult IconClickResult;
    [MetaMember(5)] public string? URL;
    [MetaMember(6)] public bool LoadVideoInBackground;
    [MetaMember(7)] public MetaTime StartDate;
    [MetaMember(8)] public MetaTime EndDate;
    [MetaMember(9)] public LogicCarId? CarIdUpgradeMenu;
    [MetaMember(10)] public LogicSagaMissionId? SagaMapMissionId;
    [MetaMember(11)] public string? SpeechBubbleId;
    [MetaMember(12)] public string? ThumbnailURL;
    [MetaMember(13)] public RewardId? WatchReward;

    public LogicGlobalVideoPlayerInfoId ConfigKey => Id!;
}
