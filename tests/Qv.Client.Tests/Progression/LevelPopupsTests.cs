/*
 * Opens the level, arena unlock, next-reward and hot streak popups in a started game and compares
 * their texts, pictures and active parts with the player's data. Except for one theory that needs
 * just a bare World, the tests build a StartupWorld over a temporary folder, run its start-up and
 * only then touch menus or player data. Popups are reached through the MenuHandler that EnsureIn
 * returns, or through MenuHandler.Instance in the scene test. The two event tests edit a
 * configuration entry in place and put its values back in a finally block.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.Progression;

/// <summary>The level, arena unlock and next-reward popups, from their templates in a started game.</summary>
public sealed class LevelPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder.
    /// A test's game is a using local and is disposed when the method ends, before Dispose deletes
    /// the folder under it.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-level-popups-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The smoke scene's popup once had the lobby's first-visit explanation showing behind it.
    [Fact]
    public void The_level_up_scene_shows_its_popup_alone_over_the_lobby()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        // The scene has to be in the registry before LoadScene can find it by name.
        Qv.Client.Composition.ClientScenes.Register(game.Host.World.SceneRegistry, LevelPopupsShowcase.Register);
        game.Host.World.LoadScene(LevelPopupsShowcase.Scene);
        game.StepUntil(() => MenuHandler.Instance?.CurrentPopup?.GetComponent<LevelUpPopup>() != null, "the level-up popup");
        // The wait above ends as soon as the popup exists. These 30 further frames give a late
        // dialog the time to appear, so the null check on the dialog below means something.
        game.Host.StepFrames(30);

        Assert.NotNull(MenuHandler.Instance!.CurrentPopup!.GetComponent<LevelUpPopup>());
        Assert.Null(QVDialogManager.Instance?.GetCurrentDialog());
    }

    [Fact]
    public void The_level_up_popup_shows_the_level_and_its_play_button_without_a_menu_only_hides_it()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        // The handler is fetched before the popup is shown, because the static ShowLevelUpPopup
        // returns nothing and the test reads its result from CurrentPopup.
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);

        SidebarPlayer.ShowLevelUpPopup(7);

        LevelUpPopup popup = Assert.IsType<LevelUpPopup>(menus.CurrentPopup!.GetComponent<LevelUpPopup>());
        Assert.Equal("7", popup.levelText!.Text);
        popup.SetUnlockedContentName("kot_mode");
        Assert.Equal(UIBuild.Text("kot_mode"), popup.unlockedContentName!.Text);
        // The template names no pictures: the unlocked content showed as the template's plain disc.
        var shown = new List<Sprite?>();
        // The same popup is given three keys in turn. Each must leave a polygon sprite, and the
        // count of distinct sprites after the loop catches two keys that share one picture.
        foreach (string key in new[] { "mission_stadiums", "superstar_stadium", "kot_mode" })
        {
            popup.SetUnlockedContentName(key);
            Sprite? picture = popup.unlockedContentImage!.Sprite;
            Assert.True(picture is { Kind: ShapeKind.Polygon }, $"{key} shows a drawn picture, not a plain {picture?.Kind}");
            shown.Add(picture);
        }
        Assert.Equal(3, shown.Distinct().Count());
        // No menu is asked for here, so the click only has to close the popup. The null check
        // comes one frame after the click.
        popup.OnClickPlayButton();
        game.Host.StepFrame();
        Assert.Null(menus.CurrentPopup);
    }

    [Theory]
    [InlineData("mission_stadiums", 0)]
    [InlineData("superstar_stadium", 1)]
    [InlineData("kot_mode", 2)]
    [InlineData("something_else", -1)]
    public void Each_unlock_key_has_its_picture_and_others_keep_the_current_one(string key, int index)
    {
        // The index is checked alone first, then through SetUnlockedContentName on a bare
        // component, so a failure tells whether the lookup or its use is wrong.
        Assert.Equal(index, LevelUpPopup.ContentImageIndex(key));
        using var world = new World();
        SceneObject o = world.ActiveScene.CreateObject("Popup");
        var popup = o.AddComponent<LevelUpPopup>();
        // This sprite stands for whatever the image showed before. Assert.Same compares
        // references, so a key with index -1 must leave this very object in place.
        Sprite kept = Sprite.Circle(1f, Color.White);
        popup.unlockedContentImage = o.AddComponent<UIImage>();
        popup.unlockedContentImage.Sprite = kept;
        // The position in this array is what ContentImageIndex returns: "kot_mode" gives 2 and so
        // must show the circle made with 4f.
        popup.unlockedContentImages = [Sprite.Circle(2f, Color.White), Sprite.Circle(3f, Color.White), Sprite.Circle(4f, Color.White)];
        popup.SetUnlockedContentName(key);
        Assert.Same(index < 0 ? kept : popup.unlockedContentImages[index], popup.unlockedContentImage.Sprite);
    }

    [Fact]
    public void The_level_info_popup_shows_the_players_level()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        SidebarPlayer.ShowLevelInfoPopup();
        // The popup is looked up only after a frame has run since the show call.
        game.Host.StepFrame();
        LevelInfoPopup popup = Assert.IsType<LevelInfoPopup>(menus.CurrentPopup!.GetComponent<LevelInfoPopup>());
        Assert.Equal(PlayerDataManager.PlayerLevel.ToString(), popup.levelText!.Text);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    public void The_arena_popup_shows_at_most_five_cars_and_counts_them_all(int cars, int shown)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        // GetPopup hands over the popup without the menu showing it, so SetArena can be tested
        // directly on its component.
        Popup host = menus.GetPopup(Popups.vavaviZaVevivozevInfo3)!;
        ZipstreakArenaUnlockInfoPopup popup = host.GetComponent<ZipstreakArenaUnlockInfoPopup>()!;
        // Not every arena id need have a content record, so the first one that has is taken. First
        // throws if none has.
        ArenaContentInfoScriptable arena = game.Users.PlayerModel!.GameConfig.ArenaData.Keys
            .Select(id => ResourceManagerMono.Instance!.GetArenaContentInfo(LegacyId.GetFor(id))).First(record => record is not null)!;
        // A missing thumbnail hides its slot like a missing car does.
        List<ContentInfoScriptable> required = Enumerable.Range(0, cars)
            .Select(i => (ContentInfoScriptable)new CarContentInfoScriptable { Thumb = Sprite.Circle(1f, Color.White) }).ToList();

        popup.SetArena(arena, required);

        // With 7 cars only 5 slots are active, while the text checked next must still say 7. With
        // 3 cars both numbers are 3.
        Assert.Equal(shown, popup.carThumbs.Count(slot => slot!.Object.ActiveSelf));
        Assert.Equal(string.Format(UIBuild.Text("collect_all_x_cars"), cars), popup.info1!.Text);
        Assert.Contains(arena.LocalizedName!, popup.info2!.Text);

        // The list keeps its length and only the first car loses its picture, so slot 0 must
        // switch off on the second SetArena, although the first call had switched it on.
        required[0].Thumb = null;
        popup.SetArena(arena, required);
        Assert.False(popup.carThumbs[0]!.Object.ActiveSelf);
    }

    [Fact]
    public void The_next_reward_timer_counts_to_the_end_or_the_announced_start_else_shows_dashes()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel player = game.Users.PlayerModel!;
        // This is the configuration's own entry, not one made for the test. The dates, hype days
        // and active flag are saved below and restored in the finally block, even when an
        // assertion fails.
        LogicZaveVodezeEventInfo rift = player.GameConfig.ZaveVodezeEventInfos.Values.First();
        (MetaTime start, MetaTime end, int hype, bool active) = (rift.StartDate, rift.EndDate, rift.HypeDays, rift.Active);
        try
        {
            // One reading of the clock serves the three direct TimerText checks, which run without
            // a frame between them, so expected and actual texts count from the same moment.
            MetaTime now = player.CurrentTime;
            rift.Active = true;
            // With two hype days, the start one day ahead in the second case lies inside the
            // announced period, so "starts_in" is expected there instead of the dashes.
            rift.HypeDays = 2;
            (rift.StartDate, rift.EndDate) = (now - MetaDuration.FromHours(1), now + MetaDuration.FromHours(5));
            // The expected text uses the same EventTimerTexts.Short, so this checks the label and
            // which date is counted to, not how a duration is written.
            Assert.Equal(UIBuild.Text("ends_in") + ": " + EventTimerTexts.Short(now, rift.EndDate), ZuzNextRewardPopup.TimerText(player, rift));
            (rift.StartDate, rift.EndDate) = (now + MetaDuration.FromDays(1), now + MetaDuration.FromDays(3));
            Assert.Equal(UIBuild.Text("starts_in") + ": " + EventTimerTexts.Short(now, rift.StartDate), ZuzNextRewardPopup.TimerText(player, rift));
            (rift.StartDate, rift.EndDate) = (now - MetaDuration.FromDays(3), now - MetaDuration.FromDays(1));
            // The event ended a day ago, so there is neither an end nor a start left to count to.
            Assert.Equal(ZuzNextRewardPopup.Unavailable, ZuzNextRewardPopup.TimerText(player, rift));

            // The routine reads the event again every second.
            (rift.StartDate, rift.EndDate) = (now - MetaDuration.FromHours(1), now + MetaDuration.FromHours(5));
            // The component below is handed no event, so the player's current event id has to
            // point at the edited entry before its timer runs.
            player.Events.CurrentZaveVodezeEventId = rift.ConfigKey;
            SceneObject o = game.Host.World.ActiveScene.CreateObject("Timer");
            var timer = o.AddComponent<ZuzNextRewardPopup>();
            timer.timer = o.AddComponent<UIText>();
            game.StepUntil(() => timer.timer.Text.Length > 0, "the timer's first pass");
            Assert.StartsWith(UIBuild.Text("ends_in") + ": ", timer.timer.Text, StringComparison.Ordinal);
            string first = timer.timer.Text;
            // The end moves from about five hours to four days away while the component is
            // running. Only a timer that reads the entry again can show the new text.
            rift.EndDate = player.CurrentTime + MetaDuration.FromDays(4);
            // One and a half seconds is longer than the one-second interval, so at least one more
            // pass falls inside it.
            game.Host.StepSeconds(1.5);
            Assert.Equal(UIBuild.Text("ends_in") + ": " + EventTimerTexts.Short(player.CurrentTime, rift.EndDate), timer.timer.Text);
            Assert.NotEqual(first, timer.timer.Text);
        }
        finally
        {
            (rift.StartDate, rift.EndDate, rift.HypeDays, rift.Active) = (start, end, hype, active);
        }
    }

    [Fact]
    public void A_new_rift_month_is_announced_once_and_each_streak_milestone_shows_the_hot_streak_popup_once()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
        // TryShow gets this store on every call, and the streak sequence below relies on what
        // earlier calls left remembered.
        var store = game.Host.World.GetSystem<Qv.Engine.Storage.SettingsStore>()!;
        PlayerModel player = game.Users.PlayerModel!;
        LogicZaveVodezeEventInfo rift = player.GameConfig.ZaveVodezeEventInfos.Values.First();
        (MetaTime start, MetaTime end, bool active) = (rift.StartDate, rift.EndDate, rift.Active);
        try
        {
            MetaTime now = player.CurrentTime;
            rift.Active = true;
            (rift.StartDate, rift.EndDate) = (now - MetaDuration.FromHours(1), now + MetaDuration.FromDays(5));
            player.Events.CurrentZaveVodezeEventId = rift.ConfigKey;

            // The first call for this event gives both notices, the monthly one before the streak
            // one. The calls after it must no longer contain the monthly one.
            Assert.Equal([Popups.vavaviZaVevivozevMonthlyArena, Popups.vavaviZaVevivozevCombined], ZipStreakMenuNotices.TryShow(3, player, menus, store));
            // Inactive children are included, so the popup is found whether or not it is the one
            // on show.
            var monthly = menus.Object.GetComponentInChildren<ZipstreakMonthlyArenaPopup>(includeInactive: true)!;
            Assert.Equal(UIBuild.Text(rift.Header!), monthly.arenaTitle!.Text);
            var combined = menus.Object.GetComponentInChildren<ZipStreakCombinedPopup>(includeInactive: true)!;
            Assert.Equal(string.Format(UIBuild.Text("zipstreak_combined_streak"), 3), combined.streakText!.Text);
            Assert.Equal(ZuzNextRewardPopup.TimerText(player, rift), combined.timerText!.Text);
            Assert.Equal(player.Inventory.NumRiftTickets > 0, combined.ticketContainer!.ActiveSelf);

            // The order of the rows matters, since each continues from the one before. Streak 3
            // was shown above, so it gives nothing now; 5 is the next milestone; 0 starts over,
            // which lets 3 show again; and 10 shows although 5 was skipped this time.
            foreach ((int streak, Popups[] expected) in new (int, Popups[])[]
            {
                (3, []), (4, []), (5, [Popups.vavaviZaVevivozevCombined]), (6, []),
                (0, []), (3, [Popups.vavaviZaVevivozevCombined]), (10, [Popups.vavaviZaVevivozevCombined]),
            })
                Assert.Equal(expected, ZipStreakMenuNotices.TryShow(streak, player, menus, store));

            // Without a running event nothing shows, whatever the streak.
            (rift.StartDate, rift.EndDate) = (now - MetaDuration.FromDays(3), now - MetaDuration.FromDays(1));
            Assert.Empty(ZipStreakMenuNotices.TryShow(15, player, menus, store));
        }
        finally
        {
            (rift.StartDate, rift.EndDate, rift.Active) = (start, end, active);
        }
    }
}
