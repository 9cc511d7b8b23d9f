/*
 * Plays a client that claims coins for match ends, sending hand-built operations straight into a
 * server session and reading what it refused and paid. The raw session's own model copy stands for
 * the client: it is ticked by hand, asked through ActionTable.Admit whether a claim passes, and
 * runs just the claims that do. Server clock and operation ticks are moved by the same time before
 * claims are sent, and operation indexes run on from one batch to the next.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>Match ends a client claims: one open match, paid once, by its mode's row, after its shortest length.</summary>
public sealed class MatchClaimSessionTests : ShippedServerTest
{
    [Fact]
    public async Task Nine_modes_started_at_once_and_each_end_claimed_keep_at_most_what_one_match_pays()
    {
        RawSession raw = await RawSession.LogIn(_server);
        int index = 1;
        int tick = raw.Copy.CurrentTick;
        LogicGameMode[] modes = Enum.GetValues<LogicGameMode>().Where(m => m != LogicGameMode.None).ToArray();
        // Pins the count that the refusal total below rests on: nine modes with two sources each
        // make 18 claims.
        Assert.Equal(9, modes.Length);
        var starts = modes.Select(mode => raw.Operation(index++, tick, new PlayerStartMatchAction(mode))).ToList();
        raw.Session.OnMessage(new PlayerOperations { Operations = starts });

        // A minute later, longer than any mode's shortest match, every mode's end is claimed at the top of each source.
        _clock.Advance(60_000);
        // The same minute in ticks. The clock moves the server's time, while the tick dates the
        // claims.
        tick += 60 * PlayerModel.TicksPerSecond;
        var claims = new List<PlayerOperation>();
        int admitted = 0;
        foreach (LogicGameMode mode in modes)
        {
            foreach (string source in new[] { ClientGrantLimits.MatchEndSource, ClientGrantLimits.MissionSource })
            {
                var claim = new LogicGiveCoinsDebugAction(500, source) { Proof = GrantProofs.OfMatch(mode) };
                // Just the first claim makes this loop run; the target tick then stays put, so
                // every claim is judged at the same moment.
                while (raw.Copy.CurrentTick < tick)
                    raw.Copy.Tick();
                bool allowed = ActionTable.Admit(claim, raw.Copy).Allowed;
                admitted += allowed ? 1 : 0;
                // A claim the copy refuses is sent without being run on it, so the copy stays
                // equal to a server that refuses it too and no checksum mismatch arises.
                claims.Add(raw.Operation(index++, tick, claim, runOnCopy: allowed));
            }
        }
        raw.Session.OnMessage(new PlayerOperations { Operations = claims });
        await _server.Server.Store.Flush();

        // Only the last start is open, no mission was won in it, and 500 is more than its mode's row pays.
        Assert.Equal(0, admitted);
        Assert.Equal(18, raw.Session.RefusedActionCount);
        Assert.Equal(0, raw.Session.Model!.Inventory.NumCoins);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());

        // What the open match's row pays is paid once: that is all one real match gives.
        int most = ClientGrantLimits.MaxCoins(ClientGrantLimits.MatchEndSource, raw.Copy) ?? 0;
        Assert.True(raw.Copy.GameModes.TryGetOpenMatch(out LogicGameMode open, out _));
        // Of nine starts sent in one batch, the last is the one left open.
        Assert.Equal(modes[^1], open);
        var honest = new LogicGiveCoinsDebugAction(most, ClientGrantLimits.MatchEndSource) { Proof = GrantProofs.OfMatch(open) };
        // Asked before the claim runs on the copy, since running it would change the answer.
        bool pays = ActionTable.Admit(honest, raw.Copy).Allowed;
        // The starts took indexes 1 to 9 and the claims 10 to 27, so these two are 28 and 29. The
        // repeat is kept off the copy because the server is expected to refuse it.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(index++, tick, honest, runOnCopy: pays),
            raw.Operation(index++, tick, new LogicGiveCoinsDebugAction(most, ClientGrantLimits.MatchEndSource) { Proof = GrantProofs.OfMatch(open) }, runOnCopy: false)] });
        await _server.Server.Store.Flush();
        // Holds whether or not the open mode's row pays coins: one payment if the claim is
        // admitted, nothing if it is not.
        Assert.Equal(pays ? most : 0, raw.Session.Model.Inventory.NumCoins);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }

    [Theory]
    [InlineData(LogicGameMode.Classic1P)]
    [InlineData(LogicGameMode.KOTH)]
    public async Task A_match_end_pays_its_modes_row_after_the_modes_shortest_match_and_not_before(LogicGameMode mode)
    {
        RawSession raw = await RawSession.LogIn(_server);
        int tick = raw.Copy.CurrentTick;
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, tick, new PlayerStartMatchAction(mode))] });
        int shortest = ClientGrantLimits.ShortestMatchSeconds(_server.Config, mode);
        Assert.Equal(_server.Config.GameModeInfos[mode].MinMatchSeconds, shortest);
        LogicGameModePlayRewardInfo row = _server.Config.GameModePlayRewardInfos[mode];
        int coins = Math.Max(row.Reward?.MaybeRef?.Coins ?? 0, row.RewardWithAd?.MaybeRef?.Coins ?? 0);

        // One second short of the minimum: a 30-second mode would be claimed at 29 seconds and
        // still be refused.
        _clock.Advance((shortest - 1) * 1000L);
        tick += (shortest - 1) * PlayerModel.TicksPerSecond;
        while (raw.Copy.CurrentTick < tick)
            raw.Copy.Tick();
        // Claiming a single coin keeps the amount out of the question, so the first refusal can be
        // about time alone.
        var end = new LogicGiveCoinsDebugAction(1, ClientGrantLimits.MatchEndSource) { Proof = GrantProofs.OfMatch(mode) };
        Assert.Contains("shortest match", ActionTable.Admit(end, raw.Copy).Refusal, StringComparison.Ordinal);

        tick += PlayerModel.TicksPerSecond;
        while (raw.Copy.CurrentTick < tick)
            raw.Copy.Tick();
        // The cap is twice the larger of the plain and the with-ad reward. A row with neither
        // gives a cap of 0, and then even one coin is refused, as the next line expects.
        Assert.Equal(2 * coins, ClientGrantLimits.MaxCoins(ClientGrantLimits.MatchEndSource, raw.Copy));
        Assert.Equal(coins > 0, ActionTable.Admit(end, raw.Copy).Allowed);
    }
}
