/*
 * Checks what the server writes to its normal log and what it keeps for the debug log. Two tests
 * call ServerLog's formatting directly, one drives a LoginRefusals counter by hand, and two run a
 * ServerFixture with an in-process client and then search the fixture's Log and DebugLog.
 * FixedClock and SwitchedStore make the time and a storage failure repeatable, so the expected
 * lines can be written out in full.
 */
using Qv.Backend.Session;
using Qv.Server.Logging;
using Qv.Server.Tests.Stores;
using Qv.Shared.Actions;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>The server's log as an operator reads it: times on every line, one line a refusal, the detail at the debug level.</summary>
public sealed class ServerLogTests
{
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Every_line_starts_with_its_utc_time_to_the_millisecond()
    {
        var lines = new List<string>();
        // A local offset on the clock: the line still says UTC.
        Action<string> log = ServerLog.Timestamped(lines.Add, new FixedClock(new DateTimeOffset(2026, 12, 31, 22, 5, 7, 89, TimeSpan.FromHours(2))));

        log("#Program - Serving");

        // 22:05:07 at an offset of two hours is 20:05:07 UTC, and the 89 milliseconds are padded
        // to three digits.
        Assert.Equal(["2026-12-31T20:05:07.089Z #Program - Serving"], lines);
    }

    [Fact]
    public void A_reason_is_the_innermost_error_s_first_line()
    {
        // Both rules are met at once: the outer message is passed over, and the inner one, three
        // lines long, is cut at its first line break.
        var wrapped = new InvalidOperationException("outer", new IOException("Error from storage\n Exc level 0: 57P01\n   at Somewhere()"));
        Assert.Equal("Error from storage", ServerLog.Reason(wrapped));
        // A message whose first line is empty gives no reason, so the exception's type name takes
        // its place.
        Assert.Equal("IOException", ServerLog.Reason(new IOException("\n")));
    }

    // A login refused for a fault of the server's is one line with the reason; its stack is at the
    // debug level, and the minute's summary counts it.
    [Fact]
    public async Task A_login_refused_by_a_server_fault_is_one_line_with_its_reason_and_its_stack_only_at_debug()
    {
        // The store reads this flag through the lambda on each load, so loads can begin to fail
        // while the server is running.
        bool failing = false;
        await using var server = new ServerFixture(new TestClock(), wrapStore: inner => new SwitchedStore(inner, () => failing));
        // This login must come before the switch: the second client uses the same credentials
        // file, so its login has an existing player to load.
        using (var first = new TestClient(server.TransportFactory(TransportKind.InProcess), server.Clock, server.Config,
            Path.Combine(server.Folder, "player.credentials"), realTime: false))
        {
            first.ConnectAndWaitForSession();
        }
        failing = true;
        using var refused = new TestClient(server.TransportFactory(TransportKind.InProcess), server.Clock, server.Config,
            Path.Combine(server.Folder, "player.credentials"), realTime: false);
        refused.Connection.Connect();
        refused.FramesUntil(() => refused.Connection.HasFailed, "the login refused");

        string line = Assert.Single(server.Log, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains("(ServerError): the disk said no", line, StringComparison.Ordinal);
        // The thrown message itself holds a line with "   at ", so this fails for an uncut message
        // as well as for a printed stack.
        Assert.DoesNotContain(server.Log, l => l.Contains("   at ", StringComparison.Ordinal));
        Assert.Contains(server.DebugLog, l => l.Contains("the disk said no", StringComparison.Ordinal) && l.Contains("   at ", StringComparison.Ordinal));

        server.Server.Refusals.Summarize();
        Assert.Contains(server.Log, l => l.StartsWith("#LoginRefusals - 1 logins refused in the last minute: 1 ServerError", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails only the loading of a player, and with a message of two lines, so a log that printed
    /// it whole would be caught.
    /// </summary>
    sealed class SwitchedStore(IServerStore inner, Func<bool> failing) : DelegatingStore(inner)
    {
        public override byte[]? LoadPlayer(EntityId playerId) =>
            failing() ? throw new IOException("the disk said no\n   at Disk.Read()") : base.LoadPlayer(playerId);
    }

    [Fact]
    public void The_minute_s_summary_counts_each_reason_most_frequent_first_and_then_starts_again()
    {
        var lines = new List<string>();
        // With a period of an hour the timer stays out of the test, and the lines come from the
        // explicit calls below.
        using var refusals = new LoginRefusals(lines.Add, TimeSpan.FromHours(1));
        refusals.Summarize();
        Assert.Empty(lines);

        // The rarer reason is noted first, so the expected order cannot come from the order of
        // arrival.
        refusals.Note(Qv.Backend.Protocol.LoginRefusal.TooManySignUps);
        refusals.Note(Qv.Backend.Protocol.LoginRefusal.ServerError);
        refusals.Note(Qv.Backend.Protocol.LoginRefusal.ServerError);
        refusals.Summarize();
        // The second call finds the counts cleared and writes nothing, which is why one line is
        // expected.
        refusals.Summarize();

        Assert.Equal(["#LoginRefusals - 3 logins refused in the last minute: 2 ServerError, 1 TooManySignUps"], lines);
    }

    // A model's own information lines (one an action, thousands a second on a busy server) are debug lines.
    [Fact]
    public async Task An_action_s_information_lines_go_to_the_debug_level()
    {
        await using var server = new ServerFixture(new TestClock());
        using var client = new TestClient(server.TransportFactory(TransportKind.InProcess), server.Clock, server.Config,
            Path.Combine(server.Folder, "player.credentials"), realTime: false);
        client.ConnectAndWaitForSession();
        client.WaitForAck(client.Context!.ExecuteAction(new PlayerUpdateLeaderboardTagsAction(["racer"])), "the tags action");
        client.Settle();

        // Finding the line here first proves it was written, without which its absence from the
        // normal log would mean nothing.
        Assert.Contains(server.DebugLog, l => l.Contains("Player tags updated", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log, l => l.Contains("Player tags updated", StringComparison.Ordinal));
    }
}
