using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>One ad the player was offered: its kind, whether it was watched or accepted, when, and whether a kind was forced then.</summary>
[MetaSerializable]
public sealed partial class LogicAdHistoryEntry
{
    [MetaMember(1)] public LogicAdType AdType;
    [MetaMember(2)] public bool Watched;
    [MetaMember(3)] public MetaTime WatchTime;
    [MetaMember(4)] public bool Forced;
}

/// <summary>An advert view the server saw through to its end; a grant may name it once.</summary>
[MetaSerializable]
public sealed partial class LogicAdView
{
    [MetaMember(1)] public int Id;
    [MetaMember(2)] public LogicAdType AdType;
    [MetaMember(3)] public MetaTime RecordedAt;
}

/// <summary>The views one placement recorded on its last day of views, and when the last was.</summary>
[MetaSerializable]
public sealed partial class LogicAdPlacementViews
{
    [MetaMember(1)] public int Day;
    [MetaMember(2)] public int Count;
    [MetaMember(3)] public MetaTime LastViewAt;
}

// Ad pacing and the progressive-ad ladder's counters.
public sealed partial class PlayerInAppModel
{
    /// <summary>Unpaid views kept at most; an older one is dropped when a new one is recorded.</summary>
    public const int MaxUnpaidAdViews = 8;

    /// <summary>Views the server recorded and no grant has named yet, oldest first.</summary>
    [MetaMember(37)] public List<LogicAdView>? UnpaidAdViews = [];

    /// <summary>The id of the last view recorded; ids only grow, so a paid view's id never comes back.</summary>
    [MetaMember(38)] public int LastAdViewId;

    /// <summary>Views by placement on the placement's last day of views; only the game's known placements are kept.</summary>
    [MetaMember(39)] public OrderedDictionary<string, LogicAdPlacementViews>? PlacementViews = new();

    /// <summary>Records a view the server saw end; returns its id.</summary>
    public int RecordAdView(PlayerModel player, LogicAdType adType) => RecordAdView(player, adType, 0, null);

    /// <summary>
    /// Records a view the server issued as <paramref name="viewId"/> (0: the next id) and saw end at
    /// <paramref name="placement"/>, which counts it towards the placement's day; returns its id.
    /// </summary>
    public int RecordAdView(PlayerModel player, LogicAdType adType, int viewId, string? placement)
    {
        List<LogicAdView> views = UnpaidAdViews ??= [];
        if (views.Count >= MaxUnpaidAdViews)
            views.RemoveAt(0);
        LastAdViewId = viewId > LastAdViewId ? viewId : LastAdViewId + 1;
        views.Add(new LogicAdView { Id = LastAdViewId, AdType = adType, RecordedAt = player.CurrentTime });
        if (placement != null && Rules.AdPlacementRules.IsKnown(adType, placement))
        {
            int day = Rules.AdPlacementRules.DayOf(player.CurrentTime);
            LogicAdPlacementViews placed = (PlacementViews ??= new()).TryGetValue(placement, out LogicAdPlacementViews? held) && held != null
                ? held
                : PlacementViews[placement] = new LogicAdPlacementViews { Day = day };
            if (placed.Day != day)
            {
                placed.Day = day;
                placed.Count = 0;
            }
            placed.Count++;
            placed.LastViewAt = player.CurrentTime;
        }
        return LastAdViewId;
    }

    /// <summary>The views of <paramref name="placement"/> on its last day of views, or null.</summary>
    public LogicAdPlacementViews? PlacementViewsOf(string placement) =>
        PlacementViews != null && PlacementViews.TryGetValue(placement, out LogicAdPlacementViews? views) ? views : null;

    /// <summary>The unpaid view with this id and kind, or null.</summary>
    public LogicAdView? FindUnpaidAdView(int id, LogicAdType adType)
    {
        foreach (LogicAdView view in UnpaidAdViews ?? [])
        {
            if (view.Id == id && view.AdType == adType)
                return view;
        }
        return null;
    }

    /// <summary>The oldest unpaid view of this kind, or null.</summary>
    public LogicAdView? OldestUnpaidAdView(LogicAdType adType)
    {
        foreach (LogicAdView view in UnpaidAdViews ?? [])
        {
            if (view.AdType == adType)
                return view;
        }
        return null;
    }

    public void MarkAdViewPaid(int id) => UnpaidAdViews?.RemoveAll(view => view.Id == id);

    [MetaMember(30)] public int NumProgressiveAdsClaimed;
    [MetaMember(31)] public bool ProgressiveAdsViewed;
    [MetaMember(32)] public MetaTime PreviousProgressiveAdsResetTime;

