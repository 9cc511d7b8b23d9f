using System.Globalization;
using System.Text.RegularExpressions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Moves the tutorial to a step and phase.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetTutorialAction)]
public sealed partial class LogicSetTutorialAction : PlayerAction
{
    [MetaMember(1)] public LogicTutorialStep TutorialStep;
    [MetaMember(2)] public int TutorialPhase;

    public LogicSetTutorialAction()
    {
    }

    public LogicSetTutorialAction(LogicTutorialStep step, int phase)
    {
        TutorialStep = step;
        TutorialPhase = phase;
    }

    /// <summary>
    /// The highest phase a step lays out: the mode step takes the game mode's number as its phase,
    /// the others a handful. A phase outside 0 to this is none of a step's.
    /// </summary>
    public const int MaxTutorialPhase = 15;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!Enum.IsDefined(TutorialStep) || TutorialPhase < 0 || TutorialPhase > MaxTutorialPhase
            || (TutorialStep == LogicTutorialStep.None && TutorialPhase != 0))
            return ActionResult.InvalidLevel;
        if (commit)
            player.Tutorial.SetTutorial(TutorialStep, TutorialPhase);
        return ActionResult.Success;
    }
}

/// <summary>The summary screen has shown the next story tip.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.TipProgressAction)]
public sealed partial class TipProgressAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Tutorial.NextTip();
        return ActionResult.Success;
    }
}

[MetaSerializable]
[MetaSerializableDerived(ActionCodes.ResetTipsAction)]
public sealed partial class ResetTipsAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Tutorial.ResetTips();
        return ActionResult.Success;
    }
}

/// <summary>Stores the end-screen row the summary screen picked, as given.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.EndScreenFlowProgressAction)]
public sealed partial class EndScreenFlowProgressAction : PlayerAction
{
    [MetaMember(1)] public int _ordinal = -1;

    public EndScreenFlowProgressAction()
    {
    }

    public EndScreenFlowProgressAction(int ordinal)
    {
        _ordinal = ordinal;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Tutorial.SetEndScreenFlowProgress(player, _ordinal);
        return ActionResult.Success;
    }
}

[MetaSerializable]
[MetaSerializableDerived(ActionCodes.EndScreenFlowResetAction)]
public sealed partial class EndScreenFlowResetAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Tutorial.ResetEndScreenFlowProgress();
        return ActionResult.Success;
    }
}

[MetaSerializable]
[MetaSerializableDerived(ActionCodes.MarkRateUsPopupShownAction)]
public sealed partial class MarkRateUsPopupShownAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Tutorial.RateUsPopupShown = true;
        return ActionResult.Success;
    }
}

/// <summary>Forgets a one-time hint so it shows again.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicRemoveSeenGuideItemAction)]
public sealed partial class LogicRemoveSeenGuideItemAction : PlayerAction
{
    [MetaMember(1)] public string? GuideItemId;

    public LogicRemoveSeenGuideItemAction()
    {
    }

    public LogicRemoveSeenGuideItemAction(string guideItemId)
    {
        GuideItemId = guideItemId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit && GuideItemId != null)
            player.Tutorial.RemoveSeenGuideItem(GuideItemId);
        return ActionResult.Success;
    }
}

/// <summary>
/// Marks every hub entry seen. At most one newly seen news entry, among the last
/// <c>MaxNewsEntries</c> rows, pays the hub reward.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerMarkCommunityHubEntriesSeen)]
public sealed partial class PlayerMarkCommunityHubEntriesSeen : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!commit)
            return ActionResult.Success;
        SharedGameConfig config = player.GameConfig;
        int maxEntries = config.CommunityHubSettings.MaxNewsEntries;
        bool rewarded = false;
        int index = 0;
        foreach (LogicCommunityHubNews news in config.CommunityHubNews.Values.Reverse())
        {
            string id = news.Id!.ToString();
            if (player.Social.TryMarkCommunityHubEntrySeen(id) && !rewarded && index < maxEntries)
            {
                GiveNewsReward(player, id);
                rewarded = true;
            }
            index++;
        }
        foreach (LogicCommunityHubFeaturedVideo video in config.CommunityHubFeaturedVideos.Values.Reverse())
            player.Social.TryMarkCommunityHubEntrySeen(video.ConfigKey.ToString());
        return ActionResult.Success;
    }

    private static void GiveNewsReward(PlayerModel player, string entryId)
    {
        RewardId? rewardId = player.GameConfig.CommunityHubSettings.RewardDataId;
        if (rewardId == null || !player.GameConfig.RewardData.TryGetValue(rewardId, out RewardData? reward))
            return;
        int amount = reward.BattlePassExperience;
        string source = "communityhub_" + entryId;
        if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
        {
            int old = player.InApps.GetBattlePassExperience(season.SeasonId);
            player.InApps.GiveBattlePassExperience(player, season.SeasonId!, amount, source);
            player.ClientListener.OnBattlePassExperienceChanged(old, old + amount);
        }
        else
        {
            player.Inventory.GiveCoins(player, amount, source, "");
        }
    }
}

[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimCommunityHubReset)]
public sealed partial class PlayerClaimCommunityHubReset : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Social.CommunityHubNewsSeen?.Clear();
        return ActionResult.Success;
    }
}

