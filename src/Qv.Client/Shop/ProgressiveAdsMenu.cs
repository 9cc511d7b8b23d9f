/*
 * Shows the ladder as a row of item views and carries a tap on a step through to its reward.
 * RefreshAdItems rebuilds the row from the player's config and statuses, and each view reports
 * taps to OnClickAdItem. That either claims a free step directly or gives ClaimAction and
 * AfterClaim to the advert helper as callbacks. Both routes share _pendingReward, which
 * ClaimAction must set before AfterClaim consumes it, and RewardVisualizer.WithholdRefresh, raised
 * in ClaimAction and lowered once the claim is presented or refused. RefreshTimer runs on the
 * recharge tick and also executes the ladder's reset.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>What the opener hands the ladder menu: its title and what runs after every tap on a step.</summary>
public sealed class ProgressiveAdsPayload
{
    public Action<LogicProgressiveAdInfo>? clickAdItemAction;
    public string titleLocalizationKey = "progressive_ads_title";
}

/// <summary>
/// The ladder of advert rewards: one item per step in order, climbed one step at a time, a free step
/// at once and the others for a watched advert, with the countdown to the ladder's reset. A claim is
/// one shared action the server checks; its reward is then shown in the reward presentation.
/// </summary>
public sealed class ProgressiveAdsMenu : AsyncMenuBase
{
    /// <summary>
    /// Passed to both IsAdReady and ShowRecordedRewardedAd, so the readiness asked about is that of
    /// the placement shown.
    /// </summary>
    public const string AdPlacement = "progressiveAd";
    public const string AdSource = "ProgressiveAd";

    /// <summary>
    /// Holds the translated text, not the key, so a change of language shows only after the next
    /// SetPayload. While it is null, ShowTitle falls back to the default key.
    /// </summary>
    static readonly StateSlot<string?> s_cachedTitleString = new();

    public SceneObject? _itemContainer;
    public UIText? _titleText;
    public UIText? _timerText;
    Action<LogicProgressiveAdInfo>? _clickAdItemAction;
    /// <summary>
    /// Views taken out of the row, inactive and parented to the menu's own object until
    /// RefreshAdItems dequeues them.
    /// </summary>
    readonly Queue<ProgressiveAdItemBehaviour> _unusedInstances = new();
    readonly List<ProgressiveAdItemBehaviour> _items = [];

    /// <summary>The items shown, in ladder order.</summary>
    public IReadOnlyList<ProgressiveAdItemBehaviour> Items => _items;

    public string TimerText => _timerText?.Text ?? "";

    public string TitleText => _titleText?.Text ?? "";

    /// <summary>Rewards the menu handed to the presentation, for the smoke log and tests.</summary>
    public int RewardsShown { get; private set; }

    protected override void OnCreate()
    {
        // A container assigned beforehand means the menu is already drawn, and building again
        // would add a second board.
        if (_itemContainer == null)
            Build();
    }

    public override void Initialize()
    {
        ShowTitle();
        RefreshAdItems();
        // Comes last because it can execute the reset, which redraws the items just made.
        RefreshTimer();
    }

    public override void SetPayload(object? payload)
    {
        // A null payload or one of another type leaves the earlier callback and title in place.
        if (payload is not ProgressiveAdsPayload ladder)
            return;
        _clickAdItemAction = ladder.clickAdItemAction;
        s_cachedTitleString.Value = Text(ladder.titleLocalizationKey);
        ShowTitle();
    }

    public override void OnEnterMenu()
    {
        // Removing a handler that is not attached does nothing, so this keeps a single
        // subscription however often the menu is entered.
        RechargeManager.OnTimerRefresh -= RefreshTimer;
        RechargeManager.OnTimerRefresh += RefreshTimer;
    }

    /// <summary>
    /// The event belongs to the RechargeManager type, so a handler left on it would keep this menu
    /// reachable and go on calling it after its destruction.
    /// </summary>
    protected override void OnDestroy() => RechargeManager.OnTimerRefresh -= RefreshTimer;

    void ShowTitle() => SetText(_titleText, s_cachedTitleString.Value ?? Text("progressive_ads_title"));

    public void RefreshAdItems()
    {
        Log.Info("RefreshAdItems");
        // Runs before the player check, so with no player the row ends up empty instead of showing
        // old steps.
        FreeAllInstances();
        if (_itemContainer == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        List<LogicProgressiveAdInfo> steps = ProgressiveAdLadder.Steps(player.GameConfig);
        for (int i = 0; i < steps.Count; i++)
        {
            LogicProgressiveAdInfo step = steps[i];
            ProgressiveAdStatus status = PlayerDataManager.GetProgressiveAdStatus(player, step);
            ProgressiveAdItemBehaviour item;
            if (_unusedInstances.TryDequeue(out ProgressiveAdItemBehaviour? pooled))
            {
                item = pooled;
                // Undoes what FreeAllInstances did to the view: active again, back under the
                // container, and at scale one whatever scale it had before.
                item.Object.SetActive(true);
                item.Transform.SetParent(_itemContainer.Transform, keepWorldPose: false);
                item.Transform.LocalScale = Vector2.One;
            }
            else
            {
                item = ProgressiveAdItemBehaviour.Create(_itemContainer);
            }
            // Pooled and new views alike get their step, look, status and handler here, so nothing
            // from a view's former step has to be cleared first.
            item.Refresh(step, PlacementOf(i, steps.Count), status, OnClickAdItem);
            _items.Add(item);
        }
        LayOut();
    }

    /// <summary>The look of step <paramref name="index"/> of <paramref name="count"/>: the first, the last, or one between.</summary>
    public static ProgressiveAdPlacement PlacementOf(int index, int count) =>
        index == 0 ? ProgressiveAdPlacement.First : index == count - 1 ? ProgressiveAdPlacement.Last : ProgressiveAdPlacement.Middle;

    // Pooled views are kept for the next rebuild; anything else under the container goes.
    void FreeAllInstances()
    {
        _items.Clear();
        if (_itemContainer == null)
            return;
        // The children are copied to a list first, because re-parenting one takes it out of the
        // container and would shift the indexes of a loop running over it.
        var children = new List<Transform>();
        for (int i = 0; i < _itemContainer.Transform.ChildCount; i++)
            children.Add(_itemContainer.Transform.GetChild(i));
        foreach (Transform child in children)
        {
            if (child.Object.GetComponent<ProgressiveAdItemBehaviour>() is { } view)
            {
                _unusedInstances.Enqueue(view);
                child.Object.SetActive(false);
                // Moved out of the container so that the next pass does not find it there and
                // enqueue it a second time.
                child.SetParent(Object.Transform, keepWorldPose: false);
            }
            else
            {
                child.Object.Destroy();
            }
        }
    }

    // The steps stand side by side, rising a little towards the top reward, with a path between them.
    void LayOut()
    {
        const float Gap = 18f;
        float total = 0f;
        foreach (ProgressiveAdItemBehaviour item in _items)
            total += (item.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f) + Gap;
        // The sum counts a gap after the last item too, so one is taken off before centring. Three
        // items 200 wide give a total of 654 and a start of -318, which puts their centres at
        // -218, 0 and 218, at heights 0, 8 and 16.
        float x = -(total - Gap) * 0.5f;
        for (int i = 0; i < _items.Count; i++)
        {
            RectLayout? layout = _items[i].GetComponent<RectLayout>();
            float width = layout?.SizeDelta.X ?? 0f;
            if (layout != null)
                layout.AnchoredPosition = new Vector2(x + width * 0.5f, i * 8f);
            // An item without a layout counts as zero wide but still takes its gap, just as in the
            // sum above, so the row stays centred.
            x += width + Gap;
        }
    }

    /// <summary>
    /// With no player loaded the result is an empty list, not null.
    /// </summary>
    public static List<LogicGenericRewardInfo> GetProgressiveAdRewards(LogicProgressiveAdInfo progressiveAdInfo) =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) ? ProgressiveAdLadder.GetRewards(player, progressiveAdInfo) : [];

    public void OnClickAdItem(LogicProgressiveAdInfo adItem)
    {
        ArgumentNullException.ThrowIfNull(adItem);
        // Read again at the tap, since the status the view was drawn with may have changed since
        // the last rebuild.
        ProgressiveAdStatus status = PlayerDataManager.GetProgressiveAdStatus(adItem);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Clicked ad item at index {0}, adStatus: {1}", adItem.Index, status));
        if (status == ProgressiveAdStatus.Collectable)
        {
            // Free is tested first, so a free step never depends on an advert being ready. For
            // other steps, a missing helper or an advert that is not ready leads to the "come back
            // later" dialog and no claim is started.
            if (adItem.Free)
                ClaimAdItemRewards(adItem, null);
            else if (AdsHelper.Instance is { } ads && ads.IsAdReady(AdPlacement))
                ads.ShowRecordedRewardedAd(AdSource, AdPlacement, proof => ClaimAction(adItem, proof), () => AfterClaim(adItem));
            else
                QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false,
                    dialog => (dialog as GenericInfoDialog)?.SetTexts(Text("loading"), Text("come_back_later")));
        }
        else
        {
            Log.Info("No behaviour implemented for clicking progressive ad with status " + status);
        }
        // Runs for every status, including steps that cannot be collected. For a free step the
        // claim has already been paid or refused by now.
        _clickAdItemAction?.Invoke(adItem);
    }

    /// <summary>
    /// Set by ClaimAction and cleared by AfterClaim or by a refused claim; null means there is
    /// nothing to present.
    /// </summary>
    LogicGenericRewardInfo? _pendingReward;

    // The reward the claim will pay, read from a copy of the model's generator just before it runs.
    PlayerAction ClaimAction(LogicProgressiveAdInfo adItem, string? proof)
    {
        // Raised before the action can change the player, so the sidebar does not give away the
        // reward ahead of its presentation.
        RewardVisualizer.WithholdRefresh = true;
        PlayerModel player = UserStateManager.RequirePlayer();
        // Picking from player.Random itself could advance it, and the reward shown might then
        // differ from the one the action draws.
        _pendingReward = ProgressiveAdLadder.PickReward(player, adItem, player.Random.Clone());
        return new PlayerClaimProgressiveAdStep(adItem.Index, proof);
    }

    /// <summary>Claims the step through the shared action (a free one with no advert view) and presents what it paid.</summary>
    public void ClaimAdItemRewards(LogicProgressiveAdInfo adItem, string? adViewProof)
    {
        ArgumentNullException.ThrowIfNull(adItem);
        PlayerAction claim = ClaimAction(adItem, adViewProof);
        // ClaimAction has to run first because it fills _pendingReward. A null reward skips the
        // dry run, and either failure must clear the reward and lower the withholding, or the
        // sidebar would stay held back.
        if (_pendingReward == null || !UserStateManager.Require().DryExecuteAction(claim, logFailed: true))
        {
            Log.Warning("Failed to create debug action");
            _pendingReward = null;
            RewardVisualizer.WithholdRefresh = false;
            return;
        }
        // Executed before AfterClaim, which saves the game and redraws the steps and so needs the
        // claim already in the model.
        UserStateManager.Require().ExecuteAction(claim);
        AfterClaim(adItem);
    }

    void AfterClaim(LogicProgressiveAdInfo adItem)
    {
        // Taken and cleared at once, so a second call finds null and only lifts the withholding
        // instead of presenting the same reward twice.
        LogicGenericRewardInfo? reward = _pendingReward;
        _pendingReward = null;
        if (reward == null)
        {
            RewardVisualizer.WithholdRefresh = false;
            return;
        }
        // Decides which of two analytics fields carries the reward text: a car fills
        // inventory_unlock and leaves currency_source empty, and any type outside these three does
        // the reverse.
        bool content = reward.RewardType is LogicRewardType.Car or LogicRewardType.Helmet or LogicRewardType.Arena;
        string analyticsText = reward.ConvertToRewardData().GetValueString();
        // The milestone is counted from one, so the step with index 0 is reported as "1".
        AnalyticsController.GenericAnalyticsEventV2("progression_generic",
        [
            new("type", "progressive_ad"),
            new("milestone_reached_id", (adItem.Index + 1).ToString(CultureInfo.InvariantCulture)),
            new("inventory_unlock", content ? analyticsText : ""),
            new("currency_source", content ? "" : analyticsText),
        ]);
        PlayerDataManager.Require().SaveGame();
        // Redrawn first: the presentation may take the player to the reward scene at once.
        RefreshAdItems();
        ShowRewardPopup(reward);
    }

    public void ShowRewardPopup(LogicGenericRewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        RewardManager rewards = RewardManager.Require();
        // AddLootBox takes a gacha result, so the plain reward is wrapped as one with box type
        // None.
        rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward.ConvertToRewardData(), LogicGachaBoxType.None), null, true, true, Menus.Main);
        RewardsShown++;
        rewards.ShowRewards(false);
        // Lowered before the refresh below, which would otherwise be asked for while refreshes are
        // still withheld.
        RewardVisualizer.WithholdRefresh = false;
        RewardVisualizer.Instance?.Refresh();
    }

    /// <summary>The countdown to the ladder's reset; the reset itself happens on the first tick after its interval while the menu is open.</summary>
    public void RefreshTimer()
    {
        // A missing GameManager counts as offline. In each of these cases the label is emptied and
        // no reset is attempted.
        if (GameManager.Instance is not { HasInternetConnection: true } || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            SetText(_timerText, "");
            return;
        }
        // The last reset plus the configured interval: a reset at 10:00 with an interval of 120
        // minutes gives 12:00.
        MetaTime reset = player.InApps.PreviousProgressiveAdsResetTime + MetaDuration.FromMinutes(player.GameConfig.ProgressiveAdSettings.ResetIntervalMinutes);
        string countdown = LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(player.CurrentTime, reset) ?? "";
        SetText(_timerText, countdown.Length == 0 ? "" : Text("progressive_ads_reset_in") + " " + countdown);
        var resetAction = new LogicResetProgressiveAdsDebugAction();
        UserStateManager users = UserStateManager.Require();
        // The dry run is the test of whether a reset is due; the countdown text plays no part in
        // it. Once the reset has executed, the steps are redrawn with their new statuses.
        if (users.DryExecuteAction(resetAction))
        {
            users.ExecuteAction(resetAction);
            RefreshAdItems();
        }
    }

    /// <summary>
    /// Also called by the Close button, so both ways out close the menu alike.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        AsyncMenuHandler.Require().CloseMenu(null, 1);
        return true;
    }

    // ---- the drawn menu ----

    void Build()
    {
        SceneObject root = Object;
        // A layout already on the root is kept; only a bare root is stretched.
        if (root.GetComponent<RectLayout>() is null)
            root.AddComponent<RectLayout>().Stretch();
        SceneObject shade = Fill(root, "Shade");
        // The world under the open board stands still: drawn once, not every frame.
        Image(shade, null, Color.Parse("#0B1020").WithAlpha(0.72f), raycast: true).HoldsWhatIsBelow = true;
        SceneObject board = Node(root, "Board", new Vector2(0.5f, 0.5f), new Vector2(1180f, 500f), new Vector2(0f, 0f));
        Image(board, Panel(Color.Parse("#1E2A47"), 30f, Color.Parse("#FFD54F"), 4f) with { GradientEnd = Color.Parse("#141C33") }, Color.White);
        SceneObject ribbon = Node(board, "Ribbon", new Vector2(0.5f, 1f), new Vector2(520f, 74f), new Vector2(0f, 0f));
        Image(ribbon, UIBuild.Pill(Gold, Color.Parse("#F09A1A"), Ink, 36f), Color.White);
        // Created empty; ShowTitle fills it from Initialize or SetPayload.
        _titleText = Label(ribbon, "Title", "", 34f, Color.Parse("#3E2000"), new Vector2(500f, 66f));
        SceneObject timer = Node(board, "ResetTimer", new Vector2(0.5f, 1f), new Vector2(420f, 40f), new Vector2(0f, -64f));
        Image(timer, UIBuild.Panel(Color.Parse("#0B1020").WithAlpha(0.6f), 18f, Color.Parse("#4FC3F7"), 2f), Color.White);
        _timerText = Label(timer, "Text", "", 22f, Color.Parse("#B3E5FC"), new Vector2(410f, 36f));
        // The path the ladder climbs, behind its steps.
        SceneObject path = Node(board, "Path", new Vector2(0.5f, 0.5f), new Vector2(1040f, 14f), new Vector2(0f, -10f));
        Image(path, Sprite.Rectangle(1f, 1f, Color.Parse("#FFD54F").WithAlpha(0.35f), 7f), Color.White);
        // Added after the path so that the steps are drawn over it.
        _itemContainer = Node(board, "Items", new Vector2(0.5f, 0.5f), new Vector2(1120f, 340f), new Vector2(0f, -24f));
        TextButton(root, "Close", "close", new Vector2(0.5f, 0.5f), new Vector2(130f, 54f), new Vector2(500f, 200f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, () => OnClickBackButtonClick(), 22f);
    }
}
