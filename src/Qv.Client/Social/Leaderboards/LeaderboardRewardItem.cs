/*
 * Shows one threshold of the reward road and lets the player claim it. Setup is the entry point:
 * it builds the child nodes on the first call, then fills them from a row that the caller also
 * holds, so the same card can be set up again for another row or tab. SetStatus switches the parts
 * that depend on the claim state. A tap runs OnClickReward, which writes the claimed state back
 * into the shared row, so a later Setup from that row shows it too.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>A card of the reward road: the reward's car and currency, the score it needs, and a claim button while it is reached.</summary>
public sealed class LeaderboardRewardItem : Component
{
    /// <summary>
    /// The popup uses this size to space the cards and to compute the bar, so the layout and the
    /// road's length both follow from it.
    /// </summary>
    public const float Width = 210f;
    public const float Height = 280f;

    /// <summary>
    /// Holds -1 until Setup stores the config's mode. OnClickReward returns before reading it as
    /// long as no row is set.
    /// </summary>
    LogicGameMode _activeGameMode = (LogicGameMode)(-1);
    /// <summary>
    /// Shared with the popup's row list, not owned by the card: a claim changes the row's status
    /// fields in place.
    /// </summary>
    LeaderboardRewardInfo? _rewardInfo;
    UIImage? _unlockedButtonImage;
    Button? _unlockButton;
    SceneObject? _claimText;
    SceneObject? _claimedButton;
    SceneObject? _highlight;
    UIText? _achievementTitle;
    UIImage? _titleIcon;
    SceneObject? _title;
    UIText? _markerText;
    UIText? _carNameText;
    UIImage? _carImage;
    UIText? _carPartsText;
    UIRichText? _currencyText;
    UIText? _unlockRequirementText;
    bool _isEventReward;
    /// <summary>
    /// Read by SetStatus for the highlight, so Setup has to store it before calling SetStatus.
    /// </summary>
    bool _isNextToUnlock;

    public LeaderboardRewardStatus Status { get; private set; }
    public bool IsEventReward => _isEventReward;
    public bool IsNextToUnlock => _isNextToUnlock;
    /// <summary>
    /// This and the getters below read the live nodes and fall back to false or an empty string
    /// before the first Setup has built them.
    /// </summary>
    public bool HighlightShown => _highlight?.ActiveSelf ?? false;
    public bool ClaimInteractable => _unlockButton?.Interactable ?? false;
    public bool ClaimedShown => _claimedButton?.ActiveSelf ?? false;
    public bool TitleShown => _title?.ActiveSelf ?? false;
    public string CurrencyShown => _currencyText?.Text ?? "";
    public string RequirementShown => _unlockRequirementText?.Text ?? "";
    public string MarkerShown => _markerText?.Text ?? "";
    public string CarNameShown => _carNameText?.Text ?? "";
    public string CarPartsShown => _carPartsText?.Text ?? "";
    public LeaderboardRewardInfo? RewardInfo => _rewardInfo;

    static readonly Color CardFill = Color.Parse("#263a5c");
    static readonly Color Locked = Color.Parse("#546E7A");

    /// <summary>
    /// Safe to repeat on the same card: the nodes are kept and their contents replaced. The status
    /// comes from the row, while currentScore only feeds the "score/required" text and never
    /// decides whether the card is claimable.
    /// </summary>
    public void Setup(LeaderboardMenuConfig config, LeaderboardRewardInfo rewardInfo, int currentScore, bool isEventReward, bool nextToUnlock)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rewardInfo);
        // Must come first, because the steps below skip fields that are still null and would leave
        // a new card blank.
        Build();
        _rewardInfo = rewardInfo;
        _activeGameMode = config.gameMode;
        _isEventReward = isEventReward;
        _isNextToUnlock = nextToUnlock;
        // The same row carries two rewards. The tab picks which one the card shows, and
        // OnClickReward makes the same choice when claiming.
        RewardData? reward = isEventReward ? rewardInfo.EventReward : rewardInfo.Reward;
        ShowCar(rewardInfo, reward);
        SetStatus(rewardInfo.StatusFor(isEventReward));
        SetText(_markerText, rewardInfo.RewardInfo.RequiredScore.ToString(CultureInfo.InvariantCulture));
        if (_currencyText != null)
            _currencyText.Text = LeaderboardRewardRoad.CurrencyText(reward);
        // Two lines: a score of 350 against a threshold of 500 reads "350" above "/500". SetStatus
        // shows this text only while the card is locked.
        SetText(_unlockRequirementText, string.Format(CultureInfo.InvariantCulture, "{0}\n/{1}", currentScore, rewardInfo.RewardInfo.RequiredScore));
        _title?.SetActive(!isEventReward);
        SetText(_achievementTitle, rewardInfo.FullTitle);
        if (_titleIcon != null)
            _titleIcon.Sprite = config.iconSprite;
    }

    // A reward without car parts keeps the car fields the card already had.
    void ShowCar(LeaderboardRewardInfo rewardInfo, RewardData? reward)
    {
        // Matches only a non-empty list whose first part has a car id; a null reward or null list
        // fails the match as well. Parts after the first are not shown.
        if (reward?.CarParts is not [var parts, ..] || parts.CarId is not { } carId)
        {
            // Only the car fields are skipped. Setup carries on after the return, so status,
            // marker, currency and title are still filled in.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Leaderboard reward {0} is missing car parts {1}",
                rewardInfo.RewardInfo.Id, reward?.RewardId));
            return;
        }
        CarContentInfoScriptable? content = ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(carId));
        if (_carImage != null)
        {
            // Without content or a thumbnail the image is switched off, so a reused card does not
            // show the previous car.
            _carImage.Sprite = content?.Thumb;
            _carImage.Object.SetActive(content?.Thumb != null);
        }
        // Looks the car up in the player's own config, or in the shared one when there is no
        // player. A missing config or an unknown car makes the comparison with true fail, which
        // gives white.
        Color rarity = (UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current)?.CarData.TryGetValue(carId, out LogicCarInfo? row) == true
            ? HelperMethods.GetRarityColor(row.Rarity) : Color.White;
        // Falls back to the raw car id when no content is found, so the card still names
        // something.
        SetText(_carNameText, content?.LocalizedName ?? carId.ToString());
        SetText(_carPartsText, string.Format(CultureInfo.InvariantCulture, "+{0}", parts.NumParts));
        if (_carNameText != null)
            _carNameText.Color = rarity;
        if (_carPartsText != null)
            _carPartsText.Color = rarity;
    }

    /// <summary>
    /// Locked shows the requirement text, Unlocked the claim text with a live button, and Claimed
    /// the separate claimed plate in the same place. Changes only this card; the row's own status
    /// is left to the caller.
    /// </summary>
    public void SetStatus(LeaderboardRewardStatus status)
    {
        // Checked before anything is assigned, so an undefined enum value throws and leaves the
        // card as it was.
        if (status is not (LeaderboardRewardStatus.Locked or LeaderboardRewardStatus.Unlocked or LeaderboardRewardStatus.Claimed))
            throw new ArgumentOutOfRangeException(nameof(status), status, "Unknown reward status");
        Status = status;
        bool unlocked = status == LeaderboardRewardStatus.Unlocked;
        if (_unlockedButtonImage != null)
            _unlockedButtonImage.Color = unlocked ? Color.Parse("#43A047") : Locked;
        if (_unlockButton != null)
            _unlockButton.Interactable = unlocked;
        _claimText?.SetActive(unlocked);
        _unlockRequirementText?.Object.SetActive(status == LeaderboardRewardStatus.Locked);
        _claimedButton?.SetActive(status == LeaderboardRewardStatus.Claimed);
        // The popup flags the first locked card after a reached one. Testing the status here as
        // well drops the frame once that card is no longer locked.
        _highlight?.SetActive(status == LeaderboardRewardStatus.Locked && _isNextToUnlock);
    }

    /// <summary>The claim tap: dry-runs the claim, and when it passes shows the card claimed, queues the loot and commits.</summary>
    public void OnClickReward()
    {
        if (_rewardInfo == null)
            return;
        LogicScoreLimitedRewardId? id = _rewardInfo.RewardInfo.Id;
        RewardData? reward = _isEventReward ? _rewardInfo.EventReward : _rewardInfo.Reward;
        // A row without an id or a reward has nothing to claim, so no action is built for it.
        if (id != null && reward != null)
        {
            UserStateManager state = UserStateManager.Require();
            // The tab decides the action type, matching the reward chosen above. One instance
            // serves both the dry run and the real execution.
            PlayerAction action = _isEventReward
                ? new PlayerClaimLeaderboardEventRewardsAction(id, reward, _activeGameMode)
                : new PlayerClaimLeaderboardRewardsAction(id, reward, _activeGameMode);
            // When the dry run fails, the card, the row and the reward queue stay untouched.
            if (state.DryExecuteAction(action, true))
            {
                SetStatus(LeaderboardRewardStatus.Claimed);
                // The popup does not rebuild its rows on a tab switch, so without this write the
                // card would come back as claimable. Only the status of the claimed tab is
                // changed.
                if (_isEventReward)
                    _rewardInfo.EventRewardStatus = LeaderboardRewardStatus.Claimed;
                else
                    _rewardInfo.FirstTimeRewardStatus = LeaderboardRewardStatus.Claimed;
                RewardManager rewards = RewardManager.Require();
                rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.Leaderboards);
                rewards.ShowRewards(false);
                state.ExecuteAction(action);
            }
        }
        // The menu reopens the road when the player comes back from the rewards.
        if (GameManager.Instance is { } game)
            game.LeaderboardManager.UserClaimedReward = true;
    }

    // ---- layout ----

    void Build()
    {
        // Cards are set up again on each tab switch; without this check each pass would add a
        // second set of nodes.
        if (_unlockButton != null)
            return;
        SceneObject root = Object;
        Image(root, Panel(CardFill, 22f, Gold.WithAlpha(0.7f)), Color.White);

        // 12 wider and higher than the card, so the frame stands out 6 on each side. Its fill is
        // transparent, which leaves only the outline visible.
        _highlight = Node(root, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(Width + 12f, Height + 12f));
        Image(_highlight, Panel(new Color(0f, 0f, 0f, 0f), 26f, Color.Parse("#FFEB3B"), 6f), Color.White);

        _title = Node(root, "Title", new Vector2(0.5f, 1f), new Vector2(Width - 16f, 48f), new Vector2(0f, -30f));
        Image(_title, Panel(Ink, 14f, Gold.WithAlpha(0.5f)), Color.White);
        _titleIcon = Image(Node(_title, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 24f), new Vector2(18f, 0f)), null, Color.White);
        _achievementTitle = Label(_title, "Text", "", 20f, Gold, new Vector2(Width - 56f, 44f), new Vector2(12f, 0f));

        SceneObject car = Node(root, "Car", new Vector2(0.5f, 0.5f), new Vector2(120f, 64f), new Vector2(0f, 34f));
        _carImage = Image(car, null, Color.White);
        // Hidden until ShowCar finds a thumbnail, so an empty image is not drawn.
        car.SetActive(false);
        _carNameText = Label(root, "CarName", "", 20f, Color.White, new Vector2(Width - 16f, 28f), new Vector2(0f, -12f));
        _carPartsText = Label(root, "CarParts", "", 22f, Color.White, new Vector2(Width - 16f, 28f), new Vector2(0f, -34f));
        _currencyText = IAPCardInfo.RichLabel(root, "Currency", 22f, Color.White, new Vector2(Width - 16f, 30f), new Vector2(0f, -58f));
        
        SceneObject claim = Node(root, "Claim", new Vector2(0.5f, 0f), new Vector2(150f, 44f), new Vector2(0f, 26f));
        // The sprite is white so that SetStatus can tint it green or grey. The raycast flag lets
        // the plate receive the tap.
        _unlockedButtonImage = Image(claim, Sprite.Rectangle(1f, 1f, Color.White, 18f), Locked, raycast: true);
        // Also the marker Build checks to see whether the card already has its nodes.
        _unlockButton = ClickButton(claim, OnClickReward);
        _claimText = Label(claim, "Text", Text("leaderboard_reward_claim"), 22f, Color.White, new Vector2(146f, 40f)).Object;
        // While locked the claim slot shows how far the score is.
        _unlockRequirementText = Label(claim, "Requirement", "", 16f, Color.Parse("#ECEFF1"), new Vector2(146f, 40f));
        // Same anchor, size and offset as the claim button, so the two plates share one slot.
        _claimedButton = Node(root, "Claimed", new Vector2(0.5f, 0f), new Vector2(150f, 44f), new Vector2(0f, 26f));
        Image(_claimedButton, Sprite.Rectangle(1f, 1f, Color.White, 18f), Color.Parse("#37474F"));
        Label(_claimedButton, "Text", Text("leaderboard_reward_claimed"), 22f, Color.Parse("#A5D6A7"), new Vector2(146f, 40f));

        // The threshold under the card, where the bar meets it.
        SceneObject marker = Node(root, "Marker", new Vector2(0.5f, 0f), new Vector2(110f, 34f), new Vector2(0f, -24f));
        Image(marker, Panel(Ink, 16f, Gold), Color.White);
        _markerText = Label(marker, "Text", "", 20f, Gold, new Vector2(106f, 30f));
    }
}
