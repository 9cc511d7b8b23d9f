/*
 * Serves a build's sheets and raw files from a single folder on disk. A sheet without a file is
 * left out of the returned map, while a missing raw file throws at once.
 */
using Qv.Shared.Config.Sheets;

namespace Qv.ConfigBuild;

/// <summary>The sheets as CSV files in one folder: the sheet "CarData" is the file "CarData.csv".</summary>
public sealed class LocalSheetFolder(string folder) : ISheetSource
{
    /// <summary>
    /// Made absolute once, so a later change of working directory cannot move it and error messages
    /// show the full path.
    /// </summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    public IReadOnlyDictionary<string, ConfigSheet> FetchSheets(IReadOnlyList<string> sheetNames)
    {
        var sheets = new Dictionary<string, ConfigSheet>(StringComparer.Ordinal);
        foreach (string name in sheetNames)
        {
            string path = Path.Combine(Folder, name + ".csv");
            if (File.Exists(path))
                sheets[name] = CsvSheetReader.Parse(name + ".csv", File.ReadAllBytes(path));
        }
        return sheets;
    }

    public byte[] ReadLocalFile(string fileName)
    {
        string path = Path.Combine(Folder, fileName);
        if (!File.Exists(path))
            throw new ConfigBuildException($"{fileName}: the file is missing from {Folder}");
        return File.ReadAllBytes(path);
    }
}
