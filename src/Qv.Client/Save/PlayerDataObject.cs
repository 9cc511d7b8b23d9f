using System.Collections;
using Qv.Client.App;

namespace Qv.Client.Save;

/// <summary>
/// The root of the save file. Member names and their order are the file format: members are
/// never removed or renamed, and members added later read as zero or null from older files.
/// Members no operation uses stay declared so that every file already written still loads.
/// </summary>
[Serializable]
public sealed class PlayerDataObject
{
    public int level;
    public int experience;
    public int coins;
    public int keys;
    public double nextMissionSummonTime;
    public DateTime nextMissionSkipTime;
    public double nextFreeGiftSummonTime;
    public int missionsCompleted;

    /// <summary>Unlocked car content ids.</summary>
    public SerializableSet<int>? openCarIds = [];

    /// <summary>Unlocked arena content ids.</summary>
    public SerializableSet<int>? openLevelIds = [];

    /// <summary>Unlocked helmet content ids.</summary>
    public SerializableSet<int>? openHelmetIds = [];
    public SerializableDictionary<int, int>? kothHighScores = [];
    public int currentHelmetP1;
    public int currentHelmetP2;
    public Statistics? statistics = new();
    public Mission? currentMission;
    public SaleIAP? saleIAP = new();
    public int missionSkipTime;
    public string? playerIdString;
    public int actualSpaceBikeLimit;
    public int bossMissionLimit;
    public bool alienBossDefeated;
    public bool fbLikeRewardReclaimed;

    /// <summary>Stadium mission pools (<see cref="MissionPool"/> elements).</summary>
    public ArrayList? missionPools;
    public DateTime lastVungleShowDate;
    public DateTime networkDateTimeReference;
    public long processorTimeReference;

    /// <summary>Rewards waiting to be announced: achievement items, gifts and bolt gifts.</summary>
    public ArrayList? pendingAchievementPopups = [];
    public int gameDifficulty;
    public float playerSkill;
    public PlayerProfile? playerProfile;
    public DailyReward? dailyReward = new();
    public Settings? settings = new();

    /// <summary>Version of the app that created the save.</summary>
    public string? saveVersion;
    public DailyChallenge? dailyChallenge;
    public List<string>? previousDailyChallenges = [];

    /// <summary>Id keys of completed daily challenges.</summary>
    public List<string>? completedDailyChallenges = [];
    public SerializableSet<string>? seenGuideItems = [];
    public DateTime superstarStadiumLastVisitDate;
    public SerializableSet<int>? completedDailyMissions = [];
    public string? playfabID;
    public SerializableDictionary<int, PromotionSeenData>? seenPromotionItems = [];
    public int seenPromotionItemsCount;
    public int contentState;
    public string? countryCode;
    public string? deviceID;
    public bool rateUsPopupShown;
    public SerializableSet<int>? unlockedDailyMissions = [];
    public int bolts = 50;

    /// <summary>Mission ids unlocked in the event calendar.</summary>
    public SerializableSet<int>? unlockedEventMissions = [];
    public int prizeMachineRolls;
    public string? gameTheme = "";
    public bool StarterPackPurchased;
    public DateTime StarterPackStartTime;
    public bool ZipStreakPackPurchased;

    /// <summary>Per-mission completion states; the save is not written while this is null.</summary>
    public SerializableDictionary<int, MissionDataObject>? MissionSaves = [];

    /// <summary>Mission ids of completed calendar chests.</summary>
    public SerializableSet<int>? CompletedChestMissions = [];
    public DateTime iapStoreLastVisitDate;
    public int eventCurrency;
    public int[]? selectedBossCars = new int[4];
    public int[]? selectedTimeAttackCars = new int[1];
    public int[]? selectedTimeAttackCoopCars = new int[1];
    public RaidBossInfo? RaidBossInfo;
    public TimeAttackInfo? TimeAttackInfo;

    /// <summary>Timed survival event state.</summary>
    public TimeAttackInfo? SpecialTimeAttackInfo;
    private List<string>? boughtIaps = [];
    public PopupShowSequence? coinpackPopupSequence;
    public string? cloudUserID = "";
    public string? cloudSaveLastModificationID = "";
    public DateTime cloudsaveGuideActivated;

