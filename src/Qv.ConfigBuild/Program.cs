/*
 * Turns the command line into one run of the configuration build and writes the resulting archive
 * to disk. Arguments are checked first, and a wrong one ends with exit code 2 before any sheet is
 * read. The build then runs over a local folder; a failure of the kinds caught at the end prints
 * one line and gives 1, success gives 0.
 */
using System.Globalization;
using Qv.ConfigBuild;
using Qv.Shared.Config.Archive;
using Qv.Shared.Config.Sheets;
using Qv.Shared.IO;
using Qv.Shared.Values;

// qv-configbuild --sheets DIR --out FILE --created-at 2026-01-01T00:00:00Z [--entries A,B]
// The creation time is an input, not the clock, so an unchanged set of sheets builds the same bytes.
string? sheetsDir = null, output = null, createdAtText = null, entriesText = null;
for (int i = 0; i < args.Length; i++)
{
    // Each known option takes the argument after it, and its i++ steps over that value; an option
    // in last place gets an empty string instead of an index past the end.
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--sheets": sheetsDir = value; i++; break;
        case "--out": output = value; i++; break;
        case "--created-at": createdAtText = value; i++; break;
        case "--entries": entriesText = value; i++; break;
        default:
            Console.Error.WriteLine($"#ConfigBuild - Unknown argument '{args[i]}'");
            return 2;
    }
}
if (sheetsDir is null || output is null || createdAtText is null)
{
    Console.Error.WriteLine("#ConfigBuild - Usage: Qv.ConfigBuild --sheets DIR --out FILE --created-at yyyy-MM-ddTHH:mm:ssZ [--entries A,B]");
    return 2;
}
// The two styles keep the result in UTC, so the machine's time zone cannot shift the archive's
// stamp.
if (!DateTime.TryParseExact(createdAtText, "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime createdAt))
{
    Console.Error.WriteLine($"#ConfigBuild - --created-at '{createdAtText}' is not a UTC time like 2026-01-01T00:00:00Z");
    return 2;
}

try
{
    var build = new QVGameConfigBuild(new LocalSheetFolder(sheetsDir));
    var parameters = new QVGameConfigBuildParameters
    {
        PartialBuildConfigEntries = entriesText?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList(),
    };
    ConfigArchive archive = build.Build(parameters, MetaTime.FromDateTime(DateTime.SpecifyKind(createdAt, DateTimeKind.Utc)));
    // The bytes are complete before the output path is touched, so a build that fails leaves an
    // earlier archive as it was.
    byte[] bytes = archive.ToBytes();
    string fullPath = Path.GetFullPath(output);
    Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
    // Rewriting an unchanged archive would only make every later build step think it changed.
    if (!File.Exists(fullPath) || !File.ReadAllBytes(fullPath).AsSpan().SequenceEqual(bytes))
        DataFiles.WriteAllBytesAtomic(fullPath, bytes);
    Console.WriteLine($"#ConfigBuild - {fullPath}: {archive.Entries.Count} entries, version {archive.Version}");
    return 0;
}
catch (Exception e) when (e is ConfigBuildException or ConfigSheetException or ConfigArchiveException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine($"#ConfigBuild - error: {e.Message}");
    return 1;
}
