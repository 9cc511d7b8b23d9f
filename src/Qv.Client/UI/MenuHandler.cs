using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>
/// The host of the legacy popups on the menu canvas: makes a popup from its template under
/// "PopupPrefabs/", shows it at once above everything or queues it so that one queued popup shows at
/// a time, and destroys it when it is dismissed.
/// </summary>
public sealed class MenuHandler : SingletonBase<MenuHandler>
{
    public const string PopupFolder = "PopupPrefabs/";
    const int BaseSortingOrder = 1000;

    readonly LinkedList<PopupBase> _popupQueue = new();
    bool _playingPopupQueue;
    int _topMostPopupSortingOrder = BaseSortingOrder;

    public MenuHandler() => _dontDestroyOnLoad = false;

    public delegate void MenuLoadedEvent(Menus menu);

    public delegate void MenuLoadingStartedEvent(Menus menu);

    /// <summary>The scene's currency bar.</summary>
    public SceneObject? currencyBar;

    readonly Stack<Menus> _menuStack = new();

    /// <summary>The legacy screen on show; set by the scene data.</summary>
    public Menus _currentMenu = Menus.Null;
    public Menus _transitioningTo = Menus.Null;
    public Menus _transitioningFrom = Menus.Null;

    /// <summary>Fired when a screen transition has finished.</summary>
    public event MenuLoadedEvent? OnMenuLoaded;

#pragma warning disable CS0067 // kept for the screens that listen; no legacy transition starts a load
    public event MenuLoadingStartedEvent? onMenuLoadingStarted;
#pragma warning restore CS0067

    public Menus CurrentMenu => _transitioningTo != Menus.Null ? _transitioningTo : _currentMenu;

    public Menus PreviousMenu => _menuStack.Count > 0 ? _menuStack.Peek() : Menus.Null;

    public bool IsTransitioning => _transitioningTo != Menus.Null || _transitioningFrom != Menus.Null;

    public void DropScreen()
    {
        if (_menuStack.Count > 0)
            _menuStack.Pop();
    }

    /// <summary>A screen has been entered: it becomes current, listeners hear of it, and the connection is checked.</summary>
    public void ToTransitionFinished()
    {
        if (_transitioningTo != Menus.Null)
            _currentMenu = _transitioningTo;
        _transitioningTo = Menus.Null;
        OnMenuLoaded?.Invoke(_currentMenu);
        GameManager? game = GameManager.Instance;
        if (RemoteSettingsManager.Instance is { RemoteSettingsLoaded: false } remote && game is { HasInternetConnection: true })
            remote.ForceRemoteSettingUpdate();
        if (game is not null && OnlineManager.Instance is { } online)
            game.CheckOnlineStatus(online.StateStatus);
    }

    public void FromTransitionFinished() => _transitioningFrom = Menus.Null;

    /// <summary>The popup shown last, queued or not; none after a dismissal.</summary>
    public PopupBase? CurrentPopup { get; private set; }

