namespace Qv.Shared.Config.Sheets;

/// <summary>Where a cell lies in a sheet file: the file, its line (1 = header) and the column's name.</summary>
public readonly record struct SheetLocation(string File, int Line, string? Column)
{
    public override string ToString() => Column is null ? $"{File} row {Line}" : $"{File} row {Line}, column '{Column}'";
}
