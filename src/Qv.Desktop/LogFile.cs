using System.Globalization;
using System.Text;

namespace Qv.Desktop;

/// <summary>Log lines to the console and to "qv.log" in the data folder, each with the time of day.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "qv.log";

    readonly object _gate = new();
    readonly StreamWriter? _writer;

    public LogFile(string dataFolder)
    {
        Path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // A new log each run; the previous one is kept beside it.
            if (File.Exists(Path))
                File.Move(Path, Path + ".old", overwrite: true);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"#LogFile - Cannot write {Path}: {e.Message}; logging to the console only");
        }
    }

    public string Path { get; }

    public void Write(string line)
    {
        string stamped = DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line;
        lock (_gate)
        {
            Console.Error.WriteLine(stamped);
            _writer?.WriteLine(stamped);
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer?.Dispose();
    }
}
