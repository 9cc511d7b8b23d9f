/*
 * Shows crew quests and member quests on a quest card and claims their rewards through the crew
 * server. SetupCrew is the way in: it creates the extra controls once, makes CrewQuest the card's
 * subject in place of Quest, and stores the result of GetCrewState in State, which the claim and
 * info buttons then follow. ClaimCrew sends a transaction and leaves PresentCrewReward to wait for
 * the answer before a reward is shown. When the card goes back to a battle pass quest,
 * ResetCrewParts has to clear CrewQuest and hide the crew controls, or they would stay on the
 * card.
 */
using System.Globalization;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>The card's crew side: crew quests (shared by the crew, one reward per level) and member quests sent by crew mates.</summary>
public sealed partial class QuestEntry
{
    /// <summary>
    /// Null until BuildCrewParts has run; it also serves as the mark that the crew controls exist.
    /// </summary>
    SceneObject? _infoButton;
    UIRichText? _sender;
    UIText? _expiry;
    MemberQuestRefreshOverlay? _refreshOverlay;
    /// <summary>
    /// The task of the latest claim sent; ClaimCrew hands the same task to PresentCrewReward, which
    /// polls it.
    /// </summary>
    Task<CrewTransactionResponse>? _crewClaim;

    /// <summary>The crew or member quest on the card, else null.</summary>
    public LogicQuest? CrewQuest { get; private set; }
    public bool IsInfoShown => _infoButton?.ActiveSelf == true;
    /// <summary>
    /// Empty while the label is hidden, because ResetCrewParts hides it without clearing the text
    /// of the quest shown before.
    /// </summary>
    public string SenderText => _sender?.Object.ActiveSelf == true ? _sender.Text : "";
    public string ExpiryText => _expiry?.Object.ActiveSelf == true ? _expiry.Text : "";
    public MemberQuestRefreshOverlay? RefreshOverlay => _refreshOverlay;
    public bool IsClaimButtonShown => _claimButton?.ActiveSelf == true;

    /// <summary>
    /// A crew quest's state: without a status of the player it takes no part; its claim waits for a
    /// level reached and not yet claimed; past the last reward it is done.
    /// </summary>
    public static QuestState GetCrewState(LogicQuest quest, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(player);
        bool premium = player.InApps.HasActiveBattlePassPremium(player);
        // Tested first, so a claimed quest stays claimed even for a player whose premium is not
        // active.
        if (quest.HasBeenClaimed)
            return QuestState.Claimed;
        if (quest is LogicGuildQuest crew)
        {
            // Progress is shared but claims are kept per player, so without a status there is no
            // claim count to compare the level with.
            if (crew.MemberStatuses == null || !crew.MemberStatuses.TryGetValue(player.PlayerId, out LogicGuildQuestMemberStatus? status) || status == null)
                return QuestState.NotParticipating;
            // Comes before the level test: a premium quest with a level ready to claim still reads
            // as locked while the player has no active premium.
            if (crew.GetIsPremium && !premium)
                return QuestState.LockedBehindPremium;
            // RewardsClaimed counts the levels already paid to this player. At level 3 with 2
            // claimed the quest is claimable; once 3 are claimed it falls through to the next
            // test.
            if (crew.Level > status.RewardsClaimed)
                return QuestState.Claimable;
            // Reached only when the player has claimed up to the current level. With 5 rewards,
            // level 3 gives Available and level 5 gives Claimed.
            if (crew.Level >= crew.RewardCount)
                return QuestState.Claimed;
            return QuestState.Available;
        }
        // Other quests have no levels or member statuses here: completion alone makes them
        // claimable.
        if (quest.GetIsPremium && !premium)
            return QuestState.LockedBehindPremium;
        return quest.IsCompleted(player.GameConfig) ? QuestState.Claimable : QuestState.Available;
    }

