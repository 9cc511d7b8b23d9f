using System.Collections;
using Qv.Client.App;
using System.Numerics;
using Qv.Client.Services;
using Qv.Client.Social.CommunityHub;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.CarPartPools;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Services.Payments;

namespace Qv.Client.Shop;

/// <summary>
/// Decides, from the menus, whether the special-offer button shows: while offer-tool offers wait,
/// for players past the tutorial with a few battles. In the mode menus it opens the offer dialog by
/// itself once per run, and a pending test-drive offer goes to the contextual dialog.
/// </summary>
public sealed class GenericRemoteOfferChecker : Component
{
    public const int MaxTries = 10;
    public const float RecheckSeconds = 2f;
    public const int BattlesBeforeOffers = 3;

    static readonly StateSlot<Action?> s_onOfferFetched = new();

    /// <summary>A check has ended; the sidebar offer button refreshes its count.</summary>
    public static event Action? OnOfferFetched
    {
        add => s_onOfferFetched.Value += value;
        remove => s_onOfferFetched.Value -= value;
    }

    static readonly LogicMenuType[] s_modeMenus =
    [
        LogicMenuType.MissionCards, LogicMenuType.Calendar, LogicMenuType.BattleArena, LogicMenuType.ZaveVodeze,
        LogicMenuType.Arcade, LogicMenuType.SagaMap, LogicMenuType.BossHunt, LogicMenuType.LegacyCarSelection,
    ];

    public SceneObject? _offerButton;
    int _numberOfTries;
    Routine? _recheck;

    /// <summary>Whether the device is online; the game manager's connection unless a test replaces it.</summary>
    internal Func<bool> HasConnection { get; set; } = () => GameManager.Instance?.HasInternetConnection ?? false;

    public int NumberOfTries => _numberOfTries;

    public bool ButtonShown => _offerButton is { ActiveSelf: true };

    public bool RecheckPending => _recheck is { IsRunning: true };

    protected override void OnCreate() => AsyncMenuHandler.OnMenuLoaded += OnMenuLoaded;

    protected override void OnDestroy() => AsyncMenuHandler.OnMenuLoaded -= OnMenuLoaded;

    protected override void Start() => FetchOffer(true);

    // The checker stands in every menu at once from the sidebar, so each menu entered starts it afresh.
    void OnMenuLoaded(LogicMenuType menu)
    {
        _numberOfTries = 0;
        FetchOffer(true);
    }

    /// <summary>The offer-tool offers that run, or (not triggered) can start, in configuration order.</summary>
    public static List<ShopOfferInfo> OfferToolOffers(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var offers = new List<ShopOfferInfo>();
        foreach (ShopOfferInfo offer in player.GameConfig.ShopOffers.Values)
        {
            if (offer.OfferId is not { } id || offer.Placements?.Contains(OfferPlacement.OfferTool) != true)
                continue;
            if (player.Offers.IsActive(id, player) || (offer.EnabledState != OfferEnabledState.Triggered && player.Offers.CanStartActivation(offer, player)))
                offers.Add(offer);
        }
        return offers;
    }

