/*
 * Pins the byte form of crew quest state and of two crew actions. The tests take a crew from
 * CrewQuestFixture, serialize parts of it, and compare either the top-level tags or the raw bytes,
 * then read the bytes back. Hand-written hex bodies cover input with members left out. Config
 * references resolve through the shared _config, so the same instance must build the crew and read
 * it.
 */
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewQuestWireTests
{
    /// <summary>
    /// The member flag is cast so it can serve as a serialization mask; under it, members carrying
    /// that flag are neither written nor read.
    /// </summary>
    private const MetaSerializationFlags Gdpr = (MetaSerializationFlags)MetaMemberFlags.ExcludeFromGdprExport;

    private readonly SharedGameConfig _config = CrewQuestFixture.Config();

    [Fact]
    public void A_generated_quest_model_round_trips_and_its_generator_stays_out_of_a_data_export()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 2);
        // A count other than zero makes the round trip prove that progress is carried, not just
        // rebuilt by a constructor.
        CrewQuestFixture.QuestOf(guild, QuestCondition.WinGame).CurrentCompletions = 3;

        byte[] bytes = MetaSerialization.SerializeObject(guild.Quests);
        GuildQuestModel read = MetaSerialization.DeserializeObject<GuildQuestModel>(bytes, MetaSerializationFlags.IncludeAll, _config);
        // These are the full bytes, tag 1 included, read under the narrower mask, so the reader
        // itself has to skip the generator.
        GuildQuestModel export = MetaSerialization.DeserializeObject<GuildQuestModel>(bytes, Gdpr, _config);

        ModelEquality.AssertSameState(guild.Quests!, read);
        Assert.Equal([1, 2, 3, 4], ModelWireTests.TopLevelTags(bytes));
        Assert.Equal([2, 3, 4], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(guild.Quests, Gdpr)));
        // The generator object still exists because the constructor made it; only its state stays
        // at zero.
        Assert.Equal(0UL, export.QuestRandom!.State);
        Assert.True(read.TryGetMemberState(CrewFixture.Player(1))!.MemberQuestOptions!.Values.Last()!.IsPremium);
    }

    [Fact]
    public void Quest_records_carry_the_base_tags_then_their_own()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 1);
        LogicGuildQuest quest = guild.Quests!.GuildQuests!.Values.First()!;
        LogicGuildMemberQuest option = guild.Quests.TryGetMemberState(CrewFixture.Player(1))!.MemberQuestOptions!.Values.First()!;

        // Tags 1 to 9 are shared by both quest records. The crew quest adds 51 and 52, the member
        // quest 50 to 54, so the same number above 9 can mean different members in the two types.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 51, 52], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(quest)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 50, 51, 52, 53, 54], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(option)));
        Assert.Equal([1, 2, 3, 4, 5], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(new LogicGuildMemberQuestState())));
        Assert.Equal([1, 2, 3], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(new LogicGuildQuestMemberStatus())));
    }

    [Fact]
    public void Bodies_with_members_left_out_read_as_constructed()
    {
        // A quest model holding only its end byte.
        GuildQuestModel empty = FromBody<GuildQuestModel>("02" + "11", _config);
        Assert.Empty(empty.GuildQuests!);
        Assert.Empty(empty.GuildMemberQuestStates!);
        Assert.Equal(MetaTime.Epoch, empty.GuildQuestGenerationTimestamp);
        // A crew quest without tag 51 has no status map at all.
        Assert.Null(FromBody<LogicGuildQuest>("02" + "0206" + "06" + "11", _config).MemberStatuses);
        // An empty received map: count 0, key type String, value type NullableStruct.
        Assert.Contains("1304" + "00" + "0C0F", Body(new LogicGuildMemberQuestState()), StringComparison.Ordinal);
    }

    [Fact]
    public void Crew_actions_carry_their_codes_under_their_roots()
    {
        var report = new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.WinGame, LogicGameMode.None, 2);
        byte[] bytes = MetaSerialization.SerializeObject<GuildClientAction>(report);

        // Code 2214, then tag 2 holds the VarInt of -1 for no mode.
        Assert.Equal("0E" + "CC22", Hex(bytes.AsSpan(0, 3)));
        // Zigzag coding maps -1 to 1, hence the value byte 01 after type 02 and tag 2 (04).
        Assert.Contains("0204" + "01", Hex(bytes), StringComparison.Ordinal);
        Assert.IsType<GuildCheckAndIncrementQuestConditionsAction>(MetaSerialization.DeserializeObject<CrewActionBase>(bytes));

        byte[] tokens = MetaSerialization.SerializeObject<GuildServerAction>(new CrewMemberContributeTokens(CrewFixture.Player(1), 5));
        // Code 2219 doubles to 4438 under zigzag, which splits into the bytes D6 22.
        Assert.Equal("0E" + "D622", Hex(tokens.AsSpan(0, 3)));
        Assert.IsType<CrewMemberContributeTokens>(MetaSerialization.DeserializeObject<GuildServerAction>(tokens));
        // The same bytes must fail under the client root: a server action cannot be read as a
        // client one, and the error names the code 2219.
        var e = Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<GuildClientAction>(tokens));
        Assert.Contains("2219", e.Message, StringComparison.Ordinal);
    }
}
