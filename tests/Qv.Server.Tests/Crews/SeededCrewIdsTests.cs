/*
 * Founds the same small crew on two separate servers and compares the ids and codes they made.
 * FoundCrew does all the work: it starts a server with the given generator or none, creates a
 * crew, makes an invite, adds two showcase members and returns what was drawn. Both runs make
 * these calls in the same order, which a seeded comparison needs, because each value depends on
 * how many draws came before it.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Values;

namespace Qv.Server.Tests.Crews;

/// <summary>
/// A server given a crew generator (the in-process server of a run that must repeat) makes the same
/// crew ids, showcase members' ids and invite codes each run; one without draws fresh ones.
/// </summary>
[Collection(nameof(CrewSockets))]
public sealed class SeededCrewIdsTests
{
    /// <summary>
    /// Each call starts its own Random, so two runs given Sequence(1) both begin at the first
    /// number. One shared delegate would let the second run continue where the first stopped.
    /// NextInt64 is never negative, so the cast keeps the value.
    /// </summary>
    static Func<ulong> Sequence(int seed)
    {
        var random = new Random(seed);
        return () => (ulong)random.NextInt64();
    }

    static async Task<(EntityId Crew, string Code, EntityId[] Mates)> FoundCrew(Func<ulong>? crewRandom)
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config, crewRandom: crewRandom);
        using var leader = new CrewTestClient(server, TransportKind.InProcess, "leader");
        leader.Connect();
        Assert.True(leader.Await(leader.Crew.CreateCrew(new GuildCreationRequestParams { DisplayName = "Same Each Run", JoinType = GuildJoinType.InviteOnly }), "crew created"));
        leader.Until(() => leader.Crew.IsInActiveCrew, "the leader's crew");
        CrewCreateInviteResponse invite = leader.Await(leader.Crew.CreateInviteCode(TimeSpan.FromHours(1), 1), "invite");
        Assert.Equal(CrewCreateInviteStatus.Success, invite.Status);
        string code = invite.Invite!.InviteCode!;
        // Normalize must leave the code as it is, so the codes compared later are already in their
        // normal form.
        Assert.Equal(code, CrewInviteCodes.Normalize(code));

        var mate = new GuildMemberPlayerData { DisplayName = "mate" };
        Assert.Equal(2, server.Server.Crews.AddShowcaseMembers(leader.PlayerId, [(mate, clock.Now, false), (mate, clock.Now, true)]));
        // The leader is left out, and the order of the keys is kept, so the comparison of two runs
        // covers order as well as ids.
        EntityId[] mates = server.Server.Crews.Snapshot(leader.Guild.GuildId)!.Members!.Keys.Where(id => id != leader.PlayerId).ToArray();
        return (leader.Guild.GuildId, code, mates);
    }

    [Fact]
    public async Task Two_servers_on_one_seed_make_the_same_crew_id_invite_code_and_members()
    {
        var first = await FoundCrew(Sequence(1));
        var second = await FoundCrew(Sequence(1));

        Assert.Equal(first.Crew, second.Crew);
        Assert.Equal(first.Code, second.Code);
        Assert.Equal(first.Mates, second.Mates);
        // Without this count, two empty arrays would pass as equal.
        Assert.Equal(2, first.Mates.Length);
    }

    [Fact]
    public async Task Without_a_generator_each_server_draws_its_own()
    {
        var first = await FoundCrew(null);
        var second = await FoundCrew(null);

        Assert.NotEqual(first.Crew, second.Crew);
        Assert.NotEqual(first.Code, second.Code);
        // The arrays are compared as a whole, so one differing id is enough to pass.
        Assert.NotEqual(first.Mates, second.Mates);
    }
}