    /// <summary>Age-gate answer; 2 after the player declared to be under 16.</summary>
    public int consentAsked;
    public string? nickname = "";
    public DateTime eventTicketAdAvailableTime;
    public DateTime eventInitialTicketsAvailableTime;
    public DateTime startedPlayingTime;
    public int interstitialCounter;
    public int battleBadges;
    private int hotTickets;
    private int hotBolts;
    public BattleEventSave? battleEventSave = new();
    public List<int>? battleDeck = [];
    public DateTime DailyGachaOpened;
    public DateTime rateUsPopupLastSeen;
    public bool freeSpin;

    /// <summary>Video id of a skipped video-promotion popup to the day it was skipped.</summary>
    public SerializableDictionary<string, DateTime>? skippedYoutubePromotions = [];
    public int playerBattleSkill;
    public List<RemotePopupOffer>? ActivePopupOffers = [];

    /// <summary>Rewarded-video placement id to the end of its cooldown.</summary>
    public SerializableDictionary<string, DateTime>? remoteRewardedVideoCooldowns = [];

    /// <summary>Rewarded-video placement id to the views left before the cooldown.</summary>
    public SerializableDictionary<string, int>? remoteRewardedVideoAmounts = [];
    public SerializableDictionary<string, DateTime>? rewardCollectedFromGameMode = [];
    public int missionTickets = 3;
    public DateTime previousMissionTicketGrantTime;
    public int rewardSpinnerRolls;
    public int AdRewardSpinnerRolls;
    public int rewardSpinnerAdsRemaining = 10;
    public DateTime previousRewardSpinnerAdGrantTime;
    public SerializableSet<int>? AvailableGameModes = [];
    public SerializableSet<int>? UnlockedGameModes = [];
    public SerializableSet<int>? UnclaimedPeekGameModeReward = [];
    public SerializableDictionary<string, int>? genericRemoteOfferStocks = [];
    public SerializableDictionary<string, int>? genericRemoteOfferForceShowTimes = [];
    public SerializableDictionary<string, DateTime>? genericRemoteOfferStartTimes = [];
    public SerializableSet<string>? genericRemoteOffersSeen = [];
    public SerializableSet<string>? itemCollectionEventsSeen = [];
    public int progressiveAdsClaimed;
    public bool progressiveAdsViewed;
    public DateTime previousProgressiveAdsRefreshTime;
    public SerializableSet<int>? UnlockedBattleArenaThemes = [];

    /// <summary>Product ids of bought purchases; the list is made on first use.</summary>
    public IReadOnlyList<string> GetBoughtIaps() => (boughtIaps ??= []).AsReadOnly();

    /// <summary>Records a bought product, also when it is already there.</summary>
    public void SaveBoughtIap(string sku) => (boughtIaps ??= []).Add(sku);

    public int GetEventBolts() => hotBolts;

    public void SetHotBolts(int amount) => hotBolts = amount;

    public int GetEventTickets() => hotTickets;

    public void SetEventTickets(int amount) => hotTickets = amount;

    /// <summary>The timed survival event's state (not the default time attack's).</summary>
    public TimeAttackInfo? GetTimeAttackInfo() => SpecialTimeAttackInfo;

    static DateTime Now => GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.Now;

    /// <summary>True when the player has seen the guide item of that name.</summary>
    public static bool HasSeenGuideItem(string? name) =>
        name is not null && UserStateManager.TryGetPlayer(out var player) && player.Tutorial.HasSeenGuideItem(name);

    List<RemotePopupOffer> Offers => ActivePopupOffers ??= [];

    /// <summary>Drops offers shown more than a day ago: timed ones by their end, the others by their first show.</summary>
    public void RemoveOldPopupOffers() => RemoveOldPopupOffers(Now);

    public void RemoveOldPopupOffers(DateTime now)
    {
        DateTime dayAgo = now.Ticks > TimeSpan.TicksPerDay ? now.AddDays(-1) : DateTime.MinValue;
        Offers.RemoveAll(offer => offer.hasBeenShown && (offer.isTimedOffer ? offer.offerEnds <= dayAgo : offer.FirstShown <= dayAgo));
    }

    /// <summary>Takes up the remote settings' offers not yet held.</summary>
    public void GetRemotePopupsFromRemoteSettings()
    {
        if (RemoteSettingsManager.Instance is { } settings)
            GetRemotePopupsFromRemoteSettings(settings.RemotePopups);
    }

    /// <summary>Takes up the remote popup offers not yet held (by name and location); held offers keep their show state.</summary>
    public void GetRemotePopupsFromRemoteSettings(IEnumerable<RemotePopupOffer> remoteOffers)
    {
        ArgumentNullException.ThrowIfNull(remoteOffers);
        foreach (RemotePopupOffer offer in remoteOffers)
        {
            if (!RemotePopupOffersContains(offer.Name, offer.Location))
                Offers.Add(offer);
        }
    }

