/*
 * Checks that lines from the player model and from OnlineManager pass through the channels named
 * player and main, each with its own level. It configures ClientLog twice within one offline
 * session, first with overrides and then without, and reads the result through a LogCapture each
 * time.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.App;

/// <summary>The session's lines reach the log through their named channels, so a channel's level override holds them back.</summary>
public sealed class LogChannelTests
{
    [Fact]
    public void The_player_models_lines_and_the_sessions_status_follow_the_player_and_main_channels()
    {
        using var game = new OfflineSession();
        var model = game.Users.PlayerModel!;
        // Info is the general level, so the missing lines below can only be held back by the
        // overrides.
        ClientLog.Configure(new ClientRuntimeConfig
        {
            LogLevel = ClientLogLevel.Info,
            LogLevelOverrides = [new("player", ClientLogLevel.Warning), new("main", ClientLogLevel.Error)],
        });
        using (var log = new LogCapture())
        {
            model.Log.Information("hidden");
            model.Log.Warning("kept");
            // The status change is logged at info level on main, which now lets only errors
            // through.
            game.Manager.StateStatus = OnlineStatus.ConnectionUnstable;
            Assert.DoesNotContain(log.Infos, line => line.Contains("hidden", StringComparison.Ordinal) || line.Contains("OnlineStatus changed", StringComparison.Ordinal));
            Assert.Contains(log.Warnings, line => line.StartsWith("[player] #PlayerModel", StringComparison.Ordinal) && line.EndsWith("kept", StringComparison.Ordinal));
        }

        // The new configuration replaces the old one completely: with no overrides given, main
        // falls back to Info and the next status line appears.
        ClientLog.Configure(new ClientRuntimeConfig { LogLevel = ClientLogLevel.Info });
        using (var log = new LogCapture())
        {
            game.Manager.StateStatus = OnlineStatus.Online;
            Assert.Contains("[main] #OnlineManager - OnlineStatus changed to Online", log.Infos);
        }
        game.Settle();
    }
}
