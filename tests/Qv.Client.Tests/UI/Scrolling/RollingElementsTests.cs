/*
 * Checks a staggered entrance: elements are first put 50 units off and then roll to 0 while fading
 * in, each starting a little after the one before, and a callback reports the end. The test sets
 * timings and elements, calls InitialiseElements before AnimateElements, then looks once midway
 * and once after the end.
 */
using System.Numerics;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Scrolling;

public sealed class RollingElementsTests : IDisposable
{
    readonly ScrollWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Elements_roll_in_one_after_another_and_the_callback_follows_the_last()
    {
        SceneObject o = _world.Node("Rolling", Vector2.One, active: true);
        RollingElementsController rolling = o.AddComponent<RollingElementsController>();
        rolling._animationDuration = 0.4f;
        rolling._delayBetweenItems = 0.1f;
        rolling._offsetAmount = 50f;
        for (int i = 0; i < 3; i++)
            rolling._elements.Add(_world.Node("Element" + i, new Vector2(10, 10), o, active: true).GetComponent<RectLayout>()!);
        rolling.InitialiseElements();
        Assert.All(rolling._elements, e => Assert.Equal(50f, e.AnchoredPosition.Y));

        // Stays null until the callback runs, so a callback that never came is told apart from one
        // at the wrong time.
        double? done = null;
        double started = _world.World.Clock.TimeAsDouble;
        rolling.AnimateElements(() => done = _world.World.Clock.TimeAsDouble - started);
        _world.Host.StepSeconds(0.15);
        float[] alphas = rolling._elements.Select(e => e.GetComponent<CanvasGroup>()!.Alpha).ToArray();
        // At 0.15 s the first is under way, the second just begun, the third still waiting.
        Assert.True(alphas[0] > alphas[1] && alphas[1] > 0f && alphas[2] == 0f, string.Join(", ", alphas));

        _world.Host.StepSeconds(1.3);
        Assert.NotNull(done);
        // 1.4 s equals 3 * 0.4 + 2 * 0.1; two frames of slack allow for the clock moving in steps
        // of 1/60 s.
        Assert.InRange(done!.Value, 1.4, 1.4 + 2.0 / 60.0);
        Assert.All(rolling._elements, e => Assert.Equal(0f, e.AnchoredPosition.Y));
        Assert.All(rolling._elements, e => Assert.Equal(1f, e.GetComponent<CanvasGroup>()!.Alpha));
        Assert.False(rolling.IsAnimating);
    }
}