    /// <summary>The ads offered, oldest first; pruned at each session start.</summary>
    [MetaMember(33)] public List<LogicAdHistoryEntry>? AdHistory = [];

    /// <summary>Interstitial with the epoch as its start forces nothing.</summary>
    [MetaMember(34)] public LogicAdType ForceAdType = LogicAdType.Interstitial;
    [MetaMember(35)] public MetaTime ForceAdTypeStartTime;
    [MetaMember(36)] public MetaTime ProgressiveAdsCooldownStartTime;

    /// <summary>The kind forced by the last streak while its duration runs.</summary>
    public bool TryGetForcedAdType(PlayerModel player, out LogicAdType adType)
    {
        LogicAdSettings settings = player.GameConfig.AdSettings;
        MetaTime now = player.CurrentTime;
        adType = ForceAdType;
        return ForceAdType switch
        {
            LogicAdType.RewardedAd => ForceAdTypeStartTime + MetaDuration.FromHours(settings.RewardedAdStreakDurationHours) > now,
            LogicAdType.Interstitial => ForceAdTypeStartTime + MetaDuration.FromHours(settings.InterstitialStreakDurationHours) > now,
            _ => false,
        };
    }

    /// <summary>The forced kind; else a rewarded ad unless the last rewarded ad in the history was skipped.</summary>
    public LogicAdType GetNextAdType(PlayerModel player)
    {
        if (TryGetForcedAdType(player, out LogicAdType forced))
            return forced;
        if (AdHistory is not { Count: > 0 } || AdHistory[^1].AdType != LogicAdType.RewardedAd)
            return LogicAdType.RewardedAd;
        return AdHistory[^1].Watched ? LogicAdType.RewardedAd : LogicAdType.Interstitial;
    }

    /// <summary>Records an ad; a rewarded ad recorded while nothing is forced may start a forced kind.</summary>
    public void RecordAd(PlayerModel player, LogicAdType adType, bool watched)
    {
        bool forced = TryGetForcedAdType(player, out _);
        (AdHistory ??= []).Add(new LogicAdHistoryEntry { AdType = adType, Watched = watched, WatchTime = player.CurrentTime, Forced = forced });
        if (!forced && adType == LogicAdType.RewardedAd)
            TryTriggerForcedAdType(player);
    }

    /// <summary>
    /// A run of watched rewarded ads forces rewarded ads; otherwise a run of skipped ones forces
    /// interstitials. Only rewarded-ad entries recorded while nothing was forced make a streak, so
    /// shown interstitials never count towards a rewarded one.
    /// </summary>
    public void TryTriggerForcedAdType(PlayerModel player)
    {
        LogicAdSettings settings = player.GameConfig.AdSettings;
        MetaTime now = player.CurrentTime;
        MetaTime rewardedSince = now - MetaDuration.FromHours(settings.RewardedAdStreakTimeLimitHours);
        MetaTime skippedSince = now - MetaDuration.FromHours(settings.InterstitialStreakTimeLimitHours);
        int watched = 0, skipped = 0;
        foreach (LogicAdHistoryEntry entry in AdHistory ?? [])
        {
            if (entry.AdType != LogicAdType.RewardedAd || entry.Forced)
                continue;
            if (entry.Watched && entry.WatchTime >= rewardedSince)
                watched++;
            if (!entry.Watched && entry.WatchTime >= skippedSince)
                skipped++;
        }
        if (watched >= settings.RewardedAdStreakLimit)
            ForceAdType = LogicAdType.RewardedAd;
        else if (skipped >= settings.InterstitialStreakLimit)
            ForceAdType = LogicAdType.Interstitial;
        else
            return;
        ForceAdTypeStartTime = now;
    }

    /// <summary>Keeps the entries younger than the configured number of days.</summary>
    public void PruneAdHistory(PlayerModel player)
    {
        MetaDuration keep = MetaDuration.FromDays(player.GameConfig.AdSettings.HistoryPruneDays);
        MetaTime now = player.CurrentTime;
        AdHistory?.RemoveAll(entry => !(now < entry.WatchTime + keep));
    }

    public void IncrementProgressiveAdsClaimedCount() => NumProgressiveAdsClaimed++;

    public void MarkProgressiveAdsViewed() => ProgressiveAdsViewed = true;

    public void ResetProgressiveAds()
    {
        NumProgressiveAdsClaimed = 0;
        ProgressiveAdsViewed = false;
    }

    public void SetProgressiveAdsClaimedCount(int count) => NumProgressiveAdsClaimed = count;

    public void SetPreviousProgressiveAdsResetTime(MetaTime time) => PreviousProgressiveAdsResetTime = time;
}
