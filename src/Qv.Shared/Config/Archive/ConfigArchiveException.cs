namespace Qv.Shared.Config.Archive;

/// <summary>
/// A configuration archive that cannot be read, or an entry that cannot be unpacked or imported.
/// Its message is one line that says where: the file, the entry and the offset, as far as they are
/// known, then what is wrong ("SharedGameConfig.zqa, entry 'CarData.zqc', offset 12: ...").
/// </summary>
public sealed class ConfigArchiveException : Exception
{
    public ConfigArchiveException(string message) : this(null, null, null, message)
    {
    }

    public ConfigArchiveException(string message, Exception inner) : this(null, null, null, message, inner)
    {
    }

    public ConfigArchiveException(string? file, string? entry, int? offset, string problem, Exception? inner = null)
        : base(Describe(file, entry, offset, problem), inner)
    {
        File = file;
        Entry = entry;
        Offset = offset;
        Problem = problem;
    }

    /// <summary>The archive's file (its path, or what the bytes came from); null when unknown.</summary>
    public string? File { get; }

    /// <summary>The entry's name, or "#n" for the n-th header before its name could be read.</summary>
    public string? Entry { get; }

    /// <summary>Where the read stopped: in the file while reading the archive, in the entry's content while importing it.</summary>
    public int? Offset { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    /// <summary>The same failure with the file and entry filled in where it names none yet.</summary>
    public ConfigArchiveException Within(string? file, string? entry)
    {
        if ((file == null || File != null) && (entry == null || Entry != null))
            return this;
        return new ConfigArchiveException(File ?? file, Entry ?? entry, Offset, Problem, InnerException ?? this);
    }

    /// <summary>The one-line form of a failure: the known parts of the place, then the problem.</summary>
    public static string Describe(string? file, string? entry, int? offset, string problem)
    {
        var place = new List<string>(3);
        if (file != null)
            place.Add(file);
        if (entry != null)
            place.Add(entry.StartsWith('#') ? "entry " + entry : "entry '" + entry + "'");
        if (offset != null)
            place.Add("offset " + offset.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return place.Count == 0 ? problem : string.Join(", ", place) + ": " + problem;
    }
}
