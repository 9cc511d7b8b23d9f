/*
 * Adds the crew-only controls to a quest page and keeps them in step with the crew and player
 * models. Create calls BuildCrewParts once, and only for the two crew quest types, so on other
 * pages the fields stay null and the refresh methods do nothing. Setup and RefreshContents then
 * rerun the setup methods and the cooldown, each of which reads the current crew afresh. Claiming
 * a donor reward updates the label at once, starts a crew transaction and leaves a routine polling
 * until the page can be refreshed from the model.
 */
using System.Globalization;
using System.Numerics;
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

/// <summary>The crew pages' extras: the way to the crew lobby, the crew cooldown and the member-quest buttons.</summary>
public sealed partial class QuestTab
{
    /// <summary>
    /// Built on both crew pages. The cooldown label exists only on the GuildQuest page and the
    /// remaining controls only on the GuildMemberQuest page, so the null checks below also tell the
    /// pages apart.
    /// </summary>
    SceneObject? _findCrewButton;
    UIText? _cooldownText;
    SceneObject? _sendMemberQuestButton;
    SceneObject? _claimMemberRewardsButton;
    UIRichText? _memberRewardText;
    SceneObject? _emptyMemberQuestIndicator;
    /// <summary>
    /// The latest claim's task, kept so that RefreshWhenClaimed can tell a pending or accepted
    /// claim from a refused or failed one.
    /// </summary>
    Task<Qv.Backend.Protocol.CrewTransactionResponse>? _donaterClaim;

    public bool IsFindCrewShown => _findCrewButton?.ActiveSelf == true;
    /// <summary>
    /// A hidden label keeps its last text, so visibility is checked first and a finished countdown
    /// reads as empty.
    /// </summary>
    public string CooldownText => _cooldownText?.Object.ActiveSelf == true ? _cooldownText.Text : "";
    public bool AreMemberButtonsShown => _sendMemberQuestButton?.ActiveSelf == true && _claimMemberRewardsButton?.ActiveSelf == true;
    public string MemberRewardText => _memberRewardText?.Text ?? "";
    public bool IsMemberRewardShown => _memberRewardText?.Object.ActiveSelf == true;
    /// <summary>0 plain, 1 while donor rewards wait.</summary>
    public int ClaimButtonStyle { get; private set; }
    public bool IsEmptyMemberIndicatorShown => _emptyMemberQuestIndicator?.ActiveSelf == true;

    /// <summary>
    /// The type comes in as a parameter because Create runs this before Setup has assigned
    /// QuestType.
    /// </summary>
    void BuildCrewParts(SceneObject page, QuestType type)
    {
        if (type == QuestType.GuildQuest)
        {
            _findCrewButton = FindCrewButton(page);
            _cooldownText = Label(page, "Cooldown", "", 24f, Color.Parse("#B3E5FC"), new Vector2(700f, 110f), new Vector2(0f, 40f));
            _cooldownText.Object.SetActive(false);
            return;
        }
        _findCrewButton = FindCrewButton(page);
        _sendMemberQuestButton = TextButton(page, "SendMemberQuests", "memberquest_send_button", new Vector2(0f, 0f), new Vector2(260f, 60f), new Vector2(150f, 42f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, OnSendMemberQuests, 24f);
        _claimMemberRewardsButton = TextButton(page, "ClaimMemberRewards", "memberquest_claim_button", new Vector2(1f, 0f), new Vector2(260f, 60f), new Vector2(-150f, 42f),
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Color.White, () => ClaimMemberQuestDonaterReward(), 22f);
        // The offset works out to (440, -180). Its 150 inset from half the page width matches the
        // claim button's -150, so move the two together.
        _memberRewardText = RichLabel(page, "MemberReward", "--", 22f, Gold, new Vector2(260f, 30f), new Vector2(QuestTab.PageWidth / 2f - 150f, -QuestTab.PageHeight / 2f + 94f));
        _memberRewardText.SpriteAtlas = Qv.Client.Content.ResourceManagerMono.Instance?.GetCurrencySpriteAtlas();
        _emptyMemberQuestIndicator = Label(page, "NoMemberQuests", Text("memberquest_none_received"), 26f, Color.Parse("#B0BEC5"), new Vector2(700f, 60f), new Vector2(0f, 110f)).Object;
        _emptyMemberQuestIndicator.SetActive(false);
    }

    static SceneObject FindCrewButton(SceneObject page)
    {
        // The click handler is empty on purpose: the destination is given to the LoadSceneButton
        // component added next.
        SceneObject button = TextButton(page, "FindCrew", "find_crew", new Vector2(0.5f, 0.5f), new Vector2(300f, 70f), new Vector2(0f, -60f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), static () => { }, 28f);
        button.AddComponent<LoadSceneButton>()._menuToLoad = Qv.Client.Social.Crew.CrewLobbyScene.Name;
        return button;
    }

    void OnSendMemberQuests()
    {
        AnalyticsController.SendUIFlowEvent("crew_member_send_quests");
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewMemberQuestSendDialog, false, d => (d as GuildMemberQuestSendDialog)?.Setup(this));
    }

