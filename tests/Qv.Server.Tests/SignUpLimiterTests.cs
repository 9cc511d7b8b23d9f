/*
 * Checks how a limiter hands out sign-ups per address, using scripted attempts. The time is passed
 * into each call, so a test can jump minutes ahead without waiting.
 */
using System.Net;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class SignUpLimiterTests
{
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    static MetaTime At(long ms) => Start + MetaDuration.FromMilliseconds(ms);

    // (milliseconds after the start, address, accepted), in order, at three a minute.
    [Theory]
    [InlineData("a burst of three, the fourth refused", "0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.4 n")]
    [InlineData("one place back every twenty seconds", "0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.4 y; 19999 1.2.3.4 n; 20000 1.2.3.4 y; 20001 1.2.3.4 n")]
    [InlineData("a refused attempt costs nothing", "0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.4 y; 1 1.2.3.4 n; 2 1.2.3.4 n; 20000 1.2.3.4 y")]
    [InlineData("addresses are counted apart", "0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.5 y; 0 ::1 y; 0 1.2.3.4 n")]
    [InlineData("an IPv4 address mapped into IPv6 is the same address", "0 1.2.3.4 y; 0 ::ffff:1.2.3.4 y; 0 1.2.3.4 y; 0 ::ffff:1.2.3.4 n")]
    [InlineData("the whole loopback range is one address", "0 127.0.0.1 y; 0 127.0.0.2 y; 0 ::1 y; 0 127.45.6.7 n; 0 ::ffff:127.9.9.9 n; 0 1.2.3.4 y")]
    [InlineData("a minute later the whole burst is back", "0 1.2.3.4 y; 0 1.2.3.4 y; 0 1.2.3.4 y; 60000 1.2.3.4 y; 60000 1.2.3.4 y; 60000 1.2.3.4 y; 60000 1.2.3.4 n")]
    public void Sign_ups_are_limited_per_address_per_minute(string what, string steps)
    {
        // Three a minute gives one place back every 60,000 / 3 = 20,000 ms. After a burst spent at
        // 0, an attempt at 19,999 is refused, 20,000 takes the returned place, and 20,001 finds
        // none again.
        var limiter = new SignUpLimiter(perMinute: 3);
        int index = 0;
        // The order matters: the steps share one limiter, so each result depends on the attempts
        // before it.
        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] parts = step.Split(' ');
            bool accepted = limiter.TryAcquire(IPAddress.Parse(parts[1]), At(long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(accepted == (parts[2] == "y"), $"{what}: step {index} ({step})");
            index++;
        }
    }

    [Fact]
    public void Many_addresses_that_are_whole_again_are_forgotten_and_still_limited_correctly()
    {
        // One a minute makes an address whole after 60,000 ms. Calls come 10,000 ms apart, so
        // about six addresses are still counted at any moment and the rest can be dropped.
        var limiter = new SignUpLimiter(perMinute: 1);
        for (int i = 0; i < 10_000; i++)
            Assert.True(limiter.TryAcquire(new IPAddress(i + 1), At(i * 10_000L)));
        // The newest address is still counted after all that pruning.
        Assert.False(limiter.TryAcquire(new IPAddress(10_000), At(9_999 * 10_000L + 1)));
    }
}
