using System.Collections;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.UI;

/// <summary>
/// Base of the legacy screens: shown and hidden by a half-second fade, it reports the finished
/// transition to its <see cref="MenuHandler"/> and, a second of real time after it was entered, shows
/// the best remote popup for its place.
/// </summary>
public class MenuScreenBase : Component, IMenuScreen
{
    public delegate void EnteredMenuEventHandler();

    /// <summary>Fired whenever a legacy screen has been entered.</summary>
    public static event EnteredMenuEventHandler? EnteredMenu
    {
        add => s_enteredMenu.Value += value;
        remove => s_enteredMenu.Value -= value;
    }

    static readonly StateSlot<EnteredMenuEventHandler?> s_enteredMenu = new();

    public const float TransitionSeconds = 0.5f;
    public const float RemotePopupDelaySeconds = 1f;

    /// <summary>Where experience and currency particles start.</summary>
    public SceneObject? playerExperienceSource;

    /// <summary>The control that takes the keyboard when the screen becomes active.</summary>
    public InputField? firstSelectedButton;

    /// <summary>The screen's offer button, which re-checks its offers when a remote popup closes.</summary>
    public Component? _offerButtonToggle;

    /// <summary>Product id of a coin pack the screen offers; "" when none.</summary>
    protected string _pendingCoinPackIap = "";

    MenuHandler? _menuHandlerScript;
    CanvasGroup? _canvasGroup;
    protected GameManager? _gman;
    bool _firstFrame;
    Routine? _transition;

    public SceneObject? PlayerExperienceSourceOverride { get; set; }

    public SceneObject? PlayerExperienceSource => PlayerExperienceSourceOverride ?? playerExperienceSource;

    public MenuHandler? MenuHandlerScript => _menuHandlerScript ??= Object.GetComponentInParent<MenuHandler>();

    public virtual bool IsLobbyMenu => false;

    public virtual void TransitionToNextScreen(Menus toMenu)
    {
    }

    public virtual void TransitionToPreviousScreen()
    {
    }

    public virtual void SetPayload(object? payload)
    {
    }

    public virtual void WillEnterMenu()
    {
    }

    public virtual void DidExitMenu()
    {
    }

    protected virtual void OnActiveSceneChanged(Scene from, Scene to)
    {
    }

    protected virtual void OnCoinPackIapBought()
    {
    }

