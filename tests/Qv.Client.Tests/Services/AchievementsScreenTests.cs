/*
 * Runs the achievements screen and the top bar button that leads to it inside a headless menu
 * world. The screen tests replace the screen's Send with a list and then feed it a server answer
 * by hand. The button tests plug a fake login into the social platform manager, click, and step
 * frames until the result shows: the screen, an explanation dialog or a popup. The settings live
 * in a temporary folder, because the button stores there how the player signed in.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Services;

/// <summary>The achievements screen and its button's sign-in flow.</summary>
public sealed class AchievementsScreenTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly string _folder = Directory.CreateTempSubdirectory("qv-achievements-").FullName;
    readonly SettingsStore _settings;
    readonly List<MetaMessage> _sent = [];

    /// <summary>
    /// The settings and asset systems are added before the menus settle, so they are in place when
    /// the first screen or dialog opens.
    /// </summary>
    public AchievementsScreenTests()
    {
        _settings = SettingsStore.Open(_folder);
        _menus.Host.World.AddSystem(_settings);
        _menus.Host.World.AddSystem(new AssetStore(_menus.Host.World, AssetStore.DefaultContentRoot));
        _menus.Settle();
    }

    public void Dispose()
    {
        // The open screen is held in a static, so it is closed before its world goes away;
        // otherwise the next test could find it as Current.
        AchievementsScreen.Current?.Close();
        _menus.Dispose();
        TestFolders.Delete(_folder);
    }

    /// <summary>
    /// A login whose outcome is fixed in advance. DoLogin changes the state first and then tells
    /// the listener from a pool thread, so a listener that asks for the login info sees the new
    /// state. The state is volatile because it can be read on another thread than the one that set
    /// it.
    /// </summary>
    sealed class FakeLogin(bool accepts) : IJadeportLogin
    {
        IJadeportLoginStateListener? _listener;
        volatile bool _signedIn;
        public int Logins;

        public void RegisterLoginStateListener(IJadeportLoginStateListener listener) => _listener = listener;

        public JadeportLoginInfo GetLoginInfo() => new(_signedIn ? "publisher-7" : "", null, _signedIn ? JadeportLoginState.LOGGED_IN : JadeportLoginState.LOGGED_OUT);

        /// <summary>
        /// Signs in without counting a login or telling the listener.
        /// </summary>
        public void SignIn() => _signedIn = true;

        public void DoLogin()
        {
            Interlocked.Increment(ref Logins);
            _signedIn = accepts;
            Task.Run(() => _listener!.OnLoginStateChanged(accepts ? JadeportLoginState.LOGGED_IN : JadeportLoginState.LOGGED_OUT));
        }
    }

    /// <summary>
    /// Waits in wall time, since the fake login answers from a pool thread and a fixed number of
    /// stepped frames could run out before it does.
    /// </summary>
    void StepUntil(Func<bool> condition, string what) => WallClock.StepUntil(_menus.Host, condition, what);

    AchievementsScreen OpenScreen()
    {
        AchievementsScreen screen = AchievementsScreen.Open(_menus.Host.World, new AchievementManager());
        // Send is replaced before the first frame is stepped, so the request ends up in the list.
        // Returning true tells the screen that the message went out.
        screen.Send = message =>
        {
            _sent.Add(message);
            return true;
        };
        _menus.Host.StepFrame();
        return screen;
    }

    [Fact]
    public void The_screen_asks_our_server_and_shows_its_percents_over_the_35_rows()
    {
        AchievementsScreen screen = OpenScreen();
        // Opening the screen must send one request and nothing else.
        Assert.IsType<AchievementProgressRequest>(Assert.Single(_sent));
        IReadOnlyList<string> keys = AchievementKeys.All;
        // Keys and values are paired by position, in hundredths of a percent: 10000 becomes 100
        // and 50 becomes 0.5. The unknown key has no value beside it and must leave no trace in
        // the percents.
        AchievementsScreen.OnAchievementProgressAnswer(new AchievementProgressAnswer { Keys = [keys[0], keys[3], "unknown"], PercentHundredths = [10000, 50] });
        Assert.Equal(new Dictionary<string, double> { [keys[0]] = 100, [keys[3]] = 0.5 }, screen.Percents);
        // Just the row at 100 percent counts as completed; the one at 0.5 does not.
        Assert.Equal(1, screen.CompletedCount);
        var texts = new List<UIText>();
        screen.Object.GetComponentsInChildren(texts, true);
        // The answer covers two rows, but each of the 35 must still have a percent label.
        Assert.Equal(35, texts.Count(text => text.Object.Name == "Percent"));
        Assert.Contains(texts, text => text.Object.Name == "Percent" && text.Text == "0.5%");
    }

    [Fact]
    public void Sharing_copies_the_tally_and_shows_the_share_banner()
    {
        AchievementsScreen screen = OpenScreen();
        AchievementsScreen.OnAchievementProgressAnswer(new AchievementProgressAnswer { Keys = [AchievementKeys.All[1]], PercentHundredths = [10000] });
        screen.Share();
        // Formats the same text entry with one completed row out of 35 and compares it with what
        // Share put on the clipboard.
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, UIBuild.Text("achievements_share_text"), 1, 35);
        Assert.Equal(expected, _menus.Host.World.GetSystem<InputSystem>()!.ClipboardText);
        _menus.Host.StepFrame();
        // After one frame the banner may be showing or still waiting in the queue, so both places
        // are looked at.
        var banner = Assert.IsType<NotificationBanner>(_menus.Dialogs.GetCurrentBanner ?? _menus.Dialogs.GetQueuedBanners.LastOrDefault());
        Assert.Equal(SocialShare.ChooserTitle, banner.Title);
    }

    TopbarAchievements Button(IJadeportLogin login)
    {
        // The fake login is in place before the button component is created, so a click cannot
        // reach another login.
        SingletonBase<SocialPlatformManager>.Ensure(_menus.Host.World.ActiveScene).Login = login;
        return _menus.Host.World.CreateObject("Achievements button").AddComponent<TopbarAchievements>();
    }

    [Fact]
    public void A_signed_in_player_gets_the_screen_at_once_and_a_sign_in_through_the_button_is_remembered()
    {
        var login = new FakeLogin(accepts: true);
        TopbarAchievements button = Button(login);
        button.OnClick();
        StepUntil(() => AchievementsScreen.Current != null, "the screen opens after the sign-in");
        // One click leads to one login, and the outcome and the player's publisher id are stored
        // in the settings.
        Assert.Equal(1, login.Logins);
        Assert.Equal(TopbarAchievements.SignedInThroughButton, _settings.GetInt(TopbarAchievements.AuthStateKey));
        Assert.Equal("publisher-7", _settings.GetString(SocialPlatformManager.PreviousSocialIdKey));

        AchievementsScreen.Current!.Close();
        _menus.Host.StepFrame();
        // The player is signed in by now, so the screen opens within the click itself, without
        // stepping a frame, and the login count stays at 1.
        button.OnClick();
        Assert.NotNull(AchievementsScreen.Current);
        Assert.Equal(1, login.Logins);
    }

    [Fact]
    public void A_player_who_turned_the_login_off_gets_the_explanation_and_no_sign_in()
    {
        var login = new FakeLogin(accepts: true);
        _settings.SetInt(TopbarAchievements.AuthStateKey, 2);
        string key = QVDialogManager.DialogKey(QVDialogManager.QVDialogType.GenericInfo);
        // The dialog's template is registered under its key before the click, so that the dialog
        // manager can build it in this world.
        _menus.Templates.Add(key, File.ReadAllText(Path.Combine(AssetStore.DefaultContentRoot, key + AssetStore.TemplateExtension)));
        Button(login).OnClick();
        StepUntil(() => _menus.Dialogs.GetCurrentDialog() is GenericInfoDialog, "the explanation opens");
        // With the stored state at 2 the click explains and stops there: no login is tried and no
        // screen opens.
        Assert.Equal(0, login.Logins);
        Assert.Null(AchievementsScreen.Current);
    }

    [Fact]
    public void A_declined_sign_in_shows_the_sorry_popup()
    {
        SceneObject popups = _menus.Host.World.CreateObject("MenuHandler");
        popups.AddComponent<Canvas>().SortOrder = 1000;
        // The refusal is shown by the older menu handler and not by the dialog manager, so the
        // test has to supply one on a canvas of its own.
        var legacy = popups.AddComponent<MenuHandler>();
        Button(new FakeLogin(accepts: false)).OnClick();
        StepUntil(() => legacy.CurrentPopup != null, "the popup shows");
        Assert.Equal("sorry", Assert.IsType<Popup>(legacy.CurrentPopup).titleObj!.GetComponent<UIText>()!.Text);
        Assert.Null(AchievementsScreen.Current);
        popups.Destroy();
    }
}
