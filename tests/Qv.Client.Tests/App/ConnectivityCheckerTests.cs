/*
 * Checks how ConnectivityChecker turns probe results into a verdict on the internet, and how often
 * it probes. The tests either feed it results directly through RecordProbe, or replace its Probe
 * and let StartPolling run on the host's clock, which advances 0.1 seconds a frame. The
 * constructor hooks a list to the change event, so a test can check both the verdict and the
 * notices raised on the way.
 */
using Qv.Client.App;
using Qv.Engine.Time;

namespace Qv.Client.Tests.App;

public sealed class ConnectivityCheckerTests : IDisposable
{
    // A game of its own: the reachability it overrides is read by no other test.
    readonly HeadlessHost _host = FreshGame.Host(frameSeconds: 0.1);
    readonly ConnectivityChecker _checker;
    readonly List<bool> _changes = [];

    public ConnectivityCheckerTests()
    {
        _checker = _host.World.CreateObject("Checker").AddComponent<ConnectivityChecker>();
        _checker.OnConnectivityChanged += _changes.Add;
    }

    public void Dispose()
    {
        // The override is static and would outlive this game's host if it were left set.
        NetworkReachability.Override = null;
        _host.Dispose();
    }

    // A server on this machine is reachable on a machine whose only interface is the loopback.
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.0.2", true)]
    [InlineData("::1", true)]
    [InlineData("LOCALHOST", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("game.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_loopback_server_needs_no_network_interface(string? host, bool loopback) =>
        Assert.Equal(loopback, NetworkReachability.IsLoopback(host));

    [Fact]
    public void Five_failures_keep_the_internet_the_sixth_loses_it_and_each_success_pays_back_one()
    {
        for (int i = 0; i < 5; i++)
            _checker.RecordProbe(false);
        Assert.True(_checker.HasInternet);
        _checker.RecordProbe(false);
        Assert.False(_checker.HasInternet);
        Assert.Equal([false], _changes);

        // Recovery takes five successes after the six failures: four still leave the verdict at
        // false. The change list then shows one notice for the loss and one for the return.
        for (int i = 0; i < 4; i++)
            _checker.RecordProbe(true);
        Assert.False(_checker.HasInternet);
        _checker.RecordProbe(true);
        Assert.True(_checker.HasInternet);
        Assert.Equal([false, true], _changes);
    }

    [Fact]
    public void Probes_come_every_second_while_failures_count_and_every_five_seconds_otherwise()
    {
        NetworkReachability.Override = () => true;
        var probes = new List<double>();
        bool answer = false;
        _checker.Probe = _ =>
        {
            probes.Add(_host.World.Clock.RealTimeSinceStartup);
            return Task.FromResult(answer);
        };
        _checker.StartPolling(null);
        _host.StepSeconds(3.05);
        Assert.Equal(3, probes.Count);

        answer = true;
        probes.Clear();
        // Three successes take about 3 seconds, and the remaining 17 hold three more probes at
        // five-second spacing, so six, with one spare for timing.
        _host.StepSeconds(20);
        // Three successes pay back the failures one a second, then the period is five seconds.
        Assert.InRange(probes.Count, 6, 7);
        Assert.True(_checker.HasInternet);
    }

    [Fact]
    public void A_failing_custom_check_rechecks_every_frame_without_probing()
    {
        int checks = 0;
        _checker.Probe = _ => throw new InvalidOperationException("must not probe");
        // Ten frames are one second, so a check on the one-second period would run about once, not
        // ten times.
        _checker.StartPolling(() => { checks++; return false; });
        _host.StepFrames(10);
        Assert.False(_checker.HasInternet);
        Assert.InRange(checks, 9, 11);
    }
}
