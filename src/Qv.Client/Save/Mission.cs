/*
 * Holds the stored state of one mission, with its end conditions and rewards as nested records.
 * PlayerDataDeserializer fills the public fields by name through reflection, so renaming one loses
 * its archived value, and a field the archive lacks keeps the initializer given here. The methods
 * in the other part of the class count progress on the conditions, set completed and work out
 * coins from the rewards.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.App.Missions;

namespace Qv.Client.Save;

/// <summary>
/// A stadium mission as earlier releases stored it; only earlier files hold one. The car, helmet
/// and level pools hold boxed int32 content ids.
/// </summary>
[Serializable]
public sealed partial class Mission
{
    public bool active;
    public bool allowsHighScore;
    /// <summary>
    /// Also decides pay: from 20101 up, a mission the player has not completed adds 25 coins, so a
    /// Coins reward of 100 pays 125.
    /// </summary>
    public int id;
    public int players;
    public DateTime date;
    public GameMode gameMode;
    public bool isHardcoreVersion;
    public string? missionName;
    public string? missionDescription;
    public string[]? missionDescriptionReplaceStrings;
    public ArrayList? carPoolP1;
    public ArrayList? carPoolP2;
    public ArrayList? alternativeCarPoolP2;
    public bool useAlternativeCarPool;
    public float customSpawnInterval;
    public bool useCustomSpawnInterval;
    public bool summonP2CarsAndHelmetsInOrder;
    public int p2PoolIndex;
    public ArrayList? helmetPoolP1;
    public ArrayList? helmetPoolP2;
    public bool useInvisibleHelmetForP1;
    public bool useInvisibleHelmetForP2;
    public int specificCarToKill;
    public int specificHelmetToKill;
    public bool completeMissionOnPlayerDead;
    public ArrayList? levelPool;
    /// <summary>
    /// May be null or hold null slots after an import; go through Conditions, which skips both.
    /// </summary>
    public EndCondition[]? endConditions;
    public Reward[]? rewards;
    public bool rewardCollected;
    public bool resetOnFail;
    public bool completed;
    public bool victoryScreenShown;
    public bool victoryPopUpShown;
    public bool useImmuneHelmetP1;
    public bool useImmuneHelmetP2;
    public int missionVersion;
    public string? musicFile;
    public bool availableInChina = true;
    public RoundSettings? roundSettingsOverride;
    public MissionPoolType poolId;
    public string[]? collectableLayouts;
    public string? collectableObject;
    public string? customItemSpawnerLayoutName;
    public bool collectablesSpawnInOrder;
    /// <summary>
    /// Taken off while the mission is written, so one rebuilt from its Base64 text has none.
    /// </summary>
    public Action<Mission>? instantiationAction;
    public bool epic;
    /// <summary>
    /// Null also when the twin could not be imported; the outer mission is then kept without it.
    /// </summary>
    public Mission? hardcoreVersion;
    /// <summary>
    /// The attribute makes the importer pass over this field even if the archive has a key of that
    /// name.
    /// </summary>
    [NonSerialized] public bool firstCompletion;
    public int dayOffset;
    public string? helpText = "";
    public Rarity rarity = Rarity.Common;
    public MissionTheme missionTheme;
    public bool isRandomMission;
    public bool useInvisibleCarP1;
    public bool useInvisibleCarP2;

    [Serializable]
    public sealed class EndCondition
    {
        public bool victoryCondition = true;
        public int amountComplete;
        /// <summary>
        /// At 0 the condition is met from the start, since 0 &gt;= 0.
        /// </summary>
        public int amountRequired;
        public EndConditionType type;

        /// <summary>An empty win condition.</summary>
        public EndCondition()
        {
        }

        public EndCondition(bool victoryCondition, EndConditionType type, int amountRequired)
        {
            this.victoryCondition = victoryCondition;
            this.type = type;
            this.amountRequired = amountRequired;
        }

        /// <summary>The counter reached what the condition asks for.</summary>
        public bool IsMet => amountComplete >= amountRequired;
    }

    [Serializable]
    public sealed class Reward
    {
        public RewardType type;
        public int value;

        public Reward()
        {
        }

        public Reward(RewardType type, int value)
        {
            this.type = type;
            this.value = value;
        }
    }

    /// <summary>
    /// The importer turns stored numbers straight into these values, so renumbering would change
    /// what old saves mean.
    /// </summary>
    public enum RewardType
    {
        Coins = 0,
        Car = 1,
        Level = 2,
        Helmet = 3,
        Keys = 4,
        BossAchievement = 5,
        CoinsWithAdReward = 6,
        CoinsByRarity = 7,
        RandomCar = 8,
        RandomHelmet = 9,
        RandomLevel = 10,
    }

    /// <summary>
    /// The first three select groups of conditions when progress is counted: AllLossConditions
    /// reaches each condition whose victoryCondition is false. The others select conditions of
    /// their own type.
    /// </summary>
    public enum EndConditionType
    {
        AllWinConditions = 0,
        AllLossConditions = 1,
        AllConditions = 2,
        WinRounds = 3,
        LoseRounds = 4,
        WinGames = 5,
        LoseGames = 6,
        CollectItems = 7,
        KothScore = 8,
        KillBoss = 9,
        KillSpecificEnemy = 10,
        SmashHelmets = 11,
        HeadShots = 12,
        WaterKills = 13,
        SawbladeKills = 14,
        FlawlessVictories = 15,
        CompleteMissions = 16,
        LoseItems = 17,
        FootballGoals = 18,
        FootballOpponentGoals = 19,
    }
}
