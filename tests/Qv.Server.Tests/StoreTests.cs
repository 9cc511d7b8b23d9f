using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class StoreTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    ServerFixture _server = null!;

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    string PlayersFolder => Path.Combine(_server.Folder, "players");

    /// <summary>A player who played one session (skill raised by 5) and left; returns its client's credentials file.</summary>
    (EntityId Player, int Skill, string Credentials) PlayOneSession()
    {
        string credentials = Path.Combine(_server.Folder, $"{Guid.NewGuid():N}.credentials");
        using var client = new TestClient(_server.TransportFactory(TransportKind.InProcess), _clock, _server.Config, credentials, realTime: false);
        client.ConnectAndWaitForSession();
        client.Context!.ExecuteAction(new ModifyPlayerSkillAction(5));
        client.FramesUntil(() => client.Acked == 1, "the action acknowledged", msPerFrame: 0);
        EntityId player = client.Connection.PlayerId;
        int skill = client.Model.Avatar.PlayerSkill;
        client.Connection.Close(flush: true);
        return (player, skill, credentials);
    }

    TestClient LogInAgain(string credentials)
    {
        var client = new TestClient(_server.TransportFactory(TransportKind.InProcess), _clock, _server.Config, credentials, realTime: false);
        client.Connection.Connect();
        client.FramesUntil(() => client.Sessions == 1 || client.Connection.HasFailed, "the login ends");
        return client;
    }

    static string ModelFile(string folder, EntityId player) => Path.Combine(folder, $"{player.Raw:x16}.model");

    [Fact]
    public void A_write_killed_before_its_rename_leaves_the_stored_model_as_it_was()
    {
        (EntityId player, int skill, string credentials) = PlayOneSession();
        string model = ModelFile(PlayersFolder, player);
        // What a crash mid-write leaves: a half-written temporary file beside the model.
        File.WriteAllBytes(Path.Combine(PlayersFolder, $".{Path.GetFileName(model)}.{Guid.NewGuid():N}.tmp"), [1, 2, 3]);

        using TestClient client = LogInAgain(credentials);
        Assert.Equal(1, client.Sessions);
        Assert.Equal(skill, client.Model.Avatar.PlayerSkill);
    }

    [Fact]
    public void A_damaged_model_file_falls_back_to_its_backup_and_is_kept_aside()
    {
        (EntityId player, int skill, string credentials) = PlayOneSession();
        string model = ModelFile(PlayersFolder, player);
        byte[] whole = File.ReadAllBytes(model);
        File.WriteAllBytes(model, whole[..(whole.Length / 2)]);

        using TestClient client = LogInAgain(credentials);
        Assert.Equal(1, client.Sessions);
        Assert.Equal(skill, client.Model.Avatar.PlayerSkill);
        Assert.Equal(whole.Length / 2, new FileInfo(model + PlayerStore.CorruptSuffix).Length);
        // The session's save mended the main file.
        Assert.NotNull(new PlayerStore(_server.Folder).Load(player, client.Model.LogicVersion));
    }

    [Fact]
    public void With_no_readable_copy_the_login_is_refused_as_a_server_error_and_the_server_serves_others()
    {
        (EntityId player, _, string credentials) = PlayOneSession();
        string model = ModelFile(PlayersFolder, player);
        File.WriteAllBytes(model, [9, 9, 9]);
        File.WriteAllBytes(model + PlayerStore.BackupSuffix, [9, 9]);

        using TestClient refused = LogInAgain(credentials);
        Assert.Equal(0, refused.Sessions);
        Assert.Equal(ConnectionStateKind.TransientError, refused.Connection.State.Kind);
        // Nothing was written over what is left of the player.
        Assert.Equal([9, 9, 9], File.ReadAllBytes(model));

        (EntityId other, _, _) = PlayOneSession();
        Assert.NotEqual(player, other);
    }

    [Theory]
    [InlineData("../../players/0000000000000001")]
    [InlineData("/etc/passwd")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("")]
    public void A_device_id_that_is_not_one_the_server_gave_out_never_reaches_the_file_system(string deviceId)
    {
        var accounts = new AccountStore(_server.Folder);
        Assert.False(accounts.Authenticate(deviceId, "token").IsValid);
    }

    [Fact]
    public void Accounts_keep_only_a_hash_of_the_token_and_a_wrong_token_is_refused()
    {
        var accounts = new AccountStore(_server.Folder);
        EntityId player = EntityId.Create(EntityKinds.Player, 5);
        DeviceCredentials credentials = accounts.Create(player);

        Assert.Equal(player, accounts.Authenticate(credentials.DeviceId, credentials.AuthToken));
        Assert.False(accounts.Authenticate(credentials.DeviceId, credentials.AuthToken + "x").IsValid);
        Assert.False(accounts.Authenticate(credentials.DeviceId, null).IsValid);
        string stored = File.ReadAllText(Path.Combine(_server.Folder, "accounts", credentials.DeviceId + ".account"));
        Assert.DoesNotContain(credentials.AuthToken, stored);
        Assert.DoesNotContain(credentials.AuthToken, credentials.ToString());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_server.Folder, "accounts", credentials.DeviceId + ".account")));
    }

    [Fact]
    public void The_configuration_archive_travels_only_to_a_client_whose_version_differs()
    {
        byte[] archive = [1, 2, 3, 4];
        var options = _server.Server.Options;
        var server = new GameServer(new ServerOptions
        {
            GameConfig = options.GameConfig,
            GameConfigArchive = archive,
            DataFolder = Path.Combine(_server.Folder, "with-archive"),
            GameMagic = options.GameMagic,
            MinLogicVersion = options.MinLogicVersion,
            MaxLogicVersion = options.MaxLogicVersion,
            Now = options.Now,
        });
        var host = new InProcessServerHost(server);
        foreach ((string? version, bool sent) in new[] { ("", true), ("something else", true), (options.GameConfig.ArchiveVersion.ToString(), false) })
        {
            using var client = new TestClient(() => new Qv.Backend.Transport.InProcessTransport(host), _clock, options.GameConfig,
                Path.Combine(_server.Folder, $"{Guid.NewGuid():N}.credentials"), realTime: false);
            client.Connection.ConfigVersion = () => version!;
            client.ConnectAndWaitForSession();
            Assert.Equal(options.GameConfig.ArchiveVersion.ToString(), client.LastStart!.ConfigVersion);
            Assert.Equal(sent ? archive : null, client.LastStart.ConfigArchive);
        }
    }
}
