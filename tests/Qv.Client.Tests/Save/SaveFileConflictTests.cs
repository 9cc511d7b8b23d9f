/*
 * Checks how a clash between two players is settled, at three levels: the dialog's own cards and
 * buttons, PlayerDataManager's decision whether to ask at all, and a whole social login against a
 * running server. The two later levels replace the dialog by a RecordingPresenter, placed in the
 * static Presenters.SaveFileConflict before the clash arises, which notes the question and hands
 * back a pick. The session test first gives the social account to another player on the server,
 * then claims it from this device and follows the pick into the stored credentials.
 */
using Qv.Backend.Session;
using Qv.Client.App;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Save;

/// <summary>The choice between this device's player and the player a social account already belongs to.</summary>
public sealed class SaveFileConflictDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory also
    /// runs in its own host, which Dispose then closes.
    /// </summary>
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both players get the same cars, so two calls differ just in what the test passes: name,
    /// coins and last update. Gems are set afterwards where a test needs them.
    /// </summary>
    static ConflictingPlayerInfo Player(string? name, int coins, long lastUpdated = 1_800_000_000_000) =>
        new() { PlayerName = name, Coins = coins, LastUpdatedTime = lastUpdated, Cars = ["car1", "car2"] };

    SaveFileConflictDialog Dialog()
    {
        var root = _host.World.CreateObject("Dialog");
        root.AddComponent<RectLayout>();
        return root.AddComponent<SaveFileConflictDialog>();
    }

    [Fact]
    public void The_recommended_card_is_marked_but_not_picked_and_confirm_waits_for_a_pick()
    {
        SaveFileConflictDialog dialog = Dialog();
        var calls = new List<(SaveFileConflictStatus, ConflictingPlayerInfo)>();
        ConflictingPlayerInfo one = Player("一号", 10), two = Player("二号", 20);
        // Player 2 is recommended here, while the test later picks card 1 first, so a
        // recommendation that leaked into the selection would show.
        dialog.Setup(one, two, (choice, info) => calls.Add((choice, info)), SaveFileConflictStatus.Player2);

        // Recommended and selected are separate states of a card: card 2 has the mark, neither
        // card is selected, and so the confirm below must call nothing.
        Assert.True(dialog._player2Preview!.IsRecommended);
        Assert.False(dialog._player1Preview!.IsRecommended);
        Assert.False(dialog._player1Preview.IsSelected || dialog._player2Preview.IsSelected);
        Assert.Equal("20", dialog._player2Preview._coins!.Text);
        dialog.OnClickConfirm();
        Assert.Empty(calls);

        // Card 1, then card 2, then confirm: player 2 once, however often confirm is pressed.
        dialog.OnClickPlayer1();
        Assert.True(dialog._player1Preview.IsSelected);
        dialog.OnClickPlayer2();
        Assert.False(dialog._player1Preview.IsSelected);
        Assert.Equal(dialog._player2Preview._selectedColor, dialog._player2Preview._name!.Color);
        // The second press must not reach the callback: the list is compared whole, so two entries
        // would fail as surely as none.
        dialog.OnClickConfirm();
        dialog.OnClickConfirm();
        Assert.Equal([(SaveFileConflictStatus.Player2, two)], calls);
        Assert.True(dialog.IsClosed);
    }

    [Fact]
    public void A_nameless_player_without_a_last_update_shows_unknown_for_both()
    {
        SaveFileConflictDialog dialog = Dialog();
        // The two cards cover both forms of a missing name, empty and null. Only the first has a
        // last update of 0, so only its date text is checked, and None as recommendation must
        // leave both cards unmarked.
        dialog.Setup(Player("", 0, lastUpdated: 0), Player(null, 0), null, SaveFileConflictStatus.None);
        SaveFilePreview card = dialog._player1Preview!;
        Assert.Equal(SaveFilePreview.UnknownKey, card._name!.Text);
        Assert.Contains(SaveFilePreview.UnknownKey, card._lastUpdated!.Text, StringComparison.Ordinal);
        Assert.Equal(SaveFilePreview.UnknownKey, dialog._player2Preview!._name!.Text);
        Assert.False(dialog._player1Preview!.IsRecommended || dialog._player2Preview.IsRecommended);
    }

    /// <summary>
    /// Each row gives both gem counts, whether the player is asked, and the status decided without
    /// asking. With 5 and 0 the first player wins at once; with 5 and 6 both have gems, so the
    /// presenter is called, and the row's None is replaced by the pick made in the test.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, SaveFileConflictStatus.Player1)] // identical: the first, without asking
    [InlineData(5, 0, false, SaveFileConflictStatus.Player1)] // only the first has gems
    [InlineData(0, 5, false, SaveFileConflictStatus.Player2)] // only the second has gems
    [InlineData(5, 6, true, SaveFileConflictStatus.None)] // both matter: the player is asked
    public void Identical_or_one_sided_important_saves_decide_without_asking(int gems1, int gems2, bool asks, SaveFileConflictStatus decided)
    {
        var asked = new RecordingPresenter();
        Presenters.SaveFileConflict = asked;
        PlayerDataManager data = _host.World.CreateObject("Data").AddComponent<PlayerDataManager>();
        var heard = new List<SaveFileConflictStatus>();
        ConflictingPlayerInfo one = Player("a", 1), two = Player("b", 1);
        one.Gems = gems1;
        two.Gems = gems2;
        // In the row that asks, the second player is ahead both in gems (6 against 5) and in the
        // last number passed (30 against 10), and Player2 is the recommendation expected below.
        data.ShowSaveFileConflictDialog(one, two, 10, 30, (choice, _) => heard.Add(choice));

        Assert.Equal(asks, asked.Calls == 1);
        if (asks)
        {
            Assert.Equal(SaveFileConflictStatus.Player2, asked.Recommended);
            // The presenter has no AutoChoice here, so the status can be seen waiting between the
            // question and the answer. Choose then ends the wait through the stored callback.
            Assert.Equal(SaveFileConflictStatus.WaitingForUser, data.SaveFileConflictStatus);
            asked.Choose(SaveFileConflictStatus.Player1);
            decided = SaveFileConflictStatus.Player1;
        }
        // Asked or not, the caller hears exactly one decision, and the manager's status ends on
        // the same value.
        Assert.Equal([decided], heard);
        Assert.Equal(decided, data.SaveFileConflictStatus);
    }

    /// <summary>
    /// Takes the dialog's place: Show keeps the players and the callback, and the answer comes
    /// either from AutoChoice within Show or later from a call to Choose.
    /// </summary>
    internal sealed class RecordingPresenter : ISaveFileConflictPresenter
    {
        Action<SaveFileConflictStatus, ConflictingPlayerInfo>? _choice;
        ConflictingPlayerInfo? _one, _two;

        public int Calls { get; private set; }

        public SaveFileConflictStatus Recommended { get; private set; }

        /// <summary>Set: the pick made as soon as the dialog would open.</summary>
        public SaveFileConflictStatus? AutoChoice { get; init; }

        public bool Show(ConflictingPlayerInfo player1, ConflictingPlayerInfo player2, SaveFileConflictStatus recommended, Action<SaveFileConflictStatus, ConflictingPlayerInfo> choice)
        {
            Calls++;
            (_one, _two, _choice, Recommended) = (player1, player2, choice, recommended);
            // The fields must be filled before this point, because Choose reads them. With
            // AutoChoice set, the callback has already run when Show returns.
            if (AutoChoice is { } pick)
                Choose(pick);
            return true;
        }

        /// <summary>
        /// Needs an earlier Show, since the callback is null until then. Any pick other than
        /// Player1 is answered with the second player's record.
        /// </summary>
        public void Choose(SaveFileConflictStatus pick) => _choice!(pick, pick == SaveFileConflictStatus.Player1 ? _one! : _two!);
    }
}

