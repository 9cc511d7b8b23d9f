/*
 * Plays one crew's whole life through the client facade against the crew service hosted in the
 * same process: create, shout, leave. Nothing advances by itself, so each request is followed by a
 * StepUntil that steps the host until the expected state appears. The client's view (phase,
 * events, player property) and the server's crew list are checked against each other along the
 * way.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Crew;

namespace Qv.Client.Tests.App;

/// <summary>The facade's crew client on the offline deployment's in-process server: the same crew service the TCP server runs.</summary>
public sealed class GuildFacadeTests
{
    [Fact]
    public async Task A_player_creates_a_crew_offline_the_facade_follows_it_and_the_player_counts_as_in_a_crew()
    {
        using var game = new OfflineSession();
        UserStateManager users = game.Users;
        // GuildClient may still be null in the first steps; null differs from NoGuild, so the wait
        // simply goes on.
        Assert.True(game.Host.StepUntil(() => users.GuildClient?.Phase == GuildClientPhase.NoGuild, 2000), "no crew yet");
        Assert.False((bool)new PlayerPropertyIdIsInCrew().GetValueForPlayer(users.PlayerModel!)!);
        var phases = new List<GuildClientPhase>();
        int infoUpdates = 0;
        // Subscribed only after NoGuild was reached, so the list compared below holds just the two
        // phases that creation causes.
        users.GuildPhaseChanged += phases.Add;
        users.OnGuildInfoUpdated += () => infoUpdates++;

        // The task is kept rather than awaited here, because the steps below are what bring the
        // answer.
        Task<bool> created = users.GuildClient!.CreateGuild(new GuildCreationRequestParams { DisplayName = "离线小车队", JoinType = GuildJoinType.Open });
        Assert.True(game.Host.StepUntil(() => created.IsCompleted && users.IsInActiveGuild, 2000), $"the crew: {created.Status} {users.GuildClient.Phase} {game.Server.Crews.List().Count}");
        // Success is tested first, so a faulted task fails the assertion instead of throwing from
        // the await.
        Assert.True(created.IsCompletedSuccessfully && await created);
        Assert.Equal([GuildClientPhase.CreatingGuild, GuildClientPhase.GuildActive], phases);
        Assert.True(infoUpdates > 0);
        Assert.True((bool)new PlayerPropertyIdIsInCrew().GetValueForPlayer(users.PlayerModel!)!);
        Assert.Equal(GuildIdText.Length, users.GuildIdText!.Length);

        // A shout goes through the in-process server's crew service and back.
        Assert.True(users.EnqueueGuildAction(new CrewCreateFeedMessage(users.PlayerModel!.PlayerId, FeedMessageType.ShoutMessage, ["我", "大家好"])));
        // Index 1 is the text, after the name at 0. Waiting on the committed model shows more than
        // that the action was accepted.
        Assert.True(game.Host.StepUntil(() => users.GuildClient.GuildContext!.CommittedModel.Feed!.FeedMessages!.Any(m => m!.Parameters?[1] == "大家好"), 2000), "the shout");
        Assert.Single(game.Server.Crews.List());

        Assert.True(users.GuildClient.LeaveGuild());
        Assert.True(game.Host.StepUntil(() => users.GuildClient.Phase == GuildClientPhase.NoGuild, 2000), "left");
        Assert.False((bool)new PlayerPropertyIdIsInCrew().GetValueForPlayer(users.PlayerModel!)!);
        Assert.Empty(game.Server.Crews.List());
        game.Settle();
    }
}
