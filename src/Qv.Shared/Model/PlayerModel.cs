using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The player's whole state. Client and server hold identical copies and change them only through
/// actions and ticks, so everything here reads only the model, its configuration, its game time and
/// its own generator. Rules report changes through the two listener slots, never by calling out.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class PlayerModel : PlayerModelBase, IPlayerModelBase
{
    public const int TicksPerSecond = 10;
    private const ulong RentACarSeedSalt = 0x52454E5443415253UL;
    private const ulong ShopSeedSalt = 0x53484F5047454E53UL;
    private const ulong SpinnerSeedSalt = 0x5350494E4E455253UL;
    private const ulong ContextualTriggersSeedSalt = 0x54524947474552UL;
    private const ulong QuestSeedSalt = 0x5155455354524E44UL;

    private const long MillisecondsPerTick = 1000 / TicksPerSecond;

    /// <summary>Rule notifications for the server; not part of the encoded model.</summary>
    public IPlayerModelServerListener ServerListener = EmptyPlayerModelServerListener.Instance;

    /// <summary>Rule notifications for the client; not part of the encoded model.</summary>
    public IPlayerModelClientListener ClientListener = EmptyPlayerModelClientListener.Instance;

    /// <summary><see cref="PlayerModelBase.CurrentTick"/> at which the once-a-second steps last ran.</summary>
    [MetaMember(5, MetaMemberFlags.Transient)] public int LastSecondTick;

    /// <summary>Added to the clock; only the developer time-offset action sets it.</summary>
    [MetaMember(6, MetaMemberFlags.Transient)] public MetaDuration DebugTimeShift;

    [MetaMember(10)] public PlayerAvatar Avatar = new();

    /// <summary>The model's general random source.</summary>
    [MetaMember(11, MetaMemberFlags.ExcludeFromGdprExport)] public RandomPCG Random = new();

    [MetaMember(20)] public int Version;

    /// <summary>Tag of the last data migration.</summary>
    [MetaMember(21)] public string? MigrationVersion;

    [MetaMember(100)] public PlayerInAppModel InApps;
    [MetaMember(101)] public PlayerInventoryModel Inventory;
    [MetaMember(102)] public PlayerMissionModel Missions;
    [MetaMember(103)] public PlayerGameModesModel GameModes;
    [MetaMember(104)] public PlayerSocialModel Social;
    [MetaMember(105)] public PlayerTrophyRoadModel TrophyRoad;
    [MetaMember(107)] public PlayerGachaModel Gacha;
    [MetaMember(108)] public PlayerTutorialModel Tutorial;
    [MetaMember(109)] public PlayerInboxModel Inbox;
    [MetaMember(110)] public PlayerRewardSpinnerModel RewardSpinner;
    [MetaMember(111)] public PlayerEventModel Events;
    [MetaMember(112)] public PlayerLeaderboardModel LeaderboardModel;
    [MetaMember(113)] public PlayerQuestModel Quests;

    /// <summary>The device's analytics id as the client last reported it.</summary>
    [MetaMember(115)] public PlayerShopOffersModel Offers;
    [MetaMember(116)] public PlayerContextualTriggersModel ContextualTriggers;
    [MetaMember(117)] public string? LastKnownFirebaseAnalyticsId;
    [MetaMember(118)] public PlayerRentACarModel RentACar;

    /// <summary>A battle has been started and not finished.</summary>
    [MetaMember(200, MetaMemberFlags.Transient)] public bool IsBattleActive;
    [MetaMember(201, MetaMemberFlags.Transient)] public LogicGameMode BattleGameMode;
    [MetaMember(202, MetaMemberFlags.Transient)] public MetaTime BattleStartedAt;

    public PlayerModel()
    {
        InApps = new PlayerInAppModel();
        Inventory = new PlayerInventoryModel();
        Missions = new PlayerMissionModel();
        GameModes = new PlayerGameModesModel();
        Social = new PlayerSocialModel();
        TrophyRoad = new PlayerTrophyRoadModel();
        Gacha = new PlayerGachaModel();
        Offers = new PlayerShopOffersModel();
        Quests = new PlayerQuestModel();
        Tutorial = new PlayerTutorialModel();
        Inbox = new PlayerInboxModel();
        RewardSpinner = new PlayerRewardSpinnerModel();
        Events = new PlayerEventModel();
        LeaderboardModel = new PlayerLeaderboardModel();
        ContextualTriggers = new PlayerContextualTriggersModel();
        RentACar = new PlayerRentACarModel();
        BattleGameMode = LogicGameMode.None;
    }

    public EntityId PlayerId
    {
        get => Avatar.PlayerId;
        set => Avatar.PlayerId = value;
    }

    public string? PlayerName
    {
        get => Avatar.Name;
        set => Avatar.Name = value;
    }

    /// <summary>The avatar's level; levels change only through the avatar, never through the model.</summary>
    public int PlayerLevel
    {
        get => Avatar.Level;
        set => throw new InvalidOperationException("Not allowed to set PlayerLevel");
    }


    public OrderedDictionary<LogicCarId, LogicCar> UnlockedCars => Inventory.UnlockedCars;

    public OrderedDictionary<LogicHelmetId, LogicHelmetInfo> UnlockedHelmets => Inventory.UnlockedHelmets;

    public OrderedDictionary<LogicArenaId, LogicArenaInfo> UnlockedArenas => Inventory.UnlockedArenas;

    public OrderedSet<int>? ReceivedBroadcastIds => Inbox.ReceivedBroadcastIds;

    public override List<InAppPurchaseEvent>? InAppPurchaseHistory => InApps.InAppPurchaseHistory;

    public int NumFailedInAppPurchases
    {
        get => InApps.NumFailedInAppPurchases;
        set => InApps.NumFailedInAppPurchases = value;
    }

    public List<InAppPurchaseEvent>? FailedInAppPurchaseHistory => InApps.FailedInAppPurchaseHistory;

    public OrderedDictionary<string, InAppPurchaseEvent>? PendingInAppPurchases => InApps.PendingInAppPurchases;

    public override int GetTicksPerSecond() => TicksPerSecond;

    /// <summary>First tick's time plus the developer shift plus 100 ms a tick, so the shift moves every timer.</summary>
    public override MetaTime GetTimeOnTick(int tick) =>
        TimeAtFirstTick + DebugTimeShift + MetaDuration.FromMilliseconds(tick * MillisecondsPerTick);

    /// <summary>The trophies of every car entry, parts-only entries included.</summary>
    public int GetTotalTrophies()
    {
        int total = 0;
        foreach (LogicCar car in Inventory.UnlockedCars.Values)
            total += car.NumTrophies;
        return total;
    }

    protected override void GameInitializeNewPlayerModel(MetaTime now, SharedGameConfig config, EntityId playerId, string name, ulong randomSeed)
    {
        LastSecondTick = 0;
        Version = 0;
        Avatar = new PlayerAvatar(playerId, name);
        Random = RandomPCG.CreateFromSeed(randomSeed);
        Inventory.Initialize(this);
        InApps.Initialize(this);
        Missions.Initialize(this);
        GameModes.Initialize(this);
        Social.Initialize(this);
        TrophyRoad.Initialize(this);
        Tutorial.Initialize(this);
        Inbox.Initialize(this);
        Gacha.Initialize(this);
        RentACar.Initialize(this);
        // Its own stream, derived from the player's seed, so renting draws nothing from the model's generator.
        RentACar.Random = RandomPCG.CreateFromSeed(randomSeed ^ RentACarSeedSalt);
        // Generated shops roll from their own stream too, so two players never see the same sets.
        InApps.ShopGeneratorRandom = RandomPCG.CreateFromSeed(randomSeed ^ ShopSeedSalt);
        RewardSpinner.Initialize(this);
        Events.Initialize(this);
        RewardSpinner.SpinnerRandom = RandomPCG.CreateFromSeed(randomSeed ^ SpinnerSeedSalt);
        Quests.Initialize(this);
        // Quests draw from their own stream, so client and server generate the same sets for this player only.
        Quests.QuestRandom = RandomPCG.CreateFromSeed(randomSeed ^ QuestSeedSalt);
        ContextualTriggers.Initialize(this);
        ContextualTriggers.Random = RandomPCG.CreateFromSeed(randomSeed ^ ContextualTriggersSeedSalt);
    }

    protected override void GameOnInitialLogin()
    {
        Inventory.GiveInitialResources(this);
        GameModes.GiveInitialResources(this);
        Quests.SetInitialQuests(this);
        RewardSpinner.GiveInitialResources(this);
    }

    protected override void GameOnSessionStarted()
    {
        LastSecondTick = 0;
        Stats.LastLoginAt = CurrentTime;

        // A car above level 1 means the upgrade step was done, even if the step was never recorded.
        if (!Tutorial.IsTutorialStepCompleted(LogicTutorialStep.UpgradeCar)
            && Inventory.UnlockedCars.Values.Any(car => car.Level > 1))
        {
            Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.UpgradeCar);
        }

        // Boxes opened before the forced-box counter existed were the forced ones.
        if (Gacha.NumGachaUsed > 0 && Gacha.NumForcedGachaUsed == 0)
            Gacha.NumForcedGachaUsed = Gacha.NumGachaUsed;

        // Steps interrupted by a closed app are not resumed halfway.
        if (Tutorial.CurrentTutorialStep == LogicTutorialStep.ClaimTrophyRoadReward)
            Tutorial.EndTutorial();
        if (Tutorial.CurrentTutorialStep == LogicTutorialStep.UseGacha)
            Tutorial.EndTutorial();
        if (Tutorial.CurrentTutorialStep == LogicTutorialStep.BattlePassTutorial && Gacha.NumForcedGachaUsed > 0)
            Tutorial.EndTutorial();

        RepairStarterGarage();
        Missions.PayTicketsOfEarlierWins(this);

        InApps.PruneAdHistory(this);
        Inventory.RestoreState(this);

        // A stored model from before generated shops has a generator at state 0, which every such
        // player would share: it restarts from a stream of this player's own generator.
        if (InApps.ShopGeneratorRandom == null || InApps.ShopGeneratorRandom.State == 0)
            InApps.ShopGeneratorRandom = RandomPCG.CreateFromSeed(Random.State ^ ShopSeedSalt);
        if (RewardSpinner.SpinnerRandom == null || RewardSpinner.SpinnerRandom.State == 0)
            RewardSpinner.SpinnerRandom = RandomPCG.CreateFromSeed(Random.State ^ SpinnerSeedSalt);
        if (Quests.QuestRandom == null || Quests.QuestRandom.State == 0)
            Quests.QuestRandom = RandomPCG.CreateFromSeed(Random.State ^ QuestSeedSalt);

        Inventory.Tick(this);
        RewardSpinner.TickSpinnerAds(this);
        Events.TickSecond(this);
        Quests.TickQuestSecond(this);
    }

    /// <summary>
    /// A player outside the tutorial needs three cars. One who has opened the forced box gets the
    /// starting cars back; one who has not goes through the tutorial again, which gives them.
    /// </summary>
    private void RepairStarterGarage()
    {
        LogicTutorialStep step = Tutorial.CurrentTutorialStep;
        if (step == LogicTutorialStep.InitialTutorial || step == LogicTutorialStep.BattlePassTutorial || Inventory.UnlockedCars.Count >= 3)
            return;
        if (Gacha.NumForcedGachaUsed == 0)
        {
            Tutorial.SetTutorial(LogicTutorialStep.InitialTutorial, 0);
            return;
        }
        foreach (LogicCarId car in GameConfig.StartingSettings.StartingCars)
        {
            if (!Inventory.IsCarUnlocked(car))
                Inventory.UnlockCarImmediately(this, car);
        }
        foreach (int contentNumber in StarterRepairCars)
        {
            LogicCarId car = LogicCarId.FromContentNumber(contentNumber);
            if (!Inventory.IsCarUnlocked(car))
                Inventory.UnlockCarImmediately(this, car);
        }
    }

    private static readonly int[] StarterRepairCars = [7, 3];

    /// <summary>
    /// The developer reset: the clock restarts now and the progress sub-models start over, keeping
    /// their generators. The first-login grants are not repeated.
    /// </summary>
    public void ResetProgress()
    {
        TimeAtFirstTick = CurrentTime;
        CurrentTick = 0;
        LastSecondTick = 0;
        Version = 0;
        Avatar.Level = 1;
        Avatar.NumExperience = 0;

        Inventory = new PlayerInventoryModel();
        Inventory.Initialize(this);
        RandomPCG? shopRandom = InApps.ShopGeneratorRandom;
        InApps = new PlayerInAppModel();
        InApps.Initialize(this);
        InApps.ShopGeneratorRandom = shopRandom;
        Missions = new PlayerMissionModel();
        Missions.Initialize(this);
        GameModes = new PlayerGameModesModel();
        GameModes.Initialize(this);
        Social = new PlayerSocialModel();
        Social.Initialize(this);
        TrophyRoad = new PlayerTrophyRoadModel();
        TrophyRoad.Initialize(this);
        RandomPCG? gachaRandom = Gacha.GachaRandom;
        Gacha = new PlayerGachaModel();
        Gacha.Initialize(this);
        Gacha.GachaRandom = gachaRandom;
        Tutorial = new PlayerTutorialModel();
        Tutorial.Initialize(this);
        Inbox = new PlayerInboxModel();
        Inbox.Initialize(this);
        RewardSpinner = new PlayerRewardSpinnerModel();
        RewardSpinner.Initialize(this);
        Events = new PlayerEventModel();
        Events.Initialize(this);
        LeaderboardModel = new PlayerLeaderboardModel();
        LeaderboardModel.Initialize(this);
        RandomPCG? questRandom = Quests.QuestRandom;
        Quests = new PlayerQuestModel();
        Quests.Initialize(this);
        Quests.QuestRandom = questRandom;

        MigrationVersion = "cloud";
    }

    // Purchases stay with the player through a reset: what was paid for is never lost.
    protected override void GameImportAfterReset(PlayerModelBase source) =>
        InApps.ImportAfterReset(((PlayerModel)source).InApps);

    protected override void OnClaimedInAppProduct(InAppPurchaseEvent purchase, InAppProductInfo product, out List<PlayerReward>? resolved)
    {
        resolved = null;
        RewardId? rewardId = purchase.OfferTransaction?.RewardId;
        if (rewardId != null && GameConfig.RewardData.TryGetValue(rewardId, out RewardData? reward))
        {
            Log.Information($"Claiming pending IAP {purchase.TransactionId} / {purchase.ProductId}, With rewards {rewardId}");
            ClaimRewardData(reward, InAppCurrencyType.RealWorldCurrency, product.Cost, $"iap_{purchase.ProductId}");
            resolved = [new PlayerRewardData { RewardId = rewardId }];
            ClientListener.OnIAPClaimed(purchase);
            return;
        }
        if (purchase.DynamicContent is { } content)
        {
            IReadOnlyList<PlayerReward> rewards = content.PurchaseRewards;
            Log.Information($"Claiming pending IAP {purchase.TransactionId} / {purchase.ProductId}, With {rewards.Count} dynamic rewards");
            content.OnPurchased(this);
            foreach (PlayerReward item in rewards)
                item.Consume(this);
            resolved = [.. rewards];
            return;
        }
        Log.Warning($"ProductId {purchase.ProductId} doesn't exist in GameConfig, removing transaction {purchase.TransactionId} without giving loot");
    }

    protected override void OnClaimedSubscriptionPurchase(InAppPurchaseEvent purchase, InAppProductInfo product) =>
        InApps.HandleSubscriptionPurchase(this, product);

    protected override void GameTick()
    {
        if (CurrentTick < LastSecondTick + TicksPerSecond)
            return;
        Inventory.Tick(this);
        RewardSpinner.TickSpinnerAds(this);
        Events.TickSecond(this);
        InApps.TickShopsSecond(this);
        Quests.TickQuestSecond(this);
        ShopOfferRules.TickOffersSecond(this);
        // Each whole minute of the session's game time counts as play; both sides tick alike.
        int ticksPerMinute = 60 * TicksPerSecond;
        int minutes = CurrentTick / ticksPerMinute - LastSecondTick / ticksPerMinute;
        if (minutes > 0)
            PlayerStatistics.AddPlaytimeMinutes(this, minutes);
        LastSecondTick = CurrentTick;
    }
}
