using Qv.Shared.IO;

namespace Qv.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string dataFolder = DataFiles.ResolveDataFolder(args);
        Console.Error.WriteLine($"#Program - Data folder {dataFolder}; the desktop host has no scenes yet");
        return 1;
    }
}
