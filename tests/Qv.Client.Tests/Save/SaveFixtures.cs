/*
 * Supplies save data for the tests, with helpers that turn an object into bytes and back.
 * FullGraph builds a new graph on each call, filling plain members first and then adding the
 * records whose references matter: objects held in two places, a cycle, null entries, empty
 * collections and a list of mixed types. The mission is built before the pool and the daily
 * challenge, because both borrow from it.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Save;
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

internal static class SaveFixtures
{
    /// <summary>
    /// A new writer for each call keeps object ids and other state of one stream out of the next.
    /// </summary>
    public static byte[] Write(object root) => new NrbfSaveWriter().Serialize(root);

    /// <summary>
    /// Diagnostics are dropped unless the caller passes a writer to inspect them. The result is
    /// untyped and may be null, so callers cast it themselves.
    /// </summary>
    public static object? Read(byte[] bytes, TextWriter? diagnostics = null) =>
        new ZorvBinaryFormatter { Diagnostics = diagnostics ?? TextWriter.Null }.Deserialize(new MemoryStream(bytes));

    /// <summary>
    /// One date for each DateTimeKind, all used in FullGraph, so a round trip that loses the kind
    /// is noticed by SaveGraphAssert. This one also has 7 milliseconds, which a format cut to whole
    /// seconds would drop.
    /// </summary>
    public static readonly DateTime Utc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    public static readonly DateTime Unspecified = new(2025, 12, 31, 23, 59, 59, DateTimeKind.Unspecified);
    public static readonly DateTime Local = new(2024, 7, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>A save holding every record class, with shared and cyclic references.</summary>
    public static PlayerDataObject FullGraph()
    {
        var save = new PlayerDataObject
        {
            level = 7,
            experience = 1234,
            coins = 999,
            keys = 3,
            nextMissionSummonTime = 12.5,
            nextMissionSkipTime = Utc,
            processorTimeReference = long.MaxValue - 3,
            playerSkill = 0.25f,
            saveVersion = "1.2.3",
            playerIdString = "玩家一号",
            networkDateTimeReference = Local,
            lastVungleShowDate = Unspecified,
        };
        // The collections are filled in place, which relies on a new PlayerDataObject having
        // created them; a null one would throw here.
        save.openCarIds!.UnionWith([1, 2, 3, 250]);
        save.openHelmetIds!.Add(999);
        save.kothHighScores![4] = 40;
        save.kothHighScores[5] = 50;
        save.statistics!.helmetSmashed = 12;
        save.statistics.kotAverageScore = 3.75f;
        save.statistics.favoriteCar = "car_5_name";
        save.statistics.favoriteCarDict![5] = 9;
        save.statistics.deadliestNemesisDict![8] = 2;
        save.statistics.IncreaseSessionCount();
        save.statistics.IncreaseSessionCount();
        save.completedDailyChallenges!.AddRange(["daily%1", "daily%2"]);
        save.seenGuideItems!.UnionWith(["garage", "shop"]);
        save.seenPromotionItems![3] = new PromotionSeenData { times = 2, lastIndex = 1, lastDateTime = Utc };
        save.MissionSaves![11] = new MissionDataObject(11);
        // Entry 11 keeps the state its constructor gives, while this one has its state set
        // explicitly, so the dictionary holds both forms.
        save.MissionSaves[12] = new MissionDataObject(12) { MissionCompletionState = MissionCompletionType.Unlockable };
        save.selectedBossCars = [4, 5, 6, 7];
        save.selectedTimeAttackCars = [2];
        save.skippedYoutubePromotions!["video-1"] = Utc;
        save.remoteRewardedVideoAmounts!["placement"] = 3;
        // The same purchase is saved twice to cover a repeated id as well as a first one.
        save.SaveBoughtIap("coins_small");
        save.SaveBoughtIap("coins_small");
        save.SetEventTickets(6);
        save.SetHotBolts(70);
        save.battleDeck!.AddRange([10, 20, 30]);
        save.battleEventSave!.carTrophies![3] = 300;

        var offer = new RemotePopupOffer
        {
            Name = "weekend",
            Location = "main",
            isTimedOffer = true,
            Days = new SerializableDictionary<string, int> { ["saturday"] = 120, ["sunday"] = 60 },
            StartTime = Utc,
            Priority = 4,
        };
        // The same offer is added twice on purpose: the list has two entries but one object, and a
        // reader that makes two copies breaks the sharing.
        save.ActivePopupOffers!.Add(offer);
        save.ActivePopupOffers.Add(offer);

        var timeAttack = new TimeAttackInfo { eventID = 3, score = 77, startTime = Utc };
        timeAttack.rewardStepsReached!.AddRange([1, 2]);
        // Both members hold one TimeAttackInfo, so sharing is covered between two members of a
        // record as well as within a list.
        save.TimeAttackInfo = timeAttack;
        save.SpecialTimeAttackInfo = timeAttack;
        // The empty WaitMinutesPerStage must come back as an empty collection and not as null,
        // which SaveGraphAssert tells apart.
        save.RaidBossInfo = new RaidBossInfo
        {
            eventID = 2,
            lootCollected = true,
            MaxHealth = 5000,
            RaidBossMissionIds = [1, 2, 3],
            Name = "boss",
            WaitMinutesPerStage = [],
            LastCompletedStage = 1,
        };
        save.coinpackPopupSequence = new PopupShowSequence();
        save.coinpackPopupSequence.NeedsToBeShownThisSession(5, [1, 3]);
        save.playerProfile = new PlayerProfile { sessionCount = 4, iapMoneySpent = 1.99f };

        // Null entries sit between filled ones in the strings and the end conditions, so a reader
        // that skips nulls would shift what follows: "5" would move from index 2 to index 1.
        var mission = new Mission
        {
            id = 31,
            missionName = "mission_31",
            gameMode = GameMode.Koth,
            missionDescriptionReplaceStrings = ["3", null!, "5"],
            carPoolP1 = [1, 2, 3],
            levelPool = [7],
            endConditions =
            [
                new Mission.EndCondition { amountRequired = 3, type = Mission.EndConditionType.KothScore },
                null!,
                new Mission.EndCondition { victoryCondition = false, type = Mission.EndConditionType.WaterKills },
            ],
            rewards = [new Mission.Reward { type = Mission.RewardType.Car, value = 14 }],
            rarity = Rarity.Legendary,
            missionTheme = MissionTheme.Winter2017,
            poolId = MissionPoolType.SummerStadium,
            roundSettingsOverride = new RoundSettings
            {
                suddenDeathTypes = ["Water", "Cows"],
                suddenDeathEnums = [SuddenDeathType.Cows, SuddenDeathType.BurningTyres],
                waterType = WaterType.Lava,
                levelTheme = LevelTheme.Xmas,
                foregroundID = ArenaForeGroundID.ForegroundSoccer,
            },
        };
        // Closes a cycle, 31 to 32 and back to 31. It is set after the initializer because the
        // mission variable has to be assigned before the second mission can point to it.
        mission.hardcoreVersion = new Mission { id = 32, hardcoreVersion = mission, isHardcoreVersion = true };
        save.currentMission = mission;

        var pool = new MissionPool
        {
            id = MissionPoolType.RobotsStadium,
            activeMission = mission,
            usedMissionIds = [31, 32],
            finishedMissionIds = [31],
            hardcoreMissionsUnlocked = 2,
        };
        // The pool leads to the same mission as currentMission, and the null after it keeps an
        // absent pool in the graph.
        save.missionPools = [pool, null];

        // The rewards are the mission's own collection, not a copy, so a container is shared
        // between two records here, while endConditions is empty but present.
        save.dailyChallenge = new DailyChallenge
        {
            deadline = Utc,
            descriptionKey = "daily%win",
            rewards = mission.rewards,
            endConditions = [],
            shootingCarRequired = true,
        };

        // This list mixes three record classes with a boxed number, a string and a null, so the
        // type of each entry has to be stored with the entry and can't be taken from the list.
        save.pendingAchievementPopups!.Add(new StaticDataObjects.AchievementItem { type = ItemType.Helmet, id = 9, description = "helmet" });
        save.pendingAchievementPopups.Add(new GiftItem(Mission.RewardType.Coins, 100, "gift", "hundred coins"));
        save.pendingAchievementPopups.Add(new BoltGift(Mission.RewardType.Keys, 5, "bolts", null));
        save.pendingAchievementPopups.Add(42);
        save.pendingAchievementPopups.Add("text");
        save.pendingAchievementPopups.Add(null);
        return save;
    }
}
