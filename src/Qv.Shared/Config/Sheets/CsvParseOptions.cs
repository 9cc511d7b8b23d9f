namespace Qv.Shared.Config.Sheets;

public enum UnknownMemberHandling
{
    Ignore = 0,
    Error = 1,
}

public enum ExtraCellHandling
{
    Ignore = 0,
    Error = 1,
}

/// <summary>How strictly a sheet is read: columns with the ignore prefix are skipped, everything else must fit the row type.</summary>
public sealed record CsvParseOptions(string? IgnoreMemberPrefix, UnknownMemberHandling UnknownMemberHandling, ExtraCellHandling ExtraCellHandling)
{
    /// <summary>What the configuration reads its sheets with: "TEMP" columns are drafts, every other mismatch is an error.</summary>
    public static CsvParseOptions Default { get; } = new("TEMP", UnknownMemberHandling.Error, ExtraCellHandling.Error);

    public bool IsIgnored(string memberName) =>
        !string.IsNullOrEmpty(IgnoreMemberPrefix) && memberName.StartsWith(IgnoreMemberPrefix, StringComparison.Ordinal);
}
