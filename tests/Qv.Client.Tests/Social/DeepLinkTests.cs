/*
 * Follows a link from outside into the game: parsing to key and value pairs, the inbox folder that
 * carries it over from a second start, and the service that delivers it. Results are read from the
 * scene that opens, the requested shop page, the runtime settings and the captured log. The
 * constructor opens the garage lobby on a world with the deep link managers, where the tutorial is
 * still running. A running tutorial makes the manager drop links, so tests that expect something
 * to open call EndTutorial first.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Social;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Social;

/// <summary>Links from outside: how a link reads, the inbox a second start writes, and what the manager opens or refuses.</summary>
public sealed class DeepLinkTests : IDisposable
{
    readonly ClassicWorld _world = new(managers: GameManagers.DeepLinks);

    public DeepLinkTests() => GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    static DeepLinkService Service => DeepLinkService.Require();

    /// <summary>
    /// Runs the end action through the user state manager, and just when the tutorial is running,
    /// so a test may call it in either state.
    /// </summary>
    void EndTutorial()
    {
        if (_world.Player.Tutorial.IsTutorialRunning())
            UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
    }

    string Scene => _world.World.ActiveScene.Name;

    /// <summary>
    /// The raw query keeps the text as written, while the pairs are cleaned: the empty piece in
    /// KOTH&amp;&amp;x is skipped, x without a value gets an empty one, and %20 becomes a space.
    /// The part from # on belongs to neither, and a link without a question mark gives an empty
    /// query and no pairs.
    /// </summary>
    [Theory]
    [InlineData("tallowind://crashmoor?menu=shop&tab=coins", "menu=shop&tab=coins", "menu:shop tab:coins")]
    [InlineData("tallowind://crashmoor/?gamemode=KOTH&&x", "gamemode=KOTH&&x", "gamemode:KOTH x:")]
    [InlineData("tallowind://crashmoor?name=a%20b+c#top", "name=a%20b+c", "name:a b+c")]
    [InlineData("tallowind://crashmoor/survey", "", "")]
    public void A_link_reads_its_pairs_in_order_decoded_with_a_plus_kept(string text, string raw, string pairs)
    {
        DeepLink link = DeepLink.Parse(text)!;
        Assert.Equal(raw, link.RawQuery);
        Assert.Equal(pairs, string.Join(" ", link.Parameters.Select(p => p.Key + ":" + p.Value)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("https://example.com/?menu=shop")]
    [InlineData("file:///etc/passwd")]
    public void Text_that_is_not_a_link_of_the_game_is_not_read(string? text) => Assert.Null(DeepLink.Parse(text));

    [Fact]
    public void Links_a_second_start_posts_are_taken_once_in_the_order_they_came()
    {
        string folder = Directory.CreateTempSubdirectory("qv-links-").FullName;
        Assert.True(DeepLinkInbox.Post(folder, "tallowind://crashmoor?menu=quests"));
        Assert.True(DeepLinkInbox.Post(folder, "tallowind://crashmoor?menu=shop"));
        Assert.False(DeepLinkInbox.Post(folder, "https://example.com"));
        // Post is given the data folder but Take the inbox folder inside it, so the name has to be
        // joined on here.
        string inbox = Path.Combine(folder, DeepLinkService.InboxFolderName);
        Assert.Equal(["tallowind://crashmoor?menu=quests", "tallowind://crashmoor?menu=shop"], DeepLinkInbox.Take(inbox, 8));
        // Taking a link also removes its file, which is what keeps it from being delivered again;
        // the refused https text left nothing behind either.
        Assert.Empty(DeepLinkInbox.Take(inbox, 8));
        Assert.Empty(Directory.GetFiles(inbox));
    }

    [Fact]
    public void The_running_games_service_delivers_a_posted_link_to_the_manager()
    {
        EndTutorial();
        // Nothing calls Deliver here: the running service has to find the posted file itself while
        // the world is stepped.
        Assert.True(DeepLinkInbox.Post(_world.Store.DataFolder, "tallowind://crashmoor?menu=quests"));
        Assert.True(_world.StepUntilLoaded(() => Scene == Qv.Client.Progression.QuestScene.Name, 600), "the quests scene from the posted link");
    }

    // The service lists the inbox only when the folder's time moved: a link into a folder already
    // listed and quiet for longer than a coarse file system's time step is still taken.
    [Fact]
    public void A_link_posted_into_an_inbox_listed_before_is_delivered()
    {
        EndTutorial();
        Assert.True(DeepLinkInbox.Post(_world.Store.DataFolder, "tallowind://crashmoor?menu=quests"));
        Assert.True(_world.StepUntilLoaded(() => Scene == Qv.Client.Progression.QuestScene.Name, 600), "the quests scene from the first link");
        // Leaves the quests scene before the second link; if it stayed open, the last wait would
        // be met at once without any delivery.
        GarageLobby.Open(_world);
        // A real sleep is needed because folder times follow the system clock and not the stepped
        // game time. The game seconds after it give the service a chance to look at the quiet
        // folder before the next post.
        Thread.Sleep(TimeSpan.FromSeconds(2.5));
        _world.Host.StepSeconds(2);
        Assert.True(DeepLinkInbox.Post(_world.Store.DataFolder, "tallowind://crashmoor?menu=quests"));
        Assert.True(_world.StepUntilLoaded(() => Scene == Qv.Client.Progression.QuestScene.Name, 600), "the quests scene from the second link");
    }

    /// <summary>
    /// Tab names are case sensitive: Gems logs a warning and requests no page, yet the shop still
    /// opens. An empty tab leaves the parameter out of the link, which gives no page and no
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("coins", "resources_shop")]
    [InlineData("resources", "resources_shop")]
    [InlineData("gems", "gems_shop")]
    [InlineData("gacha", "gacha_shop")]
    [InlineData("Gems", null)]
    [InlineData("", null)]
    public void A_shop_link_opens_the_shop_on_the_page_its_tab_names(string tab, string? page)
    {
        EndTutorial();
        using var log = new LogCapture();
        Assert.True(Service.Deliver("tallowind://crashmoor?menu=shop" + (tab.Length > 0 ? "&tab=" + tab : "")));
        // The page is what the shop opens on when its scene starts.
        Assert.Equal(page, KioskShopMenu.RequestedPage);
        Assert.Equal(tab == "Gems", log.Warnings.Contains("Invalid shop tab Gems"));
        Assert.True(_world.StepUntilLoaded(() => Scene == KioskShopScene.Name, 600), "the shop");
    }

    /// <summary>
    /// The value may be a name in exact case or a number. So koth is invalid, 4 passes once KOTH is
    /// claimed, and -1 reads as None, which is refused as a mode not unlocked rather than as bad
    /// text.
    /// </summary>
    [Theory]
    [InlineData("koth", false, "ProcessDeepLinkManager - Got invalid gameModeString koth")]
    [InlineData("KOTH", false, "ProcessDeepLinkManager - Tried to open game mode KOTH that hasn't been unlocked yet")]
    [InlineData("KOTH", true, null)]
    [InlineData("4", true, null)]
    [InlineData("-1", true, "ProcessDeepLinkManager - Tried to open game mode None that hasn't been unlocked yet")]
    public void A_mode_link_opens_only_a_mode_the_player_has(string value, bool claimed, string? warning)
    {
        EndTutorial();
        if (claimed)
            UserStateManager.Require().ExecuteAction(new PlayerClaimGameMode(LogicGameMode.KOTH));
        using var log = new LogCapture();
        Service.Deliver("tallowind://crashmoor?gamemode=" + value);
        if (warning != null)
        {
            Assert.Contains(warning, log.Warnings);
            // A refused link must leave no stored mode, since the menu scene acts on what is
            // stored here.
            Assert.Equal(LogicGameMode.None, RuntimeSettings.Require().QuestGameModeDeepLink);
            return;
        }
        Assert.Empty(log.Warnings);
        // The menu scene's handler opens the mode's lobby when it is up again.
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.LegacyCarSelection }),
            "the king-of-the-hill lobby");
        // Opening the lobby uses the request up, so the stored mode is back to None.
        Assert.Equal(LogicGameMode.None, RuntimeSettings.Require().QuestGameModeDeepLink);
    }

    [Fact]
    public void During_the_tutorial_a_link_is_dropped_and_a_survey_link_never_reaches_the_keys()
    {
        Assert.True(_world.Player.Tutorial.IsTutorialRunning());
        using var log = new LogCapture();
        Service.Deliver("tallowind://crashmoor?menu=quests");
        Assert.Contains("ProcessDeepLinkManager - Tutorial still running, can't open deeplink!", log.Warnings);
        EndTutorial();
        Service.Deliver("tallowind://crashmoor/survey?menu=quests");
        // LinkActivated is the info line an ordinary link writes even when it opens nothing, so
        // its absence shows the survey link was stopped before its menu key was looked at.
        Assert.DoesNotContain(log.Infos, line => line.Contains("LinkActivated", StringComparison.Ordinal));
        // A few frames give a wrong scene change time to show. Staying in the menu also proves
        // that the link dropped during the tutorial is not replayed after it ends.
        _world.Host.StepFrames(3);
        Assert.Equal(Screens.MenuScene.Name, Scene);
    }

    [Fact]
    public void An_unknown_key_is_logged_and_the_menu_beside_it_still_opens_and_a_lone_tab_does_nothing()
    {
        EndTutorial();
        using var log = new LogCapture();
        Service.Deliver("tallowind://crashmoor?tab=gems");
        // A tab without a menu is a known key with no effect, so there is no warning. This has to
        // be checked before the next link, which adds one to the same log.
        Assert.Empty(log.Warnings);
        Assert.Contains(log.Infos, line => line.Contains("LinkActivated - Uri: tallowind://crashmoor?tab=gems, Raw: tab=gems", StringComparison.Ordinal));
        // The unknown key stands first on purpose: the menu opens only if reading goes on past it.
        Service.Deliver("tallowind://crashmoor?color=red&menu=battlepass");
        Assert.Contains("Unhandled deep link key color, Uri: tallowind://crashmoor?color=red&menu=battlepass", log.Warnings);
        Assert.True(_world.StepUntilLoaded(() => Scene == Qv.Client.Progression.BattlePassScene.Name, 600), "the battle pass");
    }

    [Fact]
    public void A_mode_selection_link_from_another_scene_opens_the_mode_select_once_the_menu_is_back()
    {
        EndTutorial();
        // Starting in the shop means the mode select can't open at once: the request waits in the
        // runtime settings until the menu scene is up, and is then reset to Unknown.
        KioskShopScene.Open(_world.World);
        Assert.True(_world.StepUntilLoaded(() => Scene == KioskShopScene.Name, 600), "the shop");
        Service.Deliver("tallowind://crashmoor?menu=modeselection");
        Assert.True(_world.StepUntilLoaded(() => Scene == Screens.MenuScene.Name
            && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.ModeSelection }), "the mode select");
        Assert.Equal(LogicMenuType.Unknown, RuntimeSettings.Require().MenuDeepLink);
    }
}
