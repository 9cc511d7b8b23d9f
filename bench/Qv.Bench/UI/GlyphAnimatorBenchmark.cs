/*
 * Measures a looping per-character animation at two depths on one label. Setup builds a canvas and
 * label, starts the animator's loop as a routine and checks the character count. AnimatorFrame
 * calls the evaluation directly with its own running time and never steps the host, while
 * WorldFrame steps the host with the routine from Setup running. Both run with and without sorting
 * by scale.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Bench.UI;

/// <summary>
/// One frame of a glyph animation over a 120-character bubble line (Chinese, Latin, a yellow word):
/// the animator's evaluation and upload alone, and a whole headless frame with it running (draws included).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GlyphAnimatorBenchmark
{
    /// <summary>
    /// The colour tags are markup and do not count: the text without them is the 120 characters
    /// that Setup checks and AnimatorFrame passes on.
    /// </summary>
    const string Line = "欢迎回来车手！今天的比赛奖励是 <color=#FFEB04FF>500 金币</color>，别错过。Ready for the next round? " +
        "撞飞对手的头盔就能赢下这一局，记得先加满油再出发，祝你好运！Drive fast and keep your helmet safe!";

    HeadlessHost _host = null!;
    LabelGlyphAnimator _animator = null!;
    float _time;

    [Params(false, true)]
    public bool SortByScale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1.0 / 60.0);
        GameAssembly.Assemble(_host.World, HeadlessGame.Bare with { Render = true, Screen = new HeadlessRenderBackend(1280, 720) });
        Canvas canvas = _host.World.CreateObject("Canvas").AddComponent<Canvas>();
        SceneObject obj = _host.World.CreateObject("label", canvas.Transform);
        obj.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 400));
        var label = obj.AddComponent<UIRichText>();
        label.WordWrap = true;
        label.FontSize = 28;
        label.Text = Line;
        _animator = obj.AddComponent<LabelGlyphAnimator>();
        _animator._sortGeometryByScale = SortByScale;
        _animator._loopCharacterDelay = Curve.Constant(0.01f);
        // Scale overshoots to 1.3 at 0.2 and settles at 1 by 0.4.
        _animator._loopScale = Curve.FromPoints([(0f, 0f), (0.2f, 1.3f), (0.4f, 1f)]);
        _animator._loopColor = new Gradient([(0f, Color.White)], [(0f, 0f), (0.2f, 1f)]);
        _animator.StartRoutine(_animator.AnimateLoop());
        // 120 frames at 1/60 second are 2 seconds, longer than the 1.6 used in AnimatorFrame.
        _host.StepFrames(120);
        if (label.TextInfo.CharacterCount != 120)
            throw new InvalidOperationException($"The line has {label.TextInfo.CharacterCount} characters, not 120");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AnimatorFrame()
    {
        _time += 1f / 60f;
        // 0.4 is where the scale curve ends, and 1.6 equals 0.4 + 120 × 0.01, the character count
        // times the delay. Changing the line, delay or curve means changing these too.
        _animator.EvaluateAtTime(_time, 0.4f, 1.6f, 120, true, _animator._loopCharacterDelay, _animator._loopScale, _animator._loopColor);
    }

    [Benchmark]
    public void WorldFrame() => _host.StepFrame();
}
