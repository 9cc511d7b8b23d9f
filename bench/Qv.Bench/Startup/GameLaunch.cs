using System.Diagnostics;
using Qv.Client.Screens.Splash;
using Qv.Engine.Storage;

namespace Qv.Bench.Startup;

/// <summary>A fresh game process beside the benchmarks, in its own window and data folder, watched through its log.</summary>
static class GameLaunch
{
    static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts the game built in <paramref name="gameFolder"/> (the one beside this assembly when null)
    /// with a new player in <paramref name="dataFolder"/>, which already holds the terms' answer: the
    /// terms question would hold the start until someone answers it.
    /// </summary>
    public static Process Start(string dataFolder, string? gameFolder = null)
    {
        SeedAcceptedTerms(dataFolder);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Qv.Desktop.dll"));
        start.ArgumentList.Add("--windowed");
        start.ArgumentList.Add("1280x720");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataFolder);
        Process game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start");
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// This program started again as a start-up probe (<paramref name="arguments"/> its command line) with
    /// the game's runtime settings: the game's own runtimeconfig file (beside this assembly, as the game's
    /// project writes it) in place of the bench's, whose compiler settings suit long simulations.
    /// </summary>
    public static ProcessStartInfo ProbeWithGameSettings(params string[] arguments)
    {
        string settings = Path.Combine(AppContext.BaseDirectory, "Qv.Desktop.runtimeconfig.json");
        if (!File.Exists(settings))
            throw new FileNotFoundException("The game's runtime settings are not beside the bench", settings);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(settings);
        start.ArgumentList.Add(typeof(GameLaunch).Assembly.Location);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        // Settings the game's file leaves to the runtime must not come from this shell either.
        DropShellRuntimeSettings(start);
        return start;
    }

    /// <summary>Removes the runtime's settings this shell would pass on (DOTNET_ and COMPlus_ variables) from a child's start.</summary>
    public static void DropShellRuntimeSettings(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        foreach (string key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("COMPlus_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
    }

    /// <summary>Writes the settings of a player who accepted the terms on this device (what the splash reads before it asks).</summary>
    public static void SeedAcceptedTerms(string dataFolder)
    {
        SettingsStore settings = SettingsStore.Open(dataFolder);
        settings.SetInt(SplashScreen.TosPlayerPrefKey, 1);
        // The game reads it in another process: it must be on disk before that starts.
        settings.Save();
        if (!settings.Flush())
            throw new IOException($"Cannot write the settings in {dataFolder}");
    }

    /// <summary>The log file of a game started with <paramref name="dataFolder"/>.</summary>
    public static string LogOf(string dataFolder) => Path.Combine(dataFolder, "qv.log");

    /// <summary>Waits until the game's log says "loading_finished"; fails when the game exits first or takes too long.</summary>
    public static void WaitForLoadingFinished(Process game, string log)
    {
        var waited = Stopwatch.StartNew();
        while (!ReadLog(log).Contains("loading_finished", StringComparison.Ordinal))
        {
            if (game.HasExited)
                throw new InvalidOperationException($"The game exited with {game.ExitCode} before \"loading_finished\"; see {log}");
            if (waited.Elapsed > GiveUpAfter)
                throw new TimeoutException($"No \"loading_finished\" in {log} after {GiveUpAfter.TotalSeconds} s");
            Thread.Sleep(2);
        }
    }

    /// <summary>The log's text so far; empty before the game made it.</summary>
    public static string ReadLog(string log)
    {
        if (!File.Exists(log))
            return "";
        // The game holds the log open for writing while it runs.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Ends the game and everything it started.</summary>
    public static void Stop(Process game)
    {
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
    }
}
