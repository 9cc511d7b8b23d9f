/*
 * Checks which feed messages a crew member may post and how crew records are written and read
 * back. The constructor builds a crew of two, with feed types that are enabled, disabled or given
 * no entry, and the posting tests run CrewCreateFeedMessage against it. A post has to pass its
 * checks on sender, type and parameters before anything reaches the feed. The later tests
 * serialize creation, discovery, search and inviter records, and compare their tags and the values
 * that come back.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;
using static Qv.Shared.Crew.GuildMemberRole;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewFeedMessageTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own crew and an empty feed.
    /// </summary>
    private readonly GuildModel _crew;

    public CrewFeedMessageTests()
    {
        SharedGameConfig config = CrewFixture.Config();
        foreach (FeedMessageType type in new[] { FeedMessageType.ShoutMessage, FeedMessageType.EmojiMessage, FeedMessageType.ComposedMessage, FeedMessageType.LevelUp })
            config.GuildFeedInfos.Add(new LogicGuildFeedInfo { Id = LogicGuildFeedInfoId.FromString(type.ToString()), Enabled = true });
        // Present but disabled, which gives a different error from a type with no entry, such as
        // UnlockedCar in the cases below.
        config.GuildFeedInfos.Add(new LogicGuildFeedInfo { Id = LogicGuildFeedInfoId.FromString(nameof(FeedMessageType.StickerMessage)), Enabled = false });
        _crew = CrewFixture.Crew(config, Leader, LowTier);
    }

    /// <summary>
    /// The character is one char but three bytes in UTF-8. Text(50) is thus 150 bytes, and its
    /// acceptance shows that limits count characters and not bytes.
    /// </summary>
    private static string Text(int length) => new('字', length);

    /// <summary>
    /// Expected results follow these limits: a shout needs a second parameter of 1 to 50
    /// characters, a parameter may have 64 characters, and a message may have eight parameters. The
    /// sticker with nine parameters is called invalid and not disabled, so the parameter count is
    /// checked before the enabled flag. Player 9 is not in the crew.
    /// </summary>
    public static TheoryData<FeedMessageType, string?[]?, int, string> Cases => new()
    {
        { FeedMessageType.ShoutMessage, ["Mei", Text(50)], 1, "Success" },
        { FeedMessageType.ShoutMessage, ["Mei", Text(51)], 1, "InvalidGuildChatMessage" },
        { FeedMessageType.ShoutMessage, ["Mei"], 1, "InvalidGuildChatMessage" },
        { FeedMessageType.ShoutMessage, ["Mei", ""], 1, "InvalidGuildChatMessage" },
        { FeedMessageType.ShoutMessage, null, 1, "InvalidGuildChatMessage" },
        { FeedMessageType.EmojiMessage, ["Mei", "emoji_3", "x"], 1, "Success" },
        { FeedMessageType.EmojiMessage, null, 1, "Success" },
        { FeedMessageType.ComposedMessage, ["Mei", "a", "b", "c", "d", "e", "f", "g"], 1, "Success" },
        { FeedMessageType.ComposedMessage, ["Mei", "a", "b", "c", "d", "e", "f", "g", "h"], 1, "InvalidGuildChatMessage" },
        { FeedMessageType.LevelUp, [Text(64)], 1, "Success" },
        { FeedMessageType.LevelUp, [Text(65)], 1, "InvalidGuildChatMessage" },
        { FeedMessageType.StickerMessage, ["Mei", "sticker"], 1, "GuildFeedMessageIsDisabled" },
        { FeedMessageType.StickerMessage, ["Mei", "s", "s", "s", "s", "s", "s", "s", "s"], 1, "InvalidGuildChatMessage" },
        { FeedMessageType.UnlockedCar, ["Mei"], 1, "NoSuchGuildFeedMessage" },
        { (FeedMessageType)29, ["Mei"], 1, "NoSuchGuildFeedMessage" },
        { FeedMessageType.ShoutMessage, ["Gone", "hi"], 9, "NoSuchGuildMember" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Feed_messages_are_checked_before_they_are_stored(FeedMessageType type, string?[]? parameters, int player, string expected)
    {
        var post = new CrewCreateFeedMessage(CrewFixture.Player(player), type, parameters!) { InvokingPlayerId = CrewFixture.Player(player) };

        Assert.Equal(expected, post.Execute(_crew, commit: false).Name);
        Assert.Equal(expected, post.Execute(_crew, commit: true).Name);

        // Both runs have happened by now, so a count of one also shows that the dry run stored
        // nothing.
        Assert.Equal(expected == "Success" ? 1 : 0, _crew.Feed!.FeedMessages!.Count);
    }

    [Fact]
    public void A_post_naming_another_member_is_stored_under_its_sender_and_no_member_posts_a_membership_event()
    {
        // The constructor names player 1 but player 2 invokes the action. The stored sender must
        // be the invoker, or a member could post in the leader's name.
        var post = new CrewCreateFeedMessage(CrewFixture.Player(1), FeedMessageType.ShoutMessage, ["Mei", "I am the leader"]) { InvokingPlayerId = CrewFixture.Player(2) };
        Assert.True(post.Execute(_crew, commit: true).IsSuccess);
        Assert.Equal(CrewFixture.Player(2), _crew.Feed!.FeedMessages!.Single()!.PlayerWhoTriggeredMessage);

        foreach (FeedMessageType membership in new[] { FeedMessageType.PromotedToLeader, FeedMessageType.LeftGuild, FeedMessageType.JoinedGuild, FeedMessageType.KickedFromGuild })
        {
            // Player 1 is the leader and posts under their own id, so the refusal is due to the
            // message type and not to rank or a false sender.
            var forged = new CrewCreateFeedMessage(CrewFixture.Player(1), membership, ["Mei"]) { InvokingPlayerId = CrewFixture.Player(1) };
            Assert.Equal("GuildOperationNotPermitted", forged.Execute(_crew, commit: true).Name);
        }
        // Only the shout from the start of the test remains.
        Assert.Single(_crew.Feed.FeedMessages!);
    }

    [Fact]
    public void A_stored_message_carries_the_poster_type_and_crew_time()
    {
        // Moves the crew's clock off its starting time, so a message stamped with the start would
        // not match CurrentTime.
        _crew.Tick();
        // No invoker is set here, and the message is stored under the player given to the
        // constructor.
        new CrewCreateFeedMessage(CrewFixture.Player(2), FeedMessageType.ShoutMessage, ["Mei", "你好"]).Execute(_crew, commit: true);

        BaseFeedMessage message = _crew.Feed!.FeedMessages!.Single()!;
        Assert.Equal((CrewFixture.Player(2), FeedMessageType.ShoutMessage, _crew.CurrentTime), (message.PlayerWhoTriggeredMessage, message.MessageType, message.Timestamp));
        Assert.Equal(["Mei", "你好"], message.Parameters!);
    }

    /// <summary>
    /// Text of spaces alone counts as no text.
    /// </summary>
    [Theory]
    [InlineData("road", true)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_search_needs_some_text(string? text, bool valid) => Assert.Equal(valid, new GuildSearchParams(text).Validate());

    [Fact]
    public void Creation_records_put_the_name_first_or_last_and_skip_each_others_names()
    {
        var request = new GuildCreationRequestParams { DisplayName = "Night Owls", Description = "d", JoinType = GuildJoinType.InviteOnly, SearchTags = [GuildSearchTag.Top], TrophyRequirement = 3 };
        var created = new GuildCreationParams(request);

        Assert.Equal([100, 101, 102, 103, 104, 105], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(request)));
        Assert.Equal([1, 2, 100, 101, 102, 103], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(created)));
        // Reads the body of one record as the other. Tags 100 to 103 occur in both, so the join
        // type carries over, while the name is stored under a tag the other record does not share
        // and stays null.
        GuildCreationParams crossed = FromBody<GuildCreationParams>(Body(request));
        Assert.Null(crossed.DisplayName);
        Assert.Equal(GuildJoinType.InviteOnly, crossed.JoinType);
        Assert.Null(FromBody<GuildCreationParams>("02" + "11").SearchTags);
        Assert.True(request.IsValid());
        // The request was valid just before and only the description changes, so its 201
        // characters are what makes it invalid.
        request.Description = new string('x', 201);
        Assert.False(request.IsValid());
    }

    [Fact]
    public void Discovery_and_outside_records_round_trip_under_their_roots()
    {
        _crew.SearchTags = [GuildSearchTag.Chill];
        GuildDiscoveryInfo info = GuildDiscoveryInfo.Of(_crew);
        // The two members are the Leader and LowTier added in the constructor; the other two
        // numbers come from the fixture.
        Assert.Equal((2, 15, 300), (info.NumMembers, info.MaxNumMembers, info.TotalTrophies));
        // The same bytes leave SearchTags null in GuildCreationParams but give an empty list here,
        // so callers can enumerate the tags of a discovery record read this way.
        Assert.Empty(FromBody<GuildDiscoveryInfo>("02" + "11").SearchTags!);

        // Each value is written and read as its interface, so the reader has to find the concrete
        // type from the bytes. The casts below rely on that and on the order of this array.
        object[] values =
        [
            MetaSerialization.DeserializeObject<ICrewDiscoveryInfoBase>(MetaSerialization.SerializeObject<ICrewDiscoveryInfoBase>(info)),
            MetaSerialization.DeserializeObject<ICrewSearchParamsBase>(MetaSerialization.SerializeObject<ICrewSearchParamsBase>(new GuildSearchParams("owls"))),
            MetaSerialization.DeserializeObject<ICrewInviterAvatarBase>(MetaSerialization.SerializeObject<ICrewInviterAvatarBase>(new GuildInviterAvatar { PlayerId = CrewFixture.Player(1), DisplayName = "Mei" })),
        ];
        // Reading creates a new object, so the two are compared by state and not by reference.
        ModelEquality.AssertSameState(info, values[0]);
        Assert.Equal("owls", ((GuildSearchParams)values[1]).SearchString);
        Assert.Equal("Mei", ((GuildInviterAvatar)values[2]).DisplayName);
        Assert.Equal("0E02", Hex(MetaSerialization.SerializeObject<ICrewCreationParamsBase>(new GuildCreationParams()).AsSpan(0, 2)));
        // The fifth argument is null, yet six tags are written for six arguments, so a null member
        // keeps its tag.
        Assert.Equal([1, 2, 3, 4, 5, 6], ModelWireTests.TopLevelTags(MetaSerialization.SerializeObject(new GuildScore(EntityId.FromRaw(3), 1, 900, "Owls", null, 2))));
    }
}
