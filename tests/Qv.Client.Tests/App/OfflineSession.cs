using Qv.Client.App;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>A headless world with a started session on the offline deployment's in-process server and the shipped configuration.</summary>
sealed class OfflineSession : IDisposable
{
    public static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-session-").FullName;
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;

    public OfflineSession()
    {
        Host = FreshGame.Host();
        GlobalOptions.Install();
        SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId };
        Manager = Host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        Manager.DataFolder = _folder;
        Manager.Now = () => Start + MetaDuration.FromMilliseconds((long)(Host.World.Clock.RealTimeSinceStartup * 1000));
        Manager.IsNetworkReachable = () => true;
        Assert.True(Host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000), "the session start");
    }

    public HeadlessHost Host { get; }

    public OnlineManager Manager { get; }

    public UserStateManager Users => UserStateManager.Require();

    /// <summary>Steps until the server confirmed every action so far, and checks that both sides agree.</summary>
    public void Settle()
    {
        int last = Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(Host.StepUntil(() => Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 1000), "the server confirms");
        Assert.False(Users.PlayerContext!.IsDesynchronized);
    }

    public void Dispose()
    {
        UserStateManager.Instance?.Dispose();
        Host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        Directory.Delete(_folder, recursive: true);
    }
}
