/*
 * Steps label animations on a headless host and measures the glyph quads, vertex colours and label
 * alpha they produce. Label builds a rich text with a LabelGlyphAnimator beside it; a test sets
 * the animator's curves, starts AnimateAppear or AnimateLoop as a routine and advances the clock
 * frame by frame. Full glyph widths are measured before the routine starts, because the animation
 * scales the same mesh. The LabelAlphaFade tests use the same label but leave the animator idle.
 * The allocation test builds its own host and a longer line.
 */
using System.Numerics;
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Characters;

public sealed class AnimatedTextTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 20 frames make a second. An animation can be seen to change only on a
    /// frame, which is why the time checks allow one or two of these.
    /// </summary>
    const float Frame = 0.05f;
    /// <summary>
    /// The same colour as #FFEB04FF in the label texts: FF is 255, EB is 235 and 04 is 4.
    /// </summary>
    static readonly Color32 Yellow = new(255, 235, 4, 255);

    readonly HeadlessHost _host = FreshGame.Host(Frame);
    readonly HeadlessRenderBackend _screen = new(1280, 720);
    readonly Canvas _canvas;

    public AnimatedTextTests()
    {
        // Without the render system nothing would reach _screen, and the colour test reads the
        // drawn meshes from there.
        _host.World.AddSystem(new RenderSystem(_screen));
        _canvas = _host.World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    (UIRichText Label, LabelGlyphAnimator Animator) Label(string text)
    {
        SceneObject obj = _host.World.CreateObject("label", _canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(900, 200));
        var label = obj.AddComponent<UIRichText>();
        label.Text = text;
        // The animator is added but no routine is started, so a test can still set curves and
        // measure the label at rest.
        var animator = obj.AddComponent<LabelGlyphAnimator>();
        return (label, animator);
    }

    /// <summary>
    /// Each glyph has four vertices in a row, and its second and third lie on opposite sides. Quad
    /// 2, for example, is measured between vertices 9 and 10.
    /// </summary>
    static float Width(TextMeshInfo mesh, int quad) => mesh.Vertices[quad * 4 + 2].X - mesh.Vertices[quad * 4 + 1].X;

    [Fact]
    public void Glyph_i_starts_growing_at_i_plus_one_times_the_delay_and_the_run_ends_after_n_delays_and_the_curve()
    {
        const float k = 0.2f, length = 0.5f;
        var (label, animator) = Label("abcd");
        animator._appearCharacterDelay = Curve.Constant(k);
        animator._appearScale = Curve.Linear(0f, 0f, length, 1f);
        // Builds the mesh now, since no frame has been stepped yet and the widths below are the
        // measure for each later scale.
        label.ForceMeshUpdate();
        float[] full = Enumerable.Range(0, 4).Select(q => Width(label.TextInfo.Mesh(0), q)).ToArray();

        Routine run = animator.StartRoutine(animator.AnimateAppear(false));
        // Stays null until the glyph is first seen with a width; a glyph that never grows then
        // fails at the Value below.
        var firstGrown = new double?[4];
        double start = _host.World.Clock.TimeAsDouble;
        for (int f = 0; f < 100 && run.IsRunning; f++)
        {
            _host.StepFrame();
            double elapsed = _host.World.Clock.TimeAsDouble - start;
            for (int q = 0; q < 4; q++)
            {
                float scale = Width(label.TextInfo.Mesh(0), q) / full[q];
                if (scale > 1e-4f)
                    firstGrown[q] ??= elapsed;
                // Growth follows the curve from the glyph's own start.
                Assert.InRange(scale, 0f, 1f + 1e-4f);
            }
        }
        double ended = _host.World.Clock.TimeAsDouble - start;
        // The first glyph waits one delay as well: glyph 0 starts at 0.2 s and glyph 3 at 0.8 s.
        // At its exact start the scale is still 0, so the growth may show one frame later.
        for (int i = 0; i < 4; i++)
            Assert.InRange(firstGrown[i]!.Value, (i + 1) * k - 1e-3, (i + 1) * k + Frame + 1e-3);
        Assert.False(run.IsRunning);
        // Four delays of 0.2 s and the 0.5 s curve of the last glyph make 1.3 s.
        Assert.InRange(ended, 4 * k + length - 1e-3, 4 * k + length + 2 * Frame);
        // At the end every glyph is back at full size.
        for (int q = 0; q < 4; q++)
            Assert.Equal(full[q], Width(label.TextInfo.Mesh(0), q), 3);
    }

    [Fact]
    public void The_delay_of_glyph_i_is_the_running_sum_of_the_delay_curve()
    {
        // With a constant curve the sum is (i + 1) times the delay, so glyph 0 gets 0.25 and glyph
        // 4 gets 5 × 0.25 = 1.25.
        Curve constant = Curve.Linear(0f, 0.25f, 1f, 0.25f);
        Assert.Equal(0.25f, LabelGlyphAnimator.EvaluateCharacterDelay(constant, 0, 10), 5);
        Assert.Equal(1.25f, LabelGlyphAnimator.EvaluateCharacterDelay(constant, 4, 10), 5);
        // The curve is read at index / count: 0, 1/4 and 2/4 of the way down from 0.4. Dividing by
        // count - 1 would give 0.8 instead of 0.9.
        Curve falling = Curve.Linear(0f, 0.4f, 1f, 0f);
        // 0.4 + 0.3 + 0.2: later characters follow faster.
        Assert.Equal(0.9f, LabelGlyphAnimator.EvaluateCharacterDelay(falling, 2, 4), 5);
    }

    [Fact]
    public void A_yellow_word_keeps_its_colour_while_its_alpha_fades_in()
    {
        var (label, animator) = Label("a <color=#FFEB04FF>bc</color>");
        // With this off the gradient gives only its alpha and the text keeps its own colours; the
        // next test shows the other setting.
        animator._useColor = false;
        animator._appearCharacterDelay = Curve.Constant(0.1f);
        animator._appearColor = new Gradient([(0f, Color.White)], [(0f, 0f), (1f, 1f)]);
        animator.StartRoutine(animator.AnimateAppear(false));

        bool sawPartial = false;
        for (int f = 0; f < 40; f++)
        {
            _host.StepFrame();
            TextMeshDraw drawn = Assert.Single(_screen.TextMeshes);
            // The space has no quad, so vertex 4 belongs to "b", the first yellow glyph, and
            // vertex 8 further down to "c".
            Color32 a = drawn.Colors[0], b = drawn.Colors[4];
            Assert.Equal((255, 255, 255), (a.R, a.G, a.B));
            Assert.Equal((Yellow.R, Yellow.G, Yellow.B), (b.R, b.G, b.B));
            sawPartial |= b.A is > 0 and < 255;
        }
        // Guards against a fade that jumps from hidden to full, which the colour checks alone
        // would let pass.
        Assert.True(sawPartial);
        Assert.Equal(255, _screen.TextMeshes[0].Colors[8].A);
    }

    [Fact]
    public void With_whole_colours_the_gradient_paints_over_the_yellow()
    {
        var (label, animator) = Label("<color=#FFEB04FF>b</color>");
        animator._useColor = true;
        // Only colour keys are given, and the glyph is still expected fully opaque.
        animator._appearColor = new Gradient([(0f, Color.Parse("#FF0000"))]);
        animator.StartRoutine(animator.AnimateAppear(false));
        _host.StepFrames(3);
        Assert.Equal(new Color32(255, 0, 0, 255), label.TextInfo.Mesh(0).Colors32[0]);
    }

    [Fact]
    public void A_prewarmed_loop_shows_no_hidden_glyph_on_its_first_frame_and_a_seamless_one_cycles_per_glyph()
    {
        var (label, animator) = Label("abc");
        // Three delays of 0.5 s and the 1 s curve make one cycle of 2.5 s, which the prewarm skips
        // over.
        animator._loopCharacterDelay = Curve.Constant(0.5f);
        animator._loopScale = Curve.Linear(0f, 0f, 1f, 1f);
        animator._loopPrewarm = true;
        label.ForceMeshUpdate();
        float full = Width(label.TextInfo.Mesh(0), 0);
        animator.StartRoutine(animator.AnimateLoop());
        // One full cycle in (2.5 s): every glyph has finished, none starts hidden.
        for (int q = 0; q < 3; q++)
            Assert.True(Width(label.TextInfo.Mesh(0), q) > 0.5f * full);

        var (seamlessLabel, seamless) = Label("abc");
        seamless._loopCharacterDelay = Curve.Constant(0.5f);
        seamless._loopScale = Curve.Linear(0f, 0f, 1f, 1f);
        seamless._loopSeamless = true;
        seamlessLabel.ForceMeshUpdate();
        seamless.StartRoutine(seamless.AnimateLoop());
        // At 1.75 s glyph 0 has run for 1.25 s, so the linear curve is read at 0.25. The range
        // leaves room for the frame steps around that value.
        _host.StepSeconds(1.75);
        // Glyph 0 began at 0.5 s and repeats every second: 0.25 s into its second cycle.
        Assert.InRange(Width(seamlessLabel.TextInfo.Mesh(0), 0) / full, 0.15f, 0.4f);
    }

    [Fact]
    public void An_empty_label_waits_until_it_has_characters()
    {
        var (label, animator) = Label("");
        Routine run = animator.StartRoutine(animator.AnimateAppear(false));
        _host.StepFrames(3);
        Assert.True(run.IsRunning);
        // The routine is already running when the text arrives; it has to notice the change by
        // itself and then play to its end.
        label.Text = "go";
        Assert.True(_host.StepUntil(() => !run.IsRunning, 100));
    }

    /// <summary>
    /// The alpha of 0.8 holds for the first second and falls to 0 during the next: at 1.5 s half of
    /// it is left, 0.4. Neither time is set here, so the cases depend on the defaults of
    /// LabelAlphaFade.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f)]
    [InlineData(0.95f, 0.8f)]
    [InlineData(1.5f, 0.4f)]
    [InlineData(2.5f, 0f)]
    public void A_one_shot_fade_holds_for_its_wait_then_falls_linearly_from_the_alpha_it_had(float seconds, float alpha)
    {
        var (label, _) = Label("fade");
        label.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        // Switched before its first frame: a fade left in ping-pong would have moved the alpha already.
        label.Object.AddComponent<LabelAlphaFade>().FadeMode = LabelAlphaFade.Mode.FadeOut;
        _host.StepSeconds(seconds);
        // One decimal place absorbs a frame of difference, which is worth 0.8 × 0.05 = 0.04 during
        // the fall.
        Assert.Equal(alpha, label.Color.A, 1);
        Assert.Equal((0.2f, 0.4f, 0.6f), (label.Color.R, label.Color.G, label.Color.B));
    }

    [Fact]
    public void A_ping_pong_fade_swings_between_its_bounds_with_twice_its_duration_as_period()
    {
        var (label, _) = Label("fade");
        var fade = label.Object.AddComponent<LabelAlphaFade>();
        fade.minAlpha = 0.2f;
        // Half a second down and half a second up give a period of one second, so the 40 frames
        // below hold two periods to compare.
        fade.fadeDuration = 0.5f;
        var seen = new List<float>();
        for (int f = 0; f < 40; f++)
        {
            _host.StepFrame();
            seen.Add(label.Color.A);
        }
        Assert.Equal(0.2f, seen.Min(), 1);
        Assert.Equal(1f, seen.Max(), 1);
        // One period is 1 s, 20 frames.
        for (int f = 0; f < 20; f++)
            Assert.Equal(seen[f], seen[f + 20], 2);
    }
}

