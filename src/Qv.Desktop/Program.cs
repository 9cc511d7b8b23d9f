/*
 * Turns the command line into one of several kinds of run and an exit code. Help and the
 * screenshot check return before the data folder is locked or logged to. A start with a link that
 * finds the folder locked posts the link there and ends; otherwise DesktopHost runs until it
 * returns its own code. Bad arguments give 2, a failed check or an exception from the host gives
 * 1.
 */
using Qv.Engine;
using Qv.Shared.IO;

namespace Qv.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        string dataFolder;
        try
        {
            options = HostOptions.Parse(args);
            dataFolder = DataFiles.ResolveDataFolder(args);
            // Handed to the game's assembly, which starts from a fresh state.
            Qv.Client.App.DeploymentConfig.Instance = Qv.Client.App.DeploymentConfig.FromCommandLine(
                args, Environment.GetEnvironmentVariable(Qv.Client.App.DeploymentConfig.EnvironmentVariable));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.CheckScreenshotPath is { } check)
        {
            bool ok = ScreenshotCheck.Check(check, out string verdict);
            Console.WriteLine($"{(ok ? "ok" : "BLANK")}: {verdict}");
            return ok ? 0 : 1;
        }

        using InstanceLock? running = InstanceLock.TryAcquire(dataFolder);
        if (running == null && options.Link is { } link)
        {
            // The game already runs on this folder: it opens the link, this start ends.
            Qv.Client.Services.DeepLinkInbox.Post(dataFolder, link);
            Console.WriteLine("The running game got the link.");
            return 0;
        }
        // Opened only after the link hand-off could return, because opening renames the existing
        // log, which the running game may be writing. Being declared after the lock, it closes
        // before the lock is released.
        using var log = new LogFile(dataFolder);
        Log.Sink = log.Write;
        Log.Info($"#Program - Data folder {dataFolder}; log {log.Path}");
        try
        {
            using var host = new DesktopHost(options, dataFolder);
            return host.Run();
        }
        catch (Exception e)
        {
            Log.Error($"#Program - The game stopped: {e}");
            return 1;
        }
    }
}
