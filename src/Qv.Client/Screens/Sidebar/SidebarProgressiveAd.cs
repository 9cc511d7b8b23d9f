/*
 * Builds and updates the sidebar button that leads to the advert ladder. Create draws the button
 * and fills the fields of the SidebarProgressiveAd it attaches; Refresh then drives the look, on a
 * menu load, on RechargeManager's timer event and just before the ladder opens. Refresh works
 * everything out anew from the player model: the countdown, the normal, new and advert object
 * groups, then the reward preview. The preview shown last stays in _currentRewardPreview, because
 * its text key also becomes the opened menu's title.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Sidebar;

/// <summary>A preview of the ladder's top reward: its text key and icon.</summary>
public interface IRewardPreview
{
    string GetLocalizationKey();

    /// <summary>
    /// May be null; the icon already on the button then stays while the text changes.
    /// </summary>
    Sprite? GetSprite();
}

/// <summary>The preview of a reward kind.</summary>
public sealed class RewardPreview : IRewardPreview
{
    /// <summary>
    /// The key RefreshRewardPreview searches by, compared with the reward kind of the ladder's last
    /// step.
    /// </summary>
    public LogicRewardType RewardType;
    public string LocalizationKey = "";
    public Sprite? Sprite;

    public string GetLocalizationKey() => LocalizationKey;

    public Sprite? GetSprite() => Sprite;
}

/// <summary>A preview the ladder settings name freely; "default" is the one used when nothing better is found.</summary>
public sealed class CustomRewardPreview : IRewardPreview
{
    public const string DefaultName = "default";

    /// <summary>
    /// Must equal the CustomRewardPreview name in the ladder settings exactly, case included, or
    /// the lookup passes it over.
    /// </summary>
    public string RewardType = "";
    public string LocalizationKey = "";
    public Sprite? Sprite;

    public string GetLocalizationKey() => LocalizationKey;

    public Sprite? GetSprite() => Sprite;
}

/// <summary>
/// The sidebar's entry to the advert ladder: a preview of its top reward, a "new" look while a free
/// step waits, an advert badge while an advert step waits, and the countdown to the current step's
/// cooldown end or, once every step is claimed, to the ladder's reset.
/// </summary>
public sealed class SidebarProgressiveAd : SidebarElement
{
    public ButtonImageSwapper? _buttonImageSwapper;
    /// <summary>
    /// Three groups that Refresh switches as a whole: normal while no free step waits, new while
    /// one does, and advert only when the sole collectable steps need an advert.
    /// </summary>
    public List<SceneObject> _normalObjects = [];
    public List<SceneObject> _newObjects = [];
    public List<SceneObject> _adObjects = [];
    public UIImage? _rewardIcon;
    public UIText? _rewardText;
    public UIText? _timerText;
    public RewardPreview[] _rewardPreviews = [];
    public CustomRewardPreview[] _customRewardPreviews = [];
    /// <summary>
    /// Stays null until the first Show; the menu title then falls back to a fixed key.
    /// </summary>
    IRewardPreview? _currentRewardPreview;

    public IRewardPreview? CurrentRewardPreview => _currentRewardPreview;

    /// <summary>
    /// Reads as empty while the label is switched off, so a hidden countdown never reports a stale
    /// time.
    /// </summary>
    public string TimerText => _timerText is { Object.ActiveSelf: true } timer ? timer.Text : "";

    /// <summary>
    /// The first object speaks for its group, since Refresh gives the whole group the same state.
    /// </summary>
    public bool ShowsNew => _newObjects.Count > 0 && _newObjects[0].ActiveSelf;

    public bool ShowsAdBadge => _adObjects.Count > 0 && _adObjects[0].ActiveSelf;

    /// <summary>Times the ladder was opened from here; read by tests.</summary>
    public int Openings { get; private set; }

    /// <summary>
    /// Differs from the prize machine's list: this button stays in the shop and quests menus but
    /// leaves the calendar.
    /// </summary>
    public static bool IsShownIn(LogicMenuType menu) =>
        menu is not (LogicMenuType.ModeSelection or LogicMenuType.TrophyRoad or LogicMenuType.ProgressiveAds or LogicMenuType.Calendar);

    protected override void OnEnable()
    {
        // Removing the handler first keeps the subscription single even if this runs twice without
        // a disable between; a double one would refresh twice per event.
        RechargeManager.OnTimerRefresh -= Refresh;
        RechargeManager.OnTimerRefresh += Refresh;
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep this element referenced and
    /// refreshing after it is disabled.
    /// </summary>
    protected override void OnDisable() => RechargeManager.OnTimerRefresh -= Refresh;

    protected override void Start()
    {
        // Catches up with the menu that is already open. With no menu handler nothing happens
        // here, and the first content waits for the timer event or a click.
        if (AsyncMenuHandler.Instance is { } menus)
            OnMenuLoaded(menus.CurrentMenuType);
    }

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        // Refresh follows whether the element was shown or hidden, so its state matches the player
        // model in both cases.
        Object.SetActive(IsShownIn(menu));
        Refresh();
    }

    /// <summary>
    /// Gates the countdown and the reward preview only; the claimable checks do not ask for a
    /// connection.
    /// </summary>
    static bool Online => GameManager.Instance is { HasInternetConnection: true } && UserStateManager.Instance != null;

    public void Refresh()
    {
        if (Online)
            RefreshTimer();
        else
            HideTimer();
        // A free step satisfies both checks, so free implies any. Only an advert step collectable
        // gives free = false, any = true: normal look plus badge. A free step gives the new look
        // and no badge, even if an advert step also waits.
        bool free = IsRewardClaimable(false);
        bool any = IsRewardClaimable(true);
        // The numbers index the style list filled in Create: 0 is the normal face, 1 the fresh
        // one. Reordering that list would swap the looks.
        _buttonImageSwapper?.Swap(free ? 1 : 0);
        foreach (SceneObject o in _normalObjects)
            o.SetActive(!free);
        foreach (SceneObject o in _newObjects)
            o.SetActive(free);
        foreach (SceneObject o in _adObjects)
            o.SetActive(!free && any);
        RefreshRewardPreview();
    }

    /// <summary>Whether a free step (or, with <paramref name="includeByAdClaimable"/>, any step) can be collected now.</summary>
    public static bool IsRewardClaimable(bool includeByAdClaimable)
    {
        // Without a player nothing counts as claimable, which leaves the normal look without a
        // badge.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        foreach (LogicProgressiveAdInfo step in ProgressiveAdLadder.Steps(player.GameConfig))
        {
            if ((step.Free || includeByAdClaimable) && PlayerDataManager.GetProgressiveAdStatus(player, step) == ProgressiveAdStatus.Collectable)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Picks the preview in order of precedence: the custom name from the settings, then the reward
    /// kind of the last step, then the default entry. A custom name with no matching entry falls
    /// through to the last step instead of failing.
    /// </summary>
    public void RefreshRewardPreview()
    {
        if (!Online || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            ShowDefaultPreview();
            return;
        }
        string custom = player.GameConfig.ProgressiveAdSettings.CustomRewardPreview ?? "";
        if (custom.Length > 0 && Array.Find(_customRewardPreviews, p => p.RewardType == custom) is { } named)
        {
            Show(named);
            return;
        }
        List<LogicProgressiveAdInfo> steps = ProgressiveAdLadder.Steps(player.GameConfig);
        // The index from the end below would throw on an empty list.
        if (steps.Count == 0)
        {
            ShowDefaultPreview();
            return;
        }
        LogicProgressiveAdInfo top = steps[^1];
        // The three gacha ids are mapped by hand, ahead of the reward table. Any other id takes
        // its kind from its RewardData row; a missing id or row gives null, which leads to the
        // default preview.
        LogicRewardType? type = (top.Rewards?.Value) switch
        {
            ProgressiveAdLadder.GachaCarReward => LogicRewardType.Car,
            ProgressiveAdLadder.GachaHelmetReward => LogicRewardType.Helmet,
            ProgressiveAdLadder.GachaArenaReward => LogicRewardType.Arena,
            _ => top.Rewards != null && player.GameConfig.RewardData.TryGetValue(top.Rewards, out RewardData? row) ? row.GetRewardType() : null,
        };
        if (type is { } kind && Array.Find(_rewardPreviews, p => p.RewardType == kind) is { } preview)
            Show(preview);
        else
            ShowDefaultPreview();
    }

    void ShowDefaultPreview()
    {
        // If no entry carries the default name, the preview already on the button stays.
        if (Array.Find(_customRewardPreviews, p => p.RewardType == CustomRewardPreview.DefaultName) is { } fallback)
            Show(fallback);
    }

    void Show(IRewardPreview preview)
    {
        if (_rewardIcon != null && preview.GetSprite() is { } sprite)
            _rewardIcon.Sprite = sprite;
        SetText(_rewardText, Text(preview.GetLocalizationKey()));
        // Remembered for OpenProgressiveAdDialog, so the menu's title matches the text on the
        // button.
        _currentRewardPreview = preview;
    }

    public void RefreshTimer()
    {
        // Repeats the check made in Refresh because this method is public and can be called by
        // itself.
        if (!Online || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            HideTimer();
            return;
        }
        List<LogicProgressiveAdInfo> steps = ProgressiveAdLadder.Steps(player.GameConfig);
        // The first cooling step decides the countdown. A cooldown started at 12:00 with
        // CooldownMinutes 30 ends at 12:30.
        LogicProgressiveAdInfo? cooling = steps.Find(s => PlayerDataManager.GetProgressiveAdStatus(player, s) == ProgressiveAdStatus.Cooldown);
        MetaTime end;
        if (cooling != null)
            end = player.InApps.ProgressiveAdsCooldownStartTime + MetaDuration.FromMinutes(cooling.CooldownMinutes);
        else if (steps.Count > 0 && steps[^1].Index >= player.InApps.NumProgressiveAdsClaimed)
        {
            HideTimer();
            return;
        }
        else
            end = player.InApps.PreviousProgressiveAdsResetTime + MetaDuration.FromMinutes(player.GameConfig.ProgressiveAdSettings.ResetIntervalMinutes);
        if (_timerText == null)
            return;
        _timerText.Text = LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(player.CurrentTime, end) ?? "";
        _timerText.Object.SetActive(true);
        // The label's parent is the dark pill drawn in Create; HideTimer switches both off, so
        // both must come back on.
        _timerText.Object.Transform.Parent?.Object.SetActive(true);
    }

    void HideTimer()
    {
        if (_timerText == null)
            return;
        _timerText.Text = "";
        _timerText.Object.SetActive(false);
        _timerText.Object.Transform.Parent?.Object.SetActive(false);
    }

    /// <summary>Opens the ladder with the preview's text as its title; the first opening after a reset is reported and marked.</summary>
    public void OpenProgressiveAdDialog()
    {
        // Brings the preview up to date first, since the title below is taken from it.
        Refresh();
        Openings++;
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.ProgressiveAds,
            new ProgressiveAdsPayload { titleLocalizationKey = _currentRewardPreview?.GetLocalizationKey() ?? "progressive_ads_title" });
        // The viewed flag guards both the report and the action that marks the ladder as viewed;
        // the UI flow event after this block goes out on every opening.
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && !player.InApps.ProgressiveAdsViewed)
        {
            AnalyticsController.GenericAnalyticsEventV2("progression_generic", [new("type", "progressive_ad"), new("milestone_reached_id", "0")]);
            UserStateManager.Require().ExecuteAction(new LogicMarkProgressiveAdsViewedAction());
        }
        AnalyticsController.SendUIFlowEvent("progressive_ads");
    }

    // ---- the drawn template ----

    /// <summary>The ladder button under <paramref name="sidebar"/>: a pill with the preview's icon and text, its badges and countdown.</summary>
    public static SidebarProgressiveAd Create(SceneObject sidebar, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(sidebar);
        var size = new Vector2(160f, 58f);
        SceneObject o = Node(sidebar, "ProgressiveAd", anchor, size, offset, new Vector2(0.5f, 0.5f));
        // Attached before its parts exist, because the click handler below needs the instance; the
        // fields are filled as the parts are drawn.
        SidebarProgressiveAd element = o.AddComponent<SidebarProgressiveAd>();
        SceneObject button = Node(o, "Button", new Vector2(0.5f, 0.5f), size);
        Sprite normal = Sprite.Rectangle(1f, 1f, Color.Parse("#7E57C2"), 24f) with { GradientEnd = Color.Parse("#4527A0"), OutlineWidth = 3f, Outline = Ink };
        Sprite fresh = Sprite.Rectangle(1f, 1f, Color.Parse("#FFF176"), 24f) with { GradientEnd = Color.Parse("#FB8C00"), OutlineWidth = 3f, Outline = Gold };
        Image(button, normal, Color.White, raycast: true);
        Button click = ClickButton(button, element.OpenProgressiveAdDialog);
        element._buttonImageSwapper = button.AddComponent<ButtonImageSwapper>();
        element._buttonImageSwapper._button = click;
        // The order sets the style indexes Refresh uses. One sprite serves all four button states,
        // so hovering or pressing does not change the face.
        foreach (Sprite face in new[] { normal, fresh })
            element._buttonImageSwapper._buttonStyles.Add(new ButtonImageSwapper.ButtonStyle { normalSprite = face, highlightedSprite = face, pressedSprite = face, disabledSprite = face });
        SceneObject icon = Node(button, "Icon", new Vector2(0f, 0.5f), new Vector2(48f, 40f), new Vector2(30f, 0f));
        element._rewardIcon = Image(icon, Sprite.Circle(0.5f, Gold), Color.White);
        // The reward's name ends before the advert badge, which hangs over the pill's corner.
        element._rewardText = Label(button, "Reward", "", 20f, Color.White, new Vector2(92f, 28f), new Vector2(18f, 12f));
        element._normalObjects.Add(Label(button, "Hint", Text("progressive_ads_button"), 16f, Color.Parse("#D1C4E9"), new Vector2(104f, 22f), new Vector2(24f, -14f)).Object);
        // Sits at the same spot and size as the hint above, so only one of the two may be active
        // at a time.
        element._newObjects.Add(Label(button, "Free", Text("progressive_ad_free"), 18f, Color.Parse("#3E2000"), new Vector2(104f, 22f), new Vector2(24f, -14f)).Object);
        SceneObject ad = Node(button, "AdBadge", new Vector2(1f, 1f), new Vector2(28f, 28f), new Vector2(16f, 14f));
        Image(ad, Sprite.Circle(0.5f, Color.Parse("#D50000")) with { OutlineWidth = 3f, Outline = Color.White }, Color.White);
        Image(Node(ad, "Play", new Vector2(0.5f, 0.5f), new Vector2(13f, 13f), new Vector2(2f, 0f)), UIShapes.Play(Color.White), Color.White);
        element._adObjects.Add(ad);
        // Hangs from the element's root, not the button, and holds both the background and the
        // label, so hiding this node removes the whole pill.
        SceneObject timer = Node(o, "Timer", new Vector2(0.5f, 0f), new Vector2(150f, 28f), new Vector2(0f, -12f));
        Image(timer, Panel(Color.Parse("#0B1020").WithAlpha(0.8f), 12f, Color.Parse("#4FC3F7"), 2f), Color.White);
        element._timerText = Label(timer, "Text", "", 18f, Color.Parse("#B3E5FC"), new Vector2(146f, 26f));

        // The drawn shapes stand in when the resource manager or its sprite is absent. The gems
        // entry has no such fallback, so it may keep the previous icon.
        Sprite coins = ResourceManagerMono.Instance?.GetRewardSprite(LogicRewardType.Coins) ?? Sprite.Circle(0.5f, Gold);
        Sprite car = ResourceManagerMono.Instance?.GetCarContentInfo(1)?.Thumb ?? Sprite.Rectangle(1f, 0.6f, Color.Parse("#EF5350"), 0.2f) with { OutlineWidth = 3f, Outline = Ink };
        // Reward kinds outside this list end up with the default preview.
        element._rewardPreviews =
        [
            new RewardPreview { RewardType = LogicRewardType.Car, LocalizationKey = "progressive_ads_preview_car", Sprite = car },
            new RewardPreview { RewardType = LogicRewardType.Helmet, LocalizationKey = "progressive_ads_preview_helmet", Sprite = Sprite.Ellipse(1f, 0.9f, Color.Parse("#E53935")) with { OutlineWidth = 3f, Outline = Ink } },
            new RewardPreview { RewardType = LogicRewardType.Arena, LocalizationKey = "progressive_ads_preview_arena", Sprite = Sprite.Rectangle(1f, 0.7f, Color.Parse("#66BB6A"), 0.1f) with { OutlineWidth = 3f, Outline = Ink } },
            new RewardPreview { RewardType = LogicRewardType.Coins, LocalizationKey = "progressive_ads_preview_coins", Sprite = coins },
            new RewardPreview { RewardType = LogicRewardType.Gems, LocalizationKey = "progressive_ads_preview_gems", Sprite = ResourceManagerMono.Instance?.GetRewardSprite(LogicRewardType.Gems) },
        ];
        element._customRewardPreviews =
        [
            new CustomRewardPreview { RewardType = CustomRewardPreview.DefaultName, LocalizationKey = "progressive_ads_title", Sprite = coins },
        ];
        return element;
    }
}
