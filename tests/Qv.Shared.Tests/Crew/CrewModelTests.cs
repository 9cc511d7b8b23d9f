/*
 * Checks the crew model without its quests: role changes, permissions, totals, the clock, the
 * active season and member profile updates. Each test builds a crew with CrewFixture, brings it to
 * the state it needs by joining members or setting their fields directly, and then calls one rule
 * of the model. Role rules are asked first and applied separately: ComputeRoleChangesForRoleEvent
 * returns a map of new roles, and the caller decides what to do with it. Time moves when a test
 * calls Tick or FastForwardTime.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Values;
using static Qv.Shared.Crew.GuildMemberRole;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewModelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so seasons added to this
    /// configuration in one test don't reach another.
    /// </summary>
    private readonly SharedGameConfig _config = CrewFixture.Config();

    /// <summary>
    /// Any letter other than L and M falls through to LowTier, so a typing error in a row reads as
    /// T.
    /// </summary>
    private static GuildMemberRole Role(char c) => c switch { 'L' => Leader, 'M' => MiddleTier, _ => LowTier };

    // Members are written as one letter per member in join order (L leader, M middle tier, T low
    // tier); the expected change set as "member=role" pairs in the order the map returns them.
    [Theory]
    [InlineData("", CrewMemberRoleEvent.MemberAdd, 1, Leader, "1=L")]
    [InlineData("L", CrewMemberRoleEvent.MemberAdd, 2, Leader, "2=T")]
    [InlineData("LT", CrewMemberRoleEvent.MemberAdd, 3, MiddleTier, "3=T")]
    [InlineData("TT", CrewMemberRoleEvent.MemberRemove, 9, Leader, "1=L")]
    [InlineData("TM", CrewMemberRoleEvent.MemberRemove, 9, Leader, "2=L")]
    [InlineData("LT", CrewMemberRoleEvent.MemberRemove, 9, LowTier, "")]
    [InlineData("", CrewMemberRoleEvent.MemberRemove, 9, Leader, "")]
    [InlineData("LTT", CrewMemberRoleEvent.MemberEdit, 3, Leader, "1=M,3=L")]
    [InlineData("L", CrewMemberRoleEvent.MemberEdit, 1, MiddleTier, "")]
    [InlineData("LTM", CrewMemberRoleEvent.MemberEdit, 1, LowTier, "3=L,1=T")]
    [InlineData("LTT", CrewMemberRoleEvent.MemberEdit, 2, MiddleTier, "2=M")]
    [InlineData("LTT", CrewMemberRoleEvent.MemberEdit, 2, LowTier, "")]
    [InlineData("LM", CrewMemberRoleEvent.MemberEdit, 1, Leader, "")]
    public void Role_changes_follow_the_member_flow(string roles, CrewMemberRoleEvent roleEvent, int subject, GuildMemberRole role, string expected)
    {
        GuildModel guild = CrewFixture.Crew(_config);
        for (int i = 0; i < roles.Length; i++)
        {
            guild.AddMember(CrewFixture.Player(i + 1), i + 1, LowTier, CrewFixture.Data("m" + i));
            // The role is overwritten after joining, so the letters give the exact starting state,
            // including crews with no leader such as "TT".
            guild.Members![CrewFixture.Player(i + 1)]!.Role = Role(roles[i]);
        }

        // In the remove rows the letters are the members who stay, subject 9 is the one leaving
        // and role is the rank they held. When a leader leaves, a middle tier member is preferred
        // ("TM" gives 2=L), otherwise the first in join order ("TT" gives 1=L). Naming a new
        // leader moves the old one to middle tier. A leader who steps down hands over first ("LTM"
        // gives 3=L, then 1=T), and one who is alone changes nothing.
        var changes = guild.ComputeRoleChangesForRoleEvent(roleEvent, CrewFixture.Player(subject), role);

        // Casting the role to an index into "LMT" relies on the enum order leader, middle tier,
        // low tier starting at zero. An empty map joins to an empty string, which is how a row
        // states that nothing changes.
        string text = string.Join(",", changes.Select(c => $"{c.Key.Value}={"LMT"[(int)c.Value]}"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void The_first_member_leads_and_later_members_start_at_the_lowest_rank()
    {
        GuildModel guild = CrewFixture.Crew(_config);
        foreach (int n in new[] { 1, 2 })
        {
            // The role is computed before the player joins, so player 1 meets an empty crew and
            // player 2 a crew with a leader. Both ask for Leader, yet player 2 gets LowTier: on
            // joining, the state of the crew decides and not the requested role.
            var changes = guild.ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent.MemberAdd, CrewFixture.Player(n), Leader);
            guild.AddMember(CrewFixture.Player(n), n, changes[CrewFixture.Player(n)], CrewFixture.Data("m" + n));
        }

        Assert.Equal([Leader, LowTier], guild.Members!.Values.Select(m => m!.Role));
    }

    [Fact]
    public void Ranks_decide_kicks_and_role_changes()
    {
        GuildModel guild = CrewFixture.Crew(_config, Leader, MiddleTier, MiddleTier, LowTier);
        EntityId leader = CrewFixture.Player(1), middle = CrewFixture.Player(2), otherMiddle = CrewFixture.Player(3), low = CrewFixture.Player(4);
        EntityId stranger = CrewFixture.Player(99);

        // Equal rank isn't enough: a middle tier member can neither kick nor demote another one.
        Assert.False(guild.HasPermissionToKickMember(middle, otherMiddle));
        Assert.False(guild.HasPermissionToChangeRoleTo(middle, otherMiddle, LowTier));
        Assert.True(guild.HasPermissionToKickMember(middle, low));
        // A member may raise a lower one up to their own rank but not above it, so middle tier can
        // grant MiddleTier but not Leader. The leader can grant Leader as well.
        Assert.True(guild.HasPermissionToChangeRoleTo(middle, low, MiddleTier));
        Assert.False(guild.HasPermissionToChangeRoleTo(middle, low, Leader));
        Assert.True(guild.HasPermissionToChangeRoleTo(leader, low, Leader));
        Assert.False(guild.HasPermissionToKickMember(low, middle));
        // A player outside the crew fails on either side of the question, as the target of a kick
        // or as the one who asks.
        Assert.False(guild.HasPermissionToKickMember(leader, stranger));
        Assert.False(guild.HasPermissionToKickMember(stranger, low));
        Assert.True(guild.HasPermissionToChangeDiscoveryInfo(leader));
        Assert.False(guild.HasPermissionToChangeDiscoveryInfo(middle));
        Assert.False(guild.HasPermissionToInvite(stranger, CrewInviteType.InviteCode));
    }

    [Fact]
    public void Nobody_may_invite_into_a_full_crew()
    {
        // One leader and 13 low tier members make 14, one short of the full crew of 15, so even
        // the lowest rank may still invite by code.
        GuildModel guild = CrewFixture.Crew(_config, [Leader, .. Enumerable.Repeat(LowTier, 13)]);
        Assert.True(guild.HasPermissionToInvite(CrewFixture.Player(14), CrewInviteType.InviteCode));

        guild.AddMember(CrewFixture.Player(15), 15, LowTier, CrewFixture.Data("fifteen"));

        Assert.Equal(15, guild.MemberCount);
        // The refusal comes from the size of the crew and not from rank, so it must hold for the
        // leader too.
        Assert.All(guild.Members!.Keys, id => Assert.False(guild.HasPermissionToInvite(id, CrewInviteType.InviteCode)));
    }

    [Fact]
    public void Totals_and_instance_lookup_read_the_members()
    {
        GuildModel guild = CrewFixture.Crew(_config, Leader, LowTier, LowTier);
        // The fixture gives trophies of 100, 200 and 300 but no tokens or pass levels, so one
        // value set on one member is the whole expected total: 7 tokens and 4 levels.
        guild.Members![CrewFixture.Player(2)]!.TotalTokensContributed = 7;
        guild.Members[CrewFixture.Player(3)]!.PassLevel = 4;

        Assert.Equal((600, 4, 7), (guild.TotalTrophyAmount(), guild.TotalPassLevel(), guild.TotalTokenAmount()));
        // The lookup key is the join number passed as the second argument of AddMember. An unknown
        // number returns false and sets the out value to EntityId.None.
        Assert.True(guild.TryGetMemberId(2, out EntityId found));
        Assert.Equal(CrewFixture.Player(2), found);
        Assert.False(guild.TryGetMemberId(42, out EntityId missing));
        Assert.Equal(EntityId.None, missing);
    }

    [Fact]
    public void Tick_and_fast_forward_move_the_crew_clock_in_whole_tenths()
    {
        GuildModel guild = CrewFixture.Crew(_config, Leader);

        guild.Tick();
        // A tick lasts 100 ms and a fast-forward runs whole ticks: 1,259 ms gives 12 and the last
        // 59 ms are dropped. With the single Tick before it that makes 13 ticks, or 1,300 ms.
        guild.FastForwardTime(MetaDuration.FromMilliseconds(1_259));

        Assert.Equal(13, guild.CurrentTick);
        Assert.Equal(CrewFixture.Start + MetaDuration.FromMilliseconds(1_300), guild.CurrentTime);
    }

    [Fact]
    public void The_active_season_is_read_at_the_crew_clock()
    {
        // The first season ends at the very moment the second starts. Reading the clock exactly
        // there must give "s2", so a season includes its start and excludes its end.
        _config.BattlePassSeasons.Add(new LogicBattlePassSeason { SeasonId = LogicBattlePassSeasonId.FromString("s1"), StartTime = CrewFixture.Start - MetaDuration.FromDays(10), EndTime = CrewFixture.Start + MetaDuration.FromSeconds(1) });
        _config.BattlePassSeasons.Add(new LogicBattlePassSeason { SeasonId = LogicBattlePassSeasonId.FromString("s2"), StartTime = CrewFixture.Start + MetaDuration.FromSeconds(1), EndTime = CrewFixture.Start + MetaDuration.FromDays(10) });
        GuildModel guild = CrewFixture.Crew(_config, Leader);

        Assert.True(GuildModel.TryGetActiveBattlePassSeason(guild, out LogicBattlePassSeason? first));
        guild.FastForwardTime(MetaDuration.FromSeconds(1));
        Assert.True(GuildModel.TryGetActiveBattlePassSeason(guild, out LogicBattlePassSeason? second));
        // The clock is now at Start plus ten days and one second, past the end of "s2", so no
        // season is active.
        guild.FastForwardTime(MetaDuration.FromDays(10));

        Assert.Equal(["s1", "s2"], new[] { first.SeasonId!.ToString(), second.SeasonId!.ToString() });
        Assert.False(GuildModel.TryGetActiveBattlePassSeason(guild, out LogicBattlePassSeason? none));
        Assert.Null(none);
    }

    [Fact]
    public void Member_data_updates_report_moved_totals_and_car_changes_alone_are_not_news()
    {
        GuildModel guild = CrewFixture.Crew(_config, Leader);
        var server = new RecordingCrewServerListener();
        guild.ServerListener = server;
        GuildMember member = guild.Members![CrewFixture.Player(1)]!;

        // Name, trophies and the other profile values match what the fixture gave player 1. The
        // car differs, and IsUpToDate must still report true.
        GuildMemberPlayerData sameButCar = CrewFixture.Data("member 1", trophies: 100);
        sameButCar.CarId = Qv.Shared.Tests.Model.TestConfigs.Car(5);
        GuildMemberPlayerData moved = CrewFixture.Data("member 1", trophies: 130, passLevel: 2);

        Assert.True(sameButCar.IsUpToDate(member));
        Assert.False(moved.IsUpToDate(member));
        moved.ApplyOnMember(member, guild, CrewMemberPlayerDataUpdateKind.UpdateMember);
        // Applying the same values again changes no total, so the listener's list must still hold
        // one "trophies" and one "pass" call from the first update.
        CrewFixture.Data("member 1", trophies: 130, passLevel: 2).ApplyOnMember(member, guild, CrewMemberPlayerDataUpdateKind.UpdateMember);

        Assert.Equal(["trophies", "pass"], server.Calls);
        Assert.Equal((130, 2), (member.NumTrophies, member.PassLevel));
        Assert.Equal((130, 2), (guild.TotalTrophyAmount(), guild.TotalPassLevel()));
    }
}