    /// <summary>The popup layer of <paramref name="scene"/>: the running one, or a new one on its own canvas.</summary>
    public static MenuHandler EnsureIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Instance is { } running)
            return running;
        SceneObject popups = scene.CreateObject("MenuHandler");
        popups.AddComponent<Canvas>().SortOrder = 1000;
        return popups.AddComponent<MenuHandler>();
    }

    /// <summary>Asks the publisher's exit prompt whether to quit; it may queue the quit popup.</summary>
    public static void ShowQuitGamePopup()
    {
        Log.Info("#MenuHandler - ShowQuitGamePopup");
        JadeportApp.Exit(new JadeportExitListener());
    }

    public const int ConsentPopupCount = 7;

    /// <summary>The consent template the remote settings choose, clamped to the seven that exist.</summary>
    public static int GetConsentPopupIndex() => Math.Clamp(RemoteSettingsManager.Instance?.ConsentPopupIndex ?? 0, 0, ConsentPopupCount - 1);

    static string ConsentPopupTemplate(int index) => "ConsentPopup" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reports when any of the seven consent templates cannot be loaded.</summary>
    public void CheckConsentPopups()
    {
        AssetStore? assets = World.GetSystem<AssetStore>();
        for (int index = 0; index < ConsentPopupCount; index++)
        {
            if (assets?.LoadResourceTemplate(PopupFolder + ConsentPopupTemplate(index)) is null)
                Log.Error("Missing one of the consent popups");
        }
    }

    /// <summary>Tells the player there is no connection, in the standard information dialog.</summary>
    public static void ShowNoInternetPopup()
    {
        Log.Info("No internet connection!");
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog =>
        {
            LocalizationManager? texts = LocalizationManager.Instance;
            (dialog as GenericInfoDialog)?.SetTexts(texts?.GetString("no_internet_short") ?? "no_internet_short",
                texts?.GetString("no_internet") ?? "no_internet");
        });
    }

    /// <summary>Shows at once the popup that says which currency is short.</summary>
    public void ShowNoCurrencyPopup(InAppCurrencyType currencyType)
    {
        if (GetPopup(Popups.NotEnoughCurrencyPopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, default, null, popup.Hide, -1f);
        popup.GetComponent<ICurrencyShortPopup>()?.SetTextAndImage(currencyType);
        ShowPopup(popup, true, false);
        // The refusal shakes its window; a queued popup shakes once it shows.
        popup.Object.GetComponentInChildren<UIShaker>(includeInactive: true)?.Shake();
    }

    /// <summary>Popups in the queue, the one on screen included.</summary>
    public int GetPopupQueueLength() => _popupQueue.Count;

    // The rift's car offers share one window; the remote record gives its texts.
    const string ZaveVodezeOfferTemplate = "ZaveVodezeOfferPopup";

    /// <summary>The template name under "PopupPrefabs/" of a popup; null for the obsolete daily gacha popup.</summary>
    public static string? PopupTemplateName(Popups type)
    {
        switch (type)
        {
            case Popups.RateUs:
                Log.Error("RateUs popup not implemented in menuhandler anymore");
                return "InfoPopup";
            case Popups.DailyGatchaPopup:
                Log.Error("DailyGatchapPopup is obsolete");
                return null;
            case Popups.consentPopup:
                return ConsentPopupTemplate(GetConsentPopupIndex());
        }
        return type switch
        {
        Popups.CoinReward => "CoinRewardPopup",
        Popups.NoCoins => "NoCoins",
        Popups.ZeroWinChance => "ZeroChancePopup",
        Popups.WinPopup => "WinPopup",
        Popups.NotifyPopup => "NotifyPopup",
        Popups.TextWithCoinShowerPopup => "TextWithCoinShowerPopup",
        Popups.ImageWithDescriptionPopup => "ImageWithDescriptionPopup",
        Popups.ItemUnlockedPopup => "ItemUnlockedPopup",
        Popups.SkipMissionPopup => "SkipMissionPopup",
        Popups.Iap => "IAPPopup",
        Popups.DailyChallengeReward => "DailyChallengeCompletePopup",
        Popups.Gift => "GiftPopup",
        Popups.UpdateAvailable => "UpdateAvailable",
        Popups.ReplaysNotAvailable => "ReplaysNotAvailablePopup",
        Popups.UnlockDailyMission => "UnlockDailyMission",
        Popups.PrizeMachinePopUp => "PrizeMachinePopUp",
        Popups.NoBoltsPopup => "NoBoltsPopup",
        Popups.LevelUpPopup => "LevelUpPopup",
        Popups.LevelUpInfoPopup => "LevelInfoPopup",
        // The dated season popup has no art of its own; it wears the info popup.
        Popups.SerpentInfoPopup => "InfoPopup",
        Popups.EventCurrencyIapPopup => "BuyEventCurrencyPopup",
        Popups.CoinPackIapPopup => "BuyCoinPackPopup",
        Popups.QuitGamePopup => "QuitGamePopup",
        Popups.RaidBossLootChestInfo => "BossRaidLootChestInfoPopup",
        Popups.raidBossEventInfoPopup => "BossRaidInfoPopup",
        Popups.raidBossTutorialPopup1 => "BossRaidTutorialPopup1",
        Popups.raidBossTutorialPopup2 => "BossRaidTutorialPopup2",
        Popups.raidBossHuntOrWait => "BossRaidHuntOrWaitPopup",
        Popups.DailyChallengePopup => "DailyChallengeMenuPopup",
        Popups.driversLisenceAchievedPopup => "AgePopup",
        Popups.driversLisencePopup => "DriversLisencePopup",
        Popups.DeviceInfoPopup => "DeviceInfoPopup",
        Popups.unlockEventMission => "UnlockEventMission",
        Popups.eventCalendarInfoPopup1 => "SummerSoccerTutorialPopup1",
        Popups.eventCalendarInfoPopup2 => "SummerSoccerTutorialPopup2",
        Popups.eventCalendarInfoPopup3 => "SummerSoccerTutorialPopup3",
        Popups.eventCalendarInfoPopup4 => "SummerSoccerTutorialPopup4",
        Popups.eventCalendarInfoPopup5 => "SummerSoccerTutorialPopup5",
        Popups.eventCalendarInfoPopup6 => "SummerSoccerTutorialPopup6",
        Popups.giveTicketsPopup => "GiveTicketsPopup",
        Popups.raidBossWinPopup => "BossRaidWinPopup",
        Popups.timeAttackTutorialPopup1 => "TimeAttackTutorialPopup1",
        Popups.timeAttackTutorialPopup2 => "TimeAttackTutorialPopup2",
        Popups.vavaviZaVevivozevInfo1 => "ZipStreakWednesdayWheelsEventInfoPopup01",
        Popups.vavaviZaVevivozevInfo2 => "ZipStreakWednesdayWheelsEventInfoPopup02",
        Popups.vavaviZaVevivozevInfo3 => "ZipStreakWednesdayWheelsEventInfoPopup03_Collect",
        Popups.vavaviZaVevivozevInfo4 => "ZipStreakWednesdayWheelsEventInfoPopup04_Tutorial",
        Popups.vavaviZaVevivozevInfo5 => "ZipStreakWednesdayWheelsEventInfoPopup05_Reward",
        Popups.vavaviZaVevivozevNextWeekPrize => "ZipStreakEventNextWeeksCar01popup",
        Popups.vavaviZaVevivozevPlayNowPopup => "ZipStreakEventPopupPlayNow",
        Popups.craftWithHotbolts => "ZipStreakWednesdayWheelsEventInfoPopup07_CraftNow",
        Popups.giveHotTickets => "GiveHotTicketsPopup",
        Popups.buyHotBoltsPopup => "BuyEventCurrencyHotBoltsPopup",
        Popups.vavaviZaVevivozevCombined => "ZipStreakWednesdayWheelsEventInfoPopup_Combined",
        Popups.youtubePromotionPopup => "YoutubeVideoPromoPopup",
        Popups.UpdateRequired => "UpdateRequired",
        Popups.BuyWrenchesPopup => "BuyEventCurrencyWrenchesPopup",
        Popups.zipStreakGorillaOffer => "ZipStreakGorillaOfferPopup",
        Popups.zipStreakSharkOffer => "ZipStreakSharkOfferPopup",
        Popups.zipStreakSpiderOffer => "ZipStreakSpiderParkOfferPopup",
        Popups.zipStreakOctopusOffer => "ZipStreakOctopusOfferPopup",
        Popups.zipStreakDinoOffer => "ZipStreakDinoOfferPopup",
        Popups.zipStreakGrimhornOffer => "ZipStreakGrimhornOfferPopup",
        Popups.welcomeToBattleModePopup => "WelcomeToBattleModePopup",
        Popups.battleModePlayNowPopup => "BattleModePlayNowPopup",
        Popups.welcomeToTrophyRoadPopup => "WelcomeToTrophyRoadPopup",
        Popups.MissionTicketsIapPopup => "BuyMissionTicketsPopup",
        Popups.ZaveVodezeArachnidAlarmOffer => ZaveVodezeOfferTemplate,
        Popups.ZaveVodezeCowOfferPopup => ZaveVodezeOfferTemplate,
        Popups.GenericRemoteOfferPopup => "GenericIAPOfferPopup",
        Popups.NotEnoughCurrencyPopup => "NotEnoughCurrencyPopup",
        Popups.ZaveVodezeTentacleOfferPopup => ZaveVodezeOfferTemplate,
        Popups.ZaveVodezeAerialAbominationOfferPopup => ZaveVodezeOfferTemplate,
        Popups.HalloweenOfferPopup => "HalloweenOfferPopup",
        Popups.EventUnlockRequirementsPopup => "EventUnlockRequirementsPopup",
        Popups.BuyBoltsPopup => "BuyBoltsPopup",
        Popups.SurveyPopup => "PopupSurvey",
        Popups.buyRiftRefillPoup => "BuyEventCurrencyHotTicketsPopupUpdated",
        Popups.vavaviZaVevivozevMonthlyArena => "ZipStreakMonthlyArenaPopup",
            _ => "InfoPopup",
        };
    }

    /// <summary>The popup of <paramref name="type"/>, created inactive under this handler; null when it has no template.</summary>
    public Popup? GetPopup(Popups type)
    {
        string? name = PopupTemplateName(type);
        if (name is null)
            return null;
        AssetStore? assets = World.GetSystem<AssetStore>();
        ObjectTemplate? template = assets?.LoadResourceTemplate(PopupFolder + name);
        if (template is null)
        {
            Log.Error($"#MenuHandler - No popup template {PopupFolder}{name}");
            return null;
        }
        SceneObject popupObject = TemplateLoader.Instantiate(template, World, Transform);
        popupObject.SetActive(false);
        // The world under a popup's dim layer stands still: drawn once, not every frame.
        if (popupObject.Transform.Find("Dim")?.Object.GetComponent<UIImage>() is { } dim)
            dim.HoldsWhatIsBelow = true;
        if (popupObject.GetComponent<Popup>() is not { } popup)
        {
            Log.Error($"#MenuHandler - Template {PopupFolder}{name} carries no Popup");
            popupObject.Destroy();
            return null;
        }
        return popup;
    }

    /// <summary>Shows a popup at once above everything (<paramref name="bypassQueue"/>), or queues it, next or last.</summary>
    public void ShowPopup(PopupBase popup, bool bypassQueue, bool addNextInQueue)
    {
        if (bypassQueue)
        {
            _topMostPopupSortingOrder++;
            popup.SetSortingOrder(_topMostPopupSortingOrder);
            popup.Object.SetActive(true);
            CurrentPopup = popup;
            return;
        }
        if (addNextInQueue && _playingPopupQueue && _popupQueue.First is { } onScreen)
            _popupQueue.AddAfter(onScreen, popup);
        else if (addNextInQueue)
            _popupQueue.AddFirst(popup);
        else
            _popupQueue.AddLast(popup);
        if (!_playingPopupQueue)
            _playingPopupQueue = ShowNextPopupFromQueue();
    }

    /// <summary>Called by a popup when it goes away.</summary>
    public void PopupDismissed(PopupBase popup)
    {
        CurrentPopup = null;
        _topMostPopupSortingOrder--;
        if (_playingPopupQueue && _popupQueue.First?.Value == popup)
        {
            _popupQueue.RemoveFirst();
            _playingPopupQueue = ShowNextPopupFromQueue();
        }
        popup.Object.Destroy();
    }

    bool ShowNextPopupFromQueue()
    {
        while (_popupQueue.First is { } first && (first.Value.IsDestroyed || first.Value.Object.IsDestroying))
            _popupQueue.RemoveFirst();
        if (_popupQueue.First is not { } next)
            return false;
        _topMostPopupSortingOrder++;
        next.Value.SetSortingOrder(_topMostPopupSortingOrder);
        next.Value.Object.SetActive(true);
        CurrentPopup = next.Value;
        return true;
    }
}

/// <summary>The screen the "not enough currency" popup shows: which currency is short.</summary>
public interface ICurrencyShortPopup
{
    void SetTextAndImage(InAppCurrencyType currency);
}
