using Qv.Shared.Config.Sheets;

namespace Qv.ConfigBuild;

/// <summary>Where the build finds its sheets and files.</summary>
public interface ISheetSource
{
    /// <summary>The sheets of <paramref name="sheetNames"/>, fetched together; a sheet that does not exist is missing from the map.</summary>
    IReadOnlyDictionary<string, ConfigSheet> FetchSheets(IReadOnlyList<string> sheetNames);

    /// <summary>The bytes of a local file such as "Languages.csv"; a missing file fails with a message naming it.</summary>
    byte[] ReadLocalFile(string fileName);
}
