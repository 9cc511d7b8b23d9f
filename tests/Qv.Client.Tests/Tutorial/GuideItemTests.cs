/*
 * Tests what a player sees of three tutorial pieces: guide badges that hide themselves, the help
 * text chosen for a mission or match mode, and the tutorial dialog. Each test starts its own game
 * on a temporary folder and runs the start-up first, because the player model and the localized
 * texts are read from it. Components are then added to inactive objects by hand, so that showing
 * the object is what runs the behaviour under test.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Tutorial;

public sealed class GuideItemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no saved state passes between
    /// tests. The game is a using local and is disposed before Dispose deletes this folder.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-guide-items-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static GuideItem Item(World world, string name, bool hideAutomatically)
    {
        SceneObject o = world.CreateObject("Badge");
        // Switched off before the component is added, so the name and the hide flag are already
        // set when the item is first enabled.
        o.SetActive(false);
        GuideItem item = o.AddComponent<GuideItem>();
        item.guideName = name;
        item.hideAutomatically = hideAutomatically;
        return item;
    }

    // Each enable of a hidden item comes through its object being shown again.
    static bool Enable(GuideItem item)
    {
        item.Object.SetActive(true);
        // The item hides by switching its own object off during the enable, so false here means it
        // hid itself. No frame has to pass.
        return item.Object.ActiveSelf;
    }

    [Fact]
    public void Guide_items_hide_during_a_step_show_until_seen_and_leave_a_nameless_item_alone()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        World world = game.Host.World;
        PlayerModel player = game.Users.PlayerModel!;
        // With a step running both items hide, whatever their flag, and being hidden does not
        // count as being seen.
        player.Tutorial.CurrentTutorialStep = LogicTutorialStep.UpgradeCar;
        GuideItem once = Item(world, "lobby_badge", hideAutomatically: true);
        GuideItem kept = Item(world, "shop_badge", hideAutomatically: false);
        Assert.False(Enable(once));
        Assert.False(Enable(kept));
        Assert.False(player.Tutorial.HasSeenGuideItem("lobby_badge"));

        player.Tutorial.CurrentTutorialStep = LogicTutorialStep.None;
        Assert.True(Enable(once));
        Assert.True(player.Tutorial.HasSeenGuideItem("lobby_badge"));
        // The object must go off first: it is still active from the last call, and showing it
        // again would not be a new enable.
        once.Object.SetActive(false);
        Assert.False(Enable(once));

        // Without hideAutomatically the item is not recorded as seen, so it shows a second time.
        Assert.True(Enable(kept));
        kept.Object.SetActive(false);
        Assert.True(Enable(kept));
        Assert.False(player.Tutorial.HasSeenGuideItem("shop_badge"));

        GuideItem nameless = Item(world, "", hideAutomatically: true);
        Assert.True(Enable(nameless));
        // The nameless item added no entry. The battle menu's own badge is filtered out, so the
        // check covers just the items made here.
        Assert.Equal(["lobby_badge"], player.Tutorial.GetSeenGuideItems().Where(id => id != BattleModeMenuBadge).ToArray());
    }

    const string BattleModeMenuBadge = Qv.Client.Screens.Battle.BattleModeMenu.StartBadgeGuideItem;

    [Fact]
    public void The_help_text_comes_from_the_mission_or_else_the_match_mode()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        LocalizationManager texts = LocalizationManager.Instance!;
        MatchSettings settings = SingletonBase<MatchSettings>.Ensure(game.Host.World.ActiveScene);

        // With neither mission nor settings the text falls back to the key that Battle mode also
        // uses.
        Assert.Equal(texts.GetString("smash_opponents_head"), TutorialText.HelpText(null, null));
        foreach ((GameMode mode, string key) in new[]
        {
            (GameMode.Koth, "koth_help_text"), (GameMode.Football, "soccer_help_text"),
            (GameMode.TimeAttack, "overcharge_fuel_meter"), (GameMode.Battle, "smash_opponents_head"),
        })
        {
            settings.gameMode = mode;
            Assert.Equal(texts.GetString(key), TutorialText.HelpText(null, settings));
        }

        // The mission's help text, else its description (formatted with its strings), else its mode's key.
        var mission = new RuntimeMission { HelpText = "koth_help_text", MissionDescrption = "tutorial_stage_2", GameMode = GameMode.Football };
        // The mission's own text wins although its mode is Football and the loop left the settings
        // on Battle.
        Assert.Equal(texts.GetString("koth_help_text"), TutorialText.HelpText(mission, settings));
        // An empty help text counts as absent, which lets the description through.
        mission.HelpText = "";
        mission.MissionDescrption = "car{0} {1}";
        mission.MissionDescriptionReplaceStrings = ["19", "tutorial_victory"];
        Assert.Equal(texts.GetFormattedString("car{0} {1}", ["19", "tutorial_victory"], true), TutorialText.HelpText(mission, settings));
        // The replacement for {1} is itself a text key, and its translation, not the key, must
        // appear in the result.
        Assert.Contains(texts.GetString("tutorial_victory"), TutorialText.HelpText(mission, settings));
        mission.MissionDescrption = null;
        // The key follows the mission's Football, not the Battle still set in the settings.
        Assert.Equal(texts.GetString("soccer_help_text"), TutorialText.HelpText(mission, settings));

        // On a label, enabling it writes the text.
        settings.gameMode = GameMode.Koth;
        SceneObject label = game.Host.World.CreateObject("Help");
        label.SetActive(false);
        UIText text = label.AddComponent<UIText>();
        label.AddComponent<TutorialText>();
        label.SetActive(true);
        Assert.Equal(texts.GetString("koth_help_text"), text.Text);
    }

    [Fact]
    public void The_tutorial_dialog_sets_its_texts_and_opens_only_with_its_opening_on()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        World world = game.Host.World;
        SceneObject o = world.CreateObject("Dialog");
        o.SetActive(false);
        SceneObject title = world.CreateObject("Title", o.Transform);
        SceneObject close = world.CreateObject("Close", o.Transform);
        Button button = close.AddComponent<Button>();
        TutorialDialog dialog = o.AddComponent<TutorialDialog>();
        dialog.Title = title.AddComponent<UIText>();

        dialog.SetUp("tutorial", "missing_description", null, useOpenAnim: false, useCloseAnim: true);
        Assert.Equal(LocalizationManager.Instance!.GetString("tutorial"), dialog.Title.Text);
        // The test never assigns the button: the dialog has found it on its child, even while
        // inactive.
        Assert.Same(button, dialog._button);
        dialog.Open();
        // With the opening off, Open leaves the object hidden; the second SetUp changes that one
        // flag and the same call shows it.
        Assert.False(o.ActiveSelf);

        dialog.SetUp("tutorial", "missing_description", null, useOpenAnim: true, useCloseAnim: true);
        dialog.Open();
        Assert.True(o.ActiveSelf);
        dialog.CloseTutorial();
        // The dialog is expected to be gone one frame after closing, even with its closing
        // animation on.
        game.Host.StepFrame();
        Assert.True(o.IsDestroyed);
    }
}
