/*
 * Checks the value types that shape change over time, curves and gradients, and the tweens that
 * apply such change to a component. Curves and gradients are first evaluated directly, then
 * written in a template, captured and loaded again to show that nothing is lost. The tween tests
 * give a bare component as owner, step a headless host by a fixed frame length and compare the
 * values passed to the setter with the clock. Expected numbers therefore follow from frame count
 * times frame length.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Time;

public sealed class CurveGradientTweenTests
{
    [Theory]
    [InlineData(CurveWrap.Clamp, -1f, 0f)]
    [InlineData(CurveWrap.Clamp, 0.5f, 5f)]
    [InlineData(CurveWrap.Clamp, 1.5f, 5f)]
    [InlineData(CurveWrap.Clamp, 9f, 0f)]
    [InlineData(CurveWrap.Loop, 2.5f, 5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 5f)]
    [InlineData(CurveWrap.PingPong, 3.5f, 5f)]
    [InlineData(CurveWrap.PingPong, 3.0f, 10f)]
    public void A_curve_of_points_is_piecewise_linear_and_wraps(CurveWrap wrap, float time, float expected)
    {
        // The points rise from 0 to 10 and fall back to 0 over two seconds. Past the end, Loop
        // maps 2.5 to 0.5, while PingPong runs backwards and maps 2.5 to 1.5 and 3.0 to 1.0, the
        // peak.
        Curve curve = Curve.FromPoints([(0f, 0f), (1f, 10f), (2f, 0f)], wrap);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    // Keys come in any order; equal times keep their file order, so a step written as two keys at one time stays a step.
    [Fact]
    public void Keys_are_ordered_by_time_and_ties_keep_their_order()
    {
        // Sorted by time, the values read 0, 1, 2, 3 only if the two keys at 0.5 keep their given
        // order. A sort that is not stable could swap them and turn the step round.
        Curve curve = new([new CurveKey(1f, 3f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(0.5f, 2f, 0f, 0f), new CurveKey(0f, 0f, 0f, 0f)]);
        Assert.Equal([0f, 1f, 2f, 3f], curve.Keys.Select(k => k.Value));
        Curve points = Curve.FromPoints([(1f, 30f), (0f, 0f), (0.5f, 10f), (0.5f, 20f)]);
        Assert.Equal([0f, 10f, 20f, 30f], points.Keys.Select(k => k.Value));

        var red = Color.Parse("#FF0000");
        var green = Color.Parse("#00FF00");
        var blue = Color.Parse("#0000FF");
        // Colour keys and alpha keys are separate lists and are ordered separately; red before
        // green at 0.5 is the tie here.
        Gradient gradient = new([(1f, blue), (0.5f, red), (0.5f, green), (0f, red)], [(1f, 0f), (0f, 1f)]);
        Assert.Equal([red, red, green, blue], gradient.ColorKeys.Select(k => k.Color));
        Assert.Equal([1f, 0f], gradient.AlphaKeys.Select(k => k.Alpha));
    }

    [Fact]
    public void An_ease_in_out_curve_is_flat_at_both_ends()
    {
        Curve curve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // A straight line would give exactly 0.05 here and 0.95 below, so lying under it at the
        // start and over it at the end shows the flat ends.
        Assert.True(curve.Evaluate(0.05f) < 0.05f);
        Assert.True(curve.Evaluate(0.95f) > 0.95f);
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(100f));
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_or_holds_them()
    {
        var gradient = new Gradient([(0f, new Color(1, 0, 0)), (1f, new Color(0, 0, 1))], [(0f, 1f), (0.5f, 0f)]);
        // Colour is halfway between red at 0 and blue at 1, while alpha has already reached its
        // last key at 0.5 and is 0.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0f), gradient.Evaluate(0.5f));
        // Two checks in one: the time before the first key gives plain red, and the alpha put into
        // it comes from 0.25, halfway from 1 to 0.
        Assert.Equal(new Color(1, 0, 0, 0.5f), gradient.Evaluate(-3f) with { A = gradient.Evaluate(0.25f).A });

        var held = new Gradient([(0f, Color.White), (0.5f, Color.Black)], hold: true);
        // Held keys do not blend: white lasts right up to the key at 0.5, where blending would be
        // almost black by 0.49.
        Assert.Equal(Color.White, held.Evaluate(0.49f));
        Assert.Equal(Color.Black, held.Evaluate(0.75f));
    }

    public sealed class Look : Component
    {
        /// <summary>
        /// The template addresses these fields by name, so renaming one means changing the JSON in
        /// the test below as well.
        /// </summary>
        public Curve? size;
        public Gradient? colourOverLife;
        public Color tint = Color.White;
    }

    [Fact]
    public void Curves_gradients_and_colours_are_template_values_and_round_trip()
    {
        // The registered name must equal the type text in the JSON.
        ComponentTypes.Register<Look>("CurveGradientTweenTests.Look");
        const string json = """
            { "name": "Effect", "components": [ { "type": "CurveGradientTweenTests.Look",
              "size": { "keys": [[0, 1], [1, 3]], "wrap": "PingPong" },
              "colourOverLife": { "colors": [[0, "#FF0000"], [1, "#0000FF"]], "alphas": [[0, 1], [1, 0]] },
              "tint": [1, 0.5, 0.25] } ] }
            """;
        using var world = new World();
        SceneObject effect = TemplateLoader.Instantiate(TemplateLoader.Parse(json, "effect"), world);
        Look look = effect.GetComponent<Look>()!;
        // PingPong folds 1.5 back to 0.5, halfway from 1 to 3. If the wrap were lost and the curve
        // clamped, this would be 3.
        Assert.Equal(2f, look.size!.Evaluate(1.5f), 4);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), look.colourOverLife!.Evaluate(0.5f));
        Assert.Equal(new Color(1f, 0.5f, 0.25f), look.tint);

        string captured = TemplateLoader.Write(TemplateLoader.Capture(effect));
        SceneObject copy = TemplateLoader.Instantiate(TemplateLoader.Parse(captured, "captured"), world);
        // Equal texts alone would also pass if a value were dropped on both sides, so the copy's
        // curve and tint are checked as well.
        Assert.Equal(captured, TemplateLoader.Write(TemplateLoader.Capture(copy)));
        Assert.Equal(2f, copy.GetComponent<Look>()!.size!.Evaluate(1.5f), 4);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), copy.GetComponent<Look>()!.tint);
    }

    sealed class Holder : Component;

    [Fact]
    public void A_game_time_tween_halts_while_paused_and_a_real_time_one_goes_on()
    {
        using var host = new HeadlessHost(0.1);
        var holder = host.World.CreateObject("holder").AddComponent<Holder>();
        float game = 0f, real = 0f;
        bool done = false;
        Tween.Float(holder, 0f, 10f, 1f, v => game = v);
        Tween.Float(holder, 0f, 10f, 1f, v => real = v, realTime: true, onComplete: () => done = true);
        host.StepFrames(5);
        // Five frames of 0.1 are half of the one second tween. Summed steps carry rounding errors,
        // hence the comparer with a tolerance.
        Assert.Equal((5f, 5f), (game, real), new ToleranceComparer());
        host.World.Clock.TimeScale = 0f;
        // With a time scale of 0 game time stands still, but these five frames still add 0.5
        // seconds of real time and finish the second tween.
        host.StepFrames(5);
        Assert.Equal(5f, game, 4);
        Assert.Equal(10f, real);
        Assert.True(done);
    }

    [Fact]
    public void Move_eases_to_the_exact_end_and_stops_with_its_object()
    {
        using var host = new HeadlessHost(0.1);
        var holder = host.World.CreateObject("holder").AddComponent<Holder>();
        // The duration ends between the third and fourth frame, and OutBack overshoots before it
        // settles, so only an explicit landing on the target gives exactly (4, 2).
        Routine move = Tween.Move(holder, new Vector2(4, 2), 0.35f, Ease.OutBack);
        host.StepFrames(5);
        Assert.Equal(new Vector2(4, 2), holder.Transform.Position);
        Assert.False(move.IsRunning);

        var other = host.World.CreateObject("other").AddComponent<Holder>();
        float last = -1f;
        Routine fade = Tween.Float(other, 0f, 1f, 1f, v => last = v);
        host.StepFrames(2);
        other.Object.Destroy();
        // Twenty frames would be ample to finish the one second fade. The last value stays near
        // the 0.2 it had when its object was destroyed.
        host.StepFrames(20);
        Assert.False(fade.IsRunning);
        Assert.True(last < 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Float(holder, 0, 1, -1f, _ => { }));
    }

    [Fact]
    public void A_curve_eased_tween_follows_the_curve_and_lands_on_the_end()
    {
        using var host = new HeadlessHost(0.05);
        var holder = host.World.CreateObject("holder").AddComponent<Holder>();
        // Holds still for the first half, then jumps most of the way.
        Curve ease = Curve.FromPoints([(0f, 0f), (0.5f, 0f), (0.75f, 0.9f), (1f, 1f)]);
        var seen = new List<(double Time, float Value)>();
        bool done = false;
        double start = holder.Clock.Time;
        Tween.Float(holder, 10f, 20f, 1f, v => seen.Add((holder.Clock.Time - start, v)), ease, onComplete: () => done = true);
        Assert.True(host.StepUntil(() => done, 40));
        // The limit lies a frame below 0.5, so rounding cannot let in a sample from the rising
        // part.
        Assert.All(seen.Where(s => s.Time < 0.45), s => Assert.Equal(10f, s.Value));
        // At 0.75 the curve gives 0.9, which is 19. A linear tween would have reached only about
        // 18 by 0.8.
        Assert.Contains(seen, s => s.Time < 0.85 && s.Value > 18f);
        Assert.Equal(20f, seen[^1].Value);
        Assert.True(done);
    }

    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
