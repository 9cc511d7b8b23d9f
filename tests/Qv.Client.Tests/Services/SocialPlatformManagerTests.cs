/*
 * Exercises SocialPlatformManager: signing in with the desktop publisher account, switching
 * accounts, a declined login, the queue that brings other threads' reports to the game thread, and
 * the social claim against the in-process server. Login reports arrive on pool threads, so Login,
 * Claim and the loops in the tests step frames in real time until the wanted state appears. The
 * constructor adds the settings store to the world before it creates the manager, and the
 * manager's reconnect request only raises a counter.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Services;

/// <summary>The publisher login on the desktop account, and the social claim against the in-process server.</summary>
// The login's reports come from pool threads and must arrive inside a time-out counted in frames, a
// real-time bound that a saturated pool of side-by-side tests breaks.
[Collection(nameof(AloneTests))]
public sealed class SocialPlatformManagerTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-social-").FullName;
    readonly SettingsStore _settings;
    readonly SocialPlatformManager _manager;
    /// <summary>
    /// Tests read this to tell a changed account, which asks for a reconnect, from a repeated
    /// sign-in, which must leave it at 0.
    /// </summary>
    int _reconnects;

    public SocialPlatformManagerTests()
    {
        _settings = SettingsStore.Open(_folder);
        _host.World.AddSystem(_settings);
        _manager = _host.World.CreateObject("Social").AddComponent<SocialPlatformManager>();
        _manager.RequestReconnect = () => _reconnects++;
    }

    public void Dispose()
    {
        // Only the claim test starts a session, so in the others there may be no user state to
        // dispose.
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        TestFolders.Delete(_folder);
    }

    /// <summary>Runs a login routine to its end in wall time (the reports come from pool threads); answers the callback's value.</summary>
    bool? Login()
    {
        bool? signedIn = null;
        // The task is kept and not awaited, because the routine moves on only while this thread
        // steps frames.
        Task done = _manager.DoSocialPlatformLogin(value => signedIn = value);
        var real = System.Diagnostics.Stopwatch.StartNew();
        // Null means that no answer has come yet; false is a real answer and ends the loop too.
        while (signedIn == null)
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), "the login routine ends");
            _host.StepFrame();
            Thread.Sleep(2);
        }
        // The callback has to be the routine's last act that takes time, so the task is expected
        // to be finished already.
        Assert.True(done.IsCompleted);
        return signedIn;
    }

    [Fact]
    public void The_desktop_account_signs_in_long_before_the_time_out_and_is_kept_for_the_user_only()
    {
        _manager.Login = new PublisherAccountLogin(_folder);
        double started = _host.World.Clock.TimeAsDouble;
        Assert.True(Login());
        // Measured on the world's clock, not in real time, since the manager's time-out is counted
        // in frames.
        Assert.True(_host.World.Clock.TimeAsDouble - started < 3.0, "the wait ends at the first report");
        Assert.True(_manager.HasJadeportAuthenticated);

        string path = Path.Combine(_folder, PublisherAccount.FileName);
        // The file holds the account's secret, so only its owner may read or write it. Windows has
        // no such file mode to check.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        JadeportLoginInfo info = _manager.LoginInfo!;
        // The id is remembered in the settings, so a later sign-in can be compared with it.
        Assert.Equal(info.PlayerID, _settings.GetString(SocialPlatformManager.PreviousSocialIdKey));
        PublisherAccount stored = PublisherAccount.Load(_folder)!;
        Assert.Equal(info.PlayerID, stored.Id);
        // Signing the payload again with the stored secret must give the same signature, which
        // proves the login used that key.
        Assert.Equal(PublisherAccount.Signature(Convert.FromBase64String(stored.SecretForRegistration), info.Verification!.Payload), info.Verification.Signature);
        // Printing the account, in a log for instance, must not reveal its secret.
        Assert.DoesNotContain(stored.SecretForRegistration, stored.ToString());

        // The same account signs in again without a reconnect.
        _manager.Login = new PublisherAccountLogin(_folder);
        Assert.True(Login());
        Assert.Equal(info.PlayerID, _manager.LoginInfo!.PlayerID);
        Assert.Equal(0, _reconnects);
    }

    [Fact]
    public void Another_account_signs_in_as_a_new_id_and_rebuilds_the_session()
    {
        _manager.Login = new PublisherAccountLogin(_folder);
        Assert.True(Login());
        string first = _manager.LoginInfo!.PlayerID;

        _manager.UseAnotherAccount();
        var real = System.Diagnostics.Stopwatch.StartNew();
        // UseAnotherAccount returns before the new login is done, so the test waits for the
        // reconnect request that follows it.
        while (_reconnects == 0)
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), "the reconnect");
            _host.StepFrame();
            Thread.Sleep(2);
        }
        Assert.NotEqual(first, _manager.LoginInfo!.PlayerID);
        Assert.Equal(_manager.LoginInfo.PlayerID, _settings.GetString(SocialPlatformManager.PreviousSocialIdKey));
        Assert.False(_manager.IsLoginRunning);
    }

    /// <summary>
    /// Answers each login with LOGGED_OUT and counts how often it was asked.
    /// </summary>
    sealed class DecliningLogin : IJadeportLogin
    {
        IJadeportLoginStateListener? _listener;
        public int Logins;

        public void RegisterLoginStateListener(IJadeportLoginStateListener listener) => _listener = listener;

        public JadeportLoginInfo GetLoginInfo() => new("", null, JadeportLoginState.LOGGED_OUT);

        public void DoLogin()
        {
            Interlocked.Increment(ref Logins);
            // The report comes from a pool thread after DoLogin may have returned, in the way the
            // manager has to cope with. The count is raised first, so it is right when the report
            // lands.
            Task.Run(() => _listener!.OnLoginStateChanged(JadeportLoginState.LOGGED_OUT));
        }
    }

    [Fact]
    public void A_declined_login_is_retried_once_and_then_reported_as_not_signed_in()
    {
        var declining = new DecliningLogin();
        _manager.Login = declining;
        Assert.False(Login());
        // The extra frames give an unwanted third attempt time to show up; the expected 2 are the
        // first try and its one retry.
        _host.StepFrames(30);
        Assert.Equal(2, declining.Logins);
        Assert.False(_manager.IsLoginRunning);
    }

    [Fact]
    public async Task Reports_from_other_threads_run_on_the_frame_step_in_their_order()
    {
        var ran = new List<int>();
        await Task.Run(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // A for loop's variable is shared by all its closures, so without this copy the
                // actions would add the loop's final value instead of 0 to 49.
                int n = i;
                SocialPlatformManager.RunOnGameThread(() => ran.Add(n));
            }
        });
        // Queuing alone must run nothing, neither on the worker nor here.
        Assert.Empty(ran);
        _manager.RunQueuedActions();
        Assert.Equal(Enumerable.Range(0, 50), ran);
        // The second pass proves that the first emptied the queue: the list stays at 50 entries.
        _manager.RunQueuedActions();
        Assert.Equal(50, ran.Count);
    }

    [Fact]
    public void The_claim_registers_the_key_at_the_first_sign_in_and_the_server_checks_it_later()
    {
        GlobalOptions.Install();
        SharedGameConfig? previous = SharedGameConfig.Current;
        try
        {
            SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
            DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId };
            OnlineManager online = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
            online.DataFolder = _folder;
            online.IsNetworkReachable = () => true;
            Assert.True(_host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000), "the session start");
            GameServer server = online.OfflineServer!.Server;

            _manager.Login = new PublisherAccountLogin(_folder);
            Assert.True(Login());
            string id = _manager.LoginInfo!.PlayerID;
            // Signing in does not register the account with the server; the first claim does.
            Assert.Null(server.Store.LoadSocialAccount(id));

            Claim();
            Assert.Equal(SocialPlatformManager.SocialAuthenticationStatus.Authenticated, SocialPlatformManager.SocialAuthStatus);
            // The claim ties the social id to the player of the current session.
            Assert.Equal(UserStateManager.Require().PlayerModel!.PlayerId, server.Store.LoadSocialAccount(id)!.PlayerId);

            // A later claim is checked against the registered key and sends no secret.
            Claim();
            Assert.Equal(SocialPlatformManager.SocialAuthenticationStatus.Authenticated, SocialPlatformManager.SocialAuthStatus);

            // Signed in, achievement progress reaches the server's store; unknown keys are not kept.
            var achievements = new AchievementManager();
            // Sent before the real progress, so its absence at the end is not just a matter of
            // looking too early.
            UserStateManager.Require().SendMessage(new Qv.Backend.Protocol.AchievementProgressReport { Key = "junk", Percent = 50 });
            achievements.SetAchievementValue(AchievementManager.AchievementType.SmashHelmets, 50);
            EntityId player = UserStateManager.Require().PlayerModel!.PlayerId;
            var real = System.Diagnostics.Stopwatch.StartNew();
            while (server.Store.LoadAchievements(player).Count < 4)
            {
                Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), "the server stores the progress");
                _host.StepFrame();
                Thread.Sleep(2);
            }
            IReadOnlyDictionary<string, double> stored = server.Store.LoadAchievements(player);
            // One value of 50 moves four achievements, the third to the sixth in the list. As
            // percentages the last three fit goals of 100, 1000 and 10000: 50 of 1000 is 5, and 50
            // of 10000 is 0.5.
            Assert.Equal([100.0, 50, 5, 0.5], achievements.Achievements.Skip(2).Take(4).Select(a => stored[a.achievementKey]));
            Assert.False(stored.ContainsKey("junk"));
        }
        finally
        {
            // Dispose does not restore the config, so it is put back here even when an assertion
            // fails.
            SharedGameConfig.Current = previous;
        }
    }

    void Claim()
    {
        SocialPlatformManager.DoSocialLogin();
        var real = System.Diagnostics.Stopwatch.StartNew();
        // The loop relies on DoSocialLogin setting the waiting status before it returns. On the
        // second claim, the Authenticated left by the first would otherwise end the wait at once.
        while (SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.WaitingForAuthentication)
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), "the server answers the claim");
            _host.StepFrame();
            Thread.Sleep(2);
        }
    }
}
