using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Server.Tests;

[CollectionDefinition(nameof(ActionAllocations), DisableParallelization = true)]
public sealed class ActionAllocations
{
}

// The bytes the server allocates for an acknowledged action, from the frame read to the
// acknowledgement's write: every one is collected again, and a flood of them pauses every session.
// Alone in the process, so the process's total is this server's and this client's; the client is
// a blocking socket on the test's thread, so its own bytes are that thread's and are taken out.
[Collection(nameof(ActionAllocations))]
public sealed class ActionAllocationTests
{
    // What an action costs besides the stored model's encoding (about 1.8 KB for the shipped
    // model) when each is acknowledged before the next, one commit each: the decode, the turn, the
    // save's batch and statements, the commit, the acknowledgement and its write. About 4.8 KB
    // today; statements and batches made again every commit took about 10 KB.
    const long MaxBytesBesideModel = 6000;

    [Fact]
    public async Task An_acknowledged_action_allocates_little_beside_its_stored_model()
    {
        GlobalOptions options = GlobalOptions.Install();
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        server.StartTcp();
        using var client = new BlockingSessionClient(server.TcpPort, options, server.Config, "test");
        // Warm: the commands, pools, timers and code paths of the first actions are made once.
        Send(client, 200);
        int modelBytes = PlayerStore.Encode(server.Server.GetSessionModel(client.PlayerId)!).Length;

        // The least of a few rounds: the process's other threads (the runner, timers) allocate now and then too.
        const int Actions = 300;
        long perAction = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long clientBefore = GC.GetAllocatedBytesForCurrentThread();
            Send(client, Actions);
            long clientBytes = GC.GetAllocatedBytesForCurrentThread() - clientBefore;
            perAction = Math.Min(perAction, (GC.GetTotalAllocatedBytes(precise: true) - before - clientBytes) / Actions);
        }
        Assert.True(perAction - modelBytes < MaxBytesBesideModel,
            $"{perAction} B an action, {perAction - modelBytes} beside the {modelBytes} B model; at most {MaxBytesBesideModel} expected");
        Assert.Equal(client.Model.Avatar.PlayerSkill, server.Server.GetSessionModel(client.PlayerId)!.Avatar.PlayerSkill);
    }

    // Each action acknowledged before the next; up and down, so the skill never sticks at a bound
    // and every action changes the model.
    static void Send(BlockingSessionClient client, int count)
    {
        for (int i = 0; i < count; i++)
        {
            client.Execute(new ModifyPlayerSkillAction(i % 2 == 0 ? 5 : -5));
            client.WaitForAll();
        }
    }
}