    protected override void OnCreate()
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        _gman = GameManager.Instance;
        World.SceneLoaded -= SceneLoaded;
        World.SceneLoaded += SceneLoaded;
    }

    protected override void OnDestroy() => World.SceneLoaded -= SceneLoaded;

    Scene? _activeScene;

    void SceneLoaded(Scene scene, SceneLoadMode mode)
    {
        Scene? from = _activeScene;
        _activeScene = World.ActiveScene;
        if (from is not null && !ReferenceEquals(from, _activeScene))
            OnActiveSceneChanged(from, _activeScene);
    }

    protected override void Start()
    {
        _activeScene = World.ActiveScene;
        DemoMatch.Running = true;
        if (MenuHandlerScript is null)
            Log.Warning("MenuHandler was not found. There has to be a MenuHandler component in the Canvas");
    }

    protected override void OnEnable() => _firstFrame = true;

    protected override void Update()
    {
        if (!_firstFrame)
            return;
        _firstFrame = false;
        OnFirstFrame();
    }

    protected virtual void OnFirstFrame() => firstSelectedButton?.Focus();

    /// <summary>Activates the screen and fades it in; the transition is reported finished after half a second.</summary>
    public virtual void Show()
    {
        Object.SetActive(true);
        Fade(0f, 1f, InTransitionFinished);
    }

    /// <summary>Fades the screen out; after half a second the transition is reported finished and the screen goes inactive.</summary>
    public virtual void Hide() => Fade(_canvasGroup?.Alpha ?? 1f, 0f, OutTransitionFinished);

    void Fade(float from, float to, Action finished)
    {
        StopRoutine(_transition);
        CanvasGroup group = _canvasGroup!;
        group.Alpha = from;
        _transition = Tween.Float(this, from, to, TransitionSeconds, alpha => group.Alpha = alpha, Ease.Linear, realTime: false, finished);
    }

    protected virtual void InTransitionFinished()
    {
        MenuHandlerScript?.ToTransitionFinished();
        DidEnterMenu();
        StartRoutine(RemotePopupsAfterDelay());
    }

    IEnumerator RemotePopupsAfterDelay()
    {
        yield return Wait.RealSeconds(RemotePopupDelaySeconds);
        ShowRemotePopups();
    }

    protected virtual void OutTransitionFinished()
    {
        MenuHandlerScript?.FromTransitionFinished();
        DidExitMenu();
        Object.SetActive(false);
    }

    public virtual void DidEnterMenu()
    {
        s_enteredMenu.Value?.Invoke();
        if ((_gman ??= GameManager.Instance) is { } game)
            game.randomMirrorMatchesOn = false;
    }

    /// <summary>Counts the purchase of the coin pack this screen offered.</summary>
    public void HandleCoinPackIapBought(string sku, string name, int coinAmount)
    {
        if (!string.Equals(sku, _pendingCoinPackIap, StringComparison.Ordinal))
            return;
        AnalyticsController.GenericAnalyticsEventV2("PopupCoinPackConverted", []);
        OnCoinPackIapBought();
    }

    public void ShowDailyChallengeRewardPopup(DailyChallenge challenge)
    {
    }

    /// <summary>Shows the best remote popup for this screen's place, when nothing else is waiting.</summary>
    public void ShowRemotePopups()
    {
        if (RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true } || !PlayerDataManager.IsTutorialCompleted()
            || GameManager.Instance is not { HasInternetConnection: true } || MenuHandlerScript is null
            || PlayerDataManager.Instance?.PlayerData is not { } data)
            return;
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        DateTime now = GameManager.Require().GetServerOrDeviceTime();
        ShowRemotePopupsFrom(data, now, player?.Avatar.NumExperience ?? 0, ZaveVodezeUnlockScore(player?.GameConfig));
    }

    /// <summary>The choice of <see cref="ShowRemotePopups"/> among <paramref name="data"/>'s offers, once its conditions hold.</summary>
    public void ShowRemotePopupsFrom(PlayerDataObject data, DateTime now, int experience, int? zaveVodezeUnlockScore)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (MenuHandlerScript is not { } handler)
            return;
        if (handler.GetPopupQueueLength() > 0)
        {
            Log.Info("A popup already in queue! Not creating a remote popup.");
            return;
        }
        string location = handler.CurrentMenu.ToString();
        RemotePopupOffer? info = data.GetInfoPopupsFromLocation(location, now);
        RemotePopupOffer? timed = data.GetTimedOfferFromLocation(location, now, PlayerDataObject.HasSeenGuideItem);
        if (ChooseRemotePopup(info, timed, experience, zaveVodezeUnlockScore) is { } choice)
            ShowRemotePopup(choice);
    }

    /// <summary>
    /// The info popup, unless a timed offer outranks it; a timed offer alone only once the player's
    /// score has reached <paramref name="zaveVodezeUnlockScore"/> (none: never).
    /// </summary>
    public static RemotePopupOffer? ChooseRemotePopup(RemotePopupOffer? info, RemotePopupOffer? timed, int experience, int? zaveVodezeUnlockScore)
    {
        if (info is not null)
            return timed is not null && timed.Priority > info.Priority ? timed : info;
        if (timed is null || zaveVodezeUnlockScore is not { } required)
            return null;
        return experience >= required ? timed : null;
    }

    /// <summary>The score of the first trophy-road step, by score, whose reward unlocks the zave vodeze mode.</summary>
    public static int? ZaveVodezeUnlockScore(SharedGameConfig? config)
    {
        if (config is null)
            return null;
        foreach (LogicTrophyRoadRewardInfo step in config.TrophyRoadRewardData.Values.OrderBy(step => step.RequiredScore))
        {
            if (step.Reward?.Ref is { GameMode: LogicGameMode.ZaveVodeze })
                return step.RequiredScore;
        }
        return null;
    }

    /// <summary>Stamps the showing, queues the popup and reports it.</summary>
    public void ShowRemotePopup(RemotePopupOffer record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The legacy screen's showcase shows a remote popup with no game running: the device's clock stamps it then.
        DateTime now = GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.Now;
        DateTime today = GameManager.Instance is { Today: var known } && known != default ? known : now;
        StampShowing(record, now, today);
        if (CreatePopup(record) is { } popup)
            MenuHandlerScript?.ShowPopup(popup, false, false);

        SendRemotePopupShown(record, "forced");
    }

    /// <summary>The analytics event of a remote popup shown by force ("forced") or from its button ("button").</summary>
    public static void SendRemotePopupShown(RemotePopupOffer record, string viewMethod)
    {
        ArgumentNullException.ThrowIfNull(record);
        RemoteSettingsManager? remote = RemoteSettingsManager.Instance;
        int riftBolts = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumRiftBolts : 0;
        AnalyticsController.GenericAnalyticsEventV2("RemotePopupShown",
        [
            new("type", record.Name ?? ""),
            new("cooldown", record.CoolDown.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("view_method", viewMethod),
            new("rift_bolts_balance", riftBolts.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("try_for_ad", (remote?.RemotePopupsTryWithAd ?? false) ? "True" : "False"),
            new("buy_for_money", (remote?.RemotePopupsUseRealMoney ?? false) ? "True" : "False"),
        ]);
    }

    /// <summary>Marks a showing at <paramref name="now"/>; the first one also fixes when the offer ends.</summary>
    public static void StampShowing(RemotePopupOffer record, DateTime now, DateTime today)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.ShownLastTime = now;
        if (record.hasBeenShown)
            return;
        record.hasBeenShown = true;
        record.FirstShown = now;
        if (!record.isTimedOffer)
        {
            record.offerEnds = record.EndTime;
            return;
        }
        int minutes = record.Days is { } days && days.TryGetValue(PlayerDataObject.Weekday(today), out int found) ? found : 0;
        record.offerEnds = now.AddMinutes(minutes);
    }

    /// <summary>The legacy popup a record names, filled with its texts; none when the name is no popup.</summary>
    public Popup? CreatePopup(RemotePopupOffer record) => CreateRemotePopup(MenuHandlerScript, record, CheckRemoteOffers);

    /// <summary>
    /// The legacy popup a record names, from <paramref name="handler"/>, filled with its texts; its
    /// button runs <paramref name="onClose"/> and hides it. None when the name is no popup.
    /// </summary>
    public static Popup? CreateRemotePopup(MenuHandler? handler, RemotePopupOffer record, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!Enum.TryParse(record.Name, ignoreCase: false, out Popups type) || !Enum.IsDefined(type) || int.TryParse(record.Name, out _))
        {
            Log.Warning("Cant find popup with name " + record.Name);
            return null;
        }
        if (handler?.GetPopup(type) is not { } popup)
            return null;
        LocalizationManager? texts = LocalizationManager.Instance;
        popup.Init(texts?.GetString(record.TitleKey) ?? record.TitleKey ?? "", texts?.GetString(record.LocalizationKey) ?? record.LocalizationKey ?? "",
            "", "", "", null, default, null, () =>
            {
                onClose?.Invoke();
                popup.Hide();
            }, -1f);
        return popup;
    }

    // The offer button re-reads the offers once a remote popup closes; screens without one skip it.
    void CheckRemoteOffers()
    {
        if (_offerButtonToggle is IRemoteOfferButton button)
            button.CheckRemoteOffers();
    }

    public const string RaidBossInfoGuideItem = "starChampionEventInfoPopup";

    /// <summary>
    /// Shows the raid boss event's information once: when the mode is open at the player's level, a
    /// boss-hunt event is current and running, and its guide item is unseen. Its button opens the mode select.
    /// </summary>
    public void TryToShowRaidBossEventInfo()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || RemoteSettingsManager.Instance is not { } remote)
            return;
        if (player.Avatar.Level < remote.gameModeUnlockLevel.raidBoss || player.Tutorial.HasSeenGuideItem(RaidBossInfoGuideItem))
            return;
        if (!player.Events.TryGetCurrentBossHuntEvent(player, out Qv.Shared.Config.LogicBossHuntEventInfo? hunt) || !hunt.IsEventActive(player))
            return;
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.raidBossEventInfoPopup) is not { } popup)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
        popup.Init(texts?.GetString("raid_event_info_title") ?? "raid_event_info_title", texts?.GetString("raid_event_info_body") ?? "raid_event_info_body",
            "", "", "", null, default, () =>
            {
                AsyncMenuHandler.Require().OpenMenu(Qv.Shared.Config.LogicMenuType.ModeSelection, null);
                popup.Hide();
            }, popup.Hide, -1f);
        menus.ShowPopup(popup, false, false);
        UserStateManager.Require().ExecuteAction(new Qv.Shared.Actions.LogicMarkGuideItemSeenAction(RaidBossInfoGuideItem));
    }

    /// <summary>
    /// Queues the leaderboard season rewards dialog when the tutorial is over and the model holds an
    /// unclaimed event reward (the server sets it when a rift event ends); the rage level it shows is
    /// the reward row's place among the rows by required score, from 1. False when nothing was queued.
    /// </summary>
    public static bool TryShowLeaderboardsRewardsDialog()
    {
        if (!PlayerDataManager.IsTutorialCompleted() || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || !player.Events.HasUnclaimedZaveVodezeLeaderboardEventReward || player.Events.BestZaveVodezeLeaderboardEventRewardId is not { } id
            || QVDialogManager.Instance is not { } dialogs)
            return false;
        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = player.GameConfig.GetSortedZaveVodezeEvolutionData();
        int index = -1;
        for (int i = 0; i < rows.Count && index < 0; i++)
        {
            if (id.Equals(rows[i].Id))
                index = i;
        }
        if (index < 0)
            return false;
        LogicZaveVodezeEvolutionData row = rows[index];
        dialogs.OpenDialog(QVDialogManager.QVDialogType.LeaderboardSeasonRewardsDialog, true,
            dialog => (dialog as ILeaderboardEventRewardDialog)?.Setup(index + 1, row));
        return true;
    }
}

/// <summary>The leaderboard season rewards dialog as the menus set it up: the rage level reached and its row.</summary>
public interface ILeaderboardEventRewardDialog
{
    void Setup(int rageLevel, LogicZaveVodezeEvolutionData rewardInfo);
}

/// <summary>An offer button that re-reads the remote offers.</summary>
public interface IRemoteOfferButton
{
    void CheckRemoteOffers();
}