    /// <summary>The way to the crew lobby stands only while the player has no crew.</summary>
    public void SetupGuildInfo() => _findCrewButton?.SetActive(CrewQuestView.ActiveCrew == null);

    public void SetupMemberQuestInfos()
    {
        if (_sendMemberQuestButton == null || _claimMemberRewardsButton == null)
            return;
        bool shown = QuestType == QuestType.GuildMemberQuest && CrewQuestView.ActiveCrew != null;
        _sendMemberQuestButton.SetActive(shown);
        _claimMemberRewardsButton.SetActive(shown);
        // The donor reward belongs to the claim button: without a crew it would stand alone as "--".
        _memberRewardText?.Object.SetActive(shown);
        // Runs even when the buttons were just hidden, because the empty-list indicator is
        // switched only in there.
        RefreshMemberQuestRewards();
    }

    /// <summary>
    /// Style 1 gives the gold pill and any other value the grey one. This is appearance only: a
    /// grey button still takes clicks, and ClaimMemberQuestDonaterReward does its own check of the
    /// count.
    /// </summary>
    void SetClaimStyle(int style)
    {
        ClaimButtonStyle = style;
        if (_claimMemberRewardsButton?.GetComponent<UIImage>() is { } image)
            image.Sprite = style == 1 ? Pill(Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000")) : Pill(Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Color.Parse("#37474F"));
    }

    public void RefreshMemberQuestRewards()
    {
        if (_memberRewardText == null)
            return;
        GuildModel? guild = CrewQuestView.ActiveCrew;
        LogicGuildMemberQuestState? state = UserStateManager.TryGetPlayer(out PlayerModel? player) ? CrewQuestView.MemberState(guild, player.PlayerId) : null;
        if (player != null && state != null && player.GameConfig.RewardData.TryGetValue(CrewQuestView.DonaterRewardRow, out RewardData? row))
        {
            // The reward is the completed count times the row's experience: 3 completed quests at
            // 50 each show "150" followed by the token sprite.
            _memberRewardText.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", state.NumDonatedQuestsCompleted * row.BattlePassExperience,
                Qv.Client.Localization.LocalizationManager.GetCurrencySpriteText(LogicRewardType.Tokens));
            // A null list counts as empty, so the indicator shows in both cases, but only once a
            // member state was found.
            _emptyMemberQuestIndicator?.SetActive(state.ReceivedQuests is not { Count: > 0 });
            SetClaimStyle(state.NumDonatedQuestsCompleted > 0 ? 1 : 0);
            return;
        }
        // Without a player, member state or reward row there is no amount to work out, so the
        // placeholder returns and the indicator is hidden rather than claiming that no quests were
        // received.
        _memberRewardText.Text = "--";
        _emptyMemberQuestIndicator?.SetActive(false);
        SetClaimStyle(0);
    }

