namespace Qv.Shared.Config.Archive;

/// <summary>How a configuration member is stored in the archive.</summary>
public enum ConfigEntryKind
{
    /// <summary>A ".zqc" table of rows.</summary>
    Library,

    /// <summary>A ".zqc" single row.</summary>
    Settings,

    /// <summary>A ".csv" sheet of rows, read with the configuration's parse options.</summary>
    CsvLibrary,

    /// <summary>A ".csv" key-value sheet of one row.</summary>
    CsvSettings,

    /// <summary>Bytes kept as they are.</summary>
    Raw,
}
