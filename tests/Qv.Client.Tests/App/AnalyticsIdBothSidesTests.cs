using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

/// <summary>The device's analytics id and the tutorial restart, as the server takes them in process and over a socket.</summary>
public sealed class AnalyticsIdBothSidesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_analytics_id_reaches_the_server_and_the_tutorial_restart_stays_a_developer_tool(bool tcp)
    {
        using var game = new OfflineSession(tcp);
        var report = new PlayerSetFirebaseAnalyticsId("device-analytics-1");
        Assert.True(game.Users.DryExecuteAction(report));
        game.Users.ExecuteAction(report);
        game.Settle();

        PlayerModel server = game.ServerModel;
        Assert.Equal("device-analytics-1", server.LastKnownFirebaseAnalyticsId);
        Assert.Equal("device-analytics-1", game.Users.PlayerModel!.LastKnownFirebaseAnalyticsId);
        var logged = Assert.IsType<PlayerEventFirebaseAnalyticsIdChanged>(server.EventLog!.Entries![^1]!.Event);
        Assert.Equal("device-analytics-1", logged.FirebaseAnalyticsId);

        // An ordinary player's client never sends the restart, so it can never be refused as a mismatch.
        Assert.False(game.Users.DryExecuteAction(new LogicResetAllTutorialsDebugAction(), out MetaActionResult refused));
        Assert.Equal(MetaActionResult.RefusedByActionTable, refused);
        Assert.Null(game.Users.ExecuteAction(new LogicResetAllTutorialsDebugAction()));
    }
}
