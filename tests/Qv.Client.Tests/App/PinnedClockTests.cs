using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>
/// A game assembled with a clock and a new player's seed of its own (the screenshot runs'): the offline
/// server and the player's model run on them, so two fresh starts make the same player at the same time.
/// </summary>
public sealed class PinnedClockTests
{
    // 2027-01-01 12:00 UTC.
    static readonly MetaTime Pinned = MetaTime.FromMillisecondsSinceEpoch(1_798_804_800_000);

    static (EntityId Id, ulong Seed, MetaTime CreatedAt, MetaTime ClientNow) FreshStart(bool windowStart, int? seed)
    {
        // With the window's start the server is begun beside the assembly, before the online manager exists.
        using var game = windowStart
            ? new StartupWorld(windowStart: true, shippedConfig: ShippedConfigImport.Start(OnlineManager.DefaultShippedConfigPath),
                clock: () => Pinned, newPlayerSeed: seed)
            : new StartupWorld(clock: () => Pinned, newPlayerSeed: seed);
        game.RunStartup();
        PlayerModel server = game.Online.OfflineServer!.PlayerModel!;
        return (server.PlayerId, server.Random.State, server.Stats.CreatedAt, game.Users.PlayerModel!.CurrentTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_fresh_starts_on_the_same_clock_and_seed_make_the_same_player_at_the_clock_s_time(bool windowStart)
    {
        var first = FreshStart(windowStart, seed: 1);
        var second = FreshStart(windowStart, seed: 1);

        Assert.Equal(first, second);
        Assert.Equal(Pinned, first.CreatedAt);
        Assert.Equal(Pinned, first.ClientNow);
    }

    [Fact]
    public void Without_a_seed_each_fresh_start_makes_a_player_of_its_own()
    {
        var first = FreshStart(windowStart: false, seed: null);
        var second = FreshStart(windowStart: false, seed: null);

        Assert.NotEqual(first.Id, second.Id);
        Assert.NotEqual(first.Seed, second.Seed);
    }
}