    /// <summary>The reward a crew quest's claim would pay the player now: the row of its next unclaimed level.</summary>
    public static RewardId? NextCrewReward(LogicQuest quest, EntityId playerId)
    {
        if (quest is LogicGuildQuest crew)
        {
            // The number of rewards claimed doubles as the zero-based index of the next one: after
            // 2 claims the next reward is RewardIds[2]. Once the count reaches the end of the list
            // there is no next reward, and the result is null.
            return crew.MemberStatuses != null && crew.MemberStatuses.TryGetValue(playerId, out LogicGuildQuestMemberStatus? status) && status != null
                && crew.RewardIds != null && status.RewardsClaimed < crew.RewardIds.Count
                ? crew.RewardIds[status.RewardsClaimed]
                : null;
        }
        // Outside crew quests just the first reward counts, whether or not it has been claimed.
        return quest.RewardIds is { Count: > 0 } ids ? ids[0] : null;
    }

    /// <summary>Shows a crew quest or a member quest.</summary>
    public void SetupCrew(LogicQuest quest, QuestScene? scene, int progression, QuestDynamicList? list = null, QuestTab? tab = null)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Build();
        // Must precede the code below, which uses the crew controls without null checks.
        BuildCrewParts();
        _scene = scene;
        _dynamicList = list ?? _dynamicList;
        _tabInstance = tab ?? _tabInstance;
        // Quest and CrewQuest are exclusive: setting one and clearing the other tells the rest of
        // the card which kind it shows.
        Quest = null;
        CrewQuest = quest;
        // A list hands its cards on to other quests, so routines begun for the previous quest must
        // not go on changing this one.
        StopAllRoutines();
        IsClaiming = false;
        Object.Transform.LocalScale = Vector2.One;
        _completedMark!.SetActive(false);
        _status!.Object.SetActive(true);
        IsLockedQuest = false;
        LockedQuestIsPremium = false;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        SharedGameConfig config = player.GameConfig;
        int required = Math.Max(quest.GetCompletionsRequired(config), 0);
        // Caps the count at the requirement, so 12 completions of a required 10 count as 10.
        int done = Math.Min(quest.CurrentCompletions, required);
        _description!.Text = QuestProgressBanner.Describe(quest, config);
        State = GetCrewState(quest, player);
        (float fill, float old) = FillOf(done, required, progression);
        SetFill(fill, old);
        // A claimable quest has its own 领取 button beside the bar: the bar keeps the count rather than repeat the word.
        _progress!.Text = FormatProgress(done, required, progression);
        _premiumMark!.SetActive(quest.GetIsPremium);
        _picture!.RefreshImage(quest);
        // A completed quest keeps its claim button even when premium is what locks it, so the
        // button alone does not mean that State is Claimable.
        _claimButton!.SetActive(State == QuestState.Claimable || (State == QuestState.LockedBehindPremium && quest.IsCompleted(config)));
        SetDeepLink(false);
        bool member = quest is LogicGuildMemberQuest;
        if (member)
        {
            // A member quest shows who sent it and when it runs out instead of a reward.
            var sent = (LogicGuildMemberQuest)quest;
            _reward!.Text = "";
            CrewQuestView.TryGetMember(sent.DonaterPlayerId, out string name, out _);
            _sender!.Text = Text("memberquest_sent_by") + " <color=#43D9FF>" + name + "</color>";
            // The overlay covers a member quest only until it has been started.
            if (sent.HasBeenStarted)
                _refreshOverlay!.Object.SetActive(false);
            else
                _refreshOverlay!.Setup(sent, tab ?? _tabInstance);
        }
        else
        {
            // A missing next level and an id absent from the config both end as null, which
            // RewardText receives in place of a reward.
            RewardData? reward = NextCrewReward(quest, player.PlayerId) is { } id && config.RewardData.TryGetValue(id, out RewardData? row) ? row : null;
            _reward!.Text = ProgressionStage.RewardText(reward);
            _refreshOverlay!.Object.SetActive(false);
        }
        _sender!.Object.SetActive(member);
        _expiry!.Object.SetActive(member);
        // The same two conditions as in OpenInfo; keep them in step, or the button would show and
        // do nothing.
        _infoButton!.SetActive(State == QuestState.Available && quest is LogicGuildQuest);
        RefreshTimer();
        ApplyLook();
        if (State == QuestState.Claimed)
            ShowClaimedLook(false);
        if (member)
            _tabInstance?.NotifyTabRefresh();
    }

    // A battle pass card keeps none of the crew parts of the quest it showed before.
    void ResetCrewParts()
    {
        // With CrewQuest null, RefreshCrewTimer, OpenInfo and ClaimCrew all return early. The
        // controls below are null-checked because a card that has shown no crew quest has not
        // built them.
        CrewQuest = null;
        _infoButton?.SetActive(false);
        _sender?.Object.SetActive(false);
        _expiry?.Object.SetActive(false);
        _refreshOverlay?.Object.SetActive(false);
    }

    void RefreshCrewTimer(PlayerModel? player)
    {
        // Crew quests leave here too: only member quests run out, at their start time plus the
        // configured duration.
        if (_expiry == null || player == null || CrewQuest is not LogicGuildMemberQuest quest)
            return;
        _expiry.Text = ProgressionStage.TimeLeft(player.CurrentTime, quest.StartTime + player.GameConfig.GuildQuestSettings.GuildMemberQuestExpirationDuration);
    }

    /// <summary>Opens the crew quest's details; only a crew quest that can still progress has them.</summary>
    public void OpenInfo()
    {
        if (State != QuestState.Available || CrewQuest is not LogicGuildQuest quest)
            return;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestInfoDialog, false, dialog => (dialog as GuildQuestInfoDialog)?.Setup(quest));
    }

    /// <summary>
    /// Claims through the crew: the crew server decides, and what it refuses is put right by the next
    /// crew update, so the card turns claimed at once.
    /// </summary>
    bool ClaimCrew(PlayerModel player)
    {
        // False means that nothing was sent and the card was left as it was.
        if (CrewQuestView.Client is not { IsInActiveCrew: true } client || CrewQuest is not { } quest)
            return false;
        RewardId? rewardId;
        QuestType firstTab;
        FeedMessageType feed;
        int rewardIndex;
        IGuildTransaction transaction;
        if (quest is LogicGuildQuest crew)
        {
            // Checks the player's own status again at the moment of claiming, and keeps the index
            // used below under both the level reached and the reward count.
            if (crew.MemberStatuses == null || !crew.MemberStatuses.TryGetValue(player.PlayerId, out LogicGuildQuestMemberStatus? status) || status == null
                || status.RewardsClaimed >= crew.Level || status.RewardsClaimed >= crew.RewardCount)
                return false;
            // Chosen for display and analytics only: the transaction carries just the quest's id.
            // At level 3 with 2 claimed this is RewardIds[2], reported as reward index 2.
            rewardId = crew.RewardIds![status.RewardsClaimed];
            rewardIndex = status.RewardsClaimed;
            firstTab = QuestType.GuildQuest;
            feed = FeedMessageType.CompletedQuest;
            transaction = new CrewQuestClaimReward.Transaction(crew.Id!);
        }
        else
        {
            Qv.Engine.Log.Info("Claim member Reward");
            if (quest.HasBeenClaimed)
            {
                Qv.Engine.Log.Info("Claim reward failed, already claimed");
                return false;
            }
            rewardId = quest.RewardIds is { Count: > 0 } ids ? ids[0] : null;
            rewardIndex = 0;
            firstTab = QuestType.GuildMemberQuest;
            feed = FeedMessageType.FinishedAssignedQuest;
            transaction = new CrewMemberQuestClaimReward.Transaction(quest.Id!);
        }
        // Not awaited: the routine started below watches the task, while the rest of this method
        // runs on without the answer.
        _crewClaim = client.ExecuteTransaction(transaction);
        RewardData? reward = rewardId != null && player.GameConfig.RewardData.TryGetValue(rewardId, out RewardData? row) ? row : null;
        StartRoutine(PresentCrewReward(_crewClaim, reward, firstTab));
        _claimButton!.SetActive(false);
        StartRoutine(SetClaimedRoutine());
        CrewQuestView.TrySendCrewFeedMessage(feed);
        SendStuntClaimed(quest, rewardIndex);
        return true;
    }

    // The reward is the server's to pay: it is shown once the answer has brought it.
    System.Collections.IEnumerator PresentCrewReward(Task<CrewTransactionResponse> claim, RewardData? reward, QuestType firstTab)
    {
        // Checks once per step of the routine, so the wait does not block the game.
        while (!claim.IsCompleted)
            yield return null;
        // The status is tested before Result is read, since Result throws on a faulted or
        // cancelled task. The warning below keeps the same order.
        if (claim.Status != TaskStatus.RanToCompletion || claim.Result.Refusal != null)
        {
            Qv.Engine.Log.Warning("Crew quest claim refused: " + (claim.Status == TaskStatus.RanToCompletion ? claim.Result.Refusal : claim.Status.ToString()));
            yield break;
        }
        // Gacha boxes and battle pass experience open no reward box here, but the refresh below
        // still runs for them.
        if (reward != null && _scene != null && reward.GetRewardType() is not (LogicRewardType.GachaBox or LogicRewardType.BattlePassExperience))
            OpenRewardBox(reward, firstTab);
        _scene?.OnQuestClaimed();
        RewardVisualizer.Instance?.Refresh();
    }

    /// <summary>
    /// Reports a claim to analytics. Absent conditions become empty strings, an absent car or
    /// rarity becomes "none", and the required count is 0 when there is no player.
    /// </summary>
    static void SendStuntClaimed(LogicQuest quest, int? rewardIndex)
    {
        var data = new List<KeyValuePair<string, object?>>
        {
            new("stunt_type", quest.QuestType.ToString()),
            new("primary_condition", quest.ConditionParameters?.PrimaryCondition?.ConditionId?.ToString() ?? ""),
            new("secondary_condition", quest.ConditionParameters?.SecondaryCondition?.ConditionId?.ToString() ?? ""),
            new("completions_required", UserStateManager.TryGetPlayer(out PlayerModel? player) ? quest.GetCompletionsRequired(player.GameConfig) : 0),
            new("car_id", quest.ConditionParameters?.CarId?.ToString() ?? "none"),
            new("gamemode", (quest.ConditionParameters?.GameMode ?? LogicGameMode.None).ToString()),
            new("rarity", quest.ConditionParameters?.Rarity?.ToString() ?? "none"),
            new("level", quest.Level),
        };
        // The key is left out altogether when there is no index, rather than sent as null.
        if (rewardIndex is { } index)
            data.Add(new("reward_index", index));
        AnalyticsController.GenericAnalyticsEventV2("stunt_claimed", data, 0f, true);
    }

    void BuildCrewParts()
    {
        // SetupCrew calls this for each quest it shows; without this test, every call would add
        // another set of controls.
        if (_infoButton != null)
            return;
        SceneObject root = Object;
        _infoButton = TextButton(root, "Info", "quests_info_button", new Vector2(0f, 1f), new Vector2(44f, 40f), new Vector2(34f, -30f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, OpenInfo, 24f);
        _sender = RichLabel(root, "Sender", "", 20f, Color.White, new Vector2(220f, 30f), new Vector2(Width / 2f - 120f, 38f));
        _expiry = Label(root, "Expiry", "", 18f, Color.Parse("#FFE082"), new Vector2(160f, 26f), new Vector2(Width / 2f - 85f, 8f));
        SceneObject overlay = Fill(root, "MemberQuestRefreshOverlay");
        _refreshOverlay = overlay.AddComponent<MemberQuestRefreshOverlay>();
        _refreshOverlay.Build();
        // Starts hidden; SetupCrew brings it up for a member quest that has not been started.
        overlay.SetActive(false);
    }
}
