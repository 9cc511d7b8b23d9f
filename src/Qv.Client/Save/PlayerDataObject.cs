using System.Collections;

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

    /// <summary>Takes up the remote popup offers not yet held (by name and location); held offers keep their show state.</summary>
    public void GetRemotePopupsFromRemoteSettings(IEnumerable<RemotePopupOffer> remoteOffers)
    {
        ArgumentNullException.ThrowIfNull(remoteOffers);
        ActivePopupOffers ??= [];
        foreach (RemotePopupOffer offer in remoteOffers)
        {
            if (!ActivePopupOffers.Exists(held => held.Name == offer.Name && held.Location == offer.Location))
                ActivePopupOffers.Add(offer);
        }
    }
}
