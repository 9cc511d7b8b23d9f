/*
 * Drives the developer console, the debug menu and the chat button through the assembled game
 * instead of as bare components. Assemble builds the game into a headless host with or without
 * developer tools, and Tap plays key presses through the input backend frame by frame. Commands go
 * straight into the console's Enter, after which the tests read its state or step the host until
 * scenes have loaded. Assemble has to run first, since the tools are looked up through their
 * singletons.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Debug;
using Qv.Client.Match;
using Qv.Engine.Input;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Debug;

/// <summary>The console as a developer types into it, and its absence from a release start.</summary>
public sealed class ConsoleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly HeadlessInputBackend _keys = new();

    void Assemble(bool developer)
    {
        // The game gets the same backend that Tap writes to, so presses reach the tools. The frame
        // afterwards lets the new objects start before a test looks them up.
        GameAssembly.Assemble(_host.World, new GameOptions { InputBackend = _keys, Developer = developer, Managers = GameManagers.MatchSettings });
        _host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    void Tap(Key key)
    {
        // Press and release each get a frame of their own. Without the second frame, two taps of
        // one key in a row could look like one long hold.
        _keys.Press(key);
        _host.StepFrames(1);
        _keys.Release(key);
        _host.StepFrames(1);
    }

    /// <summary>
    /// The argument is what lies between the first and second space, in lower case: with two spaces
    /// in a row it is empty, and words after the first are ignored. An alias such as lscene answers
    /// under its command's full name.
    /// </summary>
    [Theory]
    [InlineData("teleport", "unknown command \"teleport\"; help lists the commands")]
    [InlineData("TELEPORT now", "unknown command \"teleport\"; help lists the commands")]
    [InlineData("load_scene", "load_scene needs an argument: load_scene <scene name>")]
    [InlineData("lscene", "load_scene needs an argument: load_scene <scene name>")]
    [InlineData("load_scene  Menu", "no scene named \"\"")]
    [InlineData("load_scene NoSuchScene", "no scene named \"nosuchscene\"")]
    [InlineData("add_scene nosuch extra pieces", "no scene named \"nosuch\"")]
    [InlineData("", "")]
    [InlineData("help", "")]
    [InlineData("LOAD_SCENE Menu", "")]
    public void A_line_runs_its_command_or_says_why_not_and_always_enters_the_history(string line, string message)
    {
        Assemble(developer: true);
        QVConsole console = QVConsole.Require();

        console.Enter(line);

        Assert.Equal(message, console.LastMessage);
        // The history keeps the line as typed, capitals included, even an empty or failed one.
        // Index 1 with one entry is the position past the newest, where a new line is typed.
        Assert.Equal([line], console.History);
        Assert.Equal(1, console.HistoryIndex);
        Assert.Equal("", console.InputText);
    }

    [Fact]
    public void Page_down_shows_and_hides_the_console_and_help_and_h_show_the_help_box()
    {
        Assemble(developer: true);
        QVConsole console = QVConsole.Require();
        Assert.False(console.IsShown);

        Tap(Key.PageDown);
        Assert.True(console.IsShown);
        Assert.False(console.IsHelpShown);
        console.Enter("help");
        Assert.True(console.IsHelpShown);
        // Both names work the same toggle and case does not matter, so the third command shows the
        // box again.
        console.Enter("h");
        Assert.False(console.IsHelpShown);
        console.Enter("H");
        Assert.True(console.IsHelpShown);

        Tap(Key.PageDown);
        Assert.False(console.IsShown);
        Assert.False(console.IsHelpShown);
    }

    [Fact]
    public void The_arrow_keys_walk_the_history_and_stop_at_its_ends()
    {
        Assemble(developer: true);
        QVConsole console = QVConsole.Require();
        // With no history the keys have nothing to move to: the index stays 0 and the input empty.
        Tap(Key.Up);
        Assert.Equal(0, console.HistoryIndex);
        Assert.Equal("", console.InputText);
        Tap(Key.Down);
        Assert.Equal(0, console.HistoryIndex);

        console.Enter("first");
        console.Enter("Second Line");
        // Two entries put the index at 2. Up goes to 1, then 0, and the third press stays there;
        // Down returns to 1 and then to 2, past the newest, where the input is empty.
        Tap(Key.Up);
        Assert.Equal("Second Line", console.InputText);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("first", console.InputText);
        Assert.Equal(0, console.HistoryIndex);
        Tap(Key.Down);
        Assert.Equal("Second Line", console.InputText);
        Tap(Key.Down);
        Assert.Equal("", console.InputText);
        Assert.Equal(2, console.HistoryIndex);
    }

    [Fact]
    public void A_scene_command_loads_its_scene_and_the_end_screen_opens_over_the_empty_scene()
    {
        Assemble(developer: true);
        QVConsole console = QVConsole.Require();
        console.Enter("load_scene " + DebugScenes.EmptyTestScene);
        // The loaded scene is looked for after some frames, not straight after Enter, to give the
        // change time to take effect.
        _host.StepFrames(2);
        Assert.Equal(DebugScenes.EmptyTestScene, _host.World.ActiveScene.Name);

        console.Enter("win_rr");
        _host.StepFrames(3);
        Assert.NotNull(_host.World.FindScene(Qv.Client.Match.EndScreen.EndScreenManager.SceneName));
        Assert.Equal([151, 151, 151], MatchSettings.Require().GetP1Cars());
        Assert.Equal(1, MatchSettings.Require().p1Helmet);
        Assert.Equal(GameMode.TimeAttack, MatchSettings.Require().gameMode);
        console.Enter("lose_ba");
        _host.StepFrames(3);
        Assert.Equal(GameMode.Battle, MatchSettings.Require().gameMode);
        Assert.NotNull(_host.World.FindScene(Qv.Client.Match.EndScreen.EndScreenManager.SceneName));
        // The console outlives the scene loads: it is still the instance from the start.
        Assert.Same(console, QVConsole.Instance);
    }

    [Fact]
    public void The_help_lists_each_command_once_by_category_from_common_to_help()
    {
        Assemble(developer: true);
        string help = QVConsole.Require().HelpText;

        Assert.StartsWith("------<color=#FFD54F>Common</color>------\n<color=#4FC3F7>win_ba</color>", help, StringComparison.Ordinal);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(help, ">load_scene<"));
        // The alias is left out of the help though Enter accepts it.
        Assert.DoesNotContain("lscene", help, StringComparison.Ordinal);
        int common = help.IndexOf(">Common<", StringComparison.Ordinal);
        int scenes = help.IndexOf(">Scenes<", StringComparison.Ordinal);
        int helpHeader = help.IndexOf(">Help<", StringComparison.Ordinal);
        Assert.True(common < scenes && scenes < helpHeader);
        Assert.Contains(" - format: <color=#A5D6A7>add_scene <scene name></color>", help, StringComparison.Ordinal);
    }

    [Fact]
    public void A_release_start_has_no_debug_tool_and_page_down_and_f10_do_nothing()
    {
        Assemble(developer: false);
        Assert.False(DevelopmentBuild.Enabled);
        Tap(Key.PageDown);
        Tap(Key.F10);

        Assert.Null(QVConsole.Instance);
        Assert.Null(DebugToolsBehaviour.Instance);
        Assert.Null(DebugManager.Instance);
        Assert.Null(FpsCounter.Instance);
        Assert.Null(_host.World.FindComponent<QVConsole>());
        Assert.Null(_host.World.FindComponent<DebugToolsBehaviour>());
        // Made by hand all the same, each removes itself and no override reaches a match.
        SingletonBase<QVConsole>.Ensure(_host.World.ActiveScene);
        _host.StepFrames(1);
        Assert.Null(QVConsole.Instance);
        SingletonBase<MatchDebugSettings>.Ensure(_host.World.ActiveScene);
        // The setters may be called, but in a release start the getters still answer false.
        MatchDebugSettings.DebugGodMode = true;
        MatchDebugSettings.PowerUpsEverywhere = true;
        Assert.False(MatchDebugSettings.DebugGodMode);
        Assert.False(MatchDebugSettings.PowerUpsEverywhere);
        Assert.Null(MatchDebugSettings.PlayerTeam);
    }

    [Fact]
    public void F10_and_the_debug_button_open_the_menu_and_a_tab_button_switches_the_page()
    {
        Assemble(developer: true);
        DebugToolsBehaviour menu = DebugToolsBehaviour.Require();
        Assert.False(menu.IsShown);
        Tap(Key.F10);
        Assert.True(menu.IsShown);
        DebugToolsTabViewController tabs = menu.Tabs!;
        Assert.Equal(DebugToolsTabID.GENERAL, tabs.CurrentTab);

        // Tabs and pages are found by name, Tab or Page followed by the DebugToolsTabID, so
        // renaming an ID breaks these lookups.
        menu.tabView!.Transform.Find("TabMISSIONS")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.Equal(DebugToolsTabID.MISSIONS, tabs.CurrentTab);
        Assert.True(menu.tabView.Transform.Find("PageMISSIONS")!.Object.ActiveSelf);
        Assert.False(menu.tabView.Transform.Find("PageGENERAL")!.Object.ActiveSelf);
        Assert.True(menu.tabView.Transform.Find("TabMISSIONS")!.Object.GetComponent<DebugToolsTabButton>()!.IsPaintedActive);
        Assert.False(menu.tabView.Transform.Find("TabGENERAL")!.Object.GetComponent<DebugToolsTabButton>()!.IsPaintedActive);

        // The button toggles: the menu is open here, so this click closes it.
        menu.debugButton!.GetComponent<Qv.Engine.UI.Button>()!.Click();
        Assert.False(menu.IsShown);
    }
    [Fact]
    public void The_chat_button_beside_the_console_makes_the_crew_chat_and_then_shows_and_hides_its_toggle()
    {
        Assemble(developer: true);
        // Nothing has made the chat yet, so the first click creates it and the later ones flip its
        // toggle.
        Assert.Null(Qv.Client.Social.Crew.Chat.CrewChatManager.Instance);
        var buttons = new List<CreateChatDebugButton>();
        _host.World.FindComponents(buttons, includeInactive: true);
        CreateChatDebugButton chatButton = Assert.Single(buttons);
        chatButton.OnButtonOnClick();
        _host.StepFrames(2);
        Qv.Client.Social.Crew.Chat.CrewChatManager chat = Assert.IsType<Qv.Client.Social.Crew.Chat.CrewChatManager>(Qv.Client.Social.Crew.Chat.CrewChatManager.Instance);
        chat.ShowChatToggle();
        // The state is read rather than assumed; one click must flip it and the next bring it
        // back.
        bool shown = chat.IsToggleShown;
        chatButton.OnButtonOnClick();
        Assert.NotEqual(shown, chat.IsToggleShown);
        chatButton.OnButtonOnClick();
        Assert.Equal(shown, chat.IsToggleShown);
    }
}

