using System.Collections.Concurrent;
using System.Diagnostics;
using Qv.Bench.Rendering;
using Qv.Engine.Rendering;
using Xunit.Abstractions;

namespace Qv.Bench.Tests;

/// <summary>
/// scene-shot opens any scene the desktop knows as the desktop opens it, so that two builds can be
/// compared picture for picture: a scene that aborts the bench has no picture to compare.
/// </summary>
public sealed class SceneShotTests(ITestOutputHelper output)
{
    // A second of play: a demo match's start view is tapped half a second after it shows, and its
    // first round begins on the player's session.
    const int Frames = 60;

    // Each game runs on its own state, so a few threads share the scenes out.
    const int Workers = 3;

    // Scenes that cannot play on their own, with why.
    static readonly Dictionary<string, string> Unplayable = new()
    {
        // The bare match scene plays the cars a menu chose; opened directly it has none.
        [Qv.Client.Match.GameScene.Name] = "no cars chosen",
    };

    [Fact]
    public void Every_scene_the_desktop_knows_plays_its_first_second_as_scene_shot_opens_it()
    {
        string[] scenes;
        using (HeadlessGame names = SceneShotProbe.Open(1, new HeadlessRenderBackend(1280, 720), Qv.Client.Screens.Splash.SplashScene.Name))
            scenes = [.. names.Host.World.SceneRegistry.Names];
        Assert.True(scenes.Length > 200, $"only {scenes.Length} scenes registered");
        Assert.All(Unplayable.Keys, scene => Assert.Contains(scene, scenes));

        var queue = new ConcurrentQueue<string>(scenes.Where(scene => !Unplayable.ContainsKey(scene)));
        var failures = new ConcurrentBag<string>();
        var timings = new ConcurrentBag<(double Ms, string Scene)>();
        long started = Stopwatch.GetTimestamp();
        Thread[] workers = [.. Enumerable.Range(0, Workers).Select(_ => new Thread(() =>
        {
            while (queue.TryDequeue(out string? scene))
            {
                long opened = Stopwatch.GetTimestamp();
                try
                {
                    using HeadlessGame game = SceneShotProbe.Open(1, new HeadlessRenderBackend(1280, 720), scene);
                    game.Host.StepFrames(Frames);
                }
                catch (Exception e)
                {
                    failures.Add($"{scene}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
                timings.Add((Stopwatch.GetElapsedTime(opened).TotalMilliseconds, scene));
            }
        }, 16 * 1024 * 1024))];
        foreach (Thread worker in workers)
            worker.Start();
        foreach (Thread worker in workers)
            worker.Join();

        output.WriteLine($"{timings.Count} scenes in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s; slowest: "
            + string.Join(", ", timings.OrderByDescending(t => t.Ms).Take(5).Select(t => $"{t.Scene} {t.Ms:0} ms")));
        Assert.True(failures.IsEmpty, $"{failures.Count} of {timings.Count} scenes aborted:\n" + string.Join("\n", failures.Order()));
    }
}
