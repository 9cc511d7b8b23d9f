/*
 * Exercises the emblem at three levels: the controller that holds and draws the layer ids, the
 * editor grid that changes a preview, and the player profile that saves the result. An edit moves
 * from the editor's preview to the profile when Done is called, and reaches the player model when
 * the profile is closed. The tests share one offline session per instance and step its host so
 * that windows and grid cells exist before they are searched. Several expected lists rest on the
 * numbers of default parts given in the class summary.
 */
using Qv.Client.App;
using Qv.Client.Social;
using Qv.Client.Social.Emblems;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>
/// The emblem and its editor on a started offline session, with the shipped emblem rows: per layer the
/// first parts are everyone's (6 colours, 4 patterns, 6 tints, 3 pictures, 1 frame), the rest must be won.
/// </summary>
public sealed class EmblemTests : IDisposable
{
    readonly OfflineSession _game = new();

    public EmblemTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(scene);
        // Fixes the seed, so draws from the game's random source repeat from run to run.
        GameRandom.InitState(7);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// The type is set before the emblem is initialised or asked for parts, because it decides
    /// which parts are available. Callers that read or edit layers initialise the emblem
    /// themselves.
    /// </summary>
    EmblemController Emblem(EmblemType type = EmblemType.Player)
    {
        SceneObject o = _game.Host.World.CreateObject("Emblem");
        var emblem = o.AddComponent<EmblemController>();
        emblem._emblemType = type;
        return emblem;
    }

    [Fact]
    public void No_data_draws_the_new_emblem_and_ids_outside_the_art_hide_their_layer()
    {
        EmblemController emblem = Emblem();
        emblem.InitialiseEmblem(null);
        // Null data counts as a fresh emblem, compared by value, and initialising does not mark
        // the emblem as edited.
        Assert.Equal(new LogicEmblemData(), emblem.GetEmblemData());
        Assert.False(emblem.IsDiry);
        Assert.Equal(emblem.EmblemAssets!.GetBackgroundColor(0), emblem._background!.Color);
        Assert.True(emblem._background.Object.ActiveSelf);
        Assert.True(emblem._pattern!.Object.ActiveSelf);

        // The ids lie below and above the art's range, so both bounds are covered; a bad id hides
        // its layer instead of throwing.
        emblem.InitialiseEmblem(-1, 99, 99, 99, 99);
        Assert.Equal((false, false, false, false), (emblem._background.Object.ActiveSelf, emblem._pattern.Object.ActiveSelf,
            emblem._illustration!.Object.ActiveSelf, emblem._frame!.Object.ActiveSelf));
        // Unavailable ids are drawn as given, never refused at initialisation.
        Assert.Equal(99, emblem.GetLayerCurrentIndex(EmblemLayerTag.Frame));
    }

    [Fact]
    public void A_player_chooses_owned_parts_first_then_the_defaults_and_a_crew_only_defaults()
    {
        // Given as 4 then 1, the owned pictures come back sorted as 1, 4. The defaults 0, 1, 2
        // follow without the 1 already listed, which makes 1, 4, 0, 2.
        Player.Social.PlayerEmblemInventory!.GiveEmblem(Qv.Shared.Config.LogicEmblemType.Illustration, 4);
        Player.Social.PlayerEmblemInventory.GiveEmblem(Qv.Shared.Config.LogicEmblemType.Illustration, 1);

        Assert.Equal([1, 4, 0, 2], Emblem().GetAvailableIDs(EmblemLayerTag.Illustration));
        Assert.Equal([0], Emblem().GetAvailableIDs(EmblemLayerTag.Frame));
        // A crew unlocks nothing: every part of the emblem art is a crew default.
        EmblemController crew = Emblem(EmblemType.Crew);
        EmblemAssetsScriptable art = crew.EmblemAssets!;
        Assert.Equal(Enumerable.Range(0, art.FrameSpriteCount), crew.GetAvailableIDs(EmblemLayerTag.Frame));
        Assert.Equal(Enumerable.Range(0, art.BackgroundColorCount), crew.GetAvailableIDs(EmblemLayerTag.BackgroundColor));
        Assert.Equal(Enumerable.Range(0, art.PatternSpriteCount), crew.GetAvailableIDs(EmblemLayerTag.Pattern));
        Assert.Equal(Enumerable.Range(0, art.PatternColorsCount), crew.GetAvailableIDs(EmblemLayerTag.PatternColor));
        Assert.Equal(Enumerable.Range(0, art.IllustrationSpriteCount), crew.GetAvailableIDs(EmblemLayerTag.Illustration));
    }