/// <summary>Counts one offer of the survey; refused while it is off, answered, too early or asked often enough.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerAskSurvey)]
public sealed partial class PlayerAskSurvey : PlayerAction
{
    private const long MillisecondsPerDay = 86_400_000L;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        LogicGeneralSettings settings = player.GameConfig.GeneralSettings;
        string surveyId = settings.Survey12TraitsId ?? "";
        if (!settings.Survey12Traits)
            return ActionResult.Adhoc1;
        if (player.Social.SurveyRewardsGiven?.Contains(surveyId) == true)
            return ActionResult.Adhoc2;
        long age = (player.CurrentTime - player.Stats.CreatedAt).Milliseconds;
        if (age <= settings.TwelveTraitsSurveyStartPromt * MillisecondsPerDay)
            return ActionResult.Adhoc3;
        var asked = player.Social.SurveysAsked ??= new();
        if (asked.TryGetValue(surveyId, out int count) && count > settings.TwelveTraitsSurveyTryPromt)
            return ActionResult.Adhoc4;
        if (commit)
            asked[surveyId] = count + 1;
        return ActionResult.Success;
    }
}

/// <summary>Pays the survey reward once per survey id, and only for a survey the server recorded the player's answers to.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimSurveyReward)]
public sealed partial class PlayerClaimSurveyReward : PlayerAction
{
    /// <summary>The server has recorded no answers of this player to the current survey.</summary>
    public static readonly MetaActionResult NotAnswered = ActionResult.Adhoc1;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        LogicGeneralSettings settings = player.GameConfig.GeneralSettings;
        string surveyId = settings.Survey12TraitsId ?? "";
        if (player.Social.SurveyRewardsGiven?.Contains(surveyId) == true)
            return ActionResult.SurveyAlreadyClaimed;
        if (player.Social.SurveysAnswered?.Contains(surveyId) != true)
            return NotAnswered;
        if (!commit)
            return ActionResult.Success;
        player.Inventory.GiveGems(player, settings.TwelveTraitsSurveyReward, "survey_" + surveyId, "");
        (player.Social.SurveyRewardsGiven ??= new(StringComparer.CurrentCulture)).Add(surveyId);
        return ActionResult.Success;
    }
}

/// <summary>Pays the social-page like reward once.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimFacebookLikeReward)]
public sealed partial class PlayerClaimFacebookLikeReward : PlayerAction
{
    private const string Source = "facebook_like";

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Social.FacebookLikeRewardClaimed)
            return ActionResult.FacebookLikeAlreadyClaimed;
        int amount = player.GameConfig.GeneralSettings.FBLikeTokenReward;
        if (amount < 1)
            return ActionResult.FacebookLikeRewardInvalid;
        if (!commit)
            return ActionResult.Success;
        if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            player.InApps.GiveBattlePassExperience(player, season.SeasonId!, amount, Source);
        else
            player.Inventory.GiveCoins(player, amount, Source, "");
        player.Social.FacebookLikeRewardClaimed = true;
        return ActionResult.Success;
    }
}

/// <summary>
/// Stores the player's leaderboard tags: first occurrences only, ASCII only, at most three, upper
/// case; a tag longer than <see cref="ClientInputLimits.MaxNameLength"/> is refused with <c>Adhoc1</c>. Upper case follows the invariant culture: the tags are part of the checksummed model, and
/// a culture-dependent mapping (the Turkish dotted i) would make client and server disagree.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerUpdateLeaderboardTagsAction)]
public sealed partial class PlayerUpdateLeaderboardTagsAction : PlayerAction
{
    private const int MaxTags = 3;

    [GeneratedRegex("[^\\u0000-\\u007F]+")]
    private static partial Regex NonAscii();

    [MetaMember(1)] public List<string>? Tags;

    public PlayerUpdateLeaderboardTagsAction()
    {
    }

    public PlayerUpdateLeaderboardTagsAction(List<string> tags)
    {
        Tags = tags;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Tags are kept in the model and on the leaderboard: each as long as a name at most.
        if (Tags != null && Tags.Any(tag => !ClientInputLimits.IsWithin(tag, ClientInputLimits.MaxNameLength)))
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        player.LeaderboardModel.Tags = CleanTags(Tags);
        player.ServerListener.LeaderboardTagsUpdated();
        return ActionResult.Success;
    }

    public static List<string> CleanTags(IEnumerable<string?>? tags)
    {
        var result = new List<string>(MaxTags);
        if (tags == null)
            return result;
        foreach (string? tag in tags.Distinct(StringComparer.Ordinal))
        {
            if (result.Count == MaxTags)
                break;
            result.Add(NonAscii().Replace(tag ?? "", "").ToUpper(CultureInfo.InvariantCulture));
        }
        return result;
    }
}

/// <summary>The server has taken the player's tag change into account; the tags were stored by the player's own update.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerTagsUpdatedAction)]
public sealed partial class PlayerTagsUpdatedAction : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public List<string>? Tags;

    public PlayerTagsUpdatedAction()
    {
    }

    public PlayerTagsUpdatedAction(List<string> tags)
    {
        Tags = tags;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        IReadOnlyList<string> tags = Tags ?? [];
        player.Log.Information("Player tags updated: " + string.Join(", ", tags));
        if (commit)
            player.ClientListener.OnTagsUpdated(tags);
        return ActionResult.Success;
    }
}