[Collection(nameof(AloneTests))]
public sealed class GlyphAnimatorAllocationTests
{
    // A looping run over a 120-character line: the steady state of a typing or pulsing label.
    [Fact]
    public void A_running_glyph_animation_allocates_nothing_frame_to_frame()
    {
        using var host = FreshGame.Host(1.0 / 60.0);
        var screen = new HeadlessRenderBackend(1280, 720);
        host.World.AddSystem(new RenderSystem(screen));
        Canvas canvas = host.World.CreateObject("Canvas").AddComponent<Canvas>();
        SceneObject obj = host.World.CreateObject("label", canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 400));
        var label = obj.AddComponent<UIRichText>();
        label.WordWrap = true;
        label.FontSize = 28;
        label.Text = GlyphAnimatorLine.Text;
        var animator = obj.AddComponent<LabelGlyphAnimator>();
        animator._sortGeometryByScale = true;
        animator._loopCharacterDelay = Curve.Constant(0.01f);
        animator._loopScale = Curve.FromPoints([(0f, 0f), (0.2f, 1.3f), (0.4f, 1f)]);
        animator._loopColor = new Gradient([(0f, Color.White)], [(0f, 0f), (0.2f, 1f)]);
        animator.StartRoutine(animator.AnimateLoop());
        // Two seconds of warm-up. One cycle takes 120 × 0.01 + 0.4 = 1.6 s, so all glyphs have
        // been through the whole curve before anything is measured.
        host.StepFrames(120);

        // Keeps the lowest of up to three measurements and stops at the first zero. An allocation
        // in each frame shows in all three, while a single stray one does not fail the test.
        long fewest = long.MaxValue;
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            // Counts this thread only, so the frames have to be stepped on the thread that
            // measures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(30);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Shows that the whole line was laid out, without its colour tags; a line cut short would
        // make the zero above worth less.
        Assert.Equal(120, label.TextInfo.CharacterCount);
    }
}

/// <summary>A 120-character line of a bubble: Chinese, Latin, a yellow word and spaces.</summary>
public static class GlyphAnimatorLine
{
    /// <summary>
    /// The test expects exactly 120 characters besides the tags, so a change to the wording has to
    /// keep that count.
    /// </summary>
    public const string Text = "欢迎回来车手！今天的比赛奖励是 <color=#FFEB04FF>500 金币</color>，别错过。Ready for the next round? " +
        "撞飞对手的头盔就能赢下这一局，记得先加满油再出发，祝你好运！Drive fast and keep your helmet safe!";
}
