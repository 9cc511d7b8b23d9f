/*
 * Checks the serialized form of quests: a full round trip, what a data export leaves out, and
 * which member tags are written. The player's quests are generated by a real quest tick, so the
 * bytes hold generated content and not just defaults.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class QuestWireTests
{
    /// <summary>
    /// The cast lets a member flag serve as a serialization flag, selecting the mode that leaves
    /// out members marked with it.
    /// </summary>
    private const MetaSerializationFlags Gdpr = (MetaSerializationFlags)MetaMemberFlags.ExcludeFromGdprExport;

    private readonly SharedGameConfig _config = QuestFixture.Create(MetaDuration.FromDays(15));

    [Fact]
    public void A_generated_quest_model_round_trips_and_its_generator_stays_out_of_a_data_export()
    {
        PlayerModel player = QuestFixture.Player(_config);
        player.Quests.TickQuestSecond(player);
        player.Quests.DailyQuests!.Values.First().CurrentCompletions = 2;

        byte[] bytes = MetaSerialization.SerializeObject(player.Quests);
        PlayerQuestModel read = MetaSerialization.DeserializeObject<PlayerQuestModel>(bytes, MetaSerializationFlags.IncludeAll, _config);
        PlayerQuestModel export = MetaSerialization.DeserializeObject<PlayerQuestModel>(bytes, Gdpr, _config);

        // This session value is copied over before the comparison, so the bytes are not expected
        // to carry it.
        read.NewDailyQuestsGeneratedThisSession = player.Quests.NewDailyQuestsGeneratedThisSession;
        ModelEquality.AssertSameState(player.Quests, read);
        // The exclusion works in both directions: reading full bytes with the flag leaves the
        // generator's state at 0, and writing with it omits tag 4.
        Assert.Equal(0UL, export.QuestRandom!.State);
        Assert.Equal(player.Quests.DailyQuests.Keys, export.DailyQuests!.Keys);
        Assert.DoesNotContain(4, ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(player.Quests, Gdpr)));
    }

    /// <summary>
    /// The derived quest adds 50 and 51 after the base tags 1 to 9, so the base layout is the same
    /// in both types.
    /// </summary>
    [Fact]
    public void A_battle_pass_quest_carries_the_base_tags_then_its_own()
    {
        LogicBattlePassQuest quest = QuestFixture.Quest(_config, "win", "unique", gameMode: LogicGameMode.None);

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 50, 51], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(quest)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(new LogicQuest())));
    }
}
