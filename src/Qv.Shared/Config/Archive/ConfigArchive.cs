using System.Globalization;
using System.Text;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// The file that bundles a configuration's entries: a header with the content version and the
/// creation time, the entry headers, then the entry bodies back to back. All integers are big-endian.
/// </summary>
public sealed class ConfigArchive
{
    public const int LatestVersion = 5;
    public const int OldestVersion = 2;
    public const int MaxEntryNameBytes = 1024;

    private static readonly byte[] Magic = "ZQA!"u8.ToArray();

    private readonly List<ConfigArchiveEntry> _entries;
    private readonly Dictionary<string, ConfigArchiveEntry> _byName;

    /// <summary>An archive with a given version; entries keep the order given here.</summary>
    public ConfigArchive(ContentHash version, MetaTime createdAt, IEnumerable<ConfigArchiveEntry> entries)
    {
        Version = version;
        CreatedAt = createdAt;
        _entries = [.. entries];
        _byName = new Dictionary<string, ConfigArchiveEntry>(_entries.Count, StringComparer.Ordinal);
        foreach (ConfigArchiveEntry entry in _entries)
        {
            if (!_byName.TryAdd(entry.Name, entry))
                throw new ConfigArchiveException(null, entry.Name, null, $"ConfigArchive has two entries named '{entry.Name}'");
        }
    }

    /// <summary>The content version over all entries (see <see cref="ComputeVersion"/>).</summary>
    public ContentHash Version { get; }

    public MetaTime CreatedAt { get; }

    public IReadOnlyList<ConfigArchiveEntry> Entries => _entries;

    /// <summary>Where the archive was read from (a path, or what the bytes came from), for messages; null when built in memory.</summary>
    public string? Source { get; private set; }

    /// <summary>
    /// The most bytes an entry may unpack to: a deflated entry that would grow past it is refused while
    /// it is being unpacked. Far above the largest entry of the game's configuration.
    /// </summary>
    public long MaxEntryContentBytes { get; set; } = ConfigArchiveEntry.DefaultMaxContentBytes;

    /// <summary>The content of the entry named <paramref name="name"/>, unpacked within <see cref="MaxEntryContentBytes"/>.</summary>
    public byte[] ReadEntryContent(string name) => GetEntryByName(name).Uncompress(MaxEntryContentBytes);

    /// <summary>An archive over <paramref name="entries"/> in the culture-invariant order of their names, with their computed version.</summary>
    public static ConfigArchive FromEntries(MetaTime createdAt, IEnumerable<ConfigArchiveEntry> entries)
    {
        List<ConfigArchiveEntry> ordered = entries.OrderBy(e => e.Name, CultureInvariantComparer.Instance).ToList();
        return new ConfigArchive(ComputeVersion(ordered), createdAt, ordered);
    }

    /// <summary>
    /// Folds every entry, in the order given, into one hash: each step multiplies the halves by 1797
    /// and 7919 (wrapping), then mixes in the hash of the entry's name and the entry's content hash.
    /// </summary>
    public static ContentHash ComputeVersion(IEnumerable<ConfigArchiveEntry> entries)
    {
        ulong high = 0;
        ulong low = 0;
        foreach (ConfigArchiveEntry entry in entries)
        {
            ContentHash nameHash = ContentHash.ComputeFromBytes(Encoding.UTF8.GetBytes(entry.Name));
            high = unchecked(high * 1797) ^ nameHash.High ^ entry.Hash.High;
            low = unchecked(low * 7919) ^ nameHash.Low ^ entry.Hash.Low;
        }
        return new ContentHash(high, low);
    }

    public bool ContainsEntryWithName(string name) => _byName.ContainsKey(name);

    public ConfigArchiveEntry GetEntryByName(string name) =>
        _byName.TryGetValue(name, out ConfigArchiveEntry? entry)
            ? entry
            : throw new ConfigArchiveException("Entry '" + name + "' not found in ConfigArchive");

