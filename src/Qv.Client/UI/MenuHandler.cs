using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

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

    /// <summary>Popups in the queue, the one on screen included.</summary>
    public int GetPopupQueueLength() => _popupQueue.Count;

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
                return "ConsentPopup0";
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
        Popups.SerpentInfoPopup => "winSerpentInfoPopup",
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
        Popups.ZaveVodezeArachnidAlarmOffer => "ZaveVodezeArachnidAlarmOfferPopup",
        Popups.ZaveVodezeCowOfferPopup => "ZaveVodezeCowOfferPopup",
        Popups.GenericRemoteOfferPopup => "GenericIAPOfferPopup",
        Popups.NotEnoughCurrencyPopup => "NotEnoughCurrencyPopup",
        Popups.ZaveVodezeTentacleOfferPopup => "ZaveVodezeTentacleOfferPopup",
        Popups.ZaveVodezeAerialAbominationOfferPopup => "ZaveVodezeAerialAbominationOfferPopup",
        Popups.HalloweenOfferPopup => "HalloweenOfferPopup",
        Popups.EventUnlockRequirementsPopup => "EventUnlockRequirementsPopup",
        Popups.BuyBoltsPopup => "BuyBoltsPopup",
        Popups.SurveyPopup => "PopupSurvey",
        Popups.buyRiftRefillPoup => "BuyEventCurrencyHotTicketsPopupUpdated",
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
