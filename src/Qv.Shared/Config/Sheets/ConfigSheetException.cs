namespace Qv.Shared.Config.Sheets;

/// <summary>A sheet that does not fit its row type; the message starts with the file, row and column to fix.</summary>
public sealed class ConfigSheetException : Exception
{
    public ConfigSheetException(SheetLocation location, string problem, Exception? inner = null)
        : base($"{location}: {problem}", inner)
    {
        Location = location;
        Problem = problem;
    }

    public SheetLocation Location { get; }

    public string Problem { get; }
}