    [Fact]
    public void Editing_takes_only_available_parts_wraps_round_the_list_and_marks_the_emblem_edited()
    {
        EmblemController emblem = Emblem();
        emblem.InitialiseEmblem(null);

        // Frame 2 is not won, so the layer stays at 0, but the call still marks the emblem as
        // edited.
        emblem.SetLayerIndex(EmblemLayerTag.Frame, 2);
        Assert.Equal((0, true), (emblem.GetLayerCurrentIndex(EmblemLayerTag.Frame), emblem.IsDiry));
        emblem.SetLayerIndex(EmblemLayerTag.Pattern, 3);
        Assert.Equal(3, emblem.GetLayerCurrentIndex(EmblemLayerTag.Pattern));
        // With the four default patterns 0 to 3, stepping up from 3 wraps to 0, and stepping down
        // from 0 wraps back to 3.
        emblem.IncreaseLayerIndex(EmblemLayerTag.Pattern);
        Assert.Equal(0, emblem.GetLayerCurrentIndex(EmblemLayerTag.Pattern));
        emblem.DecreaseLayerIndex(EmblemLayerTag.Pattern);
        Assert.Equal(3, emblem.GetLayerCurrentIndex(EmblemLayerTag.Pattern));
        // A tag that names no layer gives -1 instead of an exception.
        Assert.Equal(-1, emblem.GetLayerCurrentIndex((EmblemLayerTag)9));

        for (int i = 0; i < 20; i++)
        {
            emblem.RandomizeEmblem();
            LogicEmblemData data = emblem.GetEmblemData();
            Assert.Contains(data.BackgroundColor, emblem.GetAvailableIDs(EmblemLayerTag.BackgroundColor));
            Assert.Contains(data.Pattern, emblem.GetAvailableIDs(EmblemLayerTag.Pattern));
            Assert.Contains(data.PatternColor, emblem.GetAvailableIDs(EmblemLayerTag.PatternColor));
            Assert.Contains(data.Illustration, emblem.GetAvailableIDs(EmblemLayerTag.Illustration));
            // The frame can only come out as 0, the one frame this player has.
            Assert.Equal(0, data.Frame);
        }
    }

    /// <summary>
    /// Opens the editor on a stretched canvas with the player's saved emblem. The UI system is
    /// added just when the world lacks one, so a second call in a test would reuse it. The two
    /// frames let the grid create its cells, which Button needs.
    /// </summary>
    PlayerEmblemEditor Editor(Action<EmblemController> onDone)
    {
        World world = _game.Host.World;
        // The grid lays out its cells on a screen.
        if (world.GetSystem<Qv.Engine.UI.UISystem>() is null)
        {
            var input = InputBindings.CreateInput(new Qv.Engine.Input.HeadlessInputBackend(), world.Clock);
            world.AddSystem(input);
            world.AddSystem(new Qv.Engine.UI.UISystem(input, new Qv.Engine.Rendering.HeadlessRenderBackend()));
        }
        SceneObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Qv.Engine.UI.Canvas>();
        canvas.AddComponent<Qv.Engine.UI.RectLayout>().Stretch();
        PlayerEmblemEditor editor = PlayerEmblemEditor.Open(canvas, Player.Social.PlayerEmblem, onDone);
        _game.Host.StepFrames(2);
        return editor;
    }