/// <summary>
/// A social login whose account belongs to another player, through the real claim, the server's
/// check and its answer, in process and over a socket: each choice keeps the chosen player and leaves
/// the other as it was.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class SaveFileConflictSessionTests
{
    [Theory]
    [InlineData(false, SaveFileConflictStatus.Player1)]
    [InlineData(false, SaveFileConflictStatus.Player2)]
    [InlineData(true, SaveFileConflictStatus.Player1)]
    [InlineData(true, SaveFileConflictStatus.Player2)]
    public async Task Each_choice_keeps_the_chosen_player_and_the_other_is_kept_aside(bool tcp, SaveFileConflictStatus pick)
    {
        using var game = new OfflineSession(tcp);
        World world = game.Host.World;
        string folder = game.Manager.DataFolder!;
        if (world.GetSystem<SettingsStore>() == null)
            world.AddSystem(SettingsStore.Open(folder));
        var social = world.CreateObject("Social").AddComponent<SocialPlatformManager>();
        int reconnects = 0;
        // Only counts the request; the test itself reconnects later, once it has checked the
        // credentials on disk.
        social.RequestReconnect = () => reconnects++;
        world.CreateObject("Data").AddComponent<PlayerDataManager>().DataFolder = folder;
        // The pick has to be automatic, because Claim keeps stepping frames until the login
        // settles and nothing else would answer the question.
        var presenter = new SaveFileConflictDialogTests.RecordingPresenter { AutoChoice = pick };
        Presenters.SaveFileConflict = presenter;

        // The account was first signed in by another player, who has played a little more.
        GameServer server = game.Server;
        EntityId device = game.Users.PlayerModel!.PlayerId;
        // The offset gives the second player an id different from the device's, which the
        // credential checks below rely on to tell them apart.
        EntityId other = EntityId.FromRaw(device.Raw + 977);
        var otherModel = new PlayerModel();
        otherModel.InitializeNewPlayer(OfflineSession.Start, game.Users.PlayerModel.GameConfig, other, "", 77);
        otherModel.Avatar.Name = "别处的玩家";
        // The coins are given before the save, so the stored player includes them and the coin
        // count after a switch can be compared with this model.
        new LogicGiveCoinsDebugAction(1234, "test").Execute(otherModel, commit: true);
        await server.Players.Save(otherModel);
        social.Login = new PublisherAccountLogin(folder, () => game.Manager.Now().MillisecondsSinceEpoch);
        _ = social.DoSocialPlatformLogin();
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return social.HasJadeportAuthenticated; }, 3000), "the publisher login");
        PublisherAccount account = PublisherAccount.Load(folder)!;
        // This link makes the clash: the server now holds the account as belonging to the other
        // player when this device claims it. It has to follow the login, which supplies the
        // account read from the folder.
        server.Store.RegisterSocialAccount(new StoredSocialAccount(account.Id, account.KeyId, Convert.FromBase64String(account.SecretForRegistration), other));
        // The snapshot is taken from a loaded player, not from the model in memory, so the later
        // comparison sets two results of the same load and encode side by side.
        byte[] otherBefore = PlayerStore.Encode(server.Players.Load(other, otherModel.LogicVersion)!);

        Claim(game);

        Assert.Equal(1, presenter.Calls);
        string credentials = Path.Combine(folder, OnlineManager.CredentialsFileName(DeploymentConfig.Instance.Selected));
        if (pick == SaveFileConflictStatus.Player1)
        {
            Assert.Equal(SocialPlatformManager.SocialAuthenticationStatus.Authenticated, SocialPlatformManager.SocialAuthStatus);
            Assert.Equal(device, new CredentialStore(credentials).Load()!.PlayerId);
            Assert.Equal(0, reconnects);
            // The same conflict again holds the choice without asking.
            Claim(game);
            Assert.Equal(1, presenter.Calls);
        }
        else
        {
            // Claim returns as soon as the status stops waiting, and the reconnect request may
            // come after that, so the host is stepped on until it has been counted.
            Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return reconnects == 1; }, 3000), "the switch to the other player");
            Assert.Equal(SocialPlatformManager.SocialAuthenticationStatus.AccountChanged, SocialPlatformManager.SocialAuthStatus);
            Assert.Equal(other, new CredentialStore(credentials).Load()!.PlayerId);
            // This device's player stays reachable: its credentials are kept beside the new ones.
            Assert.Equal(device, new CredentialStore(credentials + OnlineManager.KeptCredentialsSuffix + device.Raw).Load()!.PlayerId);
            game.Reconnect();
            Assert.Equal(other, game.Users.PlayerModel!.PlayerId);
            Assert.Equal(otherModel.Inventory.NumCoins, game.Users.PlayerModel.Inventory.NumCoins);
        }
        // The player not chosen is kept as it was on the server.
        EntityId notChosen = pick == SaveFileConflictStatus.Player1 ? other : device;
        Assert.NotNull(server.Players.Load(notChosen, otherModel.LogicVersion));
        if (pick == SaveFileConflictStatus.Player1)
            Assert.Equal(otherBefore, PlayerStore.Encode(server.Players.Load(other, otherModel.LogicVersion)!));
    }

    /// <summary>
    /// Starts the login and steps the host until the static status leaves WaitingForAuthentication.
    /// The limit is measured in real time, and the assertion inside the loop turns a missing answer
    /// into a failure after 30 seconds instead of an endless wait.
    /// </summary>
    static void Claim(OfflineSession game)
    {
        SocialPlatformManager.DoSocialLogin();
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (SocialPlatformManager.SocialAuthStatus == SocialPlatformManager.SocialAuthenticationStatus.WaitingForAuthentication)
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), "the server answers the claim");
            game.Host.StepFrame();
            Thread.Sleep(2);
        }
    }
}
