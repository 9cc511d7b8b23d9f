using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>Surveys, the community hub, the player's emblem with its owned elements, and watched videos.</summary>
[MetaSerializable]
public sealed partial class PlayerSocialModel : PlayerSubModel
{
    private const long MillisecondsPerDay = 86_400_000L;

    [MetaMember(10)] public bool FacebookLikeRewardClaimed;
    // The same orderings as the decoder's, so a set built here and one read back sort alike.
    [MetaMember(11)] public SortedSet<string>? SurveyRewardsGiven = new(StringComparer.CurrentCulture);
    [MetaMember(12)] public OrderedDictionary<string, int>? SurveysAsked = new();
    [MetaMember(13)] public SortedSet<string>? CommunityHubNewsSeen = new(StringComparer.CurrentCulture);
    [MetaMember(14)] public LogicEmblemData? PlayerEmblem = new();
    [MetaMember(15)] public LogicEmblemInventory? PlayerEmblemInventory = new();
    [MetaMember(16)] public SortedSet<LogicGlobalVideoPlayerInfoId>? VideoPlacementContentsViewed = new(StringIdComparer<LogicGlobalVideoPlayerInfoId>.Invariant);
    /// <summary>Surveys whose answers our server recorded for this player; only these pay their reward. Null until the first (so older models encode alike).</summary>
    [MetaMember(17)] public SortedSet<string>? SurveysAnswered;

    /// <summary>
    /// Whether the community hub may open by itself: never during a tutorial step, and only once
    /// the account is older than the configured shield for new players.
    /// </summary>
    public bool CanForceShowCommunityHub(PlayerModel player)
    {
        if (player.Tutorial.CurrentTutorialStep != LogicTutorialStep.None)
            return false;
        long age = (player.CurrentTime - player.Stats.CreatedAt).Milliseconds;
        return age >= player.GameConfig.CommunityHubSettings.NewPlayerPopupShieldDurationDays * MillisecondsPerDay;
    }

    public bool CanForceShowCommunityHubEntry(PlayerModel player, string entryId) =>
        CanForceShowCommunityHub(player) && !(CommunityHubNewsSeen?.Contains(entryId) ?? false);

    /// <summary>Marks a hub entry seen; true when it was not seen before.</summary>
    public bool TryMarkCommunityHubEntrySeen(string id) => (CommunityHubNewsSeen ??= new(StringComparer.CurrentCulture)).Add(id);
}
