/*
 * Plays dialogues on the character presenter and checks what the canvas, the speech bubble and the
 * character rig show. SetLocalizedDialogue splits a text into pending lines and keeps a completion
 * callback; SayNextLine takes one line, and a tap on the bubble takes the next once the current
 * one is written. Fades, slides and typing run on the host's clock, so tests step it before they
 * read. The asset store, input, UI and render systems are added before the presenter is created,
 * and one frame is run so that it has set itself up.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI.Characters;
using Qv.Engine.Assets;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI.Characters;

public sealed class CharacterPresenterTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host(1.0 / 30.0);
    readonly HeadlessRenderBackend _screen = new(1280, 720);
    readonly CharacterSingleton _presenter;
    /// <summary>
    /// Shared by the input system and Tap, so pointer moves made in a test pass through the UI's
    /// own hit testing, unlike a direct Click on the bubble's button.
    /// </summary>
    readonly HeadlessInputBackend _pointer = new();

    public CharacterPresenterTests()
    {
        ComponentTypes.RegisterAssembly(typeof(CharacterSingleton).Assembly);
        World world = _host.World;
        world.AddSystem(new AssetStore(world, AssetStore.DefaultContentRoot));
        var input = new InputSystem(_pointer, world.Clock, [], []);
        world.AddSystem(input);
        world.AddSystem(new UISystem(input, _screen));
        world.AddSystem(new RenderSystem(_screen));
        // Comes after the systems above, because the presenter's canvas, rig and portrait are
        // expected complete after the one frame that follows.
        _presenter = CharacterSingleton.EnsureIn(world.ActiveScene)!;
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    CharacterCanvas Canvas => _presenter.Canvas!;
    SpeechBubbleController Bubble => Canvas.CharacterSpeechBubble!;
    Button BubbleButton => Bubble.Object.GetComponent<Button>()!;
    UIRichText Label => Bubble._textLabel!;

    void StepUntilWritten()
    {
        // A line is written once its glyphs have all grown in: the label's text is set and the animator's run is over.
        Assert.True(_host.StepUntil(() => Label.Text.Length > 0 && Bubble.IsBubbleVisible(), 200), "the line never started");
        // After a tap the old line can meet the condition above at once, so these three seconds
        // must also cover the change to the next line.
        _host.StepSeconds(3.0);
    }

    [Fact]
    public void The_presenter_starts_hidden_with_every_model_of_the_rig_and_its_portrait_texture()
    {
        Assert.Same(_presenter, CharacterSingleton.Instance);
        Assert.False(Canvas.Object.ActiveSelf);
        CharacterCollection collection = Canvas.Collection!;
        // Sorted first, since the order of the keys is not part of what is checked.
        Assert.Equal(["berry", "finn", "gemma", "jackbot", "pellet"], collection.Characters.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("gemma", collection.ActiveCharacter!.CharacterTag);
        RenderTexture texture = _presenter._characterCamera!.Texture!;
        Assert.Equal((512, 512), (texture.Width, texture.Height));
        // The portrait draws the very texture the character camera renders into, so the model
        // shows up in the canvas without being copied.
        Assert.Same(texture, Canvas._potraitImage!.Sprite!.Texture);
    }

    // The name tag reads the character's name in the player's language, never its tag; every character of the rig has one.
    [Theory]
    [InlineData("ChineseSimplified", "杰克宝", false)]
    [InlineData("English", "Jackbot", true)]
    public void A_character_is_named_from_the_language_files(string language, string jackbot, bool latin)
    {
        var texts = SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(_host.World.ActiveScene)!;
        // Loads the files only when another language is current, so both cases work whatever
        // language the manager starts with.
        if (texts.GetCurrentLanguage().ToString() != language)
            texts.LoadLanguage(language);

        Canvas.SetActiveCharacter("jackbot");
        Assert.Equal(jackbot, Canvas._nameTag!.Text);
        foreach (string tag in Canvas.Collection!.Characters.Keys)
        {
            Assert.True(texts.TryGetString(CharacterCanvas.NameKey(tag), out string name), $"{tag} has no name in {language}");
            Assert.NotEqual(tag, name);
            // A Chinese name must hold no Latin letter and an English one must, so names taken
            // from the wrong language are caught.
            Assert.Equal(latin, System.Text.RegularExpressions.Regex.IsMatch(name, "[A-Za-z]"));
        }
    }

    [Fact]
    public void A_dialogue_is_spoken_line_by_line_taps_during_a_line_are_ignored_and_hide_ends_it()
    {
        // The bar separates lines, "ch=" picks the speaker, the y tag becomes the yellow colour
        // tag, and the anim and hide tags are carried out instead of being written.
        _presenter.SetLocalizedDialogue("ch=finn 拿到 <y>金币</y> 了|<anim=celebrate>太棒了！<hide>", null);
        Assert.Equal(2, _presenter.PendingLines);
        _presenter.SayNextLine();
        Assert.True(Canvas.Object.ActiveSelf);
        // This test loads no language files, and the name tag then shows the character's tag.
        Assert.Equal("finn", Canvas._nameTag!.Text);

        // Stops as soon as the text is set, while the glyphs are still growing, which is the
        // moment the tap below needs.
        Assert.True(_host.StepUntil(() => Label.Text.Length > 0, 200));
        Assert.Equal("finn", Canvas.Collection!.ActiveCharacter!.CharacterTag);
        // Typing: a tap now changes nothing.
        BubbleButton.Click();
        Assert.Equal(1, _presenter.PendingLines);
        Assert.False(Bubble._continueMark!.ActiveSelf);

        _host.StepSeconds(3.0);
        Assert.Equal("拿到 <color=#FFEB04FF>金币</color> 了", Label.Text);
        Assert.True(Bubble._continueMark.ActiveSelf);
        // The yellow word keeps its colour once typed in.
        TextInfo info = Label.TextInfo;
        // Tags do not count as characters, so index 4 is the second glyph of the yellow word: two
        // glyphs and a space come before it.
        TextCharacterInfo gold = info.Characters[4];
        Assert.Equal(new Color32(255, 235, 4, 255), info.Mesh(0).Colors32[gold.VertexIndex]);

        BubbleButton.Click();
        Assert.Equal(0, _presenter.PendingLines);
        _host.StepSeconds(3.0);
        Assert.Equal("太棒了！", Label.Text);
        // The mark promises another line, so it stays off on the last one even though a tap still
        // ends the dialogue.
        Assert.False(Bubble._continueMark.ActiveSelf);
        Assert.Equal(CharacterModelInfo.Celebrate, Canvas.Collection.ActiveCharacter.CurrentState);

        // The tap after the last line completes the dialogue: "<hide>" hides the character.
        BubbleButton.Click();
        _host.StepSeconds(2.0);
        Assert.False(Canvas.Object.ActiveSelf);
        Assert.False(_presenter._characterCamera!.IsCameraActive);
    }

    [Fact]
    public void A_callback_replaces_the_hide_and_a_dialogue_without_lines_completes_at_once()
    {
        int completed = 0;
        // Only empty parts, so there is no line to speak and the first SayNextLine goes straight
        // to the completion.
        _presenter.SetLocalizedDialogue("||", () => completed++);
        _presenter.SayNextLine();
        Assert.Equal(1, completed);
        _presenter.SayNextLine();
        // The completion is used up by its first call; asking for another line must not run it
        // again.
        Assert.Equal(1, completed);

        _presenter.SetLocalizedDialogue("ch=gemma 走！<hide>", () => completed++);
        _presenter.SayNextLine();
        StepUntilWritten();
        BubbleButton.Click();
        _host.StepSeconds(1.0);
        Assert.Equal(2, completed);
        // Given a callback, the dialogue leaves hiding to the caller, so the character still
        // stands there despite the hide tag.
        Assert.True(Canvas.Object.ActiveSelf);
    }

    [Fact]
    public void An_unknown_character_leaves_the_previous_one_speaking_and_an_outfit_without_a_character_is_dropped()
    {
        // Neither bad instruction may swallow its line: the second is spoken by pellet and the
        // third without the outfit.
        _presenter.SetLocalizedDialogue("ch=pellet 一|ch=nobody 二|outfit=Rirovoze 三", null);
        _presenter.SayNextLine();
        StepUntilWritten();
        BubbleButton.Click();
        StepUntilWritten();
        Assert.Equal("pellet", Canvas.Collection!.ActiveCharacter!.CharacterTag);
        Assert.Equal("二", Label.Text);
        BubbleButton.Click();
        StepUntilWritten();
        Assert.Equal("三", Label.Text);
    }

    /// <summary>
    /// Takes three frames, because the input system has to see the move, the press and the release
    /// as separate states.
    /// </summary>
    void Tap(Vector2 at, HeadlessInputBackend pointer)
    {
        pointer.MovePointer(at);
        _host.StepFrame();
        pointer.PressPointer();
        _host.StepFrame();
        pointer.ReleasePointer();
        _host.StepFrame();
    }

    // The end screen hands the character a new line while it still shows the last one: gemma's bubble
    // goes, finn comes. A tap where her bubble was, meant for it, must not reach the button beneath.
    [Fact]
    public void A_tap_on_the_bubble_while_one_character_hands_over_to_another_reaches_nothing_beneath()
    {
        HeadlessInputBackend pointer = _pointer;
        SceneObject screen = _host.World.CreateObject("EndScreen");
        // Sorted below the presenter's canvas, so the button gets a tap only when nothing of the
        // presenter takes it first.
        screen.AddComponent<Canvas>().SortOrder = -10;
        screen.AddComponent<RectLayout>();
        SceneObject under = Qv.Client.UI.UIBuild.Fill(screen, "Retry");
        under.AddComponent<UIImage>();
        int retries = 0;
        under.AddComponent<Button>().Clicked += () => retries++;
        RectLayout place = Bubble.Object.GetComponent<RectLayout>()!;
        // The layout measures upwards from the bottom of the screen and the pointer downwards from
        // the top, hence the subtraction from the screen's height of 720.
        Vector2 middle = new(place.AnchoredPosition.X + place.SizeDelta.X / 2f, 720f - place.AnchoredPosition.Y - place.SizeDelta.Y / 2f);

        _presenter.SetLocalizedDialogue("ch=gemma 转一次！", null);
        _presenter.SayNextLine();
        StepUntilWritten();
        int completed = 0;
        // Set while gemma's line is still on the screen, so the next call has to change the
        // speaker in the middle of a shown bubble.
        _presenter.SetLocalizedDialogue("ch=finn 小提示", () => completed++);
        _presenter.SayNextLine();
        // Every moment of the hand-over, the bubble's own fade and the slides out and in.
        for (int tap = 0; tap < 12 && Label.Text != "小提示"; tap++)
            Tap(middle, pointer);
        // Both counts matter: the taps must not fall through to the button, nor may they be saved
        // up and finish the new dialogue.
        Assert.Equal((0, 0), (retries, completed));

        StepUntilWritten();
        Assert.Equal("小提示", Label.Text);
        // With the line written, the same tap is a real answer to the bubble and completes the
        // dialogue once.
        Tap(middle, pointer);
        _host.StepSeconds(2.0);
        Assert.Equal((0, 1), (retries, completed));
        // Once the dialogue is over the bubble has to give taps up again, or it would go on
        // blocking the screen beneath.
        Assert.False(Bubble.HoldsTaps);
    }

    [Fact]
    public void A_line_naming_the_character_already_shown_still_slides_the_portrait_out_and_in()
    {
        _presenter.SetLocalizedDialogue("ch=jackbot 一|ch=jackbot 二", null);
        _presenter.SayNextLine();
        StepUntilWritten();
        CanvasGroup fade = Canvas._cg!;
        Assert.Equal(1f, fade.Alpha);
        BubbleButton.Click();
        // Tracks the lowest alpha over two seconds, since the moment of being hidden lies
        // somewhere between two visible states.
        float lowest = 1f;
        for (int f = 0; f < 60; f++)
        {
            _host.StepFrame();
            lowest = MathF.Min(lowest, fade.Alpha);
        }
        Assert.Equal(0f, lowest, 2);
        _host.StepSeconds(2.0);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal("二", Label.Text);
        // The slide moves the parent, so it must end at exactly zero or the portrait would drift
        // with each line.
        Assert.Equal(Vector2.Zero, Canvas._characterParent!.AnchoredPosition);
    }

    [Fact]
    public void Hiding_drops_the_completion_keeps_the_lines_and_a_scene_load_hides_at_once()
    {
        int completed = 0;
        _presenter.SetLocalizedDialogue("ch=berry 一|二|三", () => completed++);
        _presenter.SayNextLine();
        StepUntilWritten();
        // Ends the character in the middle of a dialogue: lines two and three stay pending, but
        // the completion is forgotten.
        _presenter.HideCharacterSingleton(true, null);
        _host.StepSeconds(1.5);
        Assert.False(Canvas.Object.ActiveSelf);
        Assert.Equal(2, _presenter.PendingLines);

        int hidden = 0;
        // The character is hidden already, so there is nothing to animate and the callback runs
        // within the call.
        Canvas.HideCharacter(true, () => hidden++);
        Assert.Equal(1, hidden);

        // Two calls use up the lines that were kept and the third runs past the end, where a
        // completion still held would have been called.
        _presenter.SayNextLine();
        _presenter.SayNextLine();
        _presenter.SayNextLine();
        Assert.Equal(0, completed);

        _presenter.ShowOnlyCharacter("jackbot", false);
        Assert.True(Canvas.Object.ActiveSelf);
        _host.World.SceneRegistry.Register("Next", _ => { });
        _host.World.LoadScene("Next");
        // Two frames are far too short for the usual slide, so this passes only if the load hides
        // the character at once.
        _host.StepFrames(2);
        Assert.False(Canvas.Object.ActiveSelf);
        // The presenter outlives the scene it was created in; the static instance must still be
        // the same object.
        Assert.Same(_presenter, CharacterSingleton.Instance);
    }

    [Fact]
    public void Outfits_follow_the_theme_by_name_in_any_case_and_a_bad_name_changes_nothing()
    {
        CharacterCollection collection = Canvas.Collection!;
        // Searches inactive objects too, because finn is not the active character and his objects
        // may be switched off.
        SpriteRenderer hat = collection.Characters["finn"].Object.GetComponentInChildren<CharacterOutfit>(includeInactive: true)!
            .Object.GetComponent<SpriteRenderer>()!;
        Sprite? plain = hat.Sprite;
        collection.SetCharacterOutfit("finn", "rIROVOZE");
        Assert.NotEqual(plain, hat.Sprite);
        Sprite? themed = hat.Sprite;
        // A number is a trap, since .NET's enum parsing accepts numeric text as a value; it has to
        // be refused just like the unknown name after it.
        collection.SetCharacterOutfit("finn", "1");
        collection.SetCharacterOutfit("finn", "Summer");
        Assert.Equal(themed, hat.Sprite);
        // Passing the theme as a value brings back the sprite noted before the first change, so
        // the plain look is not lost when an outfit is put on.
        collection.SetCharacterOutfit("finn", LogicGameTheme.Default);
        Assert.Equal(plain, hat.Sprite);
    }
}
