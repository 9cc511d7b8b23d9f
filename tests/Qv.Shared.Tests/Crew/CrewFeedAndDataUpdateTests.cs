/*
 * Checks how long a crew's feed may grow and who may change its public data, and to what. Each
 * test builds its own crew through CrewFixture, where player 1 holds the first role passed and
 * player 2 the second. Feed tests call CreateNewMessage directly, while data tests run a
 * GuildDataUpdate with InvokingPlayerId set, since permission depends on that player. Executing
 * with commit false only reports the result; commit true also changes the crew and notifies its
 * listeners.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Shared.Crew.GuildMemberRole;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewFeedAndDataUpdateTests
{
    [Fact]
    public void A_full_feed_drops_exactly_its_oldest_message()
    {
        GuildModel guild = CrewFixture.Crew(CrewFixture.Config(maxFeedEntries: 3), Leader);
        var seen = new List<string?>();
        // The callback records messages as they arrive, so it also sees m0, which the feed drops
        // later.
        guild.Feed!.OnNewMessageReceived = m => seen.Add(m.Parameters?[0]);
        for (int i = 0; i < 4; i++)
        {
            guild.Tick();
            guild.Feed.CreateNewMessage(guild, CrewFixture.Player(1), FeedMessageType.ShoutMessage, ["m" + i]);
        }

        Assert.Equal(["m1", "m2", "m3"], guild.Feed.FeedMessages!.Select(m => m!.Parameters![0]));
        Assert.Equal(["m0", "m1", "m2", "m3"], seen);
        // Four ticks come before the last message and the expected time is 400 ms after the start,
        // so each tick advances the crew by 100 ms.
        Assert.Equal(CrewFixture.Start + MetaDuration.FromMilliseconds(400), guild.Feed.FeedMessages![^1]!.Timestamp);
    }

    [Fact]
    public void A_longer_stored_feed_keeps_its_length_when_a_message_arrives()
    {
        GuildModel guild = CrewFixture.Crew(CrewFixture.Config(maxFeedEntries: 2), Leader);
        // Adding to the list directly bypasses CreateNewMessage, which leaves four messages in a
        // feed bounded at two.
        for (int i = 0; i < 4; i++)
            guild.Feed!.FeedMessages!.Add(new BaseFeedMessage { Parameters = ["old" + i] });

        guild.Feed!.CreateNewMessage(guild, CrewFixture.Player(1), FeedMessageType.EmojiMessage, ["new"]);

        // One message leaves for the one that arrives, so the length stays at four and is not cut
        // down to the bound of two.
        Assert.Equal(["old1", "old2", "old3", "new"], guild.Feed.FeedMessages!.Select(m => m!.Parameters![0]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_feed_bound_below_one_keeps_one_message_and_is_reported_at_import(int maxEntries)
    {
        SharedGameConfig config = CrewFixture.Config(maxFeedEntries: maxEntries);
        config.Validate();
        GuildModel guild = CrewFixture.Crew(config, Leader);

        guild.Feed!.CreateNewMessage(guild, CrewFixture.Player(1), FeedMessageType.ShoutMessage, ["a"]);
        guild.Feed.CreateNewMessage(guild, CrewFixture.Player(1), FeedMessageType.ShoutMessage, ["b"]);

        // The second message replaces the first, so bounds of 0 and -4 both act as a bound of one.
        Assert.Equal(["b"], guild.Feed.FeedMessages!.Select(m => m!.Parameters![0]));
        Assert.Contains(config.ImportWarnings, w => w.Contains("MaxEntries", StringComparison.Ordinal));
        // One is the lowest regular bound, and validating it must not throw.
        CrewFixture.Config(maxFeedEntries: 1).Validate();
    }

    [Fact]
    public void The_leader_edits_the_public_data_and_both_sides_hear_of_it()
    {
        GuildModel guild = CrewFixture.Crew(CrewFixture.Config(), Leader, MiddleTier);
        var server = new RecordingCrewServerListener();
        var client = new RecordingCrewClientListener();
        (guild.ServerListener, guild.ClientListener) = (server, client);
        var emblem = new LogicEmblemData { Frame = 3 };
        var update = new GuildDataUpdate("Road Kings", emblem, 300, [GuildSearchTag.Chill, GuildSearchTag.Zuz], GuildJoinType.InviteOnly) { InvokingPlayerId = CrewFixture.Player(1) };

        // The dry run passes the same checks but leaves the name as it was and calls no listener,
        // which the next two assertions confirm.
        Assert.Equal(MetaActionResult.Success, update.Execute(guild, commit: false));
        Assert.Equal("Night Owls", guild.DisplayName);
        Assert.Empty(server.Calls);
        Assert.Equal(MetaActionResult.Success, update.Execute(guild, commit: true));

        Assert.Equal(("Road Kings", 300, GuildJoinType.InviteOnly), (guild.DisplayName, guild.TrophyRequirement, guild.JoinType));
        Assert.Equal([GuildSearchTag.Chill, GuildSearchTag.Zuz], guild.SearchTags!);
        // The crew holds the very emblem object the update carried, so a later change to that
        // object would show in the crew.
        Assert.Same(emblem, guild.Emblem);
        Assert.Equal(["discovery"], server.Calls);
        Assert.Equal(["discovery"], client.Calls);

        // The data is still valid, so the refusals come from the invoker alone: player 2 is a
        // member of a lower role and player 9 is not in the crew.
        update.InvokingPlayerId = CrewFixture.Player(2);
        Assert.Equal(MetaActionResult.GuildOperationNotPermitted, update.Execute(guild, commit: true));
        update.InvokingPlayerId = CrewFixture.Player(9);
        Assert.Equal(MetaActionResult.GuildOperationNotPermitted, update.Execute(guild, commit: true));
    }

    /// <summary>
    /// Each row aims at one bad value: names of 4 and 21 characters or none at all, refused tags,
    /// six tags, a repeated tag, a join type of 2, and a requirement of -1. Tags and join types are
    /// plain numbers that the test casts to their enums.
    /// </summary>
    public static TheoryData<string?, int[]?, int, int> BadData => new()
    {
        { "Four", null, 0, 0 },
        { "twenty-one characters", null, 0, 0 },
        { null, null, 0, 0 },
        { "Night Owls", [10], 0, 0 },
        { "Night Owls", [43], 0, 0 },
        { "Night Owls", [1, 2, 3, 4, 5, 6], 0, 0 },
        { "Night Owls", [5, 5], 0, 0 },
        { "Night Owls", null, 2, 0 },
        { "Night Owls", null, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Public_data_outside_the_bounds_is_refused_and_changes_nothing(string? name, int[]? tags, int joinType, int requirement)
    {
        GuildModel guild = CrewFixture.Crew(CrewFixture.Config(), Leader);
        var update = new GuildDataUpdate(name, null, requirement, tags?.Select(t => (GuildSearchTag)t).ToArray(), (GuildJoinType)joinType) { InvokingPlayerId = CrewFixture.Player(1) };

        Assert.Equal(CrewActionResult.InvalidCrewData, update.Execute(guild, commit: true));
        // These are the values the fixture starts with, so a refused update has not been applied
        // in part.
        Assert.Equal(("Night Owls", 0, GuildJoinType.Open), (guild.DisplayName, guild.TrophyRequirement, guild.JoinType));
    }

    [Fact]
    public void Names_at_both_length_bounds_and_five_tags_are_accepted()
    {
        GuildModel guild = CrewFixture.Crew(CrewFixture.Config(), Leader);
        // The names have 5 and 20 characters, the shortest and longest accepted; BadData holds the
        // neighbours at 4 and 21. Five tags is likewise the most allowed, as six are refused
        // there.
        foreach (string name in new[] { "Fives", "twenty characters!!!" })
        {
            var update = new GuildDataUpdate(name, null, 0, [GuildSearchTag.Action, GuildSearchTag.Cows, GuildSearchTag.Top, GuildSearchTag.VIP, GuildSearchTag.Zuz], GuildJoinType.Open)
            { InvokingPlayerId = CrewFixture.Player(1) };
            Assert.Equal(MetaActionResult.Success, update.Execute(guild, commit: true));
        }
    }
}
