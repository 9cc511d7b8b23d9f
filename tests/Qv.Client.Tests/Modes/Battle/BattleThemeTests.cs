/*
 * Checks the battle theme roulette and the theme icon strip against the themes of the game config.
 * Each test builds its own ClassicWorld and calls ShippedThemes first, which loads the menu scene
 * and hands the theme list to the resource manager. The widgets are then driven by stepping
 * frames, and what they show is compared with that same list, so a theme from anywhere else fails.
 */
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Modes.Battle;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.App;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattleThemeTests
{
    /// <summary>
    /// The menu scene is loaded and stepped before ResourceManagerMono.Instance is read. The tests
    /// index themes[1] and expect more than one theme to be seen, so a config with fewer than three
    /// rows fails here and not later with a confusing message.
    /// </summary>
    static List<BattleThemeInfoWrapper> ShippedThemes(ClassicWorld world)
    {
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        BattleArenaAssetsScriptable? assets = ResourceManagerMono.Instance!.RegistryAssets.battleArenaAssets;
        List<BattleThemeInfoWrapper> themes = world.Player.GameConfig.BattleThemeInfos.Values.Select(row => new BattleThemeInfoWrapper(assets, row)).ToList();
        Assert.True(themes.Count >= 3);
        ResourceManagerMono.Instance.SetAvailableBattleArenaThemes(themes);
        return themes;
    }

    /// <summary>
    /// Wires the roulette by hand: the name text sits on the roulette's own object, the image on a
    /// separate one.
    /// </summary>
    static BattleThemeRandomizer Roulette(ClassicWorld world)
    {
        SceneObject obj = world.World.CreateObject("Roulette");
        obj.KeepAcrossLoads();
        BattleThemeRandomizer roulette = obj.AddComponent<BattleThemeRandomizer>();
        roulette.themeName = obj.AddComponent<UIText>();
        roulette.themeImage = world.World.CreateObject("Icon").AddComponent<UIImage>();
        return roulette;
    }

    [Fact]
    public void The_roulette_spins_on_real_time_and_stops_on_the_match_theme()
    {
        using var world = new ClassicWorld();
        List<BattleThemeInfoWrapper> themes = ShippedThemes(world);
        BattleThemeRandomizer roulette = Roulette(world);
        MatchSettings settings = world.Settings;
        settings.baThemeInfo = themes[1];
        // With a time scale of zero, a roulette that counted scaled time would stay on one theme
        // and fail the count below.
        world.World.Clock.TimeScale = 0f;

        roulette.StartRandomizer();
        var seen = new HashSet<BattleThemeInfoWrapper>();
        // Takes 60 samples 13 frames apart, 780 frames in all. The set drops repeats, so a stuck
        // roulette ends with a count of one.
        for (int i = 0; i < 60; i++)
        {
            world.Host.StepFrames(13);
            seen.Add(roulette.Shown!);
        }
        Assert.True(seen.Count > 1, "the roulette did not cycle while paused");

        roulette.StopRandomizer();
        Assert.False(roulette.IsCycling);
        // The theme in the match settings wins over whichever one was showing. The 30 further
        // frames catch a cycle step that still runs after the stop.
        Assert.Same(themes[1], roulette.Shown);
        Assert.Equal(LocalizationManager.Instance!.GetString(themes[1].NameKey), roulette.themeName!.Text);
        Assert.Same(themes[1].ThemeIcon, roulette.themeImage!.Sprite);
        world.Host.StepFrames(30);
        Assert.Same(themes[1], roulette.Shown);
    }

    [Fact]
    public void Stopping_without_a_match_theme_leaves_the_last_random_one()
    {
        using var world = new ClassicWorld();
        List<BattleThemeInfoWrapper> themes = ShippedThemes(world);
        BattleThemeRandomizer roulette = Roulette(world);
        // With no theme in the settings there is nothing to land on, so stopping must keep the
        // theme already shown.
        world.Settings.baThemeInfo = null;
        roulette.StartRandomizer();
        world.Host.StepFrames(20);
        BattleThemeInfoWrapper? last = roulette.Shown;
        Assert.Contains(last, themes);
        roulette.StopRandomizer();
        Assert.Same(last, roulette.Shown);
    }

    // The lobby asks its roulette to start before the screen that holds it has ever shown.
    [Fact]
    public void A_roulette_started_on_a_screen_not_yet_shown_cycles_the_themes_once_it_shows()
    {
        using var world = new ClassicWorld();
        List<BattleThemeInfoWrapper> themes = ShippedThemes(world);
        SceneObject screen = world.World.CreateObject("Screen");
        screen.KeepAcrossLoads();
        // Hidden before the roulette is added beneath it, so StartRandomizer runs while the
        // hierarchy is inactive. Neither themeName nor themeImage is assigned in this test.
        screen.SetActive(false);
        SceneObject obj = world.World.CreateObject("Roulette");
        obj.Transform.SetParent(screen.Transform);
        BattleThemeRandomizer roulette = obj.AddComponent<BattleThemeRandomizer>();

        roulette.StartRandomizer();
        Assert.True(roulette.IsCycling);
        screen.SetActive(true);
        var seen = new HashSet<BattleThemeInfoWrapper>();
        for (int i = 0; i < 40; i++)
        {
            world.Host.StepFrames(13);
            Assert.Contains(roulette.Shown, themes);
            seen.Add(roulette.Shown!);
        }
        Assert.True(seen.Count > 1, "the roulette did not cycle");
    }

    [Fact]
    public void Enabling_the_icon_strip_twice_leaves_one_icon_per_theme()
    {
        using var world = new ClassicWorld();
        List<BattleThemeInfoWrapper> themes = ShippedThemes(world);
        SceneObject strip = world.World.CreateObject("Strip");
        RectLayout parent = strip.AddComponent<RectLayout>();
        // Switched off so that setIconParent is assigned before the component is first enabled.
        strip.SetActive(false);
        BattleThemeInfo info = strip.AddComponent<BattleThemeInfo>();
        info.setIconParent = parent;
        strip.SetActive(true);
        world.Host.StepFrame();
        // The second enable: with three themes, a strip that only added icons would now hold six
        // children instead of three.
        strip.SetActive(false);
        strip.SetActive(true);
        world.Host.StepFrame();

        Assert.Equal(themes.Count, strip.Transform.ChildCount);
        for (int i = 0; i < themes.Count; i++)
        {
            SceneObject icon = strip.Transform.GetChild(i).Object;
            Assert.Equal("ThemeIcon", icon.Name);
            Assert.Same(themes[i].ThemeIcon, icon.GetComponent<UIImage>()!.Sprite);
        }
    }
}
