using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>The card's state; <see cref="None"/> only asks for the state to be worked out.</summary>
public enum QuestState
{
    Available = 0,
    ComingSoon = 1,
    Claimable = 2,
    Claimed = 3,
    LockedBehindPremium = 4,
    NotParticipating = 5,
    None = 6,
}

/// <summary>
/// One quest card: description, progress, reward, state and the claim button. Cards are reused by
/// the list, so every <see cref="Setup"/> rewrites every part, the locked mark included.
/// </summary>
public sealed partial class QuestEntry : Component
{
    public const float Width = 560f;
    public const float Height = 124f;

    UIImage? _background;
    QuestCardPicture? _picture;
    UIRichText? _description;

    /// <summary>The card's text as shown (rich text).</summary>
    public string DescriptionText => _description?.Text ?? "";
    UIText? _progress;
    UIText? _reward;

    const float RewardFontSize = 22f;
    const float RewardWidth = 150f;
    UIText? _status;
    RectLayout? _fill;
    RectLayout? _gainedFill;
    SceneObject? _claimButton;
    SceneObject? _deepLinkButton;
    SceneObject? _premiumMark;
    SceneObject? _completedMark;
    QuestScene? _scene;
    QuestDynamicList? _dynamicList;
    QuestTab? _tabInstance;

    /// <summary>Seconds of the claim pulse before the card turns to its claimed look.</summary>
    public const float ClaimAnimationLength = 0.35f;

    /// <summary>The card is playing its claim animation.</summary>
    public bool IsClaiming { get; private set; }

    /// <summary>The card shows its claimed look (the mark over a greyed card).</summary>
    public bool IsShownClaimed => _completedMark?.ActiveSelf == true;

    public LogicBattlePassQuest? Quest { get; private set; }
    public bool IsLockedQuest { get; private set; }
    public bool LockedQuestIsPremium { get; private set; }
    public QuestState State { get; private set; } = QuestState.None;
    public string ProgressText => _progress?.Text ?? "";
    public string StatusText => _status?.Text ?? "";

    /// <summary>The card's picture: the quest's background or its car.</summary>
    public QuestCardPicture Picture => _picture ?? throw new InvalidOperationException("The card is not built yet");