    /// <summary>
    /// Finds a cell by part id, not by position, since owned parts are listed first and the two can
    /// differ. Single throws when the id is missing or doubled, so the layer must be shown and
    /// stepped before this is called.
    /// </summary>
    static EditEmblemLayerButton Button(PlayerEmblemEditor editor, int id)
    {
        var buttons = new List<EditEmblemLayerButton>();
        editor.List!.Object.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.Index == id);
    }

    // The editor opens on the background colour; a tap on a tab shows that layer and lights that tab alone.
    [Fact]
    public void A_tap_on_a_layer_tab_shows_its_parts_and_lights_that_tab_alone()
    {
        PlayerEmblemEditor editor = Editor(_ => { });
        var tabs = new List<HighlightedTabButton>();
        editor.Object.GetComponentsInChildren(tabs);
        // The flags and indexes below follow the tab order: background colour at 0, pattern at 1
        // and illustration at 3.
        Assert.Equal(PlayerEmblemEditor.s_tabs.Length, tabs.Count);
        Assert.Equal([true, false, false, false, false], tabs.Select(Lit));

        tabs[3].GetComponent<Qv.Engine.UI.Button>()!.Click();
        _game.Host.StepFrames(2);

        Assert.Equal(EmblemLayerTag.Illustration, editor.ShownLayer);
        Assert.Equal(editor.Choices(EmblemLayerTag.Illustration).Count, editor.List!.Items.Count);
        Assert.Equal([false, false, false, true, false], tabs.Select(Lit));

        // A layer shown from code lights its tab too.
        editor.ShowLayer(EmblemLayerTag.Pattern);
        Assert.Equal([false, true, false, false, false], tabs.Select(Lit));

        // A tab counts as lit when its image currently shows its own highlighted background
        // sprite.
        static bool Lit(HighlightedTabButton tab) => tab._image!.Sprite == tab._highlightedBG;
    }

    [Fact]
    public void The_grid_lists_owned_parts_first_a_locked_one_does_nothing_and_a_click_moves_the_mark()
    {
        PlayerEmblemEditor editor = Editor(_ => { });
        editor.ShowLayer(EmblemLayerTag.Frame);
        // Unlike GetAvailableIDs, the choices include locked parts, each with its flag: of three
        // frames only 0 is unlocked.
        Assert.Equal([(0, true), (1, false), (2, false)], editor.Choices(EmblemLayerTag.Frame).Select(c => (c.Index, c.IsUnlocked)));
        _game.Host.StepFrames(2);

        // The edited flag must stay false here. SetLayerIndex sets it even for an id it refuses,
        // so a locked button can't simply pass its id on.
        Button(editor, 2).OnButtonOnClick();
        Assert.Equal((0, false, true), (editor.Preview!.GetLayerCurrentIndex(EmblemLayerTag.Frame), editor.Preview.IsDiry, Button(editor, 0).IsActive));

        editor.ShowLayer(EmblemLayerTag.Pattern);
        _game.Host.StepFrames(2);
        Button(editor, 2).OnButtonOnClick();
        Assert.Equal(2, editor.Preview.GetLayerCurrentIndex(EmblemLayerTag.Pattern));
        Assert.Equal((true, false), (Button(editor, 2).IsActive, Button(editor, 0).IsActive));
    }

    [Fact]
    public void An_edited_emblem_is_saved_when_the_profile_is_left_and_an_unedited_one_is_not()
    {
        PlayerProfileController profile = PlayerProfileController.Open(_game.Host.World.ActiveScene);
        _game.Host.StepFrame();
        profile.OpenEmblemEditor();
        _game.Host.StepFrames(2);
        PlayerEmblemEditor editor = profile.Object.GetComponentInChildren<PlayerEmblemEditor>()!;
        // Done without a change hands nothing to the profile, so it stays clean and has nothing to
        // save.
        editor.Done();
        Assert.Null(profile.EditedEmblem);
        Assert.False(profile.IsDirty);

        profile.OpenEmblemEditor();
        _game.Host.StepFrames(2);
        editor = profile.Object.GetComponentInChildren<PlayerEmblemEditor>()!;
        editor.Preview!.SetLayerIndex(EmblemLayerTag.BackgroundColor, 3);
        editor.Done();
        Assert.Equal(3, profile.Emblem!.GetLayerCurrentIndex(EmblemLayerTag.BackgroundColor));
        // Done has changed only the profile's own emblem so far; the player model keeps colour 0
        // until the profile is closed below.
        Assert.Equal(0, Player.Social.PlayerEmblem!.BackgroundColor);

        profile.OnClosePlayerProfileOnClick();
        Assert.Equal(3, Player.Social.PlayerEmblem!.BackgroundColor);
    }

    [Fact]
    public void An_emblem_edited_without_a_session_is_not_shown_as_kept_and_the_window_says_why()
    {
        PlayerProfileController profile = PlayerProfileController.Open(_game.Host.World.ActiveScene);
        _game.Host.StepFrame();
        profile.OpenEmblemEditor();
        _game.Host.StepFrames(2);
        PlayerEmblemEditor editor = profile.Object.GetComponentInChildren<PlayerEmblemEditor>()!;
        editor.Preview!.SetLayerIndex(EmblemLayerTag.BackgroundColor, 3);
        // The session is taken away after the edit but before Done, so the preview holds a real
        // change that can no longer be saved.
        UserStateManager.Instance!.Dispose();
        _game.Host.StepFrame();

        editor.Done();

        // The change is dropped rather than kept for later: the profile stays clean, its emblem
        // does not show colour 3, and the notice gives the missing connection as the reason.
        Assert.Null(profile.EditedEmblem);
        Assert.False(profile.IsDirty);
        Assert.NotEqual(3, profile.Emblem!.GetLayerCurrentIndex(EmblemLayerTag.BackgroundColor));
        Assert.Equal(UIBuild.Text("no_internet_short"), profile.ShownNotice);
    }
}
