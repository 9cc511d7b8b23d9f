/*
 * Pins how crew data crosses the wire: guild leaderboard, create, search, invite and transaction
 * messages, member actions, timeline updates, invite codes and crew id texts. Messages go through
 * RoundTrip, which encodes and decodes a whole frame payload, while action tests call
 * MetaSerialization directly to look at codes and roots, and timeline tests call CrewWire for
 * operation lists. The constructor installs the global serializer options before a test body runs.
 * Expected hex strings and codes are written out literally, so a changed type code or member tag
 * fails here even when both directions still agree with each other.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Backend.Tests;

using Qv.Shared.Collections;

public sealed class CrewWireTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs many times in one process and
    /// Install has to tolerate repeated calls.
    /// </summary>
    public CrewWireTests() => GlobalOptions.Install();

    static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// The players here share kind 1 and differ by number, so two ids are equal exactly when n is.
    /// </summary>
    static EntityId Player(ulong n) => EntityId.Create(new EntityKind(1), n);

    /// <summary>
    /// Encodes and decodes through FrameCodec, so the payload checks run as well as the serializer.
    /// IsType demands exactly T, not a subclass, which also proves that the type code led back to
    /// the same class.
    /// </summary>
    static T RoundTrip<T>(T message) where T : MetaMessage =>
        Assert.IsType<T>(FrameCodec.Decode(new ArraySegment<byte>(FrameCodec.Encode(message))));

    [Fact]
    public void The_crew_board_messages_take_codes_500_and_501_and_the_empty_answer_has_an_empty_row()
    {
        // AbstractStruct (0E), code 500 as a zigzag varint (E8 07), Type under tag 1: VarInt (02 02) 12 (zigzag 18), end.
        Assert.Equal("0EE807" + "020218" + "11", Hex(MetaSerialization.SerializeObject<MetaMessage>(new GuildLeaderboardsRequest { Type = LogicLeaderboardType.CrewTotalTrophies })));
        // The empty answer still carries a score row, with rank 0, and a list with no entries;
        // neither comes back as null.
        GuildLeaderboardsResponse empty = RoundTrip(GuildLeaderboardsResponse.Empty);
        Assert.Equal((0, 0), (empty.CurrentCrewScore!.Rank, empty.Scores!.Count));
        var rows = new GuildLeaderboardsResponse
        {
            CurrentCrewScore = new GuildScore(Player(5), 2, 900, "夜猫子", null, 3),
            Scores = [new GuildScore(Player(6), 1, 1200, "Early Birds", new LogicEmblemData { Frame = 2 }, 15), new GuildScore(Player(5), 2, 900, "夜猫子", null, 3)],
        };
        // The rows mix non-ASCII names with a null and a filled emblem. The comparison below
        // covers rank, score, name and member count, and the order of the rows; the emblem has to
        // decode but its frame is not compared.
        GuildLeaderboardsResponse read = RoundTrip(rows);
        Assert.Equal(["1:1200:Early Birds:15", "2:900:夜猫子:3"], read.Scores!.Select(s => $"{s.Rank}:{s.Score}:{s.CrewName}:{s.MemberCount}"));
    }

    /// <summary>
    /// Pairs an instance of each listed action with its wire code. Codes 9000 to 9004 are the
    /// member changes and 9100 to 9101 the role edit and the kick; peers find the type by this
    /// number, so it has to stay with its class.
    /// </summary>
    public static TheoryData<CrewActionBase, int> MemberActions => new()
    {
        { new GuildMemberAdd { PlayerId = Player(1), MemberInstanceId = 3, PlayerData = new GuildMemberPlayerData { DisplayName = "甲", NumTrophies = 40 } }, 9000 },
        { new GuildMemberRemove { PlayerId = Player(1) }, 9001 },
        { new GuildMemberKickedByServer { PlayerId = Player(1) }, 9002 },
        { new GuildMemberPlayerDataUpdate { PlayerId = Player(1), PlayerData = new GuildMemberPlayerData { PassLevel = 4 } }, 9003 },
        { new GuildMemberIsOnlineUpdate { PlayerId = Player(1), IsOnline = true }, 9004 },
        { new GuildMemberEditRole(Player(2), GuildMemberRole.Leader, new OrderedDictionary<EntityId, GuildMemberRole> { [Player(1)] = GuildMemberRole.MiddleTier, [Player(2)] = GuildMemberRole.Leader }), 9100 },
        { new GuildMemberKick(Player(2), "rest"), 9101 },
    };

    [Theory]
    [MemberData(nameof(MemberActions))]
    public void Member_actions_travel_under_the_crew_action_root_with_their_codes(CrewActionBase action, int code)
    {
        // The variable's static type is CrewActionBase, so the serializer writes the abstract
        // form: the 0E byte, the code, then the members.
        byte[] bytes = MetaSerialization.SerializeObject(action);
        Assert.Equal(0x0E, bytes[0]);
        // The code as a zigzag varint of two bytes.
        Assert.Equal(code, ((bytes[1] & 0x7F) | (bytes[2] << 7)) >> 1);
        CrewActionBase read = MetaSerialization.DeserializeObject<CrewActionBase>(bytes);
        Assert.Equal(action.GetType(), read.GetType());
        // Comparing a second serialization covers the written members of each action type without
        // naming them one by one.
        Assert.Equal(Hex(bytes), Hex(MetaSerialization.SerializeObject(read)));
    }

    [Fact]
    public void A_server_member_action_is_no_client_action_and_a_client_one_reads_under_both_roots()
    {
        byte[] add = MetaSerialization.SerializeObject<GuildServerAction>(new GuildMemberAdd { PlayerId = Player(1) });
        // The server action's code under the client root is refused by its code.
        byte[] asClient = [.. add];
        // ThrowsAny accepts any exception type, so the check that matters is the next one: the
        // message has to name the refused code 9000.
        var error = Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<GuildClientAction>(asClient));
        Assert.Contains("9000", error.Message);
        byte[] kick = MetaSerialization.SerializeObject<GuildClientAction>(new GuildMemberKick(Player(2), null));
        // The bytes hold the action's code but not the root they were written under, so a kick
        // written as a client action can be read through the shared base.
        Assert.IsType<GuildMemberKick>(MetaSerialization.DeserializeObject<CrewActionBase>(kick));
    }

    [Fact]
    public void A_timeline_update_keeps_ticks_as_empty_operations_and_actions_beside_their_invoking_player()
    {
        // Two operations without an action surround one with an action, so a tick that was dropped
        // or merged would shift the list and fail the tick pattern below.
        var operations = new List<CrewTimelineOperation>
        {
            new(),
            new() { Action = new CrewCreateFeedMessage(Player(3), FeedMessageType.ShoutMessage, ["甲", "你好"]), InvokingPlayerId = Player(3) },
            new(),
        };
        byte[] encoded = CrewWire.EncodeOperations(operations, 1);
        // Decoding takes a game config and the same trailing number that was given to the encoder.
        List<CrewTimelineOperation> read = CrewWire.DecodeOperations(encoded, new SharedGameConfig(), 1);
        Assert.Equal([true, false, true], read.Select(o => o.IsTick));
        var shout = Assert.IsType<CrewCreateFeedMessage>(read[1].Action);
        Assert.Equal((Player(3), "你好"), (read[1].InvokingPlayerId, shout.Parameters![1]));
        // The invoking player is never part of the action itself.
        Assert.Equal(EntityId.None, shout.InvokingPlayerId);
        // The already encoded operations travel as bytes inside the update. The checksum
        // 0xDEADBEEF is above int.MaxValue, so it shows that the full unsigned 32-bit range
        // survives.
        CrewTimelineUpdate message = RoundTrip(new CrewTimelineUpdate { ChannelId = 1, Operations = encoded, FinalChecksum = 0xDEADBEEF, StartTick = 5, StartOperation = 2 });
        Assert.Equal((0xDEADBEEFu, 5, 2), (message.FinalChecksum, message.StartTick, message.StartOperation));
    }

    [Fact]
    public void An_enqueue_request_without_its_list_or_with_too_many_actions_is_a_protocol_error()
    {
        // A missing list is a protocol error, not an empty list and not a null reference failure.
        Assert.Throws<ProtocolException>(() => CrewWire.DecodeActions(null, new SharedGameConfig(), 1));
        // One action more than the limit, the smallest count that has to be refused.
        var many = Enumerable.Range(0, CrewWire.MaxOperationsPerMessage + 1).Select(_ => (CrewActionBase)new GuildMemberKick(Player(2), null)).ToList();
        Assert.Throws<ProtocolException>(() => CrewWire.DecodeActions(CrewWire.EncodeActions(many, 1), new SharedGameConfig(), 1));
        // These two bytes start with the abstract struct marker instead of a list; malformed input
        // has to surface as ProtocolException too.
        Assert.Throws<ProtocolException>(() => CrewWire.DecodeActions([0x0E, 0x7F], new SharedGameConfig(), 1));
    }

    [Fact]
    public void Request_and_answer_messages_keep_their_fields()
    {
        CrewCreateRequest create = RoundTrip(new CrewCreateRequest { RequestId = 7, Params = new GuildCreationRequestParams { DisplayName = "夜猫子车队", JoinType = GuildJoinType.InviteOnly, SearchTags = [GuildSearchTag.Cows], TrophyRequirement = 100 } });
        // Params has to come back as its concrete type with its values, so the nested object's
        // type has to be recoverable from the bytes.
        var parameters = Assert.IsType<GuildCreationRequestParams>(create.Params);
        Assert.Equal((7, "夜猫子车队", GuildJoinType.InviteOnly, 100), (create.RequestId, parameters.DisplayName, parameters.JoinType, parameters.TrophyRequirement));
        GuildSearchResponse search = RoundTrip(new GuildSearchResponse { RequestId = 3, Results = [new GuildDiscoveryInfo(Player(9), "Owls", 4, 15)] });
        Assert.Equal("Owls", ((GuildDiscoveryInfo)search.Results![0]).DisplayName);
        CrewInspectInviteResponse invite = RoundTrip(new CrewInspectInviteResponse
        {
            RequestId = 4,
            Invite = new CrewInviteInfo { GuildId = Player(9), InviteId = 2, InviteCode = "ABCDEFGHJKLM", Inviter = new GuildInviterAvatar { DisplayName = "甲" } },
        });
        Assert.Equal((2, "甲"), (invite.Invite!.InviteId, ((GuildInviterAvatar)invite.Invite.Inviter!).DisplayName));
        // Both halves of a transaction travel in one answer, each beside its own action id. The
        // finalizing action is sent with no members set, and the ids 8 and 9 differ so that
        // swapped fields would show.
        CrewTransactionResponse response = RoundTrip(new CrewTransactionResponse
        {
            RequestId = 5,
            Committed = true,
            InitiatingAction = new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = 20 },
            InitiatingActionId = 8,
            FinalizingAction = new ChooseAndSendCrewMemberQuest.FinalizingPlayerAction(),
            FinalizingActionId = 9,
        });
        Assert.Equal((20, 8, 9), (((ChooseAndSendCrewMemberQuest.InitiatingPlayerAction)response.InitiatingAction!).GemCost, response.InitiatingActionId, response.FinalizingActionId));
    }

    [Fact]
    public void Invite_codes_are_twelve_characters_whose_check_character_catches_a_typo_or_a_swap()
    {
        string code = CrewInviteCodes.Generate();
        Assert.Equal(12, code.Length);
        // Format adds two hyphens and the test lowers the letters; Normalize has to undo both and
        // give back the stored twelve characters.
        Assert.Equal(code, CrewInviteCodes.Normalize(CrewInviteCodes.Format(code).ToLowerInvariant()));
        Assert.Matches("^[0-9A-Z]{4}-[0-9A-Z]{4}-[0-9A-Z]{4}$", CrewInviteCodes.Format(code));
        // Refusal is a null result, not an exception: here for eleven characters, then thirteen,
        // then null, then an O in the last place, a letter missing from the alphabet in the next
        // test.
        Assert.Null(CrewInviteCodes.Normalize(code[..11]));
        Assert.Null(CrewInviteCodes.Normalize(code + "2"));
        Assert.Null(CrewInviteCodes.Normalize(null));
        Assert.Null(CrewInviteCodes.Normalize(code[..11] + "O"));
    }

    [Fact]
    public void Every_single_wrong_character_and_every_neighbour_swap_but_2_with_Z_is_caught()
    {
        const string alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
        // Every letter is tried at every place; many codes, so the swaps meet most pairs of letters.
        for (int round = 0; round < 200; round++)
        {
            // A code has 12 places and 31 wrong characters for each, so a round tries 372 altered
            // codes, and 200 rounds try 74400.
            char[] code = CrewInviteCodes.Generate().ToCharArray();
            for (int i = 0; i < code.Length; i++)
            {
                char kept = code[i];
                foreach (char wrong in alphabet)
                {
                    if (wrong == kept)
                        continue;
                    code[i] = wrong;
                    Assert.Null(CrewInviteCodes.Normalize(new string(code)));
                }
                // Puts the right character back before moving on, so that a tried code differs
                // from the valid one in exactly one place.
                code[i] = kept;
            }
            for (int i = 0; i + 1 < code.Length; i++)
            {
                // Swapping two equal characters leaves a valid code, so there is nothing to
                // refuse. 2 and Z are the first and last of the 32 characters, and that pair is
                // left out as the one swap the check does not promise to catch.
                if (code[i] == code[i + 1] || (code[i] is ('2' or 'Z') && code[i + 1] is ('2' or 'Z')))
                    continue;
                (code[i], code[i + 1]) = (code[i + 1], code[i]);
                Assert.Null(CrewInviteCodes.Normalize(new string(code)));
                (code[i], code[i + 1]) = (code[i + 1], code[i]);
            }
        }
    }


    [Fact]
    public void A_crew_id_text_is_ten_base_59_digits_of_the_ids_value()
    {
        // Value 0 gives ten zeros although the kind is 2, so the kind is not part of the text and
        // short values are padded on the left.
        Assert.Equal("0000000000", CrewIdText.Of(EntityId.Create(new EntityKind(2), 0)));
        // The digit for one is written 2, so the digits are not simply the usual numerals.
        Assert.Equal("0000000002", CrewIdText.Of(EntityId.Create(new EntityKind(2), 1)));
        // 59 is one times 59 plus zero, hence the digit for one, 2, followed by 0.
        Assert.Equal("0000000020", CrewIdText.Of(EntityId.Create(new EntityKind(2), 59)));
        // The largest value an id can hold still fits in ten digits, so the text has a fixed
        // length.
        Assert.Equal(10, CrewIdText.Of(EntityId.Create(new EntityKind(2), EntityId.ValueMask)).Length);
    }
}
