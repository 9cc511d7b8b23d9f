using System.Collections;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Raid;

/// <summary>The kinds of ticket a <see cref="TicketAd"/> offers; the values are the ones templates store.</summary>
public enum TicketAdRemoteType
{
    TimeAttack = 0,
    EventCalendar = 1,
    SpecialTimeAttack = 2,
    EventCurrency = 3,
    MissionTickets = 4,
}

/// <summary>
/// A button that gives tickets of its kind for a watched rewarded video, under the per-placement
/// limit of its <see cref="LimitedRewardedVideo"/>. Without a connection, a ready ad or videos left
/// it is inactive and looks again every 2 s. A kind whose amount our server would refuse to grant
/// stays hidden, so a watched ad never ends in a grant the server throws away.
/// </summary>
public sealed class TicketAd : Component
{
    public const string DefaultPlacement = "RaidBossGetTicketsForAd";
    public const float RecheckSeconds = 2f;

    public TicketAdRemoteType Type;
    public SceneObject? _glow;
    public SceneObject? _infoText;
    public string adPlacementId = DefaultPlacement;
    public string adPlacementAnalyticstId = "";
    public LimitedRewardedVideo? _limitedRewardVideo;
    public Button? _adButton;
    public PopupBase? _popup;

    Routine? _recheck;
    bool _active;

    /// <summary>Whether the button offers an ad now.</summary>
    public bool IsButtonActive => _active;

    /// <summary>The placement the analytics name: the ad placement when none is set.</summary>
    public string AnalyticsPlacement => string.IsNullOrEmpty(adPlacementAnalyticstId) ? adPlacementId : adPlacementAnalyticstId;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(adPlacementAnalyticstId))
            adPlacementAnalyticstId = adPlacementId;
    }

    protected override void OnEnable()
    {
        _adButton ??= GetComponent<Button>();
        if (_adButton != null)
        {
            _adButton.Clicked -= OnClickWatchAd;
            _adButton.Clicked += OnClickWatchAd;
        }
        StartRoutine(RefreshNextFrame());
    }

    protected override void OnDisable()
    {
        if (_adButton != null)
            _adButton.Clicked -= OnClickWatchAd;
        _recheck = null;
    }

    IEnumerator RefreshNextFrame()
    {
        yield return null;
        Refresh();
    }

    /// <summary>The tickets one video of this kind gives.</summary>
    public int GetTicketAmount() => AmountFor(Type, UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null);

    public static int AmountFor(TicketAdRemoteType type, PlayerModel? player)
    {
        RemoteSettingsManager? remote = RemoteSettingsManager.Instance;
        return type switch
        {
            TicketAdRemoteType.EventCalendar => remote?.EventCalendarTicketsFromAd ?? 0,
            TicketAdRemoteType.SpecialTimeAttack => player?.GameConfig.ZaveVodezeSettings.TicketAdReward ?? 0,
            TicketAdRemoteType.EventCurrency => remote?.EventCurrencyFromAd ?? 0,
            TicketAdRemoteType.MissionTickets => remote?.MissionTicketsFromAd ?? 0,
            _ => 0,
        };
    }

    /// <summary>The currency a video of this kind grants.</summary>
    public static LogicRewardType CurrencyOf(TicketAdRemoteType type) => type switch
    {
        TicketAdRemoteType.SpecialTimeAttack => LogicRewardType.RiftTickets,
        TicketAdRemoteType.MissionTickets => LogicRewardType.MissionKeys,
        _ => LogicRewardType.BasicTickets,
    };

    /// <summary>Whether our server accepts the grant a video of this kind makes (its amount within the rewarded-ad bound).</summary>
    public static bool ServerGrants(TicketAdRemoteType type, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        ClientGrantRule? rule = ClientGrantLimits.RuleFor(CurrencyOf(type), ClientGrantLimits.RewardedAdSource);
        return rule != null && AmountFor(type, player) <= rule.MaxAmount(player);
    }

    /// <summary>Whether today's limit of paid adverts of this kind (the rift's) leaves one; kinds without a limit always do.</summary>
    public static bool HasAdLeftToday(TicketAdRemoteType type, PlayerModel? player) =>
        type != TicketAdRemoteType.SpecialTimeAttack || player == null || player.Events.RiftTicketAdsLeftToday(player) is not 0;

    public void Refresh()
    {
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && !ServerGrants(Type, player))
        {
            Log.Warning($"#TicketAd - our server does not grant {GetTicketAmount()} for a {Type} ad; the button stays hidden");
            SetState(false);
            Object.SetActive(false);
            return;
        }
        if (GameManager.Instance is { HasInternetConnection: true } && AdsHelper.Instance is { } ads && ads.IsAdReady(adPlacementId))
        {
            bool allowed = (_limitedRewardVideo == null || _limitedRewardVideo.IsAdAvailable()) && HasAdLeftToday(Type, player);
            SetState(allowed);
            if (allowed)
                return;
        }
        else
        {
            SetState(false);
        }
        Recheck();
    }

    void Recheck()
    {
        if (!IsActiveAndEnabled)
            return;
        if (_recheck is { IsRunning: true })
            StopRoutine(_recheck);
        _recheck = StartRoutine(RecheckLater());
    }

    IEnumerator RecheckLater()
    {
        yield return Wait.Seconds(RecheckSeconds);
        _recheck = null;
        Refresh();
    }

    void SetState(bool active)
    {
        _active = active;
        if (_adButton != null)
            _adButton.Interactable = active;
        _glow?.SetActive(active);
        if (!active)
            _infoText?.SetActive(true);
    }

    public void OnClickWatchAd()
    {
        if (!_active)
            return;
        SetState(false);
        _limitedRewardVideo?.ReduceAvailableAdsAmount();
        Recheck();
        ShowAd(Type, GetTicketAmount(), adPlacementId, AnalyticsPlacement);
        _popup?.Hide();
    }

    /// <summary>The basic-ticket ad worth the event calendar's amount, for a control that asks for it.</summary>
    public void ShowRequestedAd() =>
        AdsHelper.Instance?.ShowTicketAd(RemoteSettingsManager.Instance?.EventCalendarTicketsFromAd ?? 0, adPlacementId, AnalyticsPlacement);

    static void ShowAd(TicketAdRemoteType type, int amount, string placement, string analyticsPlacement)
    {
        if (AdsHelper.Instance is not { } ads)
            return;
        switch (type)
        {
            case TicketAdRemoteType.SpecialTimeAttack:
                ads.ShowHotTicketAd(amount, placement, analyticsPlacement);
                break;
            case TicketAdRemoteType.EventCurrency:
                ads.ShowEventCurrencyAd(amount, placement, analyticsPlacement);
                break;
            case TicketAdRemoteType.MissionTickets:
                ads.ShowMissionTicketsAd(amount, placement, analyticsPlacement);
                break;
            default:
                ads.ShowTicketAd(amount, placement, analyticsPlacement);
                break;
        }
    }
}