    public static QuestState GetState(LogicBattlePassQuest quest, PlayerModel player, bool forcePremium)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(player);
        bool premium = forcePremium || player.InApps.HasActiveBattlePassPremium(player);
        if (quest.HasBeenClaimed)
            return QuestState.Claimed;
        if (!quest.IsUnlocked(player))
            return QuestState.ComingSoon;
        if (quest.GetIsPremium && !premium)
            return QuestState.LockedBehindPremium;
        return quest.IsCompleted(player.GameConfig) ? QuestState.Claimable : QuestState.Available;
    }

    /// <summary>"n/r", or "n/r + p" when the last match added p; the grey part ends at the old progress.</summary>
    public static string FormatProgress(int completions, int required, int progression) =>
        progression > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1} + {2}", completions, required, progression)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", completions, required);

    public static (float Fill, float OldFill) FillOf(int completions, int required, int progression)
    {
        if (completions < 1 || required <= 0)
            return (0f, 0f);
        float fill = Math.Clamp((float)completions / required, 0f, 1f);
        float old = progression > 0 ? Math.Clamp((float)(completions - progression) / required, 0f, 1f) : 0f;
        return (fill, old);
    }

    /// <summary>Shows a quest, or a locked placeholder of the next seasonal batch when <paramref name="quest"/> is null.</summary>
    public void Setup(LogicBattlePassQuest? quest, QuestScene? scene, bool isLocked, bool lockedIsPremium, int progression,
        QuestDynamicList? list = null, QuestTab? tab = null)
    {
        Build();
        ResetCrewParts();
        _scene = scene;
        _dynamicList = list;
        _tabInstance = tab;
        Quest = quest;
        // A reused card starts from the unclaimed look; an unfinished claim pulse belongs to its earlier quest.
        StopAllRoutines();
        IsClaiming = false;
        Object.Transform.LocalScale = Vector2.One;
        _completedMark!.SetActive(false);
        _status!.Object.SetActive(true);
        // A reused card must not keep an earlier placeholder's mark.
        IsLockedQuest = isLocked;
        LockedQuestIsPremium = lockedIsPremium;
        if (quest == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            State = QuestState.ComingSoon;
            _description!.Text = Text(lockedIsPremium ? "quest_locked_premium" : "quest_locked");
            _progress!.Text = "";
            _reward!.Text = "";
            SetFill(0f, 0f);
            _premiumMark!.SetActive(lockedIsPremium);
            _claimButton!.SetActive(false);
            _picture!.RefreshImage(null);
            SetDeepLink(false);
            RefreshTimer();
            ApplyLook();
            return;
        }
        SharedGameConfig config = player.GameConfig;
        int required = Math.Max(quest.GetCompletionsRequired(config), 0);
        int done = Math.Min(quest.CurrentCompletions, required);
        _description!.Text = QuestProgressBanner.Describe(quest, config);
        State = GetState(quest, player, forcePremium: false);
        (float fill, float old) = FillOf(done, required, progression);
        SetFill(fill, old);
        _progress!.Text = State == QuestState.Claimable ? Text("claim") : FormatProgress(done, required, progression);
        RewardData? reward = quest.RewardIds is { Count: > 0 } ids && config.RewardData.TryGetValue(ids[0], out RewardData? row) ? row : null;
        // Two rewards (gems and experience) are wider than the slot.
        SetFitted(_reward!, ProgressionStage.RewardText(reward), RewardFontSize, RewardWidth);
        _premiumMark!.SetActive(quest.GetIsPremium);
        _picture!.RefreshImage(quest);
        _claimButton!.SetActive(State is QuestState.Claimable or QuestState.LockedBehindPremium && quest.IsCompleted(config));
        SetDeepLink(false);
        RefreshTimer();
        ApplyLook();
        if (State == QuestState.Claimed && !quest.IsRepeatable)
            ShowClaimedLook(false);
    }

    /// <summary>The status line: claimed, premium lock, or the time until a coming batch unlocks.</summary>
    public void RefreshTimer()
    {
        if (_status == null)
            return;
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        RefreshCrewTimer(player);
        _status.Text = State switch
        {
            QuestState.Claimed => Text("quest_claimed"),
            QuestState.LockedBehindPremium => Text("quest_needs_premium"),
            QuestState.NotParticipating => Text("guildquest_not_participating"),
            QuestState.ComingSoon when IsLockedQuest || Quest == null => Text("quest_next_batch"),
            QuestState.ComingSoon when player != null && Quest != null =>
                Text("quest_unlocks_in") + " " + ProgressionStage.TimeLeft(player.CurrentTime, Quest.UnlockDate),
            _ => "",
        };
    }

    /// <summary>Claims the reward: a dry run first, so a refused claim changes nothing.</summary>
    public bool Claim()
    {
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        LogicQuest? shown = (LogicQuest?)Quest ?? CrewQuest;
        if (shown == null)
            return false;
        if (shown.GetIsPremium && !player.InApps.HasActiveBattlePassPremium(player))
        {
            // The pass is what unlocks the claim: its offer opens over the page.
            OfferPremium(player);
            return false;
        }
        if (Quest == null)
            return ClaimCrew(player);
        var claim = new PlayerClaimBattlePassQuestRewardAction(Quest.Id!);
        if (!users.DryExecuteAction(claim, logFailed: true))
            return false;
        LogicBattlePassQuest quest = Quest;
        RewardData? reward = quest.RewardIds is { Count: > 0 } ids && player.GameConfig.RewardData.TryGetValue(ids[0], out RewardData? row) ? row : null;
        users.ExecuteAction(claim);
        if (quest.IsSeasonalMilestoneQuest && reward != null)
            OpenRewardBox(reward, QuestType.BattlePassSeasonal);
        RewardVisualizer.Instance?.Refresh();
        _claimButton!.SetActive(false);
        StartRoutine(SetClaimedRoutine());
        CrewQuestView.TrySendCrewFeedMessage(FeedMessageType.CompletedQuest);
        if (quest.QuestType == QuestType.BattlePassDaily && player.Quests.DailyQuests is { Count: > 0 } dailies && dailies.Values.All(q => q == null || q.HasBeenClaimed))
            CrewQuestView.TrySendCrewFeedMessage(FeedMessageType.FinishedDailyStunts);
        SendStuntClaimed(quest, null);
        return true;
    }

    // The reward is opened as a box in the gacha scene, which then brings the player back to the claim's tab.
    static void OpenRewardBox(RewardData reward, QuestType firstTab)
    {
        if (RuntimeSettings.Instance is { } settings)
            settings.QuestTabLoadedUponEnteringScene = firstTab;
        RewardManager rewards = RewardManager.Require();
        rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.Quests);
        rewards.ShowRewards(false);
    }

    System.Collections.IEnumerator SetClaimedRoutine()
    {
        if (Quest is { IsSeasonalMilestoneQuest: false })
        {
            IsClaiming = true;
            float elapsed = 0f;
            while (elapsed < ClaimAnimationLength)
            {
                elapsed += Clock.DeltaTime;
                // Swells and settles back over the clip.
                float t = Math.Clamp(elapsed / ClaimAnimationLength, 0f, 1f);
                Object.Transform.LocalScale = Vector2.One * (1f + 0.08f * MathF.Sin(t * MathF.PI));
                yield return null;
            }
            Object.Transform.LocalScale = Vector2.One;
            IsClaiming = false;
        }
        SetClaimed(true);
    }

    /// <summary>
    /// The claimed look: greyed with the claimed mark. A claimed seasonal quest leaves its list; the
    /// page is told either way.
    /// </summary>
    public void SetClaimed(bool showClaimAnimation)
    {
        Build();
        if (Quest is { IsRepeatable: true })
            return;
        ShowClaimedLook(showClaimAnimation);
        if (Quest is { QuestType: QuestType.BattlePassSeasonal, IsSeasonalMilestoneQuest: false } seasonal && _dynamicList != null)
            _dynamicList.RemoveQuest(seasonal, this);
        if (_tabInstance != null)
            _scene?.OnQuestClaimed();
        _tabInstance?.Refresh();
    }

    void ShowClaimedLook(bool animate)
    {
        State = QuestState.Claimed;
        _completedMark!.SetActive(true);
        // The stamp says what the status line would, in the same column.
        _status!.Object.SetActive(false);
        _completedMark.Transform.LocalScale = Vector2.One * (animate ? 1.25f : 1f);
        if (animate)
            StartRoutine(SettleMark());
        _claimButton!.SetActive(false);
        _deepLinkButton!.SetActive(false);
        _premiumMark!.SetActive(false);
        RefreshTimer();
        ApplyLook();
    }

    System.Collections.IEnumerator SettleMark()
    {
        float elapsed = 0f;
        while (elapsed < ClaimAnimationLength && _completedMark != null)
        {
            elapsed += Clock.DeltaTime;
            float t = Math.Clamp(elapsed / ClaimAnimationLength, 0f, 1f);
            _completedMark.Transform.LocalScale = Vector2.One * (1.25f - 0.25f * t);
            yield return null;
        }
        if (_completedMark != null)
            _completedMark.Transform.LocalScale = Vector2.One;
    }

    bool _waitingForPremium;

    /// <summary>The offer that a premium claim without the pass opened, while it is open.</summary>
    public BattlePassPurchaseDialog? PremiumOffer { get; private set; }

    void OfferPremium(PlayerModel player)
    {
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return;
        SceneObject host = _scene?.Object ?? Object.Transform.Parent?.Object ?? Object;
        PremiumOffer = BattlePassPurchaseDialog.Open(host, season);
        if (PremiumOffer == null || _waitingForPremium)
            return;
        _waitingForPremium = true;
        BattlePassPurchaseDialogBase.OnPremiumPurchased += OnBuyBattlePassPremiumOffer;
    }

    /// <summary>After a claim that needed the pass, a purchase is announced and the card offers its mode again.</summary>
    public void OnBuyBattlePassPremiumOffer(InAppProductInfo product)
    {
        StopWaitingForPremium();
        PremiumOffer = null;
        BattlePassProUnlockDialog.OpenAfterPurchase(product);
        SetDeepLink(true);
    }

    void StopWaitingForPremium()
    {
        if (_waitingForPremium)
            BattlePassPurchaseDialogBase.OnPremiumPurchased -= OnBuyBattlePassPremiumOffer;
        _waitingForPremium = false;
    }

    protected override void OnDestroy() => StopWaitingForPremium();

    public bool IsDeepLinkShown => _deepLinkButton?.ActiveSelf == true;

    /// <summary>The "go" button: only on a quest that can still progress, unless forced.</summary>
    public void SetDeepLink(bool forceTrue) =>
        _deepLinkButton?.SetActive(Quest != null && (forceTrue || State == QuestState.Available));

    /// <summary>Opens the list of modes in which the quest progresses.</summary>
    public void OpenDeepLink()
    {
        if (Quest is not { } quest)
            return;
        string description = _description?.Text ?? "";
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.DeeplinkGameModeSelectionDialog, true,
            dialog => (dialog as QuestDeepLinkGameModesDialog)?.Setup(quest, description));
    }

    void SetFill(float fill, float old)
    {
        _fill!.AnchorMax = _fill.AnchorMax with { X = fill };
        _gainedFill!.AnchorMax = _gainedFill.AnchorMax with { X = old };
        _fill.Object.SetActive(fill > 0f);
        _gainedFill.Object.SetActive(old > 0f);
    }

    void ApplyLook()
    {
        bool pro = Quest?.GetIsPremium ?? LockedQuestIsPremium;
        Color top = State switch
        {
            QuestState.Claimable => Color.Parse("#66BB6A"),
            QuestState.Claimed => Color.Parse("#455A64"),
            QuestState.ComingSoon => Color.Parse("#37474F"),
            _ => pro ? Color.Parse("#7E57C2") : Color.Parse("#3F6FD8"),
        };
        _background!.Sprite = Panel(top, 18f, pro ? Gold : Color.Parse("#90CAF9")) with { GradientEnd = top * Color.Parse("#A0A0A0") };
        // The premium badge sits on the picture's corner; a long title wraps in the room right of the picture.
        if (_description!.Object.GetComponent<RectLayout>() is { } box)
        {
            box.SizeDelta = new Vector2(Width - 170f - PictureRoom, 56f);
            box.AnchoredPosition = new Vector2(-70f + PictureRoom / 2f, 26f);
        }
        _description.WordWrap = true;
    }

    // What the picture takes from the left of the title and the bar: the picture and a gap after it.
    const float PictureRoom = 100f;

    void Build()
    {
        if (_background != null)
            return;
        SceneObject root = Object;
        _background = Image(root, Panel(Color.Parse("#3F6FD8"), 18f, Color.Parse("#90CAF9")), Color.White);
        _picture = QuestCardPicture.Create(root, new Vector2(PictureRoom - 8f, PictureRoom - 8f), new Vector2(-Width / 2f + PictureRoom / 2f + 6f, 0f));
        _description = RichLabel(root, "Description", "", 24f, Color.White, new Vector2(Width - 170f - PictureRoom, 56f), new Vector2(-70f + PictureRoom / 2f, 26f));
        _reward = Label(root, "Reward", "", RewardFontSize, Gold, new Vector2(RewardWidth, 40f), new Vector2(Width / 2f - 85f, 30f));
        SceneObject bar = Node(root, "FillBackground", new Vector2(0.5f, 0.5f), new Vector2(Width - 200f - PictureRoom, 26f), new Vector2(-80f + PictureRoom / 2f, -26f));
        Image(bar, Panel(Color.Parse("#101722"), 13f, Color.Parse("#101722"), 0f), Color.White);
        SceneObject fill = Fill(bar, "Fill");
        Image(fill, Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 13f), Color.White);
        _fill = fill.GetComponent<RectLayout>();
        // The part earned before the last match, drawn over the bar in grey.
        SceneObject gained = Fill(bar, "FillMaskTop");
        Image(gained, Pill(Color.Parse("#B0BEC5"), Color.Parse("#78909C"), Color.Parse("#78909C"), 13f), Color.White);
        _gainedFill = gained.GetComponent<RectLayout>();
        _progress = Label(bar, "Progress", "", 20f, Color.White, new Vector2(Width - 200f - PictureRoom, 26f));
        _status = Label(root, "Status", "", 20f, Color.Parse("#E3F2FD"), new Vector2(160f, 30f), new Vector2(Width / 2f - 85f, -8f));
        _premiumMark = Node(root, "PremiumLock", new Vector2(0f, 1f), new Vector2(64f, 26f), new Vector2(40f, -2f));
        Image(_premiumMark, Pill(Gold, Color.Parse("#FB8C00"), Ink, 13f), Color.White);
        Label(_premiumMark, "Label", Text("quest_pro"), 16f, Ink, new Vector2(60f, 24f));
        _claimButton = TextButton(root, "Claim", "claim", new Vector2(0.5f, 0.5f), new Vector2(130f, 46f), new Vector2(Width / 2f - 85f, -30f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), () => Claim(), 24f);
        _deepLinkButton = TextButton(root, "DeepLink", "quest_go", new Vector2(0.5f, 0.5f), new Vector2(130f, 46f), new Vector2(Width / 2f - 85f, -30f),
            Color.Parse("#81D4FA"), Color.Parse("#0288D1"), Color.Parse("#01243A"), OpenDeepLink, 24f);
        _deepLinkButton.SetActive(false);
        // The stamp takes the claim button's place below the reward, clear of the description and the reward.
        _completedMark = Node(root, "RewardCompleted", new Vector2(1f, 0.5f), new Vector2(150f, 56f), new Vector2(-10f, -31f));
        Image(_completedMark, Pill(Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.Parse("#1B5E20"), 28f), Color.White);
        Label(_completedMark, "Label", Text("quest_claimed"), 24f, Color.White, new Vector2(140f, 50f));
        _completedMark.SetActive(false);
    }

    public static QuestEntry Create(SceneObject parent, string name, Vector2 offset)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 1f), new Vector2(Width, Height), offset, new Vector2(0.5f, 1f));
        return o.AddComponent<QuestEntry>();
    }
}