    /// <summary>Claims what the player's sent quests earned; the page refreshes once the crew shows none left.</summary>
    public bool ClaimMemberQuestDonaterReward()
    {
        // Every condition must hold before anything changes; a false return leaves the page as it
        // was. Passing the type check also implies that _memberRewardText was built, provided
        // Create and Setup got the same tab type.
        if (QuestType != QuestType.GuildMemberQuest || CrewQuestView.Client is not { IsInActiveCrew: true } client
            || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || CrewQuestView.MemberState(CrewQuestView.ActiveCrew, player.PlayerId) is not { NumDonatedQuestsCompleted: > 0 } state
            || !player.GameConfig.RewardData.ContainsKey(CrewQuestView.DonaterRewardRow))
            return false;
        // Must be stored before the routine starts, since the routine reads this field to decide
        // whether to go on waiting.
        _donaterClaim = client.ExecuteTransaction(new CrewMemberQuestClaimDonaterReward.Transaction());
        // The label and style drop to zero without waiting for the response; the routine's final
        // refresh replaces them with the model's values.
        SetClaimStyle(0);
        _memberRewardText!.Text = "0" + Qv.Client.Localization.LocalizationManager.GetCurrencySpriteText(LogicRewardType.Tokens);
        RewardVisualizer.Instance?.Refresh();
        StartRoutine(RefreshWhenClaimed(state, player.PlayerId));
        return true;
    }

    // The state read before the claim is the one the crew update replaces, so the fresh one is read each frame.
    System.Collections.IEnumerator RefreshWhenClaimed(LogicGuildMemberQuestState before, EntityId playerId)
    {
        // A refused or failed claim ends the wait too: the count it waits for would never drop.
        while (before.NumDonatedQuestsCompleted > 0
            && CrewQuestView.MemberState(CrewQuestView.ActiveCrew, playerId) is { NumDonatedQuestsCompleted: > 0 }
            && (_donaterClaim is { IsCompleted: false } || _donaterClaim is { Status: TaskStatus.RanToCompletion, Result.Refusal: null }))
            yield return null;
        // Rebuilds the member list and rereads the reward, which also brings the unclaimed amount
        // and gold style back after a refusal.
        Refresh();
    }

    /// <summary>The crew page says when a new member may take part, or when the crew's first quests come.</summary>
    public void RefreshCooldownTimer()
    {
        if (_cooldownText == null)
            return;
        GuildModel? guild = CrewQuestView.ActiveCrew;
        if (QuestType != QuestType.GuildQuest || guild?.Quests == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            _cooldownText.Object.SetActive(false);
            return;
        }
        LogicGuildQuestSettings settings = player.GameConfig.GuildQuestSettings;
        // The crew model's own time is used, the same value that is later passed to TimeLeft.
        MetaTime now = guild.CurrentTime;
        MetaTime initial = guild.CreatedAt + settings.InitialGenerationCooldownDuration;
        // The crew's initial cooldown takes precedence: created at 10:00 with a two-hour cooldown,
        // it counts to 12:00 for everyone. From 12:00 on, a player who can't yet participate waits
        // for the generation timestamp plus one interval, and a player who can gets null, which
        // hides the label.
        MetaTime? target = now < initial ? initial
            : !guild.Quests.PlayerCanParticipateGuildQuests(player.PlayerId) ? guild.Quests.GuildQuestGenerationTimestamp + settings.GenerationInterval
            : null;
        _cooldownText.Object.SetActive(target != null);
        if (target is { } at)
            _cooldownText.Text = Text("guildquest_new_members_access_in") + "\n\n" + ProgressionStage.TimeLeft(now, at);
    }

    protected override void OnEnable() => RechargeManager.OnTimerRefresh += OnSecond;

    /// <summary>
    /// Has to mirror OnEnable: a handler left on the static event would keep this page referenced
    /// and updating while disabled, and enabling it again would subscribe it twice.
    /// </summary>
    protected override void OnDisable() => RechargeManager.OnTimerRefresh -= OnSecond;

    void OnSecond() => RefreshCooldownTimer();
}
