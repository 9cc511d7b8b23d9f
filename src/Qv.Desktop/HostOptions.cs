using System.Globalization;
using Qv.Shared.IO;

namespace Qv.Desktop;

/// <summary>The desktop executable's command line.</summary>
public sealed record HostOptions
{
    public const string Usage =
        "Usage: Qv.Desktop [--scene NAME] [--windowed WxH] [--data-dir DIR] [--deployment offline|localhost] [--server HOST:PORT]... [--screenshot FILE] [--quit-after SECONDS] [--fixed-clock]\n" +
        "       [--autoplay beginner[:SECONDS]] [--autoplay-shots DIR] [--developer] [--link tallowind://crashmoor?...]\n" +
        "       Qv.Desktop --check-screenshot FILE";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The scene to open; the host's default when null.</summary>
    public string? Scene { get; init; }

    /// <summary>Save the last frame here before quitting (with <see cref="QuitAfterSeconds"/>) or after the first second.</summary>
    public string? ScreenshotPath { get; init; }

    public double? QuitAfterSeconds { get; init; }

    /// <summary>
    /// Every frame steps game and animation time by exactly 1/60 s and the game's random looks are seeded,
    /// so the screenshot and the quit come after a fixed number of frames and two runs draw the same picture.
    /// </summary>
    public bool FixedClock { get; init; }

    /// <summary>Only check that this PNG shows a picture (not one flat colour), then exit.</summary>
    public string? CheckScreenshotPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>With <c>--autoplay beginner</c>: seconds the scripted player leaves each dialog open; null without autoplay.</summary>
    public float? AutoplayReadSeconds { get; init; }

    /// <summary>Folder for the scripted player's milestone screenshots (each stage, the prize, the menu).</summary>
    public string? AutoplayShotsFolder { get; init; }

    public const float DefaultAutoplayReadSeconds = 2f;

    /// <summary>A developer's start: the debug tools exist and answer their keys; without it none does.</summary>
    public bool Developer { get; init; }

    /// <summary>A link to open (a mode or a menu); handed to the game already running on the data folder when there is one.</summary>
    public string? Link { get; init; }

    /// <summary>Parses the options; a bad or unknown one throws <see cref="ArgumentException"/> naming it.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--scene":
                    options = options with { Scene = Value() };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Path.GetFullPath(Value()) };
                    break;
                case "--check-screenshot":
                    options = options with { CheckScreenshotPath = Path.GetFullPath(Value()) };
                    break;
                case "--quit-after":
                    string seconds = Value();
                    if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        throw new ArgumentException($"--quit-after needs a positive number of seconds, not \"{seconds}\"");
                    options = options with { QuitAfterSeconds = s };
                    break;
                case "--windowed":
                    var (width, height) = ParseSize(Value());
                    options = options with { Width = width, Height = height };
                    break;
                case DataFiles.DataDirOption:
                    Value(); // read by DataFiles.ResolveDataFolder
                    break;
                case Qv.Client.App.DeploymentConfig.CommandLineOption or Qv.Client.App.DeploymentConfig.ServerOption:
                    Value(); // read by DeploymentConfig.SelectFromCommandLine
                    break;
                case "--autoplay":
                    options = options with { AutoplayReadSeconds = ParseAutoplay(Value()) };
                    break;
                case "--autoplay-shots":
                    options = options with { AutoplayShotsFolder = Path.GetFullPath(Value()) };
                    break;
                case "--fixed-clock":
                    options = options with { FixedClock = true };
                    break;
                case "--developer":
                    options = options with { Developer = true };
                    break;
                case "--link":
                    string link = Value();
                    if (Qv.Client.Services.DeepLink.Parse(link) == null)
                        throw new ArgumentException($"--link needs a link of {Qv.Client.Services.DeepLinkService.Scheme}, not \"{link}\"");
                    options = options with { Link = link };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                default:
                    if (arg.StartsWith(DataFiles.DataDirOption + "=", StringComparison.Ordinal)
                        || arg.StartsWith(Qv.Client.App.DeploymentConfig.CommandLineOption + "=", StringComparison.Ordinal)
                        || arg.StartsWith(Qv.Client.App.DeploymentConfig.ServerOption + "=", StringComparison.Ordinal))
                        break;
                    throw new ArgumentException($"Unknown option \"{arg}\"");
            }
        }
        return options;
    }

    static float ParseAutoplay(string text)
    {
        string[] parts = text.Split(':', 2);
        if (parts[0] != "beginner")
            throw new ArgumentException($"--autoplay knows only \"beginner\" or \"beginner:SECONDS\", not \"{text}\"");
        if (parts.Length == 1)
            return DefaultAutoplayReadSeconds;
        if (float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds is >= 0f and <= 600f)
            return seconds;
        throw new ArgumentException($"--autoplay beginner:SECONDS needs 0 to 600 seconds, not \"{parts[1]}\"");
    }

    static (int Width, int Height) ParseSize(string text)
    {
        string[] parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--windowed needs WIDTHxHEIGHT of at least 320x240, like 1280x720, not \"{text}\"");
    }
}
