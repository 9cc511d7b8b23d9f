using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;

namespace Qv.Bench.Startup;

/// <summary>
/// The game's cold start beside the floor that any windowed start pays: a fresh process opens and
/// closes a bare window, and a fresh game process with a new data folder runs until its log says
/// "loading_finished" (the first battle of a new player). Needs a display: on a machine without one,
/// run it under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class ColdStartBenchmark
{
    static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(60);

    [Benchmark(Baseline = true, Description = "bare window opened and closed")]
    public void BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "game started to \"loading_finished\"")]
    public void GameStart()
    {
        string folder = Directory.CreateTempSubdirectory("qv-cold-start-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Qv.Desktop.dll"));
            start.ArgumentList.Add("--windowed");
            start.ArgumentList.Add("1280x720");
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(folder);
            using Process game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start");
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                WaitForLoadingFinished(game, Path.Combine(folder, "qv.log"));
            }
            finally
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static void WaitForLoadingFinished(Process game, string log)
    {
        var waited = Stopwatch.StartNew();
        while (!LogSays(log, "loading_finished"))
        {
            if (game.HasExited)
                throw new InvalidOperationException($"The game exited with {game.ExitCode} before \"loading_finished\"; see {log}");
            if (waited.Elapsed > GiveUpAfter)
                throw new TimeoutException($"No \"loading_finished\" in {log} after {GiveUpAfter.TotalSeconds} s");
            Thread.Sleep(2);
        }
    }

    static bool LogSays(string log, string text)
    {
        if (!File.Exists(log))
            return false;
        // The game holds the log open for writing while it runs.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }
}