    public void FetchOffer(bool allowSecondaryPromo)
    {
        if (_numberOfTries > MaxTries)
            return;
        if (!HasConnection())
        {
            // Offline checks do not count: the button waits for the connection.
            ShowButton(false);
            TryToFetchOffer();
            s_onOfferFetched.Value?.Invoke();
            return;
        }
        if (UserStateManager.Instance is not { PlayerModel: { } player } users)
            return;
        List<ShopOfferInfo> offers = OfferToolOffers(player);
        if (player.RentACar.OfferPending)
        {
            users.ExecuteAction(new PlayerRentACarSetOfferPendingAction(false));
            if (player.RentACar.GetCarToOffer(player, out LogicCarId? car))
                ContextualOfferDialog.Create(World).SetupRentACar(car);
            else
                Log.Error("no test drive car to offer");
        }
        else if (!PlayerDataManager.IsTutorialCompleted() || player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena) < BattlesBeforeOffers)
        {
            ShowButton(false);
        }
        else if (offers.Count == 0)
        {
            ShowButton(false);
            TryToFetchOffer();
            if (allowSecondaryPromo)
                CheckSecondaryPromotions();
        }
        else if (!HasConnection())
        {
            Log.Error("Error: Can't show generic remote IAP offer button since there is no internet connection");
            ShowButton(false);
            TryToFetchOffer();
        }
        else if (offers[0].GetInAppProduct() is { InAppCurrencyType: InAppCurrencyType.RealWorldCurrency } product
            && (IAPManager.Current.GetPriceAndCurrency(product.ProductId?.ToString() ?? "") ?? IAPManager.priceError) == IAPManager.priceError)
        {
            Log.Error("Error: Can't show generic remote IAP offer button since offer doesn't have price info");
            ShowButton(false);
            TryToFetchOffer();
            if (allowSecondaryPromo)
                CheckSecondaryPromotions();
        }
        else
        {
            ShowButton(true);
            if (AsyncMenuHandler.Instance is { } menus && Array.IndexOf(s_modeMenus, menus.CurrentMenuType) >= 0 && !CarPartPoolsButton.FirstActivationRunning
                && !ForceShowPopup() && allowSecondaryPromo)
                CheckSecondaryPromotions();
        }
        _numberOfTries++;
        s_onOfferFetched.Value?.Invoke();
    }

    void ShowButton(bool shown) => _offerButton?.SetActive(shown);

    /// <summary>Opens the offer dialog by itself, once per run, when a new offer-tool offer waits.</summary>
    public bool ForceShowPopup()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || GameManager.Instance is not { } manager
            || !OfferDialog.CanShow(player, HasConnection()) || manager.GenericIAPOfferShownThisSession)
        {
            return false;
        }
        bool anyNew = OfferToolOffers(player).Exists(o => !player.Offers.IsActive(o.OfferId!, player));
        if (!anyNew)
            return false;
        OpenOfferPopup();
        manager.GenericIAPOfferShownThisSession = true;
        return true;
    }

    public void OpenOfferPopup() => OfferDialog.Open(World);

    /// <summary>The promotions that come after the offers: the progressive-ads ladder.</summary>
    public void CheckSecondaryPromotions() => CheckProgressiveAdsForceShowStatus();

    /// <summary>
    /// Opens the progressive-ads ladder by itself, once per run, through the sidebar's ladder button,
    /// when the configuration asks for it and a step of the ladder waits to be claimed.
    /// </summary>
    public bool CheckProgressiveAdsForceShowStatus()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || GameManager.Instance is not { } manager)
            return false;
        if (!player.GameConfig.ProgressiveAdSettings.ForceShow || manager.ProgressiveAdsShownThisSession || !SidebarProgressiveAd.IsRewardClaimable(true)
            || !HasConnection() || RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true })
        {
            return false;
        }
        if (RewardVisualizer.Instance?.SidebarProgressiveAd is not { } ladder)
        {
            Log.Info("#GenericRemoteOfferChecker - No ladder button in this scene; the ladder is not forced open");
            return false;
        }
        manager.ProgressiveAdsShownThisSession = true;
        ladder.OpenProgressiveAdDialog();
        return true;
    }

    /// <summary>Whether the next step of the progressive-ad ladder can be claimed now (not cooling down, not past the last).</summary>
    public static bool IsProgressiveAdClaimable(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (LogicProgressiveAdInfo step in player.GameConfig.ProgressiveAdInfo.Values)
            if (PlayerDataManager.GetProgressiveAdStatus(player, step) == ProgressiveAdStatus.Collectable)
                return true;
        return false;
    }

    /// <summary>
    /// Shows the promotion of one of our videos once its thumbnail has arrived (without one the popup is
    /// dropped): watching plays it and marks it seen, skipping remembers the day it was skipped.
    /// </summary>
    public IEnumerator ShowYoutubePromotionPopup(RemoteYoutubePromo promo)
    {
        ArgumentNullException.ThrowIfNull(promo);
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.youtubePromotionPopup) is not { } popup)
            yield break;
        if (popup.Object.GetComponentInChildren<YoutubeVideoPromo>(includeInactive: true) is not { fetcher: { } fetcher } content)
        {
            Log.Error("#GenericRemoteOfferChecker - The video promotion popup has no thumbnail fetcher");
            popup.Object.Destroy();
            yield break;
        }
        content.SetPromoVideo(promo);
        string link = PictureDownloader.VideoServiceDomain + "watch?v=" + promo.videoId;
        yield return fetcher.FetchYoutubeThumb(PictureDownloader.ThumbnailAddress(link));
        if (!fetcher.fetchSucceeded)
        {
            popup.Object.Destroy();
            yield break;
        }
        World world = World;
        popup.Init("", "", "", "", "", null, Vector2.Zero, () =>
        {
            UserStateManager.Instance?.ExecuteAction(new LogicMarkGuideItemSeenAction(promo.videoId));
            popup.Hide();
            Social.Replays.CommunityVideoLinks.Open(world, link);
        }, () =>
        {
            if (PlayerDataManager.Instance is { PlayerData: { } save } data && GameManager.Instance is { } game)
            {
                (save.skippedYoutubePromotions ??= [])[promo.videoId] = game.Today;
                data.SaveGame();
            }
            popup.Hide();
        }, -1f);
        menus.ShowPopup(popup, false, false);
    }

    /// <summary>Checks again after two seconds of real time; one wait at a time.</summary>
    public void TryToFetchOffer()
    {
        // A hidden checker waits: it checks again when its menu shows it.
        if (_recheck is { IsRunning: true } || !Object.ActiveInHierarchy)
            return;
        _recheck = StartRoutine(Recheck());
    }

    IEnumerator Recheck()
    {
        yield return Wait.RealSeconds(RecheckSeconds);
        _recheck = null;
        FetchOffer(true);
    }
}
