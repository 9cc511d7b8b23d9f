namespace Qv.Shared.Config.Sheets;

/// <summary>One line of a sheet: its line number in the file and its cells.</summary>
public sealed record SheetRow(int Line, IReadOnlyList<string> Cells)
{
    public bool IsBlank => Cells.All(string.IsNullOrWhiteSpace);
}

/// <summary>A parsed sheet: its name (the file it came from) and its rows, the header first.</summary>
public sealed class ConfigSheet(string name, IReadOnlyList<SheetRow> rows)
{
    public string Name { get; } = name;

    public IReadOnlyList<SheetRow> Rows { get; } = rows;
}
