/*
 * Drives a speech bubble, its continue mark and a looping prompt in a headless world, stepping
 * time and reading label text, scale and position. The constructor wires the bubble by hand on an
 * inactive root and activates it last, so every test starts from a bubble that has just set itself
 * up. Animated calls finish only when enough time has been stepped, while calls without animation
 * can be checked at once.
 */
using System.Numerics;
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Characters;

public sealed class SpeechBubbleTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host(0.05);
    readonly SpeechBubbleController _bubble;
    readonly SceneObject _visible;
    readonly SceneObject _mark;
    readonly UIRichText _label;

    public SpeechBubbleTests()
    {
        _host.World.AddSystem(new RenderSystem(new HeadlessRenderBackend(640, 360)));
        Canvas canvas = _host.World.CreateObject("canvas").AddComponent<Canvas>();
        SceneObject root = _host.World.CreateObject("bubble", canvas.Transform);
        // Kept inactive while the parts are added and the fields assigned, so that the controller
        // does not start with missing references.
        root.SetActive(false);
        root.AddComponent<RectLayout>();
        root.AddComponent<Button>();
        _visible = _host.World.CreateObject("visible", root.Transform);
        _visible.AddComponent<RectLayout>().SizeDelta = new Vector2(400, 100);
        _visible.AddComponent<UIImage>();
        SceneObject text = _host.World.CreateObject("text", _visible.Transform);
        text.AddComponent<RectLayout>().Stretch();
        _label = text.AddComponent<UIRichText>();
        // Text is put in on purpose, so that the empty label in the first test proves start-up
        // clears it.
        _label.Text = "left over";
        _mark = _host.World.CreateObject("mark", _visible.Transform);
        _mark.AddComponent<RectLayout>().AnchoredPosition = new Vector2(10, 20);
        _mark.AddComponent<ContinueMark>()._moveOffset = 5f;
        _bubble = root.AddComponent<SpeechBubbleController>();
        _bubble._bubbleGO = _visible;
        _bubble._textLabel = _label;
        _bubble._continueMark = _mark;
        _bubble._animator = text.AddComponent<LabelGlyphAnimator>();
        // Shorter than the 0.3 s steps used below, so one such step completes a grow or a shrink.
        _bubble._animationDuration = 0.2f;
        root.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_bubble_is_empty_and_hidden_and_grows_and_shrinks_on_its_own_time()
    {
        Assert.Equal("", _label.Text);
        Assert.False(_bubble.IsBubbleVisible());
        Assert.False(_mark.ActiveSelf);

        bool shown = false;
        _bubble.ShowBubble(true, () => shown = true);
        // No frame has run yet: the bubble starts from zero scale but already counts as visible,
        // so visibility does not wait for the growth to end.
        Assert.Equal(Vector2.Zero, _visible.Transform.LocalScale);
        Assert.True(_bubble.IsBubbleVisible());
        _host.StepSeconds(0.3);
        Assert.True(shown);
        Assert.Equal(Vector2.One, _visible.Transform.LocalScale);

        // The two ways of hiding differ: HideBubble leaves this text in the label, while the hide
        // routine started further down empties it.
        _label.Text = "kept";
        bool hidden = false;
        _bubble.HideBubble(true, () => hidden = true);
        _host.StepSeconds(0.3);
        Assert.True(hidden);
        Assert.False(_bubble.IsBubbleVisible());
        Assert.Equal("kept", _label.Text);

        _bubble.ShowBubble(false);
        _bubble.StartRoutine(_bubble.GetHideBubbleRoutine(null));
        _host.StepSeconds(0.3);
        Assert.Equal("", _label.Text);
        Assert.False(_bubble.IsBubbleVisible());
    }

    [Fact]
    public void A_written_line_shows_the_mark_unless_it_is_the_last_and_taps_count_only_after_the_reveal()
    {
        int taps = 0;
        _bubble.OnBubbleOnClick += () => taps++;
        Button button = _bubble.Object.GetComponent<Button>()!;

        _bubble.SetBubbleText("第一句 <y>金币</y>", true);
        // Grown (0.2 s), and the line is being typed in.
        _host.StepSeconds(0.3);
        Assert.True(_label.Text.Length > 0);
        // The click lands while the line is still being typed, so the handler must not be called;
        // the same click after the reveal counts once.
        button.Click();
        Assert.Equal(0, taps);
        _host.StepSeconds(4.0);
        Assert.Equal("第一句 <color=#FFEB04FF>金币</color>", _label.Text);
        Assert.True(_mark.ActiveSelf);
        button.Click();
        Assert.Equal(1, taps);

        // The end mark is cut from the shown text and keeps the continue mark off, as no further
        // line follows.
        _bubble.SetBubbleText("最后<end>", true);
        _host.StepSeconds(4.0);
        Assert.Equal("最后", _label.Text);
        Assert.False(_mark.ActiveSelf);

        // With false the text is in the label as soon as the call returns, and its tags are left
        // unconverted.
        _bubble.SetBubbleText("<y>as is</y>", false);
        Assert.Equal("<y>as is</y>", _label.Text);
    }

    /// <summary>
    /// The characters from the index on are wrapped in a colour with zero alpha, so they keep their
    /// place in the layout. An index equal to the length, 3 for "abc", leaves nothing to wrap and
    /// the label is not touched.
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "a<color=#ffffff00>bc</color>")]
    [InlineData("abc", 0, "<color=#ffffff00>abc</color>")]
    [InlineData("abc", 3, "unchanged")]
    public void Text_from_an_index_on_can_be_made_transparent(string text, int index, string shown)
    {
        _label.Text = "unchanged";
        _bubble.SetTextVisibility(text, index);
        Assert.Equal(shown, _label.Text);
    }

    [Fact]
    public void The_continue_mark_bobs_about_where_it_was_placed_and_turns_like_a_coin()
    {
        _bubble.ShowBubble(false);
        _mark.SetActive(true);
        RectLayout rect = _mark.GetComponent<RectLayout>()!;
        var heights = new List<float>();
        for (int f = 0; f < 140; f++)
        {
            _host.StepFrame();
            heights.Add(rect.AnchoredPosition.Y);
            Assert.Equal(10f, rect.AnchoredPosition.X);
            // The horizontal scale may go below zero, which mirrors the mark and gives the turning
            // look.
            Assert.InRange(_mark.Transform.LocalScale.X, -1f, 1f);
        }
        // Placed at Y 20 with a move offset of 5, the mark swings between 20 + 5 = 25 and 20 - 5 =
        // 15. Frames only sample the motion, so the extremes are compared to one decimal place,
        // and the run must cover both of them.
        Assert.Equal(25f, heights.Max(), 1);
        Assert.Equal(15f, heights.Min(), 1);
    }

    [Fact]
    public void A_looping_prompt_cycles_its_texts_each_for_its_own_time()
    {
        _bubble.ShowBubble(false);
        var prompt = _label.Object.AddComponent<LoopingTextPrompt>();
        prompt._label = _label;
        prompt.AddTextPromtEntry(new TextPromptEntry("点击继续", Gradient.Between(Color.White, Color.Black), 0.5f));
        prompt.AddTextPromptEntryForTest("再来", 1f);
        _host.StepFrame();
        Assert.Equal("点击继续", _label.Text);
        // Just over the first entry's 0.5 s, so the second is showing. The 1.1 s after it outlasts
        // that entry's 1 s, and the cycle wraps to the first.
        _host.StepSeconds(0.6);
        Assert.Equal("再来", _label.Text);
        _host.StepSeconds(1.1);
        Assert.Equal("点击继续", _label.Text);
    }
}

static class PromptExtensions
{
    /// <summary>
    /// A gradient with a single key, so the colour stays white for the entry's whole time.
    /// </summary>
    public static void AddTextPromptEntryForTest(this LoopingTextPrompt prompt, string text, float seconds) =>
        prompt.AddTextPromtEntry(new TextPromptEntry(text, new Gradient([(0f, Color.White)]), seconds));
}