    /// <summary>Reads the archive file at <paramref name="path"/>; a file that cannot be read fails like a damaged one.</summary>
    public static ConfigArchive FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigArchiveException(path, null, null, "the file cannot be read: " + e.Message, e);
        }
        return FromBytes(bytes, path);
    }

    public static ConfigArchive FromBytes(byte[] bytes) => FromBytes(bytes, null);

    /// <summary>
    /// Reads an archive of format version 2 to 5. Files of version 4 and 5 keep their stored version
    /// and entry order; older files are put in name order and their version is computed. Every
    /// failure, truncation and names that are not UTF-8 included, is a <see cref="ConfigArchiveException"/>
    /// naming <paramref name="source"/> (the file, or where the bytes came from), the entry and the offset.
    /// </summary>
    public static ConfigArchive FromBytes(byte[] bytes, string? source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        IOReader reader = new(bytes);
        string? entry = null;
        try
        {
            return Read(reader, source, ref entry);
        }
        catch (IODecodingError e)
        {
            throw new ConfigArchiveException(source, entry, reader.Offset, e.Message, e);
        }
        catch (DecoderFallbackException e)
        {
            throw new ConfigArchiveException(source, entry, reader.Offset, "the entry name is not UTF-8 text", e);
        }
    }

    // `entry` follows the read, so that a failure can say which entry it was in.
    private static ConfigArchive Read(IOReader reader, string? source, ref string? entry)
    {
        ConfigArchiveException Fail(string problem, int offset, string? at) => new(source, at, offset, problem);

        Span<byte> magic = stackalloc byte[4];
        reader.ReadBytes(magic);
        if (!magic.SequenceEqual(Magic))
            throw Fail("Invalid ConfigArchive file: unexpected magic", 0, null);

        int formatVersion = reader.ReadInt32();
        if (formatVersion > LatestVersion)
            throw Fail(string.Format(CultureInfo.InvariantCulture, "ConfigArchive version ({0}) is too new, latest supported is version {1}", formatVersion, LatestVersion), 4, null);
        if (formatVersion < OldestVersion)
            throw Fail(string.Format(CultureInfo.InvariantCulture, "Unsupported ConfigArchive version {0}, oldest supported version is {1}", formatVersion, OldestVersion), 4, null);

        ContentHash version = formatVersion >= 4 ? ReadHash(reader) : ContentHash.None;
        MetaTime createdAt = formatVersion >= 3 ? MetaTime.FromMillisecondsSinceEpoch(reader.ReadInt64()) : MetaTime.Epoch;

        int countOffset = reader.Offset;
        int count = reader.ReadInt32();
        if (count < 0)
            throw Fail($"Invalid ConfigArchive entry count {count}", countOffset, null);
        // Each header takes at least 25 bytes, so a count the input cannot hold reserves no more.
        var headers = new List<EntryHeader>(Math.Min(count, reader.Remaining / 25));
        for (int i = 0; i < count; i++)
        {
            int offset = reader.Offset;
            entry = "#" + i.ToString(CultureInfo.InvariantCulture);
            string name = reader.ReadString(MaxEntryNameBytes)
                ?? throw Fail("the entry has no name", offset, entry);
            entry = name;
            ContentHash hash = ReadHash(reader);
            CompressionAlgorithm compression = CompressionAlgorithm.None;
            if (formatVersion >= 5)
            {
                offset = reader.Offset;
                uint stored = reader.ReadUInt32();
                if (stored >= 2)
                    throw Fail(string.Format(CultureInfo.InvariantCulture, "Unsupported compression format {0}", stored), offset, entry);
                compression = (CompressionAlgorithm)stored;
            }
            else
            {
                reader.ReadInt32(); // older files carry a field here that never meant anything
            }
            offset = reader.Offset;
            int size = reader.ReadInt32();
            if (size < 0)
                throw Fail($"invalid size {size}", offset, entry);
            headers.Add(new EntryHeader(name, hash, compression, size));
        }

        var entries = new List<ConfigArchiveEntry>(headers.Count);
        foreach ((string name, ContentHash hash, CompressionAlgorithm compression, int size) in headers)
        {
            entry = name;
            entries.Add(new ConfigArchiveEntry(name, hash, compression, reader.ReadBytes(size)));
        }
        entry = null;

        try
        {
            ConfigArchive archive = formatVersion >= 4 ? new ConfigArchive(version, createdAt, entries) : FromEntries(createdAt, entries);
            archive.Source = source;
            return archive;
        }
        catch (ConfigArchiveException e)
        {
            throw e.Within(source, null);
        }
    }

    /// <summary>The file form, always format version 5, entries in this archive's order.</summary>
    public byte[] ToBytes()
    {
        IOWriter writer = new(64 + _entries.Sum(e => e.RawBytes.Length + e.Name.Length + 32));
        writer.WriteBytes(Magic);
        writer.WriteInt32(LatestVersion);
        WriteHash(writer, Version);
        writer.WriteInt64(CreatedAt.MillisecondsSinceEpoch);
        writer.WriteInt32(_entries.Count);
        foreach (ConfigArchiveEntry entry in _entries)
        {
            if (Encoding.UTF8.GetByteCount(entry.Name) > MaxEntryNameBytes)
                throw new ConfigArchiveException($"ConfigArchive entry name '{entry.Name}' is longer than {MaxEntryNameBytes} bytes");
            writer.WriteString(entry.Name);
            WriteHash(writer, entry.Hash);
            writer.WriteUInt32((uint)entry.Compression);
            writer.WriteInt32(entry.RawBytes.Length);
        }
        foreach (ConfigArchiveEntry entry in _entries)
            writer.WriteBytes(entry.RawBytes);
        return writer.ToArray();
    }

    private static ContentHash ReadHash(IOReader reader)
    {
        ulong high = reader.ReadUInt64();
        ulong low = reader.ReadUInt64();
        return new ContentHash(high, low);
    }

    private static void WriteHash(IOWriter writer, ContentHash hash)
    {
        writer.WriteUInt64(hash.High);
        writer.WriteUInt64(hash.Low);
    }

    // A class, not a tuple: a list of a struct of our own is compiled at run time in every fresh process.
    private sealed record EntryHeader(string Name, ContentHash Hash, CompressionAlgorithm Compression, int Size);
}
