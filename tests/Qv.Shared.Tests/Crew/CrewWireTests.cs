/*
 * Pins the byte form of the crew model, its members, feed and edit action, including which members
 * each serialization mask lets through. BusyCrew supplies a crew with many members moved off their
 * defaults, so a dropped or skipped value shows up. Mask tests compare top-level tags and
 * rewritten bytes; the others read hand-built bodies or check type codes under the polymorphic
 * roots. A changed tag, flag or code fails here before it can break stored or transmitted data.
 */
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;
using static Qv.Shared.Crew.GuildMemberRole;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewWireTests
{
    private const MetaSerializationFlags Gdpr = (MetaSerializationFlags)MetaMemberFlags.ExcludeFromGdprExport;

    private readonly SharedGameConfig _config = CrewFixture.Config();

    /// <summary>
    /// Builds two members, a leader and a low-tier one, with most of the extras on the second.
    /// Several tests rely on these values, such as the instance id 2 and the online flag, so
    /// changing one here can break or weaken a test elsewhere.
    /// </summary>
    private GuildModel BusyCrew()
    {
        GuildModel guild = CrewFixture.Crew(_config, Leader, LowTier);
        guild.SearchTags = [GuildSearchTag.Chill, GuildSearchTag.Zuz];
        guild.JoinType = GuildJoinType.InviteOnly;
        guild.TrophyRequirement = 250;
        guild.Emblem = new LogicEmblemData { Illustration = 4 };
        guild.RunningMemberInstanceId = 2;
        guild.IsNameSearchValid = true;
        guild.PendingKicks!.Add(CrewFixture.Player(9), new CrewPendingKick { KickerPlayerId = CrewFixture.Player(1), KickedAt = CrewFixture.Start });
        GuildMember second = guild.Members![CrewFixture.Player(2)]!;
        second.IsOnline = true;
        second.TokensToClaim = 12;
        second.Statistics = new PlayerStatistics();
        second.Invites!.Add(1, new CrewInviteState { InviteCode = "ABCD-EFGH-IJKL", NumMaxUsages = 3 });
        // The tick moves CurrentTick away from 0, which lets a later test tell a skipped value
        // from one that was read.
        guild.Tick();
        guild.Feed!.CreateNewMessage(guild, CrewFixture.Player(2), FeedMessageType.ShoutMessage, ["hello"]);
        // One message has parameters and one has null, so both forms of the parameter list pass
        // through each round trip.
        guild.Feed.CreateNewMessage(guild, CrewFixture.Player(1), FeedMessageType.JoinedGuild, null);
        return guild;
    }

    /// <summary>
    /// Network and checksum agree and leave out tags 4 and 9 to 13. Persisted leaves out 1, 2 and
    /// 105 instead. The export mask drops none of the crew's own tags.
    /// </summary>
    public static TheoryData<MetaSerializationFlags, int[]> CrewMasks => new()
    {
        { MetaSerializationFlags.IncludeAll, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 100, 101, 102, 103, 104, 105, 106] },
        { MetaSerializationFlags.SendOverNetwork, [1, 2, 3, 5, 6, 7, 8, 100, 101, 102, 103, 104, 105, 106] },
        { MetaSerializationFlags.ComputeChecksum, [1, 2, 3, 5, 6, 7, 8, 100, 101, 102, 103, 104, 105, 106] },
        { MetaSerializationFlags.Persisted, [3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 100, 101, 102, 103, 104, 106] },
        { Gdpr, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 100, 101, 102, 103, 104, 105, 106] },
    };

    [Theory]
    [MemberData(nameof(CrewMasks))]
    public void A_crew_writes_the_members_its_mask_allows_and_reads_back_the_same_bytes(MetaSerializationFlags mask, int[] tags)
    {
        GuildModel guild = BusyCrew();

        byte[] bytes = MetaSerialization.SerializeObject(guild, mask);
        GuildModel read = MetaSerialization.DeserializeObject<GuildModel>(bytes, mask, _config);

        Assert.Equal(tags, ModelWireTests.TopLevelTags(bytes));
        // Writing the read crew again and comparing bytes works under any mask, because values the
        // mask skips appear on neither side. Full state can be compared only when everything was
        // written.
        Assert.Equal(Hex(bytes), Hex(MetaSerialization.SerializeObject(read, mask)));
        Assert.Equal(guild.Members!.Keys, read.Members!.Keys);
        // The key and the member's own PlayerId must agree after reading, whatever the mask left
        // out.
        Assert.All(read.Members, entry => Assert.Equal(entry.Key, entry.Value!.PlayerId));
        if (mask == MetaSerializationFlags.IncludeAll)
        {
            // The config is assigned by hand so that it cannot make the two crews differ in the
            // comparison.
            read.GameConfig = _config;
            ModelEquality.AssertSameState(guild, read);
        }
    }

    /// <summary>
    /// For a member, the network mask drops tags 4, 5, 6 and 9, persisted drops only 1, and the
    /// export mask drops only 6.
    /// </summary>
    public static TheoryData<MetaSerializationFlags, int[]> MemberMasks => new()
    {
        { MetaSerializationFlags.IncludeAll, [1, 2, 3, 4, 5, 6, 7, 8, 9, 101, 102, 103, 201, 202, 203, 204, 301, 302, 303, 304, 401] },
        { MetaSerializationFlags.SendOverNetwork, [1, 2, 3, 7, 8, 101, 102, 103, 201, 202, 203, 204, 301, 302, 303, 304, 401] },
        { MetaSerializationFlags.Persisted, [2, 3, 4, 5, 6, 7, 8, 9, 101, 102, 103, 201, 202, 203, 204, 301, 302, 303, 304, 401] },
        { Gdpr, [1, 2, 3, 4, 5, 7, 8, 9, 101, 102, 103, 201, 202, 203, 204, 301, 302, 303, 304, 401] },
    };

    [Theory]
    [MemberData(nameof(MemberMasks))]
    public void A_member_writes_the_members_its_mask_allows(MetaSerializationFlags mask, int[] tags)
    {
        GuildMember member = BusyCrew().Members![CrewFixture.Player(2)]!;

        Assert.Equal(tags, ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(member, mask)));
    }

    [Fact]
    public void Member_player_data_carries_every_member_under_every_mask_and_reads_back()
    {
        GuildMemberPlayerData data = CrewFixture.Data("Mei", trophies: 420, passLevel: 3);
        data.GuildQuestsLastParticipationTime = CrewFixture.Start;

        // No mask filters this type, so a new member marked with an exclusion flag would fail
        // here.
        foreach (MetaSerializationFlags mask in new[] { MetaSerializationFlags.IncludeAll, MetaSerializationFlags.SendOverNetwork, MetaSerializationFlags.Persisted, Gdpr })
            Assert.Equal([1, 101, 102, 103, 104, 105, 106, 107, 108], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(data, mask)));
        GuildMemberPlayerData read = MetaSerialization.DeserializeObject<GuildMemberPlayerData>(MetaSerialization.SerializeObject(data));
        ModelEquality.AssertSameState(data, read);
    }

    [Fact]
    public void Feed_records_have_their_byte_forms()
    {
        // Presence 1; tag 1 as a value collection: count 0, element type NullableStruct; end.
        Assert.Equal("021202000F11", Body(new GuildFeedModel()));
        // A message without parameters: tag 4 carries the count -1 and nothing more.
        var message = new BaseFeedMessage { PlayerWhoTriggeredMessage = EntityId.FromRaw(5), MessageType = FeedMessageType.ShoutMessage, Timestamp = MetaTime.FromMillisecondsSinceEpoch(1) };
        // The entity id 5 is written as 05, without zigzag, while the timestamp 1 becomes 02 and
        // the message type 26 becomes 34.
        Assert.Equal("02" + "1002" + "02020511" + "0204" + "34" + "1006" + "02020211" + "1208" + "01" + "11", Body(message));
        Assert.Null(FromBody<BaseFeedMessage>(Body(message)).Parameters);
        // Any message type reads back as its number.
        Assert.Equal((FeedMessageType)29, FromBody<BaseFeedMessage>("02" + "0204" + "3A" + "11").MessageType);
    }

    [Fact]
    public void An_empty_crew_has_its_byte_form_and_a_members_map_keeps_its_element_types()
    {
        var guild = new GuildModel { SearchTags = [GuildSearchTag.Cows] };

        string body = Body(guild, MetaSerializationFlags.SendOverNetwork | MetaSerializationFlags.Persisted);

        // Tag 8: count 0, key type Struct, value type NullableStruct.
        Assert.Contains("1310" + "00" + "100F", body, StringComparison.Ordinal);
        // Tag 101: one element of type VarInt, Cows (11).
        Assert.Contains("12CA01" + "02" + "02" + "16", body, StringComparison.Ordinal);
        // Reading uses the same two flags as writing. Quests and the feed come back non-null.
        GuildModel read = FromBody<GuildModel>(body, flags: MetaSerializationFlags.SendOverNetwork | MetaSerializationFlags.Persisted);
        Assert.Empty(read.Members!);
        Assert.NotNull(read.Quests);
        Assert.Empty(read.Feed!.FeedMessages!);
    }

    [Fact]
    public void Skipped_members_keep_their_constructor_values()
    {
        GuildModel guild = BusyCrew();
        byte[] bytes = MetaSerialization.SerializeObject(guild);

        // The bytes hold every member; each reader skips what its mask excludes and leaves the
        // constructor's value. That is why the online flag is false in the stored form and the
        // invites are empty in the network form.
        GuildModel network = MetaSerialization.DeserializeObject<GuildModel>(bytes, MetaSerializationFlags.SendOverNetwork, _config);
        GuildModel stored = MetaSerialization.DeserializeObject<GuildModel>(bytes, MetaSerializationFlags.Persisted, _config);

        Assert.Equal((0, false, CrewLifecyclePhase.WaitingForSetup), (network.RunningMemberInstanceId, network.IsNameSearchValid, network.LifecyclePhase));
        Assert.Empty(network.PendingKicks!);
        Assert.Empty(network.Members![CrewFixture.Player(2)]!.Invites!);
        Assert.Equal((0, MetaTime.Epoch), (stored.CurrentTick, stored.TimeAtFirstTick));
        Assert.False(stored.Members![CrewFixture.Player(2)]!.IsOnline);
        Assert.Equal(2, stored.RunningMemberInstanceId);
    }

    [Fact]
    public void The_session_form_of_a_crew_is_code_2_under_the_crew_model_root()
    {
        GuildModel guild = BusyCrew();

        byte[] bytes = MetaSerialization.SerializeObject<ICrewModelBase>(guild);
        // Zigzag doubles the code, so 04 is code 2. The member and its player data below both have
        // code 1, each under its own root.
        Assert.Equal("0E04", Hex(bytes.AsSpan(0, 2)));
        Assert.IsType<GuildModel>(MetaSerialization.DeserializeObject<ICrewModelBase>(bytes, resolver: _config));
        Assert.Equal("0E02", Hex(MetaSerialization.SerializeObject<ICrewMemberBase>(guild.Members![CrewFixture.Player(1)]!).AsSpan(0, 2)));
        Assert.Equal("0E02", Hex(MetaSerialization.SerializeObject<ICrewMemberPlayerDataBase>(CrewFixture.Data("x")).AsSpan(0, 2)));
    }

    [Fact]
    public void An_oversized_member_count_fails_before_anything_is_read()
    {
        // Tag 8 with the count 100000 and no entries.
        string body = "02" + "1310" + "C09A0C" + "100F" + "11";

        var e = Assert.ThrowsAny<Exception>(() => FromBody<GuildModel>(body));
        // ToString includes inner exceptions, so the text is found even if the reader wraps the
        // error.
        Assert.Contains("Invalid value collection size 100000", e.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_crew_edit_action_round_trips_under_every_crew_action_root()
    {
        var update = new GuildDataUpdate("Road Kings", new LogicEmblemData { Frame = 1 }, 10, [GuildSearchTag.Top], GuildJoinType.Open);

        // Both roots must write the same code, 2237, so bytes written under the client root can be
        // read under the base root.
        foreach (byte[] bytes in new[] { MetaSerialization.SerializeObject<GuildClientAction>(update), MetaSerialization.SerializeObject<CrewActionBase>(update) })
        {
            Assert.Equal("0E" + "FA22", Hex(bytes.AsSpan(0, 3)));
            GuildDataUpdate read = Assert.IsType<GuildDataUpdate>(MetaSerialization.DeserializeObject<CrewActionBase>(bytes));
            ModelEquality.AssertSameState(update, read);
        }
        Assert.Equal([1, 2, 3, 4, 5], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(update)));
    }

    [Fact]
    public void A_crew_without_members_or_with_a_null_member_is_refused_and_foreign_codes_fail()
    {
        // Tag 8 as the count -1; then one entry whose member is absent (presence 0).
        var noMap = Assert.ThrowsAny<Exception>(() => FromBody<GuildModel>("02" + "1310" + "01" + "11"));
        var nullMember = Assert.ThrowsAny<Exception>(() => FromBody<GuildModel>("02" + "1310" + "02" + "100F" + "02020511" + "00" + "11"));
        Assert.Contains("no Members", noMap.ToString(), StringComparison.Ordinal);
        Assert.Contains("is null after reading", nullMember.ToString(), StringComparison.Ordinal);
        // Leaving tag 8 out altogether is accepted: the constructor's empty map stays in place.
        // Only an explicit null is an error.
        Assert.Empty(FromBody<GuildModel>("02" + "11").Members!);

        // Code 1 is not a crew model under this root, where the crew has code 2.
        var e = Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<ICrewModelBase>(Parse("0E0211")));
        Assert.Contains("1", e.Message, StringComparison.Ordinal);
        // Byte 14 is 10 after zigzag; the search tag is kept as that plain number.
        Assert.Equal((GuildSearchTag)10, FromBody<GuildModel>("02" + "12CA01" + "02" + "02" + "14" + "11").SearchTags![0]);
    }
}
