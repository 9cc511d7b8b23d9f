/*
 * Starts the client with a configuration archive that cannot be read and checks what the player is
 * shown. DamagedArchive writes a broken copy, Start builds the world and hooks the dialog and quit
 * events, and ExpectDamageDialog steps the game and inspects the result. Two tests damage the
 * shipped archive, where the start-up must stop at the dialog. The last one damages only the copy
 * a server hands out, where the start-up must carry on with the shipped configuration.
 */
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.App;

/// <summary>The start-up with a damaged configuration archive: a dialog that says so and offers to quit, never the network dialog.</summary>
public sealed class DamagedConfigStartupTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-damaged-config-").FullName;
    readonly List<QVDialogManager.QVDialogType> _opened = [];
    int _quits;

    // Each start-up runs on a fresh game state, so the listeners join once its world stands.
    StartupWorld Start(string deployment = DeploymentConfig.OfflineSpecId, bool unreachable = false)
    {
        var game = new StartupWorld(_folder, deployment, unreachable);
        QVDialogManager.OnDialogOpen += Record;
        Application.QuitRequested += Quit;
        return game;
    }

    public void Dispose()
    {
        // Both events are static, so handlers left on them would keep recording dialogs and quits
        // from later tests.
        QVDialogManager.OnDialogOpen -= Record;
        Application.QuitRequested -= Quit;
        Directory.Delete(_folder, recursive: true);
    }

    void Record(QVDialog dialog) => _opened.Add(dialog.DialogType);

    void Quit() => _quits++;

    /// <summary>
    /// Damages a copy in the test's folder and returns its path; the shipped file is only read,
    /// since the other tests need it whole.
    /// </summary>
    string DamagedArchive(string damage)
    {
        byte[] bytes = File.ReadAllBytes(OnlineManager.DefaultShippedConfigPath);
        // Bytes 0 to 36 stay as they are, byte 37, the first of the name, becomes 0xFF, which
        // cannot occur in UTF-8, and the rest follows unchanged. The file keeps its length, so
        // only decoding the name can fail.
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            // The first entry's name starts after the 36-byte header and its one-byte length.
            "name not UTF-8" => [.. bytes[..37], 0xFF, .. bytes[38..]],
            _ => throw new ArgumentException(damage),
        };
        // The dialog's detail is expected to start with this file name, so the two must change
        // together.
        string path = Path.Combine(_folder, "SharedGameConfig.zqa");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    void ExpectDamageDialog(StartupWorld game)
    {
        game.StepUntil(ConfigDamagedDialog.IsOpen, "the damaged-configuration dialog");
        // Long enough for the connection to give up its attempts: nothing replaces the dialog.
        game.Host.StepSeconds(20);
        Assert.True(ConfigDamagedDialog.IsOpen());
        // The network dialog may come before the damage dialog, as when the player first chooses
        // offline play, so only what opened from the damage dialog onwards is checked.
        Assert.DoesNotContain(QVDialogManager.QVDialogType.OfflineDialog, _opened.SkipWhile(t => t != QVDialogManager.QVDialogType.ConfigDamaged));
        Assert.Null(game.Splash.OpenedScene);
        Assert.Null(UserStateManager.Instance?.PlayerModel);

        var dialog = (ConfigDamagedDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.StartsWith("SharedGameConfig.zqa, entry ", dialog.Detail);
        // The back button must not dismiss the dialog: there is no configuration to return to, and
        // quitting is the way out.
        dialog.OnBackButtonPress();
        Assert.True(ConfigDamagedDialog.IsOpen());
        dialog.OnQuitClicked();
        Assert.Equal(1, _quits);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("name not UTF-8")]
    public void A_damaged_shipped_archive_shows_its_dialog_and_never_the_network_dialog(string damage)
    {
        using StartupWorld game = Start();
        game.Online.ShippedConfigPath = DamagedArchive(damage);

        ExpectDamageDialog(game);
        // Stricter than the shared check: here the network dialog must not have opened even before
        // the damage dialog.
        Assert.DoesNotContain(QVDialogManager.QVDialogType.OfflineDialog, _opened);
        Assert.Null(SharedGameConfig.Current);
        Assert.Contains("entry", game.Online.ConfigDamage!.Message);
    }

    [Fact]
    public void Choosing_offline_play_with_a_damaged_archive_shows_its_dialog_instead_of_ending()
    {
        using StartupWorld game = Start(DeploymentConfig.LocalhostSpecId, unreachable: true);
        game.Online.ShippedConfigPath = DamagedArchive("truncated");

        // The server cannot be reached, which is worth saying; playing offline then needs the archive.
        game.StepUntil(OfflineDialog.IsOpen, "the connection error dialog");
        ((OfflineDialog)QVDialogManager.Instance!.GetCurrentDialog()!).OnActionButtonClicked();
        ExpectDamageDialog(game);
        Assert.False(game.Online.InOfflineMode);
    }

    [Fact]
    public void A_damaged_archive_from_the_server_leaves_the_shipped_configuration_in_use()
    {
        using StartupWorld game = Start(DeploymentConfig.LocalhostSpecId);
        // The server takes its magic and logic version range from the client's own options, so the
        // two agree and the archive is the only thing wrong.
        GlobalOptions options = GlobalOptions.Install();
        SharedGameConfig serverConfig = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        byte[] shipped = File.ReadAllBytes(OnlineManager.DefaultShippedConfigPath);
        // The server itself runs on a whole configuration and only the archive bytes it hands out
        // are cut to a third, so the session can go online.
        var server = new GameServer(new ServerOptions
        {
            GameConfig = serverConfig,
            GameConfigArchive = shipped[..(shipped.Length / 3)],
            DataFolder = Path.Combine(_folder, "server"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = () => game.Online.Now(),
        });
        var host = new InProcessServerHost(server);
        game.Online.TransportFactory = (_, _) => new InProcessTransport(host);

        game.RunStartup();
        Assert.Equal(OnlineStatus.Online, game.Online.StateStatus);
        Assert.NotNull(game.Splash.OpenedScene);
        Assert.Null(game.Online.ConfigDamage);
        // The server's configuration was imported from the shipped file, so equal versions show
        // that the client runs on matching content despite the damaged download.
        Assert.Equal(serverConfig.ArchiveVersion, SharedGameConfig.Current!.ArchiveVersion);
        Assert.Empty(_opened);
    }
}
