namespace Qv.Desktop;

/// <summary>
/// Marks the data folder as in use by this run: held open for the run's length, so that a later start
/// on the same folder can tell a game is already running there (and hand it its link instead).
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "game.lock";

    readonly FileStream _file;

    InstanceLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="dataFolder"/>, or null when another run holds it.</summary>
    public static InstanceLock? TryAcquire(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        try
        {
            return new InstanceLock(new FileStream(Path.Combine(dataFolder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
