/*
 * Builds a configuration in which several live events run at once, and gives tests the ids to look
 * its rows up. Create fills a base configuration, NewPlayer makes a player from it, and Advance
 * then moves that player through time. Rewards go in first, because Ref looks them up while the
 * event rows are being built.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

/// <summary>
/// The shared test configuration with live events around <see cref="TestConfigs.Start"/>: two
/// rift-riders rows active at once (rift1 ends after 10 days, rift2 after 20), three rage levels at
/// scores 0, 100 and 300, a boss hunt with stage healths [5, 8], a collection event of two items,
/// and a saga event over a five-node map:
/// <code>
///   S ─left→ A ─centre→ D (reward, pass level 5)
///   S ─centre→ B (3 medals) ─centre→ D
///   A ─right→ C (premium pass level 3)
/// </code>
/// </summary>
internal static class EventTestConfigs
{
    /// <summary>
    /// These ids are the keys Create gives its rows, so tests should use them in place of retyping
    /// the strings.
    /// </summary>
    public static readonly LogicZaveVodezeEventId Rift1 = LogicZaveVodezeEventId.FromString("rift1")!;
    public static readonly LogicZaveVodezeEventId Rift2 = LogicZaveVodezeEventId.FromString("rift2")!;
    public static readonly LogicBossHuntEventId Boss = LogicBossHuntEventId.FromString("boss1")!;
    public static readonly LogicCollectionEventId Collection = LogicCollectionEventId.FromString("collect1")!;
    public static readonly LogicCollectionEventId EmptyCollection = LogicCollectionEventId.FromString("collect_empty")!;
    public static readonly LogicSagaMapEventId Saga = LogicSagaMapEventId.FromString("saga1")!;
    public static readonly LogicSagaMapId Map = LogicSagaMapId.FromString("map1")!;
    public static readonly RewardId StageReward = RewardId.FromString("r_stage")!;
    public static readonly RewardId HuntReward = RewardId.FromString("r_hunt")!;
    public static readonly RewardId RiftReward = RewardId.FromString("r_rift")!;
    public static readonly RewardId NodeReward = RewardId.FromString("r_node")!;
    public static readonly RewardId TierReward = RewardId.FromString("r_tier")!;

    public static LogicSagaMapNodeId Node(string name) => LogicSagaMapNodeId.FromString(name)!;

    public static LogicScoreLimitedRewardId Score(string id) => LogicScoreLimitedRewardId.FromString(id)!;

    /// <summary>
    /// Rows are added to the configuration passed in, which is also the one returned; no copy is
    /// made. Calling this twice on the same object would add the same ids again.
    /// </summary>
    public static SharedGameConfig Create(SharedGameConfig? baseConfig = null)
    {
        SharedGameConfig config = baseConfig ?? TestConfigs.Create();
        MetaTime start = TestConfigs.Start;
        // Within each currency the amounts differ (coins 10, 7 and 50, gems 3 and 2), so the
        // change in a balance tells which single reward was given.
        config.RewardData.Add(new RewardData { RewardId = StageReward, Coins = 10 });
        config.RewardData.Add(new RewardData { RewardId = HuntReward, Gems = 3 });
        config.RewardData.Add(new RewardData { RewardId = RiftReward, Coins = 7 });
        config.RewardData.Add(new RewardData { RewardId = NodeReward, Gems = 2 });
        config.RewardData.Add(new RewardData { RewardId = TierReward, Coins = 50 });

        // Starting a day before the test start means the event is already running for a new
        // player. The boss hunt, the collection and the saga share these dates, so a jump well
        // past 10 days leaves Rift2 as the one event still within its dates.
        config.ZaveVodezeEventInfos.Add(new LogicZaveVodezeEventInfo { EventId = Rift1, Active = true, StartDate = start - MetaDuration.FromDays(1), EndDate = start + MetaDuration.FromDays(10), HypeDays = 2 });
        config.ZaveVodezeEventInfos.Add(new LogicZaveVodezeEventInfo { EventId = Rift2, Active = true, StartDate = start - MetaDuration.FromDays(2), EndDate = start + MetaDuration.FromDays(20) });
        int[] required = [0, 100, 300];
        for (int i = 0; i < required.Length; i++)
        {
            // For i = 1 this gives rage2 with required score 100, 20 trophies and 10 tokens. It is
            // the one level with a Reward of its own; rage1 and rage3 have null there, while all
            // three carry the same EventReward.
            config.ZaveVodezeEvolutionData.Add(new LogicZaveVodezeEvolutionData
            {
                Id = Score("rage" + (i + 1)),
                RequiredScore = required[i],
                Trophies = 10 * (i + 1),
                Tokens = 5 * (i + 1),
                Reward = i == 1 ? Ref(config, TierReward) : null,
                EventReward = Ref(config, RiftReward),
            });
        }
        config.ZaveVodezeEventRewards.Add(new LogicZaveVodezeEventRewardInfo { Id = Score("rr1"), RequiredScore = 20, Reward = Ref(config, RiftReward) });
        config.ZaveVodezeSettings = new LogicZaveVodezeSettings { PlayTicketCost = 1, StarterTickets = 5, TicketBetMultiplier = [1, 2, 3] };
        // The threshold of 30 lies above the 20 of rr1 and below the 100 of rage2, so scores can
        // be chosen that meet one, two or all of them.
        config.BattleArenaLeaderboardTiers.Add(new LogicBattleArenaLeaderboardTier { Id = Score("tier1"), RequiredScore = 30, Reward = Ref(config, TierReward) });

        // Two stage healths go with two mission ids, so keep both lists the same length when
        // adding a stage. The healths differ, and total 13, so progress on one stage cannot be
        // mistaken for the other.
        config.BossHuntEventInfos.Add(new LogicBossHuntEventInfo
        {
            EventId = Boss,
            Active = true,
            StartDate = start - MetaDuration.FromDays(1),
            EndDate = start + MetaDuration.FromDays(10),
            StageHealths = [5, 8],
            MissionIds = [11, 12],
            StageReward = Ref(config, StageReward),
            Reward = Ref(config, HuntReward),
        });
        // One ad's 3 tickets cover a single play at 2 and leave 1 over, too few for a second.
        config.BossHuntSettings = new LogicBossHuntSettings { PlayTicketCost = 2, TicketAdReward = 3, TicketAdCooldownDurationMinutes = 30 };

        var car3 = LogicCollectionEventItemId.FromString("item_car3")!;
        var helmet2 = LogicCollectionEventItemId.FromString("item_helmet2")!;
        // Each item sets one kind of content, here a car and next a helmet, so both kinds are
        // present in the collection.
        config.CollectionEventItems.Add(new LogicCollectionEventItemInfo { ItemId = car3, CarId = TestConfigs.Car(3) });
        config.CollectionEventItems.Add(new LogicCollectionEventItemInfo { ItemId = helmet2, HelmetId = LogicHelmetId.FromContentNumber(2) });
        config.CollectionEventInfos.Add(new LogicCollectionEventInfo { EventId = Collection, Active = true, StartDate = start - MetaDuration.FromDays(1), EndDate = start + MetaDuration.FromDays(10), Items = [car3, helmet2] });
        // An inactive event with no dates and an empty item list gives tests the case of a
        // collection with nothing to collect.
        config.CollectionEventInfos.Add(new LogicCollectionEventInfo { EventId = EmptyCollection, Active = false, Items = [] });

        // Nodes point to each other by id and not by reference, so a row may name nodes that are
        // added further down. A direction left unset, such as the right of S, has no path.
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("S"), LeftNode = Node("A"), CenterNode = Node("B") });
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("A"), CenterNode = Node("D"), RightNode = Node("C") });
        // D can be reached through A or through B, but just this branch carries a medal limit, so
        // tests can compare a gated route with a free one.
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("B"), MedalLimit = 3, CenterNode = Node("D") });
        // C sets ProPassLevelLimit where D sets LevelLimit; they are separate members, and C has
        // no way onward.
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("C"), ProPassLevelLimit = 3 });
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("D"), LevelLimit = 5, Reward = Ref(config, NodeReward) });
        config.SagaMapInfos.Add(new LogicSagaMapInfo { Id = Map, StartNode = Node("S") });
        // The reward ids are plain strings here, with no shared field, so a test must spell them
        // exactly the same.
        config.SagaRewards.Add(new LogicSagaRewards { Id = LogicSagaRewardId.FromString("CompleteMission"), Tokens = 20 });
        config.SagaRewards.Add(new LogicSagaRewards { Id = LogicSagaRewardId.FromString("CrowdFavourite"), Tokens = 40 });
        config.SagaRewards.Add(new LogicSagaRewards { Id = LogicSagaRewardId.FromString("Daredevil"), Tokens = 40 });
        config.SagaMapEventInfos.Add(new LogicSagaMapEventInfo { Id = Saga, StartDate = start - MetaDuration.FromDays(1), EndDate = start + MetaDuration.FromDays(10), StartSagaMapId = Map });
        return config;
    }

    /// <summary>
    /// The reward must already be in this same configuration, because the reference is made from
    /// the item found there.
    /// </summary>
    public static MetaRef<RewardData> Ref(SharedGameConfig config, RewardId id) => MetaRef<RewardData>.FromItem(config.RewardData[id]);

    /// <summary>A new player on the event configuration whose first tick has joined every running event.</summary>
    public static PlayerModel NewPlayer(SharedGameConfig? config = null) => TestConfigs.NewPlayer(config ?? Create());

    /// <summary>Moves the model's clock by <paramref name="by"/> and runs the events' second.</summary>
    public static void Advance(PlayerModel player, MetaDuration by)
    {
        // The clock has to move first so that the tick sees the new time. However large the step,
        // just one tick runs, so a jump of ten days is handled as a single second's work; call
        // this repeatedly to pass through the moments between.
        player.DebugTimeShift += by;
        player.Events.TickSecond(player);
    }
}
