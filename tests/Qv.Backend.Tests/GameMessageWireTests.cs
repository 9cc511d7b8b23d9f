/*
 * Pins the exact bytes of matchmaking and leaderboard messages, and what the reader does when
 * members are missing, null, empty or unknown. Bytes and Hex translate between literal hex and
 * arrays, and MetaSerialization is called directly, without the frame codec. Two directions are
 * tested: known objects have to produce the literal bytes, and hand-written bytes have to produce
 * the expected objects, including the defaults that stay when a tag never arrives.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Backend.Tests;

public sealed class GameMessageWireTests
{
    public GameMessageWireTests() => GlobalOptions.Install();

    static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Spaces in the literals just group the bytes by member and are removed before parsing.
    /// </summary>
    static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    [Fact]
    public void A_matchmaking_request_is_its_code_and_the_end_byte_and_extra_members_are_skipped()
    {
        // 0E marks an abstract struct, D8 04 is the varint 600, zigzag for code 300, and 11 ends
        // the struct.
        Assert.Equal("0ED80411", Hex(MetaSerialization.SerializeObject<MetaMessage>(new PlayerMatchmakingRequest())));
        // Tag 1 VarInt 5 and tag 2 String "ab" from a newer peer.
        Assert.IsType<PlayerMatchmakingRequest>(MetaSerialization.DeserializeObject<MetaMessage>(Bytes("0E D804 0202 0A 0C04 04 6162 11")));
    }

    [Fact]
    public void A_matchmaking_response_without_an_opponent_has_the_zero_id_no_name_and_no_data()
    {
        byte[] bytes = MetaSerialization.SerializeObject<MetaMessage>(new PlayerMatchmakingResponse());
        // 10 02: Struct tag 1 (02 02 00 11: raw id 0); 02 04 00: IsGenerated false; 0C 06 01: the null name; 0F 08 00: no data.
        Assert.Equal("0EDA04" + "1002" + "02020011" + "020400" + "0C0601" + "0F0800" + "11", Hex(bytes));
        var read = Assert.IsType<PlayerMatchmakingResponse>(MetaSerialization.DeserializeObject<MetaMessage>(bytes));
        // The null name was written with length byte 01, zigzag for -1, which keeps it apart from
        // an empty string of length 0.
        Assert.Equal((0UL, false, null, null), (read.OpponentId.Raw, read.IsGenerated, read.OpponentName, read.Data));
    }

    [Fact]
    public void A_matchmaking_response_carries_the_deck_back_intact()
    {
        // Fills the nested levels too: a list of cars, typed ids and an emblem inside the crew
        // data, so a lost member at any of these depths shows in the comparisons below.
        var response = new PlayerMatchmakingResponse
        {
            OpponentId = Shared.Values.EntityId.FromRaw(99), IsGenerated = true, OpponentName = "对手",
            Data = new MatchmakingData
            {
                DeckPower = 30,
                CarInfos = [new MatchmakingCarInfo(LogicCarId.FromString("car1"), 10, 2), new MatchmakingCarInfo(LogicCarId.FromString("car2"), 20, 3)],
                HelmetId = LogicHelmetId.FromString("helmet1"),
                CrewData = new LogicPlayerCrewData { Name = "车队", EmblemData = new LogicEmblemData { Frame = 4 } },
            },
        };
        var read = (PlayerMatchmakingResponse)MetaSerialization.DeserializeObject<MetaMessage>(MetaSerialization.SerializeObject<MetaMessage>(response))!;
        Assert.Equal((99UL, true, "对手"), (read.OpponentId.Raw, read.IsGenerated, read.OpponentName));
        // Comparing formatted texts checks the order of the cars together with id, trophies and
        // level.
        Assert.Equal(["car1:10:2", "car2:20:3"], read.Data!.CarInfos!.Select(c => $"{c.CarId}:{c.NumTrophies}:{c.Level}"));
        Assert.Equal((30, "helmet1", "车队", 4), (read.Data.DeckPower, read.Data.HelmetId!.ToString(), read.Data.CrewData!.Name, read.Data.CrewData.EmblemData!.Frame));
    }

    [Fact]
    public void A_leaderboard_request_without_its_type_asks_for_type_zero_not_none()
    {
        // DC 04 is code 302, followed at once by the end byte, so no member is set by the wire and
        // Type keeps the value a new request has.
        var read = Assert.IsType<PlayerLeaderboardsRequest>(MetaSerialization.DeserializeObject<MetaMessage>(Bytes("0E DC04 11")));
        Assert.Equal(LogicLeaderboardType.ZaveVodezeTotalScoreGlobal, read.Type);
        Assert.Null(read.Tag);
    }

    [Fact]
    public void A_leaderboard_response_writes_a_null_own_score_as_presence_zero_and_an_empty_list_with_its_element_type()
    {
        byte[] bytes = MetaSerialization.SerializeObject<MetaMessage>(new PlayerLeaderboardsResponse { Scores = [] });
        // 0F 02 00 is a nullable struct under tag 1 with presence 0. 12 04 00 0F is a collection
        // under tag 2 with count 0, and the element type is written although no element follows.
        // That is why the list reads back as empty and not as null.
        Assert.Equal("0EDE04" + "0F0200" + "1204000F" + "11", Hex(bytes));
        var read = (PlayerLeaderboardsResponse)MetaSerialization.DeserializeObject<MetaMessage>(bytes)!;
        Assert.Null(read.CurrentPlayerScore);
        Assert.Empty(read.Scores!);
    }

    [Fact]
    public void The_leaderboard_model_keeps_its_two_default_modes_unless_tag_6_arrives()
    {
        // Tag 1: a list of one string "x".
        PlayerLeaderboardModel onlyTags = MetaSerialization.DeserializeObject<PlayerLeaderboardModel>(Bytes("0F 02 1202 02 0C 02 78 11"))!;
        Assert.Equal(["x"], onlyTags.Tags!);
        // Tag 6 was absent, so the two modes the model starts with remain, each with an empty set.
        Assert.Equal([LogicGameMode.BattleArena, LogicGameMode.ZaveVodeze], onlyTags.LeaderboardRewardsCollected!.Keys);
        Assert.All(onlyTags.LeaderboardRewardsCollected.Values, set => Assert.Empty(set!));

        // Tag 6: an empty dictionary (count 0, key VarInt, value ValueCollection).
        PlayerLeaderboardModel emptyMap = MetaSerialization.DeserializeObject<PlayerLeaderboardModel>(Bytes("0F 02 130C 00 02 12 11"))!;
        Assert.Empty(emptyMap.LeaderboardRewardsCollected!);
    }
}
