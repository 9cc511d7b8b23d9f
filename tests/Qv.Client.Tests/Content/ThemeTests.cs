/*
 * Covers the look of the game as themes change it: the theme manager and its templates, battle
 * arena themes and their pictures, and the components that apply a theme to scene objects. Manager
 * tests use two small templates, while others read the shipped theme through GameManager.
 * Component tests build scene objects and then step a frame or activate the holder, since that is
 * when the theme is applied. Where a fallback or a miss is tested, the sprites are distinct
 * instances, so the reference shows which source was used.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Content;

public sealed class ThemeTests : IDisposable
{
    static readonly Sprite Red = new() { Fill = new Color(1, 0, 0) };
    static readonly Sprite Green = new() { Fill = new Color(0, 1, 0) };

    /// <summary>
    /// Only xmas has a calendar background, and neither template has an epic car box; the tests use
    /// these gaps to tell the themes apart and to force a miss. The templates are static and
    /// shared, so code under test must not change them.
    /// </summary>
    static readonly Dictionary<string, QVThemeTemplate> Templates = new()
    {
        ["default_theme"] = new() { Name = "default_theme", themeName = "default_theme", RareCarBox = Red },
        ["xmas"] = new() { Name = "xmas", themeName = "xmas", RareCarBox = Green, calendarBackground = Green },
    };

    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// The lookup returns null for an unknown name, which is how SetTheme learns that a template
    /// does not exist.
    /// </summary>
    static ThemeManager NewThemeManager() => new(Templates["default_theme"], name => Templates.GetValueOrDefault(name));

    [Fact]
    public void The_manager_starts_on_the_default_template_and_an_unknown_name_keeps_the_active_theme()
    {
        ThemeManager themes = NewThemeManager();
        Assert.True(themes.HasTheme);
        Assert.Equal("default_theme", themes.GameTheme);
        Assert.Same(Red, themes.GetThemedSprite(CalendarUIElementID.RareCarBox));
        // The active theme is a separate object from its template, so changing it leaves the
        // template as it was.
        Assert.NotSame(Templates["default_theme"], themes.Theme);

        using var log = new LogCapture();
        // A failed switch logs one error and keeps the old theme, so the game is not left without
        // one.
        themes.SetTheme("halloween");
        Assert.Equal("default_theme", themes.Theme!.themeName);
        Assert.True(themes.HasTheme);
        Assert.Equal(new[] { "ERROR! Theme template with a name halloween was not found" }, log.Errors);

        // Assigning the name switches the theme as well; the green background proves it, as the
        // default template has none.
        themes.GameTheme = "xmas";
        Assert.Same(Green, themes.GetThemedSprite(CalendarUIElementID.Background));
        Assert.Null(themes.GetThemedSprite(CalendarUIElementID.EpicCarBox));
        // Reads the last entry because the halloween error is still first in the same capture.
        Assert.Equal("ERROR! No sprite set for ui element EpicCarBox", log.Errors[^1]);
    }

    [Fact]
    public void The_shipped_default_theme_dresses_every_element_that_has_a_themed_picture()
    {
        GameManager manager = _managers.Add<GameManager>();
        ThemeManager themes = manager.ThemeManager;
        Assert.Equal("default_theme", themes.Theme!.themeName);
        // Elements the shipped default theme has no picture for. Any other enum value is checked
        // below unless its name starts with Event, so a new element needs a picture or a place in
        // this list.
        CalendarUIElementID[] unthemed =
        [
            CalendarUIElementID.CalendarDefaultGoldenIcon, CalendarUIElementID.EpicCarBox, CalendarUIElementID.EpicHelmetBox,
            CalendarUIElementID.EpicLevelBox, CalendarUIElementID.EventCalendarDefaultGoldenIcon,
        ];
        foreach (CalendarUIElementID element in Enum.GetValues<CalendarUIElementID>().Except(unthemed))
        {
            // The event calendar is dressed by event themes only.
            if (element.ToString().StartsWith("Event", StringComparison.Ordinal))
                continue;
            Assert.True(themes.GetThemedSprite(element) != null, element.ToString());
        }
    }

    /// <summary>
    /// A range of 0 to 0 means no limit, so 5000 trophies fall within it. Otherwise both ends
    /// count: for 100 to 200, 100 and 200 are in while 99 and 201 are out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 5000, true)]
    [InlineData(100, 200, 100, true)]
    [InlineData(100, 200, 200, true)]
    [InlineData(100, 200, 99, false)]
    [InlineData(100, 200, 201, false)]
    public void Battle_themes_take_their_trophy_range_with_both_ends(int min, int max, int trophies, bool within) =>
        Assert.Equal(within, new BattleArenaThemeScriptable { _minTrophies = min, _maxTrophies = max }.IsWithinTrophyRange(trophies));

    [Fact]
    public void An_all_arenas_battle_theme_leaves_out_locked_and_motordrome_arenas()
    {
        ResourceManagerMono registry = _managers.Registry;
        // Feeds the loader from memory, with one arena per case: arena 2 drops out for its
        // Motordrome theme and arena 3 for its availability of None, which leaves 1 and 4.
        registry.ContentInfoReferencesAsset = ContentInfoReferences.Load(path => path switch
        {
            ContentInfoReferences.ListPath => """{ "arenas": ["arena1", "arena2", "arena3", "arena4"] }""",
            "Records/Arenas/arena1.json" => """{ "id": 1, "gameAvailibility": "SlotMachine" }""",
            "Records/Arenas/arena2.json" => """{ "id": 2, "gameAvailibility": "IAP", "theme": "Motordrome" }""",
            "Records/Arenas/arena3.json" => """{ "id": 3, "gameAvailibility": "None" }""",
            "Records/Arenas/arena4.json" => """{ "id": 4, "gameAvailibility": "Achievement", "theme": "Winter" }""",
            _ => null,
        });
        // With the flag set, the explicit list is ignored, so 9 does not appear; without it, the
        // list is returned as given.
        Assert.Equal(new[] { 1, 4 }, new BattleArenaThemeScriptable { _useAllModifiableArenas = true, _arenas = { 9 } }.Arenas);
        Assert.Equal(new[] { 9 }, new BattleArenaThemeScriptable { _arenas = { 9 } }.Arenas);
    }

    [Fact]
    public void Battle_pictures_fall_back_to_their_defaults_and_the_shipped_theme_is_found_by_id()
    {
        // One event has its own picture, so an empty id and an unknown id must both end at the red
        // default.
        var pictures = new BattleArenaAssetsScriptable { _defaultBattleEventIllustration = Red, _battleEventIllustrations = { new StringToSprite("soccer", Green) } };
        Assert.Same(Green, pictures.GetBattleEventIllustration("soccer"));
        Assert.Same(Red, pictures.GetBattleEventIllustration(""));
        Assert.Same(Red, pictures.GetBattleEventIllustration("unknown"));

        ResourceManagerMono registry = _managers.Registry;
        Assert.Equal(new[] { 0 }, registry.AllBattleArenaThemeIndices());
        Assert.Equal(new[] { 1, 2, 7, 19, 21 }, registry.GetBattleArenaTheme(0)!.Arenas);
        // An id without a theme gives null; there is no fallback to theme 0.
        Assert.Null(registry.GetBattleArenaTheme(5));
        // The shipped pictures include a default, so even a made-up event id gets an illustration.
        Assert.NotNull(registry.GetBattleEventIllustration("anything"));
    }

    [Fact]
    public void A_themed_image_takes_the_first_entry_of_the_active_theme_at_its_size()
    {
        // Supplies the active theme, default_theme, that the entries below are matched against.
        _managers.Add<GameManager>();
        SceneObject holder = _managers.Host.World.CreateObject("Themed");
        UIImage image = holder.AddComponent<UIImage>();
        var themed = holder.AddComponent<ThemedImage>();
        // Given a size of its own so that the layout check can show the image was resized to the
        // sprite.
        Sprite big = Sprite.Rectangle(300, 120, new Color(0, 0, 1));
        themed.entries.Add(new ThemedImage.ThemedImageEntry { theme = "default_theme", themedSprite = big });
        // A second entry for the same theme, which must lose to the first.
        themed.entries.Add(new ThemedImage.ThemedImageEntry { theme = "default_theme", themedSprite = Red });
        // The image is checked after a frame has run, which gives the component its chance to
        // apply the theme.
        _managers.Host.StepFrame();
        Assert.Same(big, image.Sprite);
        Assert.Equal(big.Size, image.Layout.SizeDelta);
    }

    [Fact]
    public void Theme_elements_hide_until_the_tutorial_is_done_and_then_take_the_themed_picture()
    {
        _managers.Add<GameManager>();
        // Sets the element type before any frame is stepped, so the component knows its element
        // when it first runs.
        SceneObject NewElement(CalendarUIElementID element)
        {
            SceneObject holder = _managers.Host.World.CreateObject(element.ToString());
            holder.AddComponent<UIImage>();
            holder.AddComponent<ThemeActivatedElement>().elementType = element;
            return holder;
        }

        // Neither the tutorial nor a player exists yet, so the element must hide itself.
        SceneObject early = NewElement(CalendarUIElementID.RareCarBox);
        _managers.Host.StepFrame();
        Assert.False(early.ActiveSelf);

        _managers.Add<TutorialSteps>();
        _managers.Add<UserStateManager>().PlayerModel = new PlayerModel();
        // New elements are made once the tutorial and player are in place; the early one is
        // already inactive and is not used again.
        SceneObject box = NewElement(CalendarUIElementID.RareCarBox);
        SceneObject epic = NewElement(CalendarUIElementID.EpicCarBox);
        using var log = new LogCapture();
        _managers.Host.StepFrame();
        Assert.True(box.ActiveSelf);
        Assert.NotNull(box.GetComponent<UIImage>()!.Sprite);
        // The shipped default theme has no epic car box picture, so this element stays hidden even
        // though the tutorial no longer holds it back.
        Assert.False(epic.ActiveSelf);
    }

    /// <summary>
    /// Reports Rirovoze as the game theme whatever else the configuration holds, so the checker
    /// meets a theme other than Default.
    /// </summary>
    sealed class RirovozeConfig : SharedGameConfig
    {
        static readonly LogicGeneralSettings Settings = new() { GameTheme = LogicGameTheme.Rirovoze };

        public override LogicGeneralSettings GeneralSettings => Settings;
    }

    [Fact]
    public void The_game_theme_checker_falls_back_to_the_default_picture_and_toggles_only_its_theme()
    {
        GlobalOptions.Install();
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000), new RirovozeConfig(), EntityId.FromRaw(5), "车手", 1);
        _managers.Add<UserStateManager>().PlayerModel = player;

        SceneObject holder = _managers.Host.World.CreateObject("Checker");
        UIImage image = holder.AddComponent<UIImage>();
        // The objects start in the state opposite to the one expected: this one off and the next
        // on, so the checks fail if the checker does nothing.
        SceneObject shownForRirovoze = _managers.Host.World.CreateObject("Shown");
        shownForRirovoze.SetActive(false);
        SceneObject hiddenForRirovoze = _managers.Host.World.CreateObject("Hidden");
        SceneObject leftAlone = _managers.Host.World.CreateObject("LeftAlone");
        // The holder is inactive while the checker is added and filled, so that its groups are
        // complete when activation makes it run.
        holder.SetActive(false);
        var checker = holder.AddComponent<GameThemeChecker>();
        // There is no Rirovoze sprite in this group, so the checker must fall back to the Default
        // entry.
        checker.ImageGroups.Add(new GameThemeChecker.ImageGroup { Image = image, Sprites = { new() { Theme = LogicGameTheme.Default, Sprite = Red } } });
        checker.ObjectGroups.Add(new GameThemeChecker.ThemeObject { Theme = LogicGameTheme.Rirovoze, EnableObjects = { shownForRirovoze }, DisableObjects = { hiddenForRirovoze } });
        // This group belongs to Default, which is not the current theme, so its object must stay
        // active. Unlike pictures, object groups have no fallback.
        checker.ObjectGroups.Add(new GameThemeChecker.ThemeObject { Theme = LogicGameTheme.Default, DisableObjects = { leftAlone } });
        // Activation alone applies the theme: no frame is stepped before the checks.
        holder.SetActive(true);

        Assert.Same(Red, image.Sprite);
        Assert.True(shownForRirovoze.ActiveSelf);
        Assert.False(hiddenForRirovoze.ActiveSelf);
        Assert.True(leftAlone.ActiveSelf);
    }
}
