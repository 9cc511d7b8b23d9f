/*
 * Runs WinScoreStripe and MotorDromeSpriteEffect frame by frame in a headless game and reads the
 * results from transforms and sprite renderers. Key presses go into a headless backend that the
 * input system reads, so a key has its effect when the host steps a frame.
 * DevelopmentBuild.Enabled is static and outlives a test, which is why its value is kept at the
 * start and put back in Dispose.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

/// <summary>The score stripe, its test keys, and the darkening layer stack.</summary>
public sealed class ScoreEffectsTests : IDisposable
{
    // A game of its own: the development switch it sets is read by no other test.
    readonly HeadlessHost _host = FreshGame.Host();
    readonly HeadlessInputBackend _keys = new();
    /// <summary>
    /// Read by a field initializer, which runs before the test body changes the switch.
    /// </summary>
    readonly bool _development = DevelopmentBuild.Enabled;

    public ScoreEffectsTests()
    {
        _host.World.AddSystem(new InputSystem(_keys, _host.World.Clock, [], []));
    }

    public void Dispose()
    {
        DevelopmentBuild.Enabled = _development;
        _host.Dispose();
    }

    /// <summary>
    /// Steps one frame with the key down and one with it up, so the next tap starts from a released
    /// key.
    /// </summary>
    void Tap(Key key)
    {
        _keys.Press(key);
        _host.StepFrame();
        _keys.Release(key);
        _host.StepFrame();
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_stripe_runs_back_every_500_units_and_its_test_keys_answer_only_in_development_builds(bool development, float shownScale)
    {
        DevelopmentBuild.Enabled = development;
        SceneObject o = _host.World.CreateObject("stripe");
        o.Transform.Position = new Vector2(10f, 5f);
        WinScoreStripe stripe = o.AddComponent<WinScoreStripe>();
        stripe._runSpeed = 600f;
        _host.StepFrame();
        Assert.Equal(Vector2.Zero, o.Transform.LocalScale);

        Tap(Key.S);
        Assert.Equal(new Vector2(shownScale), o.Transform.LocalScale);
        // Called directly, Show works in both builds, so the H tap below starts from a visible
        // stripe either way.
        stripe.Hide();
        stripe.Show();
        Assert.Equal(Vector2.One, o.Transform.LocalScale);
        Tap(Key.H);
        Assert.Equal(new Vector2(development ? 0f : 1f), o.Transform.LocalScale);

        float furthest = 0f;
        // Distances are taken from the start at X 10, so the stripe must stay within X 10 to 510.
        // The furthest value has to pass 480, which rules out a stripe that stands still or runs
        // back early. It moves even at scale 0, as in the development case.
        for (int i = 0; i < 120; i++)
        {
            _host.StepFrame();
            furthest = MathF.Max(furthest, o.Transform.Position.X - 10f);
            Assert.InRange(o.Transform.Position.X - 10f, 0f, 500f);
        }
        Assert.True(furthest > 480f);
        Assert.Equal(5f, o.Transform.Position.Y);
    }

    [Fact]
    public void The_layer_stack_darkens_with_depth_sorts_behind_and_follows_the_object()
    {
        SceneObject o = _host.World.CreateObject("dome");
        SceneObject face = _host.World.CreateObject("face", o.Transform);
        face.AddComponent<SpriteRenderer>().SortingOrder = 10;
        MotorDromeSpriteEffect effect = o.AddComponent<MotorDromeSpriteEffect>();
        _host.StepFrame();

        Assert.Equal(5, effect.layerParents.Count);
        float[] shades = [0.9f, 0.6f, 0.5f, 0.4f, 0.3f];
        for (int i = 0; i < 5; i++)
        {
            SpriteRenderer sprite = effect.layerParents[i].Object.GetComponent<SpriteRenderer>()!;
            // Layer 0 shares the original's order of 10 and the deeper ones go down to 6, each
            // darker than the one before.
            Assert.Equal(10 - i, sprite.SortingOrder);
            Assert.Equal(new Color(shades[i], shades[i], shades[i], 1f), sprite.Color);
        }
        // Layer i has i + 1 added to the object's Y: at -20 the five layers land at -19 to -15.
        o.Transform.Position = new Vector2(40f, -20f);
        _host.StepFrame();
        for (int i = 0; i < 5; i++)
            Assert.Equal(new Vector2(40f, -20f + i + 1), effect.layerParents[i].Position);
        // The original keeps its look.
        Assert.Equal(10, face.GetComponent<SpriteRenderer>()!.SortingOrder);
    }
}
