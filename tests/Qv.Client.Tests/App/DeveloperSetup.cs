using Qv.Client.App;
using Qv.Backend.Player;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

/// <summary>
/// A test's set-up by developer tools in an ordinary player's session: the client refuses to send
/// them, so each runs on the client's model and on the offline server's copy alike, outside the
/// journal, once the server has caught up. Both sides then hold the state a developer's session would.
/// </summary>
static class DeveloperSetup
{
    public static void Run(HeadlessHost host, params PlayerAction[] actions)
    {
        UserStateManager users = UserStateManager.Require();
        PlayerClientContext context = users.PlayerContext ?? throw new InvalidOperationException("no session");
        int last = context.Journal.LastOperationIndex;
        Assert.True(host.StepUntil(() => context.Journal.ConfirmedOperationIndex >= last, 2000), "the server catches up before the set-up");
        PlayerModel client = users.PlayerModel!;
        PlayerModel? server = OnlineManager.Instance?.OfflineServer?.PlayerModel;
        foreach (PlayerAction action in actions)
        {
            // A refused tool (a car owned already) changes neither side, as in a developer's session.
            action.Execute(client, commit: true);
            if (server != null && !ReferenceEquals(server, client))
                action.Execute(server, commit: true);
        }
    }
}
