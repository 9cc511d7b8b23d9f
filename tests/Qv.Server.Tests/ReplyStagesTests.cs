using Qv.Shared.Actions;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>The stages a watched player's reply is noted at over a real socket, and nothing of another player's.</summary>
public sealed class ReplyStagesTests
{
    [Fact]
    public async Task A_watched_players_action_is_noted_at_each_stage_in_order_and_another_players_not_at_all()
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using var watched = new TestClient(server.TransportFactory(TransportKind.Tcp), clock, server.Config, Path.Combine(server.Folder, "watched.credentials"), realTime: true);
        using var other = new TestClient(server.TransportFactory(TransportKind.Tcp), clock, server.Config, Path.Combine(server.Folder, "other.credentials"), realTime: true);
        watched.ConnectAndWaitForSession();
        other.ConnectAndWaitForSession();
        void Watch(ReplyStages watching)
        {
            server.Server.Stages = watching;
            ((SqlServerStore)server.Server.Store).Stages = watching;
        }

        // Watching a player not in session: the others' frames and commits note nothing.
        var nobody = new ReplyStages(EntityId.FromRaw(0x7777));
        Watch(nobody);
        other.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        other.WaitForAck(other.Context.Journal.LastOperationIndex, "the other player's acknowledgement");
        watched.RoundTrip();
        Assert.Empty(nobody.Noted);

        var stages = new ReplyStages(watched.Connection.PlayerId);
        Watch(stages);

        watched.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        watched.WaitForAck(watched.Context.Journal.LastOperationIndex, "the watched player's acknowledgement");
        ConnectionLimitTests.Eventually(() => stages.Noted.Any(n => n.Stage == ReplyStages.Stage.Written), "the acknowledgement written");
        // The client's own frames (its ticks) are noted too: the action's reply is the stages in order among them.
        var noted = stages.Noted;
        Assert.True(noted.Zip(noted.Skip(1)).All(pair => pair.First.At <= pair.Second.At), "noted out of time order");
        int next = 0;
        ReplyStages.Stage[] reply = Enum.GetValues<ReplyStages.Stage>();
        foreach ((ReplyStages.Stage stage, _) in noted)
        {
            if (next < reply.Length && stage == reply[next])
                next++;
        }
        Assert.True(next == reply.Length, $"noted {string.Join(", ", noted.Select(n => n.Stage))}");
    }
}