    public bool RemotePopupOffersContains(string? name, string? location) =>
        Offers.Exists(held => string.Equals(held.Name, name, StringComparison.Ordinal) && string.Equals(held.Location, location, StringComparison.Ordinal));

    public void AddRemotePopupOffer(RemotePopupOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Offers.Add(offer);
    }

    /// <summary>Marks every offer of that name tried, writing the save once for each.</summary>
    public void TryRemotePopupOffer(string name)
    {
        foreach (RemotePopupOffer offer in Offers)
        {
            if (!string.Equals(offer.Name, name, StringComparison.Ordinal))
                continue;
            offer.hasBeenTried = true;
            PlayerDataManager.Instance?.SaveGame();
        }
    }

    public bool RemotePopupOfferTried(string name) =>
        Offers.Exists(offer => offer.hasBeenTried && string.Equals(offer.Name, name, StringComparison.Ordinal));

    /// <summary>The running timed offer at a location (none while it cools down), else the best new one for today.</summary>
    public RemotePopupOffer? GetTimedOfferFromLocation(string location) => GetTimedOfferFromLocation(location, Now, HasSeenGuideItem);

    public RemotePopupOffer? GetTimedOfferFromLocation(string location, DateTime now, Func<string?, bool> hasSeenGuideItem)
    {
        ArgumentNullException.ThrowIfNull(hasSeenGuideItem);
        foreach (RemotePopupOffer offer in Offers)
        {
            if (AtLocation(offer, location) && offer.isTimedOffer && offer.IsActive(now) && offer.offerEnds >= now && !hasSeenGuideItem(offer.Name))
                return offer.IsOnCooldown(now) ? null : offer;
        }
        string weekday = Weekday(now);
        return Best(offer => AtLocation(offer, location) && offer.isTimedOffer && !offer.hasBeenShown
            && offer.Days is { } days && days.ContainsKey(weekday) && !hasSeenGuideItem(offer.Name));
    }

    /// <summary>The first offer of that name.</summary>
    public RemotePopupOffer? GetActiveOfferByPopup(string name) =>
        Offers.Find(offer => string.Equals(offer.Name, name, StringComparison.Ordinal));

    /// <summary>The first running timed offer at a location.</summary>
    public RemotePopupOffer? GetActiveOfferFromLocation(string location) => GetActiveOfferFromLocation(location, Now, HasSeenGuideItem);

    public RemotePopupOffer? GetActiveOfferFromLocation(string location, DateTime now, Func<string?, bool> hasSeenGuideItem)
    {
        ArgumentNullException.ThrowIfNull(hasSeenGuideItem);
        return Offers.Find(offer => AtLocation(offer, location) && offer.isTimedOffer && offer.offerEnds >= now
            && !hasSeenGuideItem(offer.Name) && offer.IsActive(now));
    }

    /// <summary>The best info popup at a location whose window is open and that is not cooling down.</summary>
    public RemotePopupOffer? GetInfoPopupsFromLocation(string location) => GetInfoPopupsFromLocation(location, Now);

    public RemotePopupOffer? GetInfoPopupsFromLocation(string location, DateTime now) =>
        Best(offer => AtLocation(offer, location) && !offer.isTimedOffer && offer.StartTime <= now && offer.EndTime >= now && !offer.IsOnCooldown(now));

    /// <summary>The English name of the day in lower case, as the offers' day tables key it.</summary>
    public static string Weekday(DateTime day) => day.DayOfWeek switch
    {
        DayOfWeek.Monday => "monday",
        DayOfWeek.Tuesday => "tuesday",
        DayOfWeek.Wednesday => "wednesday",
        DayOfWeek.Thursday => "thursday",
        DayOfWeek.Friday => "friday",
        DayOfWeek.Saturday => "saturday",
        _ => "sunday",
    };

    static bool AtLocation(RemotePopupOffer offer, string location) => string.Equals(offer.Location, location, StringComparison.Ordinal);

    // Highest priority; the earliest in the list among equals.
    RemotePopupOffer? Best(Predicate<RemotePopupOffer> candidate)
    {
        RemotePopupOffer? best = null;
        foreach (RemotePopupOffer offer in Offers)
        {
            if (candidate(offer) && (best is null || offer.Priority > best.Priority))
                best = offer;
        }
        return best;
    }
}
